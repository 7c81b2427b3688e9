using Desktop.Hosting;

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

    [Fact]
    public void The_config_folder_follows_XDG_CONFIG_HOME_on_Linux()
    {
        if (!OperatingSystem.IsLinux()) return;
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

    static (int, int, bool) Read(string path) =>
        WindowSettings.Load(path) is { } s ? (s.Width, s.Height, s.Fullscreen) : throw new InvalidOperationException($"no readable {path}");
}
