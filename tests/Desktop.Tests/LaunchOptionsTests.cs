/*
 * Pins down how LaunchOptions.Parse turns the command line into options and how it refuses
 * mistakes. The first test compares whole groups of parsed values as tuples, including defaults
 * and positional arguments. The second feeds in bad command lines, each expecting an
 * ArgumentException whose message contains a given fragment.
 */
namespace Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Commands_and_flags_are_read()
    {
        // The seed shows that a value may begin with a dash: "-7" is read as the number for
        // --seed, not as an unknown option.
        var o = LaunchOptions.Parse(["simulate", "--level", "3", "--runs", "20", "--seed", "-7", "--json", "--autoplay-skill", "0.25", "--jobs", "4"]);
        Assert.Equal(("simulate", 3, 20, -7, true, 0.25f, 4), (o.Command, o.Level, o.Runs, o.Seed, o.Json, o.AutoplaySkill, o.Jobs));
        // With no --autoplay-skill given, the typical skill applies.
        Assert.Equal(AutopilotSkill.Typical, LaunchOptions.Parse(["--autoplay"]).AutoplaySkill);

        var v = LaunchOptions.Parse(["validate", "my levels"]);
        Assert.Equal(("validate", "my levels"), (v.Command, v.ValidateFolder));
        Assert.Null(LaunchOptions.Parse(["validate"]).ValidateFolder);
        var s = LaunchOptions.Parse(["sounds", "/tmp/wav"]);
        // ValidateFolder holds the positional path of several commands: the level folder for
        // validate, the output folder for sounds and the level file for editor.
        Assert.Equal(("sounds", "/tmp/wav"), (s.Command, s.ValidateFolder));

        var p = LaunchOptions.Parse(["--autoplay", "--frames", "600", "--screenshot", "out/shot.png", "--record", "r.txt", "--overlay", "--bench", "--fixed-step"]);
        // With no command word the command is "play". The last three flags are joined with &&, so
        // the tuple differs if even one of them was not read.
        Assert.Equal(("play", true, 600, "out/shot.png", "r.txt", true), (p.Command, p.Autoplay, p.Frames, p.ScreenshotPath, p.RecordPath, p.Overlay && p.Bench && p.FixedStep));
        Assert.False(LaunchOptions.Parse(["--autoplay"]).FixedStep);
        Assert.Equal((true, false), (LaunchOptions.Parse(["--record", "r.txt", "--fast"]).Fast, p.Fast));
        // Smoothing is on unless it is switched off, and p did not mention it.
        Assert.True(p.SmoothEdges);
        Assert.False(LaunchOptions.Parse(["--no-edge-smoothing"]).SmoothEdges);

        var e = LaunchOptions.Parse(["editor", "my/level.json", "--frames", "60", "--screenshot", "e.png", "--data-dir", "d"]);
        Assert.Equal(("editor", "my/level.json", 60, "e.png", "d"), (e.Command, e.ValidateFolder, e.Frames, e.ScreenshotPath, e.DataDir));
        Assert.Null(LaunchOptions.Parse(["editor"]).ValidateFolder);
        var f = LaunchOptions.Parse(["simulate", "--level-file", "mine.json", "--runs", "20"]);
        // A level file takes the place of --level: simulate accepts it without a number, and Level
        // stays null.
        Assert.Equal(("simulate", null, "mine.json"), (f.Command, f.Level, f.LevelFile));
        Assert.True(LaunchOptions.Parse(["--level-file", "mine.json", "--test-play"]).TestPlay);
    }

    /// <summary>
    /// Each expected text is a fragment of the message, so the wording around it may change freely.
    /// For --players, 0 fails the general "at least 1" rule while 3 fails the option's own limit,
    /// hence two different messages. NaN needs a row of its own because it compares false with both
    /// 0 and 1, so a plain "below 0 or above 1" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "race" }, "Unknown command 'race'")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--level", "0" }, "at least 1, got '0'")]
    [InlineData(new[] { "--frames", "ten" }, "got 'ten'")]
    [InlineData(new[] { "--faster" }, "Unknown option '--faster'")]
    [InlineData(new[] { "--players", "3" }, "--players expects 1 or 2, got '3'")]
    [InlineData(new[] { "--players", "0" }, "at least 1, got '0'")]
    [InlineData(new[] { "simulate", "--level", "1", "--players", "2" }, "--players does not apply to simulate")]
    [InlineData(new[] { "simulate", "--runs", "5" }, "simulate needs --level N")]
    [InlineData(new[] { "--autoplay", "--jobs", "2" }, "--jobs does not apply to playing: it is for simulate only")]
    [InlineData(new[] { "simulate", "--level", "1", "--jobs", "0" }, "at least 1, got '0'")]
    [InlineData(new[] { "--record", "a", "--replay", "b" }, "cannot be used together")]
    [InlineData(new[] { "--headless" }, "--headless needs")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "editor", "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--demo", "kart" }, "--demo expects runner")]
    [InlineData(new[] { "validate", "--level", "3" }, "--level does not apply to validate: it is for playing and simulate only (validate takes only a folder: validate [DIR])")]
    [InlineData(new[] { "--json" }, "--json does not apply to playing: it is for simulate only")]
    [InlineData(new[] { "--runs", "4" }, "--runs does not apply to playing: it is for simulate only")]
    [InlineData(new[] { "simulate", "--level", "2", "--autoplay" }, "--autoplay does not apply to simulate: it is for playing only")]
    [InlineData(new[] { "simulate", "--level", "2", "--data-dir", "d" }, "--data-dir does not apply to simulate")]
    [InlineData(new[] { "--test-play" }, "--test-play needs --level-file FILE")]
    [InlineData(new[] { "editor", "--autoplay" }, "--autoplay does not apply to editor")]
    [InlineData(new[] { "editor", "--level-file", "a.json" }, "--level-file does not apply to editor")]
    [InlineData(new[] { "--autoplay-skill", "1.5" }, "from 0 to 1, got '1.5'")]
    [InlineData(new[] { "--autoplay-skill", "NaN" }, "from 0 to 1, got 'NaN'")]
    public void Mistakes_get_a_message_naming_them(string[] args, string expected)
    {
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }
}
