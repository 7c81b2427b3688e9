using Engine;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>What the window's mouse, keyboard and first gamepad report at the start of a frame.</summary>
interface IDeviceReader
{
    Vector2 MousePosition { get; }

    bool MouseDown { get; }

    /// <summary>True when a left-button press arrived since the last call, even one already released.</summary>
    bool TakeMousePress();

    bool KeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame (even one already released), <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    bool GamepadAvailable { get; }

    /// <summary>-1..1; the sticks' Y grows downward.</summary>
    float GamepadAxis(GamepadAxis axis);

    bool GamepadButtonDown(GamepadButton button);

    /// <summary>A second gamepad (a couch duel's second player's when both are there).</summary>
    bool SecondGamepadAvailable => false;

    float SecondGamepadAxis(GamepadAxis axis) => 0f;

    bool SecondGamepadButtonDown(GamepadButton button) => false;
}

/// <summary>raylib's devices.</summary>
sealed class RaylibDevices : IDeviceReader
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool TakeMousePress() => MouseClickHook.TakePress() | Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public bool GamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public bool SecondGamepadAvailable => Raylib.IsGamepadAvailable(1);
    public float SecondGamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(1, axis);
    public bool SecondGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(1, button);
}

/// <summary>
/// The mouse as finger 0 (a press that starts on the picture begins a touch, dragging moves
/// it, letting go ends it; drags past the picture's edge stay on the edge), the keyboard's keys
/// and the first gamepad, sampled once a frame. A click or key press that starts and ends
/// between two frames still counts: the touch begins (the key goes down) in this frame and ends
/// in the next, exactly as a short hold would.
/// <para>Gamepad: the left stick steers a finger of its own (past a dead zone), A is Space (the
/// start screen's tap, the end screen's button), Start is Esc (pause), the D-pad's left and
/// right or the shoulder buttons step through the cameras (keys 1-3).</para>
/// <para>In a couch duel each pad is a person: with one pad the second player steers on it (the
/// player keeps the keyboard and mouse), with two the first pad is the player's and the second
/// the second player's; either pad's A and Start work.</para>
/// </summary>
sealed class DesktopInput(Func<Letterbox> box, IDeviceReader? devices = null) : IInputSource
{
    /// <summary>Stick deflection (0..1) below which the stick counts as centred.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The gamepad stick's finger, apart from the mouse's 0 and the keyboard's.</summary>
    public const int GamepadFingerId = VirtualFinger.DefaultFingerId + 2;

    /// <summary>The second player's gamepad finger in a duel, one of the second player's own.</summary>
    public const int SecondGamepadFingerId = Kelvra.Duel.FirstFingerId + 1;

    static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    static readonly Key[] CameraKeys = [Key.Digit1, Key.Digit2, Key.Digit3];
    readonly IDeviceReader dev = devices ?? new RaylibDevices();
    readonly FingerTracker fingers = new();
    readonly VirtualFinger stick = new(GamepadFingerId);
    readonly VirtualFinger secondStick = new(SecondGamepadFingerId);
    readonly bool[] pressedNow = new bool[400];
    readonly bool[] tapped = new bool[Keys.Length];
    bool mouseTapped;
    int camera;
    bool padPrevious, padNext;

    /// <summary>Every engine key has a keyboard key (checked by a test).</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => Keys;

    /// <summary>The gamepad stick's finger.</summary>
    internal VirtualFinger Stick => stick;

    public void Sample(InputState state)
    {
        SampleMouse();
        fingers.Write(state);
        SampleKeys(state);
        var duel = Kelvra.Duel.IsOn;
        bool first = dev.GamepadAvailable, second = dev.SecondGamepadAvailable;
        // Alone: the first pad is the player's. In a duel: one pad is the second player's, two are one each.
        var firstTarget = duel && !second ? secondStick : stick;
        bool stickUsed = false, secondUsed = false;
        if (first)
        {
            SampleGamepad(state, firstTarget, pad: 0, cameras: true);
            if (firstTarget == stick) stickUsed = true;
            else secondUsed = true;
        }
        if (duel && second)
        {
            SampleGamepad(state, secondStick, pad: 1, cameras: false);
            secondUsed = true;
        }
        if (!stickUsed) stick.Lift();
        if (!secondUsed) secondStick.Lift();
        stick.Sample(state);
        secondStick.Sample(state);
    }

    void SampleMouse()
    {
        var down = dev.MouseDown;
        var pressed = dev.TakeMousePress();
        if (mouseTapped)
        {
            // Last frame's quick click ends now.
            mouseTapped = false;
            fingers.Release(0);
            return;
        }
        if (down || (pressed && !fingers.IsDown(0)))
        {
            var p = box().ToGame(dev.MousePosition, clamp: fingers.IsDown(0));
            if (p is { } pos)
            {
                fingers.Hold(0, pos);
                mouseTapped = !down;
            }
        }
        else if (fingers.IsDown(0)) fingers.Release(0);
    }

    void SampleKeys(InputState state)
    {
        Array.Clear(pressedNow);
        for (var k = dev.NextKeyPressed(); k != KeyboardKey.Null; k = dev.NextKeyPressed())
            if ((uint)k < pressedNow.Length) pressedNow[(int)k] = true;
        for (var i = 0; i < Keys.Length; i++)
        {
            var (key, rk) = Keys[i];
            var down = dev.KeyDown(rk);
            // A key pressed and let go between two frames is down for this frame only.
            var quick = !down && pressedNow[(int)rk] && !tapped[i];
            tapped[i] = quick;
            state.SetKey(key, down || quick);
        }
    }

    float Axis(int pad, GamepadAxis axis) => pad == 0 ? dev.GamepadAxis(axis) : dev.SecondGamepadAxis(axis);

    bool Down(int pad, GamepadButton button) => pad == 0 ? dev.GamepadButtonDown(button) : dev.SecondGamepadButtonDown(button);

    void SampleGamepad(InputState state, VirtualFinger target, int pad, bool cameras)
    {
        var v = new Vector2(Axis(pad, GamepadAxis.LeftX), -Axis(pad, GamepadAxis.LeftY));
        if (v.Length() > StickDeadZone) target.Steer(v);
        else target.Lift();
        if (Down(pad, GamepadButton.RightFaceDown)) state.SetKey(Key.Space, true);
        if (Down(pad, GamepadButton.MiddleRight)) state.SetKey(Key.Escape, true);
        if (!cameras) return;
        var previous = Down(pad, GamepadButton.LeftFaceLeft) || Down(pad, GamepadButton.LeftTrigger1);
        var next = Down(pad, GamepadButton.LeftFaceRight) || Down(pad, GamepadButton.RightTrigger1);
        if (previous && !padPrevious) camera = (camera + CameraKeys.Length - 1) % CameraKeys.Length;
        if (next && !padNext) camera = (camera + 1) % CameraKeys.Length;
        if (previous || next) state.SetKey(CameraKeys[camera], true);
        (padPrevious, padNext) = (previous, next);
    }

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F11; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backquote, KeyboardKey.Grave));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return [.. list];
    }
}
