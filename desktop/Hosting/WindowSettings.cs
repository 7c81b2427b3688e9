using System.Text.Json;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// The window's size, position and fullscreen state, kept between runs in "window.json" in the
/// platform's config folder ($XDG_CONFIG_HOME or ~/.config on Linux, %APPDATA% on Windows),
/// apart from the save. The size and position are those of the plain window, also while it is
/// fullscreen, so leaving fullscreen next time gives the window back as it was.
/// </summary>
public sealed record WindowSettings(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Smallest and largest window sides accepted from the file.</summary>
    public const int MinSide = 180, MaxSide = 16384;

    /// <summary>Largest size of the file read (a real one is under a hundred bytes).</summary>
    public const int MaxFileBytes = 4096;

    /// <summary>Largest window side opened before the monitor's size is known (then it is fitted to the monitor).</summary>
    public const int MaxOpenSide = 4096;

    /// <summary>
    /// "FizzoRace/window.json" in the platform's config folder, or null when the platform names
    /// none. Nothing is made here: the folder is made when the settings are first written.
    /// </summary>
    public static string? DefaultPath()
    {
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(config) || !Path.IsPathRooted(config) ? null : Path.Combine(config, "FizzoRace", FileName);
    }

    /// <summary>The settings in the file, or null when it is missing or unreadable (a warning says why; the game then opens its usual window).</summary>
    public static WindowSettings? Load(string path)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            // Only a plain file is opened: a pipe there would hold the start for ever, a device would never end.
            using var doc = JsonDocument.Parse(Engine.RegularFile.ReadAllBytes(path, MaxFileBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            int Side(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= MinSide and <= MaxSide
                ? n : throw new InvalidDataException($"\"{name}\" is not a whole number from {MinSide} to {MaxSide}");
            int? Place(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Math.Abs(n) <= 1_000_000 ? n : null;
            var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowSettings(Side("width"), Side("height"), Place("x"), Place("y"), fullscreen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Engine.Log.Warning($"The window settings in {path} are ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The size to open the window at before the monitor is known: the kept size, each side at most
    /// <see cref="MaxOpenSide"/> (a size kept on a larger screen is fitted once the window is open).
    /// </summary>
    public (int Width, int Height) OpeningSize => (Math.Min(Width, MaxOpenSide), Math.Min(Height, MaxOpenSide));

    /// <summary>
    /// A size that fits on a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>
    /// (each side at most the monitor's, never under <see cref="MinSide"/>); a monitor of unknown size (0) fits anything.
    /// </summary>
    public static (int Width, int Height) FitTo(int width, int height, int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Clamp(width, MinSide, Math.Max(MinSide, monitorWidth)) : width,
         monitorHeight > 0 ? Math.Clamp(height, MinSide, Math.Max(MinSide, monitorHeight)) : height);

    /// <summary>
    /// The left edge and width of a window <paramref name="width"/> wide at <paramref name="x"/> once it is
    /// kept on the monitor spanning <paramref name="monitorX"/> to <paramref name="monitorX"/> + <paramref name="monitorWidth"/>:
    /// narrowed to the monitor's width at most, moved left (or right) as far as needed to lie wholly on it.
    /// A monitor of unknown size (0) keeps both.
    /// </summary>
    public static (int X, int Width) KeepOnMonitor(int x, int width, int monitorX, int monitorWidth)
    {
        if (monitorWidth <= 0) return (x, width);
        width = Math.Min(width, monitorWidth);
        return (Math.Clamp(x, monitorX, monitorX + monitorWidth - width), width);
    }

    /// <summary>Writes the file (through a new temporary file and a rename); false with a warning when it cannot.</summary>
    public bool Save(string path)
    {
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            tmp = Path.Combine(dir, $".{FileName}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("width", Width);
                    w.WriteNumber("height", Height);
                    if (X is { } x) w.WriteNumber("x", x);
                    if (Y is { } y) w.WriteNumber("y", y);
                    w.WriteBoolean("fullscreen", Fullscreen);
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The window settings could not be saved to {path}: {e.Message}");
            if (tmp is not null) try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>True when the window's top-left corner lies on one of the monitors (a monitor unplugged since: false).</summary>
    internal static bool OnSomeMonitor(int x, int y)
    {
        var n = Raylib.GetMonitorCount();
        for (var i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(i) && y < p.Y + Raylib.GetMonitorHeight(i)) return true;
        }
        return false;
    }
}
