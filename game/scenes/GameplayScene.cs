using Engine;
using Kelvra;

/// <summary>
/// The "Gameplay" scene: the session hub, the level manager and the container its levels live
/// in, the touch controller, the main camera with the race's follow cameras, the light, the
/// sound manager and the end-of-game effects. Opened without the boot scene, it sends the game
/// back to build index 0.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>Sky colour before a level sets its own.</summary>
    public static readonly Color DefaultBackground = new(0.19f, 0.27f, 0.47f);

    /// <summary>Soft cool fill so shaded sides of the domes stay readable.</summary>
    public static readonly Color Ambient = new(0.52f, 0.55f, 0.64f);

    /// <summary>Phone banner strip height at the reference height of 1920 pixels.</summary>
    public const int BannerHeightAt1920 = 206;

    /// <summary>Lean of a steering gesture, in screen fractions, before its start point follows the finger.</summary>
    public const float StickReach = 0.1f;

    /// <param name="levels">The level catalogue (see <see cref="LevelCatalogue"/>).</param>
    /// <param name="soundSettings">The sound effect table.</param>
    /// <param name="extras">Anything else the launch asks for in this scene (the autopilot).</param>
    public static SceneRecipe Create(LevelSettings levels, SoundSettings soundSettings, Action<Scene>? extras = null) => new(Name, scene =>
    {
        new GameObject("Boot Redirect").AddComponent<BootRedirect>();
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("Race Warmup").AddComponent<RaceWarmup>();

        var container = new GameObject("Game Container");
        new GameObject("LevelManager").AddComponent(new LevelManager { levelSettings = levels, gameContainer = container.Transform });

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 7, -9);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * Mathf.Deg2Rad);
        camera.AddComponent(new Camera { FieldOfView = 55f, BackgroundColor = DefaultBackground });

        // Confetti in front of the camera on a win.
        EngineObject.Instantiate(EffectTemplates.EndGameParticles, camera.Transform).Transform.LocalPosition = EffectTemplates.ConfettiUnderCamera;

        new GameObject("Controller").AddComponent(new Controller
        {
            // Past this lean (in screen fractions) the gesture's start point trails the finger.
            maxDistanceStartToDrag = StickReach,
            bannerHeight = (int)MathF.Round(BannerHeightAt1920 * Screen.Height / 1920f),
        });

        // A duel's second player steers through a controller of its own, on its own fingers.
        new GameObject("Second Controller").AddComponent(new Controller
        {
            maxDistanceStartToDrag = StickReach,
            bannerHeight = (int)MathF.Round(BannerHeightAt1920 * Screen.Height / 1920f),
            secondPlayer = true,
        });

        EngineObject.Instantiate(GateBeacon.Template);
        EngineObject.Instantiate(RaceCameras.Template(() => FizzoPlayer.Instance is { } p && EngineObject.Alive(p) ? p.Transform : null));
        // A duel's second view, and the beacon on the second player's gate.
        EngineObject.Instantiate(DuelCamera.Template);
        EngineObject.Instantiate(GateBeacon.Template).GetComponent<GateBeacon>()!.secondPlayer = true;

        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-30f * Mathf.Deg2Rad, 50f * Mathf.Deg2Rad, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.97f, 0.9f), Intensity = 0.9f });
        RenderSettings.AmbientColor = Ambient;

        var sound = new GameObject("SoundManager");
        sound.AddComponent(new SoundManager { AudioSource = sound.AddComponent<AudioSource>(), SoundSettings = soundSettings });
        sound.AddComponent<RaceSoundCues>();

        extras?.Invoke(scene);
    });
}
