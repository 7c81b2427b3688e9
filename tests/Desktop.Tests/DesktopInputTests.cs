using Desktop.Hosting;
using Engine;
using Kelvra;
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

    /// <summary>
    /// Reading clears the flag, so one press is reported once. Left set, it would look like a new
    /// click in the next frame.
    /// </summary>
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
    public bool SecondGamepadAvailable { get; set; }
    public Dictionary<GamepadAxis, float> SecondAxes { get; } = [];
    public HashSet<GamepadButton> SecondButtons { get; } = [];
    public float SecondGamepadAxis(GamepadAxis axis) => SecondAxes.GetValueOrDefault(axis);
    public bool SecondGamepadButtonDown(GamepadButton button) => SecondButtons.Contains(button);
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
            // Window and picture are both 540 by 960, so there are no bars and no scaling. Only Y
            // turns over: a mouse Y of 160 from the top becomes 960 - 160 = 800.
            Input = new DesktopInput(() => Letterbox.Fit(540, 960, 540, 960), Dev);
            World.Input.Source = Input;
        }

        /// <summary>One frame; its touches as "Phase(x,y)".</summary>
        public string Frame()
        {
            // A touch is still listed in the frame it ends, so a finished click gives an "Ended"
            // entry first and an empty string one frame later.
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
        // MouseDown was never true here, so the end has to follow from the press alone.
        Assert.Equal("0:Ended(100,800)", r.Frame());
        Assert.Equal("", r.Frame());
        // A click that lasts into a frame is the ordinary hold.
        r.Dev.MousePress = true;
        // With the button also held, the second frame reports Stationary instead of Ended, because
        // the mouse has not moved.
        r.Dev.MouseDown = true;
        Assert.Equal("0:Began(100,800)", r.Frame());
        Assert.Equal("0:Stationary(100,800)", r.Frame());
        r.Dev.MouseDown = false;
        Assert.Equal("0:Ended(100,800)", r.Frame());
        // A quick click on a bar outside the picture is nobody's touch.
        var wide = new DesktopInput(() => Letterbox.Fit(1920, 1080, 540, 960), r.Dev);
        r.World.Input.Source = wide;
        // The picture is scaled by 1080 / 960 = 1.125 to about 607 pixels wide, which leaves bars
        // of about 656 on each side. X = 20 falls in the left one.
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
        // The key is queued but not in Held, so the queue is the only trace of the tap.
        r.Dev.Pressed.Enqueue(raylib);
        r.Frame();
        Assert.True(r.World.Input.GetKeyDown(key));
        r.Frame();
        Assert.True(r.World.Input.GetKeyUp(key));
        r.Frame();
        Assert.False(r.World.Input.GetKey(key));
        // Held across frames, the key stays down until it is let go.
        r.Dev.Pressed.Enqueue(raylib);
        // Queued and held together: the first frame gives the key-down, the second only the held
        // state.
        r.Dev.Held.Add(raylib);
        r.Frame();
        r.Frame();
        Assert.True(r.World.Input.GetKey(key) && !r.World.Input.GetKeyDown(key));
        r.Dev.Held.Clear();
        r.Frame();
        Assert.True(r.World.Input.GetKeyUp(key));
    }
}

public class GamepadTests
{
    static World NewWorld(out ScriptedDevices dev, out DesktopInput input)
    {
        var world = new World(1);
        world.App.ScreenWidth = 540;
        world.App.ScreenHeight = 960;
        dev = new ScriptedDevices { GamepadAvailable = true };
        input = new DesktopInput(() => Letterbox.Fit(540, 960, 540, 960), dev);
        world.Input.Source = input;
        return world;
    }

