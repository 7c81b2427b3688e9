using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// What a content file was read into, kept for the whole process while the file on disk stays
/// the same (same length, same last write time), so that races built one after another or side by
/// side on several threads read and parse a level or a settings file once. Only values nothing
/// changes may be kept here (text, records): every world then shares the one copy.
/// A file changed on disk is read again at its next use; a file written moments before it is read
/// is not kept at all, since a second edit within the file system's clock tick would keep its
/// length and its time.
/// </summary>
public static class ContentCache
{
    /// <summary>How old a file's last write must be before what it was read into is kept.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(2);

    readonly record struct Key(string Path, string Kind, string? Name, long Number);

    sealed record Entry(long Length, DateTime Written, object? Value);

    static readonly ConcurrentDictionary<Key, Entry> entries = new();

    /// <summary>
    /// <paramref name="read"/>'s value for the file at <paramref name="path"/>, from the last read
    /// of the same file by the same kind of reader (<paramref name="kind"/> names the reader and
    /// any setting that changes what it gives) when the file has not changed since. A missing file,
    /// or one that cannot be looked at, is read every time (the reader says what is wrong). What
    /// <paramref name="read"/> throws is thrown and nothing is kept.
    /// </summary>
    public static T Read<T>(string path, string kind, Func<string, T> read) =>
        Read(path, kind, null, 0, read, static (p, _, _, r) => r(p));

    /// <summary>
    /// As <see cref="Read{T}(string, string, Func{string, T})"/>, for a reader that also takes a
    /// name and a number (the name its messages give the file, a limit), both part of what is kept
    /// apart.
    /// </summary>
    public static T Read<T>(string path, string kind, string? name, long number, Func<string, string?, long, T> read) =>
        Read(path, kind, name, number, read, static (p, n, k, r) => r(p, n, k));

    // The reader travels as state, so a hit makes nothing new (no closure).
    static T Read<T, TState>(string path, string kind, string? name, long number, TState state, Func<string, string?, long, TState, T> read)
    {
        if (Stamp(path) is not { } before) return read(path, name, number, state);
        Key key;
        try { key = new Key(Path.IsPathFullyQualified(path) ? path : Path.GetFullPath(path), kind, name, number); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return read(path, name, number, state); }
        if (entries.TryGetValue(key, out var known) && known.Length == before.Length && known.Written == before.Written && known.Value is T kept)
            return kept;
        var value = read(path, name, number, state);
        // Stamped before the read: a file that changes while it is read is read again next time.
        if (DateTime.UtcNow - before.Written >= SettleTime) entries[key] = new Entry(before.Length, before.Written, value);
        return value;
    }

    static (long Length, DateTime Written)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
