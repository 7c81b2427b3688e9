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
        () =>
        {
            // The autopilot weighs its options in a span of tuples.
            Span<(int, int, int, int, float)> options = stackalloc (int, int, int, int, float)[2];
            options[0] = (1, 2, 3, 4, 5f);
            options[1] = options[0];
        },
        () => SaveContainer.Progression.AddSaturating(1, 1),
    ];

    // Compiled code serves the whole process: the first world to boot starts the work.
    protected override void Awake() => CodeWarmup.StartOnce(nameof(RaceWarmup), static () => CodeWarmup.EngineParts.Concat(GameParts));

    protected override void OnEnable() => GameManager.OnGameStart += GameManager_OnGameStart;

    protected override void OnDisable() => GameManager.OnGameStart -= GameManager_OnGameStart;

    static void GameManager_OnGameStart() => CodeWarmup.Wait();
}
