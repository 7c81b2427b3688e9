using Engine;
using Kelvra.Demo;

/// <summary>
/// A board racer: a humanoid that pops bubbles in its own colour, keeps a per-board popped count
/// (kept by the board), walks with a particle trail, and is knocked out for 2 seconds when a
/// rival cuts its open trail.
/// </summary>
public class FizzoCharacter : HumanoidePlayer
{
    /// <summary>Height at which every racer stands on the boards.</summary>
    public const float StandHeight = -0.37f;

    /// <summary>Seconds of game time a knocked-out racer stays frozen.</summary>
    public const float KnockOutSeconds = 2f;

    /// <summary>The default racer colour, a yellow.</summary>
    public static readonly Color DefaultBubbleColor = new(1f, 0.9215686f, 0.01568628f, 1f);

    /// <summary>The racer's number on the boards: 0 for the player, 1, 2, 3 for the computer racers (written by the board).</summary>
    public int characterIndex;

    /// <summary>One counter per board of the level, in board order; created and kept by the board.</summary>
    public List<int>? bubblePoppedCountList;

    /// <summary>
    /// How many bubbles of each board the racer owns now, walked or captured, in board order;
    /// created by the board and kept by the bubbles as they change owner.
    /// </summary>
    public List<int>? bubbleOwnedCountList;

    /// <summary>Particle trail of the running racer; stopped during a knock-out.</summary>
    public ParticleSystem? walkingParticle;

    Color bubbleColor = DefaultBubbleColor;

    /// <summary>Where the racer reappears after a knock-out; set at game start and by gate exits.</summary>
    public Vector3 respawnPoint;

    Action? recover;

    /// <summary>The colour of the bubbles this racer pops and of its gate markers.</summary>
    public Color BubbleColor { get => bubbleColor; set => bubbleColor = value; }

    /// <summary>True while the racer is knocked out.</summary>
    public bool IsDefeated => isDefeated;

    protected override void Awake()
    {
        base.Awake();
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, StandHeight, p.Z);
    }

    protected override void GameManager_OnGameStart()
    {
        base.GameManager_OnGameStart();
        respawnPoint = Transform.Position;
    }

    /// <summary>
    /// Knocks the racer out: back to its respawn point, frozen for 2 seconds of game time, then it
    /// resumes its action. Each knock-out schedules its own recovery.
    /// </summary>
    public virtual void Kill()
    {
        walkingParticle?.Stop();
        Transform.Position = respawnPoint;
        isDefeated = true;
        Tweens.Sequence().AppendInterval(KnockOutSeconds).OnComplete(recover ??= Recover).SetTarget(this);
    }

    void Recover()
    {
        isDefeated = false;
        walkingParticle?.Play();
    }

    /// <summary>Called by the board each time this racer closes a loop of its own bubbles.</summary>
    public virtual void OnLooped() { }
}
