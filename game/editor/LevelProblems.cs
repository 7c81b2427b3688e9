using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>What a problem points at: the level itself, one board or one racer.</summary>
public enum ProblemPlace { Level, Board, Racer }

/// <summary>One thing about the level being edited that the game would refuse or that would spoil the race, and where it is.</summary>
public sealed record LevelProblem(ProblemPlace Place, int Index, string Message)
{
    public override string ToString() => Place switch
    {
        ProblemPlace.Board => $"Board {Index + 1}: {Message}",
        ProblemPlace.Racer => $"Racer {Index + 1}: {Message}",
        _ => Message,
    };
}

/// <summary>
/// The checks the editor shows beside the course: exactly what <c>validate</c> says of the level
/// file it would save (the file's rules, then the layout checks of a level the game can build:
/// open edges and the rest of <see cref="LevelChecks"/>), each message pointed at its board or racer.
/// </summary>
public static partial class LevelProblems
{
    public static List<LevelProblem> Find(LevelData level, string fileName = "level.json")
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelProblem>();
        var errors = new List<string>();
        var read = LevelFileReader.Read(fileName, LevelJson.Write(level), GameLimits.MaxOpponents, errors);
        foreach (var e in errors) problems.Add(FromMessage(e, fileName));
        if (read is not null)
            foreach (var f in LevelChecks.Of(read))
                problems.Add(f.BoardIndex >= 0
                    ? new LevelProblem(ProblemPlace.Board, f.BoardIndex, $"{f.Place}: {f.Problem}")
                    : new LevelProblem(ProblemPlace.Level, -1, $"{f.Place}: {f.Problem}"));
        return problems;
    }

    /// <summary>A reader's message ("file: boards[1].bubblesNeed: expected ...") as a problem at its place.</summary>
    public static LevelProblem FromMessage(string message, string fileName)
    {
        var text = message.StartsWith(fileName + ": ", StringComparison.Ordinal) ? message[(fileName.Length + 2)..] : message;
        var m = Place().Match(text);
        if (!m.Success) return new LevelProblem(ProblemPlace.Level, -1, text);
        var index = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        var rest = text[m.Length..].TrimStart('.', ':', ' ');
        return new LevelProblem(m.Groups[1].Value == "boards" ? ProblemPlace.Board : ProblemPlace.Racer, index, rest);
    }

    [GeneratedRegex(@"^(boards|racers)\[(\d+)\]")]
    private static partial Regex Place();
}
