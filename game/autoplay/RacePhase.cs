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
}

/// <summary>Keeps a <see cref="RacePhase"/> current from the session's events.</summary>
public sealed class RacePhaseWatcher : Behaviour
{
    public RacePhase Phase { get; set; } = new();

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
        GameManager.OnLevelCreated += GameManager_OnLevelCreated;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        GameManager.OnLevelCreated -= GameManager_OnLevelCreated;
        Phase.Racing = false;
    }

    void GameManager_OnGameStart() => Phase.Racing = true;

    void GameManager_OnGameEnd(bool success)
    {
        if (Phase.Racing) Phase.RacesEnded++;
        Phase.Racing = false;
    }

    void GameManager_OnLevelCreated()
    {
        Phase.Racing = false;
        Phase.LevelsCreated++;
    }
}
