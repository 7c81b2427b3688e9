using Engine;
using Kelvra;

/// <summary>
/// The runner demo (<c>--demo runner</c>): a short walled course where the template runner runs
/// forward, is steered sideways by dragging (the mouse on the desktop), is followed by its
/// smoothed camera, picks up sparkling tokens, falls as a ragdoll on an obstacle and, at the
/// finish, throws a burst of 3D coins that fly to the corner and are credited. Keys 1, 2 and 3
/// switch between the follow camera, a high overview and a side view. The scene brings its own
/// save record, session and sound, so it runs alone or after the boot scene.
/// </summary>
public static class RunnerDemoScene
{
    public const string Name = "RunnerDemo";

    public static readonly Vector3 CameraOffset = new(0f, 6f, -9f);
    public static readonly Vector3 CameraAngles = new(22f, 0f, 0f);
    public static readonly Vector3 OverviewOffset = new(0f, 28f, -12f);
    public static readonly Vector3 SideOffset = new(11f, 3f, 2f);

    /// <summary>The demo and, loaded on top of it, the game's interface.</summary>
    public static List<SceneRecipe> BuildList() => [Create(), UiScene.Create()];

    public static SceneRecipe Create() => new(Name, _ =>
    {
        // Save record first: the session below needs it (a record kept from the boot scene wins).
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("GameManager").AddComponent<GameManager>();
        AddTexts();

        RenderSettings.AmbientColor = new Color(0.5f, 0.52f, 0.6f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1f });

        // The runner's follow rig: hor -> vert -> parent -> the main camera.
        Camera main = null!;
        var rig = new GameObject("Runner Camera");
        rig.AddChild("vert", v => v.AddChild("parent", p => p.AddChild("Main Camera", c =>
        {
            c.Tag = Camera.MainCameraTag;
            main = c.AddComponent(new Camera { BackgroundColor = new Color(0.55f, 0.75f, 0.95f), FieldOfView = 60f });
        })));
        rig.AddComponent(new GameCameraController
        {
            positionOffset = CameraOffset,
            eulerAnglesOffset = CameraAngles,
            camera = main.Transform,
        });
        // The camera node is also a scripted rig: the finish swings it round the runner, and the
        // follow rig's reset puts it back to rest.
        var scripted = main.GameObject.AddComponent(new CameraController { cam = main });
        new GameObject("Camera Manager").AddComponent(new CameraManager { CameraControllers = [scripted], DefaultCameraController = scripted });

        new GameObject("Controller").AddComponent(new Controller { mainCamera = main, maxDistanceStartToDrag = 0.08f });

        // Keys 1-3: back to the follow rig, a high overview, a side view (virtual cameras).
        var cameras = new GameObject("Demo Cameras");
        var target = cameras.AddChild("Runner Target", t => t.AddComponent(new TargetProxy { Source = () => CharacterPlayer.Instance?.Transform }));
        var keys = new KeyCam();
        keys.Add(Key.Digit1, cameras.AddChild("Follow View"));
        keys.Add(Key.Digit2, cameras.AddChild("Overview", c => c.AddComponent(new VirtualCamera { FollowOffset = OverviewOffset, FollowDamping = 0.25f, FieldOfView = 55f })));
        keys.Add(Key.Digit3, cameras.AddChild("Side View", c => c.AddComponent(new VirtualCamera { FollowOffset = SideOffset, FollowDamping = 0.15f })));
        keys[1].Value.SetActive(false);
        keys[2].Value.SetActive(false);
        cameras.AddComponent(new Cameras { KeyCameras = keys, FollowTarget = target.Transform, LookAtTarget = target.Transform });

        EngineObject.Instantiate(EffectTemplates.SoundManager);
        EngineObject.Instantiate(EffectTemplates.PoolManager);
        var confetti = EngineObject.Instantiate(EffectTemplates.EndGameParticles, main.Transform);
        confetti.Transform.LocalPosition = EffectTemplates.ConfettiUnderCamera;

        var coins = EngineObject.Instantiate(EffectTemplates.CoinManager);
        coins.Transform.Position = new Vector3(0f, 1.5f, RunnerCourse.FinishZ + 3f);

        var demo = new GameObject("Runner Demo");
        demo.AddComponent(new RunnerDemo { courseTemplate = RunnerCourse.Template, coins = coins.GetComponent<CoinManager>() });
    });

    /// <summary>The interface's texts, when the demo was opened without the boot scene that brings them.</summary>
    static void AddTexts()
    {
        if (LanguageManager.Instance is { IsDestroyed: false }) return;
        string path;
        try { path = ContentFolder.File("localization.csv"); }
        catch (SettingsException e) { Log.Warning($"{e.Message} The demo's labels stay empty."); return; }
        if (!File.Exists(path)) return;
        try
        {
            new GameObject("LanguageManager").AddComponent(new LanguageManager { localizationText = LocalizationTable.Load() });
        }
        catch (SettingsException e)
        {
            Log.Warning($"{e.Message} The demo's labels stay empty.");
        }
    }
}
