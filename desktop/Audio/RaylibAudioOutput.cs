using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays clips on the sound device through raylib. Each clip is turned into a sound once, with a
/// few aliases so one-shots of the same clip can overlap. <see cref="Open"/> gives the silent
/// output when there is no device (as under Xvfb), after saying so once.
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int Voices = 4;
    readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> sounds = [];

    RaylibAudioOutput() { }

    public static IAudioOutput Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Info("No sound device found: the game runs without sound.");
        return new SilentAudioOutput();
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var entry))
        {
            entry = (Load(clip), 0);
            sounds[clip] = entry;
        }
        var voice = entry.Voices[entry.Next];
        sounds[clip] = (entry.Voices, (entry.Next + 1) % entry.Voices.Length);
        Raylib.SetSoundVolume(voice, Mathf.Clamp01(volume));
        Raylib.PlaySound(voice);
    }

    static Sound[] Load(AudioClip clip)
    {
        var n = clip.Samples.Length;
        var data = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
        for (var i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        return voices;
    }

    public void Dispose()
    {
        foreach (var (voices, _) in sounds.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
