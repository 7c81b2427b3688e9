using Engine;

namespace Desktop.Tests;

/// <summary>The main camera of the window tests' scenes.</summary>
static class TestCamera
{
    /// <summary>A main camera at <paramref name="at"/>, looking <paramref name="pitch"/> degrees down onto the scene, with a plain sky.</summary>
    public static Camera Add(Vector3 at, float pitch, Color sky, float fieldOfView = 60f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        go.Transform.Rotation = Rotation.Euler(pitch, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = sky;
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}
