using Engine;
using Kelvra;

/// <summary>
/// Compiles, while the game boots, the code a race would otherwise compile at its first use (see
/// <see cref="CodeWarmup"/>): the collections of the board's fill, the racers' captures and the
/// autopilot's choices, and the engine's own. At GO it makes sure that work is done, so no frame
/// of the race waits for the compiler.
/// </summary>
public sealed class RaceWarmup : Behaviour
{
    /// <summary>What the game itself uses during a race, beyond the engine's <see cref="CodeWarmup.EngineParts"/>.</summary>
    public static IEnumerable<Action> GameParts =>
    [
        () => CodeWarmup.List(default(Capture)),
        () => CodeWarmup.Dictionary((0, 0), (0, 0)),
        () => CodeWarmup.List((0, 0)),
        () => CodeWarmup.Type(typeof((int, int, int, int, float))),
        () => CodeWarmup.Type(typeof(Span<(int, int, int, int, float)>)),
        () => SaveContainer.Progression.AddSaturating(1, 1),
    ];

    static bool started;

    protected override void Awake()
    {
        if (started) return;
        started = true;
        CodeWarmup.Start(CodeWarmup.EngineParts.Concat(GameParts));
    }

    protected override void OnEnable() => GameManager.OnGameStart += GameManager_OnGameStart;

    protected override void OnDisable() => GameManager.OnGameStart -= GameManager_OnGameStart;

    static bool collected;

    static void GameManager_OnGameStart()
    {
        CodeWarmup.Wait();
        if (collected) return;
        // The work's own leftovers (what looking up the methods made) are swept now, in GO's
        // frame, not by a collection in the middle of the first race.
        collected = true;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
