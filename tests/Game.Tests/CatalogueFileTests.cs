namespace Game.Tests;

public class CatalogueFileTests
{
    [Fact]
    public void The_shipped_catalogue_names_only_shipped_levels()
    {
        var errors = new List<string>();
        var spec = CatalogueFile.Read(File.ReadAllText(Path.Combine(ShippedLevelTests.RepoContent("settings"), CatalogueFile.FileName)), errors);
        Assert.Empty(errors);
        Assert.NotNull(spec);
        Assert.True(spec.Worlds.Count >= 3);
        var levels = LevelFolder.Load(ShippedLevelTests.RepoContent("levels"), GameLimits.MaxOpponents).Levels;
        foreach (var id in spec.SimpleLevels.Concat(spec.Worlds.SelectMany(w => w)))
            Assert.True(levels.ContainsKey(id), $"catalogue names missing level {id}");
    }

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
}
