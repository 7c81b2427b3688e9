using Kelvra;

/// <summary>
/// The second player of a couch duel: a racer of the level under the player's rules (its own
/// colour, gate and counts; never knocked out, a cut trail only loses its bubbles on that board;
/// ranked at the finish like the player) steered by the second player's own touch controller
/// (the arrow keys, a gamepad, or the autopilot) instead of the player's finger.
/// </summary>
public sealed class FizzoSecondPlayer : FizzoPlayer
{
    static readonly SingleInstance<FizzoSecondPlayer> instance = new();

    /// <summary>The second player's racer of the current level; none outside a duel.</summary>
    public static new FizzoSecondPlayer? Instance => instance.Current;

    Controller? stick;

    protected override bool IsFirstPlayer => false;

    protected override void Awake()
    {
        base.Awake();
        instance.Claim(this);
    }

    /// <summary>First run: listen to the second player's controller, not the player's finger.</summary>
    protected override void Start()
    {
        foreach (var c in FindObjectsOfType<Controller>())
        {
            if (!c.secondPlayer) continue;
            stick = c;
            c.SecondTouchEnter += Controller_OnTouchEnter;
            c.SecondTouchDrag += Controller_OnTouchDrag;
            c.SecondTouchRelease += Controller_OnTouchRelease;
            c.SecondStartPosChanged += Controller_OnStartPosChanged;
            break;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        instance.Release(this);
        if (stick is null) return;
        stick.SecondTouchEnter -= Controller_OnTouchEnter;
        stick.SecondTouchDrag -= Controller_OnTouchDrag;
        stick.SecondTouchRelease -= Controller_OnTouchRelease;
        stick.SecondStartPosChanged -= Controller_OnStartPosChanged;
        stick = null;
    }

    // The on-screen stick of the top HUD mirrors the first player's finger only.
    protected override void OnStickEnter(Vector2 position) { }
    protected override void OnStickDrag(Vector2 position) { }
    protected override void OnStickRelease(Vector2 position) { }
    protected override void OnStickStartMoved(Vector2 position) { }
}
