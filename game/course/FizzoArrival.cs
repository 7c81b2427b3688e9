using Engine;

/// <summary>
/// A finish trigger: the first racer to enter it is ranked there, stops, steps onto the
/// trigger's spot, turns to face back down the course and plays its victory or defeat pose.
/// </summary>
public class FizzoArrival : Behaviour
{
    public const float MoveSeconds = 0.3f, TurnDelay = 0.2f, TurnSeconds = 0.1f;
    public const string VictoryParameter = "victory", EndTrigger = "end";

    /// <summary>Played when the player's racer arrives first.</summary>
    public ParticleSystem? particle;

    /// <summary>Set by the first racer to enter; the trigger then never acts again.</summary>
    public bool isActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        var racer = other.GameObject.GetComponent<FizzoCharacter>();
        if (racer is null || isActivated) return;
        isActivated = true;

        // The level this finish belongs to (the current one when it stands outside any).
        var level = GetComponentInParent<FizzoLevel>(true) ?? FizzoLevel.Instance!;
        level.SetArrivalRank(racer);
        var isVictory = level.characterRanks.Count == 1;
        if (isVictory && racer is FizzoPlayer) particle?.Play();

        racer.SetModeVoid();
        var spot = Transform.Position;
        racer.Transform.MoveTo(new Vector3(spot.X, racer.Transform.Position.Y, spot.Z), MoveSeconds);
        racer.Transform.RotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), TurnSeconds)
            .SetDelay(TurnDelay)
            .OnComplete(() =>
            {
                if (racer.IsDestroyed || racer.skin?.animator is not { } animator) return;
                animator.SetBool(VictoryParameter, isVictory);
                animator.SetTrigger(EndTrigger);
            });
    }
}
