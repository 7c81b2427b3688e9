using Kelvra;

namespace Game.Tests;

/// <summary>The race's statistics count each bubble a racer takes once, as walked or as filled, also on a level built again on its kept boards.</summary>
public class RaceStatsTests
{
    [Fact]
    public void Each_pop_counts_once_as_walked_or_filled_in_a_race_of_a_level_built_again()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 3, Autoplay = true, RecordStats = true }, seed: 11);
        g.Boot();
        var started = 0;
        var created = 0;
        GameManager.OnGameStart += () => started++;
        GameManager.OnLevelCreated += () => created++;
        Assert.True(g.RunUntil(() => started == 1, 60 * 30), "the first race never started");
        g.Frames(120);
        var firstBubble = BubblesManager.Instance!.bubbleBoards[0].allBubbles[0][0];
        GameManager.Instance!.EndGame(false);
        Assert.True(g.RunUntil(() => created == 2 && started == 2, 60 * 60), "the level was not raced again");
        g.Frames(30);
        var manager = BubblesManager.Instance!;
        Assert.Same(firstBubble, manager.bubbleBoards[0].allBubbles[0][0]);

        var stats = g.Stats!;
        var player = stats.Racers.Single(r => r.Character is FizzoPlayer);
        var rival = stats.Racers.First(r => r.Character is not FizzoPlayer);
        Assert.True(player.Walked > 0, "the player took nothing in the second race");
        // A bubble nobody owns on the last board, far from everyone: the player walks over it, then a rival's fill takes it.
        var bubble = manager.bubbleBoards[^1].allBubbles[^1].Last(b => b.Popper is null);
        (int Walked, int Filled) Counts(RaceStats.Racer r) => (r.Walked, r.Filled);
        var (playerBefore, rivalBefore) = (Counts(player), Counts(rival));
        bubble.Pop(player.Character, false);
        Assert.Equal(((playerBefore.Walked + 1, playerBefore.Filled), rivalBefore), (Counts(player), Counts(rival)));
        bubble.Pop(rival.Character, true);
        Assert.Equal(((playerBefore.Walked + 1, playerBefore.Filled), (rivalBefore.Walked, rivalBefore.Filled + 1)), (Counts(player), Counts(rival)));
    }
}
