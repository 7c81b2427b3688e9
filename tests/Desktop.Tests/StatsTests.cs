using System.Reflection.PortableExecutable;
using System.Text.Json;
using Desktop.Hosting;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The run report of --stats: its shape, and which frames count as race frames and level builds.</summary>
public class StatsTests
{
    [Fact]
    public void Race_figures_count_only_frames_that_run_from_a_race_start_to_its_end_and_builds_take_the_level_s_first_frame()
    {
        var racing = false;
        var levels = 0;
        var stats = new RunStats
        {
            Racing = () => racing,
            LevelsCreated = () => levels,
            Window = true,
            Players = () => [new PlayerResult(2, true, 41.256), new PlayerResult(0, false, 55.5)],
        };
        void Frame(double update, double draw, Action? during = null)
        {
            stats.BeginFrame();
            during?.Invoke();
            stats.EndFrame(update, draw);
        }
        Frame(5, 1, () => levels++);       // the level is created ...
        Frame(7, 1);                       // ... and built in its first frame: 12 ms
        Frame(1, 1);                       // the start screen
        Frame(50, 1, () => racing = true); // the start tap: not a race frame
        for (var i = 0; i < 100; i++) Frame(i == 99 ? 3 : 0.5, 2);
        Frame(40, 1, () => racing = false); // the end: not a race frame
        Frame(9, 1, () => levels++);       // the next level: 9 + 4 ms
        Frame(4, 1);

        using var doc = JsonDocument.Parse(stats.Json());
        var root = doc.RootElement;
        Assert.Equal(["frames", "race", "level_build_ms", "build_to_go_ms", "players", "sounds", "ghost"], root.EnumerateObject().Select(p => p.Name));
        // Every frame from a level's creation to its race's start, that start included (its 50 ms is the worst); the second level never started.
        Assert.Equal(6, root.GetProperty("build_to_go_ms").GetProperty("frames").GetInt32());
        Assert.Equal(51, root.GetProperty("build_to_go_ms").GetProperty("max").GetDouble());
        Assert.Equal("""[{"place":2,"finished":true,"seconds":41.26},{"place":0,"finished":false,"seconds":55.5}]""", root.GetProperty("players").GetRawText());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("ghost").ValueKind);
        Assert.Equal(107, root.GetProperty("frames").GetInt32());
        var race = root.GetProperty("race");
        Assert.Equal(["frames", "update_ms", "draw_ms", "alloc_bytes_per_frame", "gc"], race.EnumerateObject().Select(p => p.Name));
        Assert.Equal(100, race.GetProperty("frames").GetInt32());
        Assert.Equal(0.5, race.GetProperty("update_ms").GetProperty("p50").GetDouble());
        Assert.Equal(0.5, race.GetProperty("update_ms").GetProperty("p99").GetDouble());
        Assert.Equal(3, race.GetProperty("update_ms").GetProperty("max").GetDouble());
        Assert.Equal(2, race.GetProperty("draw_ms").GetProperty("max").GetDouble());
        Assert.Equal(["gen0", "gen1", "gen2"], race.GetProperty("gc").EnumerateObject().Select(p => p.Name));
        var builds = root.GetProperty("level_build_ms");
        Assert.Equal(12, builds.GetProperty("first").GetDouble());
        Assert.Equal(12.5, builds.GetProperty("median").GetDouble());
        Assert.Equal(2, builds.GetProperty("count").GetInt32());

