/*
 * Checks how computer and player racers run, turn, get knocked out and pass gates, by stepping a
 * seeded headless world in frames of 1/60 second. The constructor builds the session object, a
 * floor and a level parent; a test then adds racers with Racer, calls StartGame, and lets time
 * pass through RunFor or single frames. Order matters: racers are created before StartGame,
 * because the start signal is what records their respawn point and sets them running. Timing
 * checks sit a frame or two on either side of a limit, so changes to durations or step length move
 * them.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

public class RacerTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly TestHost host;
    readonly GameObject level;

    /// <summary>
    /// The save container is static, so a new one keeps progress from an earlier test out of this
    /// one. Seed 7 makes the random turning patterns repeat from run to run.
    /// </summary>
    public RacerTests()
    {
        host = new TestHost(seed: 7);
        SaveManager.saveContainer = new SaveContainer();
        new GameObject("Session").AddComponent<GameManager>();
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, so its top lies at height 0, the level the
        // racers' heights are measured against.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
        level = new GameObject("Level");
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// T has to match the component that the template adds for this kind, otherwise GetComponent
    /// yields null and the test fails at its first use. That is why player tests pass
    /// RacerKind.Player as well as FizzoPlayer. The 3f is the running speed in units a second.
    /// </summary>
    T Racer<T>(Vector3 at, float heading = 0f, RacerKind kind = RacerKind.Computer) where T : FizzoCharacter
    {
        var data = new RacerData(kind, at, heading, new Color(0.2f, 0.4f, 1f), 3f, 1f);
        return RacerTemplates.Create(level.Transform, data).GetComponent<T>()!;
    }

    /// <summary>
    /// One frame passes before the start signal, so racers and manager have been through a first
    /// update when the signal arrives.
    /// </summary>
    void StartGame()
    {
        host.Frame();
        GameManager.Instance!.StartGame();
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 seconds is 15 frames. A plain cast would cut 14.999 down to 14
    /// and shift the checks that sit close to a limit.
    /// </summary>
    void RunFor(float seconds) => host.Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Heading in degrees, 0 along +Z and 90 along +X. It jumps from 180 to -180, so differences
    /// between two headings go through Mathf.DeltaAngle.
    /// </summary>
    static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Mathf.Rad2Deg;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void Template_builds_a_named_coloured_racer_standing_on_the_boards()
    {
        var ia = Racer<FizzoIA>(new Vector3(3f, 5f, 4f), 90f);
        var player = Racer<FizzoPlayer>(new Vector3(-3f, 0f, 4f), kind: RacerKind.Player);
        Assert.Contains("Enemy", ia.Name);
        Assert.DoesNotContain("Enemy", player.Name);
        Assert.Same(player, FizzoPlayer.Instance);
        // The racer was asked for at height 5 but stands at -0.37: the template keeps X and Z and
        // sets the height itself.
        Assert.Equal(new Vector3(3f, -0.37f, 4f), ia.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(ia.Transform.Forward, Vector3.UnitX), 4);
        Assert.Equal(0.4f, ia.GetComponent<CharacterController>()!.Radius);
        Assert.Equal(new Color(0.2f, 0.4f, 1f), ia.BubbleColor);
        Assert.Equal(ia.BubbleColor, ia.GetComponentInChildren<SkinnedMeshRenderer>()!.Color);
        Assert.Equal(ia.BubbleColor, ia.walkingParticle!.StartColor);
        Assert.NotNull(ia.skin!.animator);
        // A racer made without the template keeps the default colour, so the blue above must have
        // come from the data.
        Assert.Equal(FizzoCharacter.DefaultBubbleColor, new FizzoIA().BubbleColor);
    }

    [Fact]
    public void Game_start_records_the_respawn_point_and_runs_every_racer()
    {
        var ia = Racer<FizzoIA>(new Vector3(0f, 0f, 0f));
        StartGame();
        Assert.Equal(new Vector3(0f, -0.37f, 0f), ia.respawnPoint);
        Assert.True(ia.skin!.animator!.GetBool("isWalking"));
        RunFor(0.25f);
        // 15 frames at 3 units a second give 0.75 units. The lower bound leaves room for a single
        // frame of 0.05 lost at the start.
        Assert.InRange(Flat(ia.Transform.Position).Length(), 0.7f, 0.76f);
        Assert.Equal(-0.37f, ia.Transform.Position.Y, 2);
    }

    [Fact]
    public void Knock_out_freezes_the_racer_at_its_respawn_point_for_two_seconds()
    {
        var ia = Racer<FizzoIA>(new Vector3(2f, 0f, 2f));
        StartGame();
        RunFor(1f);
        ia.Kill();
        Assert.True(ia.IsDefeated);
        Assert.False(ia.walkingParticle!.IsPlaying);
        Assert.Equal(ia.respawnPoint, ia.Transform.Position);
        // Runs 118 of the 120 frames that make two seconds, so the racer must still be frozen; the
        // 3 frames further down carry it to 121, just past the end.
        RunFor(2f - 2 * Dt);
        Assert.True(ia.IsDefeated);
        Assert.Equal(Flat(ia.respawnPoint), Flat(ia.Transform.Position));
        RunFor(3 * Dt);
        Assert.False(ia.IsDefeated);
        Assert.True(ia.walkingParticle.IsPlaying);
        RunFor(0.5f);
        Assert.True(Vector2.Distance(Flat(ia.respawnPoint), Flat(ia.Transform.Position)) > 1f);
    }

    [Fact]
    public void A_second_knock_out_within_two_seconds_does_not_extend_the_first()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        StartGame();
        ia.Kill();
        RunFor(1f);
        ia.Kill();
        // By now 122 frames have passed since the first knock-out but only 62 since the second. A
        // timer restarted by the second call would still hold the racer here.
        RunFor(1f + 2 * Dt);
        Assert.False(ia.IsDefeated);
    }

    [Fact]
    public void A_later_knock_out_uses_the_respawn_point_of_the_last_gate_exit()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        StartGame();
        RunFor(0.5f);
        // Writes the field directly in place of a gate passage, so the test covers just Kill
        // reading the latest value instead of the one recorded at the start.
        ia.respawnPoint = new Vector3(5f, -0.37f, 20f);
        ia.Kill();
        Assert.Equal(new Vector3(5f, -0.37f, 20f), ia.Transform.Position);
    }

    [Fact]
    public void The_players_racer_runs_where_the_finger_points_and_computer_racers_ignore_touches()
    {
        host.World.App.ScreenWidth = 1000;
        host.World.App.ScreenHeight = 1000;
        new GameObject("Input").AddComponent<Controller>().maxDistanceStartToDrag = 0.1f;
        var player = Racer<FizzoPlayer>(Vector3.Zero, kind: RacerKind.Player);
        var ia = Racer<FizzoIA>(new Vector3(10f, 0f, 0f));
        StartGame();
        // The first frame puts the finger down at the centre and gives the drag its origin.
        // Holding it 60 pixels to the left, 0.06 of the screen width, then points the racer along
        // -X.
        host.Input.Hold(0, new Vector2(500f, 500f));
        host.Frame();
        for (var i = 0; i < 90; i++)
        {
            host.Input.Hold(0, new Vector2(440f, 500f));
            host.Frame();
        }
        Assert.True(player.Transform.Position.X < -2f);
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) < -0.9f);
        Assert.Equal(Vector3.Zero, ia.Direction);
        host.Input.Release(0);
        // The speed fades after the release instead of dropping at once, hence 40 frames before it
        // is compared with nearly zero.
        host.Frames(40);
        Assert.True(player.CurrentSpeed < 0.01f);
        Assert.False(player.skin!.animator!.GetBool("isWalking"));
    }

    [Fact]
    public void The_players_knock_out_changes_nothing()
    {
        var player = Racer<FizzoPlayer>(Vector3.Zero, kind: RacerKind.Player);
        StartGame();
        RunFor(0.5f);
        var position = player.Transform.Position;
        var playing = player.walkingParticle!.IsPlaying;
        player.Kill();
        Assert.False(player.IsDefeated);
        Assert.Equal(position, player.Transform.Position);
        Assert.Equal(playing, player.walkingParticle.IsPlaying);
        Assert.Equal(0f, player.CurrentSpeed);
    }

    /// <summary>
    /// The heading holds for the first 0.3 seconds, swings about half a turn in the next d seconds,
    /// and later swings back in another d. With d = 2 the whole loop lasts 5 seconds. The start of
    /// 30 degrees shows that the loop closes on the racer's own heading, not on zero.
    /// </summary>
    [Fact]
    public void Turning_pattern_makes_a_loop_back_to_the_starting_heading_in_one_plus_two_d_seconds()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero, 30f);
        StartGame();
        var d = ia.PatternTurnSeconds;
        var sense = ia.PatternSense;
        Assert.InRange(d, 0.5f, 3f);
        var start = Yaw(ia.Transform);
        RunFor(0.3f - Dt);
        Assert.Equal(start, Yaw(ia.Transform), 3);
        RunFor(d / 2f);
        var mid = Mathf.DeltaAngle(start, Yaw(ia.Transform));
        Assert.Equal(sense, MathF.Sign(mid));
        RunFor(d / 2f);
        // The clock is one frame short of 0.3 + d, and both halves were rounded to frames, so the
        // half turn may be slightly incomplete. At d = 0.5 an even turn makes 6 degrees a frame,
        // which the 15 degrees of room cover.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(start, Yaw(ia.Transform))), 165f, 180f);
        RunFor(d + 0.6f);
        // The time is now 0.9 + 2d less one frame: the turn back is done but the loop has not
        // ended, so d must be unchanged. The last run passes 1 + 2d by two frames, where a new
        // pattern with a new d has begun.
        Assert.Equal(0f, Mathf.DeltaAngle(start, Yaw(ia.Transform)), 2);
        Assert.Equal(d, ia.PatternTurnSeconds);
        RunFor(0.1f + 3 * Dt);
        Assert.True(ia.Pattern.IsActive);
        Assert.NotEqual(d, ia.PatternTurnSeconds);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1e-6f, -1f)]
    [InlineData(-1f, -1f)]
    public void Sense_draw_of_zero_and_above_turns_one_way(float draw, float sense) => Assert.Equal(sense, FizzoIA.SenseOf(draw));

    [Fact]
    public void A_closed_loop_starts_a_fresh_pattern_at_once()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        StartGame();
        RunFor(1f);
        // Keeps hold of the running pattern, because OnLooped puts another one in the property;
        // the old one must be stopped and the new one running.
        var before = ia.Pattern;
        ia.OnLooped();
        Assert.False(before.IsActive);
        Assert.True(ia.Pattern.IsActive);
    }

    [Fact]
    public void Gate_approach_visits_the_entry_then_the_exit_and_loops_again()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        var entry = new GameObject("Entry").Transform;
        // The entry is raised by 1 so that the Up check in the loop can catch a racer that tilts
        // toward its target instead of staying upright.
        entry.Position = new Vector3(8f, 1f, 6f);
        var exit = new GameObject("Exit").Transform;
        exit.Position = new Vector3(8f, 0f, 14f);
        StartGame();
        ia.MoveToGate(entry, exit);
        host.Frame();
        Assert.True(ia.IsApproachingGate);
        Assert.False(ia.Pattern.IsActive);
        var entryReached = false;
        // The way is 10 units to the entry and 8 more to the exit, 6 seconds or 360 frames at
        // speed 3. The limit of 600 ends the loop if the approach gets stuck.
        for (var i = 0; i < 600 && ia.IsApproachingGate; i++)
        {
            host.Frame();
            Assert.Equal(1f, Vector3.Dot(ia.Transform.Up, Vector3.UnitY), 4);
            if (!entryReached && !ia.HeadingForEntry)
            {
                entryReached = true;
                Assert.True(Vector3.Distance(ia.Transform.Position, entry.Position) < 2f);
                Assert.Equal(3f, ia.CurrentSpeed);
            }
        }
        Assert.True(entryReached);
        Assert.False(ia.IsApproachingGate);
        Assert.True(ia.Pattern.IsActive);
        // Arrival counts within 2 units; the extra 3 * Dt allows for the one frame of movement,
        // 0.05 units, around the moment it is noticed.
        Assert.True(Vector3.Distance(ia.Transform.Position, exit.Position) < 2f + 3f * Dt);

        ia.MoveToGate(exit, entry);
        Assert.True(ia.HeadingForEntry);
    }

    [Fact]
    public void A_loop_closed_during_a_gate_approach_does_not_disturb_it()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        var entry = new GameObject("Entry").Transform;
        entry.Position = new Vector3(0f, 0f, 10f);
        var exit = new GameObject("Exit").Transform;
        exit.Position = new Vector3(0f, 0f, 20f);
        StartGame();
        ia.MoveToGate(entry, exit);
        // Half a second covers about 1.5 of the 10 units, so the racer is still on its way to the
        // entry when the loop closes.
        RunFor(0.5f);
        ia.OnLooped();
        host.Frame();
        Assert.False(ia.Pattern.IsActive);
        Assert.True(ia.IsApproachingGate);
        Assert.True(ia.HeadingForEntry);
        Assert.Equal(1f, Vector3.Dot(ia.Transform.Forward, Vector3.UnitZ), 4);
    }

    [Fact]
    public void A_knocked_out_racer_resumes_its_gate_approach()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        var entry = new GameObject("Entry").Transform;
        entry.Position = new Vector3(10f, 0f, 0f);
        var exit = new GameObject("Exit").Transform;
        exit.Position = new Vector3(20f, 0f, 0f);
        StartGame();
        ia.MoveToGate(entry, exit);
        RunFor(0.5f);
        ia.Kill();
        RunFor(2f + 2 * Dt);
        Assert.True(ia.IsApproachingGate);
        RunFor(0.5f);
        // Kill put the racer back at the origin, so half a second at speed 3 brings it to about X
        // = 1.5, provided that it still heads for the entry.
        Assert.True(ia.Transform.Position.X > 1f);
        Assert.Equal(1f, Vector3.Dot(ia.Transform.Forward, Vector3.UnitX), 4);
    }

    [Fact]
    public void While_knocked_out_or_after_game_end_the_racer_turns_on_the_spot()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        StartGame();
        ia.Kill();
        var yaw = Yaw(ia.Transform);
        RunFor(1f);
        Assert.NotEqual(yaw, Yaw(ia.Transform), 1);
        Assert.Equal(Vector2.Zero, Flat(ia.Transform.Position));

        RunFor(1.5f);
        GameManager.Instance!.EndGame(false);
        var at = ia.Transform.Position;
        var turnedBy = 0f;
        // Adds up the turning frame by frame, since a pattern leads back to its first heading:
        // with d = 1.5 a loop takes exactly these 4 seconds, and comparing start with end could
        // show no turn.
        for (var i = 0; i < 240; i++)
        {
            var before = Yaw(ia.Transform);
            host.Frame();
            turnedBy += MathF.Abs(Mathf.DeltaAngle(before, Yaw(ia.Transform)));
        }
        Assert.Equal(Flat(at), Flat(ia.Transform.Position));
        Assert.True(turnedBy > 90f);
    }

    [Fact]
    public void A_computer_racer_with_proportional_speed_stands_still()
    {
        var ia = Racer<FizzoIA>(Vector3.Zero);
        // A computer racer's Direction stays at zero, so a speed scaled by the stick comes out as
        // zero too.
        ia.HasStickProportionalSpeed = true;
        StartGame();
        RunFor(1f);
        Assert.Equal(Vector2.Zero, Flat(ia.Transform.Position));
    }
}
