using Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>A couch duel in the real window under Xvfb: two views side by side, each following its own player.</summary>
public class DuelWindowTests
{
    static int Near(Picture pic, int x0, int x1, int y0, int y1, (int R, int G, int B) color)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var (r, g, b) = pic.At(x, y);
                if (Math.Abs(r - color.R) + Math.Abs(g - color.G) + Math.Abs(b - color.B) < 90) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_two_views_differ_and_each_follows_its_own_player()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-duel-window-tests", Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "duel.png");
        var run = UiLoopWindowTests.RunGame(Path.Combine(dir, "data"), "--players", "2", "--autoplay", "--seed", "1", "--level", "3", "--frames", "480", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);
        using var pic = new Picture(shot);
        // Two portrait views of 540 x 960 side by side.
        Assert.Equal((1080, 960), (pic.Width, pic.Height));

        var differ = 0;
        var total = 0;
        for (var y = 0; y < 960; y += 4)
            for (var x = 0; x < 540; x += 4)
            {
                total++;
                var (a, b) = (pic.At(x, y), pic.At(x + 540, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) differ++;
            }
        Assert.True(differ > total / 5, $"the views differ in only {differ} of {total} samples");

        // Each view frames its own player low in the middle of the picture: its colour shows there.
        (int, int, int) yellow = (255, 235, 4), pink = (255, 79, 163);
        var first = Near(pic, 150, 390, 450, 850, yellow);
        var second = Near(pic, 690, 930, 450, 850, pink);
        Assert.True(first > 40, $"player 1's colour shows {first} times in the middle of the left view");
        Assert.True(second > 40, $"player 2's colour shows {second} times in the middle of the right view");
    }

    [WindowFact]
    public void A_duels_widened_window_is_kept_at_the_one_player_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-duel-window-tests", Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config") };
        var run = UiLoopWindowTests.RunGame(AppContext.BaseDirectory, env, Path.Combine(dir, "data"), "--players", "2", "--frames", "30");
        Assert.True(run.ExitCode == 0, run.Output);
        var kept = WindowSettings.Load(Path.Combine(dir, "config", "FizzoRace", WindowSettings.FileName));
        Assert.NotNull(kept);
        Assert.Equal((540, 960), (kept!.Width, kept.Height));
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void A_duel_widening_a_window_by_the_screens_right_edge_keeps_it_on_the_screen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-duel-window-tests", Guid.NewGuid().ToString("N"));
        var config = Path.Combine(dir, "config", "FizzoRace");
        Directory.CreateDirectory(config);
        var file = Path.Combine(config, WindowSettings.FileName);
        // 900 pixels from the left: on any screen of the tests, and too near its right edge for two views.
        Assert.True(new WindowSettings(540, 960, 900, 0, false).Save(file));
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config") };
        var run = UiLoopWindowTests.RunGame(AppContext.BaseDirectory, env, Path.Combine(dir, "data"), "--players", "2", "--frames", "30");
        Assert.True(run.ExitCode == 0, run.Output);
        var kept = WindowSettings.Load(file);
        Assert.NotNull(kept);
        // Widened rightwards from x = 900 it ran 1080 pixels wide off the screen; it is moved left instead,
        // and kept at the one-player size even where the screen was too narrow for two whole views.
        Assert.True(kept!.X < 900, $"the duel's window stayed at x = {kept.X}");
        Assert.Equal((540, 960), (kept.Width, kept.Height));
        Directory.Delete(dir, true);
    }
}
