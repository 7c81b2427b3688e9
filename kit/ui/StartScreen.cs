using System.Collections;
using System.Globalization;
using Engine;

namespace Kelvra;

/// <summary>
/// The screen before each level: the game's title, a tutorial picture of the gesture and a
/// tap-to-play label; its tap button starts the game, at once or after a countdown.
/// </summary>
public class StartScreen : ScreenUI
{
    /// <summary>Which tutorial picture the start screen (or, for the stick, the upper HUD) shows.</summary>
    public enum eTutoOnScreen
    {
        None = 0,
        TapSwerve = 1,
        TapHold = 2,
        TapSlide = 3,
        VirtualStickTuto = 4,
    }

    public const string GoText = "GO !";

    public BuildSettings buildSettings = new();
    public GameSettings gameSettings = new();

    /// <summary>When true the start tap runs the countdown before the game starts.</summary>
    public bool hasTimer;

    public UIText? tapToPlayMessage;
    public int startTimerDuration;
    public UIText? startTimerText;
    public UIText? gameTitle;
    public GameObject? tutoTapSwerve;
    public GameObject? tutoTapHold;
    public GameObject? tutoTapSlide;

    /// <summary>Put away while the countdown runs (the title, the gesture hint), so the digits stand alone; back afterwards.</summary>
    public GameObject[] hiddenDuringCountdown = [];

    protected override void Start()
    {
        SetActive(startTimerText, false);
        PrintGameName();
        SetVisualTutoOnScreen(gameSettings.tutoOnStartScreen);
        SetActive(tapToPlayMessage, !gameSettings.disableTapToPlayText);
    }

    public void PrintGameName()
    {
        if (gameTitle is not null) gameTitle.Text = buildSettings.gameName;
    }

    public void SetVisualTutoOnScreen(eTutoOnScreen _tutoOnScreen)
    {
        tutoTapSwerve?.SetActive(_tutoOnScreen == eTutoOnScreen.TapSwerve);
        tutoTapHold?.SetActive(_tutoOnScreen == eTutoOnScreen.TapHold);
        tutoTapSlide?.SetActive(_tutoOnScreen == eTutoOnScreen.TapSlide);
    }

    /// <summary>Counts down from the authored duration, shows "GO !" for a second, then calls <paramref name="action"/>.</summary>
    public IEnumerator LaunchTimerCoroutine(Action action)
    {
        SetActive(tapToPlayMessage, false);
        SetActive(startTimerText, true);
        ShowDuringCountdown(false);
        double remaining = startTimerDuration;
        string? shown = null;
        while (remaining > 0)
        {
            remaining -= Time.DeltaTime;
            if (remaining > 0 && startTimerText is not null)
            {
                var digits = ((int)Math.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
                if (digits != shown)
                {
                    startTimerText.Text = digits;
                    shown = digits;
                    SoundManager.PlaySoundEffect(SoundManager.CountdownSoundName);
                }
            }
            yield return null;
        }
        if (startTimerText is not null) startTimerText.Text = GoText;
        SoundManager.PlaySoundEffect(SoundManager.GoSoundName);
        yield return new WaitForSeconds(1f);
        SetActive(startTimerText, false);
        SetActive(tapToPlayMessage, true);
        ShowDuringCountdown(true);
        action();
    }

    void ShowDuringCountdown(bool show)
    {
        foreach (var go in hiddenDuringCountdown)
            if (Alive(go)) go.SetActive(show);
    }

    static void SetActive(UIText? label, bool active) => label?.GameObject.SetActive(active);
}
