/*
 * Resolves the data folder, runs an editor window on its levels folder and returns the exit code,
 * stopping early when no folder resolves.
 */
using Desktop.Hosting;

namespace Desktop.Editor;

/// <summary>The "editor [FILE]" command: the level editor in its own window.</summary>
public static class EditorCommand
{
    public static int Run(LaunchOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var dataDir = PlayerFolder.Resolve(o.DataDir, out var problem);
        if (dataDir is null)
        {
            Console.Error.WriteLine($"FizzoRace: {problem}");
            return PlayerFolder.ExitCode;
        }
        var window = new EditorWindow(PlayerLevels.Folder(dataDir)) { Frames = o.Frames, ScreenshotPath = o.ScreenshotPath };
        // In this command ValidateFolder carries the level file to open.
        if (o.ValidateFolder is { } file) window.OpenFile(file);
        return window.Run();
    }
}
