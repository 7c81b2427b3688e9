namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), +Y up, +X to the right of the
/// picture. Screen points are pixels from the bottom-left corner with z the distance in front of
/// the camera; viewport points are the same in 0..1.
/// </summary>
public class Camera : Behaviour, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The tag of the camera of the picture's second view (a split screen), drawn beside the main camera's.</summary>
    public const string SecondViewTag = "SecondViewCamera";

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>The camera the game is seen through: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => RenderWorld.Of(World.Current).MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.27f, 0.47f);

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Width of the picture in pixels (the screen's).</summary>
    public int PixelWidth => Math.Max(1, GameObject.World.App.ScreenWidth);

    public int PixelHeight => Math.Max(1, GameObject.World.App.ScreenHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view space, row-vector convention (p * View): x right, y up, the camera looking down -z.</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>View to clip space (OpenGL depth range -1..1), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix => CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>Pixel position of a world point (from the bottom-left) and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>The world point seen at viewport (x, y) in 0..1, <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        var forward = Rotation.Forward(rot);
        var right = Rotation.Right(rot);
        var up = Rotation.Up(rot);
        var z = viewport.Z;
        return Transform.Position + forward * z + right * (ndcX * z * tan * Aspect) + up * (ndcY * z * tan);
    }

    /// <summary>The world point seen at pixel (x, y), <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>Origin and unit direction of the ray through pixel (x, y).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return (origin, Vector3.Normalize(far - origin));
    }

    protected internal override void OnEnable() => RenderWorld.Of(GameObject.World).Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.World).Cameras.Remove(this);
}

/// <summary>The camera matrices, shared by the camera and the renderer.</summary>
public static class CameraMath
{
    /// <summary>
    /// World to view space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.
    /// The world keeps +X right of +Z with +Y up; the view space is the usual right-handed one
    /// (looking down -z), so the map mirrors z.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var r = Rotation.Right(rotation);
        var u = Rotation.Up(rotation);
        var f = Rotation.Forward(rotation);
        // Columns are the view axes: x = right, y = up, z = -forward.
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, position), -Vector3.Dot(u, position), Vector3.Dot(f, position), 1);
    }

    /// <summary>Perspective projection with OpenGL depth (-1 at near, +1 at far), row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
