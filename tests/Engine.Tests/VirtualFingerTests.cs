using Engine;

namespace Engine.Tests;

public class VirtualFingerTests
{
    static string Frame(InputState state, IInputSource source)
    {
        state.Source = source;
        state.BeginFrame();
        return string.Join(",", state.Touches.Select(t => $"{t.Phase}({t.Position.X},{t.Position.Y})"));
    }

    [Fact]
    public void Steering_starts_at_the_anchor_then_leans_and_lifts()
    {
        var f = new VirtualFinger { ScreenSize = () => new Vector2(1000, 2000), Anchor = new Vector2(0.5f, 0.25f), Reach = 0.1f };
        var s = new InputState();
        f.Steer(new Vector2(3, 0));
        Assert.Equal("Began(500,500)", Frame(s, f));
        Assert.Equal("Moved(600,500)", Frame(s, f));
        f.Steer(new Vector2(0, -1));
        Assert.Equal("Moved(500,300)", Frame(s, f));
        f.Steer(new Vector2(1, 1));
        Frame(s, f);
        var lean = (s.Touches[0].Position - new Vector2(500, 500)) / new Vector2(1000, 2000);
        Assert.True(MathF.Abs(lean.X - lean.Y) < 1e-4f, $"lean {lean} is not diagonal in screen fractions");
        f.Lift();
        Assert.StartsWith("Ended", Frame(s, f));
        Assert.Equal("", Frame(s, f));
    }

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
        var both = new CompositeInput(script, kb);
        var s = new InputState();
        Frame(s, both);
        var second = Frame(s, both);
        if (x == 0 && y == 0) { Assert.Equal("", second); return; }
        var t = s.Touches.Single();
        Assert.Equal(kb.Finger.FingerId, t.FingerId);
        var d = Vector2.Normalize(t.Position - new Vector2(50, 30));   // a square screen: pixels and fractions agree
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(x, y)), d) < 1e-4f, $"leaned {d}");
    }
}
