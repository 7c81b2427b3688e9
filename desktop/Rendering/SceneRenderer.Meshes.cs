using System.Runtime.CompilerServices;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>The mesh pass: opaque renderers grouped into instanced draws, see-through ones one by one farthest first, and the view culling.</summary>
sealed unsafe partial class SceneRenderer
{
    sealed class Batch
    {
        public int Queue;
        public GpuMesh Mesh = null!;
        public bool Lit;
        public bool Mirrored;
        /// <summary>This frame's copies: <see cref="Count"/> of them from <see cref="Offset"/> in the frame's sorted instances.</summary>
        public int Offset;
        public int Count;
        public int Filled;
        public int Index;
        public int LastFrame;
    }

    // Every opaque copy of the frame, in the order collected, with its batch; then the same copies
    // grouped batch after batch for the draws. Two arrays for all batches, sized for the frame's
    // candidates: a batch seen for the first time mid-race takes no memory of its own.
    Matrix4x4[] staged = [];
    int[] stagedBatch = [];
    Matrix4x4[] grouped = [];
    int stagedCount;

    void ReserveInstances(int most)
    {
        if (staged.Length >= most) return;
        // A quarter more than asked: a view that widens a little does not grow them again.
        var size = most + most / 4 + 64;
        staged = new Matrix4x4[size];
        stagedBatch = new int[size];
        grouped = new Matrix4x4[size];
    }

