/*
 * Builds two overlays, each on a canvas of its own: the screen fade at sort order 100 and the
 * debug console at 50, so a running fade covers the console as well. Both are left switched off
 * once built and stay unseen until other code activates them. The fade's parts are stored on its
 * ScreenFade component, while the console is also passed out through the shared handles.
 */
using Engine;
using Kelvra;

/// <summary>The fade on top of the "UI" scene and the debug console.</summary>
public static partial class UiScene
{
    static void Fade()
    {
        var canvas = new GameObject("FadeCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 100;
        var fade = Screen<ScreenFade>(canvas, "Fade", "", out var content);
        // The picture sits on the content object itself, so switching that one object off ends
        // both the drawing and the tap blocking. It starts at alpha 0, the value fadeCurve has at
        // its first key.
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
        // Added before the labels and buttons because they are wired to it: the callbacks below
        // call this very component.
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

    /// <summary>
    /// Columns at x -200 and 200 with buttons 340 wide leave 400 - 340 = 60 units between
    /// neighbours.
    /// </summary>
    static void DebugButton(GameObject panel, string name, string caption, Vector2 pos, Color color, Action onClick)
    {
        var b = Button(panel, name, "round", color, Centre, pos, new Vector2(340, 120), onClick);
        Label(b.GameObject, "Caption", caption, 50, Paper, Centre, Vector2.Zero, new Vector2(320, 90));
    }
}
