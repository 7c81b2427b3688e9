using Desktop.Hosting;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The window's devices as a test sets them, frame by frame.</summary>
sealed class ScriptedDevices : IDeviceReader
{
    public Vector2 MousePosition { get; set; }
    public bool MouseDown { get; set; }
    public bool MousePress { get; set; }
    public HashSet<KeyboardKey> Held { get; } = [];
    public Queue<KeyboardKey> Pressed { get; } = new();
    public bool GamepadAvailable { get; set; }
    public Dictionary<GamepadAxis, float> Axes { get; } = [];
    public HashSet<GamepadButton> Buttons { get; } = [];

    public bool TakeMousePress()
    {
        var p = MousePress;
        MousePress = false;
        return p;
    }

    public bool KeyDown(KeyboardKey key) => Held.Contains(key);
    public KeyboardKey NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;
    public float GamepadAxis(GamepadAxis axis) => Axes.GetValueOrDefault(axis);
    public bool GamepadButtonDown(GamepadButton button) => Buttons.Contains(button);
}

public class DesktopInputTests
{
    sealed class Rig
    {
        public readonly ScriptedDevices Dev = new();
        public readonly World World = new(1);
        internal readonly DesktopInput Input;

        public Rig()
        {
            World.App.ScreenWidth = 540;
            World.App.ScreenHeight = 960;
            Input = new DesktopInput(() => Letterbox.Fit(540, 960, 540, 960), Dev);
            World.Input.Source = Input;
        }

        /// <summary>One frame; its touches as "Phase(x,y)".</summary>
        public string Frame()
        {
            World.Step(1.0 / 60.0);
            return string.Join(",", World.Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}({t.Position.X},{t.Position.Y})"));
        }
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_a_touch_that_begins_then_ends()
    {
        var r = new Rig();
        r.Dev.MousePosition = new Vector2(100, 160);   // game pixels (100, 800)
        r.Dev.MousePress = true;                       // down and up again before the frame
        Assert.Equal("0:Began(100,800)", r.Frame());
        Assert.Equal("0:Ended(100,800)", r.Frame());
        Assert.Equal("", r.Frame());
        // A click that lasts into a frame is the ordinary hold.
        r.Dev.MousePress = true;
        r.Dev.MouseDown = true;
        Assert.Equal("0:Began(100,800)", r.Frame());
        Assert.Equal("0:Stationary(100,800)", r.Frame());
        r.Dev.MouseDown = false;
        Assert.Equal("0:Ended(100,800)", r.Frame());
        // A quick click on a bar outside the picture is nobody's touch.
        var wide = new DesktopInput(() => Letterbox.Fit(1920, 1080, 540, 960), r.Dev);
        r.World.Input.Source = wide;
        r.Dev.MousePosition = new Vector2(20, 500);
        r.Dev.MousePress = true;
        Assert.Equal("", r.Frame());
        Assert.Equal("", r.Frame());
    }

    [Theory]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.One, Key.Digit1)]
    [InlineData(KeyboardKey.Three, Key.Digit3)]
    public void A_key_pressed_and_released_between_two_frames_is_down_for_one_frame(KeyboardKey raylib, Key key)
    {
        var r = new Rig();
        r.Frame();
        r.Dev.Pressed.Enqueue(raylib);
        r.Frame();
        Assert.True(r.World.Input.GetKeyDown(key));
        r.Frame();
        Assert.True(r.World.Input.GetKeyUp(key));
        r.Frame();
        Assert.False(r.World.Input.GetKey(key));
        // Held across frames, the key stays down until it is let go.
        r.Dev.Pressed.Enqueue(raylib);
        r.Dev.Held.Add(raylib);
        r.Frame();
        r.Frame();
        Assert.True(r.World.Input.GetKey(key) && !r.World.Input.GetKeyDown(key));
        r.Dev.Held.Clear();
        r.Frame();
        Assert.True(r.World.Input.GetKeyUp(key));
    }
}
