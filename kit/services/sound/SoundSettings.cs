using System.Text.Json;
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
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: not valid JSON ({e.Message}); no sound effect is loaded.");
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Li_SoundEffects", out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{source}: expected an object with a \"Li_SoundEffects\" list; no sound effect is loaded.");
                return settings;
            }
            var i = 0;
            foreach (var row in rows.EnumerateArray())
            {
                var at = $"{source}: Li_SoundEffects[{i++}]";
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("s_SoundEffectName", out var n) || n.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"{at}.s_SoundEffectName: expected a name; the row is left out.");
                    continue;
                }
                if (!row.TryGetProperty("clip", out var c) || c.ValueKind != JsonValueKind.String || clips(c.GetString()!) is not { } clip)
                {
                    Log.Error($"{at}.clip: expected one of {string.Join(", ", GeneratedClips.Names)}; the row is left out.");
                    continue;
                }
                var volume = 1f;
                if (row.TryGetProperty("volume", out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out volume) && volume >= 0f && volume <= 1f))
                {
                    Log.Error($"{at}.volume: expected a number from 0 to 1; the row is left out.");
                    continue;
                }
                var voices = 0;
                if (row.TryGetProperty("voices", out var vo) && !(vo.ValueKind == JsonValueKind.Number && vo.TryGetInt32(out voices) && voices >= 0 && voices <= MaxVoices))
                {
                    Log.Error($"{at}.voices: expected a whole number from 0 (no limit) to {MaxVoices}; the row is left out.");
                    continue;
                }
                settings.Li_SoundEffects.Add(new SoundManager.SoundEffect { s_SoundEffectName = n.GetString()!, Audio_Clip = clip, volume = volume, maxVoices = voices });
            }
        }
        return settings;
    }

    /// <summary>Reads the table from a file; a missing or unreadable file gives an empty table and an error in the log.</summary>
    public static SoundSettings Load(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path), null, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the sound table '{path}': {e.Message} The game plays no sound effect.");
            return new SoundSettings();
        }
    }
}