        stats.Ghost = () => new GhostReport(3, 41.2345f, true);
        using var ghost = JsonDocument.Parse(stats.Json());
        Assert.Equal("""{"level":3,"best_seconds":41.235,"shown":true}""", ghost.RootElement.GetProperty("ghost").GetRawText());
    }

    [Fact]
    public void Two_headless_autoplayed_wins_of_level_1_on_one_data_folder_the_second_run_reports_the_ghost_of_the_first()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-stats-tests", Guid.NewGuid().ToString("N"));
        try
        {
            JsonElement Win(int seed)
            {
                // Level 1 takes about 7 seconds of race: 900 frames hold one race and its end screen.
                var run = UiLoopWindowTests.RunGame(dir, "--headless", "--autoplay", "--level", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "900", "--stats");
                Assert.True(run.ExitCode == 0, run.Output);
                Assert.Contains("progression Complete Level1", run.Output);
                var line = run.Output.Split('\n').Single(l => l.StartsWith("stats ", StringComparison.Ordinal));
                return JsonDocument.Parse(line["stats ".Length..]).RootElement.GetProperty("ghost").Clone();
            }

            Assert.Equal(JsonValueKind.Null, Win(3).ValueKind);
            var first = GhostRun.Read(GhostRun.PathFor(dir, "level01"));
            var ghost = Win(4);
            Assert.Equal(1, ghost.GetProperty("level").GetInt32());
            Assert.Equal(Math.Round((double)first.FinishSeconds, 3, MidpointRounding.AwayFromZero), ghost.GetProperty("best_seconds").GetDouble());
            Assert.True(ghost.GetProperty("shown").GetBoolean());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_headless_autoplayed_run_of_a_level_file_prints_one_stats_line_with_its_races_builds_and_sounds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-stats-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var level = Path.Combine(dir, "short.json");
        // Works on a copy, because the file is overwritten further down and the installed level
        // must stay intact.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level01.json"), level);
        var run = UiLoopWindowTests.RunGame(Path.Combine(dir, "data"), "--headless", "--autoplay", "--seed", "3", "--frames", "2000", "--stats", "--level-file", level);
        Assert.True(run.ExitCode == 0, run.Output);
        var lines = run.Output.Split('\n').Where(l => l.StartsWith("stats ", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        // What follows the prefix must be one complete JSON document, or parsing throws.
        using var doc = JsonDocument.Parse(lines[0]["stats ".Length..]);
        var root = doc.RootElement;
        Assert.Equal(2000, root.GetProperty("frames").GetInt32());
        var race = root.GetProperty("race");
        var raceFrames = race.GetProperty("frames").GetInt32();
        // The bounds are wide on purpose: the race must have run for a good while, yet the start
        // and end screens also take their share of the 2000 frames.
        Assert.InRange(raceFrames, 300, 1900);
        Assert.False(race.TryGetProperty("draw_ms", out _), "a headless run draws nothing");
        var update = race.GetProperty("update_ms");
        // Exact times depend on the machine, so only their order is checked.
        Assert.True(update.GetProperty("p50").GetDouble() <= update.GetProperty("p99").GetDouble());
        Assert.True(update.GetProperty("p99").GetDouble() <= update.GetProperty("max").GetDouble());
        Assert.True(race.GetProperty("alloc_bytes_per_frame").GetDouble() >= 0);
        // The first level and, after the win, the next one (the same file again).
        var builds = root.GetProperty("level_build_ms");
        Assert.True(builds.GetProperty("count").GetInt32() >= 2, lines[0]);
        Assert.True(builds.GetProperty("first").GetDouble() > 0, lines[0]);
        // The autopilot collects the reward on the end screen with a button.
        Assert.True(root.GetProperty("sounds").GetProperty("Button").GetInt32() >= 1, lines[0]);
        Assert.Contains("progression Complete Level1", run.Output);

        // Valid JSON, but with no boards: the game must exit with code 1 and name the file in its
        // output.
        File.WriteAllText(level, "{\"name\": \"Broken\", \"boards\": []}");
        var broken = UiLoopWindowTests.RunGame(Path.Combine(dir, "data"), "--headless", "--frames", "5", "--level-file", level);
        Assert.Equal(1, broken.ExitCode);
        Assert.Contains("short.json", broken.Output);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The game as built in desktop/bin (the tests' own copies of the game's assemblies are not
    /// precompiled): a race there finds every method ready, its own precompiled or compiled
    /// ahead during the boot. A collection made for a new value type and used only in the race
    /// shows here by name.
    /// </summary>
    [Fact]
    public void A_race_on_the_stress_course_compiles_no_method_after_go()
    {
        // Built without ReadyToRun, everything compiles at first use.
        if (BuiltStressRace(new Dictionary<string, string> { ["FIZZO_JIT_LOG"] = "1" }) is not var (output, race, _)) return;
        var compiled = output.Split('\n').Where(l => l.StartsWith("compiled during a race: ", StringComparison.Ordinal)).ToArray();
        Assert.True(compiled.Length == 0, string.Join('\n', compiled));
        Assert.Equal(0, race.GetProperty("jit").GetInt32());
    }

    /// <summary>
    /// Race frames leave (next to) no garbage, so what the level's build left in the young
    /// generation lasts the whole race and no collection lands in it. Without the compile log:
    /// its listener allocates on a thread of its own, which also draws on the young generation.
    /// </summary>
    [Fact]
    public void A_race_on_the_stress_course_sweeps_no_young_generation()
    {
        // Compiling at first use allocates as it goes.
        if (BuiltStressRace(new Dictionary<string, string>()) is not var (_, race, line)) return;
        Assert.True(race.GetProperty("gc").GetProperty("gen0").GetInt32() == 0, line);
    }

    /// <summary>
    /// The stress race as the game built in desktop/bin runs it (the tests' own copies of the
    /// game's assemblies are not precompiled), headless and autoplayed, one race long: its output,
    /// the stats' "race" and the stats line; null when that build is not precompiled.
    /// </summary>
    static (string Output, JsonElement Race, string Line)? BuiltStressRace(Dictionary<string, string> environment)
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var built = Path.Combine(RepoFiles.Root, "desktop", "bin", config.Parent!.Name, config.Name);
        if (!File.Exists(Path.Combine(built, "Engine.dll")) || !Precompiled(Path.Combine(built, "Game.dll"))) return null;
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-stats-tests", Guid.NewGuid().ToString("N"));
        var run = UiLoopWindowTests.RunGame(built, environment, Path.Combine(dir, "data"),
            "--headless", "--autoplay", "--seed", "2", "--frames", "7200", "--stats", "--level-file", Path.Combine(RepoFiles.Root, "bench", "levels", "stress.json"));
        Assert.True(run.ExitCode == 0, run.Output);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("stats ", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(line["stats ".Length..]);
        var race = doc.RootElement.GetProperty("race").Clone();
        Assert.True(race.GetProperty("frames").GetInt32() > 3000, line);
        Directory.Delete(dir, true);
        return (run.Output, race, line);
    }

    static bool Precompiled(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }
}
