using System.Globalization;

/// <summary>
/// A fair race for a person: no computer racer runs more than <see cref="MostOfPlayer"/> times
/// the player's top speed. The difficulty of a level comes from how many rivals there are, their
/// speeds within that limit, and the boards, needs, fill mode and loop distance.
/// </summary>
public static class RivalSpeeds
{
    /// <summary>The fastest a rival may run, as a multiple of the player's top speed.</summary>
    public const float MostOfPlayer = 1.3f;

    /// <summary>The fastest rival's top speed over the player's (0 with no rival or no player).</summary>
    public static float FastestRivalRatio(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var player = data.Racers.FirstOrDefault(r => r.Kind == RacerKind.Player);
        if (player is null || player.MaxSpeed <= 0f) return 0f;
        var fastest = 0f;
        foreach (var r in data.Racers)
            if (r.Kind == RacerKind.Computer) fastest = MathF.Max(fastest, r.MaxSpeed);
        return fastest / player.MaxSpeed;
    }

    /// <summary>One fault per rival faster than the limit, naming it.</summary>
    public static List<LevelFault> Check(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var faults = new List<LevelFault>();
        var player = data.Racers.FirstOrDefault(r => r.Kind == RacerKind.Player);
        if (player is null) return faults;
        // A hair of slack for speeds written with two decimals (6.37 against 4.9).
        var most = player.MaxSpeed * MostOfPlayer + 0.005f;
        for (var i = 0; i < data.Racers.Count; i++)
        {
            var r = data.Racers[i];
            if (r.Kind != RacerKind.Computer || r.MaxSpeed <= most) continue;
            faults.Add(new LevelFault(data.Id, -1, $"racers[{i}].maxSpeed", string.Create(CultureInfo.InvariantCulture,
                $"a rival at {r.MaxSpeed:0.##} runs {r.MaxSpeed / player.MaxSpeed:0.00} times the player's {player.MaxSpeed:0.##}: at most {MostOfPlayer:0.0} times ({player.MaxSpeed * MostOfPlayer:0.##}) is fair to a person")));
        }
        return faults;
    }
}

/// <summary>
/// Every board's need is within what the board can give its racer: a racer's count starts at 1
/// and rises by one for each bubble it pops by walking, so a board of n bubbles brings it to at
/// most n + 1, and never opens a gate that asks for more.
/// </summary>
public static class NeedCheck
{
    public static List<LevelFault> Check(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var faults = new List<LevelFault>();
        for (var i = 0; i < data.Boards.Count; i++)
        {
            var b = data.Boards[i];
            var bubbles = (int)(MathF.Ceiling(b.Columns) * MathF.Ceiling(b.Rows));
            var most = bubbles + 1;
            if (b.BubblesNeed > most)
                faults.Add(new LevelFault(data.Id, i, $"board {i + 1}, boards[{i}].bubblesNeed", string.Create(CultureInfo.InvariantCulture,
                    $"needs {b.BubblesNeed}, more than its {bubbles} bubbles can give a racer (at most {most}): its gates never open")));
            else if (b.BubblesNeed < 0)
                faults.Add(new LevelFault(data.Id, i, $"board {i + 1}, boards[{i}].bubblesNeed", $"needs {b.BubblesNeed}: a need is 0 or more"));
        }
        return faults;
    }
}
