namespace Game.Tests;

/// <summary>The autopilot's plan near gates and walls, fed positions by hand (no racer moves unless placed).</summary>
public class AutopilotSteeringTests
{
    static BoardFixture Chain(int need0 = 60) =>
        BoardFixture.Create(boards: [new TestBoard(10, 10, Need: need0), new TestBoard(10, 10, 0, 18, Need: 60)]);

    /// <summary>Asks the autopilot at skill 1 every 1/20 s from <paramref name="now"/> for <paramref name="seconds"/>; the directions it gave.</summary>
    static List<Vector2> Ask(RaceAutopilot pilot, BoardFixture f, ref float now, float seconds)
    {
        var said = new List<Vector2>();
        for (var end = now + seconds; now < end; now += 0.05f) said.Add(pilot.Decide(f.Player, f.Manager, now));
        return said;
    }

    [Fact]
    public void Once_through_a_gate_row_before_it_saw_its_gate_open_it_heads_on_and_never_back()
    {
        using var f = Chain();
        var row = f.Manager.gateControllers[0].Transform.Position;
        f.Player.Transform.Position = new Vector3(row.X, FizzoCharacter.StandHeight, row.Z + 2.5f);   // on the bridge, its own gate still shut
        var pilot = new RaceAutopilot(new AutopilotSkill(1f));
        var now = 0f;
        var said = Ask(pilot, f, ref now, 2f);
        Assert.Equal(1, pilot.Board);
        Assert.All(said.Skip(5), d => Assert.True(d.Y > 0f, $"it steered back towards the board behind it: {d}"));
    }

    [Fact]
    public void Caught_beside_its_open_gate_it_lines_up_again_from_the_entry()
    {
        using var f = Chain(need0: 2);
        var gate = f.Manager.gateControllers[0].gates[0];
        f.Walk(f.Player, (4, 4));
        Assert.True(gate.isUnlocked);
        var pilot = new RaceAutopilot(new AutopilotSkill(1f));
        var now = 0f;
        f.Player.Transform.Position = gate.entry.Position;   // at the entry: on to the exit
        Ask(pilot, f, ref now, 1f);
        var line = gate.Transform.Position;
        f.Player.Transform.Position = new Vector3(line.X - 1.3f, FizzoCharacter.StandHeight, line.Z - 0.4f);   // against the post beside the opening
        var said = Ask(pilot, f, ref now, 2f);
        Assert.True(said[^1].Y < 0f, $"it pressed on into the post: {said[^1]}");
    }

    [Fact]
    public void Stuck_twice_on_one_spot_it_steps_out_towards_the_middle_of_the_board()
    {
        using var f = Chain();
        var corner = f.At(0, 0).Transform.Position;
        f.Player.Transform.Position = new Vector3(corner.X - 0.4f, FizzoCharacter.StandHeight, corner.Z - 0.4f);   // pressed into the corner, going nowhere
        var pilot = new RaceAutopilot(new AutopilotSkill(1f));
        var now = 0f;
        var said = Ask(pilot, f, ref now, 4f);
        var toMiddle = Vector2.Normalize(new Vector2(-corner.X, -corner.Z));
        Assert.Contains(said, d => d != Vector2.Zero && Vector2.Dot(Vector2.Normalize(d), toMiddle) > 0.97f);
    }
}
