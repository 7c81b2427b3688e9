/*
 * Checks how breaches of the race's rules are noticed and what the balance tool reports about
 * them. In a running game the RaceInvariants component collects the breaks, and
 * UnfinishedReasons.Of turns them into the reason why a run did not finish. SimulateCommand plays
 * a run, sums up a list of runs, and makes the table, the JSON and the exit code from that
 * summary. One test runs the rules by hand through a RaceWatch to measure what a check allocates.
 */
namespace Game.Tests;

/// <summary>The race's rules under watch in an autoplayed race, and what the balance tool makes of a broken one.</summary>
public class RaceInvariantsTests
{
    [Fact]
    public void A_racer_put_off_the_course_is_reported_once_with_level_seed_frame_and_racer()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 3);
        RaceStart.Reach(g);
        g.Frames(30);
        var rules = g.World.FindObjectOfType<RaceInvariants>()!;
        // The list has to be empty before the player is moved, so that the single break below is
        // the one caused here.
        Assert.Empty(rules.Breaks);
        Assert.False(rules.PlayerStranded);

        var player = FizzoPlayer.Instance!;
        // The height stays at standing height, so the player starts out beside the course and not
        // below it.
        player.Transform.Position = new Vector3(60f, FizzoCharacter.StandHeight, 0f);
        g.Frames(60);

        // The player is off the course for up to 60 frames, yet one break is all that may be
        // recorded. 30 frames had passed before the move, so the break belongs to frame 31, 32 or
        // 33.
        var b = Assert.Single(rules.Breaks);
        Assert.Equal((StaysOnCourse.RuleName, 1, 3, "player"), (b.Rule, b.Level, b.Seed, b.Racer));
        Assert.InRange(b.Frame, 31, 33);
        Assert.StartsWith("left the floor at x 59", b.Detail);
        Assert.True(rules.PlayerStranded);
        Assert.Equal(UnfinishedReasons.FellOff, UnfinishedReasons.Of(rules.Breaks));
    }

    [Fact]
    public void The_rules_of_a_race_find_its_racers_and_floor_beside_the_bubbles_and_check_them_allocating_nothing()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 3);
        RaceStart.Reach(g);
        g.Frames(30);

        // The race's start finds the racers and the floor without walking the bubbles: the same as a whole walk finds.
        var manager = BubblesManager.Instance!;
        var beside = new List<FizzoCharacter>();
        manager.ComponentsBesideBubbles(includeInactive: false, beside);
        Assert.Equal(manager.GameObject.GetComponentsInChildren<FizzoCharacter>(), beside);
        var floor = CourseFloor.Of(manager).Pieces;
        // Two empty lists would be equal as well, so this gives the next comparison its meaning.
        Assert.NotEmpty(floor);
        Assert.Equal(CourseFloor.Of(manager.GameObject).Pieces, floor);

        // Every rule, checked once a frame through a whole race: none may leave garbage a frame.
        var watch = new RaceWatch();
        watch.Start(BubblesManager.Instance!, 1, 3);
        foreach (var rule in RaceInvariants.CreateRules())
        {
            // One beginning and one ordinary check come before the measurement, so that one-off
            // costs such as compiling the methods are not counted. The counter covers the current
            // thread alone.
            watch.Run(rule, begin: true);
            watch.Run(rule, begin: false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) watch.Run(rule, begin: false);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"{rule.GetType().Name}: {allocated} bytes in 100 checks");
            rule.End();
        }
        Assert.Empty(watch.Breaks);
    }

    [Fact]
    public void A_simulated_player_who_walks_off_a_bridge_into_a_gap_ends_its_run_at_once_as_fallen_off_the_course()
    {
        // The second board lies 6 units further on than the bridge reaches.
        var content = FixtureContent.WithLevels(("gap", """
            {
              "background": "#304578",
              "boards": [ { "columns": 10, "rows": 10, "offset": [0, 0], "bubblesNeed": 3 }, { "columns": 10, "rows": 10, "offset": [0, 24], "bubblesNeed": 3 } ],
              "racers": [ { "kind": "player", "position": [0, 0, -4.5], "color": "#FFEB04", "maxSpeed": 4.5, "rotationSpeed": 8 } ]
            }
            """));
        try
        {
            var frames = 0;
            // The run calls this as it goes. It counts the calls and answers false, so it never
            // asks the run to stop.
            var run = SimulateCommand.RunOne(1, 4, content, stop: () => ++frames < 0);
            Assert.False(run.Ended);
            Assert.Equal(UnfinishedReasons.FellOff, run.Unfinished);
            var b = Assert.Single(run.Broken);
            Assert.Equal((StaysOnCourse.RuleName, "player"), (b.Rule, b.Racer));
            // Ended when it fell, long before the time limit.
            Assert.InRange(b.Frame, 1, 60 * 60);
            // The run may go on for at most 1800 calls after the break, which is 30 seconds at 60
            // frames a second.
            Assert.InRange(frames, b.Frame, b.Frame + 60 * 30);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void Unfinished_runs_are_counted_by_reason()
    {
        var fell = new InvariantBreak(StaysOnCourse.RuleName, 20, 2, 1282, "player", "fell below the floor");
        var rivalFell = fell with { Racer = "rival 1", Seed = 3 };
        static SimulateCommand.RacerRun RacerRun(string name) => new(name, false, null, 10, 2, 0);
        // In turn: the player fell, a rival fell, the time ran out, and a run with nothing wrong.
        // A rival's fall is no reason for the player's run to stop, so the second counts as time
        // limit, which makes 1 fall and 2 time limits.
        var runs = new List<SimulateCommand.RunResult>
        {
            new(2, [RacerRun("player")]) { Ended = false, Unfinished = UnfinishedReasons.Of([fell]), Broken = [fell] },
            new(3, [RacerRun("player")]) { Ended = false, Unfinished = UnfinishedReasons.Of([rivalFell]), Broken = [rivalFell] },
            new(4, [RacerRun("player")]) { Ended = false, Unfinished = UnfinishedReasons.TimeLimit },
            new(5, [RacerRun("player")]),
        };
        var carried = runs;

        var summary = SimulateCommand.Summarize(20, 2, carried, interrupted: false);
        Assert.Equal([new(UnfinishedReasons.FellOff, 1), new(UnfinishedReasons.TimeLimit, 2)], summary.UnfinishedWhy.ToList());
        // A break counts whoever caused it, so the rival's fall is included.
        Assert.Equal(2, summary.BrokenRules);
        Assert.Equal(1, SimulateCommand.ExitCode(summary));
        // The rival's run is changed into one that ended, which shows that a broken rule alone is
        // enough for exit code 1.
        var rivalOnly = SimulateCommand.Summarize(20, 2, [carried[1] with { Ended = true, Unfinished = null }, carried[3]], interrupted: false);
        Assert.Equal((0, 1, 1), (rivalOnly.Unfinished, rivalOnly.BrokenRules, SimulateCommand.ExitCode(rivalOnly)));
        Assert.Equal(0, SimulateCommand.ExitCode(SimulateCommand.Summarize(20, 5, [carried[3]], interrupted: false)));
        var table = SimulateCommand.Table(summary);
        Assert.Contains("3 unfinished (1 fell off the course, 2 time limit)", table);
        Assert.Contains(fell.ToString(), table);
        var json = SimulateCommand.Json(summary);
        Assert.Contains("\"unfinished\": \"fell off the course\"", json);
        Assert.Contains("\"unfinishedWhy\"", json);
    }
}
