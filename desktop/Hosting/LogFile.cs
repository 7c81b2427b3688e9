using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Desktop.Hosting;

/// <summary>
/// "FizzoRace.log" in the data folder: what the console shows (info and above), with the
/// version and platform at its top. The runs before are kept as "FizzoRace.1.log" (the last one)
/// to "FizzoRace.4.log"; each file stops growing at <see cref="MaxBytes"/>. An unhandled error
/// writes a crash report next to it (<see cref="WriteCrashReport"/>).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "FizzoRace.log";
    public const int KeptRuns = 4;
    public const long MaxBytes = 2 * 1024 * 1024;

    readonly object gate = new();
    readonly StreamWriter writer;
    readonly Queue<string> recent = new();
    long written;
    bool capped;

    LogFile(string folder, StreamWriter writer)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        this.writer = writer;
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Platform line written at the top of the log and of crash reports.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";

    /// <summary>Starts this run's log in <paramref name="folder"/>, moving the earlier runs' logs down one; null (with a console warning) when it cannot.</summary>
    public static LogFile? Start(string folder, string version)
    {
        try
        {
            Rotate(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var log = new LogFile(folder, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            log.Line($"Fizzo Race {version} on {Platform}");
            log.Line($"Started {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}; data folder {folder}");
            Log.Written += log.OnWritten;
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] The log file '{System.IO.Path.Combine(folder, FileName)}' cannot be written: {e.Message}");
            return null;
        }
    }

    static string Numbered(string folder, int n) => System.IO.Path.Combine(folder, n == 0 ? FileName : $"FizzoRace.{n}.log");

    static void Rotate(string folder)
    {
        // What stands at a log's name and is not a plain file (a link planted there, a pipe) is
        // removed by its name, and nothing it points to is touched; a folder is left alone, and
        // the log that should have moved onto it is dropped, so the newer ones still move down.
        for (var n = 0; n <= KeptRuns; n++)
        {
            var path = Numbered(folder, n);
            var link = new FileInfo(path).LinkTarget is not null;
            if (link || (File.Exists(path) && RegularFile.WhyNotRegular(path) is not null)) File.Delete(path);
        }
        var oldest = Numbered(folder, KeptRuns);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var n = KeptRuns - 1; n >= 0; n--)
        {
            var from = Numbered(folder, n);
            if (!File.Exists(from)) continue;
            if (Directory.Exists(Numbered(folder, n + 1))) File.Delete(from);
            else File.Move(from, Numbered(folder, n + 1), overwrite: true);
        }
    }

    void OnWritten(LogEntry entry)
    {
        if (entry.Level < LogLevel.Info) return;
        Line($"[{Tag(entry.Level)}] {entry.Message}");
    }

    static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Appends one line, with the time of day, unless the file has reached its cap.</summary>
    public void Line(string text)
    {
        lock (gate)
        {
            // Texts from content files may hold control characters: the log shows them escaped.
            var line = $"{DateTime.Now:HH:mm:ss.fff} {StandardStreams.Printable(text)}";
            recent.Enqueue(line);
            if (recent.Count > 200) recent.Dequeue();
            if (capped) return;
            try
            {
                var bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (written + bytes > MaxBytes)
                {
                    capped = true;
                    writer.WriteLine($"(the log stops here: it reached {MaxBytes} bytes; later messages are on the console only)");
                    return;
                }
                writer.WriteLine(line);
                written += bytes;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                capped = true;
            }
        }
    }

    /// <summary>
    /// Writes "FizzoRace-crash-TIME.txt" next to the log (or in <paramref name="folder"/> when there is
    /// no log) with the error and the last lines logged; returns its path, or null when it could not be written.
    /// </summary>
    public static string? WriteCrashReport(string folder, string version, Exception error, LogFile? log)
    {
        var path = System.IO.Path.Combine(folder, $"FizzoRace-crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        try
        {
            var text = new StringBuilder()
                .AppendLine($"Fizzo Race {version} stopped because of an unexpected error.")
                .AppendLine($"When: {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}")
                .AppendLine($"Platform: {Platform}")
                .AppendLine()
                .AppendLine(error.ToString());
            if (log is not null)
            {
                text.AppendLine().AppendLine("Last messages:");
                lock (log.gate) foreach (var line in log.recent) text.AppendLine(line);
                log.Line($"[error] The game stopped because of an unexpected error; crash report: {path}");
            }
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            using var w = new StreamWriter(stream, new UTF8Encoding(false));
            w.Write(text.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        lock (gate)
        {
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
