using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Turns Ctrl-C (SIGINT) and SIGTERM into a request to finish cleanly: the first one sets
/// <see cref="Requested"/> and calls the given action (on a thread of the runtime, so it should
/// only set flags); a second one ends the process at once, as the signal would have without it.
/// <code>
/// using var quit = QuitSignal.Listen(() => world.App.QuitRequested = true);
/// while (!quit.Requested) { ... }          // then save, write what was asked, exit
/// return quit.ExitCode ?? 0;
/// </code>
/// </summary>
public sealed class QuitSignal : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    readonly Action? onFirst;
    int received;

    QuitSignal(Action? onFirst)
    {
        this.onFirst = onFirst;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Starts listening; dispose to give the signals back their usual effect.</summary>
    public static QuitSignal Listen(Action? onFirst = null) => new(onFirst);

    /// <summary>True once a quit signal has arrived.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    /// <summary>The signal that asked to quit, by name ("SIGINT", "SIGTERM"); null before one arrived.</summary>
    public string? SignalName { get; private set; }

    /// <summary>The exit code shells expect after that signal (128 + its number: 130, 143); null before one arrived.</summary>
    public int? ExitCode { get; private set; }

    void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            // A second request: the player means it. Let the signal end the process now.
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        SignalName = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        ExitCode = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        onFirst?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
