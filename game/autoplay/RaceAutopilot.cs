using Engine;

/// <summary>
/// Steers the player's racer the way a person would, through a <see cref="VirtualFinger"/>. On
/// each board it draws loops on purpose: out from its own ground (or, on a fresh board, round
/// from where it stands) and back, so that the loop closes and its inside is captured. It hurries
/// home when a rival comes near its open trail, goes out of its way to cut a rival's open trail
/// within reach, sweeps the last few bubbles its gate still needs, walks through the gate once it
/// sees it open and, after the last board, runs for the finish.
/// <para>
/// It plays with a person's faults, set by its <see cref="AutopilotSkill"/>: its finger lags
/// behind what it sees, its steering wobbles, its attention slips now and then, and news (an
/// open gate, a rival close by) takes a moment to sink in. It only decides a screen direction
/// each frame; the finger turns that into touches, so the racer is driven exactly as by a player.
/// Its own random numbers come from the seed it is given, never from the game's generator, so a
/// recorded race replays the same without it.
/// </para>
/// </summary>
public sealed partial class RaceAutopilot
{
    /// <summary>How close a gate point must be before the next one is taken.</summary>
    public const float GateReach = 0.9f;

    /// <summary>Seconds on one target before giving up on it (it may sit under the racer, out of reach of a new contact).</summary>
    public const float TargetPatience = 2f;

    /// <summary>How close a corner of a planned loop must be to count as reached.</summary>
    public const float WaypointReach = 0.7f;

    /// <summary>Remaining gate count at which it stops drawing loops and sweeps the nearest bubbles.</summary>
    public const int SweepWhenRemaining = 3;

    /// <summary>How far beyond a gate row's line the racer counts as through it.</summary>
    const float PastRow = 0.6f;


    /// <summary>How far before a corner, along its leg, the racer starts its turn.</summary>
    const float CornerLead = 0.6f;

    const float HomePatience = 4f, CutPatience = 3f, StuckSeconds = 1.2f, StuckDistance = 0.6f, UnstickSeconds = 0.8f;

    /// <summary>How far ahead (seconds of a rival's running) it looks for a rival about to cross its trail.</summary>
    const float DangerLookAhead = 1f;

    /// <summary>What it is about on a board: planning, drawing a loop, heading home to close one, cutting a rival's trail, sweeping the last bubbles.</summary>
    public enum Plan { None, Loop, Home, Cut, Sweep }

    static readonly (int X, int Y)[] Directions = [(0, 1), (1, 0), (-1, 0), (0, -1)];

    readonly AutopilotSkill skill;
    RandomSource rng = new(1);

    int board;
    int gateStep;          // 0: on the board, 1: to the gate entry, 2: to its exit
    Plan plan;
    float planSince;
    readonly Vector3[] waypoints = new Vector3[6];
    int waypointCount, waypointAt;
    Vector3 planFrom;
    bool hadState, hadOpenTrail;
    int lastClosedCount;
    float gateSeenAt = -1f, cutSeenAt = -1f, dangerSeenAt = -1f;
    Bubble? cutTarget;
    FizzoCharacter? cutVictim;
    FizzoCharacter? letGo;
    float letGoUntil;

    Bubble? target;
    float targetSince;
    readonly HashSet<Bubble> givenUp = [];
    float givenUpSince;

    BubblesManager? rivalsOf;
    readonly List<FizzoIA> rivals = [];

    public RaceAutopilot() : this(new AutopilotSkill(AutopilotSkill.Typical)) { }

    public RaceAutopilot(AutopilotSkill skill) => this.skill = skill;

    public AutopilotSkill Skill => skill;

    public int Board => board;

    /// <summary>Loops it closed since the last <see cref="Reset"/>.</summary>
    public int LoopsClosed { get; private set; }

    /// <summary>Rivals it knocked out by cutting their trail since the last <see cref="Reset"/>.</summary>
    public int TrailsCut { get; private set; }

    /// <summary>Forget the last level (a new one was created) and draw this level's chances from <paramref name="seed"/>.</summary>
    public void Reset(int seed = 1)
    {
        rng = new RandomSource(seed);
        board = 0;
        gateStep = 0;
        plan = Plan.None;
        waypointCount = waypointAt = 0;
        hadState = hadOpenTrail = false;
        lastClosedCount = 0;
        gateSeenAt = cutSeenAt = dangerSeenAt = -1f;
        cutTarget = null;
        cutVictim = null;
        letGo = null;
        target = null;
        givenUp.Clear();
        lagHead = lagCount = 0;
        noiseDegrees = 0f;
        lastNow = float.NaN;
        lapseUntil = -1f;
        output = Vector2.Zero;
        stuckSince = 0f;
        lastStuckTime = unstickUntil = float.NegativeInfinity;
        rivalsOf = null;
        rivals.Clear();
        LoopsClosed = 0;
        TrailsCut = 0;
    }

    /// <summary>
    /// Thinks once as a fresh autopilot of <paramref name="skill"/> would, and a sweep's pick on the
    /// first board, then forgets it: it steers nothing and changes nothing in the world, it only
    /// reads it. Done as a race starts, it runs the code of the race's first frames for the first
    /// time (its first calls are slow) on the start's frame instead.
    /// </summary>
    public static void Rehearse(FizzoPlayer player, BubblesManager manager, AutopilotSkill skill, float now)
    {
        var scratch = new RaceAutopilot(skill);
        scratch.Decide(player, manager, now);
        if (manager.bubbleBoards.Length > 0)
            SweepTarget(player, manager.bubbleBoards[0], manager.Pitch, player.Transform.Position, player.Transform.Forward, scratch.givenUp);
    }

    /// <summary>The world direction on the ground (x, z) to walk now, or zero to let go.</summary>
    public Vector2 Decide(FizzoPlayer player, BubblesManager manager, float now)
    {
        if (player.IsDefeated || player.bubblePoppedCountList is null) return Vector2.Zero;
        var dt = float.IsNaN(lastNow) ? 0f : MathF.Max(0f, now - lastNow);
        lastNow = now;
        if (rivalsOf != manager)
        {
            rivals.Clear();
            // The racers the gates were wired to: walking the boards' thousands of bubbles would hold up the first frame.
            rivals.AddRange(manager.Opponents);
            rivalsOf = manager;
        }
        return Hand(Think(player, manager, now), now, dt);
    }
}
