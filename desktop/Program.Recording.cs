using Engine;
using Kelvra;

namespace Desktop;

// Recordings: what a replay checks before it starts, what it reads back, and what a recording is saved with.
public static partial class Program
{
    /// <summary>Why <paramref name="r"/> cannot be replayed as asked (another level than the one it was recorded on); null when it can.</summary>
    static string? ReplayMismatch(LaunchOptions o, InputRecording r)
    {
        var recorded = MetaInt(r, "level");
        if (o.Level is { } asked && recorded is { } n && asked != n)
            return $"it was recorded on level {n}, not level {asked}; drop --level to replay it on its own level.";
        if (!r.Meta.TryGetValue("levelId", out var id)) return null;
        var now = LevelIdentity.Of(o.Level ?? recorded ?? 1, levelFile: o.LevelFile);
        if (now == id) return null;
        var was = id.Split(' ')[0];
        return now is null
            ? $"it was recorded on level '{was}', which the game cannot find any more."
            : now.Split(' ')[0] == was
                ? $"it was recorded on level '{was}' as it was then; that level has been changed since, so the race would not be the same."
                : $"it was recorded on level '{was}', but level {o.Level ?? recorded ?? 1} is now '{now.Split(' ')[0]}'.";
    }

    static int? MetaInt(InputRecording? r, string key) =>
        r is not null && r.Meta.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The level the player's save is at (1 without a readable save).</summary>
    static int SavedLevel(string? dataDir)
    {
        if (dataDir is null) return 1;
        try
        {
            var path = Path.Combine(dataDir, "Save.s");
            return File.Exists(path) ? Math.Max(1, SaveContainer.Load(path).progression.level) : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return 1;
        }
    }

    /// <summary>Writes the recording with what its replay needs (seed, level, players, the level as it stands); false, with the reason on the error stream, when it cannot be saved.</summary>
    static bool SaveRecording(InputRecording recording, string path, int seed, int? level, int? players, string? recordedLevel)
    {
        recording.Meta["seed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        recording.Meta["level"] = (level ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        recording.Meta["players"] = (players ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (recordedLevel is not null) recording.Meta["levelId"] = recordedLevel;
        try
        {
            recording.Save(path);
            Console.WriteLine($"Recorded {recording.Frames.Count} frames to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FizzoRace: the recording could not be saved to '{path}': {e.Message}");
            return false;
        }
        return true;
    }
}
