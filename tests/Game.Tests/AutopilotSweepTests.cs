using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>
/// The autopilot's sweep of a board's last bubbles weighs only the cells round the racer: it must
/// pick exactly the bubble a walk of the whole board picks, ties included, or the race changes.
/// </summary>
public class AutopilotSweepTests
{
    // A walk of every bubble of the board in its order: the nearest the racer neither owns nor
    // skips, one behind it counting 1.6 times as far, the first of bubbles as near.
    static Bubble? Walked(FizzoCharacter racer, BubbleBoard b, Vector3 here, Vector3 forward, HashSet<Bubble> skip, out bool tied)
    {
        Bubble? found = null;
        var best = float.MaxValue;
        tied = false;
        foreach (var column in b.allBubbles)
            foreach (var bubble in column)
            {
                if (bubble.Popper == racer || skip.Contains(bubble)) continue;
                var d = new Vector2(bubble.Transform.Position.X - here.X, bubble.Transform.Position.Z - here.Z).LengthSquared();
                if (Vector3.Dot(forward, bubble.Transform.Position - here) < 0) d *= 1.6f;
                if (d < best) { best = d; found = bubble; tied = false; }
                else if (d == best) tied = true;
            }
        return found;
    }

    sealed class Tally
    {
        public int Compared, Ties, Skipped, Nothing;
    }

    // The sweep's pick against the walk's from one spot: as the racer stands, then with the walk's
    // first picks skipped (as given up), so the second and third nearest are compared too.
    static void Compare(FizzoCharacter racer, BubbleBoard b, Vector2 pitch, Vector3 here, Vector3 forward, Tally tally, string when)
    {
        var skip = new HashSet<Bubble>();
        for (var round = 0; round < 3; round++)
        {
            var walked = Walked(racer, b, here, forward, skip, out var tied);
            var picked = RaceAutopilot.SweepTarget(racer, b, pitch, here, forward, skip);
            Assert.True(picked == walked,
                $"{when}, {racer.Name} at {here} facing {forward}, {skip.Count} skipped: the sweep picks {Cell(picked)}, a walk of the board {Cell(walked)}");
            tally.Compared++;
            if (tied) tally.Ties++;
            if (skip.Count > 0) tally.Skipped++;
            if (walked is null)
            {
                if (skip.Count == 0) tally.Nothing++;
                return;
            }
            skip.Add(walked);
        }
    }

    static string Cell(Bubble? b) => b is null ? "none" : $"({b.index.x}, {b.index.y})";

    // The spots looked from on a board: where the racer stands, and the points halfway between
    // cells next to its own (bubbles as near as each other), at the board's height.
    static IEnumerable<Vector3> Spots(BubbleBoard b, Vector2 pitch, Vector3 here)
    {
        yield return here;
        var origin = b.allBubbles[0][0].Transform.Position;
        var ci = Math.Clamp((int)MathF.Round((here.X - origin.X) / pitch.X), 0, b.allBubbles.Count - 1);
        var cj = Math.Clamp((int)MathF.Round((here.Z - origin.Z) / pitch.Y), 0, b.allBubbles[0].Count - 1);
        var cell = origin + new Vector3(ci * pitch.X, 0f, cj * pitch.Y);
        yield return cell + new Vector3(pitch.X * 0.5f, 0f, 0f);
        yield return cell + new Vector3(0f, 0f, pitch.Y * 0.5f);
        yield return cell + new Vector3(pitch.X * 0.5f, 0f, pitch.Y * 0.5f);
    }

