namespace Engine;

/// <summary>
/// Why a path could not be read or written, in one line that names the path and the cause
/// (permission, a file where a folder should be, missing), for the messages of every command.
/// </summary>
public static class FileFault
{
    /// <summary>"'/home/me/sounds' cannot be used: permission denied" and the like, for an error met using <paramref name="path"/>.</summary>
    public static string Describe(Exception error, string path) => $"'{path}' cannot be used: {Cause(error, path)}";

    /// <summary>The cause alone: "permission denied", "'/a/b' is a file, not a folder", "its folder does not exist", ...</summary>
    public static string Cause(Exception error, string path)
    {
        if (error is UnauthorizedAccessException) return "permission denied";
        if (FileOnThePath(path) is { } file) return file == Full(path) ? "it is a file, not a folder" : $"'{file}' is a file, not a folder";
        return error switch
        {
            DirectoryNotFoundException => "its folder does not exist",
            FileNotFoundException => "it does not exist",
            PathTooLongException => "the path is too long",
            _ => error.Message,
        };
    }

    /// <summary>
    /// Why nothing is seen at <paramref name="path"/>: "it does not exist", "permission denied (a
    /// folder on its path cannot be read)" or "'/a/b' is a file, not a folder".
    /// </summary>
    public static string WhyMissing(string path)
    {
        try
        {
            File.GetAttributes(path);
            return "it cannot be read";
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied (a folder on its path cannot be read)";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            if (FileOnThePath(Path.GetDirectoryName(Full(path)) ?? "") is { } file) return $"'{file}' is a file, not a folder";
            return "it does not exist";
        }
    }

    /// <summary>The first part of <paramref name="path"/>, from its root down, that is a file; null when none is.</summary>
    static string? FileOnThePath(string path)
    {
        if (path.Length == 0) return null;
        var full = Full(path);
        var parts = new List<string>();
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p)) parts.Add(p);
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            if (File.Exists(parts[i])) return parts[i];
            if (!Directory.Exists(parts[i])) return null;
        }
        return null;
    }

    static string Full(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }
}