    [Theory]
    [InlineData(0.2f, 0.1f, false, 0f, 0f)]      // inside the dead zone: no finger
    [InlineData(1f, 0f, true, 1f, 0f)]           // right
    [InlineData(0f, -1f, true, 0f, 1f)]          // stick up (raylib's Y grows downward) leans the finger up
    [InlineData(0.5f, 0.5f, true, 0.7071f, -0.7071f)]
    public void The_left_stick_leans_its_own_finger_past_the_dead_zone(float x, float y, bool leans, float dx, float dy)
    {
        var world = NewWorld(out var dev, out var input);
        dev.Axes[GamepadAxis.LeftX] = x;
        dev.Axes[GamepadAxis.LeftY] = y;
        // The lean is read after two frames, so the finger need not show it in the frame it
        // begins.
        world.Step(1 / 60.0);
        world.Step(1 / 60.0);
        var stick = world.Input.Touches.Where(t => t.FingerId == DesktopInput.GamepadFingerId).ToList();
        Assert.Equal(leans, stick.Count == 1);
        // Inside the dead zone the list is empty, so there is no position to measure.
        if (!leans) return;
        // Anchor is a fraction of the screen. Dividing by the screen size measures the lean per
        // axis: a diagonal push gives equal parts (0.7071 each), where raw pixels would give about
        // 0.49 and 0.87.
        var lean = (stick[0].Position - input.Stick.Anchor * new Vector2(540, 960)) / new Vector2(540, 960);
        Assert.Equal(dx, Vector2.Normalize(lean).X, 3);
        Assert.Equal(dy, Vector2.Normalize(lean).Y, 3);
        // Back to the centre lifts the finger.
        dev.Axes.Clear();
        world.Step(1 / 60.0);
        Assert.Equal(TouchPhase.Ended, world.Input.Touches.Single(t => t.FingerId == DesktopInput.GamepadFingerId).Phase);
    }

