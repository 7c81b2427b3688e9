using Engine;
using Kelvra;
using static RecipeParts;

/// <summary>
/// Templates of the feedback objects a scene places: the sound manager (with the authored sound
/// table), the end-of-game confetti, the 3D coin and the coin burst, the object pools and their
/// pickup sparks.
/// </summary>
public static class EffectTemplates
{
    /// <summary>The sound manager with its audio source and the table of settings/SoundSettings.json.</summary>
    public static readonly Template SoundManager = new("SoundManager", go =>
    {
        var source = go.AddComponent<AudioSource>();
        go.AddComponent(new Kelvra.SoundManager { AudioSource = source, SoundSettings = LoadSoundTable() });
    });

    /// <summary>
    /// Confetti that plays after a won level and is cleared at the reset. Particles live in world
    /// space: place it where the player looks, e.g. under the main camera at <see cref="ConfettiUnderCamera"/>.
    /// </summary>
    public static readonly Template EndGameParticles = new("EndGameParticles", go =>
    {
        go.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);   // the cone points up
        var confetti = Burst(go, 160, ParticleShape.Cone, speed: 9f, lifetime: 2.4f, gravity: 0.6f, duration: 0.2f);
        confetti.ConeAngle = 35f;
        confetti.SpeedVariation = 0.4f;
        confetti.StartSize = 0.25f;
        confetti.EndSize = 0.12f;
        confetti.Drag = 0.8f;
        confetti.Palette = [new Color(1f, 0.84f, 0.2f), new Color(0.95f, 0.3f, 0.45f), new Color(0.3f, 0.8f, 1f), new Color(0.5f, 0.95f, 0.4f), Color.White];
        go.AddComponent<Kelvra.EndGameParticles>();
    });

    /// <summary>Where the confetti sits when parented to the main camera: below and ahead of the view.</summary>
    public static readonly Vector3 ConfettiUnderCamera = new(0f, -3f, 9f);

    /// <summary>One physical coin: a golden disc with a rigid body and a collider.</summary>
    public static readonly Template Coin3D = new("Coin3D", go =>
    {
        go.AddComponent(new MeshRenderer { Shape = MeshShape.Cylinder, Color = new Color(1f, 0.8f, 0.15f), Scale = new Vector3(0.5f, 0.08f, 0.5f) });
        go.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.08f, 0.5f) });
        go.AddComponent(new Rigidbody { Mass = 1f, Bounciness = 0.35f, Drag = 0.1f });
        go.AddComponent(new Coin { ScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.08f) });
    });

    /// <summary>A coin burst service throwing <see cref="Coin3D"/> coins out of its node.</summary>
    public static readonly Template CoinManager = new("CoinManager", go => go.AddComponent(new Kelvra.CoinManager { PrefabCoin = Coin3D }));

    /// <summary>A short spray of sparks, lent by the pools.</summary>
    public static readonly Template PickupSparkTemplate = new("PickupSpark", go =>
    {
        var sparks = Burst(go, 14, ParticleShape.Sphere, speed: 3.5f, lifetime: 0.45f, gravity: 0.3f);
        sparks.StartSize = 0.14f;
        sparks.EndSize = 0f;
        sparks.StartColor = new Color(1f, 0.9f, 0.35f);
        go.AddComponent<PickupSpark>();
    });

    /// <summary>The templates the pool settings may name, by name.</summary>
    public static IReadOnlyDictionary<string, Template> Poolable { get; } = new Dictionary<string, Template>
    {
        [PickupSparkTemplate.Name] = PickupSparkTemplate,
    };

    /// <summary>The object pools declared in settings/PoolManagerSettings.json.</summary>
    public static readonly Template PoolManager = new("PoolManager", go =>
        go.AddComponent(new Kelvra.PoolManager { PoolSettings = LoadPoolSettings() }));

    static SoundSettings LoadSoundTable()
    {
        var path = Path.Combine(ContentPaths.Settings, "SoundSettings.json");
        return File.Exists(path) ? GameClips.LoadTable(path) : Missing(path, new SoundSettings());
    }

    static PoolManagerSettings LoadPoolSettings()
    {
        var path = Path.Combine(ContentPaths.Settings, "PoolManagerSettings.json");
        if (!File.Exists(path)) return Missing(path, new PoolManagerSettings());
        var errors = new List<string>();
        if (JsonFields.ReadText(path, Path.GetFileName(path), errors) is { } text) return PoolManagerSettings.FromJson(text, Poolable, Path.GetFileName(path));
        Log.Error($"Could not read the pool settings '{path}': {string.Join("; ", errors)}. No pool is built.");
        return new PoolManagerSettings();
    }

    static T Missing<T>(string path, T empty)
    {
        Log.Error($"The settings file '{path}' is missing; the game goes on without it.");
        return empty;
    }
}
