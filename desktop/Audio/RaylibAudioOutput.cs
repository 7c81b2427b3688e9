using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays clips on the sound device through raylib: one audio stream whose buffers the sound
/// library's mixing thread fills from a <see cref="VoiceMixer"/> (every one-shot at its own
/// pitch, and the music loop). The game's thread only queues plays, so a flood of pops never
/// waits on the sound library, and the music keeps going even when a frame is slow.
/// <see cref="Open"/> gives the silent output when there is no device (as under Xvfb), after
/// saying so once.
/// </summary>
sealed unsafe partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames of each of the stream's two buffers: about 23 ms, the delay before a sound is heard.</summary>
    const int BufferFrames = 1024;

    static volatile VoiceMixer? mixer;
    readonly AudioStream stream;

    RaylibAudioOutput()
    {
        var m = new VoiceMixer(AudioClip.DefaultSampleRate);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)m.SampleRate, 32, 1);
        mixer = m;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public static IAudioOutput Open()
    {
        // Without a sound card the sound library prints dozens of lines of its own; the game says it once.
        using (QuietStandardError()) Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Info("No sound device found: the game runs without sound.");
        return new SilentAudioOutput();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (mixer is { } m) m.Mix(output);
        else output.Clear();
    }

    public void Play(AudioClip clip, float volume) => Play(clip, volume, 1f);

    public void Play(AudioClip clip, float volume, float pitch) => mixer?.Play(clip, Mathf.Clamp01(volume), pitch);

    public void PlayLoop(AudioClip clip, float volume) => mixer?.PlayLoop(clip, Mathf.Clamp01(volume));

    public void StopLoop() => mixer?.StopLoop();

    /// <summary>While paused the mixer holds every voice and the music where they are; they go on when unpaused.</summary>
    public void SetPaused(bool paused) => mixer?.SetPaused(paused);

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        mixer = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>Points the process's standard error at /dev/null until disposed (Linux; elsewhere nothing).</summary>
    static Restore? QuietStandardError()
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
}
