namespace Engine;

/// <summary>
/// A finger the game itself moves: steering by keyboard or by the autopilot turns into the same
/// touches a player's finger makes, so game code reads touches only.
/// <para>Steering holds the finger at <see cref="Anchor"/> on its first frame (the gesture's
/// start) and then <see cref="Reach"/> away from it in the steering direction (screen right and
/// up, in fractions of the screen); a zero direction lifts the finger. A tap presses for one frame and lifts on the next.
/// Cancelled touches (<see cref="InputState.CancelTouches"/>) lift a steering finger for one frame.</para>
/// </summary>
public sealed class VirtualFinger(int fingerId = VirtualFinger.DefaultFingerId) : IInputSource
{
    /// <summary>Far from the mouse's finger 0 so both can be used.</summary>
    public const int DefaultFingerId = 7;

    readonly FingerTracker tracker = new();
    Vector2 direction;
    Vector2? tapAt;
    bool tapDown;
    bool steering;
    int cancels;

    public int FingerId => fingerId;

    /// <summary>Where a steering gesture starts, as a fraction of the screen (0..1, from the bottom-left).</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.3f);

    /// <summary>
    /// How far from the anchor the finger goes, as a fraction of the screen on each axis, so that
    /// the lean measured in screen fractions points exactly along the steering direction.
    /// </summary>
    public float Reach { get; set; } = 0.08f;

    /// <summary>Screen size in pixels; the world's screen when not set.</summary>
    public Func<Vector2>? ScreenSize { get; set; }

    public bool IsDown => tracker.IsDown(fingerId);

    /// <summary>Steer toward a screen direction (right = +x, up = +y); zero lifts the finger.</summary>
    public void Steer(Vector2 screenDirection)
    {
        direction = screenDirection.LengthSquared() > 1e-8f ? Vector2.Normalize(screenDirection) : Vector2.Zero;
    }

    public void Lift() => direction = Vector2.Zero;

    /// <summary>Press and release at a pixel position (a button, the start screen).</summary>
    public void Tap(Vector2 pixel)
    {
        tapAt = pixel;
        tapDown = false;
    }

    public bool TapPending => tapAt is not null;

    public void Sample(InputState state)
    {
        var size = ScreenSize?.Invoke() ?? new Vector2(World.Current.App.ScreenWidth, World.Current.App.ScreenHeight);
        var wasSteering = steering;
        var cancelled = state.CancelCount != cancels;
        cancels = state.CancelCount;
        if (cancelled && steering && tapAt is null)
        {
            // The gesture was cancelled: lift now, press again from the anchor next frame.
            tracker.Release(fingerId);
            steering = false;
        }
        else if (tapAt is { } tap)
        {
            if (steering) { tracker.Release(fingerId); steering = false; }
            else if (!tapDown) { tracker.Hold(fingerId, tap); tapDown = true; }
            else { tracker.Release(fingerId); tapAt = null; tapDown = false; }
        }
        else if (direction == Vector2.Zero)
        {
            if (steering) { tracker.Release(fingerId); steering = false; }
        }
        else
        {
            var anchor = Anchor * size;
            tracker.Hold(fingerId, steering ? anchor + direction * Reach * size : anchor);
            steering = true;
        }
        // A steering gesture (its press, its moves and its lift) never presses the interface.
        if (steering || wasSteering) state.MarkSteering(fingerId);
        tracker.Write(state);
    }
}

/// <summary>
/// Arrow keys and WASD as a finger: holding a direction drags a virtual finger that way, letting
/// go lifts it. Reads the keys the sources before it in the frame have set. The first key of a
/// gesture leans the finger at once; a change of keys while it is down turns the lean toward the
/// new direction at <see cref="TurnSpeed"/>, so a short tap of a side key nudges the racer a
/// little instead of snapping it through 45 degrees.
/// </summary>
public sealed class KeyboardFinger(int fingerId = VirtualFinger.DefaultFingerId + 1) : IInputSource
{
    Vector2 lean;

    public VirtualFinger Finger { get; } = new(fingerId);

    /// <summary>Which keys steer: W A S D and the arrows (the default), one set of them, or none (the finger stays lifted).</summary>
    public SteeringKeys Keys { get; set; } = SteeringKeys.Both;

    /// <summary>How fast the lean turns toward the pressed direction, in radians per second.</summary>
    public float TurnSpeed { get; set; } = 5f;

    /// <summary>Seconds since the last sample; the world's unscaled frame time when not set.</summary>
    public Func<float>? FrameTime { get; set; }

    /// <summary>The direction the finger leans (unit length), zero when lifted.</summary>
    public Vector2 Lean => lean;

    public void Sample(InputState state)
    {
        bool letters = Keys is SteeringKeys.Both or SteeringKeys.Letters, arrows = Keys is SteeringKeys.Both or SteeringKeys.Arrows;
        var x = (letters && state.GetKey(Key.D) || arrows && state.GetKey(Key.Right) ? 1 : 0) - (letters && state.GetKey(Key.A) || arrows && state.GetKey(Key.Left) ? 1 : 0);
        var y = (letters && state.GetKey(Key.W) || arrows && state.GetKey(Key.Up) ? 1 : 0) - (letters && state.GetKey(Key.S) || arrows && state.GetKey(Key.Down) ? 1 : 0);
        var target = new Vector2(x, y);
        if (target == Vector2.Zero) lean = Vector2.Zero;
        else if (lean == Vector2.Zero) lean = Vector2.Normalize(target);
        else if (Vector2.Normalize(target) is var want && want != lean)
            lean = TurnToward(lean, want, TurnSpeed * (FrameTime?.Invoke() ?? World.Current.Clock.UnscaledDeltaTime));
        Finger.Steer(lean);
        Finger.Sample(state);
    }

    /// <summary>Turns the unit vector <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    static Vector2 TurnToward(Vector2 from, Vector2 to, float maxRadians)
    {
        var angle = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
        if (MathF.Abs(angle) <= maxRadians) return to;
        var step = MathF.CopySign(maxRadians, angle);
        var (sin, cos) = MathF.SinCos(step);
        return new Vector2(from.X * cos - from.Y * sin, from.X * sin + from.Y * cos);
    }
}

/// <summary>The keys a <see cref="KeyboardFinger"/> steers with.</summary>
public enum SteeringKeys
{
    /// <summary>W A S D and the arrow keys.</summary>
    Both,

    /// <summary>W A S D only.</summary>
    Letters,

    /// <summary>The arrow keys only.</summary>
    Arrows,

    /// <summary>No key: the finger stays lifted.</summary>
    None,
}

/// <summary>Samples several sources into the same frame, in order (later ones see earlier keys).</summary>
public sealed class CompositeInput(params IInputSource[] sources) : IInputSource
{

    public void Sample(InputState state)
    {
        foreach (var s in sources) s.Sample(state);
    }
}
