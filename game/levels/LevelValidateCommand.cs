/// <summary>The "validate [DIR]" command: checks a folder of level files and prints every problem.</summary>
public static class LevelValidateCommand
{
    public static int Run(string folder, int maxOpponents, TextWriter output)
    {
        var result = LevelFolder.Load(folder, maxOpponents);
        foreach (var e in result.Errors) output.WriteLine(e);
        if (result.Errors.Count > 0)
        {
            output.WriteLine($"{result.Errors.Count} problem(s) found; {result.Levels.Count} level file(s) valid, {result.Skipped.Count} invalid.");
            return 1;
        }
        output.WriteLine($"All {result.Levels.Count} level file(s) in {folder} are valid.");
        return 0;
    }
}
