using System.Collections;
using System.Numerics;
using Engine;
using Kelvra;

/// <summary>
/// Runs the runner demo like a small level manager: builds the course, starts the run on a tap,
/// Space or after a short wait, ends it on a fall (ragdoll) or at the finish (coin burst flown to
/// the corner and credited), then resets the session and builds the course again.
/// </summary>
public sealed class RunnerDemo : Behaviour
{
    public enum Phase { Ready, Running, Ended }

    /// <summary>Seconds on the start line before the run starts by itself.</summary>
    public const float AutoStartSeconds = 1.5f;
    public const float AfterFallSeconds = 2.5f;
    public const uint FinishCoins = 12;

    static readonly WaitForSeconds afterFall = new(AfterFallSeconds);
    static readonly WaitForSeconds beforeCollect = new(1.2f);
    static readonly WaitForSeconds afterCollect = new(1.2f);

    public static RunnerDemo? Instance { get; private set; }

    static RunnerDemo() => StaticState.Register(() => Instance = null);

    public Template? courseTemplate;
    public CoinManager? coins;

    GameObject? course;
    float readySince;

    public Phase State { get; private set; }

    /// <summary>The runner of the current course.</summary>
    public RunnerDemoPlayer? Runner { get; private set; }

    /// <summary>Pickups collected in the current run.</summary>
    public int Pickups { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => BuildCourse();

    protected override void Update()
    {
        if (State != Phase.Ready) return;
        var tapped = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        for (var i = 0; i < Input.TouchCount && !tapped; i++) tapped = Input.GetTouch(i).Phase == TouchPhase.Began;
        if (tapped || Time.GameTime - readySince >= AutoStartSeconds) StartRun();
    }

    void StartRun()
    {
        State = Phase.Running;
        if (GameManager.Instance is { } gm) gm.StartGame(); else GameManager.RaiseGameStart();
    }

    void End(bool success)
    {
        State = Phase.Ended;
        if (GameManager.Instance is { } gm) gm.EndGame(success); else GameManager.RaiseGameEnd(success);
    }

    void ResetSession(bool success)
    {
        if (GameManager.Instance is { } gm) gm.ResetGame(success); else GameManager.RaiseGameReset(success);
    }

    /// <summary>The runner hit an obstacle: it falls as a ragdoll and the run is lost.</summary>
    public void Fall(RunnerDemoPlayer runner, Vector3 at)
    {
        if (State != Phase.Running || runner != Runner) return;
        End(false);
        runner.SetRagdoll(at);
        StartRoutine(AfterFall());
    }

    /// <summary>The runner crossed the finish: it arrives, coins burst out and fly to the counter.</summary>
    public void Finish(RunnerDemoPlayer runner)
    {
        if (State != Phase.Running || runner != Runner) return;
        runner.Arrived();
        End(true);
        StartRoutine(AfterFinish());
    }

    public void PickedUp(Vector3 at)
    {
        Pickups++;
        PoolManager.Instance?.GetFromPool<PickupSpark>()?.PlayAt(at);
        SoundManager.PlaySoundEffect("Coin");
    }

    IEnumerator AfterFall()
    {
        yield return afterFall;
        ResetSession(false);
        BuildCourse();
    }

    IEnumerator AfterFinish()
    {
        coins?.CreateNewCoins(FinishCoins);
        yield return beforeCollect;
        if (coins is not null) yield return coins.Collect3DCoins();
        yield return afterCollect;
        ResetSession(true);
        BuildCourse();
    }

    void BuildCourse()
    {
        if (course is not null) DestroyImmediate(course);
        Pickups = 0;
        if (courseTemplate is null)
        {
            Log.Error("The runner demo has no course.");
            return;
        }
        course = Instantiate(courseTemplate, Transform);
        Runner = course.GetComponentInChildren<RunnerDemoPlayer>();
        State = Phase.Ready;
        readySince = Time.GameTime;
    }
}
