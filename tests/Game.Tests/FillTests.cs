using Engine;

namespace Game.Tests;

public class FillTests
{
    [Fact]
    public void The_centre_averages_the_loop_bubbles_not_in_the_closed_list_over_all_of_them()
    {
        using var f = BoardFixture.Create();
        List<Bubble> loop = [f.At(0, 0), f.At(4, 0), f.At(4, 4), f.At(0, 4)];
        Assert.Equal(new Vector3(-0.5f, 0, -0.5f), f.Manager.GetCenter(loop, []));
        // (4, 4) stands at (1.5, 1.5): left out of the sums, still counted.
        Assert.Equal(new Vector3((-2.5f + 1.5f - 2.5f) / 4, 0, (-2.5f - 2.5f + 1.5f) / 4), f.Manager.GetCenter(loop, [f.At(4, 4)]));
    }

    // position -> cell; exactly halfway the later column and the later row win
    public static TheoryData<float, float, int, int> Positions => new()
    {
        { -0.5f, -0.5f, 2, 2 },
        { -1f, -0.5f, 2, 2 },
        { -0.5f, -1f, 2, 2 },
        { -1.1f, -1.1f, 1, 1 },
        { 40f, -40f, 4, 0 },
    };

    [Theory, MemberData(nameof(Positions))]
    public void GetBubbleFromPos_finds_the_nearest_cell(float x, float z, int column, int row)
    {
        using var f = BoardFixture.Create();
        Assert.Equal((column, row), f.Manager.GetBubbleFromPos(new Vector3(x, 0, z))!.index);
    }

