namespace Engine;

/// <summary>
/// Writing a player's file so that it is always whole: the content goes to a temporary file of
/// its own, created new in the same folder (an existing path, or a link planted there, is never
/// opened), is flushed to the disk, and then replaces the old file in one rename. A kill
/// mid-write leaves the old file and a stray temporary file, which
/// <see cref="RemoveStaleTemporaryFiles"/> clears at the next start.
/// </summary>
public static class ReplacedFile
{
    /// <summary>
    /// Writes <paramref name="path"/> through <paramref name="write"/> as above. Errors reach the
    /// caller; the temporary file, and only it, is removed. A content longer than
    /// <paramref name="maxBytes"/> is not written (an <see cref="IOException"/> says so), so a
    /// file the game writes is never one it would refuse to read back.
    /// </summary>
    public static void Write(string path, Action<Stream> write, long maxBytes = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(write);
        string temp;
        FileStream stream;
        for (var attempt = 0; ; attempt++)
        {
            temp = TempName(path);
            try
            {
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                break;
            }
            catch (IOException) when (attempt < 3 && Path.Exists(temp))
            {
                // Something already has that name (another copy's file, a link): pick another one.
            }
        }
        try
        {
            using (stream)
            {
                write(stream);
                if (stream.Length > maxBytes)
                    throw new IOException($"'{path}' is not written: it would hold {stream.Length} bytes, more than the {maxBytes} allowed.");
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A temporary name next to <paramref name="path"/> that no other writer uses: "NAME.&lt;32 hex digits&gt;.tmp".</summary>
    public static string TempName(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    /// <summary>True when <paramref name="file"/> is named like a temporary file of <see cref="Write"/> for <paramref name="path"/>.</summary>
    public static bool IsTempName(string path, string file)
    {
        var prefix = Path.GetFileName(path) + ".";
        var name = Path.GetFileName(file);
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - 4);
        if (middle.Length != 32) return false;
        foreach (var c in middle) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> a killed game left behind. Only files named
    /// as its own temporary files, plain (not links), and not open for writing by a running game are removed.
    /// </summary>
    public static void RemoveStaleTemporaryFiles(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder)) return;
        string[] files;
        try { files = Directory.GetFiles(folder, Path.GetFileName(path) + ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            if (!IsTempName(path, file)) continue;
            try
            {
                var info = new FileInfo(file);
                if (info.LinkTarget is not null || RegularFile.WhyNotRegular(file) is not null) continue;
                // A writer holds its temporary file exclusively; one that can be taken is abandoned.
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
