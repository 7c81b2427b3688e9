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
