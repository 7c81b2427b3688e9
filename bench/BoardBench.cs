using BenchmarkDotNet.Attributes;
using Engine;
using Kelvra;

namespace Bench;

/// <summary>
/// The race level of three 50 x 50 boards (7500 bubbles) built by the real level recipe, with
/// the player and four computer racers. <see cref="FloodFrames"/>: a race step while a flood
/// crosses a whole board, the computer racers running and popping (one op = the flood's
/// <see cref="FramesPerFlood"/> frames; divide by it for one frame). <see cref="BuildLevel"/>:
/// instantiating the level and its first frame, where the boards are built.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    public const int FramesPerFlood = 330;

    HeadlessHost host = null!;
    BubblesManager manager = null!;
    FizzoCharacter[] fillers = null!;
    int floods;

    static LevelData BenchLevel() => new(
        "bench", "Bench", LevelKind.Normal, Color.Black, 1, true,
        // The gates never open: the racers keep looping over board 0.
        [new BoardData(50, 50, Vector2.Zero, 9999), new BoardData(50, 50, new Vector2(0, 58), 9999), new BoardData(50, 50, new Vector2(0, 116), 9999)],
        [
            new RacerData(RacerKind.Player, new Vector3(0, 0, -20), 0, Color.Yellow, 4.5f, 8),
            new RacerData(RacerKind.Computer, new Vector3(-15, 0, -20), 0, Color.Blue, 3.2f, 8),
            new RacerData(RacerKind.Computer, new Vector3(-5, 0, -10), 90, Color.Red, 3.2f, 8),
            new RacerData(RacerKind.Computer, new Vector3(5, 0, 0), 180, Color.Green, 3.2f, 8),
            new RacerData(RacerKind.Computer, new Vector3(15, 0, 10), 270, Color.Gray, 3.2f, 8),
        ]);

    static HeadlessHost NewHost()
    {
        StaticState.ResetAll();
        Log.ConsoleLevel = LogLevel.Error;
        var host = new HeadlessHost(seed: 5);
        host.World.App.PersistentDataPath = Path.Combine(Path.GetTempPath(), "fizzo-bench");
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("GameManager").AddComponent<GameManager>();
        return host;
    }

    [GlobalSetup(Target = nameof(FloodFrames))]
    public void SetupRace()
    {
        host = NewHost();
        host.World.Instantiate(LevelTemplates.FromData(BenchLevel()));
        host.Frames(3);
        GameManager.Instance!.StartGame();
        manager = BubblesManager.Instance!;
        var racers = EngineObject.FindObjectsOfType<FizzoIA>();
        fillers = [racers[0], racers[1]];
        // Warm-up: every bubble popped once (each sparkle makes its particle buffer at its first
        // pop), the tween and flood-step pools at their flood size, the trails grown a while.
        foreach (var board in manager.bubbleBoards) manager.FillFrom(board.allBubbles[25][25], racers[2]);
        host.Frames(FramesPerFlood + 60);
        for (var i = 0; i < 4; i++) FloodFrames();
    }

    [Benchmark]
    public void FloodFrames()
    {
        var b = manager.bubbleBoards[2];
        manager.FillFrom(b.allBubbles[25][25], fillers[floods++ % 2]);
        host.Frames(FramesPerFlood);
    }

    GameObject? built;

    [GlobalSetup(Target = nameof(BuildLevel))]
    public void SetupBuild() => host = NewHost();

    [Benchmark]
    public void BuildLevel()
    {
        built = host.World.Instantiate(LevelTemplates.FromData(BenchLevel()));
        host.Frame();
    }

    [IterationCleanup(Target = nameof(BuildLevel))]
    public void DestroyLevel()
    {
        EngineObject.Destroy(built);
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        StaticState.ResetAll();
    }
}
