/*
 * Gives the level reader input that breaks a size limit or is no readable file, and checks the
 * message that refuses it. Oversized levels go to the reader as text; files of the wrong size,
 * encoding or type go through the validate command on a temporary folder, since there the file
 * itself is at issue. Level and Boards build short JSON texts around the part under test.
 */
using System.Diagnostics;
using System.Text;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// Level files that ask for more than the game can hold, or that are not files at all: each is
/// refused with one message naming the file and the field, before anything is built or read.
/// </summary>
public class LevelLimitsTests
{
    /// <summary>
    /// In a raw string opened with two dollar signs a single brace is plain text and a double one
    /// inserts a value, so the JSON braces need no escaping. The racers default to one player, the
    /// number a level must have.
    /// </summary>
    static string Level(string boards, string racers = """{ "kind": "player", "position": [0, 0, 0], "color": "#FFEB04" }""") =>
        $$"""{ "background": "#304578", "boards": [ {{boards}} ], "racers": [ {{racers}} ] }""";

    static string Boards(int count, int side) =>
        string.Join(", ", Enumerable.Repeat($$"""{ "columns": {{side}}, "rows": {{side}}, "bubblesNeed": 1 }""", count));

    /// <summary>
    /// A text may break several rules and still has to give one message: 20 computer racers also
    /// exceed the opponent limit of 4 and include no player, but the entry count is what gets
    /// reported. Three boards of 120 by 120 have sides in range, and it is their total of 43200
    /// that refuses them.
    /// </summary>
    public static TheoryData<string, string, string> TooMuch => new()
    {
        // (what, file, the one message)
        { "2000 boards of 120 x 120", Level(Boards(2000, 120)), "big.json: boards: expected at most 40 entries, got 2000" },
        { "three full boards", Level(Boards(3, 120)), "big.json: boards: expected at most 30000 bubbles in the whole level, got 43200" },
        { "a side of 500", Level("""{ "columns": 500, "rows": 4, "bubblesNeed": 3 }"""), "big.json: boards[0].columns: expected a number from 1 to 120, got 500" },
        { "20 racers", Level(Boards(1, 10), string.Join(", ", Enumerable.Repeat("""{ "kind": "computer", "position": [0, 0, 0], "color": "#FFEB04" }""", 20))),
            "big.json: racers: expected at most 16 entries, got 20" },
        { "a field given twice", Level("""{ "columns": 4, "rows": 4, "bubblesNeed": 3, "rows": 100 }"""), "big.json: boards[0].rows: the field is given more than once (only one is allowed)" },
    };

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void A_level_asking_for_too_much_gets_exactly_one_message_and_no_level(string what, string json, string message)
    {
        var errors = new List<string>();
        Assert.Null(LevelFileReader.Read("big.json", json, 4, errors));
        Assert.True(errors.Count == 1, $"{what}: {string.Join(" / ", errors)}");
        Assert.Equal(message, errors[0]);
    }

    [SkippableFact]
    public async Task Files_too_large_not_utf8_or_not_files_at_all_are_refused_without_being_read()
    {
        // mkfifo and /dev/zero belong to Unix-like systems, so this comes before anything is
        // created.
        Needs.Unix();
        var dir = Directory.CreateTempSubdirectory("fizzo-limits-").FullName;
        try
        {
            // A valid level padded with as many spaces as the limit has bytes. Blanks after the
            // JSON are allowed, so the size is the sole reason to refuse it.
            File.WriteAllText(Path.Combine(dir, "huge.json"), Level(Boards(1, 4)) + new string(' ', (int)LevelFileReader.MaxFileBytes));
            File.WriteAllBytes(Path.Combine(dir, "latin1.json"), [.. Encoding.UTF8.GetBytes("{ \"name\": \"Caf"), 0xE9, .. Encoding.UTF8.GetBytes("\",\n \"boards\": [] }")]);
            Process.Start("mkfifo", Path.Combine(dir, "pipe.json")).WaitForExit();
            File.CreateSymbolicLink(Path.Combine(dir, "endless.json"), "/dev/zero");
            File.WriteAllText(Path.Combine(dir, "good.json"), Level("""{ "columns": 4, "rows": 4, "bubblesNeed": 3 }"""));
            var output = new StringWriter();
            // A pipe opened for reading waits for ever and a device never ends: the whole run is timed.
            var exit = await Task.Run(() => LevelValidateCommand.Run(dir, 4, output)).WaitAsync(TimeSpan.FromSeconds(20));
            var text = output.ToString();
            Assert.Equal(1, exit);
            Assert.Contains($"huge.json: the file holds {new FileInfo(Path.Combine(dir, "huge.json")).Length} bytes; at most {LevelFileReader.MaxFileBytes} are read", text);
            Assert.Contains("latin1.json: line 1: bytes that are not UTF-8 text", text);
            Assert.Contains("pipe.json: cannot be read: it is a named pipe, not a file", text);
            Assert.Contains("endless.json: cannot be read: it is a device, not a file", text);
            Assert.Contains("4 problem(s) found; 1 level file(s) valid, 4 invalid.", text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
