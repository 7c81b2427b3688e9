namespace Engine;

/// <summary>Where sounds go: the desktop's sound device, a silent output, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Plays the clip once, layered over anything playing, at <paramref name="volume"/> (0..1, all volumes applied).</summary>
    void Play(AudioClip clip, float volume);

    /// <summary>Plays the clip once at a pitch factor (1: as made, 2: an octave up, faster).</summary>
    void Play(AudioClip clip, float volume, float pitch) => Play(clip, volume);

    /// <summary>
    /// Starts <paramref name="clip"/> looping on the one loop channel (the music), replacing what
    /// loops there; the same clip already looping only takes the new volume.
    /// </summary>
    void PlayLoop(AudioClip clip, float volume) { }

    /// <summary>Silences the loop channel.</summary>
    void StopLoop() { }

    /// <summary>Holds everything playing (the loop and one-shots still sounding) while paused; they go on from where they were when unpaused.</summary>
    void SetPaused(bool paused) { }
}

/// <summary>Remembers every sound played, for tests and headless runs.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(AudioClip Clip, float Volume)> Played { get; } = [];

    /// <summary>The pitch of each entry of <see cref="Played"/>.</summary>
    public List<float> Pitches { get; } = [];

    /// <summary>What loops on the loop channel now, if anything.</summary>
    public (AudioClip Clip, float Volume)? Looping { get; private set; }

    public void Play(AudioClip clip, float volume) => Play(clip, volume, 1f);

    public void Play(AudioClip clip, float volume, float pitch)
    {
        Played.Add((clip, volume));
        Pitches.Add(pitch);
    }

    public void PlayLoop(AudioClip clip, float volume) => Looping = (clip, volume);

    public void StopLoop() => Looping = null;
}

/// <summary>Plays nothing (no sound device).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioClip clip, float volume) { }
}

/// <summary>Per-world sound state behind <see cref="AudioListener"/>.</summary>
public sealed class AudioMixer : WorldModule
{
    float volume = 1f;

    public override int Order => FrameOrder.Audio;

    /// <summary>Global volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    bool pause;

    /// <summary>While paused no new sound starts and the sound output holds what is playing.</summary>
    public bool Pause
    {
        get => pause;
        set
        {
            if (pause == value) return;
            pause = value;
            if (World.Services.TryGet<IAudioOutput>(out var output)) output.SetPaused(value);
        }
    }

    protected internal override void Step() { }
}

/// <summary>The player's ears: a global volume over every sound.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => World.Current.Module<AudioMixer>().Volume;
        set => World.Current.Module<AudioMixer>().Volume = value;
    }

    public static bool Pause
    {
        get => World.Current.Module<AudioMixer>().Pause;
        set => World.Current.Module<AudioMixer>().Pause = value;
    }
}
