using Engine;
using Kelvra;

/// <summary>
/// The "UI" scene: a portrait canvas 1920 units tall with the screen manager and every screen of
/// the level loop — the start screen (title, tutorial, tap to play, settings and the hidden debug
/// button), the upper HUD (progress bar or world steps, the on-screen stick with its hand
/// demonstration, the twin sticks), the lower HUD (coin counter and coin burst), the end screen
/// (title, reward, collect button), the settings and rating pop-ups — plus the fade on top and
/// the debug console. Texts come from the localization table; settings from the content folder.
/// </summary>
public static partial class UiScene
{
    public const string Name = "UI";

    /// <summary>Number of slots of the world step row: the most levels a world may have.</summary>
    public const int StepSlots = 8;

    // Text numbers of the localization table used by the scene's labels.
    const int TapToPlayText = 1, SwerveText = 2, HoldText = 3, SlideText = 4, StickText = 5, SettingsText = 6,
        SoundText = 7, VibrationsText = 8, RateUsText = 9, RewardText = 18, ThanksText = 34;

    /// <summary>The recipe; settings are read from <paramref name="contentRoot"/> (default: the game's content folder).</summary>
    public static SceneRecipe Create(string? contentRoot = null) => new(Name, _ => Build(contentRoot));

    /// <summary>The objects the scene made, for tests and tools.</summary>
    public sealed class Handles
    {
        public UIManager Manager = null!;
        public UIButton StartButton = null!, SettingsButton = null!, DebugButton = null!, CollectButton = null!;
        public ScreenSettings Settings = null!;
        public DebugConsole Console = null!;
    }

    /// <summary>What the last build made (the scene is built once per load).</summary>
    public static Handles? Last { get; private set; }

    static UiScene() => StaticState.Register(() => Last = null);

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
        var settings = SettingsScreen(root, store, manager, handles);
        var notation = NotationScreen(root, settings);
        manager.screens = [start, high, low, end, settings, notation];

        Fade();
        DebugConsolePanel(handles);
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

    // ---------------------------------------------------------------- start screen

