/*
 * Runs the content check over a whole folder, first as shipped and then with deliberate damage.
 * The damaging tests work on a temporary copy from CopyOfShippedContent, which they delete in a
 * finally block. One goes through LevelValidateCommand and expects exit code 1 with a line per
 * fault; the other boots a game on the damaged copy and reads the captured log, since start-up
 * reports table faults as warnings.
 */
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>"validate" on a whole content folder: levels, catalogue, settings and the localization table.</summary>
public class ContentValidateTests
{
    /// <summary>
    /// Copies the parent of the levels folder, subfolders included, into a new temporary directory
    /// and returns its path. The caller owns the copy and must delete it.
    /// </summary>
    static string CopyOfShippedContent()
    {
        var from = Path.GetDirectoryName(ShippedLevelTests.RepoContent("levels"))!;
        var to = Directory.CreateTempSubdirectory("fizzo-content-").FullName;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so each target's folder is made first; doing so
            // again for the next file in it is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    [Fact]
    public void The_shipped_content_folder_is_valid()
    {
        var output = new StringWriter();
        var root = Path.GetDirectoryName(ShippedLevelTests.RepoContent("levels"))!;
        Assert.True(LevelValidateCommand.Run(root, GameLimits.MaxOpponents, output) == 0, output.ToString());
    }

    [Fact]
    public void A_table_with_windows_line_ends_and_a_short_row_and_settings_with_a_field_twice_are_each_named()
    {
        var root = CopyOfShippedContent();
        try
        {
            var table = Path.Combine(root, LocalizationTable.FileName);
            var rows = File.ReadAllText(table).Split('\n').ToList();
            rows[7] = rows[7].Split(',')[0] + "," + rows[7].Split(',')[1];   // the French cell of row 7 left out
            rows[9] = rows[9].Replace(rows[9].Split(',')[1], "Say \"hi\"");
            // Joining puts a carriage return after every element but the last, so with n elements
            // the affected rows are 0 to n - 2, the range expected below.
            File.WriteAllText(table, string.Join("\r\n", rows));
            File.WriteAllText(Path.Combine(root, "settings", "GameSettings.json"), "{ \"showVirtualStick\": true, \"showVirtualStick\": false }");
            File.WriteAllText(Path.Combine(root, "settings", "SoundSettings.json"), "{ \"Li_SoundEffects\": [ { \"s_SoundEffectName\": \"Button\", \"clip\": \"nope\" } ] }");
            // This one bad file must show up twice: as a size error of its own, and as a missing
            // level in the catalogue, because a level with errors counts as not there.
            File.WriteAllText(Path.Combine(root, "levels", "level02.json"), "{ \"boards\": [ { \"columns\": 999 } ] }");

            var output = new StringWriter();
            // All the faults are planted before a single run, so the command has to carry on past
            // the first one and report the rest.
            Assert.Equal(1, LevelValidateCommand.Run(root, GameLimits.MaxOpponents, output));
            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("localization.csv row 7 (line 8): 2 cells, no cell for French; every later French text moves up by one number", lines);
            Assert.Contains(lines, l => l.StartsWith("localization.csv row 9 (line 10): the English cell holds a quote character"));
            Assert.Contains(lines, l => l.StartsWith($"localization.csv rows 0 to {rows.Count - 2}: a carriage return ends a text"));
            Assert.Contains(lines, l => l.Contains("GameSettings.json: showVirtualStick: the field is given more than once"));
            Assert.Contains(lines, l => l.StartsWith("SoundSettings.json: Li_SoundEffects[0].clip: expected one of"));
            Assert.Contains(lines, l => l.StartsWith("level02.json: boards[0].columns: expected a number from 1 to 120, got 999"));
            Assert.Contains("LevelSettings.json: simpleLevels[1]: no valid level 'level02' (its file is missing or has errors)", lines);
            // One message per fault: the bad board size brings no second message about its bubbles.
            Assert.DoesNotContain(lines, l => l.Contains("bubblesNeed: expected at most"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_game_warns_once_at_start_up_naming_the_table_and_the_row()
    {
        var root = CopyOfShippedContent();
        try
        {
            var table = Path.Combine(root, LocalizationTable.FileName);
            var rows = File.ReadAllText(table).Split('\n').ToList();
            // Only the first cell is kept, so both languages are missing and a single message has
            // to name them together.
            rows[12] = rows[12].Split(',')[0];
            File.WriteAllText(table, string.Join("\n", rows));
            // Capturing starts before the game is created, so that nothing logged during start-up
            // is missed.
            using var capture = Log.Capture();
            using (var game = new HeadlessGame(new GameOptions { ContentRoot = root }))
            {
                game.Boot();
                // The extra frames give a repeated warning the chance to appear, which
                // Assert.Single would then catch.
                game.Frames(30);
            }
            var warnings = capture.Messages(LogLevel.Warning).Where(m => m.StartsWith("localization.csv row 12 (line 13): 1 cell, no cell for English, French")).ToList();
            Assert.Single(warnings);
        }
        finally { Directory.Delete(root, true); }
    }
}
