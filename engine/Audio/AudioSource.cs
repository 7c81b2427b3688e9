namespace Engine;

/// <summary>
/// Plays clips through the world's <see cref="IAudioOutput"/> service. One-shots layer over each
/// other; the heard volume is the shot's volume x <see cref="Volume"/> x the listener's volume.
/// A muted source, a paused listener, a silent result or a world without an output plays nothing.
/// A source set to <see cref="Loop"/> plays its clip over and over on the output's one loop
/// channel (the music) until stopped, disabled or destroyed.
/// </summary>
public class AudioSource : Behaviour
{
    float volume = 1f;
    bool looping;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>When true, <see cref="Play"/> loops the clip on the loop channel instead of playing it once.</summary>
    public bool Loop { get; set; }

    /// <summary>True while this source's clip loops on the output.</summary>
    public bool IsPlaying => looping;

    /// <summary>With <see cref="PlayOnAwake"/> the clip plays at the source's first frame (settings made after adding it count).</summary>
    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Plays <see cref="Clip"/> once, or loops it when <see cref="Loop"/> is set.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!Loop)
        {
            PlayOneShot(Clip);
            return;
        }
        if (Mute || IsDestroyed || !IsActiveAndEnabled) return;
        var world = GameObject.World;
        var output = world.Services.Get<IAudioOutput>();
        if (output is null) return;
        output.PlayLoop(Clip, volume * world.Module<AudioMixer>().Volume);
        looping = true;
    }

    /// <summary>Ends this source's loop; one-shots already started play out.</summary>
    public void Stop()
    {
        if (!looping) return;
        looping = false;
        GameObject.World.Services.Get<IAudioOutput>()?.StopLoop();
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, 1f);

    /// <summary>Plays <paramref name="clip"/> once at a pitch factor (1: as made; 2: an octave up).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitch)
    {
        if (clip is null || Mute || IsDestroyed || !IsActiveAndEnabled) return;
        var world = GameObject.World;
        var mixer = world.Module<AudioMixer>();
        if (mixer.Pause) return;
        var v = Mathf.Clamp01(float.IsNaN(volumeScale) ? 0f : volumeScale) * volume * mixer.Volume;
        if (v <= 0f) return;
        if (!(pitch > 0f) || float.IsInfinity(pitch)) pitch = 1f;
        world.Services.Get<IAudioOutput>()?.Play(clip, v, pitch);
    }
}
