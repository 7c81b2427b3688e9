using Engine;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// The mouse as finger 0 (a press that starts on the picture begins a touch, dragging moves
/// it, letting go ends it; drags past the picture's edge stay on the edge) and the keyboard's
/// keys, sampled once a frame.
/// </summary>
sealed class DesktopInput(Func<Letterbox> box) : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    readonly FingerTracker fingers = new();

    public void Sample(InputState state)
    {
        var mouse = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var b = box();
        if (down)
        {
            var p = b.ToGame(mouse, clamp: fingers.IsDown(0));
            if (p is { } pos) fingers.Hold(0, pos);
        }
        else if (fingers.IsDown(0)) fingers.Release(0);
        fingers.Write(state);
        foreach (var (key, rk) in Keys) state.SetKey(key, Raylib.IsKeyDown(rk));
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

    /// <summary>Every engine key has a keyboard key (checked by a test).</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => Keys;
}
