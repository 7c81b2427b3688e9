namespace Engine;

/// <summary>
/// Hands the frame's touches to the user interface. A touch that begins goes to the top-most
/// element under it (canvases by <see cref="Canvas.SortOrder"/>, then later siblings and children
/// over earlier ones): a button, toggle or joystick is pressed; an image marked as a raycast
/// target only swallows the touch. The pressed element then gets the finger's moves and its
/// release. Touch pixels (origin bottom-left) are turned into canvas units with the screen height.
/// Runs once a frame after routines, before tweens.
/// </summary>
public sealed class UIEventSystem : WorldModule
{
    readonly List<Canvas> canvases = [];
    readonly List<Canvas> sorted = [];
    readonly Dictionary<int, UISelectable> pressed = [];
    readonly HashSet<int> fingersOnUI = [];
    readonly List<Component> hits = [];
    readonly List<int> releasedFingers = [];

    public override int Order => FrameOrder.UIEvents;

    public static UIEventSystem Of(World world) => world.Module<UIEventSystem>();

    /// <summary>Enabled canvases in drawing order (ascending sort order, then enabling order), sorted afresh at each call.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            {
                sorted.Clear();
                sorted.AddRange(canvases);
                // Insertion sort keeps equal sort orders in enabling order.
                for (var i = 1; i < sorted.Count; i++)
                {
                    var c = sorted[i];
                    var j = i - 1;
                    while (j >= 0 && sorted[j].SortOrder > c.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
                    sorted[j + 1] = c;
                }
            }
            return sorted;
        }
    }

    /// <summary>True while the finger that began over a user-interface element is still down.</summary>
    public bool IsFingerOverUI(int fingerId) => fingersOnUI.Contains(fingerId);

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Remove(Canvas c)
    {
        canvases.Remove(c);
    }

    /// <summary>Lets go of an element that was disabled while pressed.</summary>
    internal void Release(UISelectable s)
    {
        releasedFingers.Clear();
        foreach (var (finger, target) in pressed)
            if (target == s) releasedFingers.Add(finger);
        foreach (var f in releasedFingers) pressed.Remove(f);
        s.IsPressed = false;
        Deliver(s, Pointer.Up, default, true);
    }

    /// <summary>The top-most element that catches a touch at this pixel, or null.</summary>
    public Component? HitTest(Vector2 pixel)
    {
        var list = Canvases;
        for (var ci = list.Count - 1; ci >= 0; ci--)
        {
            var canvas = list[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var point = canvas.ScreenToCanvas(pixel);
            hits.Clear();
            Collect(canvas.GameObject, hits);
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                var c = hits[i];
                if (UILayout.WorldRect(c.GameObject).Contains(point) && UILayout.GroupsBlockRaycasts(c.GameObject)) return c;
            }
        }
        return null;
    }

    static void Collect(GameObject go, List<Component> into)
    {
        if (!go.ActiveInHierarchy) return;
        // One hit per object: its button, toggle or stick if it has one, else an image that
        // catches touches (a button's own image must not swallow the button's clicks).
        var comps = go.Components;
        Component? hit = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UISelectable s && s.IsActiveAndEnabled) { hit = c; break; }
            if (hit is null && c is UIImage { RaycastTarget: true } img && img.IsActiveAndEnabled) hit = c;
        }
        if (hit is not null) into.Add(hit);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    protected internal override void Step()
    {
        var touches = World.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (pressed.TryGetValue(touch.FingerId, out var held))
                    {
                        if (!Usable(held)) { Drop(touch.FingerId, held, touch.Position, true); break; }
                        Deliver(held, Pointer.Drag, ToCanvas(held, touch.Position), false);
                    }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    fingersOnUI.Remove(touch.FingerId);
                    if (pressed.TryGetValue(touch.FingerId, out var up))
                        Drop(touch.FingerId, up, touch.Position, touch.Phase == TouchPhase.Canceled || !Usable(up));
                    break;
            }
        }
    }

    void Begin(Touch touch)
    {
        if (World.Input.IsSteering(touch.FingerId)) return;
        var hit = HitTest(touch.Position);
        if (hit is null) return;
        fingersOnUI.Add(touch.FingerId);
        if (hit is not UISelectable s || !s.IsInteractableInHierarchy) return;
        pressed[touch.FingerId] = s;
        s.IsPressed = true;
        Deliver(s, Pointer.Down, ToCanvas(s, touch.Position), false);
    }

    void Drop(int finger, UISelectable s, Vector2 pixel, bool canceled)
    {
        pressed.Remove(finger);
        s.IsPressed = false;
        if (s.IsDestroyed) return;
        Deliver(s, Pointer.Up, ToCanvas(s, pixel), canceled);
    }

    enum Pointer { Down, Drag, Up }

    /// <summary>Calls the element without a closure per touch; a failing handler is logged like any callback.</summary>
    void Deliver(UISelectable s, Pointer kind, Vector2 point, bool canceled)
    {
        try
        {
            switch (kind)
            {
                case Pointer.Down: s.OnPointerDown(point); break;
                case Pointer.Drag: s.OnPointerDrag(point); break;
                default: s.OnPointerUp(point, canceled); break;
            }
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Error($"{s}: {e}");
        }
    }

    static bool Usable(UISelectable s) => !s.IsDestroyed && s.IsInteractableInHierarchy;

    static Vector2 ToCanvas(UISelectable s, Vector2 pixel)
    {
        var canvas = UILayout.CanvasOf(s.GameObject);
        return canvas is null ? pixel : canvas.ScreenToCanvas(pixel);
    }
}
