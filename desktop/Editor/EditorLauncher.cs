using System.Diagnostics;

namespace Desktop.Editor;

/// <summary>Starts the level editor as a window of its own beside the game, on the same data folder.</summary>
sealed class EditorLauncher(string dataDir) : ILevelEditorLauncher
{
    public bool Open(string? file, out string? problem)
    {
        problem = null;
        var args = new List<string> { "editor" };
        if (file is not null) args.Add(file);
        args.AddRange(["--data-dir", dataDir]);
        try
        {
            using var p = Process.Start(EditorWindow.Self(args));
            return p is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            problem = $"The level editor could not be started: {e.Message}";
            return false;
        }
    }
}
