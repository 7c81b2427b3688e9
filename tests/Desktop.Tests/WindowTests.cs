/*
 * Runs the game window in a child process and judges it by its exit code, its printed output and
 * the pixels of its screenshot. A test calls WindowRunner.Run, which starts this same test
 * assembly with --window-child, so WindowChild.Main plays the asked scene for a fixed number of
 * frames. The screenshot is then opened as a Picture and compared with colours the scene declares.
 * The display is settled before the child starts: the session's own if DISPLAY is set, else one
 * Xvfb server held in static fields and shared by later calls.
 */
using System.Diagnostics;
using Raylib_cs;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// A test that opens the real game window in a child process; skipped, saying why, where no display
/// (or Xvfb) exists. On CI it always runs, and fails there when it cannot open a window.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is left unset on CI even when no window can open, so the test runs there and fails
    /// through the exception in Display.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!WindowRunner.CanRun(out var why) && !Needs.OnCi) Skip = why;
    }
}

/// <summary>
/// Starts this assembly as the window child. Where there is no display, the tests start one
/// Xvfb server of their own (shared by all window tests, stopped when the test run ends).
/// </summary>
public static class WindowRunner
{
    /// <summary>
    /// Guards xvfb and xvfbDisplay, so tests that ask for a display at the same moment start one
    /// server between them.
    /// </summary>
    static readonly Lock gate = new();
    static Process? xvfb;
    static string? xvfbDisplay;

    static string? XvfbBinary => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Answers without opening anything: a set DISPLAY counts as usable even if no server answers
    /// there. The reason stays empty when the answer is true.
    /// </summary>
    public static bool CanRun(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) { reason = "window tests run on Linux under Xvfb"; return false; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (XvfbBinary is not null) return true;
        reason = "no display and no Xvfb: install xvfb (.ci/run does) to run the window tests";
        return false;
    }

    /// <summary>The display to open windows on: the session's own, or a private Xvfb started with -noreset.</summary>
    public static string DisplayForChildren() => Display();

    static string Display()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return own;
        // Past this line XvfbBinary is not null, because DISPLAY is empty and CanRun still agreed.
        if (!CanRun(out var why)) throw new Xunit.Sdk.XunitException($"The window tests must run on CI, but they cannot here: {why}");
        lock (gate)
        {
            // A server that has died since the last call is not reused: the loop below starts
            // another.
            if (xvfbDisplay is not null && xvfb is { HasExited: false }) return xvfbDisplay;
            // The process id spreads the first number tried over 140 to 339, so test runs side by
            // side seldom collide: id 12345 starts at 140 + 145 = 285.
            for (var n = 140 + Environment.ProcessId % 200; ; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo(XvfbBinary!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                // WindowSettingsTests relies on this 1024 x 1280 screen when it checks that an
                // oversized window is fitted.
                foreach (var a in new[] { $":{n}", "-screen", "0", "1024x1280x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                // Both pipes are drained and thrown away, since a full pipe would block the server
                // in the middle of a run.
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.OutputDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                // The socket file is the sign that the server is up. It is polled every 50 ms
                // until it appears, the server exits or 20 seconds pass.
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline) Thread.Sleep(50);
                // A failed start, for example when another process took the number first, moves on
                // to the next number, and gives up once the number is past 400.
                if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    if (!p.HasExited) p.Kill();
                    if (n > 400) throw new InvalidOperationException("Xvfb did not start");
                    continue;
                }
                xvfb = p;
                xvfbDisplay = $":{n}";
                // A child process outlives its parent by default, so the server is stopped
                // explicitly here.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { } };
                return xvfbDisplay;
            }
        }
    }

    /// <summary>
    /// Output is all of standard output followed by all of standard error, so the order of lines
    /// across the two is lost.
    /// </summary>
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>
    /// In env a null value removes the variable from the child, any other value sets it.
    /// </summary>
    public static Result Run(IDictionary<string, string?>? env, params string[] args)
    {
        // A display shared with other programs can refuse a connection while it resets: try again.
        var result = RunOnce(env, args);
        // At most three runs in all, and only for this message: any other failure goes back to the
        // caller at once.
        for (var attempt = 0; attempt < 2 && result.Output.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(500);
            result = RunOnce(env, args);
        }
        return result;
    }

    static Result RunOnce(IDictionary<string, string?>? env, string[] args)
    {
        var dll = typeof(WindowChild).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--window-child");
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A DISPLAY key in env, even with a null value, keeps Display from being called. The test
        // without a display needs this, or it would be handed a working server.
        if (env is null || !env.ContainsKey("DISPLAY")) psi.Environment["DISPLAY"] = Display();
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs: waiting first could hang for ever on a full
        // pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window child did not finish");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>Reads pixels of a PNG (raylib's image loader needs no window).</summary>
sealed class Picture : IDisposable
{
    /// <summary>
    /// Holds pixels in raylib's unmanaged memory, which the garbage collector does not free: each
    /// Picture has to be disposed.
    /// </summary>
    Image image;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        image = Raylib.LoadImage(path);
        // LoadImage reports a bad file by an empty image, not by an exception.
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>Pixel at (x, y) from the top-left.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    public void Dispose() => Raylib.UnloadImage(image);
}

public class WindowTests
{
    /// <summary>
    /// A new folder name at each call, so a picture from an earlier run can't be mistaken for this
    /// one.
    /// </summary>
    static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "fizzo-window-tests", Guid.NewGuid().ToString("N"), name);

    /// <summary>
    /// Scales the expected channels from 0..1 to 0..255 before comparing: 0.5 becomes 128 and
    /// passes from 122 to 134.
    /// </summary>
    static void Near((int R, int G, int B) actual, Engine.Color expected, int tolerance = 6)
    {
        var (r, g, b) = ((int)MathF.Round(expected.R * 255), (int)MathF.Round(expected.G * 255), (int)MathF.Round(expected.B * 255));
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"expected about ({r}, {g}, {b}), got {actual}");
    }

