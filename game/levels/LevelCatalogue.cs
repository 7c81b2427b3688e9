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

/// <summary>
/// Names the level a level number plays, with a fingerprint of its content, so that a recording
/// can tell whether it is being replayed on the level it was recorded on.
/// </summary>
public static class LevelIdentity
{
    /// <summary>"level03 1a2b3c4d5e6f": the id and 12 hex digits of a hash of everything the level file sets; null when there is no such level.</summary>
    public static string? Of(int level, string? contentRoot = null, string? levelFile = null)
    {
        if (levelFile is not null)
            return LevelFileReader.ReadFile(levelFile, GameLimits.MaxOpponents, []) is { } only ? Fingerprint(only) : null;
        var root = ContentFolder.RequireRoot(contentRoot);
        var folder = LevelFolder.Load(Path.Combine(root, "levels"), GameLimits.MaxOpponents);
        if (CatalogueFile.ReadFile(Path.Combine(root, "settings", CatalogueFile.FileName), []) is not { } catalogue) return null;
        var prints = new Dictionary<Template, string>();
        var settings = LevelCatalogue.Build(catalogue, folder.Levels, data =>
        {
            var t = new Template($"Level {data.Id}", _ => { });
            prints[t] = Fingerprint(data);
            return t;
        }).Settings;
        return settings.EntryFor(level)?.level is { } template && prints.TryGetValue(template, out var print) ? print : null;
    }

    public static string Fingerprint(LevelData d)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        text.Append(c, $"{d.Id}|{d.Type}|{d.Background}|{d.DistanceToCloseLoop}|{d.FillLoopWithCenter}");
        foreach (var b in d.Boards) text.Append(c, $"|b {b.Columns:R} {b.Rows:R} {b.Offset.X:R} {b.Offset.Y:R} {b.BubblesNeed}");
        foreach (var r in d.Racers)
            text.Append(c, $"|r {r.Kind} {r.Position.X:R} {r.Position.Y:R} {r.Position.Z:R} {r.Heading:R} {r.Color} {r.MaxSpeed:R} {r.RotationSpeed:R}");
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        return $"{d.Id} {Convert.ToHexStringLower(hash)[..12]}";
    }
}
