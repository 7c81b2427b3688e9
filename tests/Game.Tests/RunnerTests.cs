/*
 * Checks the runner character on a flat ground, together with the level progress meter. Touches
 * pass through the Controller made in the constructor and become a sideways velocity, while the
 * static GameManager events start and stop the run. Runner assembles a character and runs a frame,
 * so it is ready before a test raises the start. Haptics go to a recorder, where the tests read
 * them back.
 */
using Engine;
using Kelvra;
using Kelvra.Demo;
using TestSupport;

namespace Game.Tests;

public class RunnerTests : IDisposable
{
    readonly TestHost host;
    readonly RecordingHaptics device = new();

    public RunnerTests()
    {
        host = new TestHost();
        host.World.RethrowExceptions = true;
        new GameObject("SaveManager").AddComponent<SaveManager>();
        host.World.Services.Set<IHaptics>(device);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("Controller").AddComponent(new Controller { mainCamera = cam, maxDistanceStartToDrag = 0.1f });
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The ground's top is at height 0 and it reaches 200 units either way along Z, far more
        // than these short runs need.
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 400) });
    }

    public void Dispose()
    {
        host.Dispose();
    }

    CharacterPlayer Runner(float sensibility = 0.5f, RagdollPart[]? parts = null)
    {
        var go = new GameObject("Runner");
        var controller = go.AddComponent<CharacterController>();
        var animator = go.AddComponent<Animator>();
        // The fields are set before the component is added, so its start-up already sees the
        // controller, animator and ragdoll parts. Without parts the list is empty, not null.
        var runner = new CharacterPlayer { controller = controller, animator = animator, InputSensibility = sensibility, ragdollParts = [.. parts ?? []] };
        go.AddComponent(runner);
        host.Frame();
        return runner;
    }

    // Finger positions in pixels of the 1080 x 1920 test screen, well above the banner strip.
    void Touch(float x) => host.Input.Hold(0, new Vector2(x, 900));

    /// <summary>
    /// The move is taken as a share of the 1080 pixel width and multiplied by the sensibility: 300
    /// / 1080 x 10 is about 2.78, which is cut to 0.8, and -300 gives -0.8.
    /// </summary>
    [Theory]
    [InlineData(300f, 0.8f)]
    [InlineData(-300f, -0.8f)]
    [InlineData(54f, 0.5f)]   // 0.05 of the screen x 10: under the limit, kept
    public void A_drag_sets_the_sideways_velocity_from_the_last_finger_move_cut_to_the_limit_with_its_sign(float move, float expected)
    {
        var runner = Runner(sensibility: 10f);
        GameManager.RaiseGameStart();
        // The first touch only sets the reference point; the sideways velocity comes from the
        // movement between it and the next frame.
        Touch(540);
        host.Frame();
        Touch(540 + move);
        host.Frame();
        Assert.Equal(expected, runner.Direction.X, 4);
        Touch(540 + move);   // held still: no movement since the last event
        host.Frame();
        Assert.Equal(0f, runner.Direction.X);
    }

    [Fact]
    public void After_the_finger_lifts_the_sideways_velocity_decays_while_the_runner_keeps_running_forward()
    {
        var runner = Runner(sensibility: 10f);
        GameManager.RaiseGameStart();
        Touch(540); host.Frame();
        Touch(840); host.Frame();
        host.Input.Release(0);
        host.Frame();
        // One frame takes away 10/60 of the velocity, so 0.8 becomes about 0.667. After 60 more
        // frames practically nothing is left, while the forward speed is unaffected.
        Assert.Equal(0.8f * (1f - 10f / 60f), runner.Direction.X, 4);
        var z = runner.Transform.Position.Z;
        host.RunSeconds(1);
        Assert.InRange(runner.Direction.X, 0f, 0.01f);
        Assert.InRange(runner.Transform.Position.Z - z, 9.5f, 10.5f);   // 10 units a second
        Assert.True(runner.animator!.GetBool("isWalking"));
    }

    [Fact]
    public void The_runner_waits_for_the_start_and_stops_at_the_end()
    {
        var runner = Runner();
        host.RunSeconds(0.5);
        Assert.Equal(0f, runner.Transform.Position.Z);
        GameManager.RaiseGameStart();
        host.RunSeconds(0.5);
        Assert.True(runner.isMoving);
        GameManager.RaiseGameEnd(false);
        // Read straight after the end event with no frame between, so the exact comparison below
        // would catch a single further step.
        var z = runner.Transform.Position.Z;
        host.RunSeconds(0.5);
        Assert.False(runner.isMoving);
        Assert.Equal(z, runner.Transform.Position.Z);
    }

    [Fact]
    public void Arriving_twice_buzzes_once_and_the_switched_off_controller_no_longer_moves_the_runner()
    {
        var runner = Runner(sensibility: 10f);
        GameManager.RaiseGameStart();
        host.RunSeconds(0.2);
        runner.Arrived();
        runner.Arrived();
        Assert.Equal([HapticPattern.Success], device.Played);
        Assert.False(runner.controller!.Enabled);
        var at = runner.Transform.Position;
        // A drag this long would give the full sideways velocity on a running character, so the
        // zero below shows that input no longer reaches it.
        Touch(540); host.Frame();
        Touch(900); host.Frame();   // the touch handlers are gone
        host.RunSeconds(0.5);
        Assert.Equal(at, runner.Transform.Position);
        Assert.Equal(0f, runner.Direction.X);
    }

    [Fact]
    public void Ragdoll_parts_wait_kinematic_without_colliders_on_their_layer_and_fall_on_the_ragdoll()
    {
        var runnerParts = new List<RagdollPart>();
        var torso = new GameObject("Torso");
        torso.Transform.Position = new Vector3(0, 1.2f, 0);
        // The torso hangs at 1.2 with nothing beneath it, so it can stay there only while its body
        // is kinematic.
        runnerParts.Add(new RagdollPart { rigidbody = torso.AddComponent<Rigidbody>(), collider = torso.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.7f, 0.3f) }) });
        var runner = Runner(parts: [.. runnerParts]);
        var part = runnerParts[0];
        Assert.False(part.collider!.Enabled);
        Assert.True(part.rigidbody!.IsKinematic);
        Assert.Equal(Character.RagdollLayer, torso.Layer);
        host.RunSeconds(0.3);
        Assert.Equal(1.2f, torso.Transform.Position.Y, 4);

        runner.SetRagdoll(Vector3.Zero);
        Assert.False(runner.animator!.Enabled);
        Assert.True(part.collider.Enabled);
        Assert.False(part.rigidbody.IsKinematic);
        host.RunSeconds(0.3);
        // The box is 0.7 high, so its underside starts 0.85 above the ground. It can drop well
        // below 1.1 before it lands.
        Assert.True(torso.Transform.Position.Y < 1.1f);
    }

    [Fact]
    public void The_progress_is_not_clamped_below_zero_and_falls_again_past_the_finish()
    {
        var player = new GameObject("Player");
        var finish = new GameObject("Finish");
        finish.Transform.Position = new Vector3(0, 0, 10);
        var meter = new GameObject("Level").AddComponent(new LevelDemo { playerTransform = player.Transform, arrivalTransform = finish.Transform });
        Assert.Same(meter, LevelDemo.Instance);
        // The player moves before the first frame, yet the divisor is still 10, so the full
        // distance does not come from the position seen in that frame.
        player.Transform.Position = new Vector3(0, 0, -5);   // 15 from the finish: 1 - 15/10
        // The meter glides toward its target, and two seconds let it arrive to three decimals.
        host.RunSeconds(2);
        Assert.Equal(-0.5f, meter.Progression, 3);
        player.Transform.Position = new Vector3(0, 0, 10);
        host.RunSeconds(2);
        Assert.Equal(1f, meter.Progression, 3);
        player.Transform.Position = new Vector3(0, 0, 14);
        host.RunSeconds(2);
        // Progress depends on the distance left, not on the side: 4 units past the finish counts
        // like 4 units before it, 1 - 4/10.
        Assert.Equal(0.6f, meter.Progression, 3);
    }

    [Fact]
    public void The_first_progress_step_moves_a_tenth_of_a_second_toward_the_target()
    {
        var player = new GameObject("Player");
        var finish = new GameObject("Finish");
        finish.Transform.Position = new Vector3(0, 0, 10);
        var meter = new GameObject("Level").AddComponent(new LevelDemo { playerTransform = player.Transform, arrivalTransform = finish.Transform });
        player.Transform.Position = new Vector3(0, 0, 5);
        host.Frame();
        // Halfway along, the target is 0.5. The first frame closes 10/60 of the gap from zero,
        // which gives about 0.083.
        Assert.Equal(0.5f * 10f / 60f, meter.Progression, 4);
    }
}
