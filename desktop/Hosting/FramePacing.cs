namespace Desktop.Hosting;

/// <summary>How many frames a second a window run draws.</summary>
public static class FramePacing
{
    /// <summary>
    /// The frame cap (0: none). A run stepped at a fixed rate shows one step a frame, so it is held
    /// to that rate whatever the display (a recording plays at its real speed); a run on the clock
    /// follows the display's refresh rate where it is known (with vertical sync) and the game's
    /// target frame rate where it is not. Uncapped runs (screenshots, tests) have none.
    /// </summary>
    public static int Cap(bool uncapped, double? fixedStep, int targetFrameRate, int monitorRefreshRate)
    {
        if (uncapped) return 0;
        if (fixedStep is { } step && step > 0) return (int)Math.Round(1.0 / step);
        return monitorRefreshRate > 0 ? monitorRefreshRate : targetFrameRate;
    }
}
