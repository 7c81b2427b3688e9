using System.Text;
using Engine;
using Kelvra;

/// <summary>
/// The player's own levels: level files in the "levels" folder of the data folder, written the
/// way the save is (a temporary file of its own, flushed, then renamed over the old one), and
/// never into the game's shipped content.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";

    /// <summary>The player's levels folder inside <paramref name="dataDir"/>.</summary>
    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>A file name (without ".json") made of the letters and digits of <paramref name="name"/>: "My Level!" gives "my-level".</summary>
    public static string SafeId(string name)
    {
        var s = new StringBuilder();
        foreach (var c in (name ?? "").Trim().ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '_') s.Append(c);
            else if (s.Length > 0 && s[^1] != '-') s.Append('-');
            if (s.Length >= 48) break;
        }
        var id = s.ToString().Trim('-');
        return id.Length == 0 ? "my-level" : id;
    }

    /// <summary>
    /// Writes <paramref name="json"/> as "<paramref name="id"/>.json" in <paramref name="folder"/>
    /// and returns its path. Throws <see cref="IOException"/> with a message for the player when
    /// the folder is the game's own content, or is a link, or cannot be written.
    /// </summary>
    public static string Save(string folder, string id, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var full = Path.GetFullPath(folder);
        if (IsShipped(full)) throw new IOException($"{full} holds the game's own levels; your levels are kept in the data folder instead.");
        Directory.CreateDirectory(full);
        if (new DirectoryInfo(full).LinkTarget is not null) throw new IOException($"{full} is a link; the editor keeps levels only in a real folder.");
        var path = Path.Combine(full, SafeId(id) + ".json");
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder.");
        var bytes = new UTF8Encoding(false).GetBytes(json);
        ReplacedFile.Write(path, s => s.Write(bytes));
        return path;
    }

    /// <summary>True when <paramref name="folder"/> is inside the shipped content folder in use.</summary>
    public static bool IsShipped(string folder)
    {
        var content = Path.GetFullPath(ContentFolder.Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var f = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return f.StartsWith(content, StringComparison.Ordinal);
    }

    /// <summary>The level files in the player's folder, by file name (an absent folder has none).</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
