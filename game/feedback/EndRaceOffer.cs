using Engine;

/// <summary>
/// Once every rival has arrived and the player still races, its place is settled: a button "End
/// the race" (and Enter, or Space, a gamepad's A) ends the race at once, the player taking the
/// place left to it, to the same end screen and reward as had it run to the finish. Not while paused.
/// </summary>
public sealed class EndRaceOffer : Behaviour
{
    public GameObject? button;

    /// <summary>True while the offer is on screen.</summary>
    public bool Showing => button is not null && button.ActiveSelf;

    protected override void Update()
    {
        if (Time.TimeScale <= 0f || !Offered(out var level)) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) level.EndRaceEarly();
    }

    protected override void LateUpdate()
    {
        var show = Offered(out _);
        if (button is not null && button.ActiveSelf != show) button.SetActive(show);
    }

    /// <summary>The button's press.</summary>
    public void EndNow()
    {
        if (Time.TimeScale > 0f && Offered(out var level)) level.EndRaceEarly();
    }

    static bool Offered(out FizzoLevel level)
    {
        level = FizzoLevel.Instance!;
        return level is not null && Alive(level) && level.CanEndRaceEarly;
    }
}
