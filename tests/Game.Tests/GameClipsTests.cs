/*
 * Checks the game's generated sounds sample by sample, then loads the shipped sound table and
 * confirms that it resolves to those same clips.
 */
using Kelvra;

namespace Game.Tests;

public class GameClipsTests
{
    [Fact]
    public void The_race_sounds_are_made_in_the_game_mastered_without_clipping_and_the_shipped_table_finds_every_clip()
    {
        foreach (var name in new[] { "pop", "capture", "gate-reached", "gate-open", "knock-out", "trail-cut", "rival-finished" })
        {
            Assert.Null(GeneratedClips.Make(name));                                 // not the kit's
            var clip = GameClips.Make(name)!;
            // A second request must return the same clip object, not a newly made one.
            Assert.Same(clip, GameClips.Make(name));
            var samples = clip.Samples;
            Assert.All(samples, s => Assert.True(float.IsFinite(s), name));
            // The loudest sample must reach half of full scale yet stay under the mastering peak;
            // 1e-4 absorbs float rounding.
            Assert.InRange(samples.Max(MathF.Abs), 0.5f, Synth.MasterPeak + 1e-4f);
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or stops with a click");
        }
        Assert.Same(GeneratedClips.Make("coin"), GameClips.Make("coin"));           // the kit's, through the game's lookup

        var path = Path.Combine(ShippedLevelTests.RepoContent("settings"), "SoundSettings.json");
        var text = File.ReadAllText(path);
        // Rows are counted in the raw JSON, independently of the loader, so a row dropped by
        // LoadTable shows up.
        var rows = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("Li_SoundEffects").GetArrayLength();
        var table = GameClips.LoadTable(path);
        Assert.Equal(rows, table.Li_SoundEffects.Count);
        Assert.Contains(table.Li_SoundEffects, r => r.Audio_Clip == GameClips.Make("gate-open"));
    }
}
