namespace Kelvra;

/// <summary>
/// The game's two music loops, sequenced note by note on the <see cref="Synth"/>: a driving race
/// track and a calm one for the menus. Notes that ring past the end continue at the start, so
/// each loop joins itself without a seam.
/// </summary>
public static class MusicDesigns
{
    static float N(float midi) => Synth.Note(midi);

    /// <summary>Beats a minute of the race track.</summary>
    public const float RaceTempo = 128f;

    /// <summary>Beats a minute of the menu track.</summary>
    public const float MenuTempo = 84f;

    /// <summary>Bars in each loop (4 beats a bar).</summary>
    public const int Bars = 8;

    // Chords as MIDI notes of the middle octave: root first.
    static readonly int[][] RaceChords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];
    static readonly int[][] MenuChords = [[48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 55], [48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 53]];

    static readonly int[] ArpOrder = [0, 1, 2, 1];

    // The race lead over the second half: one note per eighth, 0 a rest (offsets above the chord's root, an octave up).
    static readonly int[] RaceLead = [12, 0, 15, 12, 19, 0, 17, 15, 12, 0, 12, 9, 12, 0, 0, 0];

    /// <summary>The race loop: kick on every beat, snare on 2 and 4, off-beat hats, a pumping bass, a sixteenth arpeggio and a pad.</summary>
    public static float[] Race()
    {
        var beat = 60f / RaceTempo;
        var bar = beat * 4f;
        var b = Synth.Buffer(bar * Bars);
        var kick = new SynthVoice { Frequency = 160f, EndFrequency = 45f, GlideSeconds = 0.09f, Attack = 0.001f, Hold = 0.1f, Release = 0.12f, Volume = 0.65f };
        var kickClick = new SynthVoice { Wave = SynthWave.Noise, Attack = 0.0005f, Hold = 0.002f, Release = 0.006f, Filter = SynthFilter.LowPass, Cutoff = 3000f, Volume = 0.3f };
        var snare = new SynthVoice { Wave = SynthWave.Noise, Attack = 0.001f, Hold = 0.04f, Release = 0.13f, Filter = SynthFilter.BandPass, Cutoff = 1900f, Resonance = 0.2f, Volume = 0.5f, Seed = 5 };
        var snareBody = new SynthVoice { Wave = SynthWave.Triangle, Frequency = 210f, EndFrequency = 160f, Attack = 0.001f, Hold = 0.03f, Release = 0.06f, Volume = 0.3f };
        var hat = new SynthVoice { Wave = SynthWave.Noise, Attack = 0.0005f, Hold = 0.008f, Release = 0.035f, Filter = SynthFilter.HighPass, Cutoff = 7500f, Volume = 0.22f, Seed = 9 };
        var bass = new SynthVoice { Wave = SynthWave.Saw, DetuneCents = 5f, Attack = 0.003f, Decay = 0.1f, Sustain = 0.6f, Hold = beat * 0.42f, Release = 0.05f, Filter = SynthFilter.LowPass, Cutoff = 900f, EndCutoff = 300f, Resonance = 0.4f, Volume = 0.5f };
        var arp = new SynthVoice { Wave = SynthWave.Square, Attack = 0.002f, Decay = 0.05f, Sustain = 0.3f, Hold = beat * 0.2f, Release = 0.07f, Filter = SynthFilter.LowPass, Cutoff = 3200f, EndCutoff = 1400f, Volume = 0.13f };
        var pad = new SynthVoice { Wave = SynthWave.Saw, DetuneCents = 14f, Attack = 0.25f, Hold = bar - 0.1f, Release = 0.4f, Filter = SynthFilter.LowPass, Cutoff = 1100f, Volume = 0.07f };
        var lead = new SynthVoice { Wave = SynthWave.Square, DetuneCents = 6f, Attack = 0.005f, Decay = 0.08f, Sustain = 0.7f, Hold = beat * 0.45f, Release = 0.08f, VibratoRate = 5f, VibratoDepth = 0.08f, Filter = SynthFilter.LowPass, Cutoff = 2600f, Volume = 0.2f };

        for (var m = 0; m < Bars; m++)
        {
            var t0 = m * bar;
            var chord = RaceChords[m];
            for (var q = 0; q < 4; q++)
            {
                var t = t0 + q * beat;
                Synth.Add(b, t, kick, wrap: true);
                Synth.Add(b, t, kickClick, wrap: true);
                if (q % 2 == 1)
                {
                    Synth.Add(b, t, snare with { Seed = (uint)(5 + m * 4 + q) }, wrap: true);
                    Synth.Add(b, t, snareBody, wrap: true);
                }
                Synth.Add(b, t + beat * 0.5f, hat with { Seed = (uint)(9 + m * 8 + q) }, wrap: true);
            }
            for (var e = 0; e < 8; e++)
            {
                // Root, root, octave, root... with the last eighth on the fifth, pushing into the next bar.
                var note = chord[0] - 12 + (e % 4 == 2 ? 12 : 0) + (e == 7 ? 7 : 0);
                Synth.Add(b, t0 + e * beat * 0.5f, bass with { Frequency = N(note) }, wrap: true);
            }
            for (var s = 0; s < 16; s++)
            {
                var note = chord[ArpOrder[s % 4]] + 12 + (s >= 8 && s % 4 == 3 ? 12 : 0);
                Synth.Add(b, t0 + s * beat * 0.25f, arp with { Frequency = N(note) }, wrap: true);
            }
            foreach (var note in chord) Synth.Add(b, t0, pad with { Frequency = N(note) }, wrap: true);
            if (m >= 4)
                for (var e = 0; e < 8; e++)
                {
                    var step = RaceLead[(m % 2) * 8 + e];
                    if (step != 0) Synth.Add(b, t0 + e * beat * 0.5f, lead with { Frequency = N(chord[0] + step) }, wrap: true);
                }
        }
        return Synth.Master(b, 0.8f, loops: true);
    }

    /// <summary>The menu loop: soft triangle pads, a plucked arpeggio in eighths and a round sine bass on 1 and 3.</summary>
    public static float[] Menu()
    {
        var beat = 60f / MenuTempo;
        var bar = beat * 4f;
        var b = Synth.Buffer(bar * Bars);
        var pad = new SynthVoice { Wave = SynthWave.Triangle, DetuneCents = 7f, Attack = 0.7f, Hold = bar, Release = 0.9f, Filter = SynthFilter.LowPass, Cutoff = 1400f, Volume = 0.16f };
        var pluck = new SynthVoice { Wave = SynthWave.Triangle, Attack = 0.003f, Decay = 0.35f, Sustain = 0f, Hold = beat * 0.9f, Release = 0.3f, Filter = SynthFilter.LowPass, Cutoff = 3000f, EndCutoff = 800f, Volume = 0.2f };
        var bell = new SynthVoice { Attack = 0.002f, Decay = 0.4f, Sustain = 0f, Hold = beat, Release = 0.4f, Volume = 0.08f };
        var bass = new SynthVoice { Attack = 0.02f, Decay = 0.4f, Sustain = 0.5f, Hold = beat * 1.7f, Release = 0.3f, Volume = 0.38f };
        int[] order = [0, 1, 2, 3, 2, 1, 2, 3];

        for (var m = 0; m < Bars; m++)
        {
            var t0 = m * bar;
            var chord = MenuChords[m];
            foreach (var note in chord) Synth.Add(b, t0, pad with { Frequency = N(note) }, wrap: true);
            for (var e = 0; e < 8; e++)
            {
                var note = chord[order[e]] + 12;
                Synth.Add(b, t0 + e * beat * 0.5f, pluck with { Frequency = N(note) }, wrap: true);
                if (e == 0 || e == 5) Synth.Add(b, t0 + e * beat * 0.5f, bell with { Frequency = N(note + 12) }, wrap: true);
            }
            Synth.Add(b, t0, bass with { Frequency = N(chord[0] - 12) }, wrap: true);
            Synth.Add(b, t0 + 2f * beat, bass with { Frequency = N(chord[0] - 12 + 7) }, wrap: true);
        }
        return Synth.Master(b, 0.7f, loops: true);
    }
}
