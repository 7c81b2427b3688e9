namespace Engine;

public enum Waveform { Sine, Square, Triangle, Noise }

/// <summary>
/// A sound held in memory: mono samples in -1..1 at <see cref="SampleRate"/>. Clips are made in
/// code (<see cref="Tone"/>, <see cref="Click"/>, <see cref="Pop"/>), so the game ships no audio files.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name ?? "";
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="make"/> the first time they are needed
    /// (once, even when several threads ask at the same time), so that long clips cost nothing
    /// until played and can be made ahead on another thread (by reading <see cref="Samples"/> there).
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name ?? "";
        maker = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    readonly float[]? samples;
    readonly Lazy<float[]>? maker;

    public const int DefaultSampleRate = 44100;

    /// <summary>True for a clip made to play in a loop (music): its end joins its start.</summary>
    public bool Loops { get; init; }

    public string Name { get; }

    /// <summary>The samples; a clip made on demand makes them now if it has not yet.</summary>
    public float[] Samples => samples ?? maker!.Value;

    /// <summary>True once the samples exist (always for a clip given its samples).</summary>
    public bool IsMade => samples is not null || maker!.IsValueCreated;

    public int SampleRate { get; }

    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>
    /// A note gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (the same
    /// when not given) over <paramref name="duration"/> seconds, with a short attack and a fading tail.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float duration, float volume = 0.5f,
        Waveform waveform = Waveform.Sine, float? endFrequency = null, int sampleRate = DefaultSampleRate)
    {
        if (!(duration > 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A tone lasts a positive, finite time.");
        if (!(frequency > 0f)) throw new ArgumentOutOfRangeException(nameof(frequency), "A tone needs a positive frequency.");
        var n = Math.Max(1, (int)(duration * sampleRate));
        var samples = new float[n];
        var f1 = endFrequency is > 0f ? endFrequency.Value : frequency;
        var attack = Math.Min(0.005f, duration * 0.1f);
        var phase = 0.0;
        uint noise = 0x9E3779B9u;
        volume = Mathf.Clamp01(volume);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var k = (float)i / n;
            var f = frequency + (f1 - frequency) * k;
            phase += f / sampleRate;
            var cycle = (float)(phase - Math.Floor(phase));
            float s;
            switch (waveform)
            {
                case Waveform.Square: s = cycle < 0.5f ? 0.6f : -0.6f; break;
                case Waveform.Triangle: s = 4f * MathF.Abs(cycle - 0.5f) - 1f; break;
                case Waveform.Noise:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = (noise >> 8) / 8388608f - 1f;
                    break;
                default: s = MathF.Sin(cycle * MathF.Tau); break;
            }
            var env = t < attack ? t / attack : MathF.Pow(1f - k, 2f);
            samples[i] = s * env * volume;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A short, dry click (a button press).</summary>
    public static AudioClip Click(string name = "Click", float volume = 0.5f) =>
        Tone(name, 1800f, 0.03f, volume, Waveform.Triangle, 900f);

    /// <summary>A soft rising blip (a bubble popping).</summary>
    public static AudioClip Pop(string name = "Pop", float volume = 0.45f) =>
        Tone(name, 420f, 0.09f, volume, Waveform.Sine, 980f);

}
