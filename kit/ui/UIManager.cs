using System.Collections;
using Engine;
using Kelvra.Analytics;

namespace Kelvra;

/// <summary>
/// The one screen manager: switches screens by name, reacts to the session events, runs the
/// start tap and the end-of-level collection, and pops elements in on the real-time clock.
/// </summary>
public class UIManager : Behaviour
{
    public const string StartScreenName = "StartScreen";
    public const string HUDHighName = "HUDHigh";
    public const string HUDLowName = "HUDLow";
    public const string EndScreenName = "EndScreen";

    /// <summary>Length of one bouncy button's pop.</summary>
    public const float BouncyPopDuration = 0.3f;

    static readonly SingleInstance<UIManager> instance = new();

    /// <summary>The live manager; left unset when the scene was opened without a save record.</summary>
    public static UIManager? Instance => instance.Current;

    /// <summary>Every screen that can be switched by name; the order is the search order.</summary>
    public List<ScreenUI> screens = [];

    public ScreenFade? fadeScreen;
    public ScreenHUDLow? hudLowScreen;
    public ScreenHUDHigh? hudHighScreen;
    public ScreenEnd? endScreen;
    public StartScreen? startScreen;

    /// <summary>Scale of a popping element over normalized time 0..1.</summary>
    public AnimationCurve animationPop = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    bool openedWithoutSave;
    Routine? countdown;

    /// <summary>True while the start screen's countdown runs (from the start tap to GO).</summary>
    public bool IsCountingDown => countdown is { IsDone: false };

    protected override void Awake()
    {
        // Opened without the boot scene: the boot scene is loaded instead.
        if (BootRedirect.RedirectIfNoRecord())
        {
            openedWithoutSave = true;
            return;
        }
        instance.Claim(this);
    }

    protected override void Start()
    {
        if (openedWithoutSave) return;
        ClearScreens();
        ShowScreen(HUDLowName);
        ShowScreen(StartScreenName);
        ShowScreen(HUDHighName);
        fadeScreen = FindObjectOfType<ScreenFade>(true);
        hudLowScreen = FindObjectOfType<ScreenHUDLow>(true);
        endScreen = FindObjectOfType<ScreenEnd>(true);
        startScreen = FindObjectOfType<StartScreen>(true);
        hudHighScreen = FindObjectOfType<ScreenHUDHigh>(true);
    }

    protected override void OnEnable()
    {
        if (openedWithoutSave) return;
        GameManager.OnGameStart += UIStartGame;
        GameManager.OnGameEnd += UIEndGame;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= UIStartGame;
        GameManager.OnGameEnd -= UIEndGame;
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Switches the first listed screen whose name is exactly <paramref name="name"/>; other names do nothing.</summary>
    public static void StaticShowScreen(bool show, string name)
    {
        var manager = Instance;
        if (manager is null) return;
        var list = manager.screens;
        for (var i = 0; i < list.Count; i++)
        {
            var screen = list[i];
            if (!string.Equals(screen.screenName, name, StringComparison.Ordinal)) continue;
            screen.ShowScreen(show);
            return;
        }
    }

    public void ShowScreen(string name) => StaticShowScreen(true, name);

    public void HideScreen(string name) => StaticShowScreen(false, name);

    /// <summary>Hides every listed screen, in list order.</summary>
    public void ClearScreens()
    {
        for (var i = 0; i < screens.Count; i++) screens[i].ShowScreen(false);
    }

    public void UIStartGame()
    {
        HideScreen(StartScreenName);
        HideScreen(HUDLowName);
        // Duels are not the campaign's progression: they are not reported as its levels.
        if (!Duel.IsOn) AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Start);
    }

    public void UIEndGame(bool success)
    {
        // A step display that could not be built has no current step to complete.
        // A duel is not a step of the campaign.
        if (success && !Duel.IsOn && LevelManager.Instance is { } levels
            && levels.levelSettings.levelProgressionTypeOnGameplay == LevelSettings.LevelProgressionType.Step
            && hudHighScreen is not null && hudHighScreen.progressionSteps.IsBuilt)
            hudHighScreen.SetCompleteCurrentStep();
        ShowScreen(EndScreenName);
        ShowScreen(HUDLowName);
        HideScreen(HUDHighName);
        if (!success && !Duel.IsOn) AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Fail);
    }

    /// <summary>
    /// The start tap: starts the game at once, or after the start screen's countdown. A tap while
    /// a countdown runs is ignored, so one tap starts one game.
    /// </summary>
    public void OnClickStartGame()
    {
        var game = GameManager.Instance;
        if (game is null) { Log.Warning("Start tap without a game manager."); return; }
        if (startScreen is null || !startScreen.hasTimer)
        {
            game.StartGame();
            return;
        }
        if (countdown is { IsDone: false }) return;
        countdown = StartRoutine(startScreen.LaunchTimerCoroutine(game.StartGame));
    }

    /// <summary>
    /// The end-of-level collection: counts the reward in, flies the coins, fades to black,
    /// resets the game behind the black screen and fades back in on the start screen.
    /// </summary>
    public IEnumerator CollectEndScreenCoroutine(bool success)
    {
        if (endScreen is not null) StartRoutine(endScreen.CollectCoinsCoutdownEnd());
        // A duel rewards no coins: none fly.
        if (hudLowScreen is not null && !Duel.IsOn) yield return StartRoutine(hudLowScreen.CoinMoveAnimation());
        yield return new WaitForSeconds(0.5f);
        if (fadeScreen is not null) yield return fadeScreen.FadeOut(0.5f, Color.Black);
        GameManager.Instance?.ResetGame(success);
        HideScreen(EndScreenName);
        ShowScreen(HUDLowName);
        ShowScreen(StartScreenName);
        ShowScreen(HUDHighName);
        yield return new WaitForSeconds(0.1f);
        if (fadeScreen is not null) yield return fadeScreen.FadeIn(0.5f, Color.Black);
    }

    /// <summary>
    /// Activates <paramref name="target"/> and scales it along <see cref="animationPop"/> on real
    /// time (the game's time scale does not slow it), ending at full size.
    /// </summary>
    public IEnumerator ObjectPop(float duration, Transform target)
    {
        target.GameObject.SetActive(true);
        var clock = World.Current.Clock;
        var t0 = clock.RealtimeSinceStartup;
        while (true)
        {
            var now = clock.RealtimeSinceStartup;
            if (now > t0 + duration) break;
            var x = duration > 0f ? (float)((now - t0) / duration) : 1f;
            var s = animationPop.Evaluate(x);
            target.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        target.LocalScale = Vector3.One;
    }

}
