/*
 * Builds the pause panel and, over it, a hidden question that asks before quitting. PauseScreen
 * creates both and wires each button to a method of ScreenPause, which decides what a click does;
 * PauseButton gives them all the same shape. The screen and its buttons are also stored in
 * Handles, so other code can reach them without searching the scene.
 */
using Engine;
using Kelvra;

/// <summary>The pause screen of the "UI" scene: a title and four stacked buttons over the frozen race.</summary>
public static partial class UiScene
{
    const int PausedText = 96, ResumeText = 97, RestartText = 98, QuitText = 99, QuitQuestionText = 104, CancelText = 105;

    /// <summary>One size for every caption of the pause screen's buttons.</summary>
    const float PauseCaptionSize = 62f;

    static ScreenPause PauseScreen(GameObject root, Handles handles)
    {
        var screen = Screen<ScreenPause>(root, "PauseScreen", ScreenPause.PauseScreenName, out var content);
        // The same constant names the screen in SettingsScreen, so the two cannot drift apart.
        screen.settingsScreenName = SettingsScreenName;
        var panel = Panel(content, new Vector2(0, 40), new Vector2(800, 1000));
        var banner = Picture(panel, "Banner", "round", Blue, Centre, new Vector2(0, 420), new Vector2(680, 150));
        Picture(banner.GameObject, "Icon", "pause", Paper, Centre, new Vector2(-250, 0), new Vector2(80, 80));
        Localized(banner.GameObject, "Title", PausedText, 74, Paper, Centre, new Vector2(30, 0), new Vector2(460, 110), outline: 5);

        // The two numbers are centre height and button height. Resume spans 90 to 270 and Restart
        // -85 to 65, a gap of 25; the lower gaps are 20.
        var resume = PauseButton(panel, "ResumeButton", Green, "play", ResumeText, 180, 180, screen.Resume);
        var restart = PauseButton(panel, "RestartButton", Yellow, "restart", RestartText, -10, 150, screen.RestartLevel);
        var settings = PauseButton(panel, "SettingsButton", Blue, "gear", SettingsText, -180, 150, screen.OpenSettings);
        var quit = PauseButton(panel, "QuitButton", Red, "cross", QuitText, -350, 150, screen.Quit);
        // "Quit the game?" over the panel: Quit closes the game, Cancel goes back.
        var question = Fill(content, "QuitQuestion");
        question.AddComponent<UIImage>().Color = Shade;
        question.GetComponent<UIImage>()!.RaycastTarget = true;
        var box = Panel(question, Vector2.Zero, new Vector2(760, 620));
        Localized(box, "Question", QuitQuestionText, 70, Ink, Centre, new Vector2(0, 200), new Vector2(700, 110));
        handles.QuitConfirmButton = PauseButton(box, "ConfirmQuit", Red, "cross", QuitText, 30, 150, screen.ConfirmQuit);
        handles.QuitCancelButton = PauseButton(box, "CancelQuit", Green, "play", CancelText, -150, 150, screen.CancelQuit);
        // Hidden only after its buttons are built and stored, so the handles are filled even while
        // the question is inactive.
        question.SetActive(false);
        screen.quitQuestion = question;
        handles.Pause = screen;
        handles.ResumeButton = resume;
        handles.RestartButton = restart;
        handles.PauseSettingsButton = settings;
        handles.QuitButton = quit;
        return screen;
    }

    static UIButton PauseButton(GameObject panel, string name, Color color, string icon, int text, float y, float height, Action onClick)
    {
        var button = RaisedButton(panel, name, color, Centre, new Vector2(0, y), new Vector2(600, height), onClick);
        // The icon follows the button's height: 81 units for 180, 67.5 for 150. The caption box
        // starts at -180, right beside it.
        Picture(button.GameObject, "Icon", icon, Paper, Centre, new Vector2(-220, 0), new Vector2(height * 0.45f, height * 0.45f));
        Localized(button.GameObject, "Caption", text, PauseCaptionSize, Paper, Centre, new Vector2(40, 0), new Vector2(440, 100), outline: 5);
        return button;
    }
}