    static StartScreen StartScreen(GameObject root, BuildSettings build, GameSettings game, Handles handles)
    {
        var screen = Screen<StartScreen>(root, "StartScreen", UIManager.StartScreenName, out var content);
        screen.buildSettings = build;
        screen.gameSettings = game;
        screen.hasTimer = true;
        screen.startTimerDuration = 3;

        // The whole screen is the tap button; the buttons above it are later siblings and take their own taps.
        var tap = Fill(content, "TapButton").AddComponent<UIButton>();
        UIButtons.Bind(tap, () => UIManager.Instance?.OnClickStartGame());
        handles.StartButton = tap;

        // Title over a cluster of bubbles in the racers' colours.
        var title = Box(content, "TitleBlock", Top, new Vector2(0, -580), new Vector2(1000, 420));
        (Vector2 pos, float size, Color color)[] bubbles =
        [
            (new(-360, 110), 110, Pink), (new(-250, 150), 64, Yellow), (new(330, 120), 100, Green),
            (new(400, 40), 60, Blue), (new(-410, -40), 64, Green), (new(260, -120), 80, Yellow), (new(-180, -150), 54, Blue),
        ];
        for (var i = 0; i < bubbles.Length; i++)
        {
            var (pos, size, color) = bubbles[i];
            Picture(title, $"Bubble{i}", "circle", color.WithAlpha(0.9f), Centre, pos, new Vector2(size, size));
            Picture(title, $"Shine{i}", "circle", new Color(1, 1, 1, 0.55f), Centre, pos + new Vector2(-size * 0.2f, size * 0.2f), new Vector2(size * 0.25f, size * 0.25f));
        }
        var gameTitle = Label(title, "Title", "", 170, Paper, Centre, new Vector2(0, 20), new Vector2(980, 220), outline: 12);
        Label(title, "Tagline", "POP - LOOP - RACE", 48, Yellow, Centre, new Vector2(0, -130), new Vector2(800, 70), outline: 5);
        screen.gameTitle = gameTitle;

        // Tutorial pictures, one per gesture.
        screen.tutoTapSwerve = Tutorial(content, "TutoTapSwerve", SwerveText, t =>
        {
            Picture(t, "Left", "chevron", Paper, Centre, new Vector2(-220, 40), new Vector2(110, 110)).GameObject.Transform.LocalScale = new Vector3(-1, 1, 1);
            Picture(t, "Right", "chevron", Paper, Centre, new Vector2(220, 40), new Vector2(110, 110));
            Picture(t, "Track", "pill", new Color(1, 1, 1, 0.35f), Centre, new Vector2(0, 40), new Vector2(340, 24));
        });
        screen.tutoTapHold = Tutorial(content, "TutoTapHold", HoldText, t =>
        {
            Picture(t, "Ring", "ring", Paper, Centre, new Vector2(-30, 80), new Vector2(180, 180));
        });
        screen.tutoTapSlide = Tutorial(content, "TutoTapSlide", SlideText, t =>
        {
            Picture(t, "Arrow", "arrow", Paper, Centre, new Vector2(-30, 130), new Vector2(110, 110));
        });
        if (game.tutoOnStartScreen == Kelvra.StartScreen.eTutoOnScreen.VirtualStickTuto)
            Localized(content, "TutoStick", StickText, 54, Paper, Bottom, new Vector2(0, 760), new Vector2(900, 80), outline: 5);

        var tapLabel = Localized(content, "TapToPlay", TapToPlayText, 90, Paper, Bottom, new Vector2(0, 930), new Vector2(900, 130), outline: 8);
        var blink = tapLabel.GameObject.AddComponent<UIIdleAnimation>();
        blink.textToBlink = tapLabel;
        // A steady climb: the opacity rises and falls once every 2.2 s for as long as anyone waits.
        blink.curve = AnimationCurve.Linear(0f, 0.5f, 1e5f, 0.5f + 0.9f * 1e5f);
        screen.tapToPlayMessage = tapLabel;

        // The countdown takes the tap label's place (the label is hidden while it runs).
        var timer = Label(content, "Countdown", "3", 260, Yellow, Bottom, new Vector2(0, 1000), new Vector2(900, 300), outline: 14);
        screen.startTimerText = timer;

        // Settings and the hidden debug button sit over the tap button.
        var settings = RaisedButton(content, "SettingsButton", Paper, TopLeft, new Vector2(110, -110), new Vector2(130, 130),
            () => UIManager.Instance?.ShowScreen(SettingsScreenName));
        Picture(settings.GameObject, "Gear", "gear", Blue, new Vector2(84, 84));
        handles.SettingsButton = settings;
        screen.bouncyButtons = [settings.Transform, gameTitle.Transform];

        var debug = Box(content, "DebugButton", Top, new Vector2(0, -60), new Vector2(320, 120)).AddComponent<UIButton>();
        debug.OnClick += () => handles.Console.OnDebugConsoleButtonPress();
        handles.DebugButton = debug;
        return screen;
    }

    /// <summary>A tutorial picture: a hand on a gesture drawing, with its caption.</summary>
    static GameObject Tutorial(GameObject content, string name, int caption, Action<GameObject> drawing)
    {
        var t = Box(content, name, Bottom, new Vector2(0, 560), new Vector2(700, 420));
        drawing(t);
        Picture(t, "Hand", "hand", Paper, Centre, new Vector2(10, -10), new Vector2(170, 170));
        Localized(t, "Caption", caption, 54, Paper, Centre, new Vector2(0, -170), new Vector2(900, 80), outline: 5);
        return t;
    }

    // ---------------------------------------------------------------- upper HUD

    static ScreenHUDHigh HudHigh(GameObject root, GameSettings game)
    {
        var hud = Screen<ScreenHUDHigh>(root, "HUDHigh", UIManager.HUDHighName, out var content);
        hud.gameSettings = game;
        ProgressBar(content, hud.progressionBar);
        StepRow(content, hud.progressionSteps);
        Stick(content, hud.virtualStick);
        TwinSticks(content, hud.fpsTwinSticks);
        return hud;
    }

