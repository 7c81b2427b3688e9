using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The board's peak load: 1250 running transform and colour tweens plus 125 running sequences,
/// one frame per operation. A second case keeps churning: every frame 40 short tweens end and
/// 40 new ones start, reusing pooled objects. Both should allocate 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    sealed class Tinted : Behaviour, IColorTweenable
    {
        public Color Color { get; set; }
    }

    HeadlessHost host = null!;
    TweenRunner runner = null!;
    Transform[] bubbles = null!;

    [GlobalSetup(Targets = [nameof(Step1250Tweens125Sequences), nameof(Frame1250Tweens125Sequences)])]
    public void SetupRunning()
    {
        host = new HeadlessHost();
        runner = host.World.Module<TweenRunner>();
        Tweens.SetCapacity(1250, 125);
        bubbles = new Transform[625];
        for (var i = 0; i < bubbles.Length; i++)
        {
            var go = new GameObject("bubble");
            var tint = go.AddComponent<Tinted>();
            bubbles[i] = go.Transform;
            go.Transform.ScaleYTo(-1f, 1e6f).SetEase(Ease.OutBack);
            tint.ColorTo(Color.Red, 1e6f);
        }
        for (var i = 0; i < 125; i++)
            Tweens.Sequence().AppendInterval(0.05f).AppendCallback(() => { }).AppendInterval(1e6f);
        host.Frames(120);   // warm up
    }

    /// <summary>Only the tween module's step (the clock advanced by one frame first).</summary>
    [Benchmark]
    public void Step1250Tweens125Sequences()
    {
        host.World.Clock.Advance(1.0 / 60.0, null);
        runner.Step();
    }

    /// <summary>A whole headless frame of the same world, for comparison with an empty one.</summary>
    [Benchmark]
    public void Frame1250Tweens125Sequences() => host.Frame();

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => host = new HeadlessHost();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host.Frame();

    [GlobalSetup(Target = nameof(StepWithChurn))]
    public void SetupChurn()
    {
        host = new HeadlessHost();
        runner = host.World.Module<TweenRunner>();
        Tweens.SetCapacity(1250, 125);
        bubbles = new Transform[1000];
        for (var i = 0; i < bubbles.Length; i++)
        {
            bubbles[i] = new GameObject("bubble").Transform;
            bubbles[i].MoveXTo(1f, 1e6f);
        }
        for (var i = 0; i < 120; i++) StepWithChurn();   // warm up the pools
    }

    int next;

    [Benchmark]
    public void StepWithChurn()
    {
        // 40 tweens of 1/60 s started each frame: each lives one frame.
        for (var i = 0; i < 40; i++)
        {
            var t = bubbles[next++ % bubbles.Length];
            t.ScaleTo(1.5f, 1f / 60f).SetEase(Ease.OutElastic);
        }
        host.World.Clock.Advance(1.0 / 60.0, null);
        runner.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
