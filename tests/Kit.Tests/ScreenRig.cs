/*
 * Builds the host first, then a fresh save record, the managers and the screens, and joins labels
 * and buttons to the screens' fields before running one frame. Tests then act through the public
 * fields and read label texts, Visible or Events. The save record and the GameManager events are
 * static, so they are reached without going through the rig. Disposing the rig disposes the host.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

/// <summary>
/// A small UI built in code: the four named screens, the fade, a game manager and a level
/// manager, on a 1080 x 1920 screen with a fresh save record. Screens are built with labels
/// but without layout; tests drive them through their operations.
/// </summary>
sealed class ScreenRig : IDisposable
{
    public readonly TestHost Host;
    public readonly UIManager Manager;
    public readonly StartScreen Start;
    public readonly ScreenHUDHigh High;
    public readonly ScreenHUDLow Low;
    public readonly ScreenEnd End;
    public readonly ScreenFade Fade;
    public readonly GameManager Game;
    public readonly LevelManager Levels;
    public readonly UIText Title, Tap, Timer, CoinsLabel, EndTitle, EndButton, Reward;
    public readonly UIButton Collect;
    public readonly List<string> Events = [];

    public ScreenRig(Action<ScreenRig>? configure = null, int seed = 1)
    {
        Host = new TestHost(seed: seed);
        Host.World.App.ScreenWidth = 1080;
        Host.World.App.ScreenHeight = 1920;
        // Replaces whatever record an earlier test left in the static field, before any manager or
        // screen is created.
        SaveManager.saveContainer = new SaveContainer();
        new GameObject("Language").AddComponent(new LanguageManager { localizationText = Table() });
        Game = new GameObject("Game").AddComponent<GameManager>();
        Levels = new GameObject("Levels").AddComponent<LevelManager>();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Manager = canvas.AddComponent<UIManager>();
        Start = Screen<StartScreen>(canvas, "StartScreen", out var startParent);
        Title = Label(startParent, "Title");
        Tap = Label(startParent, "Tap");
        Timer = Label(startParent, "Timer");
        Start.gameTitle = Title;
        Start.tapToPlayMessage = Tap;
        Start.startTimerText = Timer;
        Start.buildSettings.gameName = "Fizzo Race";

        High = Screen<ScreenHUDHigh>(canvas, "HUDHigh", out _);
        Low = Screen<ScreenHUDLow>(canvas, "HUDLow", out var lowParent);
        CoinsLabel = Label(lowParent, "Coins");
        Low.totalCoinsText = CoinsLabel;

        End = Screen<ScreenEnd>(canvas, "EndScreen", out var endParent);
        EndTitle = Label(endParent, "Title");
        EndButton = Label(endParent, "ButtonText");
        Reward = Label(endParent, "Reward");
        Collect = endParent.AddChild("Collect").AddComponent<UIButton>();
        End.titleText = EndTitle;
        End.buttonText = EndButton;
        End.collectedCoinsText = Reward;
        End.collectBtn = Collect;

        // The fade has an empty screen name, so its object is named after its type. It is left out
        // of Manager.screens, and its content starts hidden.
        Fade = Screen<ScreenFade>(canvas, "", out var fadeParent, p => p.AddComponent<UIImage>());
        fadeParent.SetActive(false);
        Manager.screens = [Start, High, Low, End];

        // Events keeps the calls in the order they came, so a test can check sequence as well as
        // occurrence.
        GameManager.OnGameStart += () => Events.Add("start");
        GameManager.OnGameEnd += s => Events.Add($"end {s}");
        GameManager.OnGameReset += s => Events.Add($"reset {s}");
        // Runs once everything is wired but before the first frame, so a test can change the
        // record, such as its coins, and have that frame already see it.
        configure?.Invoke(this);
        Host.Frame();
    }

    public World World => Host.World;

    /// <summary>A localization table with the texts the screens ask for by number.</summary>
    static string Table()
    {
        // A text's number is its row index, with the header as row 0, so rows must be replaced in
        // place and not inserted. Rows not named below keep an empty English text.
        var rows = Enumerable.Range(0, 80).Select(i => $"row{i},").ToArray();
        rows[0] = "Key,English";
        rows[15] = "win,CONTINUE";
        rows[19] = "lose,TRY AGAIN";
        rows[53] = "won,LEVEL COMPLETE";
        rows[54] = "lost,LEVEL FAILED";
        rows[74] = "world,World {0}";
        return string.Join("\n", rows);
    }

    /// <summary>
    /// Creates the screen's object with a content child named ScreenUI.ParentName, and returns that
    /// child in parent for labels to hang on. The child exists and fill has run before the screen
    /// component is added, while screenName is set only afterwards, so code that runs during the
    /// adding does not see the name yet.
    /// </summary>
    public static T Screen<T>(GameObject canvas, string name, out GameObject parent, Action<GameObject>? fill = null) where T : ScreenUI, new()
    {
        var go = canvas.AddChild(name.Length > 0 ? name : typeof(T).Name);
        parent = go.AddChild(ScreenUI.ParentName);
        fill?.Invoke(parent);
        var screen = go.AddComponent<T>();
        screen.screenName = name;
        return screen;
    }

    public static UIText Label(GameObject parent, string name) => parent.AddChild(name).AddComponent<UIText>();

    /// <summary>Which of the four named screens show their content, in the order Start, HUDHigh, HUDLow, End.</summary>
    public string Visible() =>
        string.Join(" ", new ScreenUI[] { Start, High, Low, End }.Where(s => s.ParentObject.ActiveSelf).Select(s => s.screenName));

    public void Dispose()
    {
        Host.Dispose();
    }
}
