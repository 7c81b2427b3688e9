using Kelvra;

/// <summary>
/// The moments of a race the player should see and hear, raised where they happen (the board,
/// the gates, the finish) so that the race's feedback and its sounds hang off one place instead
/// of threading through the rules. Handlers are added in <c>OnEnable</c> and removed in
/// <c>OnDisable</c>; raising an event nobody listens to costs nothing.
/// </summary>
public static class RaceEvents
{
    /// <summary>A racer popped a bubble by walking over it (the racer, the bubble, its previous owner or none).</summary>
    public static event Action<FizzoCharacter, Bubble, FizzoCharacter?>? OnContactPop;

    /// <summary>A racer closed a loop: a capture starts (the racer, the bubble that closed it).</summary>
    public static event Action<FizzoCharacter, Bubble>? OnLoopClosed;

    /// <summary>A fill took one bubble for its new owner (the bubble; its <see cref="Bubble.Popper"/> is the racer).</summary>
    public static event Action<Bubble>? OnCaptured;

    /// <summary>
    /// A racer's open trail was cut: the victim, the racer who cut it, the bubble. Raised before
    /// the victim is knocked out, so the victim still stands where it was cut.
    /// </summary>
    public static event Action<FizzoCharacter, FizzoCharacter, Bubble>? OnTrailCut;

    /// <summary>A gate opened for its racer.</summary>
    public static event Action<FizzoGate>? OnGateOpened;

    /// <summary>A racer reached the finish and took its place (1 for the first).</summary>
    public static event Action<FizzoCharacter, int>? OnRacerFinished;

    static RaceEvents() => StaticState.Register(static () =>
    {
        OnContactPop = null;
        OnLoopClosed = null;
        OnCaptured = null;
        OnTrailCut = null;
        OnGateOpened = null;
        OnRacerFinished = null;
    });

    public static void ContactPop(FizzoCharacter popper, Bubble bubble, FizzoCharacter? oldPopper) => OnContactPop?.Invoke(popper, bubble, oldPopper);

    public static void LoopClosed(FizzoCharacter racer, Bubble closing) => OnLoopClosed?.Invoke(racer, closing);

    public static void Captured(Bubble bubble) => OnCaptured?.Invoke(bubble);

    public static void TrailCut(FizzoCharacter victim, FizzoCharacter cutter, Bubble bubble) => OnTrailCut?.Invoke(victim, cutter, bubble);

    public static void GateOpened(FizzoGate gate) => OnGateOpened?.Invoke(gate);

    public static void RacerFinished(FizzoCharacter racer, int place) => OnRacerFinished?.Invoke(racer, place);
}
