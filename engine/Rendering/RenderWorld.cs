namespace Engine;

/// <summary>
/// The drawable state of a world: every enabled camera, light, renderer and label, the particle
/// systems with particles to show, plus the scene's ambient light. Components join while enabled; the desktop renderer
/// walks these lists each frame, and headless runs keep them too, so tests can read them.
/// Its step advances particles and humanoid walk cycles on the scaled clock.
/// </summary>
public sealed class RenderWorld : WorldModule
{
    public override int Order => FrameOrder.ParticlesAndPoses;

    public ComponentRegistry<Camera> Cameras { get; } = new();
    public ComponentRegistry<Light> Lights { get; } = new();
    public ComponentRegistry<MeshRenderer> MeshRenderers { get; } = new();
    public ComponentRegistry<SpriteRenderer> Sprites { get; } = new();
    public ComponentRegistry<TextMesh3D> Texts { get; } = new();
    /// <summary>Particle systems with something to simulate: playing, or with particles alive.</summary>
    public ComponentRegistry<ParticleSystem> Particles { get; } = new();

    /// <summary>The humanoid figures among <see cref="MeshRenderers"/> (they also sit there).</summary>
    public ComponentRegistry<SkinnedMeshRenderer> SkinnedRenderers { get; } = new(static s => s.SkinnedSlot, static (s, i) => s.SkinnedSlot = i);

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The first enabled camera tagged "SecondViewCamera": the second view of a split picture, or none.</summary>
    public Camera? SecondViewCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
                if (Cameras[i].CompareTag(Camera.SecondViewTag)) return Cameras[i];
            return null;
        }
    }

    // Kept on the world: every renderer asks for it when enabled (thousands in a board's build).
    public static RenderWorld Of(World world) => world.RenderModule ??= world.Module<RenderWorld>();

    // ---- the chunk grid of mesh renderers ----

    /// <summary>Side of a chunk of the renderer grid, in world units (x and z).</summary>
    public const float ChunkSize = 8f;

    readonly Dictionary<long, RenderChunk> chunkByKey = [];
    readonly List<RenderChunk> chunks = [];
    readonly List<MeshRenderer> moved = [];
    readonly List<RenderChunk> staleChunks = [];

    /// <summary>True once something asked for <see cref="PrepareChunks"/>; until then renderers are not tracked (headless runs).</summary>
    public bool ChunksInUse { get; private set; }

    /// <summary>
    /// The mesh renderers (humanoid figures aside) grouped by where they stand, each chunk with the
    /// box holding every renderer's bounding sphere, so a camera can skip a whole chunk at once.
    /// Only renderers that moved, changed shape, appeared or left since the last call are placed
    /// again. Empty chunks stay in the list with <see cref="RenderChunk.Count"/> 0.
    /// </summary>
    public IReadOnlyList<RenderChunk> PrepareChunks()
    {
        if (!ChunksInUse)
        {
            ChunksInUse = true;
            moved.EnsureCapacity(MeshRenderers.Count);
            for (var i = 0; i < MeshRenderers.Count; i++) QueueMoved(MeshRenderers[i]);
        }
        for (var i = 0; i < moved.Count; i++)
        {
            var r = moved[i];
            r.Moved = false;
            if (!MeshRenderers.Contains(r)) continue;
            if (r.Shape == MeshShape.Humanoid && r.Mesh is null) { Unplace(r); continue; }
            var m = r.DrawMatrix;
            var radius = r.BoundingRadius;
            var centre = m.Translation;
            var key = ChunkKey(centre);
            if (r.Chunk is not { } chunk || chunk.Key != key)
            {
                Unplace(r);
                if (!chunkByKey.TryGetValue(key, out chunk))
                {
                    chunk = new RenderChunk(key);
                    chunkByKey[key] = chunk;
                    chunks.Add(chunk);
                }
                r.Chunk = chunk;
                r.ChunkSlot = chunk.Items.Count;
                chunk.Items.Add(r);
            }
            chunk.Grow(centre, radius);
        }
        moved.Clear();
        for (var i = 0; i < staleChunks.Count; i++) staleChunks[i].Rebuild();
        staleChunks.Clear();
        return chunks;
    }

    internal void QueueMoved(MeshRenderer r)
    {
        r.Moved = true;
        moved.Add(r);
    }

    internal void Place(MeshRenderer r)
    {
        if (!ChunksInUse) return;
        if (moved.Capacity < MeshRenderers.Count) moved.Capacity = MeshRenderers.Count * 2;
        if (!r.Moved) QueueMoved(r);
    }

    internal void Unplace(MeshRenderer r)
    {
        if (r.Chunk is not { } chunk) return;
        var items = chunk.Items;
        var i = r.ChunkSlot;
        var last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].ChunkSlot = i;
        }
        items.RemoveAt(last);
        r.Chunk = null;
        r.ChunkSlot = -1;
        if (!chunk.Stale)
        {
            chunk.Stale = true;
            staleChunks.Add(chunk);
        }
    }

    static long ChunkKey(Vector3 p)
    {
        static long Cell(float v) => (long)Math.Clamp(MathF.Floor(float.IsFinite(v) ? v / ChunkSize : 0f), -(1 << 20), (1 << 20) - 1) & 0x1FFFFF;
        return (Cell(p.X) << 21) | Cell(p.Z);
    }

    protected internal override void Step()
    {
        var dt = World.Clock.DeltaTime;
        var unscaled = World.Clock.UnscaledDeltaTime;
        // Backwards: a system with nothing left leaves, and the last one takes its place.
        for (var i = Particles.Count - 1; i >= 0; i--)
        {
            var p = Particles[i];
            p.Simulate(p.UseUnscaledTime ? unscaled : dt);
            if (!p.IsAlive) Particles.Remove(p);
        }
        for (var i = 0; i < SkinnedRenderers.Count; i++) SkinnedRenderers[i].AdvancePose(dt);
    }
}

/// <summary>
/// One cell of the renderer grid (<see cref="RenderWorld.ChunkSize"/> wide in x and z): its mesh
/// renderers and a box holding all of them, grown as they move and fitted again when one leaves.
/// </summary>
public sealed class RenderChunk
{
    internal readonly List<MeshRenderer> Items = [];
    internal readonly long Key;
    internal bool Stale;

    internal RenderChunk(long key)
    {
        Key = key;
        Min = new Vector3(float.PositiveInfinity);
        Max = new Vector3(float.NegativeInfinity);
    }

    public int Count => Items.Count;

    public MeshRenderer this[int index] => Items[index];

    /// <summary>Corners of the box around every renderer's bounding sphere.</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    internal void Grow(Vector3 centre, float radius)
    {
        var r = new Vector3(radius);
        Min = Vector3.Min(Min, centre - r);
        Max = Vector3.Max(Max, centre + r);
    }

    internal void Rebuild()
    {
        Stale = false;
        Min = new Vector3(float.PositiveInfinity);
        Max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < Items.Count; i++)
        {
            var r = Items[i];
            Grow(r.DrawMatrix.Translation, r.BoundingRadius);
        }
    }
}

/// <summary>Scene-wide lighting settings of the current world.</summary>
public static class RenderSettings
{
    public static Color AmbientColor
    {
        get => RenderWorld.Of(World.Current).AmbientColor;
        set => RenderWorld.Of(World.Current).AmbientColor = value;
    }
}