    [WindowFact]
    public void The_window_draws_the_sky_the_box_in_the_middle_and_the_label()
    {
        var shot = TempPng("probe.png");
        var run = WindowRunner.Run("--scene", "probe", "--frames", "5", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);
        using var pic = new Picture(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Near(pic.At(10, 480), ProbeScene.Sky);         // nothing drawn at the left edge
        Near(pic.At(530, 300), ProbeScene.Sky);
        Near(pic.At(270, 480), Engine.Color.Red);       // the unlit red box in the centre
        var (x0, x1, y0, y1) = ProbeScene.LabelBox;
        // Every second pixel is sampled in both directions, so 200 hits stand for roughly 800
        // white pixels.
        var white = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var p = pic.At(x, y);
                if (p.R > 220 && p.G > 220 && p.B > 220) white++;
            }
        Assert.True(white > 200, $"the label's letters show as white pixels ({white} found)");
        Near(pic.At(270, ProbeScene.ButtonPixel.Y), Engine.Color.Blue);
    }

    [WindowFact]
    public void A_mouse_click_on_the_button_fires_it()
    {
        var shot = TempPng("click.png");
        var (bx, by) = ProbeScene.ButtonPixel;
        // Pressed on frame 4 and released on frame 6, which leaves frames for the click to show in
        // the picture.
        var run = WindowRunner.Run("--scene", "probe", "--frames", "12", "--screenshot", shot, "--click", $"{bx},{by},4");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Probe button clicked.", run.Output);
        using var pic = new Picture(shot);
        Near(pic.At(270, 480), Engine.Color.Green);

        // A press beside the button clicks nothing.
        var miss = WindowRunner.Run("--scene", "probe", "--frames", "12", "--click", "40,40,4");
        Assert.True(miss.ExitCode == 0, miss.Output);
        Assert.DoesNotContain("Probe button clicked.", miss.Output);
    }

    [WindowFact]
    public void A_resized_window_keeps_the_portrait_picture_and_lays_it_out_again()
    {
        var shot = TempPng("resized.png");
        // 1000 x 1200 fits a 675 x 1200 portrait picture with bars at the sides.
        var run = WindowRunner.Run("--scene", "probe", "--frames", "12", "--screenshot", shot, "--resize", "1000,1200,3");
        Assert.True(run.ExitCode == 0, run.Output);
        using var pic = new Picture(shot);
        // The side bars are not part of the screenshot: 1200 * 9 / 16 = 675, so its middle column
        // is 337.
        Assert.Equal((675, 1200), (pic.Width, pic.Height));
        Near(pic.At(337, 600), Engine.Color.Red);
        Near(pic.At(12, 600), ProbeScene.Sky);
        // The button sits at the same place of the taller picture (canvas scaled to the height).
        Near(pic.At(337, 1200 - 200), Engine.Color.Blue);
    }

    [WindowFact]
    public void The_showcase_draws_the_same_picture_twice_and_fills_the_board()
    {
        var a = TempPng("a.png");
        var b = TempPng("b.png");
        var first = WindowRunner.Run("--frames", "20", "--screenshot", a);
        var second = WindowRunner.Run("--frames", "20", "--screenshot", b);
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first.Output + second.Output);
        // Compares the files byte for byte, so anything in the showcase that depends on the clock
        // or an unseeded random breaks this.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        using var pic = new Picture(a);
        var sky = Showcase.Sky;
        var p = pic.At(270, 600);
        // Fails only when red and green are both within 8 of the sky's; blue is not compared.
        Assert.False(Math.Abs(p.R - sky.R * 255) < 8 && Math.Abs(p.G - sky.G * 255) < 8, "the board covers the middle of the picture");
    }

    [SkippableTheory]
    [InlineData(null, "No display")]              // nothing set
    [InlineData(":987", "cannot be reached")]     // set, but no X server there
    public void Without_a_display_the_game_says_so_and_exits_with_an_error(string? display, string expected)
    {
        Needs.Require(OperatingSystem.IsLinux(), "the display check of this test is the Linux one");
        Skip.If(File.Exists("/tmp/.X11-unix/X987"), "an X server runs on display :987, the display this test needs empty");
        // WAYLAND_DISPLAY is removed too, so that a Wayland session on the machine can't stand in
        // for the missing X display.
        var run = WindowRunner.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "3");
        Assert.Equal(Hosting.DesktopHost.NoDisplayExitCode, run.ExitCode);
        Assert.Contains(expected, run.Output);
        Assert.Contains("--headless", run.Output);
    }
}
