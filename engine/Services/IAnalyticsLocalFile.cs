using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Analytics of the desktop build: a real local sink. Every event is written to the log at info
/// level and appended as one JSON object per line (time, kind, status, progression name, score)
/// to a file in the player's data folder, "analytics.jsonl" unless told otherwise. A file that
/// cannot be written is reported once as a warning and the game carries on.
/// </summary>
public sealed class LocalFileAnalytics : IAnalytics
{
    public const string DefaultFileName = "analytics.jsonl";

    readonly Func<DateTimeOffset> clock;
    bool warned;

    public LocalFileAnalytics(string directory, string fileName = DefaultFileName, Func<DateTimeOffset>? clock = null)
    {
        FilePath = Path.Combine(directory, fileName);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public void Initialize() => Log.Info($"Analytics: events are appended to '{FilePath}'.");

    public void ProgressionEvent(AnalyticsProgressionStatus status, string progression, int? score)
    {
        Log.Info(score is { } s ? $"Analytics: progression {status} {progression} score {s}" : $"Analytics: progression {status} {progression}");
        Append(AnalyticsEvent.ProgressionKind, status.ToString(), progression, score);
    }

    public void DesignEvent(string eventName)
    {
        Log.Info($"Analytics: design {eventName}");
        Append(AnalyticsEvent.DesignKind, null, eventName, null);
    }

    void Append(string kind, string? status, string name, int? score)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            if (status is not null) json.WriteString("status", status);
            json.WriteString(kind == AnalyticsEvent.ProgressionKind ? "progression" : "event", name);
            if (score is { } s) json.WriteNumber("score", s);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // A pipe or a device in its place would block or swallow the write, a link would send it
            // to any file: only a plain file is appended to, never through a link.
            using var file = RegularFile.OpenToAppend(FilePath);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warning($"Analytics: cannot append to '{FilePath}' ({e.Message}); events are only logged from now on.");
        }
    }

    /// <summary>Reads back the lines of an analytics file (tools and tests).</summary>
    public static IReadOnlyList<string> ReadLines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path, Encoding.UTF8) : [];
}
