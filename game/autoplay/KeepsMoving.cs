using System.Globalization;
using Engine;

/// <summary>
/// An autoplayed racer never stands still for more than a few seconds while it races: within
/// every <see cref="StillSeconds"/> it moves at least <see cref="StillDistance"/> across the
/// ground. A racer that has arrived is left alone.
/// </summary>
public sealed class KeepsMoving : RaceRule
{
    public const string RuleName = "an autoplayed racer never stands still";

    /// <summary>How long a racer may stay in one spot.</summary>
    public const double StillSeconds = 4;

    /// <summary>How far (world units, on the ground) it must get from that spot.</summary>
    public const float StillDistance = 0.5f;

    // Where each racer (by its place in the race's racers) has stood, and since when: a list by place, not a table looked up every frame.
    readonly List<(Vector2 At, double Since, bool Seen)> spots = [];

    public override string Name => RuleName;

    public override void Begin(RaceWatch race) => spots.Clear();

    public override void End() => spots.Clear();

    public override void Check(RaceWatch race)
    {
        var ranked = FizzoLevel.Instance?.characterRanks;
        // By index: the racers are read through an interface, whose enumerator would be boxed every frame.
        var racers = race.Racers;
        for (var i = 0; i < racers.Count; i++)
        {
            var racer = racers[i];
            // The autopilot plays the player's racers; the computer racers run on by themselves.
            if (racer is not FizzoPlayer || !EngineObject.Alive(racer) || (ranked?.Contains(racer) ?? false)) continue;
            var p = racer.Transform.Position;
            var here = new Vector2(p.X, p.Z);
            while (spots.Count <= i) spots.Add(default);
            var spot = spots[i];
            if (!spot.Seen || Vector2.Distance(here, spot.At) > StillDistance)
            {
                spots[i] = (here, race.Elapsed, true);
                continue;
            }
            if (race.Elapsed - spot.Since > StillSeconds && !race.HasBroken(this, racer))
                race.Report(racer, string.Create(CultureInfo.InvariantCulture,
                    $"stood still for {StillSeconds:0} s at x {here.X:0.0}, z {here.Y:0.0} (board {BoardOf(race, p)})"));
        }
    }

    static int BoardOf(RaceWatch race, Vector3 p)
    {
        var boards = race.Manager.bubbleBoards;
        for (var i = boards.Length - 1; i >= 0; i--)
            if (p.Z >= boards[i].bubblesOffset.Y - boards[i].bubbleNumber.Y * 0.5f - 1f) return i;
        return 0;
    }
}
