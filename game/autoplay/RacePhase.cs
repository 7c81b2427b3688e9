using Engine;
using Kelvra;

/// <summary>
/// What part of the game is running, for tools that measure frames: whether a race is on (from
/// its start tap to its end) and how many levels have been created so far. The launch makes one
/// and hands it in through <see cref="GameOptions.Phase"/>; a watcher in the "Gameplay" scene
/// keeps it current.
/// </summary>
public sealed class RacePhase
{
    /// <summary>Between a race's start and its end.</summary>
    public bool Racing { get; internal set; }

    /// <summary>Levels instantiated since the game started.</summary>
    public int LevelsCreated { get; internal set; }

    /// <summary>Races that reached their end.</summary>
    public int RacesEnded { get; internal set; }

    /// <summary>
    /// How each person did in the last race that ended (the race on now before any has): the
    /// player first, a duel's second player next.
    /// </summary>
    public IReadOnlyList<PlayerResult> Players => ended.Count > 0 ? ended : current;

    internal readonly List<PlayerResult> current = [];
    internal readonly List<PlayerResult> ended = [];
}

/// <summary>One person's race: the place (1 for the first, 0 when not arrived), whether they finished, and the seconds of game time from the start to their finish (or to the race's end).</summary>
public readonly record struct PlayerResult(int Place, bool Finished, double Seconds);

/// <summary>Keeps a <see cref="RacePhase"/> current from the session's events.</summary>
public sealed class RacePhaseWatcher : Behaviour
{
    public RacePhase Phase { get; set; } = new();

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
        GameManager.OnLevelCreated += GameManager_OnLevelCreated;
        FizzoLevel.OnRacerArrived += FizzoLevel_OnRacerArrived;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        GameManager.OnLevelCreated -= GameManager_OnLevelCreated;
        FizzoLevel.OnRacerArrived -= FizzoLevel_OnRacerArrived;
        Phase.Racing = false;
    }

    double startedAt;

    void GameManager_OnGameStart()
    {
        Phase.Racing = true;
        startedAt = Time.GameTime;
        Phase.current.Clear();
        Phase.current.Add(default);
        if (FizzoLevel.SecondPlayer is not null) Phase.current.Add(default);
    }

    void GameManager_OnGameEnd(bool success)
    {
        if (Phase.Racing)
        {
            Phase.RacesEnded++;
            Phase.ended.Clear();
            foreach (var p in Phase.current) Phase.ended.Add(p.Finished ? p : p with { Seconds = Time.GameTime - startedAt });
        }
        Phase.Racing = false;
    }

    void FizzoLevel_OnRacerArrived(FizzoCharacter racer, int place)
    {
        if (!Phase.Racing || racer is not FizzoPlayer) return;
        var seat = racer is FizzoSecondPlayer ? 1 : 0;
        if (seat < Phase.current.Count) Phase.current[seat] = new PlayerResult(place, true, Time.GameTime - startedAt);
    }

    void GameManager_OnLevelCreated()
    {
        Phase.Racing = false;
        Phase.LevelsCreated++;
    }
}
