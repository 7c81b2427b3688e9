using System.Runtime.InteropServices;

namespace Desktop.Hosting;

/// <summary>
/// Whether a window can be opened here: raylib crashes instead of failing when there is no
/// display, so the host checks first. On X11 it also connects to the display and keeps that
/// connection until the window is open (an X server that resets when its last client leaves
/// would otherwise refuse the window a moment later).
/// </summary>
public static partial class Display
{
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "No display to open the game window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                 "Start the game from a desktop session, under xvfb-run, or with --headless.";
        return false;
    }

    /// <summary>
    /// Connects to the X display named by DISPLAY. Returns false with a reason when it cannot be
    /// reached; <paramref name="hold"/> must be given to <see cref="Release"/> once the window is open.
    /// Where there is no X library or the session is not X11, it says yes and holds nothing.
    /// </summary>
    public static bool TryHold(out IntPtr hold, out string reason)
    {
        hold = IntPtr.Zero;
        reason = "";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return true;
        try
        {
            hold = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        if (hold != IntPtr.Zero) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = $"The display '{name}' cannot be reached (is its X server running?). Start the game from a desktop session, under xvfb-run, or with --headless.";
        return false;
    }

    public static void Release(IntPtr hold)
    {
        if (hold == IntPtr.Zero) return;
        try { _ = XCloseDisplay(hold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
