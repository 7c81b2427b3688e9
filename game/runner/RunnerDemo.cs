using System.Collections;
using Engine;
using Kelvra;

/// <summary>
/// Runs the runner demo like a small level manager: builds the course, lets the run start, ends
/// it on a fall (ragdoll) or at the finish (coin burst flown to the corner and credited), and
/// builds the course again at each game reset. With the game's interface loaded (the "UI" scene,
/// when it is in the build list) the start screen, HUD progress bar and end screen drive the
/// loop as in the race; without it the run starts on a tap, Space or after a short wait, and the
/// demo resets itself a moment after the end.
/// </summary>
public sealed class RunnerDemo : Behaviour
{
    public enum Phase { Ready, Running, Ended }

    /// <summary>Seconds on the start line before the run starts by itself.</summary>
    public const float AutoStartSeconds = 1.5f;
    public const float AfterFallSeconds = 2.5f;
    public const uint FinishCoins = 12;

    /// <summary>Where the camera swings to at the finish, from the runner, and how long it takes.</summary>
    public static readonly Vector3 FinishCameraOffset = new(3.5f, 3.5f, -4.5f);
    public const float FinishCameraSeconds = 1f;

    static readonly WaitForSeconds afterFall = new(AfterFallSeconds);
    static readonly WaitForSeconds beforeCollect = new(1.2f);
    static readonly WaitForSeconds afterCollect = new(1.2f);

    static readonly SingleInstance<RunnerDemo> instance = new();

    public static RunnerDemo? Instance => instance.Current;

    public Template? courseTemplate;
    public CoinManager? coins;

    GameObject? course;
    float readySince;
    bool showBar;

    public Phase State { get; private set; }

    /// <summary>The runner of the current course.</summary>
    public RunnerDemoPlayer? Runner { get; private set; }

    /// <summary>Pickups collected in the current run.</summary>
    public int Pickups { get; private set; }

    protected override void Awake() => instance.Claim(this);

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameReset += GameManager_OnGameReset;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameReset -= GameManager_OnGameReset;
    }

    /// <summary>True while the game's interface (the screen manager and its screens) is loaded.</summary>
    public static bool HasInterface => UIManager.Instance is { IsDestroyed: false };

    protected override void Start()
    {
        BuildCourse();
        if (!HasInterface && World.Current.BuildList.Exists(r => r.Name == UiScene.Name) && SceneManager.GetSceneByName(UiScene.Name) is null)
            SceneManager.LoadScene(UiScene.Name, LoadSceneMode.Additive);
    }

    protected override void Update()
    {
        if (showBar)
        {
            // After every start handler has run (the HUD picks its form for the level there).
            showBar = false;
            UIManager.Instance?.hudHighScreen?.progressionBar.Init();
        }
        if (State != Phase.Ready) return;
        if (HasInterface)
        {
            // The start screen takes the taps; Space presses its button from the keyboard.
            if (Input.GetKeyDown(Key.Space)) UIManager.Instance!.OnClickStartGame();
            return;
        }
        var tapped = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        for (var i = 0; i < Input.TouchCount && !tapped; i++) tapped = Input.GetTouch(i).Phase == TouchPhase.Began;
        if (tapped || Time.GameTime - readySince >= AutoStartSeconds)
        {
            if (GameManager.Instance is { } gm) gm.StartGame(); else GameManager.RaiseGameStart();
        }
    }

    void GameManager_OnGameStart()
    {
        if (State != Phase.Ready) return;
        State = Phase.Running;
        // The HUD shows its progress bar for levels that ask for one; the demo always does.
        showBar = HasInterface;
    }

    void GameManager_OnGameReset(bool success) => BuildCourse();

    void End(bool success)
    {
        State = Phase.Ended;
        if (GameManager.Instance is { } gm) gm.EndGame(success); else GameManager.RaiseGameEnd(success);
    }

    static void ResetSession(bool success)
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
        if (CameraManager.CurrentCameraController is { IsDestroyed: false } cam)
        {
            var at = runner.Transform.Position + FinishCameraOffset;
            cam.MoveCamera(at, true, FinishCameraSeconds, true, false);
            cam.RotateCamera(Rotation.LookRotation(runner.Transform.Position + new Vector3(0f, 1f, 0f) - at), true, FinishCameraSeconds, true, false);
        }
        StartRoutine(AfterFinish());
    }

    public void PickedUp(Vector3 at)
    {
        Pickups++;
        PoolManager.Instance?.GetFromPool<PickupSpark>()?.PlayAt(at);
        SoundManager.PlaySoundEffect("Coin");
    }

    static IEnumerator AfterFall()
    {
        if (HasInterface) yield break;   // the end screen's collect press resets the game
        yield return afterFall;
        ResetSession(false);
    }

    IEnumerator AfterFinish()
    {
        coins?.CreateNewCoins(FinishCoins);
        yield return beforeCollect;
        if (coins is not null) yield return coins.Collect3DCoins();
        if (HasInterface) yield break;
        yield return afterCollect;
        ResetSession(true);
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
