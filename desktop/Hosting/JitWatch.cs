using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Desktop.Hosting;

/// <summary>
/// Lists the methods the runtime compiles on the game's thread while it runs (methods without
/// precompiled code, compiled at their first call), so a frame that waited for the compiler can
/// be traced to its cause. <c>FIZZO_JIT_LOG=1</c> with <c>--stats</c> turns it on: the report
/// then counts the methods compiled during race frames and the console lists them.
/// </summary>
public sealed partial class JitWatch : EventListener
{
    const int MethodJittingStarted = 145;
    const EventKeywords JitKeyword = (EventKeywords)0x10;

    readonly ConcurrentQueue<(DateTime At, ulong Thread, string Method)> compiled = new();
    readonly List<(DateTime From, DateTime To)> windows = [];
    readonly ulong gameThread = CurrentThreadId();

    public JitWatch()
    {
        // Its own bookkeeping is compiled now, not in the first race frame.
        Watch(DateTime.UtcNow, DateTime.UtcNow);
        Watch(DateTime.UtcNow, DateTime.UtcNow.AddSeconds(1));
        _ = windows[0];
        windows.Clear();
    }

    /// <summary>On when the environment asks for it (<c>FIZZO_JIT_LOG=1</c>).</summary>
    public static bool Requested => Environment.GetEnvironmentVariable("FIZZO_JIT_LOG") == "1";

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId != MethodJittingStarted || eventData.Payload is not { Count: >= 6 } p) return;
        // The signature tells overloads (and marshalling stubs) apart.
        compiled.Enqueue((eventData.TimeStamp.ToUniversalTime(), (ulong)eventData.OSThreadId, p.Count > 6 ? $"{p[4]}.{p[5]} {p[6]}" : $"{p[4]}.{p[5]}"));
    }

    /// <summary>Marks a stretch of time (UTC) whose compiles count as the race's.</summary>
    public void Watch(DateTime from, DateTime to)
    {
        if (windows.Count > 0 && windows[^1].To >= from.AddMilliseconds(-50)) windows[^1] = (windows[^1].From, to);
        else windows.Add((from, to));
    }

    /// <summary>The methods compiled on the game's thread inside the watched stretches, in order.</summary>
    public IReadOnlyList<string> CompiledInWindows()
    {
        // The runtime hands its events over a little late.
        Thread.Sleep(1500);
        var list = new List<string>();
        foreach (var (at, thread, method) in compiled)
        {
            if (thread != gameThread) continue;
            foreach (var (from, to) in windows)
                if (at >= from && at <= to) { list.Add(method); break; }
        }
        return list;
    }

    static ulong CurrentThreadId() => OperatingSystem.IsLinux() ? (ulong)Gettid() : (ulong)Environment.CurrentManagedThreadId;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int Gettid();
}