    static void ProgressBar(GameObject content, ScreenHUDHigh.ProgressionBar bar)
    {
        var box = Box(content, "ProgressBar", Top, new Vector2(0, -230), new Vector2(820, 140));
        bar.progressBar = box;
        Picture(box, "TrackBack", "bar", new Color(0.08f, 0.1f, 0.22f, 0.55f), Centre, new Vector2(0, -2), new Vector2(624, 74));
        Picture(box, "Track", "bar", new Color(1, 1, 1, 0.85f), Centre, Vector2.Zero, new Vector2(600, 50));
        var fill = Picture(box, "Fill", "bar", Yellow, Centre, Vector2.Zero, new Vector2(592, 42));
        fill.Fill = FillMethod.Horizontal;
        bar.progressBarImage = fill;

        var current = Picture(box, "CurrentBadge", "circle", Blue, Centre, new Vector2(-340, 0), new Vector2(120, 120));
        Picture(current.GameObject, "Rim", "ring", Paper, new Vector2(120, 120));
        bar.currentLevel = Label(current.GameObject, "CurrentLevel", "1", 60, Paper, Centre, Vector2.Zero, new Vector2(100, 80), outline: 4);
        var next = Picture(box, "NextBadge", "circle", Paper, Centre, new Vector2(340, 0), new Vector2(120, 120));
        Picture(next.GameObject, "Rim", "ring", Blue, new Vector2(120, 120));
        bar.nextLevel = Label(next.GameObject, "NextLevel", "2", 60, Blue, Centre, Vector2.Zero, new Vector2(100, 80));
        bar.worldText = Label(box, "WorldLabel", "", 56, Paper, Centre, new Vector2(0, 90), new Vector2(600, 70), outline: 5);

        bar.startTransform = Box(box, "HeadStart", Centre, new Vector2(-270, 0), Vector2.Zero).GetComponent<RectTransform>();
        bar.endTransform = Box(box, "HeadEnd", Centre, new Vector2(270, 0), Vector2.Zero).GetComponent<RectTransform>();
        var headBadge = Picture(box, "Head", "circle", Paper, Centre, new Vector2(-270, 0), new Vector2(96, 96));
        Picture(headBadge.GameObject, "Ring", "ring", Pink, new Vector2(96, 96));
        Picture(headBadge.GameObject, "Face", "head", Pink, new Vector2(64, 64));
        bar.playerHeadImage = headBadge;
    }

