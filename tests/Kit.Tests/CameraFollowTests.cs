/*
 * Checks where GameCamera puts its rig in third and in first person. Each test builds the
 * hierarchy with Rig, hands the camera a target through the static RegisterTarget or the target
 * field, steps a frame through the host and compares transforms. The host is created in the
 * constructor before any object and disposed after the test.
 */
using Engine;
using Kelvra;
using Kelvra.Demo;
using TestSupport;

namespace Kit.Tests;

public class CameraFollowTests : IDisposable
{
    readonly TestHost host;

    public CameraFollowTests()
    {
        host = new TestHost();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Settings and offset go into the initializer, so GameCamera has them when it is attached. The
    /// two child transforms are captured inside the AddChild callbacks.
    /// </summary>
    static (GameCamera cam, Transform vert, Transform parent) Rig(bool firstPerson)
    {
        var root = new GameObject("Game Camera");
        Transform vert = null!, parent = null!;
        root.AddChild("vert", v =>
        {
            vert = v.Transform;
            v.Transform.LocalPosition = new Vector3(0, 1, 0);
            v.Transform.LocalRotation = Rotation.Euler(40, 0, 0);
            v.AddChild("parent", p => { parent = p.Transform; p.AddComponent<Camera>(); }, new Vector3(0, 0, -3));
        });
        var cam = new GameCamera { GameSettings = new GameSettings { forceFpsCamera = firstPerson }, defaultPositionOffset = new Vector3(0, 8, -7) };
        root.AddComponent(cam);
        return (cam, vert, parent);
    }

    [Fact]
    public void The_rig_sits_rigidly_at_the_registered_target_plus_its_offset()
    {
        var (cam, _, _) = Rig(firstPerson: false);
        var hero = new GameObject("Hero");
        host.Frame();
        Assert.Equal(Vector3.Zero, cam.Transform.Position);   // nothing registered: nothing followed
        GameCamera.RegisterTarget(hero.Transform);
        hero.Transform.Position = new Vector3(4, 0, 12);
        hero.Transform.Rotation = Rotation.Euler(0, 90, 0);
        host.Frame();
        // Target plus offset: 4 + 0, 0 + 8, 12 - 7. The hero's 90 degree yaw must turn neither the
        // offset nor the rig.
        Assert.Equal(new Vector3(4, 8, 5), cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
    }

    [Fact]
    public void In_first_person_the_rig_sits_two_units_above_the_target_turns_with_it_and_the_eye_is_ahead()
    {
        // No frame runs before the next checks, so attaching alone must replace the offset and
        // clear the height and 40 degree pitch that Rig gave vert.
        var (cam, vert, parent) = Rig(firstPerson: true);
        Assert.Same(cam, GameCamera.Instance);
        Assert.Equal(GameCamera.FirstPersonOffset, cam.defaultPositionOffset);
        Assert.Equal(Vector3.Zero, vert.LocalPosition);
        Assert.Equal(Quaternion.Identity, vert.LocalRotation);
        Assert.Equal(new Vector3(0, 0, 0.23f), parent.LocalPosition);
        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(1, 0, 1);
        hero.Transform.Rotation = Rotation.Euler(0, 30, 0);
        cam.target = hero.Transform;
        host.Frame();
        Assert.Equal(new Vector3(1, 2, 1), cam.Transform.Position);
        Assert.Equal(0f, Rotation.Angle(hero.Transform.Rotation, cam.Transform.Rotation), 3);
    }
}
