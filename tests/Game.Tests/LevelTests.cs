/*
 * Puts racers on the finish and checks who is ranked, when the game ends and how the level's
 * progress is measured. Each racer has a finish of its own behind the last board, and the first
 * racer to reach one uses it up and joins characterRanks. The game ends when the player is ranked,
 * as a win only if nobody came before. Race sets up these runs and gathers each result in the
 * caller's list.
 */
using Engine;
using Kelvra;

namespace Game.Tests;

public class LevelTests
{
    static FizzoArrival Finish(BoardFixture f, int racer) =>
        f.Manager.gateControllers[^1].gates[racer].arrivalObject!.GetComponentInChildren<FizzoArrival>()!;

    /// <summary>
    /// A need of 1 opens the gates at once, so no walking is needed before the finish. The list
    /// gets true for a win and false for a loss, and stays empty while the game runs. The caller
    /// disposes the fixture.
    /// </summary>
    static BoardFixture Race(List<bool> ends, int rivals = 1)
    {
        var f = BoardFixture.Create(rivals: rivals, withLevel: true, boards: new TestBoard(5, 5, Need: 1));
        GameManager.OnGameEnd += ends.Add;
        BoardFixture.AddBody(f.Player.GameObject);
        foreach (var r in f.Rivals) BoardFixture.AddBody(r.GameObject);
        return f;
    }

    [Fact]
    public void The_player_arriving_first_wins_and_plays_the_victory_pose_on_the_finish_spot()
    {
        var ends = new List<bool>();
        using var f = Race(ends);
        var finish = Finish(f, 0);

        // Enters off centre on purpose, so that the later match with the finish's X and Z proves
        // the racer was moved there.
        f.Put(f.Player.GameObject, finish.Transform.Position + new Vector3(0.6f, -0.5f, -1f));
        Assert.Equal([true], ends);
        Assert.Equal([f.Player], FizzoLevel.Instance!.characterRanks);
        Assert.True(finish.particle!.IsPlaying);
        Assert.False(f.Player.HasAction);

        f.Host.RunSeconds(FizzoArrival.MoveSeconds + 0.05);
        var p = f.Player.Transform.Position;
        Assert.Equal((finish.Transform.Position.X, finish.Transform.Position.Z), (p.X, p.Z));
        // A quaternion and its negative are the same rotation, so a dot product near 1 or -1 both
        // mean a half turn about Y.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), f.Player.Transform.Rotation) is > 0.9999f or < -0.9999f);
        var animator = f.Player.skin!.animator!;
        Assert.True(animator.GetBool(FizzoArrival.VictoryParameter));
        Assert.True(animator.GetTrigger(FizzoArrival.EndTrigger));
    }

    [Fact]
    public void A_computer_racer_arriving_first_wins_the_pose_and_the_player_then_loses()
    {
        var ends = new List<bool>();
        using var f = Race(ends);
        f.Put(f.Rivals[0].GameObject, Finish(f, 1).Transform.Position);
        // A rival's arrival is ranked but does not end the game; that waits for the player.
        Assert.Empty(ends);
        f.Host.RunSeconds(0.4);
        Assert.True(f.Rivals[0].skin!.animator!.GetBool(FizzoArrival.VictoryParameter));

        var mine = Finish(f, 0);
        f.Put(f.Player.GameObject, mine.Transform.Position);
        f.Host.RunSeconds(0.4);
        Assert.Equal([false], ends);
        Assert.False(mine.particle!.IsPlaying);
        // The loser gets the end trigger as well; only the victory flag and the particles tell the
        // two endings apart.
        Assert.False(f.Player.skin!.animator!.GetBool(FizzoArrival.VictoryParameter));
        Assert.True(f.Player.skin!.animator!.GetTrigger(FizzoArrival.EndTrigger));
    }

    [Fact]
    public void A_finish_ranks_only_the_first_racer_and_a_body_without_racer_does_not_use_it_up()
    {
        var ends = new List<bool>();
        using var f = Race(ends);
        var finish = Finish(f, 0);
        var stranger = new GameObject("Coin");
        BoardFixture.AddBody(stranger);
        // Unlike a gate exit, which any body uses up, the finish ignores a body that is not a
        // racer.
        f.Put(stranger, finish.Transform.Position);
        Assert.False(finish.isActivated);

        f.Put(f.Rivals[0].GameObject, finish.Transform.Position);
        // The rival has already used up this finish, so the player is not ranked here and the game
        // goes on.
        f.Put(f.Player.GameObject, finish.Transform.Position);
        Assert.Equal([f.Rivals[0]], FizzoLevel.Instance!.characterRanks);
        Assert.Empty(ends);
    }

    [Fact]
    public void Progress_runs_from_0_at_the_start_to_1_at_the_finish_point_unclamped()
    {
        using var f = BoardFixture.Create(withLevel: true);
        var level = FizzoLevel.Instance!;
        var start = new Vector3(0, 0, -20);
        // The player must stand here before the first frames run, because the start distance is
        // measured then; until that point HasProgress is false.
        f.Player.Transform.Position = start;
        Assert.False(level.HasProgress);
        f.Host.Frames(2);
        var finish = f.Manager.gateControllers[^1].gates[0].arrivalObject!.Transform;
        Assert.Same(finish, level.arrivalTransform);
        Assert.Equal(Vector3.Distance(start, finish.Position), level.startDistanceArrival, 4);
        Assert.Equal(0f, level.Progress, 4);

        // At t = -0.25 the player is behind the start, 1.25 times the full distance away, and
        // progress reads -0.25 instead of stopping at 0.
        foreach (var (t, expected) in new[] { (0.5f, 0.5f), (1f, 1f), (-0.25f, -0.25f) })
        {
            f.Player.Transform.Position = Vector3.Lerp(start, finish.Position, t);
            f.Host.Frame();
            Assert.Equal(expected, level.Progress, 4);
        }
    }
}
