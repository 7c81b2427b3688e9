using System.Runtime.InteropServices;
using Engine;

namespace Kelvra;

/// <summary>
/// Plays named one-shot sound effects from a <see cref="SoundSettings"/> table on one audio
/// source, when the player's sounds option is on. The first sound manager stays
/// <see cref="Instance"/>; a later one removes its own component. Around that it keeps a count
/// of plays per name (<see cref="PlayCounts"/>), lets a row cap how many of its sounds ring at
/// once (a flood of pops stays a patter), plays pitched effects, and loops one music row at a
/// time on a second source, silent while sounds are off and back as soon as they are on again.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>Name of the effect user-interface buttons play.</summary>
    public const string ButtonSoundName = "Button";

    /// <summary>Name of the effect of a coin reaching the counter.</summary>
    public const string CoinSoundName = "Coin";

    /// <summary>Names of the countdown's beats and of its "GO !".</summary>
    public const string CountdownSoundName = "Countdown", GoSoundName = "Go";

    static readonly SingleInstance<SoundManager> instance = new();

    public static SoundManager? Instance => instance.Current;

    sealed class Counts
    {
        public readonly Dictionary<string, int> Plays = new(StringComparer.Ordinal);
    }

    static Dictionary<string, int> playCounts => World.Current.State<Counts>().Plays;

    AudioSource? AuS_SoundsEffects;
    AudioSource? musicSource;
    SoundSettings? soundSettings;
    string? musicName;
    SoundEffect? musicRow;
    double makeAheadAt = double.NaN;

    /// <summary>Seconds after the sound manager starts before the clips are made ahead: the boot and the first level build run alone.</summary>
    public const float MakeAheadDelay = 1f;

    /// <summary>Authoring: the source that plays every effect.</summary>
    public AudioSource? AudioSource { get => AuS_SoundsEffects; set => AuS_SoundsEffects = value; }

    /// <summary>Authoring: the table of effects.</summary>
    public SoundSettings? SoundSettings { get => soundSettings; set => soundSettings = value; }

    /// <summary>
    /// How many times each name has played since the run began (a play that any row of the name
    /// sounded; music counts each time it starts). Read-only; plays refused by the sounds option
    /// or by every row's voice cap are not counted.
    /// </summary>
    public static IReadOnlyDictionary<string, int> PlayCounts => playCounts;

    /// <summary>The music name asked for last (it loops only while sounds are on), or null.</summary>
    public static string? Music => Alive(Instance) ? Instance!.musicName : null;

    protected override void Awake()
    {
        if (!instance.ClaimFirst(this))
        {
            Destroy(this);
            return;
        }
        if (musicSource is null)
        {
            musicSource = GameObject.AddComponent<AudioSource>();
            musicSource.Loop = true;
        }
        // Clips to be heard are made ahead, once the boot is over (see Update).
        makeAheadAt = GameObject.World.Clock.RealtimeSinceStartup + MakeAheadDelay;
        // Unheard (headless runs race through frames far faster than the clock), the few clips
        // a voice cap reads are made at once instead, before any race can play them.
        if (soundSettings is not null && GameObject.World.Services.Get<IAudioOutput>() is null or SilentAudioOutput)
        {
            makeAheadAt = double.NaN;
            MakeAhead(false);
        }
    }

    /// <summary>
    /// Makes the table's clips not made yet, one after the other on one background thread, so that
    /// no race frame pauses (or allocates) to make a sound. <paramref name="heard"/> (a sound
    /// device): the current music first, then every row in table order; until its music is made
    /// the device plays silence for it. Unheard: only the clips of voice-capped rows, never the music.
    /// </summary>
    void MakeAhead(bool heard)
    {
        var clips = new List<AudioClip>();
        if (heard && musicRow?.Audio_Clip is { IsMade: false } music) clips.Add(music);
        // Unheard, only rows with a voice cap need their clip: they read its length at every play.
        foreach (var row in soundSettings!.Li_SoundEffects)
            if ((heard || row.maxVoices > 0) && row.Audio_Clip is { IsMade: false } clip && !clips.Contains(clip)) clips.Add(clip);
        if (clips.Count == 0) return;
        new Thread(() =>
        {
            foreach (var clip in clips) _ = clip.Samples;
        })
        { IsBackground = true, Name = "Sound making" }.Start();
    }

    protected override void OnDestroy() => instance.Release(this);

    /// <summary>Follows the sounds option: the music stops when it is turned off and starts again when it is turned on.</summary>
    protected override void Update()
    {
        if (GameObject.World.Clock.RealtimeSinceStartup >= makeAheadAt)
        {
            makeAheadAt = double.NaN;
            if (soundSettings is not null) MakeAhead(GameObject.World.Services.Get<IAudioOutput>() is { } and not SilentAudioOutput);
        }
        if (musicSource is null || musicRow is null) return;
        var on = PlayerOptions.SoundsOn;
        if (on && !musicSource.IsPlaying) StartMusic();
        else if (!on && musicSource.IsPlaying) musicSource.Stop();
    }

    /// <summary>Plays <paramref name="_SoundName"/> as authored; see <see cref="PlaySoundEffect(string, float)"/>.</summary>
    public static void PlaySoundEffect(string _SoundName) => PlaySoundEffect(_SoundName, 1f);

    /// <summary>
    /// Plays every row of the table named <paramref name="_SoundName"/> (exact, case-sensitive),
    /// each once at its own volume and at <paramref name="pitch"/> (2: an octave up), layered over
    /// whatever is playing. Nothing plays when sounds are off, when no sound manager is live, or
    /// when no row has that name; a row whose voices are all still ringing is skipped.
    /// </summary>
    public static void PlaySoundEffect(string _SoundName, float pitch)
    {
        if (!PlayerOptions.SoundsOn) return;
        var manager = Instance;
        if (!Alive(manager) || manager!.soundSettings is null || manager.AuS_SoundsEffects is null) return;
        var rows = manager.soundSettings.Li_SoundEffects;
        var now = manager.GameObject.World.Clock.RealtimeSinceStartup;
        var played = false;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Audio_Clip is null || !string.Equals(row.s_SoundEffectName, _SoundName, StringComparison.Ordinal)) continue;
            if (!row.TakeVoice(now, pitch)) continue;
            manager.AuS_SoundsEffects.PlayOneShot(row.Audio_Clip, row.volume, pitch);
            played = true;
        }
        if (played) CollectionsMarshal.GetValueRefOrAddDefault(playCounts, _SoundName, out _)++;
    }

    /// <summary>
    /// Loops the first row named <paramref name="name"/> as the music, in place of any other; the
    /// same music already asked for goes on undisturbed. Whether it is heard follows the sounds option.
    /// </summary>
    public static void PlayMusic(string name)
    {
        var manager = Instance;
        if (!Alive(manager) || manager!.soundSettings is null || manager.musicSource is null) return;
        if (string.Equals(manager.musicName, name, StringComparison.Ordinal)) return;
        manager.musicSource.Stop();
        manager.musicName = name;
        manager.musicRow = null;
        foreach (var row in manager.soundSettings.Li_SoundEffects)
            if (row.Audio_Clip is not null && string.Equals(row.s_SoundEffectName, name, StringComparison.Ordinal)) { manager.musicRow = row; break; }
        if (PlayerOptions.SoundsOn) manager.StartMusic();
    }

    /// <summary>Stops the music until <see cref="PlayMusic"/> asks for one again.</summary>
    public static void StopMusic()
    {
        var manager = Instance;
        if (!Alive(manager)) return;
        manager!.musicName = null;
        manager.musicRow = null;
        manager.musicSource?.Stop();
    }

    void StartMusic()
    {
        if (musicSource is null || musicRow is null) return;
        musicSource.Clip = musicRow.Audio_Clip;
        musicSource.Volume = musicRow.volume;
        musicSource.Play();
        if (musicSource.IsPlaying) CollectionsMarshal.GetValueRefOrAddDefault(playCounts, musicRow.s_SoundEffectName, out _)++;
    }

    /// <summary>Plays the "Button" effect; every button of the screens calls it when pressed.</summary>
    public void PlaySoundUIButton() => PlaySoundEffect(ButtonSoundName);

    /// <summary>One row of the table: a name, a clip, a volume scale and an optional cap on voices ringing at once.</summary>
    public sealed class SoundEffect
    {
        public string s_SoundEffectName = "";
        public AudioClip? Audio_Clip;
        public float volume = 1f;

        /// <summary>How many plays of this row may ring at the same time; 0: no limit.</summary>
        public int maxVoices;

        double[]? voiceEnds;

        /// <summary>
        /// Claims a voice for a play at <paramref name="now"/> (real seconds): true when one is
        /// free (or there is no cap), and then that voice rings until the clip, played at
        /// <paramref name="pitch"/>, is over.
        /// </summary>
        internal bool TakeVoice(double now, float pitch)
        {
            if (maxVoices <= 0 || Audio_Clip is null) return true;
            if (voiceEnds is null || voiceEnds.Length != maxVoices) voiceEnds = new double[maxVoices];
            for (var v = 0; v < voiceEnds.Length; v++)
            {
                if (voiceEnds[v] > now) continue;
                voiceEnds[v] = now + Audio_Clip.Length / (pitch > 0f ? pitch : 1f);
                return true;
            }
            return false;
        }
    }
}
