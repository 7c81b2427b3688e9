/*
 * Creates the coin counter and everything the coin burst needs: a starting point, a template for
 * one flying coin, a target and two curves. All of it is stored on ScreenHUDLow, which gets no
 * animation from this code beyond those settings.
 */
using Engine;
using Kelvra;

/// <summary>The lower HUD of the "UI" scene: the coin counter and its coin burst.</summary>
public static partial class UiScene
{
    static ScreenHUDLow HudLow(GameObject root)
    {
        var hud = Screen<ScreenHUDLow>(root, "HUDLow", UIManager.HUDLowName, out var content);
        var counter = Box(content, "CoinCounter", TopRight, new Vector2(-190, -110), new Vector2(300, 100));
        Picture(counter, "Back", "pill", new Color(0.08f, 0.1f, 0.22f, 0.55f), new Vector2(300, 100));
        var icon = Picture(counter, "CoinIcon", "coin", Paper, Centre, new Vector2(-130, 0), new Vector2(120, 120));
        hud.totalCoinsText = Label(counter, "TotalCoins", "0", 60, Paper, Centre, new Vector2(30, 0), new Vector2(200, 80), outline: 4);
        // Right alignment keeps the last digit in place while a growing total extends to the left.
        hud.totalCoinsText.Align = TextAlign.Right;
        // The burst's target is the counter's icon itself, so moving the counter moves the target
        // too.
        hud.endPositionCoins = icon.GetComponent<RectTransform>();

        hud.parentCoinAnimation = Box(content, "CoinBurst", Centre, new Vector2(0, 40), Vector2.Zero).GetComponent<RectTransform>();
        hud.piecePrefab = new Template("Coin", go =>
        {
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
            var img = go.AddComponent<UIImage>();
            img.Sprite = "coin";
        });
        // The display value overshoots to 1.3 at time 0.65 and settles at 1, while the move value
        // runs from 0 to 1.
        hud.animCurveDisplay = Curve((0f, 0f, 4f), (0.65f, 1.3f, 0f), (1f, 1f, 0f));
        hud.animCurveMove = Curve((0f, 0f, 0f), (1f, 1f, 2.2f));
        return hud;
    }
}
