using System.Collections;
using Engine;

namespace Kelvra;

/// <summary>
/// The pause screen: Esc or P, or the window losing focus, during a race freezes it (game time
/// scale 0, no new sounds, the race's touch input off) behind a small screen with Resume,
/// Restart level, Settings and Quit. Esc or P again resumes, and so do Space and Enter. Only a race in progress pauses: the
/// start screen's tap and countdown and the end screen's reward and collection run as always.
/// A focus loss during the countdown pauses the race as soon as it starts. Quit asks first: a
/// small question over the screen, whose Quit closes the game and whose Cancel (or Esc) goes back.
/// </summary>
public class ScreenPause : ScreenUI
{
    public const string PauseScreenName = "PauseScreen";

    /// <summary>The settings screen shown over this one by the Settings button.</summary>
    public string settingsScreenName = "";

    /// <summary>The "Quit the game?" question shown by Quit (none: Quit closes at once).</summary>
    public GameObject? quitQuestion;

    bool racing;
    bool paused;
    bool restarting;
    bool wasFocused = true;
    bool pauseAtGo;
    float timeScaleBefore = 1f;
    Controller? controller;

    public bool IsPaused => paused;

    /// <summary>True while the "Quit the game?" question is up.</summary>
    public bool IsAskingToQuit => quitQuestion is not null && quitQuestion.ActiveSelf;

    /// <summary>A race is in progress (between the start tap and the end).</summary>
    public bool IsRacing => racing;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
        GameManager.OnGameReset += GameManager_OnGameReset;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        GameManager.OnGameReset -= GameManager_OnGameReset;
    }

    void GameManager_OnGameStart()
    {
        racing = true;
        // Esc or P pressed during the countdown is kept: the race pauses the moment it starts.
        var asked = pauseAtGo;
        pauseAtGo = false;
        if (asked || !Application.IsFocused) Pause();
    }

    void GameManager_OnGameEnd(bool success) => racing = pauseAtGo = false;

    void GameManager_OnGameReset(bool success) => racing = pauseAtGo = false;

    protected override void Update()
    {
        var focused = Application.IsFocused;
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (restarting) return;
        var key = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P);
        if (paused)
        {
            // Esc closes the settings first, then resumes; Space or Enter (a gamepad's A) presses Resume.
            var settingsShown = IsSettingsShown();
            if (IsAskingToQuit)
            {
                // Esc (or P) takes the question back; Enter or Space answer nothing by themselves.
                if (key) CancelQuit();
            }
            else if (key && settingsShown) UIManager.StaticShowScreen(false, settingsScreenName);
            else if (key || (!settingsShown && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))) Resume();
        }
        else if (!racing && key && UIManager.Instance is { IsCountingDown: true })
        {
            pauseAtGo = true;
        }
        else if (racing && (key || lostFocus))
        {
            if (lostFocus && !key) Log.Info("The window lost the focus: the race is paused.");
            Pause();
        }
    }

    bool IsSettingsShown()
    {
        var manager = UIManager.Instance;
        if (manager is null || settingsScreenName.Length == 0) return false;
        foreach (var s in manager.screens)
            if (s.screenName == settingsScreenName) return s.ParentObject.ActiveSelf;
        return false;
    }

    /// <summary>Freezes the race and shows the screen (nothing happens outside a race).</summary>
    public void Pause()
    {
        if (paused || !racing) return;
        paused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        // The touch controller sleeps: the race sees no touch until the pause is over.
        controller = FindObjectOfType<Controller>();
        if (controller is not null) controller.Enabled = false;
        ShowScreen(true);
    }

    /// <summary>Hides the screen and lets the race run on where it stood.</summary>
    public void Resume()
    {
        if (!paused) return;
        Unfreeze();
        // Touches made before or during the pause are over: a direction still held starts afresh.
        if (racing) controller?.ToggleInput(true);
        World.Current.Input.CancelTouches();
    }

    void Unfreeze()
    {
        paused = false;
        quitQuestion?.SetActive(false);
        if (controller is not null && Alive(controller)) controller.Enabled = true;
        else controller = null;
        Time.TimeScale = timeScaleBefore;
        AudioListener.Pause = false;
        UIManager.StaticShowScreen(false, settingsScreenName);
        ShowScreen(false);
    }

    /// <summary>Leaves the race and starts the same level again from its start screen, under a fade.</summary>
    public void RestartLevel()
    {
        if (!paused || restarting) return;
        Unfreeze();
        restarting = true;
        racing = false;
        controller?.ToggleInput(false);
        StartRoutine(Restart());
    }

    IEnumerator Restart()
    {
        var manager = UIManager.Instance;
        if (manager?.fadeScreen is { } fadeOut) yield return fadeOut.FadeOut(0.5f, Color.Black);
        // The same reset a lost race gets from the end screen, without a reward: the level is rebuilt as authored.
        GameManager.Instance?.ResetGame(false);
        UIManager.StaticShowScreen(true, UIManager.HUDLowName);
        UIManager.StaticShowScreen(true, UIManager.StartScreenName);
        UIManager.StaticShowScreen(true, UIManager.HUDHighName);
        yield return new WaitForSecondsRealtime(0.1f);
        if (UIManager.Instance?.fadeScreen is { } fadeIn) yield return fadeIn.FadeIn(0.5f, Color.Black);
        restarting = false;
    }

    /// <summary>Shows the settings screen over this one.</summary>
    public void OpenSettings()
    {
        if (paused && settingsScreenName.Length > 0) UIManager.StaticShowScreen(true, settingsScreenName);
    }

    /// <summary>Asks whether to close the game (at once when there is no question to ask).</summary>
    public void Quit()
    {
        if (!paused) return;
        if (quitQuestion is null) Application.Quit();
        else quitQuestion.SetActive(true);
    }

    /// <summary>The question's Quit: closes the game (the save is written on the way out).</summary>
    public void ConfirmQuit()
    {
        if (!paused) return;
        Application.Quit();
    }

    /// <summary>The question's Cancel: back to the pause screen.</summary>
    public void CancelQuit() => quitQuestion?.SetActive(false);
}
