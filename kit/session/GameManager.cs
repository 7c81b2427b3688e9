using Engine;

namespace Kelvra;

/// <summary>
/// The session hub: four static events every part of the game listens to. It keeps no session
/// state; the phase of the game follows from the event raised last. Handlers run synchronously,
/// in the order they were added; a handler added or removed during a raise takes effect from the
/// next raise (the event's handler list is immutable and swapped whole on every change).
/// The first valid instance is kept; later ones remove their own component.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The one live session controller; unset until the first valid instance is created.</summary>
    public static GameManager? Instance => instance.Current;

    static readonly SingleInstance<GameManager> instance = new();

    /// <summary>The race begins (the player tapped to play).</summary>
    public static event Action? OnGameStart;

    /// <summary>The race is over: true when the level was won.</summary>
    public static event Action<bool>? OnGameEnd;

    /// <summary>The end screen was collected; carries the ended game's success flag unchanged.</summary>
    public static event Action<bool>? OnGameReset;

    /// <summary>A level has just been instantiated.</summary>
    public static event Action? OnLevelCreated;

    static GameManager() => StaticState.Register(ResetStatics);

    protected override void Awake()
    {
        if (BootRedirect.RedirectIfNoRecord()) return;
        if (!instance.ClaimFirst(this))
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => instance.Release(this);

    public void StartGame() => RaiseGameStart();

    public void EndGame(bool success) => RaiseGameEnd(success);

    public void ResetGame(bool success) => RaiseGameReset(success);

    public void LevelCreated() => RaiseLevelCreated();

    // The raises themselves, for code that must raise even when no instance exists (headless runs, tools).
    public static void RaiseGameStart() => OnGameStart?.Invoke();
    public static void RaiseGameEnd(bool success) => OnGameEnd?.Invoke(success);
    public static void RaiseGameReset(bool success) => OnGameReset?.Invoke(success);
    internal static void RaiseLevelCreated() => OnLevelCreated?.Invoke();

    /// <summary>Handlers attached to each of the four events (a leak check for long runs).</summary>
    public static (int GameStart, int GameEnd, int GameReset, int LevelCreated) SubscriberCounts() =>
        (Count(OnGameStart), Count(OnGameEnd), Count(OnGameReset), Count(OnLevelCreated));

    static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    internal static void ResetStatics()
    {
        OnGameStart = null;
        OnGameEnd = null;
        OnGameReset = null;
        OnLevelCreated = null;
    }
}
