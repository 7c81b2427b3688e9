using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// Building the stress course (three 50 x 50 boards, 7500 bubbles, five racers) by the real level
/// recipe: instantiating the level and its first frame, where the boards are built, in a process
/// that has built levels before. <see cref="Build"/>: the level alone (the previous one is taken
/// down outside the measure). <see cref="Rebuild"/>: what a player waits for after a race, the
/// previous level taken down and the next one built (the same course again).
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    HeadlessHost host = null!;
    GameObject? built;

    [GlobalSetup]
    public void Setup()
    {
        host = LevelBuildColdBench.NewHost();
        built = host.World.Instantiate(LevelTemplates.FromData(BoardBench.BenchLevel()));
        host.Frame();
    }

    [IterationSetup(Target = nameof(Build))]
    public void TakeDown()
    {
        EngineObject.DestroyImmediate(built);
        built = null;
        host.Frame();
    }

    [Benchmark]
    public void Build()
    {
        built = host.World.Instantiate(LevelTemplates.FromData(BoardBench.BenchLevel()));
        host.Frame();
    }

    [Benchmark]
    public void Rebuild()
    {
        EngineObject.DestroyImmediate(built);
        built = host.World.Instantiate(LevelTemplates.FromData(BoardBench.BenchLevel()));
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }
}

/// <summary>
/// The first build of the stress course in a fresh process (each launch its own process, one
/// build each): what a player waits for before the first race, with every code path of the
/// build run for the first time.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
[MemoryDiagnoser]
public class LevelBuildColdBench
{
    HeadlessHost host = null!;

    /// <summary>A fresh game whose managers have had their first frame.</summary>
    internal static HeadlessHost NewHost()
    {
        var host = BoardBench.NewHost();
        host.Frame();
        return host;
    }

    [GlobalSetup]
    public void Setup() => host = NewHost();

    [Benchmark]
    public void FirstBuild()
    {
        host.World.Instantiate(LevelTemplates.FromData(BoardBench.BenchLevel()));
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }
}