    static void StepRow(GameObject content, ScreenHUDHigh.ProgressionSteps steps)
    {
        // Laid out at 70 units per level and shown at 1.5 times that size.
        var box = Box(content, "ProgressSteps", Top, new Vector2(0, -240), new Vector2(700, 160));
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        steps.progressStep = box;
        var row = box.AddComponent<UIRowLayout>();
        row.spacing = ScreenHUDHigh.ProgressionSteps.LineWidthPerStep;
        row.endOffset = 1.1f;

        // The line's own picture is a dark strip that keeps the slots readable over a white board;
        // its white stroke stretches with it when the world's level count sets its width.
        var line = Picture(box, "Line", "pill", new Color(0.08f, 0.1f, 0.22f, 0.5f), Centre, Vector2.Zero, new Vector2(280, 66));
        var stroke = line.GameObject.AddChild("Stroke").AddComponent<RectTransform>();
        stroke.AnchorMin = new Vector2(0f, 0.5f);
        stroke.AnchorMax = new Vector2(1f, 0.5f);
        stroke.SizeDelta = new Vector2(-40, 10);
        var strokeImage = stroke.GameObject.AddComponent<UIImage>();
        strokeImage.Sprite = "bar";
        strokeImage.Color = new Color(1, 1, 1, 0.8f);
        steps.lineTransform = line.GetComponent<RectTransform>();
        steps.worldText = Label(box, "WorldLabel", "", 34, Paper, Centre, new Vector2(0, 92), new Vector2(400, 46), outline: 3);
        var env = Picture(box, "CurrentWorld", null, Paper, Centre, new Vector2(-200, 0), new Vector2(64, 64));
        Picture(env.GameObject, "Rim", "ring", Paper, new Vector2(64, 64));
        steps.currentEnvironmentImage = env;
        var nextEnv = Picture(box, "NextWorld", null, Paper, Centre, new Vector2(200, 0), new Vector2(64, 64));
        Picture(nextEnv.GameObject, "Rim", "ring", Paper, new Vector2(64, 64));
        Picture(nextEnv.GameObject, "Lock", "lock", new Color(1, 1, 1, 0.9f), Centre, new Vector2(20, -20), new Vector2(28, 28));
        steps.nextEnvironmentImage = nextEnv;
        row.leading = env.GetComponent<RectTransform>();
        row.trailing = nextEnv.GetComponent<RectTransform>();
        row.ignored = [line.Transform, steps.worldText.Transform];

        for (var i = 0; i < StepSlots; i++)
        {
            var slotGo = Box(box, $"Step{i + 1}", Centre, Vector2.Zero, new Vector2(56, 56));
            var slot = slotGo.AddComponent<LevelProgressionStep>();
            var visual = Fill(slotGo, "Visual");
            slot.parent = visual.Transform;
            slot.levelStepImage = Picture(visual, "Base", "circle", Paper, new Vector2(40, 40));
            var currentMark = Picture(visual, "Current", "circle", Blue, new Vector2(56, 56));
            Picture(currentMark.GameObject, "Rim", "ring", Yellow, new Vector2(56, 56));
            Picture(currentMark.GameObject, "Dot", "circle", Paper, new Vector2(18, 18));
            slot.levelStepCurrentLvlImage = currentMark;
            var doneMark = Picture(visual, "Done", "circle", Green, new Vector2(46, 46));
            Picture(doneMark.GameObject, "Check", "check", Paper, new Vector2(30, 30));
            slot.levelStepCompleteLvlImage = doneMark;
            var boss = Picture(visual, "BossPin", "pin", Red, Centre, new Vector2(0, 46), new Vector2(40, 48));
            Picture(boss.GameObject, "Crown", "crown", Paper, Centre, new Vector2(0, 6), new Vector2(22, 22));
            slot.bossPinObject = boss.GameObject;
            var bonus = Picture(visual, "BonusPin", "pin", Yellow, Centre, new Vector2(0, 46), new Vector2(40, 48));
            Picture(bonus.GameObject, "Star", "star", Paper, Centre, new Vector2(0, 6), new Vector2(22, 22));
            slot.bonusPinObject = bonus.GameObject;
            steps.stepLevelList.Add(slot);
        }
    }

    static void Stick(GameObject content, ScreenHUDHigh.VirtualStick stick)
    {
        var container = Fill(content, "VirtualStick");
        stick.virtualStick = container;
        stick.canvasGroup = container.AddComponent<CanvasGroup>();
        // The base is anchored at the bottom-left corner so that its anchored position is measured from there.
        var baseGo = Box(container, "StickBase", BottomLeft, new Vector2(540, 528), new Vector2(300, 300));
        Picture(baseGo, "Disc", "circle", new Color(0.1f, 0.15f, 0.3f, 0.35f), new Vector2(300, 300));
        Picture(baseGo, "Rim", "ring", Paper, new Vector2(300, 300));
        stick.virtualStickTransform = baseGo.GetComponent<RectTransform>();
        var knob = Picture(baseGo, "Knob", "circle", Paper, Centre, Vector2.Zero, new Vector2(130, 130));
        Picture(knob.GameObject, "Dot", "circle", Blue, new Vector2(64, 64));
        stick.stickTransform = knob.GetComponent<RectTransform>();
        var hand = Picture(baseGo, "Hand", "hand", Paper, Centre, new Vector2(40, -70), new Vector2(170, 170));
        hand.GameObject.SetActive(false);
        stick.handTuto = hand.GameObject;
        var demo = container.AddComponent<UIHandDemo>();
        demo.hand = hand.GetComponent<RectTransform>();
        demo.knob = stick.stickTransform;
        demo.Enabled = false;
        stick.animator = demo;
    }

