/*
 * Exercises the sound manager through its static calls: effects, voice caps, music, play counts
 * and making clips ahead of use, plus loading of the sound table. A fresh world with a booted save
 * record is made for each test, and a recording output keeps what was played so that clips,
 * volumes and pitches can be compared. A test places a manager with a table, plays by name, and
 * steps frames where time matters. The sounds switch is flipped directly in the save record.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

public class SoundTests : IDisposable
{
    readonly SessionTestWorld w = new();
    readonly RecordingAudioOutput output = new();

    /// <summary>
    /// xUnit builds a new instance per test, so counts and recorded plays start empty. The save is
    /// booted here because the tests change `saveContainer.settings`, and the output is registered
    /// before a manager is placed.
    /// </summary>
    public SoundTests()
    {
        w.BootSave();
        w.Host.World.Services.Set<IAudioOutput>(output);
    }

    public void Dispose() => w.Dispose();

    static readonly AudioClip ClickA = AudioClip.Click("a"), ClickB = AudioClip.Click("b"), Other = AudioClip.Pop("other");

    /// <summary>
    /// Two rows share the name "Button" with different clips, and one is spelled "button", so tests
    /// can tell an exact match on several rows from a first match or one that ignores case. Only
    /// the first row sets a volume; the others rely on the default of 1.
    /// </summary>
    static SoundSettings Table() => new()
    {
        Li_SoundEffects =
        [
            new() { s_SoundEffectName = "Button", Audio_Clip = ClickA, volume = 0.5f },
            new() { s_SoundEffectName = "button", Audio_Clip = Other },
            new() { s_SoundEffectName = "Coin", Audio_Clip = Other },
            new() { s_SoundEffectName = "Button", Audio_Clip = ClickB },
        ],
    };

    SoundManager Place(string name = "Sound")
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        var manager = go.AddComponent<SoundManager>();
        manager.AudioSource = source;
        manager.SoundSettings = Table();
        return manager;
    }

    /// <summary>
    /// With sounds on, "Button" matches the first and last rows, giving clips a and b at volumes
    /// 0.5 and 1; the lower-case row stays silent.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "a", "b" }, new[] { 0.5f, 1f })]
    [InlineData(false, new string[0], new float[0])]
    public void The_button_sound_plays_every_row_of_that_exact_name_only_when_sounds_are_on(bool soundsOn, string[] clips, float[] volumes)
    {
        SaveManager.saveContainer.settings.isSoundsOn = soundsOn;
        Place().PlaySoundUIButton();
        Assert.Equal(clips, output.Played.Select(p => p.Clip.Name));
        Assert.Equal(volumes, output.Played.Select(p => p.Volume));
    }

    [Fact]
    public void Unknown_names_and_a_missing_manager_play_nothing()
    {
        SoundManager.PlaySoundEffect("Button");   // no manager yet
        Place();
        SoundManager.PlaySoundEffect("Explosion");
        Assert.Empty(output.Played);
    }

    /// <summary>
    /// The count is per call, not per row: two calls for "Button" play four clips yet count 2. The
    /// unknown name and the "Coin" asked for with sounds off add nothing.
    /// </summary>
    [Fact]
    public void Play_counts_give_each_name_one_per_call_that_played_and_nothing_for_what_stayed_silent()
    {
        Place();
        SoundManager.PlaySoundEffect("Button");   // two rows, one play
        SoundManager.PlaySoundEffect("Button");
        SoundManager.PlaySoundEffect("Coin");
        SoundManager.PlaySoundEffect("Explosion");
        SaveManager.saveContainer.settings.isSoundsOn = false;
        SoundManager.PlaySoundEffect("Coin");
        Assert.Equal(new Dictionary<string, int> { ["Button"] = 2, ["Coin"] = 1 }, SoundManager.PlayCounts);
    }

    [Fact]
    public void The_first_sound_manager_stays_and_a_later_one_removes_its_component()
    {
        var first = Place("First");
        var second = Place("Second");
        // The surplus manager is checked after a frame, by which time its removal has taken
        // effect.
        w.Host.Frame();
        Assert.Same(first, SoundManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed);   // only the component goes
        SoundManager.PlaySoundEffect("Coin");
        // One play, not two, shows that the second manager did not answer as well.
        Assert.Single(output.Played);
    }

    /// <summary>
    /// `Tenth` holds a tenth of the sample rate in samples, so it lasts 0.1 s at pitch 1; the voice
    /// cap test counts its frames against that length.
    /// </summary>
    static readonly AudioClip Tenth = new("tenth", new float[AudioClip.DefaultSampleRate / 10]), Loop = new("loop", new float[100]);

    /// <summary>
    /// Swaps the standard table for the given rows right after placing, before a frame has run with
    /// the manager.
    /// </summary>
    SoundManager PlaceWith(params SoundManager.SoundEffect[] rows)
    {
        var manager = Place();
        manager.SoundSettings = new SoundSettings { Li_SoundEffects = [.. rows] };
        return manager;
    }

    [Fact]
    public void A_capped_row_rings_at_most_its_voices_at_once_and_frees_them_as_its_clip_ends()
    {
        PlaceWith(new SoundManager.SoundEffect { s_SoundEffectName = "Pop", Audio_Clip = Tenth, maxVoices = 3 });
        for (var i = 0; i < 10; i++) SoundManager.PlaySoundEffect("Pop");           // a flood in one frame
        Assert.Equal(3, output.Played.Count);
        w.Host.Frames(3);                                                          // 0.05 s: all three still ring
        SoundManager.PlaySoundEffect("Pop");
        Assert.Equal(3, output.Played.Count);
        w.Host.Frames(4);                                                          // past 0.1 s: free again
        for (var i = 0; i < 5; i++) SoundManager.PlaySoundEffect("Pop");
        Assert.Equal(6, output.Played.Count);
        // Seven frames are about 0.117 s, longer than the clip, so the three voices taken above
        // are free before the pitched plays begin.
        w.Host.Frames(7);
        for (var i = 0; i < 5; i++) SoundManager.PlaySoundEffect("Pop", 2f);       // an octave up the clip lasts half as long
        w.Host.Frames(4);                                                          // 0.067 s: past 0.05 s
        SoundManager.PlaySoundEffect("Pop", 2f);
        // The total is 3 from the flood, 3 after the first release, 3 of the five at pitch 2, and
        // 1 once those have ended. Had voices been held for the unpitched 0.1 s, the last play
        // would have been refused and the total would be 9.
        Assert.Equal(10, output.Played.Count);
        Assert.Equal([1f, 1f, 1f, 1f, 1f, 1f, 2f, 2f, 2f, 2f], output.Pitches);
        Assert.Equal(10, SoundManager.PlayCounts["Pop"]);                          // refused plays are not counted
    }

    [Fact]
    public void The_music_loops_one_track_at_a_time_and_follows_the_sounds_switch()
    {
        PlaceWith(new SoundManager.SoundEffect { s_SoundEffectName = "Menu", Audio_Clip = Loop, volume = 0.4f },
                  new SoundManager.SoundEffect { s_SoundEffectName = "Race", Audio_Clip = Tenth, volume = 0.5f });
        w.Host.Frame();
        SoundManager.PlayMusic("Menu");
        Assert.Equal((Loop, 0.4f), output.Looping);
        SoundManager.PlayMusic("Race");
        SoundManager.PlayMusic("Race");                                            // asked again: goes on, not restarted
        Assert.Equal((Tenth, 0.5f), output.Looping);

        SaveManager.saveContainer.settings.isSoundsOn = false;
        w.Host.Frame();
        Assert.Null(output.Looping);
        SoundManager.PlayMusic("Menu");                                            // asked for while off: silent
        w.Host.Frame();
        Assert.Null(output.Looping);
        SaveManager.saveContainer.settings.isSoundsOn = true;
        w.Host.Frame();
        // The track asked for while sounds were off is remembered and starts when they return,
        // rather than Race, which was playing when they went off.
        Assert.Equal((Loop, 0.4f), output.Looping);

        SoundManager.StopMusic();
        Assert.Null(output.Looping);
        // A further frame with sounds on shows that stopping also forgets the wanted track;
        // otherwise it would start again here.
        w.Host.Frame();
        Assert.Null(output.Looping);
        // Menu was asked for twice with Race in between and counts 2; Race was asked for twice in
        // a row and counts 1, as the repeat did not restart it.
        Assert.Equal(new Dictionary<string, int> { ["Menu"] = 2, ["Race"] = 1 }, SoundManager.PlayCounts);
    }

    [Fact]
    public void Clips_are_made_ahead_once_the_boot_is_over_and_a_silent_run_makes_only_what_its_plays_read()
    {
        var made = 0;
        // The factory counts its runs with `Interlocked` because it may run on another thread; the
        // count of 1 below shows the samples were made once.
        var lazy = new AudioClip("lazy", () => { Interlocked.Increment(ref made); return new float[10]; });
        PlaceWith(new SoundManager.SoundEffect { s_SoundEffectName = "Pop", Audio_Clip = lazy });
        w.Host.Frames(30);
        Assert.False(lazy.IsMade);                                                 // the boot runs alone
        w.Host.Frames(40);                                                         // past a second
        // No frames run during this wait; it only gives work on another thread up to five seconds
        // to finish.
        Assert.True(SpinWait.SpinUntil(() => lazy.IsMade, 5000));
        Assert.Equal(1, made);

        // A silent run makes only what a play reads: the clips of voice-capped rows, never the music.
        var music = new AudioClip("music", () => new float[10]) { Loops = true };
        var capped = new AudioClip("capped", () => new float[10]);
        var free = new AudioClip("free", () => new float[10]);
        // The old manager has to go first, since a later one removes itself while the first is
        // alive. The frame lets that happen before the silent output and the new table are put in
        // place.
        EngineObject.Destroy(SoundManager.Instance!.GameObject);
        w.Host.Frame();
        w.Host.World.Services.Set<IAudioOutput>(new SilentAudioOutput());
        PlaceWith(new SoundManager.SoundEffect { s_SoundEffectName = "Music", Audio_Clip = music },
                  new SoundManager.SoundEffect { s_SoundEffectName = "Capped", Audio_Clip = capped, maxVoices = 2 },
                  new SoundManager.SoundEffect { s_SoundEffectName = "Free", Audio_Clip = free });
        w.Host.Frames(90);
        Assert.True(SpinWait.SpinUntil(() => capped.IsMade, 5000));
        // Something not happening cannot be polled for, so unwanted clips get a short time to
        // appear before the check that they were not made.
        Thread.Sleep(50);
        Assert.False(music.IsMade || free.IsMade);
    }

    [Fact]
    public void Go_sounds_as_loud_as_a_countdown_beat_as_the_game_plays_them()
    {
        var shipped = SoundSettings.Load(Path.Combine(RepoContent.Settings, "SoundSettings.json"));
        // The loudest tenth of a second of each clip, at its volume in the table, in dB.
        double Loudness(string name)
        {
            // `Single` throws when the name is missing or doubled, so the measurement cannot
            // quietly use the wrong row.
            var row = shipped.Li_SoundEffects.Single(r => r.s_SoundEffectName == name);
            var s = row.Audio_Clip!.Samples;
            var window = Synth.SampleRate / 10;
            var best = 0.0;
            // The window moves by a quarter of its length, so a loud stretch that straddles two
            // windows is still caught nearly whole. A clip shorter than one window would leave
            // `best` at 0 and the result at minus infinity.
            for (var i = 0; i + window <= s.Length; i += window / 4)
            {
                double e = 0;
                for (var j = i; j < i + window; j++) e += s[j] * s[j];
                best = Math.Max(best, e / window);
            }
            // `best` is a mean square, a power, so it takes 10 times the logarithm, while the
            // volume scales amplitude and takes 20. A volume of 0.5 therefore lowers the result by
            // about 6 dB.
            return 10 * Math.Log10(best) + 20 * Math.Log10(row.volume);
        }
        var beat = Loudness(SoundManager.CountdownSoundName);
        var go = Loudness(SoundManager.GoSoundName);
        // A gap of 1.5 dB is an amplitude ratio of about 1.19, in either direction.
        Assert.True(Math.Abs(go - beat) <= 1.5, $"GO {go:0.0} dB against a beat's {beat:0.0} dB");
    }

    [Fact]
    public void The_shipped_table_has_a_button_sound_and_bad_rows_are_reported()
    {
        var shipped = SoundSettings.Load(Path.Combine(RepoContent.Settings, "SoundSettings.json"));
        Assert.Contains(shipped.Li_SoundEffects, r => r.s_SoundEffectName == SoundManager.ButtonSoundName && r.Audio_Clip is { Samples.Length: > 0 });

        // One good row and two bad ones: an unknown clip name and a volume above 1. Bad rows are
        // dropped and logged while loading goes on, and the index in the message is the row's
        // zero-based place in the JSON.
        var table = SoundSettings.FromJson("""
            { "Li_SoundEffects": [ { "s_SoundEffectName": "Button", "clip": "button-click" },
                                   { "s_SoundEffectName": "Boom", "clip": "boom" },
                                   { "s_SoundEffectName": "Loud", "clip": "coin", "volume": 3 } ] }
            """);
        Assert.Equal(["Button"], table.Li_SoundEffects.Select(r => r.s_SoundEffectName));
        // The row gives no volume, so this is the default.
        Assert.Equal(1f, table.Li_SoundEffects[0].volume);
        Assert.Contains(w.Host.Messages(LogLevel.Error), m => m.StartsWith("SoundSettings.json: Li_SoundEffects[1].clip: expected one of button-click"));
        Assert.Contains("SoundSettings.json: Li_SoundEffects[2].volume: expected a number from 0 to 1, got 3; the row is left out.", w.Host.Messages(LogLevel.Error));
    }
}

/// <summary>
/// Builds paths below the repository's content folder from `RepoFiles.Root`, which throws if the
/// solution file is not found above the test binaries; the joined path itself is not checked for
/// existence.
/// </summary>
static class RepoContent
{
    public static string Settings => Find("settings");

    static string Find(string sub) => Path.Combine(RepoFiles.Root, "content", sub);
}
