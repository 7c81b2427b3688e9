using Engine;

namespace Desktop.Tests;

/// <summary>
/// Outlined labels on a plain sky, in the interface's white and ink: letters of several sizes with
/// rims of several widths, a rim of a second colour, a half-faded label, and one rim too wide for
/// the font's rim field (drawn as copies either way). Every pixel is sky, rim, letter or an edge
/// between them.
/// </summary>
public static class RimScene
{
    public static readonly Color Sky = Color.FromBytes(60, 130, 200);
    public static readonly Color Letter = Color.White;
    public static readonly Color Ink = Color.FromBytes(20, 25, 50);
    public static readonly Color Second = Color.FromBytes(230, 40, 40);

    /// <summary>Where the half-faded label sits, in canvas units up from the middle.</summary>
    const float FadedAt = -160f, FadedSize = 90f;

    /// <summary>The rows of a picture <paramref name="height"/> pixels tall that the half-faded label's box spans.</summary>
    public static (int Top, int Bottom) FadedRows(int height)
    {
        var perUnit = height / 1920f;
        var middle = height / 2f - FadedAt * perUnit;
        var half = FadedSize * 1.3f / 2f * perUnit;
        return ((int)(middle - half), (int)MathF.Ceiling(middle + half));
    }

    public static SceneRecipe[] BuildList() => [new SceneRecipe("Rims", _ => Build())];

    static void Build()
    {
        TestCamera.Add(new Vector3(0, 10, -10), 40f, Sky);
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        Label(canvasGo, "Title", "Fizzo 88", 170, 12, Ink, 1f, 460);
        Label(canvasGo, "Counter", "248 kg", 84, 10, Ink, 1f, 260);
        Label(canvasGo, "Name", "Knocked out!", 54, 7, Second, 1f, 120);
        Label(canvasGo, "Small", "Level 12 · Éclate", 34, 3, Ink, 1f, 0);
        Label(canvasGo, "Faded", "Tap to play", FadedSize, 8, Ink, 0.5f, FadedAt);
        Label(canvasGo, "Wide", "WIDE", 60, 14, Ink, 1f, -340);
    }

    static void Label(GameObject canvas, string name, string text, float size, float outline, Color rim, float alpha, float y) =>
        canvas.AddChild(name, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SetAnchor(new Vector2(0.5f, 0.5f));
            rt.AnchoredPosition = new Vector2(0, y);
            rt.SizeDelta = new Vector2(1000, size * 1.3f);
            var t = go.AddComponent<UIText>();
            t.Text = text;
            t.FontSize = size;
            t.Color = Letter.WithAlpha(alpha);
            t.OutlineWidth = outline;
            t.OutlineColor = rim.WithAlpha(alpha);
        });
}
