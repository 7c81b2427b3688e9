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

    // The four handler lists of the world running on this thread: they outlive every GameManager
    // and every scene change of that world, and a new world starts with none.
    sealed class Events
    {
        public Action? GameStarting;
        public Action? GameStart;
        public Action<bool>? GameEnd;
        public Action<bool>? GameReset;
        public Action? LevelCreated;
    }

    static Events E => World.Current.State<Events>();

    /// <summary>Right before <see cref="OnGameStart"/>: what the race needs and is still being made is finished here, before anyone hears of the start.</summary>
    public static event Action? OnGameStarting { add => E.GameStarting += value; remove => E.GameStarting -= value; }

    /// <summary>The race begins (the player tapped to play).</summary>
    public static event Action? OnGameStart { add => E.GameStart += value; remove => E.GameStart -= value; }

    /// <summary>The race is over: true when the level was won.</summary>
    public static event Action<bool>? OnGameEnd { add => E.GameEnd += value; remove => E.GameEnd -= value; }

    /// <summary>The end screen was collected; carries the ended game's success flag unchanged.</summary>
    public static event Action<bool>? OnGameReset { add => E.GameReset += value; remove => E.GameReset -= value; }

    /// <summary>A level has just been instantiated.</summary>
    public static event Action? OnLevelCreated { add => E.LevelCreated += value; remove => E.LevelCreated -= value; }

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
    public static void RaiseGameStart()
    {
        var e = E;
        e.GameStarting?.Invoke();
        e.GameStart?.Invoke();
    }
    public static void RaiseGameEnd(bool success) => E.GameEnd?.Invoke(success);
    public static void RaiseGameReset(bool success) => E.GameReset?.Invoke(success);
    internal static void RaiseLevelCreated() => E.LevelCreated?.Invoke();

    /// <summary>Handlers attached to each of the four events (a leak check for long runs).</summary>
    public static (int GameStart, int GameEnd, int GameReset, int LevelCreated) SubscriberCounts()
    {
        var e = E;
        return (Count(e.GameStart), Count(e.GameEnd), Count(e.GameReset), Count(e.LevelCreated));
    }

    static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
