/*
 * Exercises how popped bubbles form trails, close into loops, get filled and are cut by rivals.
 * The first tests drive a PoppedBubbleState by hand through Add, which pops a bubble and then
 * offers it to the trail, so list results can be checked without walking. The others walk racers
 * over a BoardFixture board and read what the manager, the racers' counters and the bubbles'
 * owners say afterwards. A direct call to Pop stands for a capture by fill, while Walk stands for
 * contact, and the two affect counts and cuts differently.
 */
namespace Game.Tests;

public class TrailTests
{
    // Trail bubbles stand 3 apart along row 0, at (3k, 0); the closing bubble stands at
    // (3j + dx, 1), so it is 1 (dx 0) or 1.41 (dx 1) from trail bubble j and far from the others.
    // trail length before the new bubble, j, dx, closing distance -> loop length (0: none)
    public static TheoryData<int, int, int, int, int> Closings => new()
    {
        { 11, 0, 0, 1, 0 },    // the 12th bubble next to the 1st: too short
        { 12, 2, 0, 1, 11 },   // the 13th next to the one 10 places back: closes from there
        { 12, 3, 0, 1, 0 },    // 9 places back: too recent
        { 13, 0, 0, 1, 14 },   // the whole trail
        { 12, 1, 1, 1, 0 },    // a diagonal neighbour is too far at distance 1
        { 12, 1, 1, 2, 12 },   // and close enough at distance 2
        { 12, 2, 0, 40, 13 },  // many qualify: the oldest wins
    };

    /// <summary>
    /// The loop runs from the matched trail bubble to the new one, both included. With 12 bubbles
    /// laid and j 2, the new one has index 12, which is 10 places on from index 2, so the loop is
    /// 12 - 2 + 1 = 11 long. The first row is 11 places back and still fails, because the trail
    /// holds only 12 bubbles in all.
    /// </summary>
    [Theory, MemberData(nameof(Closings))]
    public void A_trail_closes_against_a_bubble_at_least_10_places_back(int length, int j, int dx, int distance, int loop)
    {
        using var f = BoardFixture.Create(boards: new TestBoard(42, 2));
        var racer = f.Rivals[0];
        var state = new PoppedBubbleState { distanceToCloseLoop = distance };
        for (var k = 0; k < length; k++) Add(state, f.At(3 * k, 0), racer);

        var closing = f.At(3 * j + dx, 1);
        var result = Add(state, closing, racer);

        Assert.Equal(loop, result.Count);
        Assert.Equal(loop > 0 ? 1 : 0, racer.Loops);
        if (loop > 0)
        {
            Assert.Same(closing, result[^1]);
            // A loop found in the open trail comes back as a separate list, even when it covers
            // the whole trail as in the row with length 14.
            Assert.NotSame(state.bubbles, result);
        }
    }

