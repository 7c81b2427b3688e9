using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays clips on the sound device through raylib. Each clip is turned into a sound once, with a
/// few aliases so one-shots of the same clip can overlap, each at its own pitch. The loop channel
/// (the music) is one audio stream that the sound library's mixing thread fills from the looping
/// clip, so the music keeps going even when a frame is slow. <see cref="Open"/> gives the silent
/// output when there is no device (as under Xvfb), after saying so once.
/// </summary>
sealed unsafe partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int Voices = 6;
    readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> sounds = [];
    AudioStream music;
    bool musicOpen;
    bool paused;
    readonly List<Sound> held = [];

    RaylibAudioOutput() { }

    public static IAudioOutput Open()
    {
        // Without a sound card the sound library prints dozens of lines of its own; the game says it once.
        using (QuietStandardError()) Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Info("No sound device found: the game runs without sound.");
        return new SilentAudioOutput();
    }

    /// <summary>Points the process's standard error at /dev/null until disposed (Linux; elsewhere nothing).</summary>
    static IDisposable? QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var saved = dup(2);
            if (saved < 0) return null;
            var sink = open("/dev/null", 1 /* O_WRONLY */);
            if (sink < 0) { close(saved); return null; }
            dup2(sink, 2);
            close(sink);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            dup2(saved, 2);
            close(saved);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    public void Play(AudioClip clip, float volume) => Play(clip, volume, 1f);

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!sounds.TryGetValue(clip, out var entry))
        {
            entry = (Load(clip), 0);
            sounds[clip] = entry;
        }
        var voice = entry.Voices[entry.Next];
        sounds[clip] = (entry.Voices, (entry.Next + 1) % entry.Voices.Length);
        Raylib.SetSoundVolume(voice, Mathf.Clamp01(volume));
        Raylib.SetSoundPitch(voice, pitch > 0f ? pitch : 1f);
        Raylib.PlaySound(voice);
    }

    public void PlayLoop(AudioClip clip, float volume)
    {
        if (!musicOpen)
        {
            music = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Raylib.SetAudioStreamCallback(music, &FillMusic);
            musicOpen = true;
        }
        Raylib.SetAudioStreamVolume(music, Mathf.Clamp01(volume));
        if (MusicFeed.Playing == clip && (Raylib.IsAudioStreamPlaying(music) || paused)) return;
        // A track not made yet plays silence until its samples are ready (the sound manager makes
        // them ahead): the game never waits for it.
        MusicFeed.Start(clip);
        Raylib.PlayAudioStream(music);
    }

    public void SetPaused(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        if (pause)
        {
            foreach (var (voices, _) in sounds.Values)
                foreach (var voice in voices)
                    if (Raylib.IsSoundPlaying(voice)) { Raylib.PauseSound(voice); held.Add(voice); }
            if (musicOpen) Raylib.PauseAudioStream(music);
        }
        else
        {
            foreach (var voice in held) Raylib.ResumeSound(voice);
            held.Clear();
            if (musicOpen && MusicFeed.Playing is not null) Raylib.ResumeAudioStream(music);
        }
    }

    public void StopLoop()
    {
        if (!musicOpen) return;
        Raylib.StopAudioStream(music);
        MusicFeed.Start(null);
    }

    /// <summary>
    /// What the music stream plays: written by the game's thread, read by the mixing thread. A new
    /// track is handed over whole (a fresh state object), so the mixer never sees half a change.
    /// </summary>
    static class MusicFeed
    {
        sealed class State(AudioClip clip)
        {
            public readonly AudioClip Clip = clip;
            public int Position;
        }

        static volatile State? current;

        public static AudioClip? Playing => current?.Clip;

        public static void Start(AudioClip? clip) => current = clip is null ? null : new State(clip);

        public static void Fill(float* buffer, uint frames)
        {
            var state = current;
            var output = new Span<float>(buffer, (int)frames);
            if (state is null || !state.Clip.IsMade || state.Clip.Samples.Length == 0)
            {
                output.Clear();
                return;
            }
            var samples = state.Clip.Samples;
            var at = state.Position;
            var done = 0;
            while (done < output.Length)
            {
                var n = Math.Min(output.Length - done, samples.Length - at);
                samples.AsSpan(at, n).CopyTo(output[done..]);
                done += n;
                at = (at + n) % samples.Length;
            }
            state.Position = at;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void FillMusic(void* buffer, uint frames) => MusicFeed.Fill((float*)buffer, frames);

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
        if (musicOpen)
        {
            Raylib.StopAudioStream(music);
            Raylib.UnloadAudioStream(music);
            MusicFeed.Start(null);
            musicOpen = false;
        }
        Raylib.CloseAudioDevice();
    }
}
