using Engine;

/// <summary>
/// An arrow at the edge of the picture pointing to the player's gate on the current board while
/// the gate is out of view (or hidden under the top HUD), in the player's colour; faint while the
/// gate is closed, bright and pulsing once it is open.
/// </summary>
public sealed class GateArrow : Behaviour
{
    public const float Inset = 90f, ClosedAlpha = 0.6f;

    public Canvas? canvas;
    public UIImage? arrow;
    RectTransform? rect;

    /// <summary>True while the arrow is up.</summary>
    public bool Showing => arrow is not null && arrow.GameObject.ActiveSelf;

    protected override void Awake() => rect = arrow?.GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        var gate = RaceView.PlayerGate(out _, out var player);
        if (arrow is null || rect is null || camera is null || canvas is null || gate is null || player is null)
        {
            arrow?.GameObject.SetActive(false);
            return;
        }
        var size = canvas.Size;
        var front = RaceView.ToCanvas(camera, canvas, gate.Transform.Position + new Vector3(0f, 1.2f, 0f), out var pos);
        var top = size.Y - GateCounters.TopReserve;
        var inView = front && pos.X >= 0f && pos.X <= size.X && pos.Y >= 0f && pos.Y <= top;
        arrow.GameObject.SetActive(!inView);
        if (inView) return;

        // From the middle of the free area towards the gate, stopped at its border.
        var centre = new Vector2(size.X * 0.5f, top * 0.5f);
        var d = pos - centre;
        if (!front) d = -d;
        if (d.LengthSquared() < 1e-4f) d = new Vector2(0f, 1f);
        var halfW = size.X * 0.5f - Inset;
        var halfH = top * 0.5f - Inset;
        var k = MathF.Min(halfW / MathF.Max(1e-4f, MathF.Abs(d.X)), halfH / MathF.Max(1e-4f, MathF.Abs(d.Y)));
        rect.AnchoredPosition = centre + d * k;
        // The sprite points up; turn it towards the gate.
        var angle = MathF.Atan2(-d.X, d.Y);
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var open = gate.isUnlocked;
        var pulse = open ? 1f + 0.18f * MathF.Sin(Time.GameTime * 9f) : 1f;
        rect.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        arrow.Color = player.BubbleColor.WithAlpha(open ? 1f : ClosedAlpha);
    }
}
