using Desktop.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Editor;

/// <summary>The editor's small immediate-mode widgets: text, buttons, steppers, in the game's font.</summary>
sealed class EditorUi(FontLibrary fonts)
{
    public static readonly RColor Panel = new(28, 32, 46, 255);
    public static readonly RColor PanelLine = new(58, 64, 86, 255);
    public static readonly RColor Text = new(232, 234, 242, 255);
    public static readonly RColor Dim = new(150, 156, 178, 255);
    public static readonly RColor Accent = new(255, 235, 4, 255);
    public static readonly RColor Bad = new(240, 90, 70, 255);
    public static readonly RColor Good = new(100, 210, 130, 255);
    public static readonly RColor ButtonFace = new(58, 66, 96, 255);
    public static readonly RColor ButtonHover = new(78, 90, 130, 255);

    public Vector2 Mouse;
    public bool Pressed;
    /// <summary>The mouse press of this frame was taken by a widget.</summary>
    public bool Taken;

    /// <summary>A pop-up is open: the widgets under it take no clicks.</summary>
    public bool Blocked;

    /// <summary>A press this frame that no widget has taken yet and no pop-up holds.</summary>
    public bool Free => Pressed && !Taken && !Blocked;

    readonly HashSet<KeyboardKey> hits = [];

    public void BeginFrame()
    {
        Mouse = Raylib.GetMousePosition();
        // A quick click or key (down and up between two frames) counts too.
        Pressed = Desktop.Hosting.MouseClickHook.TakePress() | Raylib.IsMouseButtonPressed(MouseButton.Left);
        Taken = false;
        hits.Clear();
        KeyboardKey k;
        while ((k = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null) hits.Add(k);
    }

    /// <summary>Control is held, or was pressed with a key that came and went since the last frame.</summary>
    public bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) || hits.Contains(KeyboardKey.LeftControl) || hits.Contains(KeyboardKey.RightControl);

    public bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) || hits.Contains(KeyboardKey.LeftShift) || hits.Contains(KeyboardKey.RightShift);

    /// <summary>True when <paramref name="key"/> was pressed since the last frame (or repeats while held).</summary>
    public bool Hit(KeyboardKey key) => hits.Contains(key) || Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    public float Measure(string text, float size) => Raylib.MeasureTextEx(fonts.Font, text, size, 0f).X;

    public void Label(float x, float y, string text, float size = 17, RColor? colour = null) =>
        Raylib.DrawTextEx(fonts.Font, text, new Vector2(x, y), size, 0f, colour ?? Text);

    /// <summary>
    /// <paramref name="text"/> broken between words into lines that each <paramref name="measure"/>
    /// at most <paramref name="width"/> (a single word wider than that keeps a line of its own).
    /// </summary>
    public static List<string> WrapWords(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (measure(next) > width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>Text cut to fit <paramref name="width"/>, with an ellipsis.</summary>
    public void LabelFit(float x, float y, float width, string text, float size = 17, RColor? colour = null)
    {
        if (Measure(text, size) > width)
        {
            while (text.Length > 1 && Measure(text + "…", size) > width) text = text[..^1];
            text += "…";
        }
        Label(x, y, text, size, colour);
    }

    public bool Inside(Rectangle r) => Raylib.CheckCollisionPointRec(Mouse, r);

    public bool Button(Rectangle r, string text, bool enabled = true, bool on = false)
    {
        var hover = enabled && !Blocked && Inside(r);
        Raylib.DrawRectangleRounded(r, 0.25f, 4, on ? new RColor(120, 104, 20, 255) : hover ? ButtonHover : ButtonFace);
        if (on) Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 4, 1.5f, Accent);
        var size = MathF.Min(16f, r.Height - 8f);
        var w = Measure(text, size);
        Label(r.X + (r.Width - w) / 2f, r.Y + (r.Height - size) / 2f, text, size, enabled ? Text : Dim);
        if (!hover || !Pressed || Taken) return false;
        Taken = true;
        return true;
    }

    /// <summary>"label  [-] value [+]": -1 or +1 when a side is pressed, else 0.</summary>
    public int Stepper(float x, float y, float width, string label, string value, bool bad = false)
    {
        Label(x, y + 4, label, 16, Dim);
        var b = 26f;
        var right = x + width;
        const float slot = 86f;
        var minus = new Rectangle(right - 2 * b - slot, y, b, b);
        var plus = new Rectangle(right - b, y, b, b);
        var result = 0;
        if (Button(minus, "-")) result = -1;
        if (Button(plus, "+")) result = 1;
        var vw = Measure(value, 16);
        Label(minus.X + b + (slot - vw) / 2f, y + 4, value, 16, bad ? Bad : Text);
        return result;
    }

    public void Section(float x, float y, float width, string title)
    {
        Label(x, y, title, 18, Accent);
        Raylib.DrawLineEx(new Vector2(x, y + 22), new Vector2(x + width, y + 22), 1f, PanelLine);
    }
}
