using Engine;

namespace Kelvra;

/// <summary>
/// Plays named one-shot sound effects from a <see cref="SoundSettings"/> table on one audio
/// source, when the player's sounds option is on. The first sound manager stays
/// <see cref="Instance"/>; a later one removes its own component.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>Name of the effect user-interface buttons play.</summary>
    public const string ButtonSoundName = "Button";

    public static SoundManager? Instance { get; private set; }

    AudioSource? AuS_SoundsEffects;
    SoundSettings? soundSettings;

    static readonly Dictionary<string, int> playCounts = new(StringComparer.Ordinal);

    static SoundManager() => StaticState.Register(static () =>
    {
        Instance = null;
        playCounts.Clear();
    });

    /// <summary>
    /// How many times each effect name has played since the run began (a name counts once per
    /// call that played at least one of its rows). Read-only; the run report prints it.
    /// </summary>
    public static IReadOnlyDictionary<string, int> PlayCounts => playCounts;

    /// <summary>Authoring: the source that plays every effect.</summary>
    public AudioSource? AudioSource { get => AuS_SoundsEffects; set => AuS_SoundsEffects = value; }

    /// <summary>Authoring: the table of effects.</summary>
    public SoundSettings? SoundSettings { get => soundSettings; set => soundSettings = value; }

    protected override void Awake()
    {
        if (Alive(Instance) && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Plays every row of the table named <paramref name="_SoundName"/> (exact, case-sensitive),
    /// each once at its own volume, layered over whatever is playing. Nothing plays when sounds
    /// are off, when no sound manager is live, or when no row has that name.
    /// </summary>
    public static void PlaySoundEffect(string _SoundName)
    {
        if (!PlayerOptions.SoundsOn) return;
        var manager = Instance;
        if (!Alive(manager) || manager!.soundSettings is null || manager.AuS_SoundsEffects is null) return;
        var rows = manager.soundSettings.Li_SoundEffects;
        var played = false;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Audio_Clip is not null && string.Equals(row.s_SoundEffectName, _SoundName, StringComparison.Ordinal))
            {
                manager.AuS_SoundsEffects.PlayOneShot(row.Audio_Clip, row.volume);
                played = true;
            }
        }
        if (!played) return;
        // Only a name's first play adds an entry; later plays change the count in place.
        ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(playCounts, _SoundName, out _);
        count++;
    }

    /// <summary>Plays the "Button" effect; every button of the screens calls it when pressed.</summary>
    public void PlaySoundUIButton() => PlaySoundEffect(ButtonSoundName);

    /// <summary>One row of the table: a name, a clip and a volume scale.</summary>
    public sealed class SoundEffect
    {
        public string s_SoundEffectName = "";
        public AudioClip? Audio_Clip;
        public float volume = 1f;
    }
}
