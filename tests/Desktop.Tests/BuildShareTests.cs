using Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>
/// A window a person watches builds a level's boards a share a frame (no frame of a level's start
/// holds thousands of new bubbles); runs that must repeat frame for frame build them at once.
/// </summary>
public class BuildShareTests
{
    [Theory]
    [InlineData("a window a person watches", false, false, false, Program.WindowBubblesPerFrame)]
    [InlineData("headless", true, false, false, 0)]
    [InlineData("a recording or replay (a fixed step)", false, true, false, 0)]
    [InlineData("a screenshot", false, false, true, 0)]
    public void The_window_spreads_a_level_s_build_over_frames(string why, bool headless, bool fixedStep, bool screenshot, int share)
    {
        var options = new HostOptions { Headless = headless, FixedStep = fixedStep ? 1.0 / 60.0 : null, ScreenshotPath = screenshot ? "shot.png" : null };
        Assert.True(share == Program.BuildShare(options), why);
        Assert.InRange(Program.WindowBubblesPerFrame, 500, 3000);
    }
}
