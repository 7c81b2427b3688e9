using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The real game in its window under Xvfb: the start screen's look and a whole level loop played by the autopilot.</summary>
public class UiLoopWindowTests
{
    internal static WindowRunner.Result RunGame(string dataDir, params string[] args) => RunGame(AppContext.BaseDirectory, new Dictionary<string, string>(), dataDir, args);

    /// <summary>The game in <paramref name="folder"/>, with <paramref name="environment"/> added to its environment.</summary>
    internal static WindowRunner.Result RunGame(string folder, IReadOnlyDictionary<string, string> environment, string dataDir, params string[] args)
    {
        var dll = Path.Combine(folder, "FizzoRace.dll");
        // The tests' shared display (the session's own, or one private Xvfb that does not reset
        // between windows): a display of its own per game raced with other Xvfb servers.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.Environment["DISPLAY"] = WindowRunner.DisplayForChildren();
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FIZZO_DATA_DIR"] = dataDir;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(240_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        return new WindowRunner.Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "fizzo-ui-window-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_start_screen_shows_its_buttons_and_counter_and_the_autopilot_plays_a_whole_level_loop()
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "start.png");
        var start = RunGame(Path.Combine(dir, "a"), "--autoplay", "--seed", "3", "--frames", "20", "--screenshot", shot);
        Assert.True(start.ExitCode == 0, start.Output);
        using (var pic = new Picture(shot))
        {
            // 540 x 960 window: half a canvas unit per pixel. The settings button's white face at the top left,
            // the gold coin of the counter at the top right.
            var face = pic.At(30, 55);
            Assert.True(face.R > 225 && face.G > 225 && face.B > 225, $"settings button face {face}");
            var coin = pic.At(380, 55);
            Assert.True(coin.R > 190 && coin.G > 120 && coin.B < 110, $"coin icon {coin}");
        }

        // Tap to play (after the countdown), race, end screen, collect, fade, the next level's start,
        // on a fixed step: seed 3 plays the same race at every run, whatever the machine's speed, and
        // level 2 starts at frame 1307 (1400 leaves a little room for a retuned level).
        var loop = RunGame(Path.Combine(dir, "b"), "--autoplay", "--seed", "3", "--fixed-step", "--fast", "--frames", "1400");
        Assert.True(loop.ExitCode == 0, loop.Output);
        var order = new[] { "progression Start Level1", "progression Complete Level1", "progression Start Level2" }
            .Select(s => loop.Output.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.True(order.All(i => i >= 0) && order[0] < order[1] && order[1] < order[2], loop.Output);
        var save = File.ReadAllText(Path.Combine(dir, "b", "Save.s"));
        var level = System.Text.RegularExpressions.Regex.Match(save, "<level>(\\d+)</level>");
        Assert.True(level.Success && int.Parse(level.Groups[1].Value) >= 2, save);
    }
}
