using Engine;

/// <summary>
/// The computer racer. It runs forward at full speed all the time and steers by a repeating
/// turning pattern: after a short wait it turns half a circle, then on by another half, at a
/// random rate and in a random sense, so it traces a closed loop and comes back to the heading it
/// started the pattern with. Each closed loop starts a fresh pattern. When its gate opens it drops
/// the pattern and walks to the gate's entry, then to its exit, then loops again.
/// </summary>
public class FizzoIA : FizzoCharacter
{
    /// <summary>Wait before the turns of a pattern, in seconds.</summary>
    public const float PatternLeadIn = 0.3f;

    /// <summary>Wait after the turns of a pattern, in seconds.</summary>
    public const float PatternTail = 0.7f;

    public const float MinTurnSeconds = 0.5f;
    public const float MaxTurnSeconds = 3f;

    /// <summary>Distance to a gate point at which it counts as reached.</summary>
    public const float GateReachDistance = 2f;

    Sequence seq;
    Transform? entry;
    Transform? exit;
    bool headingForEntry = true;

    // The pattern being played: its sense, its start rotation and the progress of both half turns.
    float sense = 1f;
    float turnSeconds;
    Quaternion patternStart;
    float firstHalf;
    float secondHalf;
    Action? loop;
    Action? beginTurns;
    Action? gateStep;
    Func<float>? getFirstHalf, getSecondHalf;
    Action<float>? setFirstHalf, setSecondHalf;

    /// <summary>The current turning pattern (inactive when none runs).</summary>
    public Sequence Pattern => seq;

    /// <summary>Sense of the current pattern: +1 turns forward toward right, −1 toward left.</summary>
    public float PatternSense => sense;

    /// <summary>Duration of each half turn of the current pattern, in seconds.</summary>
    public float PatternTurnSeconds => turnSeconds;

    /// <summary>True while walking to a gate (entry first, then exit).</summary>
    public bool IsApproachingGate => DoAction is not null && DoAction == gateStep;

    /// <summary>During a gate approach: true while the entry is the goal.</summary>
    public bool HeadingForEntry => headingForEntry;

    /// <summary>Computer racers listen to no touch and no camera follows them.</summary>
    protected override void Start() { }

    protected override void GameManager_OnGameStart()
    {
        base.GameManager_OnGameStart();
        SkinAnimator?.SetBool("isWalking", true);
        isMoving = true;
        Loop();
    }

    /// <summary>Runs straight ahead; every turn comes from the pattern.</summary>
    protected override void DoActionMove() => Move(Transform.Forward);

    public override void OnLooped() => Loop();

    /// <summary>Starts a fresh turning pattern, dropping the running one.</summary>
    void Loop()
    {
        seq.Kill();
        sense = SenseOf(GameRandom.Range(-1f, 1f));
        turnSeconds = GameRandom.Range(MinTurnSeconds, MaxTurnSeconds);
        patternStart = Transform.Rotation;
        firstHalf = 0f;
        secondHalf = 0f;
        seq = Tweens.Sequence()
            .AppendInterval(PatternLeadIn)
            .AppendCallback(beginTurns ??= BeginTurns)
            .Append(Tweens.Float(getFirstHalf ??= () => firstHalf, setFirstHalf ??= SetFirstHalf, 1f, turnSeconds, this))
            .Append(Tweens.Float(getSecondHalf ??= () => secondHalf, setSecondHalf ??= SetSecondHalf, 1f, turnSeconds, this))
            .AppendInterval(PatternTail)
            .OnComplete(loop ??= Loop)
            .SetTarget(this);
    }

    /// <summary>The turning sense of a draw in −1..1: 0 and above turn one way, below 0 the other.</summary>
    internal static float SenseOf(float draw) => draw >= 0f ? 1f : -1f;

    // The turns start from the racer's rotation at the end of the lead-in wait (the same as at the
    // pattern's start unless a gate approach just turned the racer), so they never jump.
    void BeginTurns() => patternStart = Transform.Rotation;

    void SetFirstHalf(float t)
    {
        firstHalf = t;
        ApplyTurn();
    }

    void SetSecondHalf(float t)
    {
        secondHalf = t;
        ApplyTurn();
    }

    /// <summary>Rotation = (sense × 180° × progress about world up) applied to the pattern's start.</summary>
    void ApplyTurn()
    {
        var degrees = sense * 180f * (firstHalf + secondHalf);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad) * patternStart;
    }

    /// <summary>Called by a gate when it opens for this racer: walk through it, entry then exit.</summary>
    public void MoveToGate(Transform entry, Transform exit)
    {
        this.entry = entry;
        this.exit = exit;
        headingForEntry = true;
        seq.Kill();
        DoAction = gateStep ??= DoActionMoveToGate;
    }

    void DoActionMoveToGate()
    {
        // A loop closed on the way has just started a pattern: the approach overrides it.
        if (seq.IsPlaying) seq.Kill();
        var target = headingForEntry ? entry : exit;
        if (target is null || target.IsDestroyed) return;
        var goal = target.Position;
        var position = Transform.Position;
        if (Vector3.Distance(position, goal) < GateReachDistance)
        {
            if (headingForEntry)
            {
                headingForEntry = false;
            }
            else
            {
                SetModeMove();
                Loop();
            }
        }
        var flat = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
        if (flat.LengthSquared() > 0f) Transform.Rotation = Rotation.LookRotation(flat, Vector3.UnitY);
        Move(Transform.Forward);
    }
}
