/*
 * Exercises CameraController's camera lookup, coordinate conversion and timed moves, and
 * CameraManager's default rig. Rig builds a controller in one of three setups, and the tests then
 * drive it through MoveCamera and RotateCamera while the host advances time. The host also
 * collects the log, which the lookup test reads, so messages of several rigs in one test add up.
 * The last three arguments of a move are its duration, whether it overrides a running one, and
 * whether it ignores the time scale.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

public class CameraRigTests : IDisposable
{
    readonly TestHost host;

    public CameraRigTests()
    {
        host = new TestHost();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The camera child is created before the controller is attached, so a search of the children
    /// can find it. With serialized set, cam is assigned before attaching and no search is needed.
    /// </summary>
    static CameraController Rig(Vector3 at, bool withCamera = true, bool serialized = false)
    {
        var go = new GameObject("Rig");
        go.Transform.Position = at;
        Camera? cam = null;
        if (withCamera) go.AddChild("Eye", c => cam = c.AddComponent<Camera>());
        var rig = new CameraController();
        if (serialized) rig.cam = cam;
        return go.AddComponent(rig);
    }

    [Fact]
    public void A_missing_camera_is_found_in_the_children_with_an_error_and_a_rig_without_one_says_so()
    {
        var found = Rig(Vector3.Zero);
        Assert.NotNull(found.cam);
        Assert.Equal([CameraController.NotSerializedMessage], host.Messages(LogLevel.Error));
        Rig(Vector3.Zero, withCamera: false);
        // The log is cumulative: one error from the first rig, then two from this one, which
        // reports the missing field and then the failed search. The serialized rig below must
        // leave the count at three.
        Assert.Equal([CameraController.NotSerializedMessage, CameraController.NotSerializedMessage, CameraController.NoCameraMessage], host.Messages(LogLevel.Error));
        Rig(Vector3.Zero, serialized: true);
        Assert.Equal(3, host.Messages(LogLevel.Error).Count());
        Assert.Equal("Please serialize your cameras for performance", CameraController.NotSerializedMessage);
        Assert.Equal("No camera found in children to bypass missing serialization", CameraController.NoCameraMessage);
    }

    [Fact]
    public void Ratio_and_pixel_positions_convert_with_the_camera_size_and_reset_returns_to_the_start()
    {
        host.World.App.ScreenWidth = 1000;
        host.World.App.ScreenHeight = 2000;
        var rig = Rig(new Vector3(1, 2, 3), serialized: true);
        // 0.25 * 1000 = 250 and 0.75 * 2000 = 1500; unequal sides expose swapped axes.
        Assert.Equal(new Vector2(250, 1500), rig.RatioToPixelPosition(new Vector2(0.25f, 0.75f)));
        Assert.Equal(new Vector2(0.25f, 0.75f), rig.PixelToRatioPosition(new Vector2(250, 1500)));
        // Not smooth, so the rig is displaced at once and the reset needs no frame in between.
        rig.MoveCamera(new Vector3(9, 9, 9), false, 0, false, false);
        rig.ResetCamera();
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.Position);
    }

    [Fact]
    public void A_smooth_move_lands_exactly_on_the_target_when_its_time_is_up_and_drops_non_overriding_requests()
    {
        var rig = Rig(Vector3.Zero, serialized: true);
        var target = new Vector3(10, 0, 0);
        rig.MoveCamera(target, true, 0.5f, false, false);
        rig.MoveCamera(new Vector3(-10, 0, 0), true, 0.5f, false, false);   // dropped
        host.Frame();
        Assert.InRange(rig.Transform.Position.X, 0.1f, 9.9f);
        host.RunSeconds(0.5);
        // Exact equality: the end of the move has to set the target itself, not a last
        // interpolated value that rounding or frame length leaves slightly off.
        Assert.Equal(target, rig.Transform.Position);
        Assert.False(rig.IsMoving);
        rig.MoveCamera(Vector3.Zero, true, 0.1f, false, false);   // accepted once the first has ended
        Assert.True(rig.IsMoving);
    }

    [Fact]
    public void An_overriding_move_restarts_from_where_the_rig_is_and_an_immediate_move_is_overwritten()
    {
        var rig = Rig(Vector3.Zero, serialized: true);
        rig.MoveCamera(new Vector3(10, 0, 0), true, 1f, false, false);
        host.Frames(10);
        var midway = rig.Transform.Position.X;
        rig.MoveCamera(new Vector3(0, 10, 0), true, 1f, true, false);
        host.Frame();
        // One frame of a one-second move takes X only a little below midway. Restarting from the
        // origin would put it near 0, and carrying on with the first move would put it above
        // midway.
        Assert.InRange(rig.Transform.Position.X, 0.5f * midway, midway);   // heads for the new target from here
        rig.MoveCamera(new Vector3(0, 0, 50), false, 0, false, false);
        Assert.Equal(50f, rig.Transform.Position.Z);
        // The immediate move does not cancel the smooth one, which goes on writing the position,
        // so Z falls back from 50 to 0.
        host.RunSeconds(1.1);
        Assert.Equal(new Vector3(0, 10, 0), rig.Transform.Position);   // the smooth move won
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_time_stopped_only_a_move_that_ignores_the_time_scale_goes_on(bool ignoreTimeScale, bool arrives)
    {
        var rig = Rig(Vector3.Zero, serialized: true);
        Time.TimeScale = 0f;
        rig.MoveCamera(new Vector3(0, 0, 4), true, 0.5f, false, ignoreTimeScale);
        rig.RotateCamera(Rotation.Euler(0, 90, 0), true, 0.5f, false, ignoreTimeScale);
        // 0.6 s outlasts the 0.5 s moves, so a rig that has not arrived was held by the stopped
        // clock and not by a short run.
        host.RunSeconds(0.6);
        Assert.Equal(arrives ? 4f : 0f, rig.Transform.Position.Z);
        Assert.Equal(arrives ? 0f : 90f, Rotation.Angle(rig.Transform.Rotation, Rotation.Euler(0, 90, 0)), 2);
    }

    [Fact]
    public void A_zero_duration_move_completes_at_once_and_the_manager_names_its_default_rig()
    {
        var rig = Rig(Vector3.Zero, serialized: true);
        rig.MoveCamera(new Vector3(3, 0, 0), true, 0f, false, false);
        // No frame has run: the call itself must finish the move.
        Assert.Equal(new Vector3(3, 0, 0), rig.Transform.Position);

        var other = Rig(Vector3.One, serialized: true);
        // The default is the second rig in the list, so a manager that merely took the first would
        // fail.
        var manager = new CameraManager { CameraControllers = [rig, other], DefaultCameraController = other };
        new GameObject("Cameras").AddComponent(manager);
        Assert.Same(other, CameraManager.CurrentCameraController);
        Assert.Same(other.cam, CameraManager.CurrentCamera);
    }
}
