namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Messages go to every sink registered on the current thread and, at or above
/// <see cref="ConsoleLevel"/>, to standard error. Tests capture with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    [ThreadStatic] static List<LogCapture>? captures;

    /// <summary>Lowest level written to the console. Headless tests usually raise it to Error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Extra process-wide sink (the desktop host writes a log file through it).</summary>
    public static event Action<LogEntry>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (captures is { Count: > 0 } list)
        {
            for (var i = 0; i < list.Count; i++) list[i].Add(entry);
        }
        Written?.Invoke(entry);
        if (level >= ConsoleLevel)
        {
            Console.Error.WriteLine($"[{Tag(level)}] {message}");
        }
    }

    static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Records every message written on this thread until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (captures ??= []).Add(c);
        return c;
    }

    internal static void Release(LogCapture c) => captures?.Remove(c);
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    internal void Add(LogEntry e) => entries.Add(e);

    public bool Contains(LogLevel level, string message)
        => entries.Exists(e => e.Level == level && e.Message == message);

    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => Log.Release(this);
}
