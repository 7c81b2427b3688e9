using Kelvra;

/// <summary>
/// The recipes of the race's own sound effects (bubbles, gates, knock-outs, trail cuts, a rival
/// arriving), each a few <see cref="SynthVoice"/> notes mixed and mastered by <see cref="Synth"/>.
/// Pitched effects (the pop, the capture) are made at their lowest pitch; the sound manager plays
/// them faster for higher notes.
/// </summary>
public static class GameSoundDesigns
{
    static float N(float midi) => Synth.Note(midi);

    /// <summary>A round "blip" that jumps up in pitch, with a wet click on top: a bubble popping.</summary>
    public static float[] Pop()
    {
        var b = Synth.Buffer(0.1f);
        Synth.Add(b, 0f, new SynthVoice { Frequency = 480f, EndFrequency = 1150f, GlideSeconds = 0.035f, Attack = 0.001f, Hold = 0.025f, Release = 0.07f });
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Triangle, Frequency = 960f, EndFrequency = 2300f, GlideSeconds = 0.03f, Attack = 0.001f, Hold = 0.01f, Release = 0.04f, Volume = 0.2f });
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Noise, Attack = 0.0005f, Hold = 0.003f, Release = 0.012f, Filter = SynthFilter.BandPass, Cutoff = 3200f, Resonance = 0.5f, Volume = 0.6f, Seed = 7 });
        return Synth.Master(b, 0.85f);
    }

    /// <summary>A glassy note: played again and again, higher each time, while a captured loop floods.</summary>
    public static float[] Capture()
    {
        var b = Synth.Buffer(0.16f);
        Synth.Add(b, 0f, new SynthVoice { Frequency = N(72), EndFrequency = N(72.3f), Attack = 0.002f, Hold = 0.03f, Release = 0.12f });
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Triangle, Frequency = N(84), Attack = 0.002f, Hold = 0.015f, Release = 0.08f, Volume = 0.35f });
        Synth.Add(b, 0f, new SynthVoice { Frequency = N(72) * 3.01f, Attack = 0.001f, Hold = 0.005f, Release = 0.04f, Volume = 0.15f });
        return Synth.Master(b, 0.8f);
    }

    /// <summary>A two-note bell: your gate's count has been reached.</summary>
    public static float[] GateReached()
    {
        var b = Synth.Buffer(1.05f);
        float[] notes = [N(88), N(95)];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.09f;
            var f = notes[i];
            Synth.Add(b, at, new SynthVoice { Frequency = f, Attack = 0.001f, Hold = 0.01f, Release = 0.9f });
            Synth.Add(b, at, new SynthVoice { Frequency = f * 2.76f, Attack = 0.001f, Hold = 0.005f, Release = 0.25f, Volume = 0.3f });
            Synth.Add(b, at, new SynthVoice { Frequency = f * 5.4f, Attack = 0.001f, Hold = 0.002f, Release = 0.08f, Volume = 0.12f });
        }
        return Synth.Master(b, 0.8f);
    }

    /// <summary>A rising whoosh over a swelling chord: the gate swings open.</summary>
    public static float[] GateOpen()
    {
        var b = Synth.Buffer(0.75f);
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Noise, Attack = 0.15f, Hold = 0.35f, Release = 0.3f, Filter = SynthFilter.BandPass, Cutoff = 300f, EndCutoff = 4500f, Resonance = 0.6f, Volume = 0.9f, Seed = 11 });
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Saw, Frequency = N(45), EndFrequency = N(57), DetuneCents = 12f, Attack = 0.05f, Hold = 0.4f, Release = 0.25f, Filter = SynthFilter.LowPass, Cutoff = 400f, EndCutoff = 1800f, Volume = 0.35f });
        Synth.Add(b, 0.1f, new SynthVoice { Wave = SynthWave.Triangle, Frequency = N(76), Attack = 0.02f, Hold = 0.3f, Release = 0.3f, Volume = 0.25f });
        Synth.Add(b, 0.1f, new SynthVoice { Wave = SynthWave.Triangle, Frequency = N(83), Attack = 0.02f, Hold = 0.3f, Release = 0.3f, Volume = 0.2f });
        return Synth.Master(b, 0.8f);
    }

    /// <summary>A falling "bonk" and a twinkle of dizzy stars: a rival knocked out.</summary>
    public static float[] KnockOut()
    {
        var b = Synth.Buffer(0.55f);
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Square, Frequency = 700f, EndFrequency = 140f, GlideSeconds = 0.2f, Attack = 0.001f, Hold = 0.12f, Release = 0.14f, Filter = SynthFilter.LowPass, Cutoff = 3000f, EndCutoff = 500f, Volume = 0.6f });
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Noise, Attack = 0.001f, Hold = 0.015f, Release = 0.05f, Filter = SynthFilter.LowPass, Cutoff = 900f, Volume = 0.9f, Seed = 23 });
        Synth.Add(b, 0f, new SynthVoice { Frequency = 160f, EndFrequency = 60f, Attack = 0.001f, Hold = 0.05f, Release = 0.12f, Volume = 0.7f });
        float[] stars = [N(93), N(98), N(93), N(98)];
        for (var i = 0; i < stars.Length; i++)
            Synth.Add(b, 0.16f + i * 0.07f, new SynthVoice { Frequency = stars[i], Attack = 0.002f, Hold = 0.01f, Release = 0.12f, Volume = 0.22f - i * 0.03f });
        return Synth.Master(b, 0.85f);
    }

    /// <summary>
    /// A crack, then two buzzing saws a semitone apart sliding two octaves down over a thud: your
    /// own trail cut. Harsh on purpose, and unlike every other sound of the game.
    /// </summary>
    public static float[] TrailCut()
    {
        var b = Synth.Buffer(0.8f);
        Synth.Add(b, 0f, new SynthVoice { Wave = SynthWave.Noise, Attack = 0.0005f, Hold = 0.01f, Release = 0.07f, Filter = SynthFilter.HighPass, Cutoff = 2200f, Volume = 0.9f, Seed = 31 });
        var buzz = new SynthVoice { Wave = SynthWave.Saw, DetuneCents = 30f, GlideSeconds = 0.6f, Attack = 0.004f, Hold = 0.5f, Release = 0.25f, Filter = SynthFilter.LowPass, Cutoff = 3000f, EndCutoff = 250f, Resonance = 0.7f };
        Synth.Add(b, 0.01f, buzz with { Frequency = N(67), EndFrequency = N(43), Volume = 0.75f });
        Synth.Add(b, 0.01f, buzz with { Frequency = N(68), EndFrequency = N(44), Volume = 0.5f });
        Synth.Add(b, 0f, new SynthVoice { Frequency = 95f, EndFrequency = 42f, Attack = 0.002f, Hold = 0.12f, Release = 0.25f, Volume = 0.8f });
        return Synth.Master(b, 0.891f);
    }

    /// <summary>Two falling horn notes over a low bell, a warning more than a cheer: a rival has finished before you.</summary>
    public static float[] RivalFinished()
    {
        var b = Synth.Buffer(0.9f);
        var horn = new SynthVoice { Wave = SynthWave.Saw, DetuneCents = 9f, Attack = 0.01f, Decay = 0.1f, Sustain = 0.7f, Filter = SynthFilter.LowPass, Cutoff = 2400f, EndCutoff = 700f, Volume = 0.5f };
        Synth.Add(b, 0f, horn with { Frequency = N(76), Hold = 0.12f, Release = 0.04f });
        Synth.Add(b, 0.16f, horn with { Frequency = N(71), Hold = 0.3f, Release = 0.3f });
        Synth.Add(b, 0.16f, horn with { Frequency = N(67), Hold = 0.3f, Release = 0.3f, Volume = 0.35f });
        Synth.Add(b, 0f, new SynthVoice { Frequency = N(52), Attack = 0.002f, Hold = 0.02f, Release = 0.8f, Volume = 0.5f });
        Synth.Add(b, 0f, new SynthVoice { Frequency = N(52) * 2.76f, Attack = 0.002f, Hold = 0.01f, Release = 0.3f, Volume = 0.15f });
        return Synth.Master(b, 0.85f);
    }
}
