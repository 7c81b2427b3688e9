namespace Desktop.Hosting;

/// <summary>Whether a window can be opened here: raylib crashes instead of failing when there is no display.</summary>
public static class Display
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
}
