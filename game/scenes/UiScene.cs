using Engine;
using Kelvra;

/// <summary>
/// The "UI" scene: a portrait canvas 1920 units tall with the screen manager and every screen of
/// the level loop — the start screen (title, tutorial, tap to play, settings and the hidden debug
/// button), the upper HUD (progress bar or world steps, the on-screen stick with its hand
/// demonstration, the twin sticks), the lower HUD (coin counter and coin burst), the end screen
/// (title, reward, collect button), the pause screen, the settings and rating pop-ups — plus the fade on top and
/// the debug console. Texts come from the localization table; settings from the content folder.
/// </summary>
public static partial class UiScene
{
    public const string Name = "UI";

    /// <summary>Number of slots of the world step row: the most levels a world may have.</summary>
    public const int StepSlots = 8;

    // Text numbers of the localization table used by the scene's labels.
    const int TapToPlayText = 1, SwerveText = 2, HoldText = 3, SlideText = 4, StickText = 5, SettingsText = 6,
        SoundText = 7, VibrationsText = 8, RateUsText = 9, RewardText = 18, ThanksText = 34, GhostText = 100;

    /// <summary>The recipe; settings are read from <paramref name="contentRoot"/> (default: the game's content folder).</summary>
    public static SceneRecipe Create(string? contentRoot = null) => new(Name, _ => Build(contentRoot));

    /// <summary>The objects the scene made, for tests and tools.</summary>
    public sealed class Handles
    {
        public UIManager Manager = null!;
        public UIButton StartButton = null!, SettingsButton = null!, DebugButton = null!, CollectButton = null!;
        public UIButton QuitConfirmButton = null!, QuitCancelButton = null!;
        public ScreenSettings Settings = null!;
        public ScreenPause Pause = null!;
        public UIButton ResumeButton = null!, RestartButton = null!, PauseSettingsButton = null!, QuitButton = null!;
        public DebugConsole Console = null!;
    }

    /// <summary>What the last build made (the scene is built once per load).</summary>
    public static Handles? Last { get => last.Value; private set => last.Value = value; }

    static readonly PerWorld<Handles?> last = new();

    static void Build(string? contentRoot)
    {
        var build = LoadOr(() => BuildSettings.Load(contentRoot), new BuildSettings { gameName = "Fizzo Race" });
        var game = LoadOr(() => GameSettings.Load(contentRoot), new GameSettings());
        var store = LoadOr(() => StoreSettings.Load(contentRoot), new StoreSettings());
        var handles = new Handles();

        var root = new GameObject("UI");
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<UIManager>();
        manager.animationPop = Curve((0f, 0f, 0f), (0.6f, 1.15f, 0f), (0.85f, 0.95f, 0f), (1f, 1f, 0f));
        handles.Manager = manager;

        var high = HudHigh(root, game);
        var start = StartScreen(root, build, game, handles);
        var end = EndScreen(root, handles);
        var low = HudLow(root);
        var pause = PauseScreen(root, handles);
        var settings = SettingsScreen(root, store, manager, handles);
        var notation = NotationScreen(root, settings);
        var yourLevels = YourLevelsScreen(root, manager);
        if (high.GameObject.GetComponentInChildren<HudRaceInfo>(includeInactive: true) is { } info) info.yourLevels = yourLevels;
        manager.screens = [start, high, low, end, pause, settings, notation, yourLevels];

        Fade();
        DebugConsolePanel(handles);
        RaceOverlay();
        DuelOverlay(high);
        Last = handles;
    }

    static T LoadOr<T>(Func<T> load, T fallback)
    {
        try { return load(); }
        catch (SettingsException e)
        {
            Log.Warning($"{e.Message} The interface uses its defaults.");
            return fallback;
        }
    }
}
