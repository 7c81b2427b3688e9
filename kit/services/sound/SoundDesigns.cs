namespace Kelvra;

/// <summary>
/// The recipes of the kit's own sound effects (buttons, coins, the countdown, the end of a race),
/// each a few <see cref="SynthVoice"/> notes mixed and mastered by <see cref="Synth"/>.
/// </summary>
public static class SoundDesigns
{
    static float N(float midi) => Synth.Note(midi);

    /// <summary>A short dry tick with a soft body: a button press.</summary>
    public static float[] Button()
    {
        var b = Synth.Buffer(0.06f);
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Triangle, Frequency = 1400f, EndFrequency = 800f, Hold = 0.012f, Release = 0.035f, Filter = SynthFilter.LowPass, Cutoff = 5000f });
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Noise, Hold = 0.003f, Release = 0.008f, Filter = SynthFilter.HighPass, Cutoff = 4000f, Volume = 0.4f });
        return Synth.Master(b, 0.8f);
    }

    /// <summary>Two bright notes a fourth apart: a coin landing in the counter.</summary>
    public static float[] Coin()
    {
        var b = Synth.Buffer(0.36f);
        var tone = new SynthVoice { Wave = SynthWave.Square, Filter = SynthFilter.LowPass, Cutoff = 6000f, EndCutoff = 2500f, Attack = 0.001f };
        Synth.Add(b, 0f, tone with { Frequency = N(83), Hold = 0.06f, Release = 0.02f });
        Synth.Add(b, 0.065f, tone with { Frequency = N(88), Hold = 0.05f, Release = 0.24f, Decay = 0.2f, Sustain = 0.4f });
        return Synth.Master(b, 0.85f);
    }

    /// <summary>A short beep: one beat of the 3-2-1 countdown.</summary>
    public static float[] CountdownBeat()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Square, Frequency = N(81), Attack = 0.002f, Hold = 0.08f, Release = 0.1f, Filter = SynthFilter.LowPass, Cutoff = 2500f, Volume = 0.6f });
        Synth.Add(b, 0f, new SynthVoice { Frequency = N(81), Attack = 0.002f, Hold = 0.08f, Release = 0.1f, Volume = 0.5f });
        return Synth.Master(b, 0.8f);
    }

    /// <summary>How hard GO's chord is driven so that it sounds as loud as a countdown beat.</summary>
    public const float GoDrive = 4.5f;

    /// <summary>A bright major chord an octave above the beats: GO.</summary>
    public static float[] Go()
    {
        var b = Synth.Buffer(0.65f);
        var chord = new SynthVoice { Wave = SynthWave.Square, DetuneCents = 8f, Attack = 0.003f, Hold = 0.3f, Release = 0.3f, Decay = 0.2f, Sustain = 0.7f, Filter = SynthFilter.LowPass, Cutoff = 5000f, EndCutoff = 1500f, Volume = 0.45f };
        foreach (var note in (ReadOnlySpan<float>)[81, 85, 88]) Synth.Add(b, 0f, chord with { Frequency = N(note) });
        Synth.Add(b, 0f, new SynthVoice { Frequency = N(93), Attack = 0.002f, Hold = 0.05f, Release = 0.4f, Volume = 0.3f });
        // Three detuned squares peak far above their body: driven, the chord is as loud as a beat.
        Synth.Drive(b, GoDrive);
        return Synth.Master(b, 0.85f);
    }

    /// <summary>A brass fanfare: a rising arpeggio into a held major chord with vibrato, on a timpani hit.</summary>
    public static float[] Win()
    {
        var b = Synth.Buffer(2.0f);
        var brass = new SynthVoice { Wave = SynthWave.Saw, DetuneCents = 10f, Attack = 0.02f, Decay = 0.1f, Sustain = 0.8f, Filter = SynthFilter.LowPass, Cutoff = 900f, EndCutoff = 3200f, Volume = 0.5f };
        float[] run = [67, 72, 76];
        for (var i = 0; i < run.Length; i++) Synth.Add(b, i * 0.12f, brass with { Frequency = N(run[i]), Hold = 0.1f, Release = 0.04f });
        Synth.Add(b, 0.36f, brass with { Frequency = N(79), Hold = 0.2f, Release = 0.05f });
        foreach (var note in (ReadOnlySpan<float>)[72, 76, 79, 84])
            Synth.Add(b, 0.62f, brass with { Frequency = N(note), Hold = 0.75f, Release = 0.55f, VibratoRate = 5.5f, VibratoDepth = 0.12f, Volume = 0.4f });
        Synth.Add(b, 0.62f, new SynthVoice { Frequency = 98f, EndFrequency = 70f, Attack = 0.002f, Hold = 0.1f, Release = 0.6f, Volume = 0.8f });
        Synth.Add(b, 0.62f, new SynthVoice { Wave = SynthWave.Noise, Attack = 0.001f, Hold = 0.02f, Release = 0.3f, Filter = SynthFilter.HighPass, Cutoff = 6000f, Volume = 0.25f, Seed = 41 });
        return Synth.Master(b, 0.891f);
    }

    /// <summary>"Wah, wah, wah, waaah": a muted trombone walking down by semitones, the last note wobbling.</summary>
    public static float[] Lose()
    {
        var b = Synth.Buffer(2.2f);
        var horn = new SynthVoice { Wave = SynthWave.Saw, DetuneCents = 6f, Attack = 0.03f, Decay = 0.1f, Sustain = 0.85f, Filter = SynthFilter.LowPass, Cutoff = 350f, EndCutoff = 1300f, Resonance = 0.5f, Volume = 0.6f };
        float[] walk = [67, 66, 65];
        for (var i = 0; i < walk.Length; i++) Synth.Add(b, i * 0.34f, horn with { Frequency = N(walk[i]), Hold = 0.26f, Release = 0.06f });
        Synth.Add(b, 1.02f, horn with { Frequency = N(64), EndFrequency = N(63.5f), Hold = 0.85f, Release = 0.25f, VibratoRate = 6f, VibratoDepth = 0.35f, Cutoff = 1300f, EndCutoff = 350f });
        return Synth.Master(b, 0.85f);
    }
}
