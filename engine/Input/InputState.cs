namespace Engine;

/// <summary>Supplies a frame's touches and keys: the desktop window, a test script, a replay.</summary>
public interface IInputSource
{
    /// <summary>Called once at the input step of each frame; writes this frame's state.</summary>
    void Sample(InputState state);
}

/// <summary>The touches and keys of the current frame.</summary>
public sealed class InputState
{
    readonly List<Touch> touches = [];
    readonly HashSet<int> steering = [];
    readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] wasHeld = new bool[Enum.GetValues<Key>().Length];

    public IInputSource? Source { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    internal void BeginFrame()
    {
        Array.Copy(held, wasHeld, held.Length);
        touches.Clear();
        steering.Clear();
        Source?.Sample(this);
    }

    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>
    /// Marks this frame's touch of <paramref name="finger"/> as steering (a key or stick held, the
    /// autopilot): it drives the racer but never presses a button it happens to pass over.
    /// </summary>
    public void MarkSteering(int finger) => steering.Add(finger);

    /// <summary>True when this frame's touch of <paramref name="finger"/> steers and must not press the interface.</summary>
    public bool IsSteering(int finger) => steering.Contains(finger);

    /// <summary>Counts <see cref="CancelTouches"/> calls; sources that move fingers of their own compare it between frames.</summary>
    public int CancelCount { get; private set; }

    /// <summary>
    /// Ends the gestures in progress, as a phone does when the game comes back from the
    /// background: fingers the game moves itself (keyboard, gamepad, autopilot) lift in the next
    /// frame and press again after it, so a direction still held starts a fresh gesture.
    /// </summary>
    public void CancelTouches() => CancelCount++;

    public void SetKey(Key key, bool down) => held[(int)key] = down;

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];

    public bool GetKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];
}

/// <summary>
/// Turns "finger down at this point" / "finger up" into touches with phases, the way a touch
/// screen reports them. The desktop mouse and test scripts both drive it.
/// </summary>
public sealed class FingerTracker
{
    readonly Dictionary<int, Vector2> down = [];
    readonly List<(int Finger, Vector2 Position, bool Down)> pending = [];
    readonly List<int> ended = [];

    /// <summary>The finger is on the screen at <paramref name="position"/> this frame.</summary>
    public void Hold(int finger, Vector2 position) => pending.Add((finger, position, true));

    /// <summary>The finger left the screen this frame.</summary>
    public void Release(int finger) => pending.Add((finger, default, false));

    public bool IsDown(int finger) => down.ContainsKey(finger);

    /// <summary>Writes this frame's touches. Fingers neither held nor released stay where they were.</summary>
    public void Write(InputState state)
    {
        ended.Clear();
        foreach (var (finger, pos, isDown) in pending)
        {
            if (isDown)
            {
                var phase = !down.TryGetValue(finger, out var last) ? TouchPhase.Began
                    : last == pos ? TouchPhase.Stationary : TouchPhase.Moved;
                down[finger] = pos;
                state.AddTouch(new Touch(finger, pos, phase));
            }
            else if (down.Remove(finger, out var last))
            {
                state.AddTouch(new Touch(finger, last, TouchPhase.Ended));
                ended.Add(finger);
            }
        }
        foreach (var (finger, pos) in down)
        {
            var reported = false;
            foreach (var p in pending)
                if (p.Finger == finger) { reported = true; break; }
            if (!reported) state.AddTouch(new Touch(finger, pos, TouchPhase.Stationary));
        }
        pending.Clear();
    }
}

/// <summary>Input fed by a test or a replay: hold and release fingers, press keys, frame by frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    readonly FingerTracker fingers = new();
    readonly HashSet<Key> keys = [];
    readonly HashSet<Key> tapKeys = [];

    public void Hold(int finger, Vector2 pixelPosition) => fingers.Hold(finger, pixelPosition);
    public void Release(int finger) => fingers.Release(finger);
    public void KeyDown(Key key) => keys.Add(key);
    public void KeyUp(Key key) => keys.Remove(key);

    /// <summary>The key is down for the next frame only.</summary>
    public void Tap(Key key) => tapKeys.Add(key);

    public void Sample(InputState state)
    {
        fingers.Write(state);
        foreach (var k in AllKeys) state.SetKey(k, keys.Contains(k) || tapKeys.Contains(k));
        tapKeys.Clear();
    }
}

/// <summary>Game code's view of the current frame's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;

    public static int TouchCount => S.Touches.Count;

    public static Touch GetTouch(int index) => S.Touches[index];

    public static IReadOnlyList<Touch> Touches => S.Touches;

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
}
