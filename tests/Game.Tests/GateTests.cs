/*
 * Plays small boards step by step and checks how pop counts drive the gates: the number on the
 * label, the unlocking, the computer racer's way through and the effects of the exit trigger.
 * Walked bubbles count towards a board's need, while those popped as captures do not, though they
 * do leave fewer bubbles to ask for. Gates are indexed by board and then by racer, with the player
 * at 0 and the first rival at 1. Unlocking and filling take game time, so the tests run the host's
 * clock before reading their end state.
 */
using Engine;

namespace Game.Tests;

public class GateTests
{
    static FizzoGate Gate(BoardFixture f, int board, int racer) => f.Manager.gateControllers[board].gates[racer];

    static bool Shown(FizzoGate g) => g.bubbleTextParent.GameObject.ActiveSelf;

    [Fact]
    public void At_level_start_gate_j_is_racer_js_and_board_0_shows_the_need_minus_one()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(5, 5, Need: 20), new TestBoard(5, 5, 0, 12, Need: 5)]);
        var racers = new FizzoCharacter[] { f.Player, f.Rivals[0] };
        for (var j = 0; j < 2; j++)
        {
            var first = Gate(f, 0, j);
            Assert.Same(racers[j], first.character);
            Assert.All(first.spriteRenderersToChangeColor, s => Assert.Equal(racers[j].BubbleColor, s.Color));
            // Each racer's count starts at 1, so a need of 20 leaves 19 to pop.
            Assert.Equal((0, true, "19", 1), (first.gateBoardIndex, Shown(first), first.countText.Text, first.lastBubbleCount));
            Assert.False(first.arrivalObject!.ActiveSelf);
            Assert.True(first.lastGroundBridge!.ActiveSelf);

            // The last board's gate has the arrival in place of the bridge, and its label stays
            // empty and hidden until something shows it.
            var last = Gate(f, 1, j);
            Assert.Equal((1, false, false, ""), (last.gateBoardIndex, last.isDisplayed, Shown(last), last.countText.Text));
            Assert.True(last.arrivalObject!.ActiveSelf);
            Assert.False(last.lastGroundBridge!.ActiveSelf);
        }
    }

    [Fact]
    public void A_board_needing_one_bubble_opens_every_gate_at_once_and_sends_the_computer_racer_through()
    {
        // With the starting count of 1 nothing remains (1 - 1 = 0), so the gates open without a
        // single pop.
        using var f = BoardFixture.Create(boards: new TestBoard(5, 5, Need: 1));
        Assert.All(f.Manager.gateControllers[0].gates, g => Assert.True(g.isUnlocked));
        Assert.True(f.Rivals[0].IsApproachingGate);
        Assert.False(f.Player.HasAction);
    }

    [Fact]
    public void A_gate_opens_when_nothing_remains_and_stays_open_when_the_count_falls_again()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(5, 5, Need: 4));
        var gate = Gate(f, 0, 0);
        // Remaining is 4 - 1 - 2 = 1, so the gate must still be shut.
        f.Walk(f.Player, (0, 0), (1, 0));
        Assert.Equal(("1", false), (gate.countText.Text, gate.isUnlocked));
        Assert.True(gate.wallCollider.Enabled);

        f.Walk(f.Player, (2, 0));
        Assert.True(gate.isUnlocked);
        Assert.False(Shown(gate));
        Assert.False(gate.wallCollider.Enabled);
        Assert.True(gate.unlockParticle!.IsPlaying);
        // Only a computer racer is sent through its open gate; the player keeps control.
        Assert.False(f.Player.HasAction);
        // The wall goes at once, but the locker object stays until the unlock time has passed;
        // 0.05 s is margin.
        f.Host.RunSeconds(FizzoGate.UnlockSeconds + 0.05);
        Assert.False(gate.lockerObject.ActiveSelf);

        // The rival takes two of the player's three bubbles, so the count drops from 4 to 2. By
        // the need alone 2 would remain again, yet an open gate neither closes nor changes its
        // label.
        f.Walk(f.Rivals[0], (0, 0), (1, 0));
        Assert.Equal(2, f.Player.bubblePoppedCountList![0]);
        Assert.True(gate.isUnlocked);
        Assert.False(Shown(gate));
        Assert.Equal("0", gate.countText.Text);
        Assert.False(gate.wallCollider.Enabled);
    }

    [Fact]
    public void A_computer_racers_open_gate_sends_it_to_the_entry_then_the_exit()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(5, 5, Need: 3));
        // A need of 3 less the starting 1 and these two pops leaves 0 for the rival; the player's
        // gate has its own count and stays shut.
        f.Walk(f.Rivals[0], (4, 4), (4, 3));
        Assert.True(Gate(f, 0, 1).isUnlocked);
        Assert.True(f.Rivals[0].IsApproachingGate);
        Assert.True(f.Rivals[0].HeadingForEntry);
        Assert.False(Gate(f, 0, 0).isUnlocked);
    }

    [Fact]
    public void The_first_pop_on_a_board_shows_every_label_and_later_pops_refresh_only_the_changed_ones()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(5, 5, Need: 20), new TestBoard(5, 5, 0, 12, Need: 10)]);
        var (mine, theirs) = (Gate(f, 1, 0), Gate(f, 1, 1));
        // The player's label reads 10 - 1 - 1 = 8 and the rival's 10 - 1 = 9: one racer's pop
        // reveals both labels.
        f.Walk(f.Player, 1, (0, 0));
        Assert.Equal(("8", "9"), (mine.countText.Text, theirs.countText.Text));
        Assert.True(Shown(mine) && Shown(theirs));
        // The pop makes the label visible without setting this flag, which the exit test below
        // sees set once a racer has passed through.
        Assert.False(mine.isDisplayed);

        // Lets the tweens of the first showing finish, so that a tween seen after the next pop can
        // only come from that pop.
        f.Host.RunSeconds(1);
        f.Walk(f.Player, 1, (1, 0));
        Assert.True(Tweens.IsTweening(mine.bubbleTextParent));
        Assert.False(Tweens.IsTweening(theirs.bubbleTextParent));
        Assert.Equal(("7", "9"), (mine.countText.Text, theirs.countText.Text));

        f.At(2, 0, 1).Pop(f.Player, true);   // captures never count
        Assert.Equal("7", mine.countText.Text);
    }

    [Fact]
    public void An_exit_fires_once_sets_the_respawn_point_and_shows_the_next_boards_labels()
    {
        using var f = BoardFixture.Create(withLevel: true, boards: [new TestBoard(5, 5, Need: 1), new TestBoard(5, 5, 0, 12, Need: 9)]);
        var (player, rival) = (f.Player, f.Rivals[0]);
        BoardFixture.AddBody(player.GameObject);
        BoardFixture.AddBody(rival.GameObject);
        var stranger = new GameObject("Coin");
        BoardFixture.AddBody(stranger);
        // A position no gate uses, so finding it unchanged later proves that an exit did nothing
        // for that racer.
        player.respawnPoint = rival.respawnPoint = new Vector3(-9, 0, -9);
        var own = Gate(f, 0, 0);
        var exit = own.GetComponentInChildren<FizzoGateExit>()!;

        f.Put(rival.GameObject, exit.Transform.Position);   // another racer's exit: it takes it all the same
        Assert.True(exit.isActivated);
        Assert.Equal(own.exit.Position, rival.respawnPoint);
        Assert.All(f.Manager.gateControllers[1].gates, g => Assert.True(g.isDisplayed && Shown(g)));

        // The rival is moved away first so that only the player enters; the exit is already used
        // up and must leave the respawn point alone.
        f.Put(rival.GameObject, new Vector3(0, 0, -40));
        f.Put(player.GameObject, exit.Transform.Position);
        Assert.Equal(new Vector3(-9, 0, -9), player.respawnPoint);

        var other = Gate(f, 0, 1).GetComponentInChildren<FizzoGateExit>()!;
        f.Put(stranger, other.Transform.Position);           // not a racer, and still used up
        f.Put(player.GameObject, other.Transform.Position);
        Assert.True(other.isActivated);
        Assert.Equal(new Vector3(-9, 0, -9), player.respawnPoint);

        var last = Gate(f, 1, 0);   // behind the last board: only the respawn point (the finish spans it too)
        f.Put(player.GameObject, last.GetComponentInChildren<FizzoGateExit>()!.Transform.Position);
        Assert.Equal(last.exit.Position, player.respawnPoint);
    }

    [Fact]
    public void A_level_being_replaced_keeps_reading_its_own_boards()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(5, 5, Need: 20));
        // The new level takes over the static Instance, so gates of the old level that read it
        // would count on the wrong boards.
        f.Host.World.Instantiate(LevelTemplates.FromData(LevelTemplates.TestLevel));
        f.Host.Frame();
        Assert.NotSame(f.Manager, BubblesManager.Instance);

        f.Walk(f.Player, (0, 0));
        // 20 - 1 - 1 = 18, counted on the old level's own board.
        Assert.Equal("18", Gate(f, 0, 0).countText.Text);
    }

    [Fact]
    public void A_board_fully_captured_by_its_racer_opens_its_gate()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(12, 12, Need: 60));
        var gate = Gate(f, 0, 0);
        // The ring has 4 * 11 = 44 cells, and its fill captures the other 100 of the 144.
        f.Walk(f.Player, BoardFixture.Ring(0, 0, 11, 11));   // 44 walked, closes on its first bubble
        f.Host.RunSeconds(3);
        Assert.Equal(144, f.Owned(f.Player).Count);
        Assert.Equal(45, f.Player.bubblePoppedCountList![0]);   // 15 short of the need, and nothing left to pop
        Assert.True(gate.isUnlocked);
        Assert.False(gate.wallCollider.Enabled);
    }

    [Fact]
    public void After_a_big_capture_the_gate_asks_only_for_what_is_left_and_a_rivals_pops_give_it_back()
    {
        using var f = BoardFixture.Create(boards: new TestBoard(12, 12, Need: 60));
        var gate = Gate(f, 0, 0);
        // This ring has 42 cells, giving a count of 43, and it encloses 90 more, so 132 bubbles
        // are owned.
        f.Walk(f.Player, BoardFixture.Ring(0, 0, 11, 10));   // the top row stays white
        f.Host.RunSeconds(3);
        Assert.Equal((43, 132), (f.Player.bubblePoppedCountList![0], f.Owned(f.Player).Count));
        // The need alone would ask for 60 - 43 = 17, but only 12 bubbles are not yet the player's;
        // the smaller number is shown.
        Assert.Equal(("12", 12), (gate.countText.Text, gate.Remaining));

        f.Walk(f.Rivals[0], (5, 5), (5, 6), (5, 7));          // three captured bubbles taken: three to pop back
        // Losing a captured bubble lowers the count too, from 43 to 40. The need would ask for 20,
        // while 12 + 3 = 15 bubbles can still be popped.
        Assert.Equal(40, f.Player.bubblePoppedCountList[0]);
        Assert.Equal("15", gate.countText.Text);

        // These three and the twelve of the top row are all that is left: 40 + 15 = 55 is still
        // short of 60, and the gate opens because the board is exhausted.
        var rest = new List<(int, int)> { (5, 5), (5, 6), (5, 7) };
        for (var x = 0; x < 12; x++) rest.Add((x, 11));
        f.Walk(f.Player, [.. rest]);
        Assert.Equal(55, f.Player.bubblePoppedCountList[0]);
        Assert.True(gate.isUnlocked);
    }
}
