using Engine;
using Kelvra;

/// <summary>Finds what a press on the level loop's screens should hit (the tap area, the collect button).</summary>
public static class ScreenButtons
{
    /// <summary>The end screen or the start screen, whichever is shown (the end screen first).</summary>
    public static ScreenUI? ShownLoopScreen(UIManager ui) =>
        ui.endScreen is { } end && end.ParentObject.ActiveInHierarchy ? end
        : ui.startScreen is { } start && start.ParentObject.ActiveInHierarchy ? start : null;

    /// <summary>The centre, in pixels, of the screen's biggest live button; <paramref name="scratch"/> avoids a list per call.</summary>
    public static Vector2? PressablePoint(ScreenUI screen, List<UIButton> scratch)
    {
        scratch.Clear();
        screen.ParentObject.GetComponentsInChildren(false, scratch);
        UIButton? best = null;
        var bestArea = 0f;
        foreach (var b in scratch)
        {
            if (!b.IsInteractableInHierarchy) continue;
            var r = UILayout.WorldRect(b.GameObject);
            var area = r.Size.X * r.Size.Y;
            if (area > bestArea) { bestArea = area; best = b; }
        }
        if (best is null || UILayout.CanvasOf(best.GameObject) is not { } canvas) return null;
        return canvas.CanvasToScreen(UILayout.WorldRect(best.GameObject).Center);
    }
}

/// <summary>
/// Space or Enter presses the start screen's tap area or the end screen's button, through a
/// virtual finger, so the whole loop can be played from the keyboard.
/// </summary>
public sealed class KeyboardPresser : Behaviour
{
    readonly List<UIButton> buttons = [];

    public VirtualFinger? Finger { get; set; }

    protected override void Update()
    {
        if (Finger is null || Finger.TapPending || !(Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))) return;
        if (UIManager.Instance is not { } ui || ScreenButtons.ShownLoopScreen(ui) is not { } screen) return;
        if (ScreenButtons.PressablePoint(screen, buttons) is { } pixel) Finger.Tap(pixel);
    }
}
