using Engine;

namespace Desktop.Tests;

/// <summary>
/// A plain scene whose pixels the window tests know: a grey-green sky, one red box in the middle
/// of the picture, a white label near the top, and a blue button near the bottom that turns the
/// box green when clicked.
/// </summary>
public static class ProbeScene
{
    public static readonly Color Sky = Color.FromBytes(40, 120, 90);

    /// <summary>The button's centre in the 540 x 960 picture (pixels from the top-left).</summary>
    public static readonly (int X, int Y) ButtonPixel = (270, 960 - 160);

    /// <summary>The label's box in the picture: x from, x to, y from, y to (from the top-left).</summary>
    public static readonly (int X0, int X1, int Y0, int Y1) LabelBox = (70, 470, 60, 140);

    public static SceneRecipe[] BuildList() => [new SceneRecipe("Probe", _ => Build())];

    static void Build()
    {
        TestCamera.Add(new Vector3(0, 0, -10), 0f, Sky);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(20, 10, 0);

        var box = new GameObject("Box");
        var r = box.AddComponent<MeshRenderer>();
        r.Color = Color.Red;
        r.Lit = false;
        box.Transform.LocalScale = new Vector3(2, 2, 2);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddChild("Label", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SetAnchor(new Vector2(0.5f, 1f));
            rt.AnchoredPosition = new Vector2(0, -200);
            rt.SizeDelta = new Vector2(800, 160);
            var t = go.AddComponent<UIText>();
            t.Text = "Probe ÉÀÇ";
            t.FontSize = 120;
            t.Color = Color.White;
        });
        canvas.AddChild("Button", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SetAnchor(new Vector2(0.5f, 0f));
            rt.AnchoredPosition = new Vector2(0, 320);
            rt.SizeDelta = new Vector2(500, 200);
            var img = go.AddComponent<UIImage>();
            img.Color = Color.Blue;
            var b = go.AddComponent<UIButton>();
            b.OnClick += () =>
            {
                r.Color = Color.Green;
                Log.Info("Probe button clicked.");
            };
        });
    }
}
