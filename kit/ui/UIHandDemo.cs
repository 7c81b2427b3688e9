using Engine;

namespace Kelvra;

/// <summary>
/// The stick demonstration: while enabled, moves the hand (and the stick's knob) round a loop
/// on the game clock, as a finger steering the stick would.
/// </summary>
public class UIHandDemo : Behaviour
{
    /// <summary>The hand picture; it sits over the knob.</summary>
    public RectTransform? hand;

    /// <summary>The knob that follows the hand.</summary>
    public RectTransform? knob;

    /// <summary>How far the hand travels from the base's centre, in interface units.</summary>
    public float radius = 90f;

    /// <summary>Seconds per loop.</summary>
    public float period = 2.4f;

    /// <summary>Where the hand's fingertip sits relative to the knob.</summary>
    public Vector2 handOffset = new(40f, -70f);

    protected override void Update()
    {
        var t = Time.GameTime / MathF.Max(0.1f, period) * MathF.Tau;
        // A figure of eight: left-right swerves with a little forward and back.
        var offset = new Vector2(MathF.Sin(t), 0.5f * MathF.Sin(2f * t)) * radius;
        if (knob is not null) knob.AnchoredPosition = offset;
        if (hand is not null) hand.AnchoredPosition = offset + handOffset;
    }

    protected override void OnDisable()
    {
        if (knob is not null) knob.AnchoredPosition = Vector2.Zero;
    }
}
