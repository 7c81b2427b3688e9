using System.Runtime.CompilerServices;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws the 3D world of a frame from the main camera: the background colour, every mesh
/// renderer (humanoids as their posed parts), then blob shadows, sprites, particles and 3D text.
/// Opaque renderers are grouped by render queue, mesh and lighting, and each group is one
/// instanced draw call; renderers of the transparent queue (or with a see-through colour) are
/// drawn one by one, farthest first. Bubble domes are a quad each, traced in their own shader.
/// Whatever lies outside the camera's view is skipped.
/// </summary>
sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly LitShader instanced;
    readonly LitShader plain;
    // Bubble domes as quads traced in their shader; null when it did not compile (domes are then meshes).
    readonly LitShader? domeShader;
    readonly GpuMesh? domeQuad;
    Material plainMaterial;
    readonly int instanceLocation;
    readonly Dictionary<MeshShape, GpuMesh> shapes = [];
    readonly Dictionary<Engine.Mesh, (GpuMesh Gpu, int LastFrame)> custom = [];
    // Room made up front: a batch or sprite first seen mid-race allocates nothing but itself.
    readonly Dictionary<BatchKey, Batch> batches = new(64);
    readonly List<Batch> active = new(64);
    Single[] singles = new Single[64];
    int singleCount;
    readonly List<HumanoidPart> parts = [];
    readonly List<(float Distance, SpriteRenderer Sprite)> spriteOrder = new(64);
    readonly ConditionalWeakTable<TextMesh3D, TextCache> textCache = [];
    readonly SpriteLibrary sprites;
    readonly FontLibrary fonts;
    readonly Vector4[] planes = new Vector4[6];
    int frame;
    readonly (float MaxPixels, GpuMesh Mesh)[] domeLevels;
    Vector3 camForward;
    float pixelsPerUnitAtOne;
    float nearClip;
    readonly System.Diagnostics.Stopwatch cpu = new();


    public SceneRenderer(SpriteLibrary sprites, FontLibrary fonts)
    {
        this.sprites = sprites;
        this.fonts = fonts;
        instanced = new LitShader(Shaders.InstancedVertex, Shaders.OpaqueFragment);
        plain = new LitShader(Shaders.PlainVertex, Shaders.LitFragment);
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain.Shader;
        instanceLocation = instanced.InstanceLocation;
        if (!instanced.IsValid || !plain.IsValid || instanceLocation < 0)
        {
            Log.Warning("The 3D shaders did not compile as expected: shapes may not show.");
            if (instanceLocation < 0) instanceLocation = 8;
        }
        // A bubble dome's detail by its radius on screen, in pixels: each level is drawn up to the
        // size where its outline strays about a pixel from a circle (r * (1 - cos(pi / sides))),
        // so no dome shows its corners and none is drawn rounder than the eye can tell.
        domeLevels =
        [
            (4.5f, new GpuMesh(PrimitiveMeshes.TinyDome, instanceLocation)),
            (7f, new GpuMesh(PrimitiveMeshes.FarDome, instanceLocation)),
            (12f, new GpuMesh(PrimitiveMeshes.SmallDome, instanceLocation)),
            (22f, ShapeMesh(MeshShape.Dome)!),
            (32f, new GpuMesh(PrimitiveMeshes.LargeDome, instanceLocation)),
            (float.PositiveInfinity, new GpuMesh(PrimitiveMeshes.NearDome, instanceLocation)),
        ];
        var dome = new LitShader(Shaders.DomeVertex, Shaders.DomeFragment);
        if (dome.IsValid && dome.InstanceLocation == instanceLocation && dome.ViewProjectionLocation >= 0 && dome.InverseViewProjectionLocation >= 0)
        {
            domeShader = dome;
            // Its own copy of the quad: only the signs of its corners matter to the shader.
            domeQuad = new GpuMesh(PrimitiveMeshes.Get(MeshShape.Quad)!, instanceLocation);
        }
        else
        {
            Log.Warning("The bubble shader did not compile as expected: bubbles are drawn as meshes.");
            dome.Dispose();
        }
    }

    /// <summary>Draw each renderer with its own draw call (for the benchmark's comparison).</summary>
    public bool DrawOneByOne { get; set; }

    /// <summary>Layers left out of the picture (the benchmark weighs each by its absence; read every frame).</summary>
    public DrawLayers Skip { get; set; }

    /// <summary>Bubble domes take their detail from their size on screen (off: the usual dome for all, for comparisons).</summary>
    public bool DomeDetail { get; set; } = true;

    /// <summary>
    /// Bubble domes (with <see cref="DomeDetail"/>) are traced quads, round at any size for two
    /// triangles; off, they are meshes of their detail (for comparisons).
    /// </summary>
    public bool DomeQuads { get; set; } = true;

    /// <summary>Skip renderers outside the view.</summary>
    public bool Cull { get; set; } = true;

    public FrameStats Stats;

    GpuMesh? MeshFor(MeshRenderer r)
    {
        if (r.Mesh is { } m)
        {
            if (m.Triangles.Length == 0 || m.Vertices.Length == 0) return null;
            if (m.Vertices.Length > ushort.MaxValue)
            {
                return null;
            }
            if (custom.TryGetValue(m, out var entry) && entry.Gpu.SourceVersion == m.Version)
            {
                custom[m] = (entry.Gpu, frame);
                return entry.Gpu;
            }
            entry.Gpu?.Dispose();
            var g = new GpuMesh(m, instanceLocation);
            custom[m] = (g, frame);
            return g;
        }
        return ShapeMesh(r.Shape);
    }

    GpuMesh? ShapeMesh(MeshShape shape)
    {
        if (shapes.TryGetValue(shape, out var g)) return g;
        var m = PrimitiveMeshes.Get(shape);
        if (m is null) return null;
        g = new GpuMesh(m, instanceLocation);
        shapes[shape] = g;
        return g;
    }

    public void Render(World world, int width, int height) => Render(world, world.ExistingModule<RenderWorld>()?.MainCamera, width, height);

    /// <summary>The world seen through <paramref name="camera"/> (the main camera, or a second view's), into the current viewport.</summary>
    public void Render(World world, Camera? camera, int width, int height)
    {
        frame++;
        Stats = default;
        var rw = world.ExistingModule<RenderWorld>();
        if (rw is null || camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 38, 255));
            return;
        }
        Raylib.ClearBackground(ToRl(camera.BackgroundColor.WithAlpha(1f)));
        var view = camera.ViewMatrix;
        var projection = CameraMath.Perspective(camera.FieldOfView, (float)width / height, camera.NearClip, camera.FarClip);
        var viewProjection = view * projection;
        ExtractPlanes(viewProjection);
        var camPos = camera.Transform.Position;
        camForward = camera.Transform.Forward;
        nearClip = camera.NearClip;
        pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The game's world is left-handed and the view mirrors it, so outward faces reach GL
        // wound the other way round: cull GL's front faces.
        Rlgl.SetCullFace(0);
        cpu.Restart();
        CollectMeshes(rw, camPos);
        Stats.CollectMs = cpu.Elapsed.TotalMilliseconds;
        DrawMeshes(rw, view, projection, camPos);
        Rlgl.SetCullFace(1);

        // Flat things: the rlgl batch draws them with the same camera.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if ((Skip & DrawLayers.Shadows) == 0) DrawShadows(rw);
        if ((Skip & DrawLayers.Sprites) == 0) DrawSprites(rw, camPos);
        if ((Skip & DrawLayers.Particles) == 0) DrawParticles(rw, camera);
        if ((Skip & DrawLayers.Labels) == 0) DrawTexts(rw);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EvictUnusedMeshes();
    }

    void EvictUnusedMeshes()
    {
        if (frame % 300 != 0 || custom.Count == 0) return;
        List<Engine.Mesh>? stale = null;
        foreach (var (mesh, entry) in custom)
            if (frame - entry.LastFrame > 300) (stale ??= []).Add(mesh);
        if (stale is null) return;
        foreach (var m in stale)
        {
            custom[m].Gpu.Dispose();
            custom.Remove(m);
            foreach (var key in batches.Keys.Where(k => k.Mesh.Source == m).ToList()) batches.Remove(key);
        }
    }

    public static Raylib_cs.Color ToRl(EColor c) => new(
        (byte)(Mathf.Clamp01(c.R) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var g in shapes.Values) g.Dispose();
        // The usual dome is one of the shapes, disposed with them.
        foreach (var (_, g) in domeLevels) if (!shapes.ContainsValue(g)) g.Dispose();
        foreach (var (g, _) in custom.Values) g.Dispose();
        domeQuad?.Dispose();
        domeShader?.Dispose();
        shapes.Clear();
        custom.Clear();
        instanced.Dispose();
        plainMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.UnloadMaterial(plainMaterial);
        plain.Dispose();
    }
}

/// <summary>The parts of a frame's picture, as the renderer draws them.</summary>
[Flags]
public enum DrawLayers
{
    None = 0,
    /// <summary>The bubbles' domes.</summary>
    Domes = 1,
    /// <summary>The racers' figures.</summary>
    Racers = 2,
    /// <summary>Every other shape: the course, the walls, the gates and the trails.</summary>
    Shapes = 4,
    Shadows = 8,
    Sprites = 16,
    Particles = 32,
    /// <summary>Texts in the 3D world (the "+N" over a capture, the counts on the gates).</summary>
    Labels = 64,
    /// <summary>The interface drawn over the picture.</summary>
    Interface = 128,
    /// <summary>The edge-smoothing pass.</summary>
    Smoothing = 256,
}
