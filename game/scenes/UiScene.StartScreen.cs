using Engine;
using Kelvra;

/// <summary>The start screen of the "UI" scene: title, tutorial pictures, tap to play, settings and the hidden debug button.</summary>
public static partial class UiScene
{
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

        // Title over a cluster of bubbles in the racers' colours, kept below the row where the level's
        // gate counts stand on the start screen (bubbles above the title covered them).
        var title = Box(content, "TitleBlock", Top, new Vector2(0, -580), new Vector2(1000, 420));
        (Vector2 pos, float size, Color color)[] bubbles =
        [
            (new(-430, 20), 110, Pink), (new(-310, -190), 64, Yellow), (new(440, -10), 100, Green),
            (new(340, 60), 60, Blue), (new(-440, -110), 64, Green), (new(260, -150), 80, Yellow), (new(-180, -160), 54, Blue),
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
        screen.hiddenDuringCountdown = [title];
        if (game.tutoOnStartScreen == Kelvra.StartScreen.eTutoOnScreen.VirtualStickTuto)
            screen.hiddenDuringCountdown = [title, Localized(content, "TutoStick", StickText, 54, Paper, Bottom, new Vector2(0, 760), new Vector2(900, 80), outline: 5).GameObject];

        var tapLabel = Localized(content, "TapToPlay", TapToPlayText, 90, Paper, Bottom, new Vector2(0, 930), new Vector2(900, 130), outline: 8);
        var blink = tapLabel.GameObject.AddComponent<UIIdleAnimation>();
        blink.textToBlink = tapLabel;
        // A steady climb: the opacity rises and falls once every 2.2 s for as long as anyone waits.
        blink.curve = AnimationCurve.Linear(0f, 0.5f, 1e5f, 0.5f + 0.9f * 1e5f);
        screen.tapToPlayMessage = tapLabel;

        // The countdown takes the tap label's place (the label is hidden while it runs).
        var timer = Label(content, "Countdown", "3", 260, Yellow, Bottom, new Vector2(0, 1000), new Vector2(900, 300), outline: 14);
        screen.startTimerText = timer;

        // One or two people (Tab), and in a duel the level raced on (Left, Right); over the tap button.
        var choice = content.AddComponent(new DuelChoice { screen = screen });
        var players = RaisedButton(content, "PlayersButton", Pink, Bottom, new Vector2(-250, 1080), new Vector2(400, 110), () => choice.TogglePlayers());
        choice.playersLabel = Label(players.GameObject, "PlayersText", "", 56, Paper, Centre, Vector2.Zero, new Vector2(370, 90), outline: 5);
        choice.playersButton = players.GetComponent<RectTransform>();
        var picker = Box(content, "DuelLevel", Bottom, new Vector2(240, 1080), new Vector2(460, 110));
        RaisedButton(picker, "PreviousLevel", Blue, Centre, new Vector2(-175, 0), new Vector2(100, 100), () => choice.StepLevel(-1));
        Picture(picker.Transform.GetChild(0).GameObject, "Arrow", "chevron", Paper, new Vector2(60, 60)).GameObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        RaisedButton(picker, "NextLevel", Blue, Centre, new Vector2(175, 0), new Vector2(100, 100), () => choice.StepLevel(1));
        Picture(picker.Transform.GetChild(1).GameObject, "Arrow", "chevron", Paper, new Vector2(60, 60));
        choice.levelLabel = Label(picker, "DuelLevelText", "", 54, Paper, Centre, Vector2.Zero, new Vector2(240, 90), outline: 5);
        choice.levelPicker = picker;
        picker.SetActive(false);

        // Settings and the hidden debug button sit over the tap button.
        var settings = RaisedButton(content, "SettingsButton", Paper, TopLeft, new Vector2(110, -110), new Vector2(130, 130),
            () => UIManager.Instance?.ShowScreen(SettingsScreenName));
        Picture(settings.GameObject, "Gear", "gear", Blue, new Vector2(84, 84));
        handles.SettingsButton = settings;
        var yourLevels = YourLevelsButton(content);
        screen.bouncyButtons = [settings.Transform, yourLevels.Transform, gameTitle.Transform];
        // The choices are made once the countdown runs: its digits stand alone (the duel's level picker follows the choice itself).
        screen.hiddenDuringCountdown = [.. screen.hiddenDuringCountdown, players.GameObject, settings.GameObject, yourLevels.GameObject];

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
}