    /// <summary>The staged copies grouped by batch (in the order batches were first met, copies in the order collected).</summary>
    void GroupInstances()
    {
        var offset = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var b = active[i];
            b.Offset = offset;
            b.Filled = 0;
            offset += b.Count;
        }
        for (var i = 0; i < stagedCount; i++)
        {
            var b = active[stagedBatch[i]];
            grouped[b.Offset + b.Filled++] = staged[i];
        }
    }

    readonly record struct BatchKey(int Queue, GpuMesh Mesh, bool Lit, bool Mirrored);

    Batch? lastBatch;
    BatchKey lastKey;

    struct Single
    {
        public float Order;
        public GpuMesh Mesh;
        public bool Lit;
        public bool Mirrored;
        public Matrix4x4 World;
        public EColor Color;
    }

    byte[] seenChunks = [];
    int candidates;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at start-up: see CodeWarmup.FullyOptimized
    void CollectMeshes(RenderWorld rw, Vector3 camPos)
    {
        foreach (var b in active) b.Count = 0;
        active.Clear();
        singleCount = 0;
        stagedCount = 0;
        lastBatch = null;
        var figures = rw.SkinnedRenderers;
        // Which chunks the view takes (0: none, 1: across its edge, 2: whole), and so how many
        // copies the frame can draw at most (a figure is at most 32 parts).
        var chunks = rw.PrepareChunks();
        if (seenChunks.Length < chunks.Count) seenChunks = new byte[chunks.Count + chunks.Count / 4 + 16];
        candidates = figures.Count * 32;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            var seen = chunk.Count == 0 ? 0 : Cull ? BoxVisibility(chunk.Min, chunk.Max) : 2;
            seenChunks[c] = (byte)seen;
            if (seen == 0) Stats.Culled += chunk.Count;
            else candidates += chunk.Count;
        }
        ReserveInstances(candidates);
        for (var i = 0; i < figures.Count && (Skip & DrawLayers.Racers) == 0; i++)
        {
            var skinned = figures[i];
            // A skinned renderer given a mesh of its own is drawn as that mesh, from its chunk.
            if (skinned.Shape != MeshShape.Humanoid || skinned.Mesh is not null) continue;
            var world = skinned.DrawMatrix;
            if (Cull && !Visible(world.Translation + new Vector3(0, world.M22, 0), 2f * MaxScale(world))) { Stats.Culled++; continue; }
            skinned.GetParts(parts);
            var body = skinned.Color;
            var legs = skinned.LegColor ?? new EColor(body.R * 0.55f, body.G * 0.55f, body.B * 0.6f, body.A);
            foreach (var part in parts)
            {
                var mesh = ShapeMesh(part.Shape);
                if (mesh is null) continue;
                var color = part.Role switch
                {
                    HumanoidPartRole.Skin => skinned.SkinColor,
                    HumanoidPartRole.Legs => legs,
                    HumanoidPartRole.Eyes => skinned.EyeColor,
                    _ => body,
                };
                Add(skinned, mesh, part.Local * world, color.WithAlpha(body.A), camPos);
            }
        }
        // Whole chunks of the grid are skipped or taken at once; only those across the edge of
        // the view test their renderers one by one.
        for (var c = 0; c < chunks.Count; c++)
        {
            var seen = seenChunks[c];
            if (seen == 0) continue;
            var chunk = chunks[c];
            for (var i = 0; i < chunk.Count; i++) CollectOne(chunk[i], camPos, seen == 2);
        }
        GroupInstances();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at start-up: see CodeWarmup.FullyOptimized
    void CollectOne(MeshRenderer r, Vector3 camPos, bool inside)
    {
        if ((Skip & (r.Shape == MeshShape.Dome ? DrawLayers.Domes : r is SkinnedMeshRenderer ? DrawLayers.Racers : DrawLayers.Shapes)) != 0) return;
        var gpu = MeshFor(r);
        if (gpu is null) return;
        var m = r.DrawMatrix;
        var radius = r.BoundingRadius;
        if (!inside && !Visible(m.Translation, radius)) { Stats.Culled++; return; }
        if (r.Shape == MeshShape.Dome && r.Mesh is null && DomeDetail)
        {
            var depth = Vector3.Dot(m.Translation - camPos, camForward);
            // A quad needs the whole dome in front of the camera and a dome with some height (one
            // flattened in the middle of its pop is a disc, drawn as a mesh); see-through domes
            // and those drawn one by one stay meshes too.
            if (DomeQuads && domeQuad is not null && depth > radius + nearClip && !DrawOneByOne
                && r.RenderQueue < MeshRenderer.TransparentQueue && r.Color.A >= 0.999f
                && MathF.Abs(Det3(m)) > 0.15f * radius * radius * radius)
            {
                gpu = domeQuad;
            }
            else if (depth > 0f)
            {
                // Radius on screen is size / depth pixels: compared without the division.
                var size = radius * pixelsPerUnitAtOne;
                var level = 0;
                while (level < domeLevels.Length - 1 && size >= domeLevels[level].MaxPixels * depth) level++;
                gpu = domeLevels[level].Mesh;
            }
        }
        Add(r, gpu, m, r.Color, camPos);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at start-up: see CodeWarmup.FullyOptimized
    void Add(MeshRenderer r, GpuMesh mesh, in Matrix4x4 world, EColor color, Vector3 camPos)
    {
        // A negative scale turns the shape inside out: drawn from both sides, lit toward the eye.
        var mirrored = Det3(world) < 0f;
        if (r.RenderQueue >= MeshRenderer.TransparentQueue || color.A < 0.999f || DrawOneByOne)
        {
            if (singleCount == singles.Length) Array.Resize(ref singles, singles.Length * 2);
            // Opaque ones (one by one) keep their queue order; see-through ones go farthest first after them.
            var seeThrough = r.RenderQueue >= MeshRenderer.TransparentQueue || color.A < 0.999f;
            singles[singleCount++] = new Single
            {
                Order = seeThrough ? 1e9f + r.RenderQueue * 1e5f - Vector3.Distance(world.Translation, camPos) : r.RenderQueue,
                Mesh = mesh,
                Lit = r.Lit,
                Mirrored = mirrored,
                World = world,
                Color = color,
            };
            return;
        }
        // Uploaded as is: the row-vector matrix's memory is the column-major matrix GLSL reads.
        // Its fourth column (the column-major matrix's bottom row) is spare and carries the colour.
        var instance = world;
        instance.M14 = color.R; instance.M24 = color.G; instance.M34 = color.B; instance.M44 = color.A;
        var key = new BatchKey(r.RenderQueue, mesh, r.Lit, mirrored);
        // Neighbours in a chunk mostly share a batch: the last one is checked before the table.
        Batch? batch;
        if (lastBatch is not null && lastKey == key) batch = lastBatch;
        else if (!batches.TryGetValue(key, out batch))
        {
            batch = new Batch { Queue = r.RenderQueue, Mesh = mesh, Lit = r.Lit, Mirrored = mirrored };
            batches[key] = batch;
        }
        lastBatch = batch;
        lastKey = key;
        if (batch.Count == 0 || batch.LastFrame != frame)
        {
            batch.Count = 0;
            batch.LastFrame = frame;
            batch.Index = active.Count;
            active.Add(batch);
        }
        // Safety for a figure of more parts than counted: grow, keeping what is staged.
        if (stagedCount == staged.Length)
        {
            var size = staged.Length * 2 + 64;
            Array.Resize(ref staged, size);
            Array.Resize(ref stagedBatch, size);
            grouped = new Matrix4x4[size];
        }
        staged[stagedCount] = instance;
        stagedBatch[stagedCount++] = batch.Index;
        batch.Count++;
    }

    void DrawMeshes(RenderWorld rw, in Matrix4x4 view, in Matrix4x4 projection, Vector3 camPos)
    {
        var lighting = Lighting.From(rw, camPos);
        if (active.Count > 0)
        {
            var viewProjection = view * projection;
            instanced.SetLights(lighting);
            instanced.SetViewProjection(viewProjection);
            // Render queue first, then keep batches of one queue in a stable order.
            active.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Mesh.TriangleCount.CompareTo(b.Mesh.TriangleCount));
            // Instanced copies are opaque (their shader writes alpha 1): blending them would only
            // read back what they cover.
            Rlgl.DisableColorBlend();
            if (domeShader is not null)
            {
                domeShader.SetLights(lighting);
                domeShader.SetViewProjection(viewProjection);
                Rlgl.EnableShader(instanced.Shader.Id);
            }
            var bound = instanced;
            foreach (var b in active)
            {
                var quads = b.Mesh == domeQuad;
                var shader = quads ? domeShader! : instanced;
                if (shader != bound)
                {
                    Rlgl.EnableShader(shader.Shader.Id);
                    bound = shader;
                }
                shader.SetLit(b.Lit);
                shader.SetTwoSided(b.Mirrored);
                // Mirrored copies show both sides; the dome quads are laid out on the screen and face either way.
                if (b.Mirrored || quads) Rlgl.DisableBackfaceCulling();
                fixed (Matrix4x4* p = grouped) b.Mesh.DrawInstanced(p + b.Offset, b.Count);
                if (b.Mirrored || quads) Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Stats.Instances += b.Count;
                Stats.Triangles += (long)b.Count * b.Mesh.TriangleCount;
            }
            Rlgl.DisableShader();
            Rlgl.EnableColorBlend();
        }
        if (singleCount > 0)
        {
            // A span sorted with a kept comparison: Array.Sort with a comparer makes a delegate each call.
            singles.AsSpan(0, singleCount).Sort(SingleOrder);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            plain.SetLights(lighting);
            for (var i = 0; i < singleCount; i++)
            {
                ref var t = ref singles[i];
                Rlgl.EnableShader(plain.Shader.Id);
                plain.SetLit(t.Lit);
                plain.SetTwoSided(t.Mirrored);
                plainMaterial.Maps[0].Color = ToRl(t.Color);
                if (t.Mirrored) Rlgl.DisableBackfaceCulling();
                t.Mesh.DrawOne(plainMaterial, t.World);
                if (t.Mirrored) Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Stats.Instances++;
                Stats.Triangles += t.Mesh.TriangleCount;
            }
            Rlgl.DisableShader();
        }
    }

    /// <summary>
    /// Draws one copy of every instanced mesh, lit and unlit, one-sided and mirrored (the bubble
    /// quads in their own shader), into a small picture no one sees: the driver prepares each
    /// draw's program at its first use, which otherwise lands on the first frame of the first level
    /// (about 7 ms of the stress course's first frame under the software renderer).
    /// </summary>
    public void WarmDraws()
    {
        var picture = Raylib.LoadRenderTexture(8, 8);
        if (picture.Id == 0) return;
        try
        {
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.DisableColorBlend();
            var lighting = default(Lighting);
            lighting.Direction = -Vector3.UnitY;
            var viewProjection = CameraMath.Perspective(60f, 1f, 0.1f, 100f);
            var copy = Matrix4x4.CreateTranslation(0f, 0f, -5f);
            copy.M44 = 1f;
            var meshes = new List<GpuMesh>();
            foreach (var (_, mesh) in domeLevels) meshes.Add(mesh);
            foreach (var shape in Enum.GetValues<MeshShape>())
                if (ShapeMesh(shape) is { } mesh && !meshes.Contains(mesh)) meshes.Add(mesh);
            var shaders = domeShader is not null && domeQuad is not null ? new[] { instanced, domeShader } : [instanced];
            foreach (var shader in shaders)
            {
                Rlgl.EnableShader(shader.Shader.Id);
                shader.SetLights(lighting);
                shader.SetViewProjection(viewProjection);
                foreach (var mesh in shader == domeShader ? [domeQuad!] : meshes)
                    foreach (var (lit, mirrored) in ((bool, bool)[])[(true, false), (false, false), (true, true), (false, true)])
                    {
                        shader.SetLit(lit);
                        shader.SetTwoSided(mirrored);
                        if (mirrored || shader == domeShader) Rlgl.DisableBackfaceCulling();
                        mesh.DrawInstanced(&copy, 1);
                        if (mirrored || shader == domeShader) Rlgl.EnableBackfaceCulling();
                    }
            }
            Rlgl.DisableShader();
            Rlgl.EnableColorBlend();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
        finally
        {
            Raylib.UnloadRenderTexture(picture);
        }
    }

    /// <summary>What drawing a race would otherwise compile at first use (see <see cref="CodeWarmup"/>).</summary>
    public static IEnumerable<Action> WarmupParts =>
    [
        () =>
        {
            // Sorting takes other paths for 2, 3, up to 16 and more items.
            var some = new Single[32];
            Array.Resize(ref some, 40);
            foreach (var n in (int[])[2, 3, 9, 40])
            {
                for (var i = 0; i < n; i++) some[i].Order = (i * 7) % n;
                some.AsSpan(0, n).Sort(SingleOrder);
            }
            _ = some.AsSpan(1).Slice(1);
            _ = some.AsSpan(1).Slice(1, 2);
        },
        // The first frame with a level collects thousands of renderers: its arithmetic compiled in full.
        () => CodeWarmup.FullyOptimized(typeof(SceneRenderer)),
        // Every call into raylib goes through a marshalling stub made at its first call.
        () => CodeWarmup.NativeCalls(typeof(Raylib)),
        () => CodeWarmup.NativeCalls(typeof(Rlgl)),
    ];

    static readonly Comparison<Single> SingleOrder = static (a, b) => a.Order.CompareTo(b.Order);

    // ---- culling ----

    void ExtractPlanes(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (var i = 0; i < 6; i++)
        {
            var len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>0: the box is outside the view; 1: across its edge; 2: wholly inside.</summary>
    int BoxVisibility(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        var extent = (max - min) * 0.5f;
        var result = 2;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            var d = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            var reach = MathF.Abs(p.X) * extent.X + MathF.Abs(p.Y) * extent.Y + MathF.Abs(p.Z) * extent.Z;
            if (d + reach < 0f) return 0;
            if (d - reach < 0f) result = 1;
        }
        return result;
    }

    bool Visible(Vector3 centre, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    static float Det3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
