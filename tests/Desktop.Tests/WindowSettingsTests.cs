using System.Diagnostics;
using Desktop.Hosting;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The window's size, position and fullscreen kept in the host's own settings file between runs.</summary>
public class WindowSettingsTests
{
    static string TempFile() => Path.Combine(Path.GetTempPath(), "fizzo-window-settings", Guid.NewGuid().ToString("N"), WindowSettings.FileName);

    [Fact]
    public void The_file_round_trips_and_a_damaged_or_absurd_one_is_ignored()
    {
        var path = TempFile();
        Assert.Null(WindowSettings.Load(path));                       // first run: no file yet
        var s = new WindowSettings(700, 900, -20, 40, Fullscreen: true);
        Assert.True(s.Save(path));
        Assert.Equal(s, WindowSettings.Load(path));
        Assert.Equal(s with { X = null, Y = null }, (s with { X = null, Y = null }).Save(path) ? WindowSettings.Load(path) : null);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));   // no temporary file left behind
        foreach (var bad in new[] { "", "{", "[]", "{\"width\": 700}", "{\"width\": 20, \"height\": 900}", "{\"width\": 700, \"height\": 1e9}", "{\"width\": \"big\", \"height\": 900}" })
        {
            File.WriteAllText(path, bad);
            Assert.Null(WindowSettings.Load(path));
        }
        File.WriteAllText(path, "{\"width\": 700, \"height\": 900, \"x\": 99999999999, \"fullscreen\": 1}");
        Assert.Equal(new WindowSettings(700, 900, null, null, false), WindowSettings.Load(path));   // a wild position is dropped, not the size
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [SkippableFact]
    public async Task A_pipe_or_a_link_to_an_endless_device_in_place_of_the_file_is_never_opened()
    {
        Needs.Unix();
        var path = TempFile();
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var make in new Action[] { () => Process.Start("mkfifo", path).WaitForExit(), () => File.CreateSymbolicLink(path, "/dev/zero") })
            {
                make();
                // Opening the pipe would wait for a writer for ever, reading the device would never end: the check runs against a clock.
                var warnings = await Task.Run(() =>
                {
                    using var capture = Engine.Log.Capture();
                    Assert.Null(WindowSettings.Load(path));
                    return capture.Messages(Engine.LogLevel.Warning).ToList();
                }).WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Contains("not a file", Assert.Single(warnings));
                File.Delete(path);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(16384, 16384, 1024, 1280, 1024, 1280)]
    [InlineData(700, 900, 1024, 1280, 700, 900)]
    [InlineData(2000, 500, 1920, 1080, 1920, 500)]
    [InlineData(700, 900, 0, 0, 700, 900)]      // a monitor of unknown size
    [InlineData(700, 900, 100, 100, 180, 180)]  // never under the smallest side
    public void A_kept_size_larger_than_the_monitor_is_fitted_to_it(int w, int h, int mw, int mh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowSettings.FitTo(w, h, mw, mh));

    [Theory]
    [InlineData(370, 1080, 0, 1280, 200, 1080)]     // widened by the right edge: moved left to end at it
    [InlineData(100, 1080, 0, 1280, 100, 1080)]     // room enough: left where it is
    [InlineData(900, 1080, 0, 1024, 0, 1024)]       // wider than the screen: as wide as it, at its left
    [InlineData(2000, 1080, 1280, 1280, 1480, 1080)] // on a second monitor right of the first
    [InlineData(-50, 540, 0, 1280, 0, 540)]          // hanging off the left edge: moved right
    [InlineData(900, 1080, 0, 0, 900, 1080)]         // a monitor of unknown size
    public void A_widened_window_is_kept_on_its_monitor(int x, int width, int monitorX, int monitorWidth, int keptX, int keptWidth) =>
        Assert.Equal((keptX, keptWidth), WindowSettings.KeepOnMonitor(x, width, monitorX, monitorWidth));

    [SkippableFact]
    public void The_config_folder_follows_XDG_CONFIG_HOME_on_Linux()
    {
        Needs.Require(OperatingSystem.IsLinux(), "the config folder of this test is the Linux one");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var expected = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config") : xdg;
        Assert.Equal(Path.Combine(expected, "FizzoRace", WindowSettings.FileName), WindowSettings.DefaultPath());
    }

    [WindowFact]
    public void Window_size_and_fullscreen_survive_a_restart()
    {
        var path = TempFile();
        var dir = Path.GetDirectoryName(path)!;
        // The player makes the window 700 x 900 and closes the game.
        var first = WindowRunner.Run("--scene", "probe", "--frames", "12", "--window-settings", path, "--resize", "700,900,3");
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal((700, 900, false), Read(path));
        // Next start: the window opens at 700 x 900 (its picture is the 506 x 900 portrait that fits).
        var shot = Path.Combine(dir, "windowed.png");
        var second = WindowRunner.Run("--scene", "probe", "--frames", "6", "--window-settings", path, "--screenshot", shot);
        Assert.True(second.ExitCode == 0, second.Output);
        using (var pic = new Picture(shot)) Assert.Equal((506, 900), (pic.Width, pic.Height));

        // F11 to fullscreen, close: the next start is fullscreen, and the plain window's size is still known.
        var third = WindowRunner.Run("--scene", "probe", "--frames", "12", "--window-settings", path, "--fullscreen-at", "3");
        Assert.True(third.ExitCode == 0, third.Output);
        Assert.Equal((700, 900, true), Read(path));
        var full = Path.Combine(dir, "fullscreen.png");
        var fourth = WindowRunner.Run("--scene", "probe", "--frames", "6", "--window-settings", path, "--screenshot", full);
        Assert.True(fourth.ExitCode == 0, fourth.Output);
        using (var pic = new Picture(full)) Assert.True(pic.Height > 900 && Math.Abs(pic.Width * 16 - pic.Height * 9) <= 16, $"fullscreen picture {pic.Width} x {pic.Height}");
        Assert.Equal((700, 900, true), Read(path));
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void A_kept_size_larger_than_the_screen_opens_fitted_to_it_and_is_kept_fitted()
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"width\": 16384, \"height\": 16384}");
        var run = WindowRunner.Run("--scene", "probe", "--frames", "3", "--window-settings", path);
        Assert.True(run.ExitCode == 0, run.Output);
        var (w, h, _) = Read(path);
        Assert.True(w <= 1024 && h <= 1280, $"kept {w} x {h} on a 1024 x 1280 screen");
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    static (int, int, bool) Read(string path) =>
        WindowSettings.Load(path) is { } s ? (s.Width, s.Height, s.Fullscreen) : throw new InvalidOperationException($"no readable {path}");
}