    [Fact]
    public void GetBubbleFromPos_answers_a_cell_of_the_last_board_or_of_the_latest_board_that_has_it()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(9, 5), new TestBoard(5, 5, -2, 10)]);
        // Column 7 (x = 2.5) exists on board 0 only; row 2 is at z = -0.5.
        var far = f.Manager.GetBubbleFromPos(new Vector3(2.5f, 0, -0.5f))!;
        Assert.Equal(((7, 2), 0), (far.index, far.boardIndex));
        var near = f.Manager.GetBubbleFromPos(new Vector3(-4.5f, 0, -0.5f))!;
        Assert.Equal(((0, 2), 1), (near.index, near.boardIndex));
    }

    // popped cells ("x,y" separated by spaces; "all" for the whole board) -> seed, walking from (0, 0) towards (3, 3)
    public static TheoryData<string, int, int> Walks => new()
    {
        { "", 0, 0 },                       // the start itself is free
        { "0,0", 0, 1 },                    // dx = dy: along the row first
        { "0,0 0,1 1,1 1,2", 2, 2 },        // tie -> row, column, tie -> row, column
        { "0,0 0,1 1,1 1,2 2,2", 2, 3 },    // one more tie at (2, 2): the row again
        { "all", 3, 3 },                    // reaching the centre it stays there
    };

    [Theory, MemberData(nameof(Walks))]
    public void The_seed_walk_steps_towards_the_centre_along_the_larger_gap_while_the_bubble_is_popped(string popped, int x, int y)
    {
        using var f = BoardFixture.Create(boards: new TestBoard(7, 7));
        var cells = popped == "all"
            ? [.. from cx in Enumerable.Range(0, 7) from cy in Enumerable.Range(0, 7) select (cx, cy)]
            : popped.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (int.Parse(c.Split(',')[0]), int.Parse(c.Split(',')[1]))).ToList();
        foreach (var (cx, cy) in cells) f.At(cx, cy).Pop(f.Player, true);
        Assert.Equal((x, y), f.Manager.GetFillPoint(f.At(0, 0), f.At(3, 3)).index);
    }

    [Fact]
    public void The_seed_walk_gives_up_after_20_steps_and_the_fill_then_takes_nothing()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(30, 1));
        var p = f.Player;
        for (var x = 0; x < 30; x++) f.At(x, 0).Pop(p, true);
        var seed = f.Manager.GetFillPoint(f.At(0, 0), f.At(29, 0));
        Assert.Equal((20, 0), seed.index);
        Assert.False(f.Manager.FillFrom(seed, p));
        Assert.Equal(0, f.Manager.PendingFloodSteps);
    }

    [Fact]
    public void A_flood_inside_a_closed_square_fills_exactly_the_inside_one_ring_every_50_ms()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(7, 7));
        var p = f.Player;
        foreach (var c in BoardFixture.Ring(1, 1, 5, 5)) f.At(c.x, c.y).Pop(p, true);
        var outside = f.Owned(null);

        Assert.True(f.Manager.FillFrom(f.At(3, 3), p));
        var inside = new List<int>();
        // Frames of 1/60 s: samples at 0, 33, 83, 133 and 233 ms, between the 50 ms ring times.
        foreach (var frames in new[] { 0, 2, 3, 3, 6 })
        {
            f.Host.Frames(frames);
            inside.Add(f.Owned(p).Count - 16);
        }
        Assert.Equal([1, 1, 5, 9, 9], inside);   // the seed, its 4 neighbours, then the 4 corners
        Assert.Empty(f.Owned(null).Intersect(from x in Enumerable.Range(2, 3) from y in Enumerable.Range(2, 3) select (x, y)));
        Assert.Equal(outside.Count - 9, f.Owned(null).Count);
        Assert.Equal(0, f.Manager.PendingFloodSteps);
    }

    [Fact]
    public void A_flood_takes_a_rivals_bubbles_and_crosses_them_but_stops_at_a_knocked_out_racers()
    {
        using var f = BoardFixture.Create(rivals: 2, boards: new TestBoard(5, 1));
        var (p, rival, beaten) = (f.Player, f.Rivals[0], f.Rivals[1]);
        f.Walk(rival, (1, 0));
        f.At(3, 0).Pop(beaten, true);
        beaten.Kill();
        Assert.True(beaten.IsDefeated);

        f.Manager.FillFrom(f.At(0, 0), p);
        f.Host.RunSeconds(0.5);
        Assert.Equal([(0, 0), (1, 0), (2, 0)], f.Owned(p).Order());
        Assert.Same(beaten, f.At(3, 0).Popper);
        Assert.Null(f.At(4, 0).Popper);
        Assert.DoesNotContain(f.At(1, 0), f.Manager.poppedBubbles[rival].bubbles);
    }

    [Fact]
    public void The_column_fill_pops_the_free_bubbles_between_the_lowest_and_highest_row_of_each_column()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(9, 10), new TestBoard(4, 4, 0, 20)]);
        var (p, rival) = (f.Player, f.Rivals[0]);
        f.At(3, 5).Pop(rival, true);
        List<Bubble> list = [f.At(3, 2), f.At(3, 8), f.At(6, 4), f.At(1, 0, 1), f.At(1, 3, 1)];
        foreach (var b in list) b.Pop(p, true);

        f.Manager.FillFrom(list, p);

        Assert.Equal([(1, 1), (1, 2)], f.Owned(p, 1).Except([(1, 0), (1, 3)]).Order());
        Assert.Equal([(3, 3), (3, 4), (3, 6), (3, 7)], f.Owned(p).Except([(3, 2), (3, 8), (6, 4)]).Order());
        Assert.Same(rival, f.At(3, 5).Popper);
        Assert.Equal(0, f.Manager.PendingFloodSteps);
    }

    /// <summary>The cells of a walk through corners "x,y x,y ...", each run straight or diagonal.</summary>
    static (int x, int y)[] Path(string corners)
    {
        var points = corners.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => (x: int.Parse(c.Split(',')[0]), y: int.Parse(c.Split(',')[1]))).ToList();
        var cells = new List<(int, int)> { points[0] };
        for (var i = 1; i < points.Count; i++)
        {
            var (x, y) = points[i - 1];
            while ((x, y) != points[i])
            {
                x += Math.Sign(points[i].x - x);
                y += Math.Sign(points[i].y - y);
                cells.Add((x, y));
            }
        }
        return [.. cells];
    }

    static string[] Picture(BoardFixture f, FizzoCharacter racer, int columns, int rows)
    {
        var owned = f.Owned(racer);
        return [.. Enumerable.Range(0, rows).Select(y => new string([.. Enumerable.Range(0, columns).Select(x => owned.Contains((x, y)) ? 'o' : '.')]))];
    }

    // trails walked one after another ("|" between them; each fill runs out before the next),
    // the loop-closing distance, and the board afterwards, row 0 first: o the racer's, . free
    public static TheoryData<string, int, string[]> Loops => new()
    {
        // a plain ring: exactly its inside
        { "1,1 5,1 5,5 1,5 1,2", 1, [
            ".......",
            ".ooooo.",
            ".ooooo.",
            ".ooooo.",
            ".ooooo.",
            ".ooooo.",
            "......."] },
        // a U closed inside its notch: the mean position, and the seed walk, lie in the notch
        { "5,3 7,3 7,9 9,9 9,1 1,1 1,9 3,9 3,3 4,3", 1, [
            "...........",
            ".ooooooooo.",
            ".ooooooooo.",
            ".ooooooooo.",
            ".ooo...ooo.",
            ".ooo...ooo.",
            ".ooo...ooo.",
            ".ooo...ooo.",
            ".ooo...ooo.",
            ".ooo...ooo.",
            "..........."] },
        // a ring closed by distance across a gap of two cells: the gap, on the closing edge, is taken too
        { "1,1 6,1 6,6 1,6 1,4", 3, [
            "........",
            ".oooooo.",
            ".oooooo.",
            ".oooooo.",
            ".oooooo.",
            ".oooooo.",
            ".oooooo.",
            "........"] },
        // two parts of the inside touching only at a corner: both taken
        { "1,1 4,1 4,3 6,3 6,6 3,6 3,4 1,4 1,2", 1, [
            "........",
            ".oooo...",
            ".oooo...",
            ".oooooo.",
            ".oooooo.",
            "...oooo.",
            "...oooo.",
            "........"] },
        // a line doubling back on itself: it encloses no cell and takes nothing
        { "1,1 1,8 2,8 2,3", 1, [
            ".....",
            ".o...",
            ".o...",
            ".oo..",
            ".oo..",
            ".oo..",
            ".oo..",
            ".oo..",
            ".oo..",
            "....."] },
        // a trail closed against the closed list: the trail and the edge back to its first bubble
        { "1,1 5,1 5,5 1,5 1,2 | 6,2 10,2 10,6 6,6 6,5", 1, [
            "............",
            ".ooooo......",
            ".oooooooooo.",
            ".oooooooooo.",
            ".oooooooooo.",
            ".oooooooooo.",
            "......ooooo.",
            "............"] },
    };

    [Theory, MemberData(nameof(Loops))]
    public void A_closed_loop_captures_what_it_encloses_and_nothing_else(string trails, int distance, string[] after)
    {
        var (columns, rows) = (after[0].Length, after.Length);
        using var f = BoardFixture.Create(distanceToCloseLoop: distance, boards: new TestBoard(columns, rows));
        var p = f.Player;
        foreach (var trail in trails.Split('|'))
        {
            f.Walk(p, Path(trail));
            f.Host.RunSeconds(1);
        }
        Assert.Equal(0, f.Manager.PendingFloodSteps);
        Assert.Equal(after, Picture(f, p, columns, rows));
    }

    [Fact]
    public void A_loops_flood_still_spreads_one_ring_every_50_ms_from_its_seed()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(7, 7));
        var p = f.Player;
        f.Walk(p, BoardFixture.Ring(1, 1, 5, 5));   // closes at (1, 2); the seed walk stops at (2, 2)
        var taken = new List<int>();
        // Frames of 1/60 s: samples at 0, 33, 83, 133, 183 and 233 ms, between the 50 ms ring times.
        foreach (var frames in new[] { 0, 2, 3, 3, 3, 3 })
        {
            f.Host.Frames(frames);
            taken.Add(f.Owned(p).Count - 16);
        }
        Assert.Equal([1, 1, 3, 6, 8, 9], taken);
    }

    [Fact]
    public void Overlapping_loops_of_two_rivals_filling_at_once_both_end_and_change_nothing_outside_them()
    {
        using var f = BoardFixture.Create(rivals: 2, boards: new TestBoard(12, 12));
        var (a, b) = (f.Rivals[0], f.Rivals[1]);
        f.Walk(a, BoardFixture.Ring(1, 1, 7, 7));
        f.Walk(a, (0, 0));                           // a's ring moves to its closed list: crossing it cuts no trail
        f.Walk(b, BoardFixture.Ring(4, 4, 10, 10));
        Assert.Equal((1, 1), (a.Loops, b.Loops));

        f.Host.RunSeconds(3);

        Assert.Equal(0, f.Manager.PendingFloodSteps);
        var inA = new HashSet<(int, int)>(from x in Enumerable.Range(1, 7) from y in Enumerable.Range(1, 7) select (x, y));
        var inB = new HashSet<(int, int)>(from x in Enumerable.Range(4, 7) from y in Enumerable.Range(4, 7) select (x, y));
        var outside = from x in Enumerable.Range(0, 12) from y in Enumerable.Range(0, 12) where !inA.Contains((x, y)) && !inB.Contains((x, y)) && (x, y) != (0, 0) select (x, y);
        Assert.All(outside, c => Assert.Null(f.At(c.x, c.y).Popper));
        Assert.All(inA.Except(inB), c => Assert.Same(a, f.At(c.Item1, c.Item2).Popper));
        Assert.All(inB.Except(inA), c => Assert.Same(b, f.At(c.Item1, c.Item2).Popper));
        Assert.All(inA.Intersect(inB), c => Assert.Contains(f.At(c.Item1, c.Item2).Popper, new FizzoCharacter[] { a, b }));
    }

    [Fact]
    public void Destroying_the_level_during_a_flood_leaves_the_pending_steps_harmless()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(20, 20));
        Assert.True(f.Manager.FillFrom(f.At(10, 10), f.Player));
        f.Host.Frames(4);
        Assert.True(f.Manager.PendingFloodSteps > 0);

        EngineObject.Destroy(f.Level);
        f.Host.Frames(30);
        Assert.True(f.Manager.IsDestroyed);
        Assert.Empty(f.Host.Messages(LogLevel.Error));
        Assert.Equal(0, Tweens.ActiveSequences);
    }

}