    static void TwinSticks(GameObject content, ScreenHUDHigh.FpsTwinSticks twins)
    {
        var container = Fill(content, "TwinSticks");
        twins.fpsTwinSticksParent = container;
        twins.joystickL = Joystick(container, "JoystickLeft", BottomLeft, new Vector2(230, 330));
        twins.joystickR = Joystick(container, "JoystickRight", BottomRight, new Vector2(-230, 330));
        container.SetActive(false);
    }

    static Joystick Joystick(GameObject parent, string name, Vector2 anchor, Vector2 pos)
    {
        var go = Box(parent, name, anchor, pos, new Vector2(300, 300));
        var disc = go.AddComponent<UIImage>();
        disc.Sprite = "ring";
        disc.Color = new Color(1, 1, 1, 0.8f);
        var stick = go.AddComponent<Engine.Joystick>();
        var knob = Picture(go, "Knob", "circle", new Color(1, 1, 1, 0.9f), new Vector2(120, 120));
        stick.Handle = knob.GetComponent<RectTransform>();
        return stick;
    }

    // ---------------------------------------------------------------- lower HUD

    static ScreenHUDLow HudLow(GameObject root)
    {
        var hud = Screen<ScreenHUDLow>(root, "HUDLow", UIManager.HUDLowName, out var content);
        var counter = Box(content, "CoinCounter", TopRight, new Vector2(-190, -110), new Vector2(300, 100));
        Picture(counter, "Back", "pill", new Color(0.08f, 0.1f, 0.22f, 0.55f), new Vector2(300, 100));
        var icon = Picture(counter, "CoinIcon", "coin", Paper, Centre, new Vector2(-130, 0), new Vector2(120, 120));
        hud.totalCoinsText = Label(counter, "TotalCoins", "0", 60, Paper, Centre, new Vector2(30, 0), new Vector2(200, 80), outline: 4);
        hud.totalCoinsText.Align = TextAlign.Right;
        hud.endPositionCoins = icon.GetComponent<RectTransform>();

        hud.parentCoinAnimation = Box(content, "CoinBurst", Centre, new Vector2(0, 40), Vector2.Zero).GetComponent<RectTransform>();
        hud.piecePrefab = new Template("Coin", go =>
        {
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
            var img = go.AddComponent<UIImage>();
            img.Sprite = "coin";
        });
        hud.animCurveDisplay = Curve((0f, 0f, 4f), (0.65f, 1.3f, 0f), (1f, 1f, 0f));
        hud.animCurveMove = Curve((0f, 0f, 0f), (1f, 1f, 2.2f));
        return hud;
    }

    // ---------------------------------------------------------------- end screen

    static ScreenEnd EndScreen(GameObject root, Handles handles)
    {
        var screen = Screen<ScreenEnd>(root, "EndScreen", UIManager.EndScreenName, out var content);
        var panel = Panel(content, new Vector2(0, 40), new Vector2(860, 1040));

        // A blue banner and three gold stars after a victory, a red banner and grey stars after a defeat.
        screen.victoryPicture = Outcome(panel, "Victory", Blue, Yellow, glow: true);
        screen.defeatPicture = Outcome(panel, "Defeat", Red, Grey.WithAlpha(0.55f), glow: false);
        screen.titleText = Label(panel, "Title", "", 76, Paper, Centre, new Vector2(0, 470), new Vector2(700, 120), outline: 6);

        Localized(panel, "RewardLabel", RewardText, 52, Grey, Centre, new Vector2(0, 20), new Vector2(600, 70));
        var rewardRow = Picture(panel, "RewardBack", "pill", Color.FromBytes(0xF1, 0xF4, 0xFA), Centre, new Vector2(0, -100), new Vector2(420, 140));
        Picture(rewardRow.GameObject, "Coin", "coin", Paper, Centre, new Vector2(-120, 0), new Vector2(120, 120));
        screen.collectedCoinsText = Label(rewardRow.GameObject, "Reward", "0", 96, Ink, Centre, new Vector2(50, 0), new Vector2(240, 120));

        var collect = RaisedButton(panel, "CollectButton", Green, Centre, new Vector2(0, -330), new Vector2(560, 170),
            () => UIManager.Instance?.endScreen?.OnClickCollectEndScreen());
        screen.buttonText = Label(collect.GameObject, "ButtonText", "", 70, Paper, Centre, Vector2.Zero, new Vector2(520, 120), outline: 6);
        screen.collectBtn = collect;
        handles.CollectButton = collect;
        screen.bouncyButtons = [collect.Transform];
        return screen;
    }

