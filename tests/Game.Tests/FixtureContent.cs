/*
 * Finds the shipped content above the test binaries, copies it whole to a fresh temp folder, swaps
 * in the caller's level files and rewrites the level catalogue to match. WithLevels returns the
 * new root, so a test can vary its levels without touching the shipped files.
 */
namespace Game.Tests;

/// <summary>A scratch copy of the shipped content whose catalogue plays only the given levels, in order.</summary>
static class FixtureContent
{
    public static string ShippedRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "settings", "GameSettings.json"))) return candidate;
        }
        throw new InvalidOperationException("content folder not found above the test binaries");
    }

    public static string WithLevels(params (string Id, string Json)[] levels)
    {
        var root = Path.Combine(Path.GetTempPath(), "fizzo-content", Guid.NewGuid().ToString("N"));
        Copy(ShippedRoot(), root);
        var folder = Path.Combine(root, "levels");
        // The shipped levels go after the copy and before the writes; deleting later would take
        // the caller's files too.
        foreach (var f in Directory.GetFiles(folder, "*.json")) File.Delete(f);
        foreach (var (id, json) in levels) File.WriteAllText(Path.Combine(folder, id + ".json"), json);
        // Ids go unescaped into the JSON and into file names, so they must be plain text. The list
        // keeps the caller's order.
        var ids = string.Join(", ", levels.Select(l => $"\"{l.Id}\""));
        File.WriteAllText(Path.Combine(root, "settings", "LevelSettings.json"), $$"""
            {
              "levelProgressionTypeOnStartScreen": "Step", "levelProgressionTypeOnGameplay": "Bar", "hasChangingBackgrounds": true,
              "simpleLevels": [{{ids}}], "worldLevels": [ { "levels": [{{ids}}] } ], "worldEnvironmentSprites": ["world-meadow"]
            }
            """);
        return root;
    }

    /// <summary>
    /// File.Copy refuses to overwrite, so the target must be new; the Guid in WithLevels sees to
    /// that.
    /// </summary>
    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
