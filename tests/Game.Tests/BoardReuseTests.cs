using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>
/// A level taken down leaves its boards to the next level: a board of the same size is used again
/// (its node, bubbles and sparkle emitter) and must carry nothing over from the last race.
/// </summary>
public class BoardReuseTests
{
    /// <summary>Level 3 raced after a lost first try of it (so it is built a second time); <paramref name="fresh"/> empties the kept boards first.</summary>
    static RaceOutcome SecondTry(bool fresh, out bool reused)
    {
        using var g = new HeadlessGame(new GameOptions { Level = 3, Autoplay = true }, seed: 11);
        g.Boot();
        var started = 0;
        var created = 0;
        GameManager.OnGameStart += () => started++;
        GameManager.OnLevelCreated += () =>
        {
            created++;
            if (fresh) BoardPool.Release();
        };
        Assert.True(g.RunUntil(() => started == 1, 60 * 30), "the first race never started");
        g.Frames(240);
        var firstBubble = BubblesManager.Instance!.bubbleBoards[0].allBubbles[0][0];
        GameManager.Instance!.EndGame(false);
        Assert.True(g.RunUntil(() => created == 2, 60 * 60), "the level was not built again");
        g.Frames(2);
        reused = ReferenceEquals(firstBubble, BubblesManager.Instance!.bubbleBoards[0].allBubbles[0][0]);

        return RaceOutcome.Run(g, "the second race did not end");
    }

    [Fact]
    public void A_level_built_again_on_its_kept_boards_races_as_on_new_boards()
    {
        var onKept = SecondTry(fresh: false, out var reused);
        Assert.True(reused, "the second build did not use the first one's boards");
        var onNew = SecondTry(fresh: true, out var reusedFresh);
        Assert.False(reusedFresh);
        Assert.Contains(onNew.Owners, c => c != '.');
        Assert.Equal(onNew, onKept);
    }

    [Fact]
    public void A_kept_board_comes_back_with_nothing_of_the_last_race()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 3, Autoplay = true }, seed: 4);
        g.Boot();
        var started = 0;
        var created = 0;
        GameManager.OnGameStart += () => started++;
        GameManager.OnLevelCreated += () => created++;
        Assert.True(g.RunUntil(() => started == 1, 60 * 30), "the race never started");
        g.Frames(300);

        var manager = BubblesManager.Instance!;
        var bubbles = manager.bubbleBoards.SelectMany(b => b.allBubbles.SelectMany(c => c)).ToList();
        var player = FizzoPlayer.Instance!;
        // Mid-race, and mid-pop: owners, flipped domes, running tweens and sparks, a fill on its way.
        foreach (var b in bubbles.Take(40)) b.Pop(player, false);
        manager.FillFrom(bubbles[^1], player);
        g.Frames(3);
        Assert.Contains(bubbles, b => b.Popped);
        Assert.Contains(bubbles, b => Tweens.IsTweening(b.pop));
        var positions = bubbles.Select(b => b.Transform.Position).ToList();
        GameManager.Instance!.EndGame(false);
        Assert.True(g.RunUntil(() => created == 2, 60 * 60), "the level was not built again");
        g.Frames(1);

        var again = BubblesManager.Instance!;
        Assert.NotSame(manager, again);
        var now = again.bubbleBoards.SelectMany(b => b.allBubbles.SelectMany(c => c)).ToList();
        Assert.Equal(bubbles, now);
        Assert.Equal(0, BoardPool.Count);
        Assert.Null(GameObject.Find("Bubble Board Pool"));
        var physics = PhysicsWorld.Of(g.World);
        var standing = 0;
        for (var i = 0; i < now.Count; i++)
        {
            var b = now[i];
            Assert.True(b.GameObject.ActiveInHierarchy);
            Assert.Equal((1, 1), (b.OnPopped.ListenerCount, b.OnPoppedFill.ListenerCount));
            if (b.Popper is { } owner)
            {
                // Popped since by a racer of the new level standing on it at the start, as on a new board.
                Assert.True(EngineObject.Alive(owner) && owner.Transform.IsChildOf(again.Transform), "a bubble kept an owner of the last race");
                standing++;
                continue;
            }
            Assert.False(b.Popped);
            Assert.False(Tweens.IsTweening(b.pop) || Tweens.IsTweening(b.bubbleRenderer), "a pop of the last race still runs");
            Assert.Equal(BubbleTemplates.VisualScale, b.pop.LocalScale);
            Assert.Equal(BubbleTemplates.DefaultColor, b.bubbleRenderer.Color);
            Assert.Equal(positions[i], b.Transform.Position);
            Assert.Same(again.bubbleBoards[b.boardIndex].allBubbles[b.index.x][b.index.y], b);
            Assert.Same(b.Transform.Parent!.GetComponentInChildren<ParticleSystem>(), b.particles);
            var trigger = b.GetComponent<BoxCollider>()!;
            Assert.True(trigger.IsTrigger && trigger.IsActiveAndEnabled);
        }
        Assert.InRange(standing, 0, 4 * again.GetComponentsInChildren<FizzoCharacter>().Count);
        Assert.True(now.Count - standing > 100);
        // The emitters hold only the sparks of those pops: none of the last race's.
        Assert.Equal(standing * BubbleTemplates.SparkleCount, now.Select(b => b.particles!).Distinct().Sum(s => s.ParticleCount));
        Assert.Equal(again.bubbleBoards.Length, again.gateControllers.Length);

        // The new race pops them for the new manager only.
        var pops = 0;
        BubblesManager.OnBubblePopped += (_, _, _) => pops++;
        now[5].Pop(player, false);
        Assert.Equal(1, pops);
        Assert.Same(player, now[5].Popper);
    }
}
