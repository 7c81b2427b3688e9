/// <summary>Loads every level file of a folder; a bad file is reported and skipped, never fatal.</summary>
public static class LevelFolder
{
    /// <summary>
    /// A missing or empty folder adds an error but no skipped id, so Skipped alone does not show
    /// whether loading succeeded.
    /// </summary>
    public sealed record Result(IReadOnlyDictionary<string, LevelData> Levels, IReadOnlyList<string> Errors, IReadOnlyList<string> Skipped);

    public static Result Load(string folder, int maxOpponents)
    {
        var levels = new SortedDictionary<string, LevelData>(StringComparer.Ordinal);
        var errors = new List<string>();
        var skipped = new List<string>();
        if (!Directory.Exists(folder))
        {
            errors.Add($"{folder}: no such level folder");
            return new Result(levels, errors, skipped);
        }
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order; sorting keeps the messages in the same order from run to
        // run.
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) errors.Add($"{folder}: no level files (*.json) in this folder");
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            var data = LevelFileReader.ReadFile(path, maxOpponents, errors);
            // The id is derived just as LevelFileReader derives it, so skipped names can be
            // matched with the ids in the catalogue.
            if (data is null) skipped.Add(Path.GetFileNameWithoutExtension(name));
            else levels[data.Id] = data;
        }
        return new Result(levels, errors, skipped);
    }
}
