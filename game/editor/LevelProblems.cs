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
            foreach (var f in LevelChecks.Of(read)) problems.Add(FromFault(f));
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

    /// <summary>
    /// A layout check's fault at its place: a racer's ("racers[2].maxSpeed"), a board's (its
    /// index; "board 2, " and "boards[1]." left out of the text, which the list names), or the level's.
    /// </summary>
    public static LevelProblem FromFault(LevelFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var place = BoardWords().Replace(fault.Place, "");
        var racer = RacerPlace().Match(place);
        if (racer.Success)
            return new LevelProblem(ProblemPlace.Racer, int.Parse(racer.Groups[1].Value, CultureInfo.InvariantCulture),
                $"{place[racer.Length..].TrimStart('.', ' ', ',')}: {fault.Problem}");
        if (fault.BoardIndex >= 0)
        {
            place = Place().Replace(place, "").TrimStart('.', ' ', ',');
            return new LevelProblem(ProblemPlace.Board, fault.BoardIndex, place.Length > 0 ? $"{place}: {fault.Problem}" : fault.Problem);
        }
        return new LevelProblem(ProblemPlace.Level, -1, $"{fault.Place}: {fault.Problem}");
    }

    [GeneratedRegex(@"^(boards|racers)\[(\d+)\]")]
    private static partial Regex Place();

    [GeneratedRegex(@"^racers\[(\d+)\]")]
    private static partial Regex RacerPlace();

    [GeneratedRegex(@"^board \d+,?\s*")]
    private static partial Regex BoardWords();
}
