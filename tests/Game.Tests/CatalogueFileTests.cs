/*
 * Covers the level catalogue in two stages: CatalogueFile.Read turns JSON into data or a list of
 * errors, and LevelCatalogue.Build joins that data with the loaded levels into the settings the
 * game uses. Reading rejects a malformed file outright, whereas building tolerates a missing level
 * by dropping its entry and reporting it. The shipped files are also checked against each other.
 */
namespace Game.Tests;

public class CatalogueFileTests
{
    [Fact]
    public void The_shipped_catalogue_names_only_shipped_levels()
    {
        var errors = new List<string>();
        var data = CatalogueFile.Read(File.ReadAllText(Path.Combine(ShippedLevelTests.RepoContent("settings"), CatalogueFile.FileName)), errors);
        Assert.Empty(errors);
        Assert.NotNull(data);
        Assert.True(data.Worlds.Count >= 3);
        var levels = LevelFolder.Load(ShippedLevelTests.RepoContent("levels"), GameLimits.MaxOpponents).Levels;
        foreach (var id in data.SimpleLevels.Concat(data.Worlds.SelectMany(w => w)))
            Assert.True(levels.ContainsKey(id), $"catalogue names missing level {id}");
    }

    /// <summary>
    /// Each input holds one mistake, and any error makes Read return null. Paths count from zero,
    /// so the 3 in second place is reported as simpleLevels[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "levelProgressionTypeOnGameplay": "Ladder" }""", "LevelSettings.json: levelProgressionTypeOnGameplay: expected one of \"none\", \"bar\", \"step\", got \"Ladder\"")]
    [InlineData("""{ "simpleLevels": ["level01", 3] }""", "simpleLevels[1]: expected a level id")]
    [InlineData("""{ "worldLevels": [ { "levels": "level01" } ] }""", "worldLevels[0].levels: expected a list")]
    [InlineData("""{ "worldLevels": [ { "stages": [] } ] }""", "worldLevels[0].stages: expected no such field")]
    [InlineData("""[1]""", "(file): expected an object")]
    [InlineData("""{ "simpleLevels": [ """, "not valid JSON")]
    public void Mistakes_name_the_field(string json, string expected)
    {
        var errors = new List<string>();
        Assert.Null(CatalogueFile.Read(json, errors));
        Assert.Contains(errors, e => e.Contains(expected));
    }

    [Fact]
    public void Building_the_catalogue_drops_skipped_levels_and_shares_templates()
    {
        var levels = LevelFolder.Load(ShippedLevelTests.RepoContent("levels"), GameLimits.MaxOpponents).Levels;
        // The missing level 'gone' stands in both lists, and level01 and level05 are listed in
        // opposite orders, so sharing has to go by id and not by position.
        var data = new CatalogueData(CatalogueDisplay.Step, CatalogueDisplay.Bar, true,
            ["level01", "gone", "level05"], [["level05", "level01"], ["gone"]], ["world-meadow"]);
        var built = 0;
        // The callback counts its calls: four usable entries name two levels, so two calls are
        // expected.
        var loaded = LevelCatalogue.Build(data, levels, s => { built++; return new Engine.Template(s.Id, _ => { }); });

        Assert.Equal(2, built);                                             // one template per level, shared by both lists
        Assert.Equal(["level01", "level05"], loaded.Settings.simpleLevels.Select(e => e.level!.Name));
        Assert.Same(loaded.Settings.simpleLevels[1].level, loaded.Settings.worldLevels[0].subLevels[0].level);
        // A world that loses its only level stays as an empty one, so the worlds keep their
        // positions.
        Assert.Empty(loaded.Settings.worldLevels[1].subLevels);
        Assert.Equal(Kelvra.LevelSettings.LevelType.Boss, loaded.Settings.simpleLevels[1].levelType);
        Assert.Equal(levels["level01"].Background, loaded.Settings.simpleLevels[0].backGroundColor);
        Assert.Equal(Kelvra.LevelSettings.LevelProgressionType.Step, loaded.Settings.levelProgressionTypeOnStartScreen);
        Assert.Equal(2, loaded.Problems.Count);
        // Problems give the position in the catalogue as written: 'gone' was at 1, although
        // level05 holds that place after the drop.
        Assert.Contains("simpleLevels[1]: level 'gone' was skipped", loaded.Problems[0]);
        Assert.Contains("worldLevels[1].levels[0]", loaded.Problems[1]);
    }
}