    static int BoardUnder(BubblesManager manager, Vector3 at)
    {
        var nearest = 0;
        for (var i = 1; i < manager.bubbleBoards.Length; i++)
            if (MathF.Abs(manager.bubbleBoards[i].bubblesOffset.Y - at.Z) < MathF.Abs(manager.bubbleBoards[nearest].bubblesOffset.Y - at.Z)) nearest = i;
        return nearest;
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(27, 3)]
    public void The_sweep_picks_what_a_walk_of_the_whole_board_picks_at_every_frame_of_a_race(int level, int seed)
    {
        using var g = new HeadlessGame(new GameOptions { Level = level, Autoplay = true }, seed);
        g.Boot();
        var racing = false;
        GameManager.OnGameStart += () => racing = true;
        GameManager.OnGameEnd += _ => racing = false;
        var tally = new Tally();
        var frames = 0;
        Assert.True(g.RunUntil(() => racing, 60 * 30), "the race never started");
        var forwards = new[] { Vector3.UnitZ, -Vector3.UnitX };
        for (var frame = 0; racing && frame < 60 * 120; frame++)
        {
            g.Frames(1);
            if (!racing || BubblesManager.Instance is not { } manager) continue;
            frames++;
            var pitch = manager.Pitch;
            foreach (var racer in manager.GameObject.GetComponentsInChildren<FizzoCharacter>())
            {
                if (!EngineObject.Alive(racer) || racer.IsDefeated) continue;
                var here = racer.Transform.Position;
                var b = manager.bubbleBoards[BoardUnder(manager, here)];
                Compare(racer, b, pitch, here, racer.Transform.Forward, tally, $"level {level}, frame {frame}");
                // Facing along the grid, two bubbles often count as near as each other.
                if (frame % 7 == 0)
                    foreach (var spot in Spots(b, pitch, here))
                        foreach (var forward in forwards)
                            Compare(racer, b, pitch, spot, forward, tally, $"level {level}, frame {frame}");
            }
        }
        Assert.True(frames > 60 * 10, $"only {frames} race frames");
        Assert.True(tally.Ties > 100, $"only {tally.Ties} of {tally.Compared} picks had a tie");
        Assert.True(tally.Skipped > 1000, $"only {tally.Skipped} picks with bubbles skipped");
    }

    public static TheoryData<string> Boards => new()
    {
        "a fresh board",
        "the racer owns all but a far corner",
        "the racer owns all but two cells as near as each other",
        "the racer owns the whole board",
        "rivals own the rest",
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_sweep_picks_what_a_walk_picks_however_much_of_the_board_the_racer_owns(string board)
    {
        using var f = BoardFixture.Create(rivals: 1, boards: [new TestBoard(23, 17)]);
        var b = f.Manager.bubbleBoards[0];
        var player = f.Player;
        var rival = f.Rivals[0];
        var cells = b.allBubbles.SelectMany(c => c).ToList();
        switch (board)
        {
            case "the racer owns all but a far corner":
                foreach (var bubble in cells) if (bubble.index != (22, 16)) bubble.Pop(player, true);
                break;
            case "the racer owns all but two cells as near as each other":
                foreach (var bubble in cells) if (bubble.index != (3, 8) && bubble.index != (19, 8)) bubble.Pop(player, true);
                break;
            case "the racer owns the whole board":
                foreach (var bubble in cells) bubble.Pop(player, true);
                break;
            case "rivals own the rest":
                foreach (var bubble in cells) bubble.Pop(bubble.index.x < 12 ? player : rival, true);
                break;
        }
        var tally = new Tally();
        var pitch = f.Manager.Pitch;
        var origin = b.allBubbles[0][0].Transform.Position;
        // Over the board and round it, beyond its edges, and on the board's middle column.
        for (var x = -6; x <= 29; x += 1)
            for (var z = -5; z <= 22; z += 3)
            {
                var spot = origin + new Vector3(x * pitch.X * 0.97f, 0.3f, z * pitch.Y * 1.01f);
                foreach (var forward in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, Vector3.Normalize(new Vector3(-1f, 0.1f, 2f)) })
                    Compare(player, b, pitch, spot, forward, tally, board);
                Compare(player, b, pitch, origin + new Vector3(11 * pitch.X, 0f, z * pitch.Y), Vector3.UnitZ, tally, board);
            }
        if (board == "the racer owns the whole board") Assert.Equal(tally.Compared, tally.Nothing);
        else Assert.Equal(0, tally.Nothing);
        if (board == "the racer owns all but two cells as near as each other")
        {
            // Halfway between them, facing along the rows: the first column's.
            var middle = origin + new Vector3(11 * pitch.X, 0f, 8 * pitch.Y);
            Assert.Equal((3, 8), RaceAutopilot.SweepTarget(player, b, pitch, middle, Vector3.UnitZ, [])!.index);
        }
    }
}
