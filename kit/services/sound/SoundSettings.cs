using Engine;

namespace Kelvra;

/// <summary>The table of named sound effects the <see cref="SoundManager"/> plays.</summary>
public sealed class SoundSettings
{
    public List<SoundManager.SoundEffect> Li_SoundEffects = [];

    /// <summary>Highest voice cap a row may ask for.</summary>
    public const int MaxVoices = 32;

    /// <summary>
    /// Reads a sound table: <c>{ "Li_SoundEffects": [ { "s_SoundEffectName": "Button",
    /// "clip": "button-click", "volume": 1, "voices": 4 } ] }</c> ("voices", optional, caps how
    /// many plays of the row ring at once; 0 or none: no cap). Clips are looked up by name in
    /// <paramref name="clips"/> (by default the kit's clips made in code), whose names
    /// <paramref name="clipNames"/> lists for the message of a row naming another. A row naming an unknown clip,
    /// or with a bad volume, is reported in the log and left out; a file that cannot be read gives
    /// an empty table, so the game stays silent rather than stopping.
    /// </summary>
    public static SoundSettings FromJson(string json, Func<string, AudioClip?>? clips = null, string source = "SoundSettings.json", IEnumerable<string>? clipNames = null)
    {
        clipNames ??= clips is null ? GeneratedClips.Names : [];
        clips ??= GeneratedClips.Make;
        var rows = JsonFields.Rows(source, json, "Li_SoundEffects", MaxRows, ["s_SoundEffectName", "clip", "volume", "voices"],
            "no sound effect is loaded", "the row is left out", (f, row, path, before) =>
            {
                var name = f.String(row, path, "s_SoundEffectName");
                var clipName = f.String(row, path, "clip");
                var volume = f.Number(row, path, "volume", 1f, 0f, 1f);
                var voices = f.Integer(row, path, "voices", 0, 0, MaxVoices);
                var clip = f.Errors.Count == before ? clips(clipName) : null;
                if (f.Errors.Count == before && clip is null)
                    f.Error($"{path}.clip", $"one of {string.Join(", ", clipNames)}", row.GetProperty("clip"));
                return f.Errors.Count == before ? new SoundManager.SoundEffect { s_SoundEffectName = name, Audio_Clip = clip!, volume = volume, maxVoices = voices } : null;
            });
        return new SoundSettings { Li_SoundEffects = rows };
    }

    /// <summary>Most rows in a sound table.</summary>
    public const int MaxRows = 1000;

    /// <summary>Reads the table from a file (clips from <paramref name="clips"/>, as <see cref="FromJson"/>); a missing or unreadable file gives an empty table and an error in the log.</summary>
    public static SoundSettings Load(string path, Func<string, AudioClip?>? clips = null, IEnumerable<string>? clipNames = null)
    {
        var errors = new List<string>();
        if (JsonFields.ReadText(path, Path.GetFileName(path), errors) is { } text) return FromJson(text, clips, Path.GetFileName(path), clipNames);
        Log.Error($"Could not read the sound table '{path}': {string.Join("; ", errors)}. The game plays no sound effect.");
        return new SoundSettings();
    }
}
