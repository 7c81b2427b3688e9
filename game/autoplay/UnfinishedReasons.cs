/// <summary>
/// Why a simulated race ended without the player arriving: the first break (by frame) of a race
/// rule that names a reason, or else the time limit.
/// </summary>
public static class UnfinishedReasons
{
    public const string FellOff = "fell off the course";
    public const string GateOutOfReach = "gate out of reach";
    public const string StoodStill = "stood still";
    public const string TimeLimit = "time limit";

    /// <summary>Every reason, in the order the table counts them.</summary>
    public static IReadOnlyList<string> All { get; } = [FellOff, GateOutOfReach, StoodStill, TimeLimit];

    /// <summary>
    /// The reason a broken rule gives when the player broke it. A rule whose break explains an
    /// unfinished race is added here with its reason.
    /// </summary>
    static readonly Dictionary<string, string> byRule = new()
    {
        [StaysOnCourse.RuleName] = FellOff,
        [GateWithinReach.RuleName] = GateOutOfReach,
        [KeepsMoving.RuleName] = StoodStill,
    };

    /// <summary>The reason for a race that did not end, from its rule breaks.</summary>
    public static string Of(IReadOnlyList<InvariantBreak> breaks)
    {
        InvariantBreak? first = null;
        foreach (var b in breaks)
            if (b.Racer == "player" && byRule.ContainsKey(b.Rule) && (first is null || b.Frame < first.Frame)) first = b;
        return first is null ? TimeLimit : byRule[first.Rule];
    }

    /// <summary>The counts in the order of <see cref="All"/> (other reasons after them).</summary>
    public static IReadOnlyDictionary<string, int> Ordered(Dictionary<string, int> counts)
    {
        var ordered = new Dictionary<string, int>();
        foreach (var r in All)
            if (counts.TryGetValue(r, out var n)) ordered[r] = n;
        foreach (var (r, n) in counts) ordered.TryAdd(r, n);
        return ordered;
    }
}