    /// <summary>
    /// A closing partner must still belong to the racer. When the partner comes from the closed
    /// list, the state hands back its own trail list and leaves Loops alone.
    /// </summary>
    [Fact]
    public void Only_the_racers_own_bubbles_close_and_the_closed_list_returns_the_whole_trail_without_OnLooped()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(42, 2));
        var racer = f.Rivals[0];
        var state = new PoppedBubbleState { distanceToCloseLoop = 1 };
        for (var k = 0; k < 13; k++) Add(state, f.At(3 * k, 0), racer);
        f.At(0, 0).Pop(f.Player, true);          // taken by someone else: no longer closes
        // The partner at (0, 0) is 13 places back and at distance 1, so only its change of owner
        // keeps this from closing.
        Assert.Empty(Add(state, f.At(0, 1), racer));

        // Column 40 is 4 away from the trail's last bubble at column 36, so with a closing
        // distance of 1 only the closed list can provide the match.
        var old = f.At(40, 0);
        old.Pop(racer, true);
        state.oldList.Add(old);
        var result = Add(state, f.At(40, 1), racer);
        Assert.Same(state.bubbles, result);
        // 13 laid bubbles, then (0, 1) and (40, 1). This state is not registered with the manager,
        // so the bubble the player took is still in its list.
        Assert.Equal(15, result.Count);
        Assert.Equal(0, racer.Loops);
    }

    /// <summary>
    /// Moved bubbles go behind those already in the closed list, and the argument ends up in
    /// loopStarted.
    /// </summary>
    [Fact]
    public void Reset_moves_the_trail_in_order_to_the_closed_list()
    {
        using var f = BoardFixture.Create();
        var state = new PoppedBubbleState();
        state.bubbles.AddRange([f.At(0, 0), f.At(1, 0)]);
        state.oldList.Add(f.At(4, 4));
        state.Reset(true);
        Assert.True(state.loopStarted);
        Assert.Empty(state.bubbles);
        Assert.Equal([f.At(4, 4), f.At(0, 0), f.At(1, 0)], state.oldList);
    }

    /// <summary>
    /// Each racer starts with a count of 1 on each board. A contact pop adds 1 for the new owner
    /// and takes 1 from the previous one, on that board only: the player ends at 1 + 3 - 1 = 3 on
    /// the first board and stays at 1 on the second.
    /// </summary>
    [Fact]
    public void Contact_pops_move_the_counts_of_the_new_and_the_old_owner()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(5, 5), new TestBoard(5, 5, 0, 12)]);
        Assert.All(new FizzoCharacter[] { f.Player, f.Rivals[0] }, r => Assert.Equal([1, 1], r.bubblePoppedCountList!));

        f.Walk(f.Player, (0, 0), (1, 0), (2, 0));
        f.Walk(f.Rivals[0], (1, 0));
        f.Walk(f.Rivals[0], 1, (0, 0));

        Assert.Equal([3, 1], f.Player.bubblePoppedCountList!);
        Assert.Equal([2, 2], f.Rivals[0].bubblePoppedCountList!);
    }

    /// <summary>
    /// Kills rises on the racer whose trail is cut, not on the one who cuts it. The cut clears the
    /// victim's bubbles on this board and leaves those on the other board alone.
    /// </summary>
    [Fact]
    public void The_first_pop_of_a_trail_takes_a_rivals_trail_bubble_without_a_cut_and_a_later_one_cuts()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(5, 5), new TestBoard(5, 5, 0, 12)]);
        var rival = f.Rivals[0];
        f.Walk(rival, 1, (0, 0), (1, 0));
        f.Walk(rival, (0, 0), (1, 0), (2, 0), (3, 0));

        f.Walk(f.Player, (3, 0));                 // the player's first pop
        Assert.Equal(0, rival.Kills);
        Assert.Same(f.Player, f.At(3, 0).Popper);

        f.Walk(f.Player, (3, 1), (2, 1), (2, 0)); // a later pop on the rival's open trail
        Assert.Equal(1, rival.Kills);
        Assert.False(f.Manager.poppedBubbles.ContainsKey(rival));
        Assert.Empty(f.Owned(rival));
        Assert.Equal([(0, 0), (1, 0)], f.Owned(rival, 1).Order());
        // On the first board 1 + 4 walked - 2 taken by the player = 3. Bubbles (0, 0) and (1, 0)
        // were released by the cut without lowering it. On the second board 1 + 2 = 3.
        Assert.Equal([3, 3], rival.bubblePoppedCountList!);   // the resets move no count
    }

    [Fact]
    public void A_cut_player_stays_where_it_is_and_loses_its_bubbles_and_lists_on_that_board()
    {
        using var f = BoardFixture.Create();
        f.Walk(f.Player, (0, 0), (1, 0), (2, 0));
        var before = f.Player.Transform.Position;
        // The pop at (4, 4) comes first because the first pop of a trail takes a rival's bubble
        // without cutting.
        f.Walk(f.Rivals[0], (4, 4), (2, 0));
        Assert.Equal(1, f.Player.Kills);
        Assert.Equal(before, f.Player.Transform.Position);
        Assert.Empty(f.Owned(f.Player));
        Assert.False(f.Manager.poppedBubbles.ContainsKey(f.Player));
    }

    /// <summary>
    /// The player reaches (6, 6) on its seventh pop, when taking a bubble of an open trail would
    /// cut, so the missing cut comes from the bubble being in the closed list.
    /// </summary>
    [Fact]
    public void A_bubble_taken_from_a_rivals_closed_list_leaves_it_without_a_cut()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(7, 7));
        var rival = f.Rivals[0];
        // Seed has to walk first: the manager's entry for the rival exists only once it has popped
        // something.
        var state = f.Manager.poppedBubbles[Seed(f, rival)];
        var old = f.At(6, 6);
        old.Pop(rival, true);
        state.oldList.Add(old);

        f.Walk(f.Player, (0, 6), (1, 6), (2, 6), (3, 6), (4, 6), (5, 6), (6, 6));
        Assert.Equal(0, rival.Kills);
        Assert.DoesNotContain(old, state.oldList);
    }

    /// <summary>
    /// Popping directly, as a fill does, removes the bubble from the rival's trail but moves no
    /// count: the rival keeps 1 + 3 = 4 and the player keeps 1.
    /// </summary>
    [Fact]
    public void A_fill_taking_a_trail_bubble_only_updates_the_lists()
    {
        using var f = BoardFixture.Create();
        var rival = f.Rivals[0];
        f.Walk(rival, (0, 0), (1, 0), (2, 0));
        f.At(1, 0).Pop(f.Player, true);
        Assert.Equal(0, rival.Kills);
        Assert.Equal([f.At(0, 0), f.At(2, 0)], f.Manager.poppedBubbles[rival].bubbles);
        Assert.Equal(4, rival.bubblePoppedCountList![0]);
        Assert.Equal(1, f.Player.bubblePoppedCountList![0]);
    }

    /// <summary>
    /// The trail stays open after the loop and moves to the closed list only when the racer pops
    /// again.
    /// </summary>
    [Fact]
    public void A_centre_loop_floods_the_inside_and_keeps_the_trail_until_the_next_pop()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(5, 5));
        var racer = f.Rivals[0];
        var ring = BoardFixture.Ring(0, 0, 4, 4);    // 16 cells; the last is next to the first
        f.Walk(racer, ring);
        Assert.Equal(1, racer.Loops);
        var state = f.Manager.poppedBubbles[racer];
        Assert.False(state.loopStarted);
        Assert.Equal(16, state.bubbles.Count);

        f.Host.RunSeconds(0.5);
        // 16 ring cells plus the 9 inside. The count below stays at 1 + 16 = 17.
        Assert.Equal(25, f.Owned(racer).Count);
        Assert.Equal(17, racer.bubblePoppedCountList![0]);   // fills never count

        f.Host.RunSeconds(0.2);
        // The player takes the centre first, so that the racer's step on it is a new pop and not a
        // walk over its own bubble.
        f.Walk(f.Player, (2, 2));
        f.Walk(racer, (2, 2));
        // Only the 16 walked cells were carried over; the filled ones never joined the trail.
        Assert.Equal(16, state.oldList.Count);
        Assert.Equal([f.At(2, 2)], state.bubbles);
    }

    /// <summary>
    /// Here the closed trail goes to the closed list at once, and a fill works from that whole
    /// list. It spans each column on its own, between cells of the closed trails.
    /// </summary>
    [Fact]
    public void Column_mode_fills_from_the_union_of_every_closed_trail()
    {
        using var f = BoardFixture.Create(center: false, boards: new TestBoard(9, 9));
        var racer = f.Rivals[0];
        f.Walk(racer, BoardFixture.Ring(0, 0, 3, 3));   // 12 cells: too short to close
        Assert.Equal(0, racer.Loops);
        f.Walk(racer, (1, 1));                           // the 13th, next to the 2nd
        Assert.Equal(1, racer.Loops);
        Assert.Equal([(1, 1), (1, 2), (2, 1), (2, 2)], f.Owned(racer).Where(c => c.x is 1 or 2 && c.y is 1 or 2).Order());
        Assert.Null(f.At(1, 4).Popper);

        f.At(2, 2).UnPop();                              // lost meanwhile: the next fill spans it again
        // 16 cells around x 5 to 8 and y 0 to 5, the last one next to the first.
        f.Walk(racer, (5, 0), (6, 0), (7, 0), (8, 0), (8, 1), (8, 2), (8, 3), (8, 4), (8, 5), (7, 5), (6, 5), (5, 5), (5, 4), (5, 3), (5, 2), (5, 1));
        Assert.Equal(2, racer.Loops);
        Assert.Equal(13 + 16, f.Manager.poppedBubbles[racer].oldList.Count);
        Assert.Equal(racer, f.At(6, 3).Popper);
        Assert.Equal(racer, f.At(2, 2).Popper);
        // No closed trail has a cell at x 4, so nothing there is filled, although the racer owns
        // cells on both sides of it in the same row.
        Assert.Null(f.At(4, 2).Popper);
    }

    /// <summary>
    /// Captured bubbles earn the rival nothing, yet each one lost to contact costs it 1, so the
    /// count can go negative: 1 - 5 = -4.
    /// </summary>
    [Fact]
    public void Walking_over_bubbles_a_rival_captured_lowers_its_count_below_what_it_earned()
    {
        using var f = BoardFixture.Create();
        var rival = f.Rivals[0];
        for (var x = 0; x < 5; x++) f.At(x, 2).Pop(rival, true);
        f.Walk(f.Player, (0, 2), (1, 2), (2, 2), (3, 2), (4, 2));
        Assert.Equal(1 - 5, rival.bubblePoppedCountList![0]);
    }

    static ProbeIA Seed(BoardFixture f, ProbeIA racer)
    {
        f.Walk(racer, (0, 0), (1, 0));
        return racer;
    }

    /// <summary>
    /// Pops before adding, because a bubble's owner decides whether it can close a loop.
    /// </summary>
    static List<Bubble> Add(PoppedBubbleState state, Bubble b, FizzoCharacter racer)
    {
        b.Pop(racer, true);
        return state.AddPopBubble(b, racer);
    }
}
