using BenchmarkDotNet.Attributes;
using Engine;
using Kelvra;

namespace Bench;

/// <summary>
/// Per-frame work of the engine on the stress course (three 50 x 50 boards, 7500 bubbles, the
/// player and four computer racers running): <see cref="RaceFrame"/>, a whole headless race frame
/// (it should allocate nothing; the render world steps only the live particle systems and the
/// five figures); <see cref="PrepareChunks"/>, placing again the renderers
/// that moved since the last frame (the racers) in the chunk grid a camera culls by; and
/// <see cref="ReadDrawMatrices"/>, the world matrix of every still renderer, kept from frame to frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    HeadlessHost host = null!;
    RenderWorld rw = null!;
    FizzoIA[] racers = null!;
    float drift;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(seed: 5);
        host.World.App.PersistentDataPath = Path.Combine(Path.GetTempPath(), "fizzo-bench");
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("GameManager").AddComponent<GameManager>();
        host.World.Instantiate(LevelTemplates.FromData(BoardBench.BenchLevel()));
        host.Frames(3);
        GameManager.Instance!.StartGame();
        rw = RenderWorld.Of(host.World);
        racers = EngineObject.FindObjectsOfType<FizzoIA>().ToArray();
        rw.PrepareChunks();
        host.Frames(600);   // ten seconds of racing: trails, pops and loops under way
    }

    [Benchmark]
    public void RaceFrame() => host.Frame();

    [Benchmark]
    public int PrepareChunks()
    {
        drift = drift > 1f ? 0f : drift + 0.01f;
        foreach (var r in racers) r.Transform.Position += new Vector3(drift, 0, 0);
        return rw.PrepareChunks().Count;
    }

    [Benchmark]
    public float ReadDrawMatrices()
    {
        var sum = 0f;
        var list = rw.MeshRenderers;
        for (var i = 0; i < list.Count; i++) sum += list[i].DrawMatrix.M41;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }
}
