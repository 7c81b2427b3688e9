using TestSupport;

namespace Engine.Tests;

public class RenderAudioTests
{
    [Fact]
    public void One_shots_reach_the_output_with_every_volume_applied()
    {
        using var t = new TestHost();
        var output = new RecordingAudioOutput();
        t.World.Services.Set<IAudioOutput>(output);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        var click = AudioClip.Click();
        source.Volume = 0.5f;
        AudioListener.Volume = 0.8f;
        // The volumes multiply: 0.5 source * 0.8 listener * 0.5 shot = 0.2. The next call leaves
        // the shot at 1 and gives 0.4.
        source.PlayOneShot(click, 0.5f);
        source.PlayOneShot(click);
        Assert.Equal(2, output.Played.Count);
        Assert.Same(click, output.Played[0].Clip);
        Assert.Equal(0.2f, output.Played[0].Volume, 4);
        Assert.Equal(0.4f, output.Played[1].Volume, 4);

        // Each silent case is undone before the next, so one cause is tested at a time: mute, then
        // a listener at 0, then a null clip. The count must stay at 2.
        source.Mute = true;
        source.PlayOneShot(click);
        source.Mute = false;
        AudioListener.Volume = 0f;
        source.PlayOneShot(click);
        // Values above 1 are clamped when set, so 3 reads back as 1. The null clip below therefore
        // meets an audible source.
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        source.PlayOneShot(null);
        Assert.Equal(2, output.Played.Count);
    }

    sealed class HoldingOutput : IAudioOutput
    {
        /// <summary>
        /// Keeps the pause calls in order, so a repeated call would show as an extra entry.
        /// </summary>
        public List<bool> Holds { get; } = [];
        public int Played;
        public void Play(AudioClip clip, float volume) => Played++;
        public void SetPaused(bool paused) => Holds.Add(paused);
    }

    [Fact]
    public void Pausing_the_listener_holds_the_output_and_starts_no_new_sound_until_unpaused()
    {
        using var t = new TestHost();
        var output = new HoldingOutput();
        t.World.Services.Set<IAudioOutput>(output);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        AudioListener.Pause = true;
        AudioListener.Pause = true;                   // no second hold
        source.PlayOneShot(AudioClip.Click());
        Assert.Equal([true], output.Holds);
        Assert.Equal(0, output.Played);
        AudioListener.Pause = false;
        // One play in total shows that the click asked for during the pause was dropped, not
        // queued.
        source.PlayOneShot(AudioClip.Click());
        Assert.Equal([true, false], output.Holds);
        Assert.Equal(1, output.Played);
    }

    [Fact]
    public void Without_an_output_playing_is_harmless()
    {
        using var t = new TestHost();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.PlayOneShot(AudioClip.Pop());
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Generated_tones_have_the_asked_length_pitch_and_loudness()
    {
        var tone = AudioClip.Tone("A", 440f, 0.5f, volume: 0.5f, sampleRate: 8000);
        // 0.5 s * 8000 samples a second = 4000 samples.
        Assert.Equal(4000, tone.Samples.Length);
        Assert.Equal(0.5f, tone.Length, 3);
        Assert.All(tone.Samples, s => Assert.InRange(s, -0.5f, 0.5f));
        // A 440 Hz sine crosses zero upward about 440 times a second: 220 in half a second.
        var ups = 0;
        for (var i = 1; i < tone.Samples.Length; i++) if (tone.Samples[i - 1] < 0 && tone.Samples[i] >= 0) ups++;
        Assert.InRange(ups, 215, 222);
        Assert.True(MathF.Abs(tone.Samples[^1]) < 0.01f, "the tone fades out instead of clicking off");
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("bad", 440f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("bad", -1f, 1f));
    }
}
