using Engine;
using EColor = Engine.Color;

namespace Desktop.Editor;

/// <summary>
/// The level being edited, built as the game builds it (the level recipe, its boards, gate rows
/// and racers) in a world of its own that never runs a race, with one camera that the editor
/// places for the top view and for the race camera's view.
/// </summary>
sealed class EditorPreview : IDisposable
{
    HeadlessHost? host;
    Camera? camera;

    /// <summary>Field of view of the top view: narrow, so the picture is almost flat and the mouse finds the ground where it points.</summary>
    public const float TopFieldOfView = 24f;

    public World? World => host?.World;

    /// <summary>Builds <paramref name="level"/> afresh; a level the recipe cannot build leaves an empty picture and says why.</summary>
    public string? Rebuild(LevelData level)
    {
        Dispose();
        host = new HeadlessHost();
        var world = host.World;
        world.MakeCurrent();
        var cam = new GameObject("Editor Camera") { Tag = Camera.MainCameraTag };
        camera = cam.AddComponent(new Camera { FieldOfView = TopFieldOfView, BackgroundColor = level.Background, NearClip = 0.5f, FarClip = 2000f });
        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-30f * Mathf.Deg2Rad, 50f * Mathf.Deg2Rad, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new EColor(1f, 0.97f, 0.9f), Intensity = 0.9f });
        RenderSettings.AmbientColor = GameplayScene.Ambient;
        try
        {
            world.Instantiate(LevelTemplates.FromData(level));
            // The first frame builds the boards and gate rows; nothing is started, so nobody moves.
            host.Frame();
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"The level cannot be built: {e.Message}";
        }
    }

    /// <summary>Looks straight down on the ground point <paramref name="centre"/> from <paramref name="height"/>.</summary>
    public void PlaceTop(Vector2 centre, float height)
    {
        if (camera is null) return;
        camera.FieldOfView = TopFieldOfView;
        camera.Transform.Position = new Vector3(centre.X, height, centre.Y);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Mathf.Deg2Rad);
    }

    /// <summary>Where the race's follow camera stands at the start: behind and above the player, looking a little ahead of it.</summary>
    public void PlaceRace(Vector3 player)
    {
        if (camera is null) return;
        camera.FieldOfView = RaceCameras.FieldOfView;
        var eye = player + RaceCameras.FollowOffset;
        var look = player + RaceCameras.LookAhead - eye;
        camera.Transform.Position = eye;
        camera.Transform.Rotation = LookRotation(look);
    }

    static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public void Dispose()
    {
        host?.Dispose();
        host = null;
        camera = null;
    }
}
