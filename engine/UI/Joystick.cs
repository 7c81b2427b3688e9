namespace Engine;

/// <summary>
/// An on-screen stick: a finger that goes down on its base deflects it toward the finger, up to
/// the base's rim (half its width). <see cref="Direction"/> is the deflection, each axis in -1..1
/// and its length at most 1; it returns to zero when the finger lifts. The optional
/// <see cref="Handle"/> (the knob, a child anchored at the base's centre) follows the deflection.
/// </summary>
public sealed class Joystick : UISelectable
{
    public RectTransform? Handle { get; set; }

    /// <summary>How far the knob travels, as a fraction of the base's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Deflections shorter than this count as zero.</summary>
    public float DeadZone { get; set; }

    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    protected internal override void OnPointerDown(Vector2 canvasPoint) => Deflect(canvasPoint);

    protected internal override void OnPointerDrag(Vector2 canvasPoint) => Deflect(canvasPoint);

    protected internal override void OnPointerUp(Vector2 canvasPoint, bool canceled) => SetDirection(Vector2.Zero);

    void Deflect(Vector2 canvasPoint)
    {
        if (!IsInteractableInHierarchy) { SetDirection(Vector2.Zero); return; }
        var rect = UILayout.WorldRect(GameObject);
        var radius = rect.Width * 0.5f;
        if (radius <= 0f) { SetDirection(Vector2.Zero); return; }
        var v = (canvasPoint - rect.Center) / radius;
        var length = v.Length();
        if (length > 1f) v /= length;
        if (length < DeadZone) v = Vector2.Zero;
        SetDirection(v);
    }

    void SetDirection(Vector2 v)
    {
        Direction = v;
        if (Handle is null) return;
        // The knob sits in the base's own layout units, which the base's scale does not change.
        var radius = GetComponent<RectTransform>()?.Size.X * 0.5f ?? 0f;
        Handle.AnchoredPosition = v * radius * HandleRange;
    }
}