    // Players, pads plugged in -> the finger each pad's stick leans (0: none).
    [Theory]
    [InlineData(1, 1, DesktopInput.GamepadFingerId, 0)]                          // alone: the pad is the player's
    [InlineData(1, 2, DesktopInput.GamepadFingerId, 0)]                          // alone, a second pad does nothing
    [InlineData(2, 1, DesktopInput.SecondGamepadFingerId, 0)]                    // a duel with one pad: the second player's
    [InlineData(2, 2, DesktopInput.GamepadFingerId, DesktopInput.SecondGamepadFingerId)]   // two pads: one each
    public void In_a_duel_each_pad_is_a_person(int players, int pads, int firstPadFinger, int secondPadFinger)
    {
        var world = NewWorld(out var dev, out _);
        Duel.Players = players;
        dev.SecondGamepadAvailable = pads == 2;
        dev.Axes[GamepadAxis.LeftX] = 1f;
        dev.SecondAxes[GamepadAxis.LeftY] = -1f;
        world.Step(1 / 60.0);
        world.Step(1 / 60.0);
        var fingers = world.Input.Touches.Select(t => t.FingerId).Order().ToArray();
        Assert.Equal(new[] { firstPadFinger, secondPadFinger }.Where(f => f != 0).Order(), fingers);
        Assert.All(fingers, f => Assert.Equal(players == 2 && f != DesktopInput.GamepadFingerId, Duel.IsSecondPlayerFinger(f)));

        // Either pad's Start pauses.
        dev.SecondButtons.Add(GamepadButton.MiddleRight);
        world.Step(1 / 60.0);
        Assert.Equal(players == 2 && pads == 2, world.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Buttons_are_the_start_and_collect_key_pause_and_the_camera_keys_in_turn()
    {
        var world = NewWorld(out var dev, out _);
        var keys = world.Input;
        // Replaces the held buttons, so each call also releases those of the call before.
        void Frame(params GamepadButton[] held)
        {
            dev.Buttons.Clear();
            foreach (var b in held) dev.Buttons.Add(b);
            world.Step(1 / 60.0);
        }
        Frame(GamepadButton.RightFaceDown);
        Assert.True(keys.GetKeyDown(Key.Space));
        Frame(GamepadButton.MiddleRight);
        Assert.True(keys.GetKeyDown(Key.Escape) && keys.GetKeyUp(Key.Space));
        // Cameras: next, next, previous, and the D-pad does the same as the shoulders.
        var seen = new List<Key>();
        foreach (var b in new[] { GamepadButton.RightTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger1, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceRight })
        {
            Frame(b);
            // Single throws unless exactly one camera key went down in this frame.
            seen.Add(new[] { Key.Digit1, Key.Digit2, Key.Digit3 }.Single(keys.GetKeyDown));
            // An empty frame releases the button, so the same button can count as a new press next
            // time.
            Frame();
        }
        // Starting from camera 1: next gives 2, next 3, previous 2, next 3, and next wraps round
        // to 1.
        Assert.Equal([Key.Digit2, Key.Digit3, Key.Digit2, Key.Digit3, Key.Digit1], seen);
        // No gamepad: nothing of it reaches the game.
        dev.GamepadAvailable = false;
        Frame(GamepadButton.RightFaceDown);
        Assert.False(keys.GetKey(Key.Space));
    }

    [Fact]
    public void A_scripted_gamepad_plays_level_1_to_its_end_screen_and_collects()
    {
        var dev = new ScriptedDevices { GamepadAvailable = true };
        var pad = new DesktopInput(() => Letterbox.Fit(540, 960, 540, 960), dev);
        // The host's devices stand in for the test's scripted keys (sampled after them, they set every key); the game's keyboard presser turns A's Space into the tap.
        using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, inputFilter: game => new CompositeInput(game, pad), keyboard: new KeyboardFinger());
        var levels = 0;
        // Null until the race ends; a win and a defeat both count as an ending.
        bool? won = null;
        g.Boot();
        GameManager.OnLevelCreated += () => levels++;
        GameManager.OnGameEnd += s => won = s;
        Assert.True(g.RunUntil(() => levels >= 1 && UiScene.Last is not null, 600));
        var ui = UiScene.Last!;
        g.Frames(90);

        // A taps to play.
        dev.Buttons.Add(GamepadButton.RightFaceDown);
        g.Frames(2);
        dev.Buttons.Clear();
        // The manager hides the start screen on the game start event, so its hidden container
        // shows that the race began, countdown included.
        Assert.True(g.RunUntil(() => !ui.Manager.startScreen!.ParentObject.ActiveInHierarchy, 60 * 6), "A did not start the race");

        // The stick steers where a decent player would push it (the autopilot's choice, as stick axes).
        var brain = new RaceAutopilot();
        brain.Reset(3);
        // The condition also steers: each check sets the stick for the frames that follow, until a
        // result arrives.
        var steered = g.RunUntil(() =>
        {
            if (won is not null) return true;
            if (FizzoPlayer.Instance is { } player && BubblesManager.Instance is { } manager)
            {
                var d = brain.Decide(player, manager, (float)World.Current.Clock.GameTime);
                dev.Axes[GamepadAxis.LeftX] = d.X;
                // Negated because the stick's Y grows downward while the game's grows upward.
                dev.Axes[GamepadAxis.LeftY] = -d.Y;
            }
            return false;
        }, 60 * 150);
        Assert.True(steered && won is not null, "the gamepad's race did not end");
        dev.Axes.Clear();
        g.Frames(120);
        Assert.True(ui.Manager.endScreen!.ParentObject.ActiveInHierarchy, "no end screen");

        // A collects the reward: the next level (or the same one after a defeat) is built.
        var coins = SaveManager.saveContainer.progression.coins;
        dev.Buttons.Add(GamepadButton.RightFaceDown);
        g.Frames(2);
        dev.Buttons.Clear();
        Assert.True(g.RunUntil(() => levels >= 2, 60 * 20), "A did not collect the end screen");
        // Coins must grow whatever the result was, so a defeat has to pay something too.
        Assert.True(SaveManager.saveContainer.progression.coins > coins);
    }
}