    static GameObject Outcome(GameObject panel, string name, Color banner, Color stars, bool glow)
    {
        var go = Fill(panel, name);
        Picture(go, "Banner", "round", banner, Centre, new Vector2(0, 470), new Vector2(760, 170));
        if (glow) Picture(go, "Glow", "glow", Yellow.WithAlpha(0.6f), Centre, new Vector2(0, 200), new Vector2(520, 420));
        Picture(go, "StarLeft", "star", stars, Centre, new Vector2(-190, 190), new Vector2(150, 150));
        Picture(go, "StarMiddle", "star", stars, Centre, new Vector2(0, 240), new Vector2(210, 210));
        Picture(go, "StarRight", "star", stars, Centre, new Vector2(190, 190), new Vector2(150, 150));
        return go;
    }

    // ---------------------------------------------------------------- settings and rating

    public const string SettingsScreenName = "SettingsScreen";

    static ScreenSettings SettingsScreen(GameObject root, StoreSettings store, UIManager manager, Handles handles)
    {
        var screen = Screen<ScreenSettings>(root, "SettingsScreen", SettingsScreenName, out var content);
        screen.storeLink = store.storeLink;
        var panel = Panel(content, new Vector2(0, 60), new Vector2(820, 920));
        var banner = Picture(panel, "Banner", "round", Blue, Centre, new Vector2(0, 400), new Vector2(700, 150));
        Localized(banner.GameObject, "Title", SettingsText, 70, Paper, Centre, Vector2.Zero, new Vector2(640, 110), outline: 5);

        Picture(panel, "SoundIcon", "sound", Blue, Centre, new Vector2(-290, 170), new Vector2(100, 100));
        Localized(panel, "SoundLabel", SoundText, 58, Ink, Centre, new Vector2(-60, 170), new Vector2(340, 90)).Align = TextAlign.Left;
        screen.toggleSound = Switch(panel, "SoundToggle", Centre, new Vector2(250, 170));

        Picture(panel, "VibrationIcon", "vibrate", Blue, Centre, new Vector2(-290, 10), new Vector2(100, 100));
        Localized(panel, "VibrationLabel", VibrationsText, 58, Ink, Centre, new Vector2(-60, 10), new Vector2(340, 90)).Align = TextAlign.Left;
        screen.toggleVibration = Switch(panel, "VibrationToggle", Centre, new Vector2(250, 10));

        var rate = RaisedButton(panel, "RateButton", Yellow, Centre, new Vector2(0, -220), new Vector2(520, 150), () => screen.DisplayPopupNotation(true));
        Picture(rate.GameObject, "Star", "star", Paper, Centre, new Vector2(-180, 0), new Vector2(80, 80));
        Localized(rate.GameObject, "Caption", RateUsText, 62, Paper, Centre, new Vector2(30, 0), new Vector2(380, 100), outline: 5);

        var close = Button(panel, "CloseButton", "circle", Red, TopRight, new Vector2(-20, -20), new Vector2(110, 110),
            () => manager.HideScreen(SettingsScreenName));
        Picture(close.GameObject, "Cross", "cross", Paper, new Vector2(56, 56));
        screen.bouncyButtons = [rate.Transform, close.Transform];
        handles.Settings = screen;
        return screen;
    }

