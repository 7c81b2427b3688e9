namespace Kelvra;

/// <summary>Shape of a synthesizer oscillator.</summary>
public enum SynthWave { Sine, Triangle, Square, Saw, Noise }

/// <summary>Response of a voice's filter.</summary>
public enum SynthFilter { None, LowPass, BandPass, HighPass }

/// <summary>
/// One note of the synthesizer: an oscillator (with an optional detuned twin) whose pitch glides,
/// shaped by an attack-decay-sustain-release envelope and a resonant filter whose cutoff glides too.
/// </summary>
public record struct SynthVoice
{
    public SynthVoice() { }

    public SynthWave Wave = SynthWave.Sine;

    /// <summary>Starting pitch in hertz.</summary>
    public float Frequency = 440f;

    /// <summary>Pitch reached at the end of <see cref="GlideSeconds"/> (0: no glide).</summary>
    public float EndFrequency;

    /// <summary>Seconds the pitch takes to glide (0: the whole note).</summary>
    public float GlideSeconds;

    /// <summary>Second oscillator this many cents above (0: none); thickens saws and squares.</summary>
    public float DetuneCents;

    /// <summary>Vibrato: rate in hertz and depth in semitones.</summary>
    public float VibratoRate, VibratoDepth;

    /// <summary>Seconds the note is held before its release starts.</summary>
    public float Hold = 0.1f;

    public float Attack = 0.002f, Decay = 0.05f, Sustain = 1f, Release = 0.05f;

    public SynthFilter Filter;

    /// <summary>Filter cutoff at the start and at the end of the note (0: the same), in hertz.</summary>
    public float Cutoff = 2000f, EndCutoff;

    /// <summary>Filter resonance, 0 (none) to 0.95 (ringing).</summary>
    public float Resonance;

    public float Volume = 1f;

    /// <summary>Seed of the noise oscillator, so that every make of a clip is the same.</summary>
    public uint Seed = 0x9E3779B9u;

    /// <summary>Seconds from the start of the note to the end of its release.</summary>
    public readonly float Length => Hold + Release;
}

