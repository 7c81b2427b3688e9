using Engine;

/// <summary>
/// An arrow at the edge of the picture pointing to the player's gate on the current board while
/// the gate is out of view (or hidden under the top HUD), in the player's colour; faint while the
/// gate is closed, bright and pulsing once it is open.
/// </summary>
public sealed class GateArrow : Behaviour
{
    /// <summary>For a duel\'s second player (its view, its gate) instead of the player.</summary>
    public bool secondPlayer;

    public const float Inset = 100f, ClosedAlpha = 0.75f;

    public Canvas? canvas;
    public UIImage? arrow;

    /// <summary>A dark copy under the arrow, turned with it, so it reads over white bubbles.</summary>
    public UIImage? shadow;
    RectTransform? rect;

    /// <summary>True while the arrow is up.</summary>
    public bool Showing => arrow is not null && arrow.GameObject.ActiveSelf;

    RectTransform? shadowRect;

    protected override void Awake()
    {
        rect = arrow?.GetComponent<RectTransform>();
        shadowRect = shadow?.GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        var camera = RaceView.ViewCamera(secondPlayer);
        var gate = RaceView.PlayerGate(secondPlayer, out _, out var player);
        if (arrow is null || rect is null || camera is null || canvas is null || gate is null || player is null)
        {
            arrow?.GameObject.SetActive(false);
            shadow?.GameObject.SetActive(false);
            return;
        }
        var size = canvas.Size;
        var front = RaceView.ToCanvas(camera, canvas, gate.Transform.Position + new Vector3(0f, 1.2f, 0f), out var pos);
        var top = size.Y - GateCounters.TopReserve;
        var inView = front && pos.X >= 0f && pos.X <= size.X && pos.Y >= 0f && pos.Y <= top;
        arrow.GameObject.SetActive(!inView);
        shadow?.GameObject.SetActive(!inView);
        if (inView) return;

        // From the middle of the free area towards the gate, stopped at its border, which stays
        // under the row of counts (they are held at the top of the free area).
        top -= GateCounters.FontSize * 1.4f;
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
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        rect.Transform.LocalRotation = turn;
        var open = gate.isUnlocked;
        var pulse = open ? 1f + 0.18f * MathF.Sin(Time.GameTime * 9f) : 1f;
        rect.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        if (shadow is not null && shadowRect is not null)
        {
            shadowRect.AnchoredPosition = rect.AnchoredPosition + new Vector2(0f, -6f);
            shadowRect.Transform.LocalRotation = turn;
            shadowRect.Transform.LocalScale = rect.Transform.LocalScale;
        }
        arrow.Color = player.BubbleColor.WithAlpha(open ? 1f : ClosedAlpha);
    }
}
