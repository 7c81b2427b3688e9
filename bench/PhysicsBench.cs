/*
 * Measures the cost of a world frame in which character controllers circle through dense grids of
 * trigger boxes. Setup builds the boards and racers, runs the world until triggers have fired, and
 * leaves the host running for both benchmarks, so each measured frame continues from the state the
 * last one left. One benchmark only steps the host; the other first rescales the bubbles that
 * Setup collected in the flood list.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Racers walking over three 50 x 50 boards of bubble triggers (1 unit apart, 0.9 wide) inside
/// walls: one frame of the world (racers' SimpleMove, trigger entry and exit).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    HeadlessHost host = null!;
    readonly List<Transform> flood = [];
    int floodFrame;

    [Params(4, 5)]
    public int Racers { get; set; }

    /// <summary>
    /// Raised by every bubble's trigger entry; Setup reads it as proof that racers and triggers
    /// really meet.
    /// </summary>
    internal static int Pops;

    sealed class Bubble : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => Pops++;
    }

    /// <summary>Walks in wide circles, each racer at its own pace.</summary>
    sealed class Circler : Behaviour
    {
        /// <summary>
        /// Heading in radians, advanced by Turn radians per second; at speed 5 the circle's radius
        /// is 5 / Turn, so Turn 0.5 gives 10 units.
        /// </summary>
        public float Angle;
        public float Turn = 0.7f;
        CharacterController cc = null!;
        /// <summary>
        /// Needs a CharacterController on the same object, which Setup adds before the Circler.
        /// </summary>
        protected internal override void Start() => cc = GetComponent<CharacterController>()!;
        protected internal override void Update()
        {
            Angle += Turn * Time.DeltaTime;
            cc.SimpleMove(new Vector3(MathF.Cos(Angle), 0, MathF.Sin(Angle)) * 5f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var world = host.World;
        world.MakeCurrent();
        for (var board = 0; board < 3; board++)
        {
            var origin = new Vector3(0, 0, board * 60);
            var node = new GameObject($"Bubble Board {board}");
            node.Transform.Position = origin;
            // The floor's top lies at y = 0 (centre -0.5, height 1), level with the racers' feet.
            Solid(node, new Vector3(24.5f, -0.5f, 24.5f), new Vector3(52, 1, 52));
            Solid(node, new Vector3(-1.5f, 1, 24.5f), new Vector3(1, 2, 52));
            Solid(node, new Vector3(50.5f, 1, 24.5f), new Vector3(1, 2, 52));
            Solid(node, new Vector3(24.5f, 1, -1.5f), new Vector3(52, 2, 1));
            Solid(node, new Vector3(24.5f, 1, 50.5f), new Vector3(52, 2, 1));
            for (var x = 0; x < 50; x++)
                for (var z = 0; z < 50; z++)
                {
                    var b = new GameObject("Bubble");
                    b.Transform.SetParent(node.Transform, false);
                    b.Transform.LocalPosition = new Vector3(x, 0.2f, z);
                    b.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.4f, 0.9f), IsTrigger = true });
                    b.AddComponent<Bubble>();
                    // Keeps the first 1500 bubbles of board 0: columns x = 0 to 29, 50 bubbles
                    // each.
                    if (board == 0 && flood.Count < 1500) flood.Add(b.Transform);
                }
        }
        for (var i = 0; i < Racers; i++)
        {
            var racer = new GameObject($"Racer {i}");
            // Two racers per board, 20 apart in x, then on to the next board: racer 3 starts at
            // (32, 0, 72), racer 4 at (12, 0, 132).
            racer.Transform.Position = new Vector3(12 + 20 * (i % 2), 0, 12 + 60 * (i / 2 % 3) + 20 * (i / 2 / 3));
            racer.AddComponent(new CharacterController { Radius = 0.45f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            racer.AddComponent(new Circler { Angle = i, Turn = 0.5f + 0.15f * i });
        }
        host.Frames(120);
        if (Pops == 0) throw new InvalidOperationException("The racers popped nothing: the bench measures the wrong thing.");
    }

    static void Solid(GameObject parent, Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = center;
        go.AddComponent(new BoxCollider { Size = size });
    }

    [Benchmark]
    public void Frame() => host.Frame();

    /// <summary>The same frame while 1500 bubbles change scale (a flood fill's pop tweens): each is re-indexed and re-tested.</summary>
    [Benchmark]
    public void FrameDuringFlood()
    {
        // The low bit alternates the scale between 1 and 1.05, so successive calls always write a
        // different value.
        var s = 1f + 0.05f * (floodFrame++ & 1);
        for (var i = 0; i < flood.Count; i++) flood[i].LocalScale = new Vector3(s);
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
