using Engine;
using Kelvra;

/// <summary>
/// Turns the authored catalogue and level files into the kit's <see cref="LevelSettings"/>: each
/// id becomes a level template. Ids whose file was skipped (or does not exist) are left out with
/// a warning naming them, so one bad level never stops the others.
/// </summary>
public static class LevelCatalogue
{
    public sealed record Loaded(LevelSettings Settings, IReadOnlyList<string> Problems);

    public static LevelSettings.LevelType TypeOf(LevelKind kind) => kind switch
    {
        LevelKind.Bonus => LevelSettings.LevelType.Bonus,
        LevelKind.Boss => LevelSettings.LevelType.Boss,
        _ => LevelSettings.LevelType.Normal,
    };

    static LevelSettings.LevelProgressionType DisplayOf(CatalogueDisplay d) => d switch
    {
        CatalogueDisplay.Bar => LevelSettings.LevelProgressionType.Bar,
        CatalogueDisplay.Step => LevelSettings.LevelProgressionType.Step,
        _ => LevelSettings.LevelProgressionType.None,
    };

    public static Loaded Build(CatalogueData catalogue, IReadOnlyDictionary<string, LevelData> levels, Func<LevelData, Template> template)
    {
        var problems = new List<string>();
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        LevelSettings.SubLevel? Entry(string id, string where)
        {
            if (!levels.TryGetValue(id, out var data))
            {
                problems.Add($"{CatalogueFile.FileName}: {where}: level '{id}' was skipped (its file is missing or has errors)");
                return null;
            }
            if (!templates.TryGetValue(id, out var t)) templates[id] = t = template(data);
            return new LevelSettings.SubLevel(t, TypeOf(data.Type), data.Background);
        }

        var settings = new LevelSettings
        {
            levelProgressionTypeOnStartScreen = DisplayOf(catalogue.OnStartScreen),
            levelProgressionTypeOnGameplay = DisplayOf(catalogue.OnGameplay),
            hasChangingBackgrounds = catalogue.HasChangingBackgrounds,
            worldEnvironmentSprites = [.. catalogue.WorldEnvironmentSprites],
        };
        for (var i = 0; i < catalogue.SimpleLevels.Count; i++)
            if (Entry(catalogue.SimpleLevels[i], $"simpleLevels[{i}]") is { } e) settings.simpleLevels.Add(e);
        for (var w = 0; w < catalogue.Worlds.Count; w++)
        {
            var world = new LevelSettings.WorldLevel();
            for (var i = 0; i < catalogue.Worlds[w].Count; i++)
                if (Entry(catalogue.Worlds[w][i], $"worldLevels[{w}].levels[{i}]") is { } e) world.subLevels.Add(e);
            settings.worldLevels.Add(world);
        }
        return new Loaded(settings, problems);
    }

    /// <summary>
    /// Reads content/settings/LevelSettings.json and content/levels/*.json. Every problem is logged
    /// as a warning; a catalogue file that cannot be read at all gives an empty catalogue (the
    /// level manager then reports the empty list).
    /// </summary>
    public static LevelSettings Load(string contentRoot, Func<LevelData, Template> template)
    {
        var folder = LevelFolder.Load(Path.Combine(contentRoot, "levels"), GameLimits.MaxOpponents);
        foreach (var e in folder.Errors) Log.Warning(e);
        foreach (var id in folder.Skipped) Log.Warning($"Level '{id}' was skipped because its file has errors.");
        var errors = new List<string>();
        var path = Path.Combine(contentRoot, "settings", CatalogueFile.FileName);
        var data = CatalogueFile.ReadFile(path, errors);
        foreach (var e in errors) Log.Error(e);
        if (data is null) return new LevelSettings();
        var loaded = Build(data, folder.Levels, template);
        foreach (var p in loaded.Problems) Log.Warning(p);
        return loaded.Settings;
    }
}
