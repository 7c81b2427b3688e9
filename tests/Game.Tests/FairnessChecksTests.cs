/*
 * Builds levels in memory, loads the shipped ones and writes a faulty one to disk, then compares
 * the faults reported with exact texts. RivalSpeeds compares the fastest rival with the player,
 * and NeedCheck compares a board's need with its bubble count. LevelChecks.Of and the validate
 * command are then shown to pass such faults on. The texts are compared in full, so rewording a
 * message or changing a limit means changing the rows here too.
 */
namespace Game.Tests;

/// <summary>The checks of a level's fairness that validate and the level editor run: rivals within 1.3 times the player's speed, needs a board can give.</summary>
public class FairnessChecksTests
{
    /// <summary>
    /// Racer 0 is the player and rivals[i] becomes racers[i + 1], which is the index the fault
    /// texts name. With no boards given, the template's own boards stay, so a speed test need not
    /// supply any.
    /// </summary>
    static LevelData With(float player, float[] rivals, params BoardData[] boards)
    {
        var t = LevelTemplates.TestLevel;
        return t with
        {
            Id = "fair",
            Boards = boards.Length > 0 ? boards : t.Boards,
            Racers = [t.Racers[0] with { MaxSpeed = player }, .. rivals.Select(s => t.Racers[1] with { MaxSpeed = s })],
        };
    }

    /// <summary>
    /// The ratio is the fastest rival over the player: 10.48 / 5 = 2.096, which the text rounds to
    /// 2.10. Exactly 1.3 passes, and a level without rivals has the ratio 0.
    /// </summary>
    public static TheoryData<float, float[], float, string[]> Speeds => new()
    {
        { 5f, [6.5f], 1.3f, [] },
        { 4.9f, [6.37f, 3f], 1.3f, [] },                  // written with two decimals: 6.37 for 1.3 x 4.9
        { 5f, [3f, 6.6f], 1.32f, ["fair.json: racers[2].maxSpeed: a rival at 6.6 runs 1.32 times the player's 5: at most 1.3 times (6.5) is fair to a person"] },
        { 5f, [10.48f, 10.48f], 2.096f, [
            "fair.json: racers[1].maxSpeed: a rival at 10.48 runs 2.10 times the player's 5: at most 1.3 times (6.5) is fair to a person",
            "fair.json: racers[2].maxSpeed: a rival at 10.48 runs 2.10 times the player's 5: at most 1.3 times (6.5) is fair to a person"] },
        { 5f, [], 0f, [] },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_rival_faster_than_1_3_times_the_player_is_named(float player, float[] rivals, float ratio, string[] faults)
    {
        var level = With(player, rivals);
        Assert.Equal(ratio, RivalSpeeds.FastestRivalRatio(level), 3);
        Assert.Equal(faults, RivalSpeeds.Check(level).Select(f => f.ToString()));
    }

    [Fact]
    public void A_need_beyond_what_a_board_can_give_its_racer_is_named_with_its_board()
    {
        // A count starts at 1, so a board of 100 bubbles can give 101 and no more.
        var level = With(4.5f, [3.2f], new BoardData(10, 10, Vector2.Zero, 101), new BoardData(10, 10, new Vector2(0, 18), 102), new BoardData(9.5f, 10, new Vector2(0, 36), -1));
        Assert.Equal([
            "fair.json: board 2, boards[1].bubblesNeed: needs 102, more than its 100 bubbles can give a racer (at most 101): its gates never open",
            "fair.json: board 3, boards[2].bubblesNeed: needs -1: a need is 0 or more",
        ], NeedCheck.Check(level).Select(f => f.ToString()));
        // BoardIndex counts from 0 while the text counts boards from 1, so index 1 is "board 2".
        Assert.Equal([1, 2], NeedCheck.Check(level).Select(f => f.BoardIndex));
        Assert.Contains(LevelChecks.Of(level), f => f.Place == "board 2, boards[1].bubblesNeed");
    }

    [Fact]
    public void Every_shipped_levels_fastest_rival_runs_at_most_1_3_times_the_player()
    {
        var levels = LevelFolder.Load(Path.Combine(FixtureContent.ShippedRoot(), "levels"), GameLimits.MaxOpponents);
        // Checked first because Assert.All passes on an empty collection: a folder that failed to
        // load would otherwise look fair.
        Assert.Empty(levels.Errors);
        // The 0.001 leaves room for float division, where a ratio such as 6.37 / 4.9 may land just
        // above 1.3.
        Assert.All(levels.Levels.Values, l => Assert.True(RivalSpeeds.FastestRivalRatio(l) <= RivalSpeeds.MostOfPlayer + 0.001f,
            $"{l.Id}: its fastest rival runs {RivalSpeeds.FastestRivalRatio(l):0.00} times the player"));
    }

    [Fact]
    public void Validate_fails_a_level_folder_whose_rival_is_too_fast_and_names_the_racer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fizzo-fair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The need of 20 is well within 100 bubbles, so the speed is what stands out: 7 / 5 =
            // 1.40. The fault carries the file's name.
            File.WriteAllText(Path.Combine(folder, "fast.json"), """
                { "background": "#304578", "boards": [ { "columns": 10, "rows": 10, "bubblesNeed": 20 } ],
                  "racers": [ { "kind": "player", "position": [0, 0, -4.5], "color": "#FFEB04", "maxSpeed": 5 },
                              { "kind": "computer", "position": [3, 0, -4.5], "color": "#0072B2", "maxSpeed": 7 } ] }
                """);
            var output = new StringWriter();
            Assert.Equal(1, LevelValidateCommand.Run(folder, GameLimits.MaxOpponents, output));
            Assert.Contains("fast.json: racers[1].maxSpeed: a rival at 7 runs 1.40 times the player's 5", output.ToString());
        }
        finally { Directory.Delete(folder, true); }
    }
}
