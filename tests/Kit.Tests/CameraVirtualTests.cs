/*
 * Checks how virtual cameras take over the camera tagged as main and how it is given back. The
 * first class covers the choice between live cameras, by priority and then by latest enabling, and
 * following with an offset. The second covers the return to the camera's own place once no virtual
 * camera is left. Changes made by a test show on the main camera only after a host frame, so each
 * check follows one.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

public class CameraVirtualTests : IDisposable
{
    readonly TestHost host;
    readonly Camera main;

    public CameraVirtualTests()
    {
        host = new TestHost();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main = go.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Position and priority are set before attaching, since attaching enables the camera and the
    /// order of enabling breaks ties.
    /// </summary>
    static VirtualCamera Virtual(string name, Vector3 at, int priority = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var v = new VirtualCamera { Priority = priority };
        return go.AddComponent(v);
    }

    [Fact]
    public void The_live_camera_of_highest_priority_and_then_the_latest_enabled_drives_the_main_camera()
    {
        var a = Virtual("A", new Vector3(1, 0, 0));
        var b = Virtual("B", new Vector3(2, 0, 0));
        host.Frame();
        Assert.Equal(2f, main.Transform.Position.X);   // B was enabled last
        // The test never adds a brain; one must be on the main camera by the time the first frame
        // is over.
        var brain = main.GetComponent<VirtualCameraBrain>()!;
        Assert.Same(b, brain.ActiveCamera);

        b.GameObject.SetActive(false);
        host.Frame();
        Assert.Equal(1f, main.Transform.Position.X);

        Virtual("High", new Vector3(3, 0, 0), priority: 5);
        // Enabling B again makes it the latest, yet priority 5 beats its 0: recency counts only
        // among equals.
        b.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(3f, main.Transform.Position.X);
        Assert.NotSame(a, brain.ActiveCamera);
    }

    [Fact]
    public void A_camera_follows_its_target_with_its_offset_and_looks_at_its_look_target()
    {
        var runner = new GameObject("Runner");
        var v = Virtual("Follow", Vector3.Zero);
        v.Follow = runner.Transform;
        v.LookAt = runner.Transform;
        v.FollowOffset = new Vector3(0, 3, -4);
        runner.Transform.Position = new Vector3(5, 0, 10);
        host.Frame();
        // (5, 0, 10) + (0, 3, -4) = (5, 3, 6).
        Assert.Equal(new Vector3(5, 3, 6), main.Transform.Position);
        var toward = Vector3.Normalize(runner.Transform.Position - main.Transform.Position);
        // A dot product of unit vectors above 0.9999 means less than one degree off the line to
        // the runner.
        Assert.True(Vector3.Dot(main.Transform.Forward, toward) > 0.9999f);
    }
}

public class CameraVirtualHandBackTests : IDisposable
{
    readonly TestHost host;

    public CameraVirtualHandBackTests()
    {
        host = new TestHost();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void When_the_last_virtual_camera_goes_the_main_camera_returns_to_its_own_rig()
    {
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(0, 0, 5);
        // The offset is local to the rig at Z 5, so the camera's own world place is (0, 2, 2). The
        // final check reads LocalPosition to prove the return is relative to the parent.
        var main = rig.AddChild("Main Camera", c => { c.Tag = Camera.MainCameraTag; c.AddComponent<Camera>(); }, new Vector3(0, 2, -3));
        var overview = new GameObject("Overview");
        overview.Transform.Position = new Vector3(0, 30, 0);
        overview.AddComponent(new VirtualCamera { FieldOfView = 40f });
        host.Frame();
        Assert.Equal(new Vector3(0, 30, 0), main.Transform.Position);
        Assert.Equal(40f, main.GetComponent<Camera>()!.FieldOfView);
        overview.SetActive(false);
        host.Frame();
        Assert.Equal(new Vector3(0, 2, -3), main.Transform.LocalPosition);
        // The test never sets 60; it is the field of view the main camera had before the virtual
        // camera put 40 on it.
        Assert.Equal(60f, main.GetComponent<Camera>()!.FieldOfView);
    }
}
