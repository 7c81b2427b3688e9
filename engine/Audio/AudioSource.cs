namespace Engine;

/// <summary>
/// Plays clips through the world's <see cref="IAudioOutput"/> service. One-shots layer over each
/// other; the heard volume is the shot's volume x <see cref="Volume"/> x the listener's volume.
/// A muted source, a paused listener, a silent result or a world without an output plays nothing.
/// </summary>
public class AudioSource : Behaviour
{
    float volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>With <see cref="PlayOnAwake"/> the clip plays at the source's first frame (settings made after adding it count).</summary>
    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays <see cref="Clip"/> once.</summary>
    public void Play()
    {
        if (Clip is not null) PlayOneShot(Clip);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute || IsDestroyed || !IsActiveAndEnabled) return;
        var world = GameObject.World;
        var mixer = world.Module<AudioMixer>();
        if (mixer.Pause) return;
        var v = Mathf.Clamp01(float.IsNaN(volumeScale) ? 0f : volumeScale) * volume * mixer.Volume;
        if (v <= 0f) return;
        world.Services.Get<IAudioOutput>()?.Play(clip, v);
    }
}
