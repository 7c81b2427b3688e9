/*
 * Exercises the simulated fingers that turn steering, taps and keys into touches. Each test
 * connects a finger to an InputState and steps it with BeginFrame, then reads the resulting
 * touches or the keyboard finger's lean. Every step advances the gesture by one frame, so the
 * order and number of steps are part of what is tested.
 */
namespace Engine.Tests;

public class VirtualFingerTests
{
    /// <summary>
    /// Advances one frame and lists the touches as phase and pixel position, or gives an empty
    /// string when there are none. Calling it again moves the gesture on, so it is not a plain
    /// read.
    /// </summary>
    static string Frame(InputState state, IInputSource source)
    {
        state.Source = source;
        state.BeginFrame();
        return string.Join(",", state.Touches.Select(t => $"{t.Phase}({t.Position.X},{t.Position.Y})"));
    }

    [Fact]
    public void Steering_starts_at_the_anchor_then_leans_and_lifts()
    {
        // The anchor falls on pixel (500, 500). Reach is a fraction of each screen side, so a full
        // lean is 100 pixels across but 200 up or down.
        var f = new VirtualFinger { ScreenSize = () => new Vector2(1000, 2000), Anchor = new Vector2(0.5f, 0.25f), Reach = 0.1f };
        var s = new InputState();
        // The length of 3 is cut to a full lean, so the finger goes to x = 600, not 800. The first
        // frame still reports the bare anchor.
        f.Steer(new Vector2(3, 0));
        Assert.Equal("Began(500,500)", Frame(s, f));
        Assert.Equal("Moved(600,500)", Frame(s, f));
        f.Steer(new Vector2(0, -1));
        Assert.Equal("Moved(500,300)", Frame(s, f));
        f.Steer(new Vector2(1, 1));
        Frame(s, f);
        // On this tall screen a diagonal lean covers twice as many pixels vertically, so the
        // offset is divided by the screen size before its axes are compared.
        var lean = (s.Touches[0].Position - new Vector2(500, 500)) / new Vector2(1000, 2000);
        Assert.True(MathF.Abs(lean.X - lean.Y) < 1e-4f, $"lean {lean} is not diagonal in screen fractions");
        f.Lift();
        Assert.StartsWith("Ended", Frame(s, f));
        Assert.Equal("", Frame(s, f));
    }

    /// <summary>
    /// One finger cannot do both at once: the steering touch ends first, the tap begins and ends on
    /// the next two frames, and steering returns because it was never lifted.
    /// </summary>
    [Fact]
    public void A_tap_interrupts_steering_then_presses_for_one_frame()
    {
        var f = new VirtualFinger { ScreenSize = () => new Vector2(100, 100) };
        var s = new InputState();
        f.Steer(Vector2.UnitY);
        Frame(s, f);
        f.Tap(new Vector2(10, 90));
        Assert.StartsWith("Ended", Frame(s, f));
        Assert.Equal("Began(10,90)", Frame(s, f));
        Assert.Equal("Ended(10,90)", Frame(s, f));
        Assert.False(f.TapPending);
        Assert.StartsWith("Began", Frame(s, f));   // steering resumes
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0, 1)]
    [InlineData(new[] { Key.Left }, -1, 0)]
    [InlineData(new[] { Key.D, Key.S }, 1, -1)]
    [InlineData(new[] { Key.A, Key.D }, 0, 0)]
    public void Keys_lean_the_keyboard_finger(Key[] keys, int x, int y)
    {
        var script = new ScriptedInput();
        foreach (var k in keys) script.KeyDown(k);
        var kb = new KeyboardFinger();
        kb.Finger.ScreenSize = () => new Vector2(100, 100);
        // The keyboard finger is not given the script directly; the composite brings the scripted
        // keys and the finger's touch into one source.
        var both = new CompositeInput(script, kb);
        var s = new InputState();
        // The first frame only puts the finger down at its anchor; the lean can be measured from
        // the second.
        Frame(s, both);
        var second = Frame(s, both);
        // Opposite keys cancel out, and a zero lean must produce no touch at all.
        if (x == 0 && y == 0) { Assert.Equal("", second); return; }
        var t = s.Touches.Single();
        Assert.Equal(kb.Finger.FingerId, t.FingerId);
        // Pixel (50, 30) is where the finger rests. Normalising removes the reach, leaving only
        // the direction to compare.
        var d = Vector2.Normalize(t.Position - new Vector2(50, 30));   // a square screen: pixels and fractions agree
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(x, y)), d) < 1e-4f, $"leaned {d}");
    }
}

public class KeyboardSteeringTests
{
    /// <summary>
    /// Measured anticlockwise from the right: right is 0, up is 90 and the W and D diagonal is 45.
    /// </summary>
    static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    [Fact]
    public void A_second_key_turns_the_lean_gradually_and_letting_go_lifts_at_once()
    {
        var script = new ScriptedInput();
        // A fixed frame time makes each turn exactly 5/60 rad, independent of the real clock.
        var kb = new KeyboardFinger { FrameTime = () => 1f / 60f, TurnSpeed = 5f };
        kb.Finger.ScreenSize = () => new Vector2(100, 100);
        var s = new InputState { Source = new CompositeInput(script, kb) };
        script.KeyDown(Key.W);
        s.BeginFrame();
        Assert.Equal(90f, Degrees(kb.Lean), 0.01f);   // the first key leans at once
        script.KeyDown(Key.D);
        s.BeginFrame();
        // One frame turns 5/60 rad (about 4.8 degrees) toward the diagonal, not all 45.
        Assert.Equal(90f - 5f / 60f * 180f / MathF.PI, Degrees(kb.Lean), 0.01f);
        // The 45 degrees take about 9.4 frames at this speed, so 13 in total are enough to arrive
        // and to show any overshoot.
        for (var i = 0; i < 12; i++) s.BeginFrame();
        Assert.Equal(45f, Degrees(kb.Lean), 0.01f);   // reached, and it stops there
        script.KeyUp(Key.W);
        s.BeginFrame();
        Assert.True(Degrees(kb.Lean) is > 0f and < 45f, $"turning toward the right, at {Degrees(kb.Lean)}");
        script.KeyUp(Key.D);
        s.BeginFrame();
        Assert.Equal(Vector2.Zero, kb.Lean);
        Assert.StartsWith("Ended", string.Join(",", s.Touches.Select(t => t.Phase)));
        // Straight back: the lean turns the shorter way round, never through zero.
        script.KeyDown(Key.Right);
        s.BeginFrame();
        script.KeyUp(Key.Right);
        script.KeyDown(Key.Left);
        s.BeginFrame();
        Assert.Equal(1f, kb.Lean.Length(), 1e-4f);
        // Left is exactly opposite, so both ways round are equally long; the absolute value
        // accepts either.
        Assert.Equal(0f + 5f / 60f * 180f / MathF.PI, MathF.Abs(Degrees(kb.Lean)), 0.01f);
    }
}
