/*
 * Checks VoiceMixer by pulling buffers from it by hand: plays wait in a queue until a Mix call
 * takes them up and sums the voices into its output. Voices and the loop keep their position
 * between Mix calls, so an assertion depends on the buffers mixed before it. Clips and mixer share
 * one rate, so at pitch 1 one output sample is one clip sample.
 */
namespace Engine.Tests;

public class VoiceMixerTests
{
    const int Rate = 1000;

    /// <summary>
    /// Rises from 0 towards level, so a sample's value tells its index; sample 0 is itself silent.
    /// </summary>
    static AudioClip Ramp(int n, float level = 0.5f) => new("ramp", [.. Enumerable.Range(0, n).Select(i => level * i / n)], Rate);

    static float[] Mix(VoiceMixer m, int n)
    {
        var output = new float[n];
        m.Mix(output);
        return output;
    }

    [Fact]
    public void A_clip_plays_at_its_volume_and_pitch_two_plays_it_an_octave_up_in_half_the_time()
    {
        var m = new VoiceMixer(Rate);
        var clip = Ramp(100);
        m.Play(clip, 0.5f);
        var once = Mix(m, 150);
        for (var i = 0; i < 100; i++) Assert.Equal(clip.Samples[i] * 0.5f, once[i], 5);
        Assert.All(once[100..], s => Assert.Equal(0f, s));
        Assert.Equal(0, m.ActiveVoices);

        m.Play(clip, 1f, 2f);
        var fast = Mix(m, 150);
        Assert.Equal(clip.Samples[40], fast[20], 5);                                  // every other sample
        Assert.Equal(clip.Samples[41], fast[20] + (fast[21] - fast[20]) * 0.5f, 2);  // in between: interpolated
        // 100 samples at double speed fill 50 outputs, and the first is the ramp's own 0, so about
        // 49 are non-zero.
        Assert.InRange(fast.Count(s => s != 0f), 48, 50);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_gives_way_and_a_full_queue_drops_plays()
    {
        var m = new VoiceMixer(Rate, voiceCount: 2, queueLength: 4);
        var a = new AudioClip("a", [.. Enumerable.Repeat(0.1f, 1000)], Rate);
        var b = new AudioClip("b", [.. Enumerable.Repeat(0.2f, 1000)], Rate);
        var c = new AudioClip("c", [.. Enumerable.Repeat(0.3f, 1000)], Rate);
        m.Play(a, 1f);
        m.Play(b, 1f);
        m.Play(c, 1f);                                                                // a gives way
        m.Play(c, 1f);                                                                // the queue holds three: dropped
        // b + c = 0.2 + 0.3; had the last play got in as well, c + c would give 0.6.
        Assert.Equal(0.5f, Mix(m, 10)[5], 5);
        Assert.Equal(2, m.ActiveVoices);
    }

    [Fact]
    public async Task The_loop_runs_on_across_buffers_waits_for_its_samples_and_the_sum_never_clips()
    {
        var made = new ManualResetEventSlim();
        // The maker blocks until made is set, so a Mix that made the samples itself would hang the
        // test.
        var loop = new AudioClip("loop", () => { made.Wait(); return [0.1f, 0.2f, 0.3f]; }, Rate);
        var m = new VoiceMixer(Rate);
        m.PlayLoop(loop, 1f);
        Assert.All(Mix(m, 4), s => Assert.Equal(0f, s));                             // not made yet: silence, no wait
        var making = Task.Run(() => loop.Samples);
        made.Set();
        await making;
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.1f], Mix(m, 4));
        Assert.Equal([0.2f, 0.3f, 0.1f, 0.2f], Mix(m, 4));
        // Eight samples in, the loop stands at index 8 % 3 = 2: 0.3 at half volume is 0.15, where
        // a restart would give 0.05.
        m.PlayLoop(loop, 0.5f);                                                       // the same loop: only the volume
        Assert.Equal(0.15f, Mix(m, 1)[0], 5);
        m.SetPaused(true);                                                            // held where it was
        Assert.All(Mix(m, 3), s => Assert.Equal(0f, s));
        m.SetPaused(false);
        Assert.Equal([0.05f, 0.1f], Mix(m, 2).Select(s => MathF.Round(s, 5)));
        m.StopLoop();
        Assert.Equal(0f, Mix(m, 1)[0]);

        var loud = new AudioClip("loud", [.. Enumerable.Repeat(0.9f, 100)], Rate);
        // Overlapping 0.9s add up past 1, so the output has to be squeezed between SoftLimit and
        // full scale.
        for (var i = 0; i < 10; i++) m.Play(loud, 1f);
        Assert.All(Mix(m, 50), s => Assert.InRange(s, VoiceMixer.SoftLimit, 1f));
    }
}
