using System.Text.Json;
using Kelvra;

/// <summary>How the catalogue's progress is shown (mirrors the kit's progression types by name).</summary>
public enum CatalogueDisplay { None, Bar, Step }

/// <summary>The level catalogue as authored in content/settings/LevelSettings.json: level ids, not levels yet.</summary>
public sealed record CatalogueData(
    CatalogueDisplay OnStartScreen,
    CatalogueDisplay OnGameplay,
    bool HasChangingBackgrounds,
    IReadOnlyList<string> SimpleLevels,
    IReadOnlyList<IReadOnlyList<string>> Worlds,
    IReadOnlyList<string> WorldEnvironmentSprites);

/// <summary>Reads the catalogue file with the same per-field messages as the level files.</summary>
public static class CatalogueFile
{
    public const string FileName = "LevelSettings.json";

    /// <summary>
    /// RejectUnknown compares against these names with exact case, so a field read below must also
    /// be listed here or files that set it are refused.
    /// </summary>
    static readonly string[] Fields = ["levelProgressionTypeOnStartScreen", "levelProgressionTypeOnGameplay", "hasChangingBackgrounds", "simpleLevels", "worldLevels", "worldEnvironmentSprites"];

    /// <summary>
    /// Reads the catalogue file at <paramref name="path"/> (a plain file of at most 1 MB). A file
    /// unchanged since it was last read gives the same catalogue (and messages) again without being parsed.
    /// </summary>
    public static CatalogueData? ReadFile(string path, List<string> errors)
    {
        var (data, faults) = Engine.ContentCache.Read(path, "catalogue", null, 0, static (p, _, _) =>
        {
            var found = new List<string>(0);
            var catalogue = JsonFields.ReadText(p, FileName, found) is { } text ? Read(text, found) : null;
            return (catalogue, found.ToArray());
        });
        if (faults.Length > 0) errors.AddRange(faults);
        return data;
    }

    public static CatalogueData? Read(string json, List<string> errors, string fileName = FileName)
    {
        // The list may already hold messages from other files, so only growth past this count
        // makes the catalogue fail.
        var before = errors.Count;
        using var doc = JsonFields.OpenObject(fileName, json, errors, Fields, out var f);
        if (doc is null) return null;
        var root = doc.RootElement;
        var onStart = f.Choice(root, "", "levelProgressionTypeOnStartScreen", (CatalogueDisplay?)CatalogueDisplay.Bar);
        var onPlay = f.Choice(root, "", "levelProgressionTypeOnGameplay", (CatalogueDisplay?)CatalogueDisplay.Bar);
        var backgrounds = f.Bool(root, "", "hasChangingBackgrounds", true);
        var simple = Names(f, root, "", "simpleLevels", optional: true);
        var worlds = new List<IReadOnlyList<string>>();
        // List treats its field as required, so absence is tested first; an explicit null still
        // gets through and is reported.
        if (root.TryGetProperty("worldLevels", out _))
        {
            var list = f.List(root, "", "worldLevels", 0);
            for (var i = 0; i < list.Count; i++)
            {
                var path = $"worldLevels[{i}]";
                if (!f.IsObject(list[i], path)) continue;
                f.RejectUnknown(list[i], path, "levels");
                worlds.Add(Names(f, list[i], path, "levels", optional: false));
            }
        }
        var sprites = Names(f, root, "", "worldEnvironmentSprites", optional: true);
        return errors.Count > before ? null : new CatalogueData(onStart, onPlay, backgrounds, simple, worlds, sprites);
    }

    /// <summary>
    /// An optional list may be absent, giving an empty result, but not null. Blank or non-text
    /// entries are left out and reported by position, such as "worldLevels[1].levels[2]".
    /// </summary>
    static List<string> Names(JsonFields f, JsonElement obj, string path, string name, bool optional)
    {
        var names = new List<string>();
        if (optional && !obj.TryGetProperty(name, out _)) return names;
        var list = f.List(obj, path, name, 0);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(list[i].GetString())) names.Add(list[i].GetString()!);
            else f.Error($"{(path.Length == 0 ? "" : path + ".")}{name}[{i}]", "a level id (a file name without .json)", list[i]);
        }
        return names;
    }
}
