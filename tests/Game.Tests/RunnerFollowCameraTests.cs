/*
 * Checks the follow camera rig: how it finds a runner, trails it with smoothing, and snaps on a
 * game reset. Rig builds the camera hierarchy and Runner adds an object with a CharacterPlayer,
 * which the rig discovers by itself during a frame. It jumps straight to a newly found runner, so
 * tests let one frame pass first and move the runner afterwards to see the smoothing.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

public class RunnerFollowCameraTests : IDisposable
{
    readonly TestHost host;

    public RunnerFollowCameraTests()
    {
        host = new TestHost();
        // Lets an exception thrown inside a component fail the test instead of staying in the
        // world.
        host.World.RethrowExceptions = true;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    static readonly Vector3 Offset = new(0, 5, -6);

    (GameCameraController rig, Transform vert, Transform eye) Rig()
    {
        var root = new GameObject("Follow Camera");
        // The callbacks fill these while AddChild runs, so both are set by the time the controller
        // below takes eye. The controller is added last, when its camera is already assigned.
        Transform vert = null!, eye = null!;
        root.AddChild("vert", v =>
        {
            vert = v.Transform;
            v.AddChild("parent", p => p.AddChild("Camera", c => { eye = c.Transform; c.AddComponent<Camera>(); }));
        });
        var rig = new GameCameraController { positionOffset = Offset, eulerAnglesOffset = new Vector3(30, 0, 0), camera = eye };
        root.AddComponent(rig);
        return (rig, vert, eye);
    }

    static GameObject Runner(Vector3 at)
    {
        var go = new GameObject("Runner");
        go.Transform.Position = at;
        go.AddComponent<CharacterPlayer>();
        return go;
    }

    [Fact]
    public void The_rig_waits_for_a_runner_then_snaps_follows_half_the_sideways_motion_and_holds_its_angle()
    {
        var (rig, vert, _) = Rig();
        host.Frames(3);
        Assert.Null(rig.Target);
        var runner = Runner(new Vector3(0, 0, 0));
        host.Frame();
        Assert.Same(runner.Transform, rig.Target);
        Assert.Equal(Offset, rig.Transform.Position);

        runner.Transform.Position = new Vector3(4, 1, 10);
        // Three seconds give the smoothing time to settle to within three decimals.
        host.RunSeconds(3);
        var p = rig.Transform.Position;
        Assert.Equal(2f, p.X, 3);            // xDiv 2: half the sideways motion
        Assert.Equal(1f + Offset.Y, p.Y, 3);  // vertical and forward in full
        Assert.Equal(10f + Offset.Z, p.Z, 3);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(30, 0, 0), vert.Rotation), 2);
    }

    /// <summary>
    /// The share of the gap closed in a frame is 12 times the frame time, capped at 1. A frame of
    /// 1/12 gives exactly 1, 1/6 gives 2 and is cut to 1, and 1/60 gives 0.2, which moves the rig
    /// about 2.4 of the 12 units.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 12.0, true)]
    [InlineData(1.0 / 6.0, true)]
    [InlineData(1.0 / 60.0, false)]
    public void With_lerp_speed_12_a_frame_of_a_twelfth_of_a_second_or_more_lands_on_the_desired_position(double frame, bool lands)
    {
        var (rig, _, _) = Rig();
        var runner = Runner(Vector3.Zero);
        host.Frame();
        runner.Transform.Position = new Vector3(0, 0, 12);
        host.World.Step(frame);
        Assert.Equal(lands, rig.Transform.Position == new Vector3(0, 0, 12) + Offset);
    }

    [Fact]
    public void A_game_reset_snaps_the_rig_and_restores_the_camera_rest_pose()
    {
        var (rig, _, eye) = Rig();
        var runner = Runner(Vector3.Zero);
        host.Frame();
        runner.Transform.Position = new Vector3(6, 0, 40);
        eye.LocalPosition = new Vector3(1, 2, 3);
        eye.LocalRotation = Rotation.Euler(0, 45, 0);
        GameManager.RaiseGameReset(false);
        // No frame runs between the reset and this check, so the snap has to happen inside the
        // event itself. X is 3 because the rig takes half of the runner's 6.
        Assert.Equal(new Vector3(3, 0, 40) + Offset, rig.Transform.Position);
        Assert.Equal(Vector3.Zero, eye.LocalPosition);
        Assert.Equal(Quaternion.Identity, eye.LocalRotation);
    }

    [Fact]
    public void When_its_runner_is_destroyed_the_rig_looks_for_the_next_one()
    {
        var (rig, _, _) = Rig();
        var first = Runner(Vector3.Zero);
        host.Frame();
        EngineObject.Destroy(first);
        // This frame lets the rig notice that its target is gone before another runner appears.
        host.Frame();
        var second = Runner(new Vector3(0, 0, 50));
        host.Frame();
        Assert.Same(second.Transform, rig.Target);
        Assert.Equal(new Vector3(0, 0, 50) + Offset, rig.Transform.Position);
    }
}
