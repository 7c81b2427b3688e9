/*
 * Exercises the stored ghost from file to screen: whole level 1 races run without a display in a
 * temporary data folder, with a ghost file written there beforehand where a case needs one. A won
 * race is then judged by the result in memory, the end screen's text and the file left on disk.
 * Other tests work on the path format, the time format and the on/off switch directly, without a
 * race. A ghost file must be in place before the game boots, because the tests expect the stored
 * best to be loaded by the time Boot returns.
 */
using System.Diagnostics;
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The ghost of the player's fastest win on a level: written by a won race, replaced only by a
/// faster one, run frame for frame from GO without touching the race, and dropped (with one line
/// in the log) when its level changed or its file is damaged.
/// </summary>
public class GhostTests
{
    /// <summary>
    /// The same seed for every race, so that two runs can be compared outcome for outcome.
    /// </summary>
    const int Seed = 3;

    /// <summary>
    /// Owns one data folder and the game booted on it. The unique folder name keeps ghosts, saves
    /// and options of one test out of another.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "fizzo-ghost-tests", Guid.NewGuid().ToString("N"));
        public HeadlessGame? Game;

        public Run() => Directory.CreateDirectory(Dir);

        public string GhostPath => GhostRun.PathFor(Dir, "level01");

        /// <summary>
        /// Boots level 1 on autopilot and returns once the level exists, before the race has begun,
        /// so a test can still change options or subscribe to the start.
        /// </summary>
        public RaceGhost Boot(int players = 1)
        {
            Game = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true, Players = players }, Seed, Dir);
            Game.Boot();
            Assert.True(Game.RunUntil(() => FizzoLevel.Instance is not null, 600), "the first level was never created");
            return Game.World.FindObjectOfType<RaceGhost>()!;
        }

        /// <summary>
        /// The game is disposed before its folder is deleted, so that it no longer uses the files;
        /// a folder that still cannot be removed must not fail the test.
        /// </summary>
        public void Dispose()
        {
            Game?.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    static string LevelOnePrint => LevelIdentity.Of(1) ?? throw new InvalidOperationException("level 1 has no fingerprint");

    /// <summary>A ghost on level 1 that walks from the player's start 2 m forward and 1 m right, turning through a whole circle, in <paramref name="seconds"/>.</summary>
    static GhostRun Stored(float seconds, string? fingerprint = null)
    {
        // One sample for each whole interval plus the one at time zero. The duration must cover at
        // least one interval, or the division by count - 1 below would be by zero.
        var count = (int)(seconds / GhostRun.SampleInterval) + 1;
        var start = new Vector3(0f, 0.5f, -4f);
        var samples = new GhostSample[count];
        for (var i = 0; i < count; i++)
        {
            // Runs from exactly 0 to exactly 1 whatever the count. Halfway, at 0.5, the ghost
            // stands at (0.5, 0.5, -3) with heading 0.
            var f = i / (float)(count - 1);
            samples[i] = new GhostSample(start + new Vector3(f, 0f, 2f * f), 360f * f - 180f);
        }
        return new GhostRun("level01", fingerprint ?? LevelOnePrint, "0.0.1", seconds, GhostRun.SampleInterval, samples);
    }

    [Theory]
    [InlineData(null, true)]      // the first win
    [InlineData(500f, true)]      // slower than this race: replaced
    [InlineData(0.5f, false)]     // faster than anything the autopilot runs: kept
    public void A_won_race_keeps_its_ghost_unless_a_faster_one_is_stored(float? storedSeconds, bool replaced)
    {
        using var run = new Run();
        byte[]? before = null;
        if (storedSeconds is { } s)
        {
            Stored(s).Write(run.GhostPath);
            before = File.ReadAllBytes(run.GhostPath);
        }
        var ghost = run.Boot();
        Assert.Equal(storedSeconds, ghost.Best?.FinishSeconds);
        // The outcome is nullable, so this demands a decided win, not merely a race that stopped.
        Assert.True(run.Game!.RunRace(120, out var won) && won == true, "the autopilot did not win level 1");

        var arrivedAt = FizzoPlayer.Instance!.Transform.Position;
        var result = ghost.Result!.Value;
        // The best before the race is null on a first win, which still counts as a new best.
        Assert.Equal((storedSeconds, true, replaced), (result.BestBefore, result.Won, result.NewBest));
        // The end screen shows this race's time beside the best.
        run.Game.Frames(30);
        var line = run.Game.World.FindObjectsOfType<EndRaceTime>().Single().label!;
        Assert.True(line.GameObject.ActiveInHierarchy, "the end screen shows no race time");
        var time = $"Time {EndRaceTime.Clock(result.Seconds)}";
        // The fixed 0:00.50 is the 0.5 s of the only case in which the stored ghost is kept.
        Assert.Equal(replaced ? $"{time}   New best!" : $"{time}   Best 0:00.50", line.Text);
        if (!replaced)
        {
            // Comparing bytes shows that the faster ghost was not rewritten, even with an equal
            // time.
            Assert.Equal(before, File.ReadAllBytes(run.GhostPath));
            return;
        }
        var kept = GhostRun.Read(run.GhostPath);
        Assert.Equal(("level01", LevelOnePrint, Application.Version), (kept.LevelId, kept.Fingerprint, kept.GameVersion));
        Assert.Equal(result.Seconds, kept.FinishSeconds);
        Assert.InRange(result.Seconds, 3f, 120f);
        // One sample every thirtieth of a second from GO to the arrival.
        var due = (int)(result.Seconds / GhostRun.SampleInterval + 1e-3f) + 1;
        Assert.InRange(kept.Samples.Length, due - 1, due);
        Assert.Equal(1f / 30f, kept.Interval);
        // It ends where the player arrived, and no file but the ghost is left in its folder.
        Assert.True(Vector3.Distance(kept.Samples[^1].Position, arrivedAt) < 0.2f);
        Assert.Equal([run.GhostPath], Directory.GetFiles(Path.GetDirectoryName(run.GhostPath)!));
    }

    [Fact]
    public void The_ghost_follows_its_stored_path_frame_for_frame_from_GO_and_changes_nothing_in_the_race()
    {
        var path = Stored(2f);
        // Runs the same seeded race with or without a stored ghost and returns its outcome; the
        // two outcomes are compared at the end.
        RaceOutcome Race(GhostRun? stored)
        {
            using var run = new Run();
            stored?.Write(run.GhostPath);
            var ghost = run.Boot();
            var figure = ghost.figure!;
            // Without colliders or a racer component the figure can neither be bumped into nor be
            // taken for a racer.
            Assert.Empty(figure.GetComponentsInChildren<Collider>(true));
            Assert.Empty(figure.GetComponentsInChildren<FizzoCharacter>(true));
            var racing = false;
            GameManager.OnGameStart += () => racing = true;
            Assert.True(run.Game!.RunUntil(() => racing, 60 * 20), "the race never started");
            Assert.Equal(stored is not null, figure.ActiveSelf);
            // 201 checks at 60 a second reach 3.3 s, well past the 2 s path, so standing still at
            // its end is covered too. Each check precedes its step, which makes frame 0 the moment
            // of GO.
            for (var frame = 0; frame <= 200; frame++)
            {
                if (stored is not null)
                {
                    var expected = path.At(frame / 60f);
                    Assert.True(Vector3.Distance(expected.Position, figure.Transform.Position) < 1e-3f,
                        $"frame {frame}: the ghost stands at {figure.Transform.Position}, its path at {expected.Position}");
                    // Directions are compared instead of angles, since -180 and 180 face the same
                    // way; 0.9999 allows about 0.8 degrees.
                    var forward = Rotation.Forward(Rotation.Euler(0f, expected.Heading, 0f));
                    Assert.True(Vector3.Dot(forward, figure.Transform.Forward) > 0.9999f, $"frame {frame}: the ghost faces another way");
                }
                run.Game.Frames(1);
            }
            // Past its path's end it stands where its race ended.
            if (stored is not null) Assert.Equal(path.Samples[^1].Position, figure.Transform.Position);
            return RaceOutcome.Run(run.Game, "the race did not end");
        }

        // With equal seeds, any influence of the ghost on the race would show as a different
        // outcome.
        Assert.Equal(Race(null), Race(path));
    }

    [Fact]
    public void A_duel_neither_runs_nor_keeps_a_ghost()
    {
        using var run = new Run();
        // 500 s is slower than the race, so if a duel kept ghosts this file would be replaced and
        // the byte comparison would fail.
        Stored(500f).Write(run.GhostPath);
        var before = File.ReadAllBytes(run.GhostPath);
        var ghost = run.Boot(players: 2);
        Assert.Null(ghost.Best);
        Assert.True(run.Game!.RunRace(240, out _), "the duel did not end");
        run.Game.Frames(30);
        Assert.False(run.Game.World.FindObjectsOfType<EndRaceTime>().Single().label!.GameObject.ActiveInHierarchy, "a duel's end screen shows a race time");
        Assert.False(ghost.figure!.ActiveSelf);
        Assert.Null(RaceGhost.LastRace);
        Assert.Equal(before, File.ReadAllBytes(run.GhostPath));
    }

    /// <summary>
    /// Each row holds a name, a function turning a valid ghost's bytes into the bad file, and words
    /// the warning must contain. The first row is a well-formed file with another fingerprint; the
    /// others are refused for their content or size.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Unusable => new()
    {
        { "changed level", _ => Stored(30f, "level01 000000000000").ToBytes(), "changed since" },
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; }, "damaged" },
        { "not a ghost", _ => "hello"u8.ToArray(), "not a ghost file" },
        { "empty", _ => [], "not a ghost file" },
        { "too large", _ => new byte[GhostRun.MaxFileBytes + 1], "more than" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_ghost_of_a_changed_level_or_a_damaged_file_is_dropped_with_one_line_and_the_next_win_replaces_it(string what, Func<byte[], byte[]> spoil, string why)
    {
        using var run = new Run();
        Directory.CreateDirectory(Path.GetDirectoryName(run.GhostPath)!);
        File.WriteAllBytes(run.GhostPath, spoil(Stored(30f).ToBytes()));
        // Capturing starts before Boot because the ghost is read, and the warning written, while
        // booting.
        using var log = Log.Capture();
        var ghost = run.Boot();
        Assert.Null(ghost.Best);
        var dropped = Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("ghost", StringComparison.Ordinal));
        Assert.Contains(why, dropped);
        Assert.Contains(run.GhostPath, dropped);

        Assert.True(run.Game!.RunRace(120, out var won) && won == true, $"{what}: the autopilot did not win level 1");
        // The file can be read again and carries the current level's fingerprint, so the bad one
        // did not block the new ghost.
        Assert.Equal(LevelOnePrint, GhostRun.Read(run.GhostPath).Fingerprint);
    }

    [SkippableFact]
    public async Task A_ghost_file_that_is_a_pipe_is_never_opened()
    {
        // The test relies on mkfifo, so it is limited to Unix systems.
        Needs.Unix();
        var dir = Directory.CreateTempSubdirectory("fizzo-ghost-pipe-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "level01.ghost");
            Process.Start("mkfifo", fifo).WaitForExit();
            // Opened for reading, a pipe would wait for a writer for ever.
            var refused = await Task.Run(() => Assert.Throws<InvalidDataException>(() => GhostRun.Read(fifo))).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("named pipe", refused.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_stored_path_is_read_back_as_written_and_followed_between_its_samples()
    {
        var run = Stored(1f);
        var back = GhostRun.FromBytes(run.ToBytes());
        Assert.Equal(run.Samples, back.Samples);
        Assert.Equal((run.LevelId, run.Fingerprint, run.GameVersion, run.FinishSeconds), (back.LevelId, back.Fingerprint, back.GameVersion, back.FinishSeconds));

        var a = run.Samples[3];
        var b = run.Samples[4];
        // 3.5 intervals lies exactly between samples 3 and 4, so the position must be their mean
        // and the heading half the shortest turn.
        var half = run.At(3.5f * GhostRun.SampleInterval);
        Assert.True(Vector3.Distance((a.Position + b.Position) / 2f, half.Position) < 1e-5f);
        Assert.Equal(a.Heading + Mathf.DeltaAngle(a.Heading, b.Heading) / 2f, half.Heading, 3);
        // Times before the start or after the end are held to the first and last sample.
        Assert.Equal(run.Samples[0], run.At(-1f));
        Assert.Equal(run.Samples[^1], run.At(99f));
        // A heading turns the short way round, through 180, not back through 0.
        var turn = new GhostRun("x", "x", "x", 1f, 1f, [new(Vector3.Zero, 170f), new(Vector3.Zero, -170f)]);
        Assert.Equal(180f, Math.Abs(turn.At(0.5f).Heading), 3);
    }

    /// <summary>
    /// The time is rounded to hundredths before it is split: 59.999 becomes 60.00 and carries into
    /// the minutes, giving 1:00.00 and not 0:60.00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(7.934f, "0:07.93")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(61.234f, "1:01.23")]
    [InlineData(600f, "10:00.00")]
    public void A_race_time_reads_in_minutes_seconds_and_hundredths(float seconds, string shown) =>
        Assert.Equal(shown, EndRaceTime.Clock(seconds));

    /// <summary>
    /// A missing file or key means on, without a word. A value of the wrong type, text that is not
    /// JSON, or a root that is not an object also means on, but with one warning.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("{\"ghost\": false}", false, false)]
    [InlineData("{\"ghost\": true}", true, false)]
    [InlineData("{}", true, false)]
    [InlineData("{\"ghost\": \"no\"}", true, true)]
    [InlineData("nonsense", true, true)]
    [InlineData("[false]", true, true)]
    public void The_ghost_switch_is_read_from_its_own_file_on_when_missing_or_unreadable(string? content, bool on, bool warned)
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-ghost-option-").FullName;
        try
        {
            var path = Path.Combine(dir, GhostOption.FileName);
            // Null stands for no file at all, unlike a file with unusable content.
            if (content is not null) File.WriteAllText(path, content);
            using var log = Log.Capture();
            Assert.Equal(on, GhostOption.Load(path));
            Assert.Equal(warned ? 1 : 0, log.Messages(LogLevel.Warning).Count());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_the_switch_for_the_run_with_a_warning()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The calls below are given no path, so the world is made current for them to find its
            // data folder.
            var world = new World(1);
            world.MakeCurrent();
            world.App.PersistentDataPath = Path.Combine(file, "data");   // under a file: never a folder
            using var log = Log.Capture();
            Assert.True(GhostOption.Shown);
            // This cannot reach the disk, so the false read back next has to come from memory.
            GhostOption.Set(false);
            Assert.False(GhostOption.Shown);
            // Two warnings for three calls: the switch does not complain each time it is used.
            Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains(GhostOption.FileName, StringComparison.Ordinal)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_ghost_switch_turned_off_hides_the_figure_keeps_the_save_as_it_was_and_is_kept_for_the_next_run()
    {
        using var run = new Run();
        Stored(30f).Write(run.GhostPath);
        run.Boot();
        // The save may not exist yet, so null stands for its absence and must still be null after
        // the switch is set.
        var saveBefore = File.Exists(Path.Combine(run.Dir, "Save.s")) ? File.ReadAllText(Path.Combine(run.Dir, "Save.s")) : null;
        GhostOption.Set(false);
        Assert.Equal(saveBefore, File.Exists(Path.Combine(run.Dir, "Save.s")) ? File.ReadAllText(Path.Combine(run.Dir, "Save.s")) : null);
        // Loading from the path reads the file itself, which shows that the choice reached the
        // disk for a later run.
        Assert.False(GhostOption.Load(Path.Combine(run.Dir, GhostOption.FileName)));
        Assert.True(run.Game!.RunRace(120, out _), "the race did not end");
        var ghost = run.Game.World.FindObjectOfType<RaceGhost>()!;
        Assert.False(ghost.figure!.ActiveSelf);
        // The report still carries the stored 30 s although the figure stayed hidden.
        Assert.Equal(new GhostReport(1, 30f, false), RaceGhost.LastRace);
    }
}
