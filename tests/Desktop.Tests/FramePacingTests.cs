/*
 * Checks pacing twice: FramePacing.Cap is asked directly for the cap of each kind of run, then a
 * real recorded run is timed from outside to show that the window keeps to it.
 */
using System.Diagnostics;
using Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>A window a person watches is paced; only runs that ask for speed draw as fast as they can.</summary>
public class FramePacingTests
{
    /// <summary>
    /// An expected 0 means no cap, and uncapped wins over the rest. Otherwise a fixed step takes
    /// the target rate, so 60 even at 144 Hz, and a run on the clock takes the refresh rate, or the
    /// target when that is 0.
    /// </summary>
    [Theory]
    [InlineData("playing on the clock, a 144 Hz display", false, null, 60, 144, 144)]
    [InlineData("playing on the clock, refresh rate unknown (Xvfb)", false, null, 60, 0, 60)]
    [InlineData("a recording or replay: one 1/60 s step a frame, whatever the display", false, 1.0 / 60.0, 60, 144, 60)]
    [InlineData("a fixed step with the refresh rate unknown", false, 1.0 / 60.0, 60, 0, 60)]
    [InlineData("a screenshot, a test, --fast", true, 1.0 / 60.0, 60, 60, 0)]
    [InlineData("the benchmark on the clock", true, null, 60, 144, 0)]
    public void The_frame_cap_follows_what_the_run_is_for(string run, bool uncapped, double? step, int target, int refresh, int expected) =>
        Assert.True(expected == FramePacing.Cap(uncapped, step, target, refresh), $"{run}: cap {FramePacing.Cap(uncapped, step, target, refresh)}, expected {expected}");

    [WindowFact]
    public void A_recorded_window_run_plays_at_its_real_speed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pacing", Guid.NewGuid().ToString("N"));
        try
        {
            // 240 frames of 1/60 s: four seconds of game time, so at least 3.5 s of real time.
            var clock = Stopwatch.StartNew();
            var run = UiLoopWindowTests.RunGame(dir, "--seed", "3", "--level", "1", "--frames", "240", "--record", Path.Combine(dir, "race.txt"));
            var seconds = clock.Elapsed.TotalSeconds;
            // Checked before the time, since a run that failed early would also be short and be
            // mistaken for a fast one.
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.True(seconds >= 3.5, $"240 recorded frames took {seconds:0.00} s: the recording ran faster than the game's time");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
