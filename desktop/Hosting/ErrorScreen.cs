using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// A plain window that says why the game cannot start, for a player who started it from a menu
/// and would never see the console. It closes with its close button, Esc, Enter, a click, or after
/// <c>closeAfter</c> seconds when given, or on Ctrl-C / SIGTERM. Without a display it shows nothing
/// (the console has the message).
/// </summary>
public static class ErrorScreen
{
    public static void Show(string title, string message, double? closeAfter = null)
    {
        if (!Display.IsAvailable(out _) || !Display.TryHold(out var hold, out _)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, title);
        Display.Release(hold);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var started = Raylib.GetTime();
        var frames = 0;
        using var quit = Engine.QuitSignal.Listen();
        try
        {
            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                frames++;
                if (closeAfter is { } s && Raylib.GetTime() - started > s) break;
                if (frames > 2 && (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter)
                    || Raylib.IsMouseButtonReleased(MouseButton.Left))) break;
                Draw(title, message, closeAfter is { } c ? Math.Max(0, c - (Raylib.GetTime() - started)) : null);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static void Draw(string title, string message, double? left)
    {
        var w = Raylib.GetScreenWidth();
        var margin = 32;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 26, 38, 255));
        var y = 80;
        Raylib.DrawText(title, margin, y, 34, new Color(255, 214, 90, 255));
        y += 64;
        foreach (var line in Wrap(message, 22, w - 2 * margin))
        {
            Raylib.DrawText(line, margin, y, 22, Color.RayWhite);
            y += 30;
        }
        y += 30;
        var hint = left is { } l ? $"This window closes in {Math.Ceiling(l):0} s (or press Enter)." : "Press Enter or close this window.";
        Raylib.DrawText(hint, margin, y, 20, new Color(170, 176, 200, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> pixels at <paramref name="size"/>; long words (paths) are cut.</summary>
    static List<string> Wrap(string text, int size, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var piece = word;
            while (Raylib.MeasureText(piece, size) > width && piece.Length > 1)
            {
                // A word longer than the line (a folder path): fill the line, go on with the rest.
                if (line.Length > 0) { lines.Add(line); line = ""; }
                var cut = piece.Length - 1;
                while (cut > 1 && Raylib.MeasureText(piece[..cut], size) > width) cut--;
                lines.Add(piece[..cut]);
                piece = piece[cut..];
            }
            var candidate = line.Length == 0 ? piece : line + " " + piece;
            if (Raylib.MeasureText(candidate, size) > width && line.Length > 0)
            {
                lines.Add(line);
                line = piece;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
