using Engine;
using Kelvra;

namespace Kit.Tests;

public class SoundTests : IDisposable
{
    readonly SessionTestWorld w = new();
    readonly RecordingAudioOutput output = new();

    public SoundTests()
    {
        w.BootSave();
        w.Host.World.Services.Set<IAudioOutput>(output);
    }

    public void Dispose() => w.Dispose();

    static readonly AudioClip ClickA = AudioClip.Click("a"), ClickB = AudioClip.Click("b"), Other = AudioClip.Pop("other");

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
        w.Host.Frame();
        Assert.Same(first, SoundManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed);   // only the component goes
        SoundManager.PlaySoundEffect("Coin");
        Assert.Single(output.Played);
    }

    [Fact]
    public void The_shipped_table_has_a_button_sound_and_bad_rows_are_reported()
    {
        var shipped = SoundSettings.Load(Path.Combine(RepoContent.Settings, "SoundSettings.json"));
        Assert.Contains(shipped.Li_SoundEffects, r => r.s_SoundEffectName == SoundManager.ButtonSoundName && r.Audio_Clip is { Samples.Length: > 0 });

        var table = SoundSettings.FromJson("""
            { "Li_SoundEffects": [ { "s_SoundEffectName": "Button", "clip": "button-click" },
                                   { "s_SoundEffectName": "Boom", "clip": "boom" },
                                   { "s_SoundEffectName": "Loud", "clip": "coin", "volume": 3 } ] }
            """);
        Assert.Equal(["Button"], table.Li_SoundEffects.Select(r => r.s_SoundEffectName));
        Assert.Equal(1f, table.Li_SoundEffects[0].volume);
        Assert.Contains(w.Host.Messages(LogLevel.Error), m => m.StartsWith("SoundSettings.json: Li_SoundEffects[1].clip: expected one of button-click"));
        Assert.Contains("SoundSettings.json: Li_SoundEffects[2].volume: expected a number from 0 to 1; the row is left out.", w.Host.Messages(LogLevel.Error));
    }
}

static class RepoContent
{
    public static string Settings => Find("settings");

    static string Find(string sub)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", sub);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "FizzoRace.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException($"content/{sub} not found above {AppContext.BaseDirectory}");
    }
}
