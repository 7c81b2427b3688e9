using Engine;
using Kelvra;

/// <summary>
/// The "validate [DIR]" command. With no folder it checks the whole content folder in use; a
/// folder that holds "levels", "settings" or the localization table is checked as a content
/// folder; any other folder as a folder of level files. Every problem is printed, one line each.
/// </summary>
public static class LevelValidateCommand
{
    public static int Run(string? folder, int maxOpponents, TextWriter output)
    {
        if (folder is null) return RunContent(ContentFolder.RequireRoot(), maxOpponents, output);
        if (IsContentFolder(folder)) return RunContent(folder, maxOpponents, output);
        var result = LevelFolder.Load(folder, maxOpponents);
        var problems = new List<string>(result.Errors);
        problems.AddRange(LayoutFaults(result));
        foreach (var e in problems) output.WriteLine(e);
        if (problems.Count > 0)
        {
            output.WriteLine($"{problems.Count} problem(s) found; {result.Levels.Count} level file(s) valid, {result.Skipped.Count} invalid.");
            return 1;
        }
        output.WriteLine($"All {result.Levels.Count} level file(s) in {folder} are valid.");
        return 0;
    }

    /// <summary>What the level checks find on the levels that were read (a level with an open edge still plays, but must be mended).</summary>
    static IEnumerable<string> LayoutFaults(LevelFolder.Result result)
    {
        foreach (var level in result.Levels.Values)
            foreach (var fault in LevelChecks.Of(level)) yield return fault.ToString();
    }

    static bool IsContentFolder(string folder) =>
        Directory.Exists(Path.Combine(folder, "levels")) || Directory.Exists(Path.Combine(folder, "settings"))
        || File.Exists(Path.Combine(folder, LocalizationTable.FileName));

    /// <summary>Checks levels, catalogue, settings files and the localization table of a content folder.</summary>
    public static int RunContent(string root, int maxOpponents, TextWriter output)
    {
        var problems = new List<string>();
        var levels = LevelFolder.Load(Path.Combine(root, "levels"), maxOpponents);
        problems.AddRange(levels.Errors);
        problems.AddRange(LayoutFaults(levels));

        var settings = Path.Combine(root, "settings");
        var catalogue = CatalogueFile.ReadFile(Path.Combine(settings, CatalogueFile.FileName), problems);
        if (catalogue is not null)
        {
            var ids = catalogue.SimpleLevels.Select((id, i) => (id, $"simpleLevels[{i}]"))
                .Concat(catalogue.Worlds.SelectMany((w, wi) => w.Select((id, i) => (id, $"worldLevels[{wi}].levels[{i}]"))));
            foreach (var (id, where) in ids)
                if (!levels.Levels.ContainsKey(id))
                    problems.Add($"{CatalogueFile.FileName}: {where}: no valid level '{id}' (its file is missing or has errors)");
        }

        Strict(() => BuildSettings.Load(root), problems);
        Strict(() => GameSettings.Load(root), problems);
        Strict(() => StoreSettings.Load(root), problems);
        // The sound and pool tables leave out bad rows and say so in the log: collect what they say.
        using (var capture = Log.Capture())
        {
            var level = Log.ConsoleLevel;
            Log.ConsoleLevel = LogLevel.Error + 1;
            try
            {
                GameClips.LoadTable(Path.Combine(settings, "SoundSettings.json"));
                var pools = Path.Combine(settings, "PoolManagerSettings.json");
                if (JsonFields.ReadText(pools, Path.GetFileName(pools), problems) is { } text)
                    PoolManagerSettings.FromJson(text, EffectTemplates.Poolable);
            }
            finally { Log.ConsoleLevel = level; }
            problems.AddRange(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        }

        try
        {
            var table = LocalizationTable.Load(root);
            problems.AddRange(LocalizationTable.Problems(LocalizationTable.Parse(table), LocalizationTable.FileName));
            problems.AddRange(LocalizationTable.Check(table));
        }
        catch (SettingsException e) { problems.Add(e.Message); }

        foreach (var p in problems) output.WriteLine(p);
        if (problems.Count > 0)
        {
            output.WriteLine($"{problems.Count} problem(s) found in the content folder {root}; {levels.Levels.Count} level file(s) valid, {levels.Skipped.Count} invalid.");
            return 1;
        }
        output.WriteLine($"The content folder {root} is valid: {levels.Levels.Count} level file(s), the catalogue, the settings and the localization table.");
        return 0;
    }

    static void Strict(Action load, List<string> problems)
    {
        try { load(); }
        catch (SettingsException e) { problems.Add(e.Message); }
    }
}
