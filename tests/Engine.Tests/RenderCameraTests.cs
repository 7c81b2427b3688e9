/*
 * Checks that a camera converts points between world, screen and viewport space and back, and
 * which camera counts as the main one. MakeCamera fixes a 540 by 960 portrait picture and a 60
 * degree view, which the expected pixel values are worked out from. The host must exist before
 * MakeCamera runs, because the screen size is set on its world and the camera's object is made in
 * it.
 */
using TestSupport;

namespace Engine.Tests;

public class RenderCameraTests
{
    /// <summary>
    /// The object carries the main camera tag, so a camera made here wins over untagged ones in
    /// Camera.Main.
    /// </summary>
    static Camera MakeCamera(TestHost t, Vector3 position, Vector3 euler, float fov = 60f)
    {
        t.World.App.ScreenWidth = 540;
        t.World.App.ScreenHeight = 960;
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotation.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// A positive X angle looks down: from height 18 and pitch 55, the ground point (-3, 0, 6) is
    /// in front. The last row turns about all three axes, so a wrong rotation order would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RoundTrips => new()
    {
        // camera position, camera euler angles, world point
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(0, 0, 0) },
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(2.5f, -1.2f, 4f) },
        { new Vector3(0, 18, -12), new Vector3(55, 0, 0), new Vector3(-3, 0, 6) },
        { new Vector3(4, 7, 2), new Vector3(30, 120, 10), new Vector3(9, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_returns_the_point(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        using var t = new TestHost();
        var cam = MakeCamera(t, camPos, camEuler);
        // The Z of the screen point is its distance along the view. The way back needs it, since a
        // pixel alone names only a ray.
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        var viewport = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left_with_x_to_the_right()
    {
        using var t = new TestHost();
        var cam = MakeCamera(t, new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Equal(540, cam.PixelWidth);
        Assert.Equal(960, cam.PixelHeight);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The camera looks straight at the origin from 10 units away, so the point lands at half
        // of 540 and half of 960 with depth 10.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(rightUp.X > 270f && rightUp.Y > 480f, $"world +X is right and +Y is up on screen, got {rightUp}");
        // The top edge of the picture at distance 10 is 10 * tan(30 degrees) above the centre.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        Assert.Equal(10f * MathF.Tan(MathF.PI / 6f), top.Y, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_forgets_disabled_cameras()
    {
        using var t = new TestHost();
        Assert.Null(Camera.Main);
        var plain = new GameObject("other").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        // Made second, so it can only win through its tag, not through order.
        var main = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(plain, Camera.Main);
        // The tagged camera is still disabled here, so removing the plain one leaves no candidate
        // and Main is null.
        EngineObject.DestroyImmediate(plain.GameObject);
        Assert.Null(Camera.Main);
    }
}
