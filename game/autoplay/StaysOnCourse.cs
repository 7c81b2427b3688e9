using System.Globalization;
using Engine;

/// <summary>
/// No racer leaves the course: every racer stands over the floor (its middle at most a capsule's
/// radius past a floor's edge, where its rounded foot still rests on it) and not below it. A racer
/// that dropped off never comes back, so a break strands it.
/// </summary>
public sealed class StaysOnCourse : RaceRule
{
    public const string RuleName = "no racer leaves the course";

    /// <summary>How far below its standing height a racer may be before it has fallen.</summary>
    public const float FallDepth = 0.5f;

    /// <summary>How far past a floor's edge a racer's middle may be.</summary>
    public const float EdgeReach = RacerTemplates.ControllerRadius + 0.05f;

    public override string Name => RuleName;

    public override bool Strands => true;

    public override void Check(RaceWatch race)
    {
        // By index: a race frame allocates nothing.
        var racers = race.Racers;
        for (var i = 0; i < racers.Count; i++)
        {
            var racer = racers[i];
            if (!EngineObject.Alive(racer) || race.HasBroken(this, racer)) continue;
            var p = racer.Transform.Position;
            var outside = race.Floor.DistanceOutside(p.X, p.Z);
            if (p.Y < FizzoCharacter.StandHeight - FallDepth)
                race.Report(racer, string.Create(CultureInfo.InvariantCulture, $"fell below the floor at x {p.X:0.0}, z {p.Z:0.0} (height {p.Y:0.00})"));
            else if (outside > EdgeReach)
                race.Report(racer, string.Create(CultureInfo.InvariantCulture, $"left the floor at x {p.X:0.0}, z {p.Z:0.0} ({outside:0.0} past its edge)"));
        }
    }
}
