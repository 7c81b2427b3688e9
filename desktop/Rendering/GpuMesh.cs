/*
 * Copies an engine mesh's vertices, normals and triangle indices to the GPU and draws them in two
 * ways: many copies in one instanced call, or a single object through raylib. The constructor
 * uploads the geometry once for each way and measures its radius. The instance buffer is made by
 * the first DrawInstanced call that has something to draw, and replaced when a call needs more
 * room than it has. The caller binds the shader before DrawInstanced; Dispose releases both
 * uploads and the instance buffer.
 */
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>An engine mesh uploaded to the GPU with its own per-instance buffer.</summary>
sealed unsafe class GpuMesh : IDisposable
{
    Raylib_cs.Mesh mesh;
    Raylib_cs.Mesh plain;
    /// <summary>
    /// Zero until the first instanced draw; the capacity beside it counts matrices, not bytes.
    /// </summary>
    uint instanceVbo;
    int instanceCapacity;

    public GpuMesh(Engine.Mesh source, int instanceLocation)
    {
        Source = source;
        SourceVersion = source.Version;
        // Upload reads one normal for each vertex, so both arrays need the same length.
        if (source.Normals.Length != source.Vertices.Length) source.RecalculateNormals();
        mesh = Upload(source, out var radius);
        // A second copy for raylib's one-object draws: instancing changes the first one's vertex state.
        plain = Upload(source, out _);
        Radius = radius;
        InstanceLocation = instanceLocation;
    }

    static Raylib_cs.Mesh Upload(Engine.Mesh source, out float radius)
    {
        var n = source.Vertices.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = source.Triangles.Length / 3 };
        // These arrays come from raylib's allocator because UnloadMesh later frees them with the
        // matching call.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // Room for at least one index, so a mesh without triangles does not ask for zero bytes.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, source.Triangles.Length) * sizeof(ushort)));
        radius = 0f;
        for (var i = 0; i < n; i++)
        {
            var v = source.Vertices[i];
            var nr = source.Normals[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nr.X; m.Normals[i * 3 + 1] = nr.Y; m.Normals[i * 3 + 2] = nr.Z;
            m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
            // Measured from the mesh's origin, not from the middle of its vertices: a vertex at
            // (3, 4, 0) makes the radius at least 5.
            radius = MathF.Max(radius, v.Length());
        }
        for (var i = 0; i < source.Triangles.Length; i++) m.Indices[i] = (ushort)source.Triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>One object with raylib's mesh drawing (the current shader of <paramref name="material"/>).</summary>
    public void DrawOne(Material material, in Matrix4x4 world) => Raylib.DrawMesh(plain, material, Matrix4x4.Transpose(world));

    public Engine.Mesh Source { get; }
    public int SourceVersion { get; }
    public float Radius { get; }
    public int TriangleCount => mesh.TriangleCount;
    int InstanceLocation { get; }

    /// <summary>One draw call of <paramref name="count"/> copies; the shader is already bound.</summary>
    public void DrawInstanced(Matrix4x4* instances, int count)
    {
        if (count <= 0 || mesh.TriangleCount == 0) return;
        var bytes = count * sizeof(Matrix4x4);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (instanceVbo == 0 || count > instanceCapacity)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            // At least doubles, so slowly rising counts seldom reallocate: 10 copies at first give
            // 64, 65 then give 128, and 300 after that give exactly 300.
            instanceCapacity = Math.Max(count, Math.Max(64, instanceCapacity * 2));
            var empty = (byte*)NativeMemoryAlloc(instanceCapacity * sizeof(Matrix4x4));
            instanceVbo = Rlgl.LoadVertexBuffer(empty, instanceCapacity * sizeof(Matrix4x4), true);
            System.Runtime.InteropServices.NativeMemory.Free(empty);
            for (var i = 0; i < 4; i++)
            {
                // A matrix attribute takes four consecutive locations of four floats, at byte
                // offsets 0, 16, 32 and 48 of each 64-byte matrix. Divisor 1 advances them once
                // per copy instead of once per vertex. The vertex array remembers the buffer these
                // were set from, so a new buffer needs them set again.
                var loc = (uint)(InstanceLocation + i);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, 0x1406 /* GL_FLOAT */, false, sizeof(Matrix4x4), i * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
        }
        else Rlgl.EnableVertexBuffer(instanceVbo);
        // Overwrites only the first count matrices; older ones may remain behind them but are not
        // drawn.
        Rlgl.UpdateVertexBuffer(instanceVbo, instances, bytes, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    static void* NativeMemoryAlloc(int bytes) => System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)bytes);

    public void Dispose()
    {
        // The raylib mesh does not know this buffer, so UnloadMesh would leave it allocated.
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = 0;
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(plain);
    }
}
