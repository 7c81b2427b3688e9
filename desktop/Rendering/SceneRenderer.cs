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
/// drawn one by one, farthest first. Whatever lies outside the camera's view is skipped.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    sealed class Batch
    {
        public int Queue;
        public GpuMesh Mesh = null!;
        public bool Lit;
        public bool Mirrored;
        public Matrix4x4[] Instances = new Matrix4x4[64];
        public int Count;
        public int LastFrame;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
            Instances[Count++] = m;
        }
    }

    readonly record struct BatchKey(int Queue, GpuMesh Mesh, bool Lit, bool Mirrored);

    struct Single
    {
        public float Order;
        public GpuMesh Mesh;
        public bool Lit;
        public bool Mirrored;
        public Matrix4x4 World;
        public EColor Color;
    }

    readonly LitShader instanced;
    readonly LitShader plain;
    Material plainMaterial;
    readonly int instanceLocation;
    readonly Dictionary<MeshShape, GpuMesh> shapes = [];
    readonly Dictionary<Engine.Mesh, (GpuMesh Gpu, int LastFrame)> custom = [];
    readonly Dictionary<BatchKey, Batch> batches = [];
    readonly List<Batch> active = [];
    Single[] singles = new Single[64];
    int singleCount;
    readonly List<HumanoidPart> parts = [];
    readonly List<(float Distance, SpriteRenderer Sprite)> spriteOrder = [];
    readonly ConditionalWeakTable<TextMesh3D, TextCache> textCache = [];
    readonly SpriteLibrary sprites;
    readonly FontLibrary fonts;
    readonly Vector4[] planes = new Vector4[6];
    int frame;
    GpuMesh? farDome;
    GpuMesh? tinyDome;
    GpuMesh? nearDome;
    Vector3 camForward;
    float pixelsPerUnitAtOne;
    readonly System.Diagnostics.Stopwatch cpu = new();

    /// <summary>Domes smaller than this on screen (radius in pixels) use the coarse dome.</summary>
    public float FarDomePixels { get; set; } = 7f;

    /// <summary>Domes smaller than this on screen (radius in pixels) use the 8-triangle dome.</summary>
    public float TinyDomePixels { get; set; } = 4.5f;

    /// <summary>Domes larger than this on screen (radius in pixels) use the round dome.</summary>
    public float NearDomePixels { get; set; } = 22f;

    sealed class TextCache
    {
        public int Version = -1;
        public int FontVersion = -1;
        public int[] Codepoints = [];
        public float Width;
    }

    public SceneRenderer(SpriteLibrary sprites, FontLibrary fonts)
    {
        this.sprites = sprites;
        this.fonts = fonts;
        instanced = new LitShader(Shaders.InstancedVertex);
        plain = new LitShader(Shaders.PlainVertex);
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain.Shader;
        instanceLocation = instanced.InstanceLocation;
        if (!instanced.IsValid || !plain.IsValid || instanceLocation < 0)
        {
            Log.Warning("The 3D shaders did not compile as expected: shapes may not show.");
            if (instanceLocation < 0) instanceLocation = 8;
        }
    }

    /// <summary>Draw each renderer with its own draw call (for the benchmark's comparison).</summary>
    public bool DrawOneByOne { get; set; }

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

    public void Render(World world, int width, int height)
    {
        frame++;
        Stats = default;
        var rw = world.ExistingModule<RenderWorld>();
        var camera = rw?.MainCamera;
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
        DrawShadows(rw);
        DrawSprites(rw, camPos);
        DrawParticles(rw, camera);
        DrawTexts(rw);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EvictUnusedMeshes();
    }

    void CollectMeshes(RenderWorld rw, Vector3 camPos)
    {
        foreach (var b in active) b.Count = 0;
        active.Clear();
        singleCount = 0;
        var list = rw.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Shape == MeshShape.Humanoid && r.Mesh is null)
            {
                if (r is not SkinnedMeshRenderer skinned) continue;
                var world = r.DrawMatrix;
                if (Cull && !Visible(world.Translation + new Vector3(0, world.M22, 0), 2f * MaxScale(world))) { Stats.Culled++; continue; }
                skinned.GetParts(parts);
                var legs = skinned.LegColor ?? new EColor(r.Color.R * 0.55f, r.Color.G * 0.55f, r.Color.B * 0.6f, r.Color.A);
                foreach (var part in parts)
                {
                    var mesh = ShapeMesh(part.Shape);
                    if (mesh is null) continue;
                    var color = part.Role switch
                    {
                        HumanoidPartRole.Skin => skinned.SkinColor,
                        HumanoidPartRole.Legs => legs,
                        HumanoidPartRole.Eyes => skinned.EyeColor,
                        _ => r.Color,
                    };
                    Add(r, mesh, part.Local * world, color.WithAlpha(r.Color.A), camPos);
                }
                continue;
            }
            var gpu = MeshFor(r);
            if (gpu is null) continue;
            var m = r.DrawMatrix;
            var radius = gpu.Radius * MaxScale(m);
            if (Cull && !Visible(m.Translation, radius)) { Stats.Culled++; continue; }
            if (r.Shape == MeshShape.Dome && r.Mesh is null)
            {
                var depth = Vector3.Dot(m.Translation - camPos, camForward);
                if (depth > 0f && radius * pixelsPerUnitAtOne < TinyDomePixels * depth)
                    gpu = tinyDome ??= new GpuMesh(PrimitiveMeshes.TinyDome, instanceLocation);
                else if (depth > 0f && radius * pixelsPerUnitAtOne < FarDomePixels * depth)
                    gpu = farDome ??= new GpuMesh(PrimitiveMeshes.FarDome, instanceLocation);
                else if (depth > 0f && radius * pixelsPerUnitAtOne > NearDomePixels * depth)
                    gpu = nearDome ??= new GpuMesh(PrimitiveMeshes.NearDome, instanceLocation);
            }
            Add(r, gpu, m, r.Color, camPos);
        }
    }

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
                Mesh = mesh, Lit = r.Lit, Mirrored = mirrored, World = world, Color = color,
            };
            return;
        }
        // Uploaded as is: the row-vector matrix's memory is the column-major matrix GLSL reads.
        // Its fourth column (the column-major matrix's bottom row) is spare and carries the colour.
        var instance = world;
        instance.M14 = color.R; instance.M24 = color.G; instance.M34 = color.B; instance.M44 = color.A;
        var key = new BatchKey(r.RenderQueue, mesh, r.Lit, mirrored);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Queue = r.RenderQueue, Mesh = mesh, Lit = r.Lit, Mirrored = mirrored };
            batches[key] = batch;
        }
        if (batch.Count == 0 || batch.LastFrame != frame)
        {
            batch.Count = 0;
            batch.LastFrame = frame;
            active.Add(batch);
        }
        batch.Add(instance);
    }

    void DrawMeshes(RenderWorld rw, in Matrix4x4 view, in Matrix4x4 projection, Vector3 camPos)
    {
        var lighting = Lighting.From(rw, camPos);
        if (active.Count > 0)
        {
            instanced.SetLights(lighting);
            Rlgl.SetUniformMatrix(instanced.ViewProjectionLocation, Matrix4x4.Transpose(view * projection));
            // Render queue first, then keep batches of one queue in a stable order.
            active.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Mesh.TriangleCount.CompareTo(b.Mesh.TriangleCount));
            foreach (var b in active)
            {
                instanced.SetLit(b.Lit);
                instanced.SetTwoSided(b.Mirrored);
                if (b.Mirrored) Rlgl.DisableBackfaceCulling();
                fixed (Matrix4x4* p = b.Instances) b.Mesh.DrawInstanced(p, b.Count);
                if (b.Mirrored) Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Stats.Instances += b.Count;
                Stats.Triangles += (long)b.Count * b.Mesh.TriangleCount;
            }
            Rlgl.DisableShader();
        }
        if (singleCount > 0)
        {
            Array.Sort(singles, 0, singleCount, SingleOrder.Instance);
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

    sealed class SingleOrder : IComparer<Single>
    {
        public static readonly SingleOrder Instance = new();
        public int Compare(Single a, Single b) => a.Order.CompareTo(b.Order);
    }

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

    // ---- flat things through the rlgl batch ----

    static void Quad(Texture2D tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    void DrawShadows(RenderWorld rw)
    {
        var tex = sprites.Get("shadow").Texture;
        var list = rw.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not SkinnedMeshRenderer { Shape: MeshShape.Humanoid } s) continue;
            var p = s.Transform.Position;
            var r = 0.55f * MaxScale(s.DrawMatrix) * (1f + 0.5f * s.Fallen);
            if (Cull && !Visible(p, r)) continue;
            var y = p.Y + 0.03f;
            Quad(tex, new(p.X - r, y, p.Z - r), new(p.X + r, y, p.Z - r), new(p.X + r, y, p.Z + r), new(p.X - r, y, p.Z + r),
                new Raylib_cs.Color(0, 0, 0, (int)(255 * Mathf.Clamp01(s.Color.A))));
        }
    }

    void DrawSprites(RenderWorld rw, Vector3 camPos)
    {
        spriteOrder.Clear();
        var list = rw.Sprites;
        for (var i = 0; i < list.Count; i++) spriteOrder.Add((Vector3.DistanceSquared(list[i].Transform.Position, camPos), list[i]));
        spriteOrder.Sort(static (a, b) => a.Sprite.SortingOrder != b.Sprite.SortingOrder
            ? a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder) : b.Distance.CompareTo(a.Distance));
        foreach (var (_, s) in spriteOrder)
        {
            var m = s.Transform.WorldMatrix;
            var hx = s.Size.X * 0.5f;
            var hy = s.Size.Y * 0.5f;
            if (Cull && !Visible(m.Translation, MathF.Max(hx, hy) * MaxScale(m))) continue;
            var tex = sprites.Get(s.Sprite).Texture;
            float u0 = s.FlipX ? 1 : 0, u1 = s.FlipX ? 0 : 1, v0 = s.FlipY ? 1 : 0, v1 = s.FlipY ? 0 : 1;
            Quad(tex, Vector3.Transform(new Vector3(-hx, -hy, 0), m), Vector3.Transform(new Vector3(hx, -hy, 0), m),
                Vector3.Transform(new Vector3(hx, hy, 0), m), Vector3.Transform(new Vector3(-hx, hy, 0), m), ToRl(s.Color), u0, v0, u1, v1);
        }
    }

    void DrawParticles(RenderWorld rw, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tex = sprites.Get("glow").Texture;
        var disc = sprites.Get("circle").Texture;
        for (var i = 0; i < rw.Particles.Count; i++)
        {
            var ps = rw.Particles[i];
            var span = ps.Particles;
            if (span.Length == 0) continue;
            var t = ps.Sprite is { Length: > 0 } name ? sprites.Get(name).Texture : ps.StartSize >= 0.3f ? disc : tex;
            Rlgl.SetTexture(t.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in span)
            {
                var size = ps.SizeOf(p) * 0.5f;
                if (size <= 0f) continue;
                var c = ToRl(ps.ColorOf(p));
                var angle = p.Spin * p.Age;
                var (sin, cos) = MathF.SinCos(angle);
                var ax = (right * cos + up * sin) * size;
                var ay = (up * cos - right * sin) * size;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var a = p.Position - ax - ay; var b = p.Position + ax - ay; var cc = p.Position + ax + ay; var d = p.Position - ax + ay;
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            Rlgl.End();
        }
    }

    void DrawTexts(RenderWorld rw)
    {
        var font = fonts.Font;
        for (var i = 0; i < rw.Texts.Count; i++)
        {
            var label = rw.Texts[i];
            if (label.Text.Length == 0 || label.FontSize <= 0f) continue;
            var cache = textCache.GetValue(label, static _ => new TextCache());
            if (cache.Version != label.Version || cache.FontVersion != fonts.Version)
            {
                cache.Version = label.Version;
                cache.FontVersion = fonts.Version;
                cache.Codepoints = ToCodepoints(label.Text);
                cache.Width = 0f;
                foreach (var cp in cache.Codepoints) cache.Width += Advance(font, cp);
            }
            var scale = label.FontSize / font.BaseSize;
            var pos = label.Transform.Position;
            if (Cull && !Visible(pos, cache.Width * scale)) continue;
            var basis = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(label.WorldRotation) * Matrix4x4.CreateTranslation(pos);
            var y0 = label.Anchor switch { TextAnchor3D.Bottom => font.BaseSize, TextAnchor3D.Top => 0f, _ => font.BaseSize * 0.5f };
            if (label.OutlineColor.A > 0f)
                DrawGlyphs(font, cache, basis, -cache.Width * 0.5f + font.BaseSize * 0.05f, y0 + font.BaseSize * 0.06f, ToRl(label.OutlineColor), 0.002f);
            DrawGlyphs(font, cache, basis, -cache.Width * 0.5f, y0, ToRl(label.Color), 0f);
        }
    }

    /// <summary>Glyph quads in font pixels (x right, y down from the top of the line), placed by <paramref name="basis"/>.</summary>
    static void DrawGlyphs(Font font, TextCache cache, in Matrix4x4 basis, float x, float top, Raylib_cs.Color color, float behind)
    {
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var pad = font.GlyphPadding;
        foreach (var cp in cache.Codepoints)
        {
            var gi = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[gi];
            var g = font.Glyphs[gi];
            if (cp != ' ')
            {
                var x0 = x + g.OffsetX - pad;
                var y0 = g.OffsetY - pad;
                var w = rec.Width + 2 * pad;
                var h = rec.Height + 2 * pad;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                var a = Vector3.Transform(new Vector3(x0, top - y0 - h, behind), basis);
                var b = Vector3.Transform(new Vector3(x0 + w, top - y0 - h, behind), basis);
                var c = Vector3.Transform(new Vector3(x0 + w, top - y0, behind), basis);
                var d = Vector3.Transform(new Vector3(x0, top - y0, behind), basis);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            x += Advance(font, cp);
        }
        Rlgl.End();
    }

    static float Advance(Font font, int cp)
    {
        var gi = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[gi];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
    }

    internal static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { list.Add(char.ConvertToUtf32(s[i], s[i + 1])); i++; }
            else list.Add(s[i]);
        }
        return [.. list];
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
        farDome?.Dispose();
        tinyDome?.Dispose();
        nearDome?.Dispose();
        foreach (var (g, _) in custom.Values) g.Dispose();
        shapes.Clear();
        custom.Clear();
        instanced.Dispose();
        plainMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.UnloadMaterial(plainMaterial);
        plain.Dispose();
    }
}
