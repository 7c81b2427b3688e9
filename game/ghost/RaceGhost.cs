using Engine;
using Kelvra;

/// <summary>What the run report says of the last race a ghost ran in: its level number, the ghost's finish time and whether it was seen.</summary>
public sealed record GhostReport(int Level, float BestSeconds, bool Shown);

/// <summary>How this race's time stands against the level's best: the best before it, and whether it is the new one.</summary>
public readonly record struct GhostResult(float Seconds, float? BestBefore, bool Won, bool NewBest);

/// <summary>
/// The player's best race on the current level, raced again. When a level is created its ghost
/// file is read (a level changed since, or a damaged file, is dropped with one line in the log);
/// from GO a see-through figure in the player's colour runs the stored path, and the player's own
/// race is sampled. A won race faster than the stored one (or the first win) becomes the level's
/// ghost. The figure is no racer: it pops nothing, collides with nothing and counts for nothing.
/// Lives in the gameplay scene; the "Ghost" switch hides the figure. A couch duel has no ghost.
/// </summary>
public sealed class RaceGhost : Behaviour
{
    // The figure's walk, as the racers' animator reads it.
    const string WalkingParameter = "isWalking", SpeedParameter = "walkingSpeed";

    /// <summary>How see-through the figure is.</summary>
    public const float FigureAlpha = 0.55f;

    static readonly PerWorld<GhostReport?> lastRaceHere = new();

    static GhostReport? lastRace { get => lastRaceHere.Value; set => lastRaceHere.Value = value; }

    /// <summary>The last race of this run a ghost ran in, or none.</summary>
    public static GhostReport? LastRace => lastRace;

    public GameObject? figure;
    public Animator? figureAnimator;
    public SkinnedMeshRenderer? figureBody;

    // The recording, kept between races so that a race allocates nothing for it.
    readonly GhostSample[] recorded = new GhostSample[GhostRun.MaxSamples];
    int recordedCount;
    bool recordingFull;
    GhostSample lastTaken;
    float lastTakenTime;

    LevelFacts? facts;
    GhostRun? best;
    Task<(GhostRun? Run, string? Dropped)>? pending;
    int levelNumber;
    bool racing;
    bool playing;
    int startFrame = -1;
    float raceTime;
    float ghostTime;
    bool cheered;
    Vector3 lastFigurePosition;

    /// <summary>The stored best of the current level (none before its first win, or when it was dropped).</summary>
    public GhostRun? Best
    {
        get
        {
            Settle();
            return best;
        }
    }

    /// <summary>How the last race ended against the best; none until a race of this level ended.</summary>
    public GhostResult? Result { get; private set; }

    /// <summary>Grows by one at every new <see cref="Result"/> (the end screen redraws on a change).</summary>
    public int ResultVersion { get; private set; }

    /// <summary>Seconds since GO of the race on now (or of the last one).</summary>
    public float RaceTime => raceTime;

    /// <summary>A template for the gameplay scene: the manager and its figure, hidden until GO.</summary>
    public static Template Template { get; } = new("Race Ghost", root =>
    {
        var ghost = root.AddComponent<RaceGhost>();
        var figure = root.AddChild("Ghost Figure");
        var skin = figure.AddChild("Skin", null, new Vector3(0f, RacerTemplates.FeetLift, 0f));
        ghost.figureAnimator = skin.AddComponent(new Animator());
        skin.AddChild("Body", b => ghost.figureBody = b.AddComponent(new SkinnedMeshRenderer { PoseDriver = new RacePoses() }));
        figure.SetActive(false);
        ghost.figure = figure;
    });

    protected override void OnEnable()
    {
        GameManager.OnLevelCreated += GameManager_OnLevelCreated;
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnLevelCreated -= GameManager_OnLevelCreated;
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
    }

    void GameManager_OnLevelCreated()
    {
        racing = playing = false;
        Result = null;
        ResultVersion++;
        figure?.SetActive(false);
        facts = FizzoLevel.Instance is { } level && Alive(level) ? level.GetComponent<LevelFacts>() : null;
        levelNumber = SaveManager.HasRecord ? SaveManager.saveContainer.progression.level : 1;
        // A duel is two people's race, not one player's best: it neither shows nor keeps a ghost.
        best = null;
        pending = facts is null || Duel.IsOn ? null : StartLoad(facts);
    }

