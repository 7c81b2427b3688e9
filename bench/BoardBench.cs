using BenchmarkDotNet.Attributes;
using Engine;
using Kelvra;

namespace Bench;

/// <summary>
/// The race level of three 50 x 50 boards (7500 bubbles) built by the real level recipe, with
/// the player and four computer racers. <see cref="FloodFrames"/>: a race step while a flood
/// crosses a whole board, the computer racers running and popping (one op = the flood's
/// <see cref="FramesPerFlood"/> frames; divide by it for one frame). The level's build is
/// measured in <see cref="LevelBuildBench"/> (warm) and <see cref="LevelBuildColdBench"/> (cold).
/// <see cref="EncloseLoop"/>: finding the cells a loop around most of a 50 x 50 board encloses
/// (the ring of 188 bubbles two cells in from the edges), the work done once when a loop closes.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    public const int FramesPerFlood = 330;

    HeadlessHost host = null!;
    BubblesManager manager = null!;
    FizzoCharacter[] fillers = null!;
    int floods;

    /// <summary>Three 50 x 50 boards in a chain and four computer racers: the stress course the frame benchmarks share.</summary>
    internal static LevelData BenchLevel() => new(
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

    /// <summary>A fresh headless game with its save and game managers, nothing built yet.</summary>
    internal static HeadlessHost NewHost()
    {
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
        // Warm-up: every bubble popped once, the floods run, the trails grown a while (the pools
        // and buffers a race uses are made with the level).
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

    readonly LoopEnclosure enclosure = new();
    List<Bubble> loop = null!;
    Vector3 origin;

    [GlobalSetup(Target = nameof(EncloseLoop))]
    public void SetupEnclose()
    {
        host = NewHost();
        host.World.Instantiate(LevelTemplates.FromData(BenchLevel()));
        host.Frames(3);
        manager = BubblesManager.Instance!;
        var cells = manager.bubbleBoards[0].allBubbles;
        origin = cells[0][0].Transform.Position;
        loop = [];
        for (var x = 1; x <= 48; x++) loop.Add(cells[x][1]);
        for (var y = 2; y <= 48; y++) loop.Add(cells[48][y]);
        for (var x = 47; x >= 1; x--) loop.Add(cells[x][48]);
        for (var y = 47; y > 1; y--) loop.Add(cells[1][y]);
        if (EncloseLoop() != 48 * 48) throw new InvalidOperationException("the ring should enclose 48 x 48 cells");
    }

    [Benchmark]
    public int EncloseLoop() => enclosure.Compute(loop, 0, 50, 50, origin, manager.Pitch);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }
}
