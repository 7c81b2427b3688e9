using Kelvra;

namespace Game.Tests;

/// <summary>The rules that a racer's gate stays within reach and that an autoplayed racer keeps moving, in an autoplayed race.</summary>
public class RaceRulesOfGatesTests
{
    static (HeadlessGame Game, RaceInvariants Rules) Started()
    {
        var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 4);
        g.Boot();
        var started = false;
        GameManager.OnGameStart += () => started = true;
        Assert.True(g.RunUntil(() => started, 60 * 30), "the autopilot never started the race");
        g.Frames(60);
        var rules = g.World.FindObjectOfType<RaceInvariants>()!;
        Assert.Empty(rules.Breaks);
        return (g, rules);
    }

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
                    manager.bubbleBoards[0].bubblesNeed = manager.bubbleBoards[0].BubbleCount;
                    player.bubbleOwnedCountList[0] = -manager.bubbleBoards[0].BubbleCount;
                    player.bubblePoppedCountList![0] = -50;
                    g.Frames(2);
                    break;
                default:
                    var spot = player.Transform.Position;
                    for (var frame = 0; frame < 5 * 60; frame++)
                    {
                        player.Transform.Position = spot;
                        g.Frames(1);
                    }
                    break;
            }
            var b = Assert.Single(rules.Breaks, b => b.Rule == rule && b.Racer == "player");
            Assert.Equal((1, 4), (b.Level, b.Seed));
            Assert.StartsWith(detail, b.Detail);
            var reason = rule == KeepsMoving.RuleName ? UnfinishedReasons.StoodStill : UnfinishedReasons.GateOutOfReach;
            Assert.Equal(reason, UnfinishedReasons.Of(rules.Breaks));
            Assert.Equal(rule == GateWithinReach.RuleName, rules.PlayerStranded);
        }
    }
}
