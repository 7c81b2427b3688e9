using Kelvra;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// A level's boards built a share a frame (the window) instead of all in the level's first frame:
/// no frame makes more than its share, and the race comes out as after a build in one frame.
/// </summary>
public class SpreadBuildTests
{
    static RaceOutcome Race(int level, int seed, int share)
    {
        using var g = new HeadlessGame(new GameOptions { Level = level, Autoplay = true }, seed);
        BubblesManager.SetBubblesPerFrame(g.World, share);
        g.Boot();
        return RaceOutcome.Run(g, "the race did not end");
    }

    /// <summary>
    /// Level 6 has two boards (684 bubbles). 100 a frame: built within the start screen; 1 a frame:
    /// the race starts long before the build would end, which then ends at once.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(1)]
    public void A_level_built_a_share_a_frame_races_as_one_built_in_its_first_frame(int share)
    {
        var atOnce = Race(6, 7, 0);
        Assert.Contains(atOnce.Owners, c => c != '.');
        Assert.Equal(atOnce, Race(6, 7, share));
    }

    [Fact]
    public void No_frame_of_the_stress_course_s_build_makes_more_than_its_share_and_nothing_pops_before_it_stands()
    {
        const int share = 1500;
        using var g = new HeadlessGame(new GameOptions { LevelFile = Path.Combine(RepoFiles.Root, "bench", "levels", "stress.json"), Autoplay = true }, 3);
        BubblesManager.SetBubblesPerFrame(g.World, share);
        var created = false;
        var popsWhileBuilding = 0;
        GameManager.OnLevelCreated += () => created = true;
        g.Boot();
        Assert.True(g.RunUntil(() => created, 600), "the level was never made");
        BubblesManager.OnBubblePopped += (_, _, _) => { if (BubblesManager.Instance!.Building) popsWhileBuilding++; };
        var manager = BubblesManager.Instance!;
        var counts = new List<int>();
        int Made() => manager.bubbleBoards.Sum(b => b.allBubbles.Sum(c => c.Count));
        var before = Made();
        for (var frame = 0; frame < 60 && manager.Building; frame++)
        {
            // The gates are wired once the last bubble stands, not before.
            Assert.True(manager.gateControllers.Length == 0 || Made() == 3 * 50 * 50);
            g.Frames(1);
            var now = Made();
            counts.Add(now - before);
            before = now;
        }
        Assert.False(manager.Building, "the build did not end within a second");
        Assert.All(counts, n => Assert.InRange(n, 0, share));
        Assert.Equal(3 * 50 * 50, Made());
        Assert.True(counts.Count(n => n > 0) >= 5, $"made in {counts.Count(n => n > 0)} frames: {string.Join(", ", counts)}");
        Assert.Equal(3, manager.gateControllers.Length);
        Assert.Equal(0, popsWhileBuilding);
        // The frame the racers meet the bubbles is no frame for the level's first picture as well.
        Assert.False(manager.Settled);
        // The racers stand on the first board's first rows: they took those bubbles in that step.
        Assert.Contains(manager.bubbleBoards[0].allBubbles.SelectMany(c => c), b => b.Popped);
        g.Frames(1);
        Assert.True(manager.Settled);
    }
}
