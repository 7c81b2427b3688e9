using Engine;

/// <summary>
/// Every floating label and announcement ends within its lifetime and never outlives its race: a
/// capture's "+N" within <see cref="CaptureNumbers.Lifetime"/>, never two counting for one racer;
/// "Trail cut!" and a finish banner within their times, "Knocked out!" only over a stunned racer;
/// and once the race is over none of them, nor a hint, is still on screen.
/// </summary>
public sealed class LabelsEndInTime : RaceRule
{
    public const string RuleName = "every floating label and banner ends within its lifetime and never outlives its race";

    CaptureNumbers? numbers;
    RaceToasts? toasts;
    HintBanner? hints;

    public override string Name => RuleName;

    public override void Begin(RaceWatch race)
    {
        numbers = World.Current.FindObjectOfType<CaptureNumbers>(race.Manager.GameObject);
        toasts = World.Current.FindObjectOfType<RaceToasts>(race.Manager.GameObject);
        hints = World.Current.FindObjectOfType<HintBanner>(race.Manager.GameObject);
    }

    public override void Check(RaceWatch race)
    {
        if (Live(numbers)?.Fault() is { } a) race.Report(null, a);
        if (Live(toasts)?.Fault() is { } b) race.Report(null, b);
    }

    public override void AfterEnd(RaceWatch race)
    {
        if (Live(numbers) is { Showing: > 0 } n) race.Report(null, $"{n.Showing} capture label(s) still on screen after the race ended");
        if (Live(toasts) is { AnyShowing: true }) race.Report(null, "an announcement is still on screen after the race ended");
        if (Live(hints) is { } h && h.ribbon is { ActiveInHierarchy: true }) race.Report(null, $"the hint {h.Shown} is still on screen after the race ended");
    }

    public override void End() => (numbers, toasts, hints) = (null, null, null);

    static T? Live<T>(T? c) where T : Component => c is not null && EngineObject.Alive(c) ? c : null;
}

/// <summary>
/// No two texts of the race overlay overlap: the gate counts, "Knocked out!", the arrow to the
/// player's gate, the hint ribbon, a finish banner and "Trail cut!" each stand clear of the others.
/// </summary>
public sealed class OverlayPiecesApart : RaceRule
{
    public const string RuleName = "no two HUD texts overlap";

    OverlaySpacing? spacing;

    public override string Name => RuleName;

    public override void Begin(RaceWatch race) => spacing = World.Current.FindObjectOfType<OverlaySpacing>(race.Manager.GameObject);

    public override void Check(RaceWatch race)
    {
        if (spacing is not null && EngineObject.Alive(spacing) && spacing.LastOverlap is { } both)
            race.Report(null, $"{both} overlap");
    }

    public override void End() => spacing = null;
}
