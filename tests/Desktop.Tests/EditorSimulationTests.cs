/*
 * Feeds made-up runs through SimulateCommand's Summarize and Json into EditorWindow.Summary, so
 * writer and reader are checked against each other.
 */
namespace Desktop.Tests;

/// <summary>The editor reads the balance tool's summary as the tool writes it.</summary>
public class EditorSimulationTests
{
    [Fact]
    public void The_simulations_summary_becomes_each_racers_win_rate()
    {
        // A null playerTime means the player did not finish; the rival takes whichever of the two
        // ranks the player leaves.
        SimulateCommand.RunResult Run(int seed, int playerRank, double? playerTime) => new(seed,
        [
            new SimulateCommand.RacerRun("player", playerTime is not null, playerTime, 40, 10, 0) { Rank = playerRank },
            new SimulateCommand.RacerRun("rival 1", true, 30, 50, 5, 1) { Rank = playerRank == 1 ? 2 : 1 },
        ]);
        var summary = SimulateCommand.Summarize(1, 1, [Run(1, 1, 20), Run(2, 1, 24), Run(3, 2, 40), Run(4, 1, 22)], interrupted: false);
        // The player's mean finish is (20 + 24 + 40 + 22) / 4 = 26.5 s, shown whole.
        var lines = Desktop.Editor.EditorWindow.Summary(SimulateCommand.Json(summary), 0);
        // The player ranks first in three of four runs, 75%, and the rival in the third only, 25%.
        Assert.Equal(["4 races:", "player: wins 75%, finishes in 27 s", "rival 1: wins 25%, finishes in 30 s"], lines);
        Assert.Equal(["The simulation failed (exit code 1)."], Desktop.Editor.EditorWindow.Summary("FizzoRace: simulate failed", 1));
    }
}
