/*
 * Tests the rules GateWithinReach and KeepsMoving on headless races played with Autoplay on. One
 * test damages a running race and expects a single break for the player, with the matching reason.
 * The other two compare the gate rule's count of owned bubbles with a plain walk of the board,
 * once over whole races and once after the board's lists are altered by hand. Managers and player
 * are read from static instances, so a game has to be running before a test touches them, and its
 * using block ends it.
 */
using Kelvra;

namespace Game.Tests;

/// <summary>The rules that a racer's gate stays within reach and that an autoplayed racer keeps moving, in an autoplayed race.</summary>
public class RaceRulesOfGatesTests
{
    /// <summary>
    /// The 60 frames let the player take some bubbles, which the tests need before they can spoil
    /// or recount them. Empty breaks at this point mean that what is reported later comes from the
    /// fault. The caller owns the game and must dispose it.
    /// </summary>
    static (HeadlessGame Game, RaceInvariants Rules) Started()
    {
        var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 4);
        RaceStart.Reach(g);
        g.Frames(60);
        var rules = g.World.FindObjectOfType<RaceInvariants>()!;
        Assert.Empty(rules.Breaks);
        return (g, rules);
    }

    /// <summary>
    /// Each row holds the fault's key in the test's switch, the rule expected to report it and the
    /// start of the expected detail. "held" has no case of its own and runs through default, as any
    /// new key without a case would.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // The manager deaf to board 0 (no refresh reaches its gates), its need lowered and the whole board the player's: shut, with nothing left to ask or to pop.
        { "need gone", GateWithinReach.RuleName, "its gate on board 0 stays shut with nothing remaining" },
        // Its tally of owned bubbles wrong while rivals took its count far down: the gate asks for more than the board still holds for it.
        { "owned lost", GateWithinReach.RuleName, "its gate on board 0 asks for" },
        // Held on one spot.
        { "held", KeepsMoving.RuleName, "stood still for 4 s at x" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_for_the_player_with_the_reason_the_balance_tool_gives(string fault, string rule, string detail)
    {
        var (g, rules) = Started();
        using (g)
        {
            var player = FizzoPlayer.Instance!;
            var manager = BubblesManager.Instance!;
            switch (fault)
            {
                case "need gone":
                    foreach (var column in manager.bubbleBoards[0].allBubbles)
                        foreach (var bubble in column)
                        {
                            // The listeners must go before the pops below, or those pops would
                            // tell the gates that the lowered need is met.
                            bubble.OnPopped.RemoveAllListeners();
                            bubble.OnPoppedFill.RemoveAllListeners();
                        }
                    manager.bubbleBoards[0].bubblesNeed = 0;
                    foreach (var column in manager.bubbleBoards[0].allBubbles)
                        foreach (var bubble in column)
                            if (bubble.Popper != player) bubble.Pop(player, true);
                    g.Frames(2);
                    break;
                case "owned lost":
                    var walked = player.bubbleOwnedCountList![0];
                    Assert.True(walked > 2, $"the player owned only {walked} bubbles after a second");
                    // On a board of 100 bubbles the need becomes 100 and the tally -100. They lie
                    // 200 apart, more than the board could ever supply.
                    manager.bubbleBoards[0].bubblesNeed = manager.bubbleBoards[0].BubbleCount;
                    player.bubbleOwnedCountList[0] = -manager.bubbleBoards[0].BubbleCount;
                    player.bubblePoppedCountList![0] = -50;
                    g.Frames(2);
                    break;
                default:
                    var spot = player.Transform.Position;
                    // 300 frames are 5 s, one more than the 4 s named in the expected detail. The
                    // position is put back before each frame, so the player never gets further
                    // than one frame's movement.
                    for (var frame = 0; frame < 5 * 60; frame++)
                    {
                        player.Transform.Position = spot;
                        g.Frames(1);
                    }
                    break;
            }
            // Single fails on none and also on two, so a fault that lasts several frames must
            // still be reported once. Breaks of rivals or of the other rule are let through by the
            // filter.
            var b = Assert.Single(rules.Breaks, b => b.Rule == rule && b.Racer == "player");
            Assert.Equal((1, 4), (b.Level, b.Seed));
            Assert.StartsWith(detail, b.Detail);
            var reason = rule == KeepsMoving.RuleName ? UnfinishedReasons.StoodStill : UnfinishedReasons.GateOutOfReach;
            Assert.Equal(reason, UnfinishedReasons.Of(rules.Breaks));
            // Only a gate out of reach strands the player; standing still must leave the flag
            // false.
            Assert.Equal(rule == GateWithinReach.RuleName, rules.PlayerStranded);
        }
    }

    /// <summary>
    /// The reference for the rule's count: it reads each bubble's Popper afresh and relies on no
    /// stored tally.
    /// </summary>
    static int Walked(BubbleBoard board, FizzoCharacter racer)
    {
        var n = 0;
        foreach (var column in board.allBubbles)
            foreach (var bubble in column)
                if (bubble.Popper == racer) n++;
        return n;
    }

    // What the gate rule counts as each racer's on each board it has looked at, against a walk of the board; the boards compared.
    static int Compare(GateWithinReach rule, BubblesManager manager, IReadOnlyList<FizzoCharacter> racers, string when)
    {
        var compared = 0;
        for (var i = 0; i < manager.bubbleBoards.Length; i++)
        {
            // A null count means the rule holds none for that racer here, and is skipped. A board
            // adds one however many racers were compared: with only board 0 looked at and four
            // racers counted, the result is 1.
            var looked = false;
            foreach (var racer in racers)
                if (rule.CountedOwned(i, racer) is { } counted)
                {
                    Assert.True(counted == Walked(manager.bubbleBoards[i], racer), $"{when}: board {i}, {racer.Name}: counted {counted}, a walk finds {Walked(manager.bubbleBoards[i], racer)}");
                    looked = true;
                }
            if (looked) compared++;
        }
        return compared;
    }

    [Fact]
    public void The_gate_rule_counts_owned_bubbles_as_a_walk_of_the_board_finds_them_at_every_frame_through_captures_cuts_knock_outs_and_rebuilt_levels()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 12, Autoplay = true }, seed: 1);
        g.Boot();
        var started = 0;
        var created = 0;
        var racing = false;
        GameManager.OnGameStart += () => { started++; racing = true; };
        // Bubbles released while no race runs, as when a level is rebuilt, must not pass for cut
        // trails, so OnChange counts unpopped ones only while this flag is set.
        GameManager.OnGameEnd += _ => racing = false;
        GameManager.OnLevelCreated += () => created++;
        GateWithinReach? rule = null;
        var taken = 0;
        var unpopped = 0;
        var compared = 0;
        var comparedRaces = new HashSet<int>();
        var watchedBoards = new List<BubbleBoard>();
        List<FizzoCharacter> racers = [];
        // A change from one racer to another is a capture, and one from a racer to nobody is a cut
        // trail or knock-out. A first pop, from nobody to a racer, counts as neither.
        void OnChange(Bubble b, FizzoCharacter? was, FizzoCharacter? now)
        {
            if (was is not null && now is not null && was != now) taken++;
            if (was is not null && now is null && racing) unpopped++;
        }
        // Goes frame by frame so that no state between two frames escapes the comparison. A race
        // start seen during the frame renews the boards and racers before anything is compared.
        void Step(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var races = started;
                g.Frames(1);
                if (BubblesManager.Instance is not { } manager) continue;
                if (started != races)
                {
                    // Boards can be kept for the next race, so the old watch is taken off first;
                    // otherwise a change on a kept board could be counted twice.
                    foreach (var b in watchedBoards) b.UnwatchOwners(OnChange);
                    watchedBoards = [.. manager.bubbleBoards];
                    foreach (var b in watchedBoards) b.WatchOwners(OnChange);
                    racers = [.. manager.GameObject.GetComponentsInChildren<FizzoCharacter>()];
                    // Fetched at the first start and then kept, so the same rule object is checked
                    // across the rebuilt levels.
                    rule ??= g.World.FindObjectOfType<RaceInvariants>()!.Rules.OfType<GateWithinReach>().Single();
                }
                if (rule is null) continue;
                var n = Compare(rule, manager, racers, $"race {started}, frame {f}");
                compared += n;
                if (n > 0) comparedRaces.Add(started);
            }
        }

        Step(60 * 30);
        Assert.True(started == 1, "the first race never started");
        // Lost on purpose: the level is built again on the boards it leaves.
        GameManager.Instance!.EndGame(false);
        for (var i = 0; i < 60 * 60 && created < 2; i++) Step(1);
        Assert.True(created == 2, "the level was not built again");
        // Raced to its end, then into the level after it (or the same again when a rival won).
        for (var i = 0; i < 60 * 180 && created < 3; i++) Step(1);
        Assert.True(created == 3, "the second race did not end in three minutes");
        // Gives the third race time to start and be compared, which the count of three races below
        // needs.
        Step(60 * 20);

        Assert.True(comparedRaces.Count >= 3, $"compared in races {string.Join(", ", comparedRaces)}");
        Assert.True(taken > 0 && unpopped > 0, $"{taken} bubbles taken from a rival, {unpopped} unpopped: the races showed no capture or no cut trail");
        // The sum grows by one for each board compared in a frame: two boards add 2, so they would
        // need just over 1,800 frames.
        Assert.True(compared > 60 * 60, $"only {compared} board checks compared");
        Assert.Empty(g.World.FindObjectOfType<RaceInvariants>()!.Breaks);
    }

    public static TheoryData<string> BoardChanges => new()
    {
        "a grid of its own bubbles made anew",
        "its owned bubbles taken out of their columns",
        "a bubble that does not report to it",
    };

    [Theory]
    [MemberData(nameof(BoardChanges))]
    public void A_board_changed_under_the_gate_rule_is_counted_anew(string change)
    {
        var (g, _) = Started();
        using (g)
        {
            var manager = BubblesManager.Instance!;
            var player = FizzoPlayer.Instance!;
            var racers = manager.GameObject.GetComponentsInChildren<FizzoCharacter>().ToList();
            var rival = racers.First(r => r != player);
            var board = manager.bubbleBoards[0];
            var grid = board.allBubbles;
            // Copies the columns themselves, since one case removes bubbles from the lists in
            // place.
            var saved = grid.Select(c => c.ToList()).ToList();
            var watch = new RaceWatch();
            // A watch of the test's own drives the rule by hand. No game frame runs from here on,
            // so the board changes only where the test changes it.
            watch.Start(manager, 1, 4);
            var rule = new GateWithinReach();
            watch.Run(rule, begin: true);
            watch.Run(rule, begin: false);
            Assert.True(rule.CountedOwned(0, player) is > 0, "the rule did not count the player's bubbles on its first board");
            try
            {
                switch (change)
                {
                    case "a grid of its own bubbles made anew":
                        // As many bubbles, the player's each standing for one of nobody's.
                        var free = grid.SelectMany(c => c).First(b => b.Popper is null);
                        // The shape stays the same: a column of player, nobody, player becomes
                        // three times the free bubble, and the player's count must fall from 2 to
                        // 0. A check of sizes alone would not notice.
                        board.allBubbles = [.. grid.Select(c => c.Select(b => b.Popper == player ? free : b).ToList())];
                        break;
                    case "its owned bubbles taken out of their columns":
                        foreach (var column in grid) column.RemoveAll(b => b.Popper == player);
                        break;
                    default:
                        var owned = grid.SelectMany(c => c).First(b => b.Popper == player);
                        owned.board = null;
                        board.allBubbles = [.. grid];
                        // The rule first counts the bubble as the player's; the pop after it then
                        // makes that count one too high unless the rule notices.
                        watch.Run(rule, begin: false);
                        owned.Pop(rival, true);
                        break;
                }
                watch.Run(rule, begin: false);
                // Compare must return 1, the single board this rule has looked at.
                Assert.Equal(0, Compare(rule, manager, racers, change) - 1);
                // Compare skips null counts, so this makes sure that the player's was really
                // there.
                Assert.Equal(Walked(board, player), rule.CountedOwned(0, player));
            }
            finally
            {
                rule.End();
                board.allBubbles = grid;
                // Refills the same list objects in their old order, so whoever holds a column sees
                // it whole again. The loop after it restores the board link that the last case
                // cleared.
                for (var i = 0; i < grid.Count; i++) { grid[i].Clear(); grid[i].AddRange(saved[i]); }
                foreach (var column in grid) foreach (var b in column) b.board = board;
            }
            Assert.Null(rule.CountedOwned(0, player));
        }
    }
}
