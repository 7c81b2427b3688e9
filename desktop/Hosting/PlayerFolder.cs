using Engine;

namespace Desktop.Hosting;

/// <summary>
/// The player's data folder (save, analytics, log): found from --data-dir, then the variable of
/// the game's identity (FIZZO_DATA_DIR), then the identity's folder in the platform's per-user
/// folder; checked before the game starts (it must be a folder the
/// game can create and write in); held by one game at a time through an exclusive lock on
/// "FizzoRace.lock" inside it. The lock dies with the process that holds it, so a killed game
/// never blocks the next start.
/// </summary>
public sealed class PlayerFolder : IDisposable
{
    public const string LockFileName = "FizzoRace.lock";

    /// <summary>Exit code when the data folder cannot be used or another copy of the game holds it.</summary>
    public const int ExitCode = 3;

    readonly FileStream lockStream;

    PlayerFolder(string path, FileStream lockStream)
    {
        Path = path;
        this.lockStream = lockStream;
    }

    /// <summary>Full path of the folder.</summary>
    public string Path { get; }

    /// <summary>
    /// The folder to use: <paramref name="flag"/> (--data-dir) wins over the variable, which wins
    /// over the per-user folder. Null, with <paramref name="problem"/> set, when there is none to
    /// be found (no home folder and nothing given).
    /// </summary>
    public static string? Resolve(string? flag, out string? problem)
    {
        problem = null;
        var variable = Application.Identity.DataDirVariable;
        var chosen = !string.IsNullOrWhiteSpace(flag) ? flag : variable is null ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            try { return System.IO.Path.GetFullPath(chosen); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                problem = $"The data folder '{chosen}' is not a usable path ({e.Message}).";
                return null;
            }
        }
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || home == "/")
            {
                problem = "No per-user folder was found for the game's data (there is no home folder). " +
                          $"Start the game with --data-dir DIR{(variable is null ? "" : $", or set {variable},")} to name a folder for the save and the log.";
                return null;
            }
            root = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(root, Application.Identity.DataFolderName);
    }

    /// <summary>
    /// Takes the folder for this game: created if missing, locked, checked for writing. Null, with
    /// <paramref name="problem"/> in plain words naming the folder, when it cannot be used or another
    /// running copy of the game holds it (then nothing in it is touched).
    /// </summary>
    public static PlayerFolder? Open(string path, out string? problem)
    {
        problem = null;
        if (File.Exists(path) && !Directory.Exists(path))
        {
            problem = $"The data folder '{path}' cannot be used: a file of that name is in the way. Move that file, or choose another folder with --data-dir DIR.";
            return null;
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"The data folder '{path}' cannot be created: {e.Message} Choose another folder with --data-dir DIR.";
            return null;
        }
        var lockPath = System.IO.Path.Combine(path, LockFileName);
        if (System.IO.Path.Exists(lockPath) && RegularFile.WhyNotRegular(lockPath) is { } why)
        {
            problem = $"The data folder '{path}' cannot be used: '{LockFileName}' there is not a plain file ({why}).";
            return null;
        }
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock the system drops when this process ends, however it ends.
            // Nothing is ever written into the file: a link planted in its place cannot make the game overwrite anything.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"The data folder '{path}' cannot be written to: {e.Message} The game needs it for the save and the log; choose another folder with --data-dir DIR.";
            return null;
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            problem = $"Another copy of the game is already running on the data folder '{path}'. " +
                      "Close it first, or start this one with --data-dir DIR to use another folder.";
            return null;
        }
        catch (IOException e)
        {
            problem = $"The data folder '{path}' cannot be written to: {e.Message} Choose another folder with --data-dir DIR.";
            return null;
        }
        // Held: now make sure the save and the log can be written there.
        var probe = System.IO.Path.Combine(path, $".write-check-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            problem = $"The data folder '{path}' cannot be written to: {e.Message} The game needs it for the save and the log; choose another folder with --data-dir DIR.";
            return null;
        }
        return new PlayerFolder(path, stream);
    }

    public void Dispose() => lockStream.Dispose();
}