    static ScreenUI NotationScreen(GameObject root, ScreenSettings settings)
    {
        var screen = Screen<ScreenUI>(root, "NotationScreen", ScreenSettings.NotationScreenName, out var content);
        var panel = Panel(content, new Vector2(0, 40), new Vector2(780, 720));
        Localized(panel, "Title", RateUsText, 78, Ink, Centre, new Vector2(0, 250), new Vector2(700, 110));
        for (var i = 0; i < 5; i++)
            Picture(panel, $"Star{i + 1}", "star", Yellow, Centre, new Vector2(-240 + 120 * i, 100), new Vector2(110, 110));
        Localized(panel, "Thanks", ThanksText, 50, Grey, Centre, new Vector2(0, -30), new Vector2(700, 80));
        var rate = RaisedButton(panel, "RateButton", Green, Centre, new Vector2(0, -200), new Vector2(480, 150), settings.OpenRateTheGame);
        Localized(rate.GameObject, "Caption", RateUsText, 62, Paper, Centre, Vector2.Zero, new Vector2(440, 100), outline: 5);
        var close = Button(panel, "CloseButton", "circle", Red, TopRight, new Vector2(-20, -20), new Vector2(110, 110),
            () => settings.DisplayPopupNotation(false));
        Picture(close.GameObject, "Cross", "cross", Paper, new Vector2(56, 56));
        screen.bouncyButtons = [rate.Transform];
        return screen;
    }

    // ---------------------------------------------------------------- fade and debug console

    static void Fade()
    {
        var canvas = new GameObject("FadeCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 100;
        var fade = Screen<ScreenFade>(canvas, "Fade", "", out var content);
        var cover = content.AddComponent<UIImage>();
        cover.Color = Color.Black.WithAlpha(0f);
        cover.RaycastTarget = true;   // no taps reach the game while the screen is covered
        fade.fadeCurve = Curve((0f, 0f, 0f), (1f, 1f, 0f));
        content.SetActive(false);
    }

    static void DebugConsolePanel(Handles handles)
    {
        var canvas = new GameObject("DebugCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 50;
        var panelGo = Fill(canvas, "DebugConsole");
        var console = panelGo.AddComponent<DebugConsole>();
        handles.Console = console;
        var dim = panelGo.AddComponent<UIImage>();
        dim.Color = Shade;
        dim.RaycastTarget = true;
        var panel = Picture(panelGo, "Panel", "round", Ink, Centre, Vector2.Zero, new Vector2(880, 980)).GameObject;
        Label(panel, "Title", "DEBUG", 70, Yellow, Centre, new Vector2(0, 400), new Vector2(700, 100));
        console.levelText = Label(panel, "LevelText", "Level 1", 60, Paper, Centre, new Vector2(0, 260), new Vector2(700, 90));
        console.coinsText = Label(panel, "CoinsText", "Coins 0", 60, Paper, Centre, new Vector2(0, 160), new Vector2(700, 90));
        DebugButton(panel, "LevelDown", "Level -", new Vector2(-200, 20), Blue, () => console.SetNextLevel(false));
        DebugButton(panel, "LevelUp", "Level +", new Vector2(200, 20), Blue, () => console.SetNextLevel(true));
        DebugButton(panel, "CoinsDown", "-100", new Vector2(-200, -130), DeepBlue, () => console.AddCoins(-100));
        DebugButton(panel, "CoinsUp", "+100", new Vector2(200, -130), DeepBlue, () => console.AddCoins(100));
        DebugButton(panel, "ClearSave", "Clear save", new Vector2(-200, -300), Red, console.ClearSave);
        DebugButton(panel, "Close", "Close", new Vector2(200, -300), Green, console.OnPressClose);
        panelGo.SetActive(false);
    }

    static void DebugButton(GameObject panel, string name, string caption, Vector2 pos, Color color, Action onClick)
    {
        var b = Button(panel, name, "round", color, Centre, pos, new Vector2(340, 120), onClick);
        Label(b.GameObject, "Caption", caption, 50, Paper, Centre, Vector2.Zero, new Vector2(320, 90));
    }
}