    /// <summary>
    /// Reads and checks the level's ghost on another thread (the file, its hash and the level's
    /// fingerprint take a few milliseconds the level's first frame should not wait for); none when
    /// the level has no ghost file.
    /// </summary>
    static Task<(GhostRun? Run, string? Dropped)>? StartLoad(LevelFacts facts)
    {
        string path;
        try
        {
            path = GhostRun.PathFor(Application.PersistentDataPath, facts.Id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        return Task.Run(() => Load(path, facts));
    }

    /// <summary>The ghost at <paramref name="path"/> when it is whole and of the level as it is; otherwise the one line that says why it is dropped.</summary>
    static (GhostRun?, string?) Load(string path, LevelFacts facts)
    {
        GhostRun run;
        try
        {
            run = GhostRun.Read(path);
        }
        catch (InvalidDataException e)
        {
            return (null, $"The ghost '{path}' is dropped: {e.Message}.");
        }
        if (run.Fingerprint != facts.Fingerprint)
            return (null, $"The ghost '{path}' is dropped: it was raced on level '{run.Fingerprint}', and the level is now '{facts.Fingerprint}' (changed since).");
        return (run, null);
    }

    /// <summary>Takes the ghost read on the other thread (waiting for it if it is not in yet); the warning of a dropped one is logged here.</summary>
    void Settle()
    {
        if (pending is not { } task) return;
        pending = null;
        var (run, dropped) = task.GetAwaiter().GetResult();
        best = run;
        if (dropped is not null) Log.Warning(dropped);
    }

    void GameManager_OnGameStart()
    {
        if (Duel.IsOn || FizzoPlayer.Instance is not { } player || !Alive(player)) return;
        racing = true;
        startFrame = Time.FrameCount;
        raceTime = 0f;
        recordedCount = 0;
        recordingFull = false;
        lastTaken = SampleOf(player);
        lastTakenTime = 0f;
        recorded[recordedCount++] = lastTaken;
        Result = null;
        ResultVersion++;

        playing = Best is not null;
        ghostTime = 0f;
        cheered = false;
        if (Best is { } best)
        {
            if (figureBody is not null) figureBody.Color = player.BubbleColor.WithAlpha(FigureAlpha);
            figureAnimator?.SetBool(FizzoArrival.VictoryParameter, false);
            lastRace = new GhostReport(levelNumber, best.FinishSeconds, false);
            PlaceFigure(0f);
        }
    }

    protected override void Update()
    {
        if (Time.FrameCount == startFrame) return;
        var dt = Time.DeltaTime;
        if (racing) raceTime += dt;
        if (playing) ghostTime += dt;
    }

    protected override void LateUpdate()
    {
        if (pending is { IsCompleted: true }) Settle();
        if (racing && FizzoPlayer.Instance is { } player && Alive(player)) Take(player);
        if (playing) PlaceFigure(Time.FrameCount == startFrame ? 0f : Time.DeltaTime);
    }

    /// <summary>The samples due up to now, each between the last frame's place and this one's.</summary>
    void Take(FizzoPlayer player)
    {
        var now = SampleOf(player);
        var span = raceTime - lastTakenTime;
        while (!recordingFull && recordedCount * GhostRun.SampleInterval <= raceTime)
        {
            if (recordedCount == recorded.Length)
            {
                recordingFull = true;
                break;
            }
            var due = recordedCount * GhostRun.SampleInterval;
            var t = span > 0f ? Mathf.Clamp01((due - lastTakenTime) / span) : 1f;
            recorded[recordedCount++] = new GhostSample(Vector3.Lerp(lastTaken.Position, now.Position, t),
                lastTaken.Heading + Mathf.DeltaAngle(lastTaken.Heading, now.Heading) * t);
        }
        lastTaken = now;
        lastTakenTime = raceTime;
    }

    static GhostSample SampleOf(FizzoCharacter racer)
    {
        var forward = racer.Transform.Forward;
        return new GhostSample(racer.Transform.Position, MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg);
    }

    void PlaceFigure(float dt)
    {
        if (Best is not { } best || figure is null) return;
        var show = GhostOption.Shown;
        if (figure.ActiveSelf != show) figure.SetActive(show);
        if (!show) return;
        if (lastRace is { Shown: false } report && racing) lastRace = report with { Shown = true };
        var at = best.At(ghostTime);
        figure.Transform.SetPositionAndRotation(at.Position, Rotation.Euler(0f, at.Heading, 0f));
        var speed = dt > 0f ? Vector3.Distance(at.Position, lastFigurePosition) / dt : 0f;
        lastFigurePosition = at.Position;
        if (figureAnimator is not { } animator) return;
        var arrived = ghostTime >= best.Duration;
        animator.SetBool(WalkingParameter, !arrived && speed > 0.2f);
        animator.SetFloat(SpeedParameter, Mathf.Clamp01(speed / 5f));
        if (arrived && !cheered)
        {
            // The ghost won its race: it cheers where it finished.
            cheered = true;
            animator.SetBool(FizzoArrival.VictoryParameter, true);
            animator.SetTrigger(FizzoArrival.EndTrigger);
        }
    }

    void GameManager_OnGameEnd(bool success)
    {
        if (!racing) return;
        racing = false;
        if (FizzoPlayer.Instance is { } player && Alive(player)) Take(player);
        var seconds = raceTime;
        var before = Best?.FinishSeconds;
        var newBest = success && !recordingFull && seconds > 0f && (before is null || seconds < before.Value);
        Result = new GhostResult(seconds, before, success, newBest);
        ResultVersion++;
        if (!newBest || facts is null) return;
        var run = new GhostRun(facts.Id, facts.Fingerprint, Application.Version, seconds, GhostRun.SampleInterval, recorded[..recordedCount]);
        string? path = null;
        try
        {
            path = GhostRun.PathFor(Application.PersistentDataPath, facts.Id);
            run.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost of level '{facts.Id}' could not be kept{(path is null ? "" : $" in '{path}'")}: {e.Message}");
        }
    }
}
