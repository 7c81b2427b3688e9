/*
 * Checks where RectTransforms end up on the canvas and how canvas groups and image fill combine
 * their values. The tests build a small hierarchy, set anchors, pivots, sizes and scales, and read
 * the result back at once without running a frame. Most expected values are exact, so the inputs
 * are chosen to give round numbers.
 */
using TestSupport;

namespace Engine.Tests;

public class UILayoutTests
{
    // Screen 1080 x 1920 pixels -> canvas 1080 x 1920 units; a parent panel of 400 x 200 at (100, 300).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect on the canvas
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(250, 375, 100, 50) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40), new(110, 320, 30, 40) },
        { "top-right, pivot at its corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50), new(450, 450, 50, 50) },
        { "stretched, inset 10", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(110, 310, 380, 180) },
        { "stretched width, fixed height at bottom", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 5), new(0, 60), new(100, 305, 400, 60) },
    };

    /// <summary>
    /// The pivot is placed at the anchor plus the anchored position, and the size is the anchor
    /// span plus SizeDelta. For "centre", the panel's middle is (300, 400), less half of 100 x 50,
    /// giving (250, 375). For "stretched, inset 10", the span of 400 x 200 less 20 gives 380 x 180.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var t = new TestHost();
        t.World.App.ScreenWidth = 1080;
        t.World.App.ScreenHeight = 1920;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.AddChild("Panel").AddComponent<RectTransform>();
        // With anchor and pivot both at zero, the anchored position is simply the panel's
        // bottom-left corner on the canvas.
        panel.SetAnchor(Vector2.Zero);
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new(100, 300);
        panel.SizeDelta = new(400, 200);
        var rt = panel.GameObject.AddChild("El").AddComponent<RectTransform>();
        rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        Assert.True(expected == rt.GetWorldRect(), $"{name}: {rt.GetWorldRect()}");
    }

    [Fact]
    public void Canvas_width_follows_the_aspect_and_scale_works_about_the_pivot()
    {
        using var t = new TestHost();
        t.World.App.ScreenWidth = 720;
        t.World.App.ScreenHeight = 1280;
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        // The canvas is 1920 units high on 1280 pixels, a factor of 1.5, so pixel (100, 1000)
        // becomes (150, 1500).
        Assert.Equal(new Vector2(150, 1500), canvas.ScreenToCanvas(new Vector2(100, 1000)));

        var stretched = canvasGo.AddChild("Full").AddComponent<RectTransform>().Stretch();
        Assert.Equal(new Rect(0, 0, 1080, 1920), stretched.GetWorldRect());

        // A parent scaled by 0.5 about its centre halves its child and pulls it toward that centre.
        var parent = canvasGo.AddChild("Pop").AddComponent<RectTransform>();
        // The parent spans (440, 860) to (640, 1060). The child is centred on its top-right
        // corner, so its rectangle starts 20 units before that, at (620, 1040).
        parent.SizeDelta = new(200, 200);
        var child = parent.GameObject.AddChild("Child").AddComponent<RectTransform>();
        child.SetAnchor(Vector2.One);
        child.SizeDelta = new(40, 40);
        Assert.Equal(new Rect(620, 1040, 40, 40), child.GetWorldRect());
        // The parent's corner moves from 100 to 50 units off its centre (540, 960), to (590,
        // 1010). The child shrinks to 20 units around that point, starting at (580, 1000).
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(580, 1000, 20, 20), child.GetWorldRect());
        Assert.Equal(new Vector2(590, 1010), child.Position);

        // Setting the canvas position moves the anchored position under the scaled parent.
        child.Position = new Vector2(540, 960);
        // The target is 50 canvas units left of and below the anchor corner at (590, 1010). Under
        // the 0.5 scale that takes 100 local units on each axis.
        Assert.Equal(new Vector2(-100, -100), child.AnchoredPosition);
        Assert.Equal(new Vector2(540, 960), child.Position);
    }

    [Fact]
    public void Group_alpha_multiplies_and_fill_amount_stays_within_0_and_1()
    {
        using var t = new TestHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var outer = canvas.AddChild("Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = outer.AddChild("Inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
        // The object's own group counts as well as its ancestors: 0.5 times 0.4 is 0.2, compared
        // to five decimals because the product is a float.
        Assert.Equal(0.2f, UILayout.GroupAlpha(inner), 5);
        var img = inner.AddComponent<UIImage>();
        img.FillAmount = 1.5f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.1f;
        Assert.Equal(0f, img.FillAmount);
    }
}
