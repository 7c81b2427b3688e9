/*
 * Plays whole headless races on a one-board level written to a content folder and judges the
 * autopilot by their results. Play runs one race for a skill and a seed and boils it down to a
 * Race record; the tests compare these records for loops closed, exact replay, a rehearsal without
 * side effects, and finishing time by skill.
 */
using Kelvra;

namespace Game.Tests;

/// <summary>The autopilot as the balance tool's stand-in for a person: it draws and closes loops, a seed replays it, and its skill shows.</summary>
public class AutopilotTests : IDisposable
{
    // One open board and one slow rival: room for loops, and a race that ends.
    const string Level = """
        {
          "name": "Loop Field", "background": "#304578",
          "boards": [ { "columns": 18, "rows": 18, "offset": [0, 0], "bubblesNeed": 70 } ],
          "racers": [
            { "kind": "player", "position": [-3, 0, -8], "color": "#FFEB04", "maxSpeed": 4.5, "rotationSpeed": 8 },
            { "kind": "computer", "position": [4, 0, -8], "color": "#0072B2", "maxSpeed": 2.5, "rotationSpeed": 8 }
          ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own content folder for Dispose to
    /// delete.
    /// </summary>
    readonly string content = FixtureContent.WithLevels(("field", Level));

    public void Dispose() => Directory.Delete(content, true);

    /// <summary>
    /// Compared by value: two races are equal only if the times match exactly and every bubble has
    /// the same owner.
    /// </summary>
    sealed record Race(double Seconds, int Walked, int Filled, int Loops, string Owners);

    Race Play(float skill, int seed, bool rehearseEveryFrame = false)
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true, AutoplaySkill = skill, RecordStats = true, ContentRoot = content }, seed);
        g.Boot();
        if (rehearseEveryFrame)
        {
            var ended = false;
            GameManager.OnGameEnd += _ => ended = true;
            // The rehearsal is hung on the stop condition, so it runs between the frames of the
            // live race.
            Assert.True(g.RunUntil(() =>
            {
                if (FizzoPlayer.Instance is { } player && BubblesManager.Instance is { } manager)
                    RaceAutopilot.Rehearse(player, manager, new AutopilotSkill(skill), (float)g.World.Clock.GameTime);
                return ended;
            }, 240 * 60), $"the race of seed {seed} at skill {skill} did not end");
        }
        else Assert.True(g.RunRace(240, out _), $"the race of seed {seed} at skill {skill} did not end");
        g.Frames(1);
        var player = g.Stats!.Racers.Single(r => r.Character is FizzoPlayer);
        var brain = g.World.FindObjectOfType<Autopilot>()!.Brain;
        // One character a bubble, column by column: '.' if unowned, else a letter from
        // characterIndex (1 gives 'b'), 324 characters for the 18 x 18 board.
        var owners = string.Concat(BubblesManager.Instance!.bubbleBoards[0].allBubbles.SelectMany(c => c).Select(b => b.Popper is null ? '.' : (char)('a' + b.Popper.characterIndex)));
        return new Race(player.FinishTime!.Value, player.Walked, player.Filled, brain.LoopsClosed, owners);
    }

    [Fact]
    public void It_draws_loops_that_close_and_capture_their_inside()
    {
        // ToList plays the three races once; left lazy, each assertion below would play them
        // again.
        var races = new[] { 1, 2, 3 }.Select(seed => Play(AutopilotSkill.Typical, seed)).ToList();
        Assert.All(races, r => Assert.True(r.Loops >= 1, $"a race of {r.Seconds:0.0} s closed no loop"));
        // With one loop each checked above, four means that some race closed at least two.
        Assert.True(races.Sum(r => r.Loops) >= 4, $"{races.Sum(r => r.Loops)} loops in three races");
        Assert.All(races, r => Assert.True(r.Filled > 0, "its loops captured nothing"));
    }

    [Fact]
    public void A_seed_replays_the_same_race_and_another_seed_plays_another()
    {
        var first = Play(AutopilotSkill.Typical, 11);
        Assert.Equal(first, Play(AutopilotSkill.Typical, 11));
        Assert.NotEqual(first.Owners, Play(AutopilotSkill.Typical, 12).Owners);
    }

    [Fact]
    public void Its_rehearsal_at_every_frame_changes_nothing_in_the_race()
    {
        // As a race starts it thinks once with a brain it throws away: that must only read the world.
        Assert.Equal(Play(AutopilotSkill.Typical, 11), Play(AutopilotSkill.Typical, 11, rehearseEveryFrame: true));
        Assert.Equal(Play(1f, 5), Play(1f, 5, rehearseEveryFrame: true));
    }

    [Fact]
    public void A_strong_player_finishes_clearly_sooner_than_a_first_timer()
    {
        // Seeds 21 to 28 are raced at both skills and averaged, so one lucky race decides little;
        // a weak average of 60 s needs a strong one under 57 s.
        var seeds = Enumerable.Range(21, 8).ToArray();
        var weak = seeds.Average(s => Play(0f, s).Seconds);
        var strong = seeds.Average(s => Play(1f, s).Seconds);
        Assert.True(strong < weak * 0.95, $"skill 1 took {strong:0.0} s on average, skill 0 {weak:0.0} s");
    }
}
