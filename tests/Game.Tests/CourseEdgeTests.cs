using System.Text.Json.Nodes;
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>
/// The floor where a chain's next board is wider than the bridge before it: a racer walked by the
/// keys through its gate, along the next board's back edge to the side rail and then back the way
/// it came stays on the course.
/// </summary>
public class CourseEdgeTests
{
    static string LowNeeds(string id)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(FixtureContent.ShippedRoot(), "levels", id + ".json")))!;
        foreach (var board in level["boards"]!.AsArray()) board!["bubblesNeed"] = 1;
        return level.ToJsonString();
    }

    [Theory]
    [InlineData("level27", 1)]
    [InlineData("level27", -1)]
    [InlineData("level20", 1)]
    public void A_racer_walked_past_the_end_of_the_bridge_side_and_back_stays_on_the_course(string id, int side)
    {
        var content = FixtureContent.WithLevels((id, LowNeeds(id)));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 1, ContentRoot = content, WatchRaceRules = true }, seed: 3, keyboard: new KeyboardFinger());
            g.Boot();
            var started = false;
            GameManager.OnGameStart += () => started = true;
            Assert.True(g.RunUntil(() => UiScene.Last is not null, 600));
            g.Frames(90);
            g.Host.Input.Tap(Key.Space);
            Assert.True(g.RunUntil(() => started, 60 * 10), "Space did not start the race");
            var rules = g.World.FindObjectOfType<RaceInvariants>()!;
            var board = BubblesManager.Instance!.bubbleBoards[0];
            var rowZ = board.bubblesOffset.Y + board.bubbleNumber.Y * 0.5f + 1f;
            var gateX = board.bubblesOffset.X - GateTemplates.RowWidth(BubblesManager.Instance.opponentCount) * 0.5f + GateTemplates.GateSpacing * 0.5f;
            var player = FizzoPlayer.Instance!;

            // Through the player's gate and off the bridge onto the next board.
            Assert.True(Walk(g, player, new Vector2(gateX, player.Transform.Position.Z + 1f), 60 * 10), $"never lined up with the gate, at {player.Transform.Position}");
            Assert.True(Walk(g, player, new Vector2(gateX, rowZ + GateTemplates.BridgeLength + 1.5f), 60 * 10), $"never crossed the bridge, at {player.Transform.Position}");
            // Along the next board's back edge to its side rail, then back toward the board before.
            Hold(g, side > 0 ? Key.Right : Key.Left, 60 * 5);
            Hold(g, Key.Down, 60 * 3);

            var p = player.Transform.Position;
            Assert.True(p.Y > FizzoCharacter.StandHeight - 0.1f, $"the racer dropped off the course at {p}");
            // It did go along the next board's edge to its rail and back past that board's first row.
            var next = BubblesManager.Instance.bubbleBoards[1];
            var railX = next.bubblesOffset.X + side * next.bubbleNumber.X * 0.5f - 0.5f;
            var back = next.bubblesOffset.Y - next.bubbleNumber.Y * 0.5f;
            Assert.True(MathF.Abs(p.X - railX) < 1f && p.Z < back, $"the racer ended at {p}, not by the rail at x {railX} before z {back}");
            Assert.Empty(rules.Breaks);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>Holds the arrow keys that lead from the racer toward <paramref name="target"/> until it is there.</summary>
    static bool Walk(HeadlessGame g, FizzoPlayer player, Vector2 target, int maxFrames)
    {
        Key? x = null, z = null;
        var reached = g.RunUntil(() =>
        {
            var p = player.Transform.Position;
            var dx = target.X - p.X;
            var dz = target.Y - p.Z;
            Press(g, ref x, MathF.Abs(dx) < 0.2f ? null : dx > 0 ? Key.Right : Key.Left);
            Press(g, ref z, MathF.Abs(dz) < 0.5f ? null : dz > 0 ? Key.Up : Key.Down);
            return x is null && z is null;
        }, maxFrames);
        Press(g, ref x, null);
        Press(g, ref z, null);
        return reached;
    }

    static void Press(HeadlessGame g, ref Key? held, Key? wanted)
    {
        if (held == wanted) return;
        if (held is { } old) g.Host.Input.KeyUp(old);
        if (wanted is { } k) g.Host.Input.KeyDown(k);
        held = wanted;
    }

    static void Hold(HeadlessGame g, Key key, int frames)
    {
        g.Host.Input.KeyDown(key);
        g.Frames(frames);
        g.Host.Input.KeyUp(key);
    }
}
