using System.Text.Json;
using Engine;

/// <summary>
/// The settings switch "Ghost" (on unless the player turned it off): kept in "options.json" in the
/// data folder, apart from the save, as <c>{"ghost": false}</c>. Read once when first asked,
/// written at once when changed, through a new temporary file and a rename. A file that cannot be
/// read is left as it is with one warning, and the ghost stays on.
/// </summary>
public static class GhostOption
{
    public const string FileName = "options.json";

    /// <summary>Largest options file read: a handful of switches.</summary>
    public const long MaxFileBytes = 4096;

    static readonly PerWorld<bool?> shownHere = new();

    static bool? shown { get => shownHere.Value; set => shownHere.Value = value; }

    /// <summary>The file in the data folder; null (with a warning) when the folder cannot be used.</summary>
    static string? PathNow()
    {
        try
        {
            return Path.Combine(Application.PersistentDataPath, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The options file '{FileName}' cannot be used: the data folder cannot ({e.Message}); the ghost's switch is kept for this run only.");
            return null;
        }
    }

    /// <summary>Whether the ghost is shown in the race.</summary>
    public static bool Shown => shown ??= PathNow() is { } path ? Load(path) : true;

    /// <summary>Sets the switch and writes it; a write that fails keeps it for this run with a warning.</summary>
    public static void Set(bool on)
    {
        if (shown == on) return;
        shown = on;
        if (PathNow() is not { } path) return;
        try
        {
            ReplacedFile.Write(path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteBoolean("ghost", on);
                w.WriteEndObject();
            }, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The options file '{path}' could not be written ({e.Message}); the ghost stays {(on ? "on" : "off")} for this run.");
        }
    }

    /// <summary>The switch in the file at <paramref name="path"/>: on when there is no file or it cannot be read.</summary>
    public static bool Load(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return true;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            if (!doc.RootElement.TryGetProperty("ghost", out var ghost)) return true;
            return ghost.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new InvalidDataException("\"ghost\" is not true or false"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"The options file '{path}' is ignored ({e.Message}); the ghost is on.");
            return true;
        }
    }
}
