/*
 * Checks generated audio at two levels: finished clips fetched by name from GeneratedClips, and
 * raw buffers into which Synth.Add mixes a single voice. The tests read the samples directly, so
 * no world or audio output is set up. Times in seconds become sample indices through
 * Synth.SampleRate.
 */
using Kelvra;

namespace Kit.Tests;

/// <summary>The synthesizer and the sounds made with it: levels, lengths, loops.</summary>
public class SynthTests
{
    [Fact]
    public void Every_sound_of_the_game_is_made_mastered_to_its_peak_without_clipping()
    {
        foreach (var name in GeneratedClips.Names)
        {
            var clip = GeneratedClips.Make(name)!;
            Assert.Same(clip, GeneratedClips.Make(name));                           // one shared clip per name
            var samples = clip.Samples;
            Assert.All(samples, s => Assert.True(float.IsFinite(s), name));
            var peak = samples.Max(MathF.Abs);
            // The lower bound catches a clip that came out nearly silent; the small addition above
            // MasterPeak only absorbs float rounding.
            Assert.InRange(peak, 0.5f, Synth.MasterPeak + 1e-4f);
            Assert.InRange(clip.Length, 0.05f, 30f);
            Assert.Equal(name.StartsWith("music-", StringComparison.Ordinal), clip.Loops);
            // Loops are exempt because their last sample runs on into the first; the seam test
            // below covers them.
            if (!clip.Loops)
                Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or stops with a click");
        }
    }

    [Theory]
    [InlineData("music-race", MusicDesigns.RaceTempo)]
    [InlineData("music-menu", MusicDesigns.MenuTempo)]
    public void A_music_loop_lasts_its_bars_and_joins_itself_without_a_jump(string name, float tempo)
    {
        var samples = GeneratedClips.Make(name)!.Samples;
        // Four beats to a bar and 60 / tempo seconds to a beat: at a tempo of 120 a bar would last
        // 2 s.
        Assert.Equal(MusicDesigns.Bars * 4 * 60f / tempo, (float)samples.Length / Synth.SampleRate, 2);
        // The step across the seam is no bigger than the steps inside the loop.
        var steps = new float[samples.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // Taking the 99th percentile instead of the maximum keeps a few sharp attacks from
        // loosening the limit.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steps[(int)(steps.Length * 0.99)], "the loop jumps where it joins");
    }

    [Fact]
    public void A_note_rings_for_its_hold_and_release_and_a_wrapped_tail_continues_at_the_start()
    {
        // Begun at 0.15 s and sounding for 0.05 + 0.05 s, the note ends at 0.25 s, 0.05 s past the
        // buffer's end. The windows below stop at 0.04 s and resume at 0.06 s to leave a margin
        // around that point.
        var note = new SynthVoice { Frequency = 440f, Hold = 0.05f, Release = 0.05f, Attack = 0.001f };
        var cut = Synth.Buffer(0.2f);
        Synth.Add(cut, 0.15f, note);
        var wrapped = Synth.Buffer(0.2f);
        Synth.Add(wrapped, 0.15f, note, wrap: true);
        var at = (int)(0.15f * Synth.SampleRate);
        Assert.All(cut.AsSpan(0, at).ToArray(), s => Assert.Equal(0f, s));          // nothing before the note
        Assert.Equal(cut.AsSpan(at).ToArray(), wrapped.AsSpan(at).ToArray());
        Assert.Contains(wrapped.AsSpan(0, (int)(0.04f * Synth.SampleRate)).ToArray(), s => MathF.Abs(s) > 0.05f);   // its last 50 ms, at the start
        Assert.All(wrapped.AsSpan((int)(0.06f * Synth.SampleRate), at - (int)(0.06f * Synth.SampleRate)).ToArray(), s => Assert.Equal(0f, s));
    }
}
