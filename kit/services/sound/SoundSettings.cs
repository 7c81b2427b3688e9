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
    /// <paramref name="clips"/> (by default the clips made in code). A row naming an unknown clip,
    /// or with a bad volume, is reported in the log and left out; a file that cannot be read gives
    /// an empty table, so the game stays silent rather than stopping.
    /// </summary>
    public static SoundSettings FromJson(string json, Func<string, AudioClip?>? clips = null, string source = "SoundSettings.json")
    {
        clips ??= GeneratedClips.Make;
        var settings = new SoundSettings();
        var errors = new List<string>();
        using var doc = JsonFields.OpenObject(source, json, errors, ["Li_SoundEffects"], out var f);
        if (doc is null)
        {
            foreach (var e in errors) Log.Error($"{e}; no sound effect is loaded.");
            return settings;
        }
        var rows = f.List(doc.RootElement, "", "Li_SoundEffects", 0, MaxRows);
        foreach (var e in errors) Log.Error(e);
        for (var i = 0; i < rows.Count; i++)
        {
            var path = $"Li_SoundEffects[{i}]";
            var before = errors.Count;
            if (f.IsObject(rows[i], path))
            {
                f.RejectUnknown(rows[i], path, "s_SoundEffectName", "clip", "volume", "voices");
                var name = f.String(rows[i], path, "s_SoundEffectName");
                var clipName = f.String(rows[i], path, "clip");
                var volume = f.Number(rows[i], path, "volume", 1f, 0f, 1f);
                var voices = f.Integer(rows[i], path, "voices", 0, 0, MaxVoices);
                var clip = errors.Count == before ? clips(clipName) : null;
                if (errors.Count == before && clip is null)
                    f.Error($"{path}.clip", $"one of {string.Join(", ", GeneratedClips.Names)}", rows[i].GetProperty("clip"));
                if (errors.Count == before)
                {
                    settings.Li_SoundEffects.Add(new SoundManager.SoundEffect { s_SoundEffectName = name, Audio_Clip = clip!, volume = volume, maxVoices = voices });
                    continue;
                }
            }
            for (var e = before; e < errors.Count; e++) Log.Error($"{errors[e]}; the row is left out.");
        }
        return settings;
    }

    /// <summary>Most rows in a sound table.</summary>
    public const int MaxRows = 1000;

    /// <summary>Reads the table from a file; a missing or unreadable file gives an empty table and an error in the log.</summary>
    public static SoundSettings Load(string path)
    {
        var errors = new List<string>();
        if (JsonFields.ReadText(path, Path.GetFileName(path), errors) is { } text) return FromJson(text, null, Path.GetFileName(path));
        Log.Error($"Could not read the sound table '{path}': {string.Join("; ", errors)}. The game plays no sound effect.");
        return new SoundSettings();
    }
}
