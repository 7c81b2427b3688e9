namespace Engine;

/// <summary>
/// The placement of a user-interface element inside its parent's rectangle (or the canvas).
/// The anchors are fractions of the parent rectangle: equal anchors pin the element to one point
/// of the parent, different anchors stretch it with the parent. <see cref="SizeDelta"/> is the
/// size added to the anchored span (the plain size when both anchors are equal), and
/// <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the anchor point.
/// The transform's local scale scales an element (and its children) about its pivot; its local
/// position is not used. Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Pins the element to one point of its parent (0..1 on each axis).</summary>
    public RectTransform SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        return this;
    }

    /// <summary>Stretches the element over its whole parent, inset by nothing.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Width and height of the element before scaling.</summary>
    public Vector2 Size => GetLocalRect().Size;

    /// <summary>The element's rectangle in canvas units, with the scales of it and its parents applied.</summary>
    public Rect GetWorldRect()
    {
        UILayout.Resolve(Transform, out var layout, out _, out var a, out var b);
        return Rect.FromMinMax(a * layout.Min + b, a * layout.Max + b);
    }

    /// <summary>The element's rectangle laid out in its parent, before any scale is applied.</summary>
    public Rect GetLocalRect()
    {
        UILayout.Resolve(Transform, out var layout, out _, out _, out _);
        return layout;
    }

    /// <summary>
    /// Where the pivot is on the canvas. Setting it moves <see cref="AnchoredPosition"/> so that the
    /// pivot lands there (the coins fly by it).
    /// </summary>
    public Vector2 Position
    {
        get
        {
            UILayout.Resolve(Transform, out _, out var pivot, out var a, out var b);
            // The element's own scale is about its pivot, so the pivot stays where the parent puts it.
            return a * pivot + b;
        }
        set
        {
            var parent = Transform.Parent;
            if (parent is null) { AnchoredPosition = value; return; }
            UILayout.Resolve(parent, out _, out _, out var pa, out var pb);
            UILayout.Resolve(Transform, out _, out var pivot, out _, out _);
            var local = new Vector2(pa.X == 0f ? pivot.X : (value.X - pb.X) / pa.X, pa.Y == 0f ? pivot.Y : (value.Y - pb.Y) / pa.Y);
            AnchoredPosition += local - pivot;
        }
    }

    /// <summary>Lays this element out in <paramref name="parent"/>; returns its rectangle and pivot point.</summary>
    internal Rect LayoutIn(Rect parent, out Vector2 pivotPoint)
    {
        var lo = parent.Min + AnchorMin * parent.Size;
        var hi = parent.Min + AnchorMax * parent.Size;
        var size = hi - lo + SizeDelta;
        pivotPoint = Vector2.Lerp(lo, hi, Pivot) + AnchoredPosition;
        var min = pivotPoint - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}

/// <summary>Layout and look-up helpers shared by the UI components, the event system and the renderer.</summary>
public static class UILayout
{
    /// <summary>
    /// Finds the layout of <paramref name="t"/>: its rectangle in its parent's layout units, its
    /// pivot point, and the per-axis mapping canvas = a * layout + b that its parents' and its own
    /// scales make. An object without a <see cref="RectTransform"/> fills its parent; a canvas
    /// (or a root without one) is the whole canvas.
    /// </summary>
    public static void Resolve(Transform t, out Rect layout, out Vector2 pivot, out Vector2 a, out Vector2 b)
    {
        var go = t.GameObject;
        // One pass over the components for both (this runs for every level of every element's
        // parents, several times a frame): the first live one of each, as GetComponent finds it.
        Canvas? canvas = null;
        RectTransform? rt = null;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas found) canvas ??= found;
            else if (c is RectTransform r) rt ??= r;
        }
        if (canvas is not null || t.Parent is null)
        {
            var size = canvas?.Size ?? DefaultCanvasSize(go.World);
            layout = new Rect(0f, 0f, size.X, size.Y);
            pivot = layout.Center;
            a = Vector2.One;
            b = Vector2.Zero;
            return;
        }
        Resolve(t.Parent, out var parentLayout, out _, out var pa, out var pb);
        if (rt is null)
        {
            layout = parentLayout;
            pivot = layout.Center;
        }
        else
        {
            layout = rt.LayoutIn(parentLayout, out pivot);
        }
        var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        // own mapping: parent(pivot + s * (x - pivot))
        a = pa * s;
        b = pa * (pivot - s * pivot) + pb;
    }

    static Vector2 DefaultCanvasSize(World world)
    {
        var app = world.App;
        return app.ScreenHeight > 0 ? new Vector2(1920f * app.ScreenWidth / app.ScreenHeight, 1920f) : new Vector2(1080f, 1920f);
    }

    /// <summary>The canvas this object is drawn on: the nearest canvas on it or a parent.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The product of the alphas of every enabled canvas group on the object and its parents.</summary>
    public static float GroupAlpha(GameObject go)
    {
        var alpha = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled) alpha *= g.Alpha;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return alpha;
    }

    /// <summary>False when an enabled canvas group on the object or a parent is not interactable.</summary>
    public static bool GroupsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return true;
    }

    /// <summary>False when an enabled canvas group on the object or a parent lets touches through.</summary>
    public static bool GroupsBlockRaycasts(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.BlocksRaycasts) return false;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return true;
    }

    /// <summary>The element's rectangle on the canvas; an object without a rect transform fills its parent.</summary>
    public static Rect WorldRect(GameObject go)
    {
        Resolve(go.Transform, out var layout, out _, out var a, out var b);
        return Rect.FromMinMax(a * layout.Min + b, a * layout.Max + b);
    }
}
