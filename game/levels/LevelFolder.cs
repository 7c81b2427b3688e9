/// <summary>Loads every level file of a folder; a bad file is reported and skipped, never fatal.</summary>
public static class LevelFolder
{
    public sealed record Result(IReadOnlyDictionary<string, LevelData> Levels, IReadOnlyList<string> Errors, IReadOnlyList<string> Skipped);

    public static Result Load(string folder, int maxOpponents)
    {
        // Ordinal keys make ids case-sensitive and keep enumeration in the same order under any
        // culture.
        var levels = new SortedDictionary<string, LevelData>(StringComparer.Ordinal);
        var errors = new List<string>();
        var skipped = new List<string>();
        if (!Directory.Exists(folder))
        {
            var why = File.Exists(folder) ? "it is a file, not a folder" : Engine.FileFault.WhyMissing(folder);
            // The branch depends on the exact wording that WhyMissing returns, so rewording it
            // there would send a plainly missing folder to the "cannot be read" message.
            errors.Add(why == "it does not exist" ? $"{folder}: no such level folder" : $"{folder}: the level folder cannot be read: {why}");
            return new Result(levels, errors, skipped);
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{folder}: the level folder cannot be read: {Engine.FileFault.Cause(e, folder)}");
            return new Result(levels, errors, skipped);
        }
        // Directory.GetFiles promises no order; sorting keeps the errors and skipped ids in the
        // same sequence on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) errors.Add($"{folder}: no level files (*.json) in this folder");
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            var data = LevelFileReader.ReadFile(path, maxOpponents, errors);
            // Null means ReadFile has already added its messages to errors, so only the id is
            // noted here: a faulty level03.json gives "level03", formed the same way as the
            // reader's data.Id.
            if (data is null) skipped.Add(Path.GetFileNameWithoutExtension(name));
            else levels[data.Id] = data;
        }
        return new Result(levels, errors, skipped);
    }
}