/// <summary>
/// The game's small synthesizer: mixes <see cref="SynthVoice"/> notes into a buffer of samples,
/// then masters the buffer to a set peak. Every sound of the game is made with it at start-up or
/// on first use; nothing is read from audio files.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level every finished clip is brought to: -1 dB below full scale.</summary>
    public const float MasterPeak = 0.891f;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>An empty buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    /// <summary>
    /// Adds <paramref name="v"/> into <paramref name="buffer"/> starting at <paramref name="at"/>
    /// seconds. With <paramref name="wrap"/> a tail running past the end continues from the start
    /// (seamless loops); otherwise it is cut.
    /// </summary>
    public static void Add(float[] buffer, float at, in SynthVoice v, bool wrap = false)
    {
        var start = (int)(at * SampleRate);
        var count = (int)(v.Length * SampleRate);
        if (!wrap) count = Math.Min(count, buffer.Length - start);
        if (count <= 0 || start < 0) return;

        var f0 = v.Frequency;
        var f1 = v.EndFrequency > 0f ? v.EndFrequency : f0;
        var glideSamples = (int)((v.GlideSeconds > 0f ? v.GlideSeconds : v.Length) * SampleRate);
        var glideStep = glideSamples > 0 ? Math.Pow(f1 / f0, 1.0 / glideSamples) : 1.0;
        double pitch = f0;
        var c0 = v.Cutoff;
        var c1 = v.EndCutoff > 0f ? v.EndCutoff : c0;
        var detune = v.DetuneCents != 0f ? MathF.Pow(2f, v.DetuneCents / 1200f) : 0f;
        var k = 2f - 2f * Math.Clamp(v.Resonance, 0f, 0.95f);
        double phase = 0, phase2 = 0.25;
        uint noise = v.Seed | 1u;
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        var level = 0f;
        var releaseFrom = -1f;

        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;

            // Pitch: exponential glide (a constant ratio per sample), then vibrato.
            if (i < glideSamples) pitch *= glideStep;
            var f = (float)pitch;
            if (v.VibratoDepth > 0f) f *= MathF.Pow(2f, v.VibratoDepth / 12f * MathF.Sin(MathF.Tau * v.VibratoRate * t));
            phase += f / SampleRate;
            var s = Oscillator(v.Wave, phase, ref noise);
            if (detune > 0f)
            {
                phase2 += f * detune / SampleRate;
                s = 0.5f * (s + Oscillator(v.Wave, phase2, ref noise));
            }

            // Filter coefficients are refreshed every 16 samples: the cutoff moves smoothly enough.
            if (v.Filter != SynthFilter.None)
            {
                if ((i & 15) == 0)
                {
                    var fc = Math.Clamp(c0 * MathF.Pow(c1 / c0, t / v.Length), 20f, SampleRate * 0.45f);
                    var gg = MathF.Tan(MathF.PI * fc / SampleRate);
                    a1 = 1f / (1f + gg * (gg + k));
                    a2 = gg * a1;
                    a3 = gg * a2;
                }
                var v3 = s - ic2;
                var v1 = a1 * ic1 + a2 * v3;
                var v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                s = v.Filter switch
                {
                    SynthFilter.LowPass => v2,
                    SynthFilter.BandPass => v1 * k,
                    _ => s - k * v1 - v2,
                };
            }

            // Envelope: linear attack, exponential-like decay to the sustain, release from wherever it is.
            float env;
            if (t < v.Hold)
            {
                if (t < v.Attack) env = t / v.Attack;
                else
                {
                    var d = v.Decay > 0f ? (t - v.Attack) / v.Decay : 1f;
                    env = d >= 1f ? v.Sustain : v.Sustain + (1f - v.Sustain) * (1f - d) * (1f - d);
                }
                level = env;
            }
            else
            {
                if (releaseFrom < 0f) releaseFrom = level;
                var r = v.Release > 0f ? (t - v.Hold) / v.Release : 1f;
                env = r >= 1f ? 0f : releaseFrom * (1f - r) * (1f - r);
            }

            var at2 = start + i;
            if (at2 >= buffer.Length)
            {
                if (!wrap) break;
                at2 %= buffer.Length;
            }
            buffer[at2] += s * env * v.Volume;
        }
    }

    static float Oscillator(SynthWave wave, double phase, ref uint noise)
    {
        var cycle = (float)(phase - Math.Floor(phase));
        switch (wave)
        {
            case SynthWave.Triangle: return 4f * MathF.Abs(cycle - 0.5f) - 1f;
            case SynthWave.Square: return cycle < 0.5f ? 0.7f : -0.7f;
            case SynthWave.Saw: return 2f * cycle - 1f;
            case SynthWave.Noise:
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                return (noise >> 8) / 8388608f - 1f;
            default: return MathF.Sin(cycle * MathF.Tau);
        }
    }

    /// <summary>
    /// Saturates <paramref name="buffer"/> softly: brought to a peak of 1, then through
    /// tanh(<paramref name="drive"/> x). The peaks are rounded off and the body comes up, so a
    /// chord sounds as loud as a single tone of the same peak.
    /// </summary>
    public static void Drive(float[] buffer, float drive)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++) max = Math.Max(max, MathF.Abs(buffer[i]));
        if (max <= 0f) return;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(drive * buffer[i] / max);
    }

    /// <summary>
    /// Finishes a clip: removes any offset, brings the loudest sample to <paramref name="peak"/>
    /// and, unless it loops, fades the first and last milliseconds so it starts and stops without
    /// a click.
    /// </summary>
    public static float[] Master(float[] buffer, float peak = MasterPeak, bool loops = false)
    {
        double sum = 0;
        for (var i = 0; i < buffer.Length; i++) sum += buffer[i];
        var offset = (float)(sum / buffer.Length);
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= offset;
            max = Math.Max(max, MathF.Abs(buffer[i]));
        }
        if (max > 0f)
        {
            var gain = peak / max;
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        }
        if (!loops)
        {
            var fadeIn = Math.Min(buffer.Length / 4, SampleRate / 1000);
            var fadeOut = Math.Min(buffer.Length / 4, SampleRate * 4 / 1000);
            for (var i = 0; i < fadeIn; i++) buffer[i] *= (float)i / fadeIn;
            for (var i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
        }
        return buffer;
    }
}
