/*
 * Checks that a level given as JSON comes out as the right data or as the right error, first for
 * text in memory, then for a temporary folder, and last for the levels in the repository's content
 * folder. The mistakes are made by replacing a piece of one valid text, Good, or by lowering the
 * opponent limit, so an edit to Good must leave the replaced pieces word for word as they are. The
 * reader adds its errors to a list the caller passes in and returns null for a refused level.
 */
using TestSupport;

namespace Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// The loop distance and the player's maxSpeed are absent, which lets the first test see the
    /// reader's defaults of 1 and 3. Just the second racer gives a maxSpeed, so the misspelt field
    /// lands in racers[1].
    /// </summary>
    const string Good = """
    {
      "name": "First steps",
      "type": "bonus",
      "background": "#30457A",
      "fillLoopWithCenter": false,
      "boards": [ { "columns": 10.5, "rows": 4, "offset": [0, 2], "bubblesNeed": 12 } ],
      "racers": [
        { "kind": "player", "position": [0, 0, -3], "color": "#F2C200" },
        { "kind": "computer", "position": [2, 0, -3], "heading": 90, "color": "#0072B2", "maxSpeed": 2.5 }
      ]
    }
    """;

    [Fact]
    public void A_good_file_reads_with_defaults_filled_in()
    {
        var errors = new List<string>();
        var data = LevelFileReader.Read("level01.json", Good, 4, errors);
        Assert.Empty(errors);
        Assert.NotNull(data);
        // The id comes from the file name without its extension, not from the "name" field.
        Assert.Equal("level01", data.Id);
        Assert.Equal(LevelKind.Bonus, data.Type);
        Assert.Equal(1, data.DistanceToCloseLoop);
        Assert.False(data.FillLoopWithCenter);
        Assert.Equal(new BoardData(10.5f, 4, new Vector2(0, 2), 12), data.Boards[0]);
        Assert.Equal(1, data.OpponentCount);
        Assert.Equal(3f, data.Racers[0].MaxSpeed);
        Assert.Equal(90f, data.Racers[1].Heading);
    }

    /// <summary>
    /// Pairs the key of a mistake with the whole message expected for it. A key the switch below
    /// does not know gets the unspoilt text, which suits "too many opponents" alone. The 44 in the
    /// last row belongs to a board of 10.5 columns and 4 rows, so the bubble count is not the plain
    /// product, 42.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "background", "level01.json: background: expected a colour like \"#30457A\" or \"#30457AFF\" (the field is missing)" },
        { "bad colour", "level01.json: background: expected a colour like \"#30457A\" or \"#30457AFF\", got \"blue-ish\"" },
        { "racer kind", "level01.json: racers[1].kind: expected one of \"player\", \"computer\", got \"robot\"" },
        { "no bubbles", "level01.json: boards[0].columns: expected a number from 1 to 120, got 0" },
        { "too many opponents", "level01.json: racers: expected at most 0 computer racers (one gate row per opponent count), got 1" },
        { "wrong type", "level01.json: boards[0].rows: expected a number from 1 to 120, got \"four\"" },
        { "typo", "level01.json: racers[1].maxSpeeed: expected no such field (known fields: kind, position, heading, color, maxSpeed, rotationSpeed)" },
        { "need above size", "level01.json: boards[0].bubblesNeed: expected at most 44 (the board's bubble count), got 999" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_mistake_is_named_with_its_file_field_and_expectation(string mistake, string message)
    {
        // Replace returns the text unchanged when it finds nothing, and the unspoilt text is
        // valid, so a piece that no longer matches fails at the null check. The background is cut
        // out together with its comma to keep the rest valid JSON.
        var json = mistake switch
        {
            "background" => Good.Replace("\"background\": \"#30457A\",", ""),
            "bad colour" => Good.Replace("\"#30457A\"", "\"blue-ish\""),
            "racer kind" => Good.Replace("\"kind\": \"computer\"", "\"kind\": \"robot\""),
            "no bubbles" => Good.Replace("\"columns\": 10.5", "\"columns\": 0"),
            "wrong type" => Good.Replace("\"rows\": 4", "\"rows\": \"four\""),
            "typo" => Good.Replace("\"maxSpeed\"", "\"maxSpeeed\""),
            "need above size" => Good.Replace("\"bubblesNeed\": 12", "\"bubblesNeed\": 999"),
            _ => Good,
        };
        var errors = new List<string>();
        // With a limit of 0 the single computer racer in Good is already one too many.
        var data = LevelFileReader.Read("level01.json", json, mistake == "too many opponents" ? 0 : 4, errors);
        Assert.Null(data);
        Assert.Contains(message, errors);
    }

    [Fact]
    public void One_bad_file_is_skipped_and_the_others_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir, "b.json"), "{ not json");
            // Two computer racers are within the limit of 4, so it is the missing player that gets
            // c.json refused.
            File.WriteAllText(Path.Combine(dir, "c.json"), Good.Replace("\"kind\": \"player\"", "\"kind\": \"computer\""));
            var result = LevelFolder.Load(dir, 4);
            Assert.Equal(["a"], result.Levels.Keys);
            Assert.Equal(["b", "c"], result.Skipped);
            Assert.Contains(result.Errors, e => e.StartsWith("b.json: line 1: not valid JSON"));
            Assert.Contains("c.json: racers: expected exactly one racer of kind \"player\", got 0", result.Errors);

            var output = new StringWriter();
            // The exit code is 1 while bad files remain and 0 once a.json is the only one left.
            Assert.Equal(1, LevelValidateCommand.Run(dir, 4, output));
            Assert.Contains("b.json: line 1: not valid JSON", output.ToString());
            File.Delete(Path.Combine(dir, "b.json"));
            File.Delete(Path.Combine(dir, "c.json"));
            Assert.Equal(0, LevelValidateCommand.Run(dir, 4, new StringWriter()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public class ShippedLevelTests
{
    internal static string RepoContent(string sub) => Path.Combine(RepoFiles.Root, "content", sub);

    [Fact]
    public void Every_shipped_level_loads_and_difficulty_grows()
    {
        var result = LevelFolder.Load(RepoContent("levels"), 4);
        Assert.Empty(result.Errors);
        Assert.True(result.Levels.Count >= 12);
        var first = result.Levels["level01"];
        // Taking the last value relies on the levels being held in order of play. Both this level
        // and the first need a computer racer, since Max throws on an empty sequence of floats.
        var last = result.Levels.Values.Last();
        Assert.Equal(1, first.OpponentCount);
        // Past the first world one rival races each level: difficulty grows with its speed and the gates' needs.
        static float FastestRival(LevelData l) => l.Racers.Where(r => r.Kind == RacerKind.Computer).Max(r => r.MaxSpeed);
        Assert.True(FastestRival(last) > 2 * FastestRival(first));
        Assert.Contains(result.Levels.Values, l => l.OpponentCount == 2);
        Assert.True(last.Boards.Sum(b => b.BubblesNeed) > 3 * first.Boards.Sum(b => b.BubblesNeed));
        Assert.Contains(result.Levels.Values, l => !l.FillLoopWithCenter);
        Assert.Contains(result.Levels.Values, l => l.FillLoopWithCenter);
    }
}
