using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// Draws a built-in shape or a <see cref="Mesh"/> at its object's pose, in its own colour. Each
/// renderer's colour is its own (no shared material), so thousands of bubbles can each show an
/// owner. Lower <see cref="RenderQueue"/> draws first; 3000 and above is drawn as transparent,
/// after the opaque queue, farthest first.
/// </summary>
public class MeshRenderer : Behaviour, IColorTweenable, IRegistered, ITransformWatcher
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    int IRegistered.RegistrySlot { get; set; } = -1;

    MeshShape shape = MeshShape.Box;
    Mesh? mesh;
    Vector3 offset;
    Vector3 scale = Vector3.One;

    // The drawn shape's world matrix and bounding sphere, kept until the pose or the shape changes.
    Matrix4x4 drawMatrix;
    float drawRadius;
    int drawVersion = -1;
    int meshVersion = -1;
    bool drawStale = true;
    float meshRadius;

    // The world's chunk grid: which chunk holds this renderer, and whether it is queued to be placed again.
    internal RenderChunk? Chunk;
    internal int ChunkSlot = -1;
    internal bool Moved;
    internal MeshRenderer? NextOnTransform;
    RenderWorld? world;

    public MeshShape Shape
    {
        get => shape;
        set { shape = value; ShapeChanged(); }
    }

    /// <summary>Custom triangles; when set the renderer draws these instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; ShapeChanged(); }
    }

    public Color Color { get; set; } = Color.White;

    public int RenderQueue { get; set; } = OpaqueQueue;

    /// <summary>Placement of the shape relative to the object, in the object's local units.</summary>
    public Vector3 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    /// <summary>Size of the shape relative to the object's scale.</summary>
    public Vector3 Scale
    {
        get => scale;
        set { scale = value; ShapeChanged(); }
    }

    /// <summary>Lit surfaces react to lights; unlit ones show their colour flat.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>The world matrix of the drawn shape (row-vector convention); rebuilt only after the object or the shape moved.</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            Refresh();
            return drawMatrix;
        }
    }

    /// <summary>Radius of a sphere around <see cref="DrawMatrix"/>'s origin holding the whole drawn shape.</summary>
    public float BoundingRadius
    {
        get
        {
            Refresh();
            return drawRadius;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    void Refresh()
    {
        var t = Transform;
        if (!drawStale && drawVersion == t.Version && (mesh is null || meshVersion == mesh.Version)) return;
        drawMatrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * t.WorldMatrix;
        drawVersion = t.Version;
        if (drawStale || (mesh is not null && meshVersion != mesh.Version))
        {
            meshRadius = mesh is not null ? MeshBounds.Radius(mesh) : MeshBounds.Radius(shape);
            meshVersion = mesh?.Version ?? -1;
        }
        drawStale = false;
        drawRadius = meshRadius * MeshBounds.MaxScale(drawMatrix);
    }

    void ShapeChanged()
    {
        drawStale = true;
        MarkMoved();
    }

    void ITransformWatcher.TransformChanged()
    {
        for (var r = this; r is not null; r = r.NextOnTransform) r.MarkMoved();
    }

    void MarkMoved()
    {
        if (Moved || world is null || !world.ChunksInUse) return;
        Moved = true;
        world.QueueMoved(this);
    }

    protected internal override void OnEnable()
    {
        world = RenderWorld.Of(GameObject.World);
        world.MeshRenderers.Add(this);
        var t = Transform;
        NextOnTransform = t.RenderWatcher as MeshRenderer;
        t.RenderWatcher = this;
        world.Place(this);
    }

    protected internal override void OnDisable()
    {
        var w = world ?? RenderWorld.Of(GameObject.World);
        w.MeshRenderers.Remove(this);
        w.Unplace(this);
        var t = Transform;
        if (t.RenderWatcher == this) t.RenderWatcher = NextOnTransform;
        else
        {
            for (var p = t.RenderWatcher as MeshRenderer; p is not null; p = p.NextOnTransform)
                if (p.NextOnTransform == this) { p.NextOnTransform = NextOnTransform; break; }
        }
        NextOnTransform = null;
    }
}

/// <summary>Sizes of the built-in shapes and custom meshes, for culling.</summary>
public static class MeshBounds
{
    static readonly float[] shapeRadius = new float[Enum.GetValues<MeshShape>().Length];

    /// <summary>Distance from the origin to the farthest vertex of a built-in shape (a humanoid: its two units of height).</summary>
    public static float Radius(MeshShape shape)
    {
        var i = (int)shape;
        if ((uint)i >= (uint)shapeRadius.Length) return 1f;
        var r = shapeRadius[i];
        if (r > 0f) return r;
        r = shape switch
        {
            MeshShape.Humanoid => 2.1f,
            _ => PrimitiveMeshes.Get(shape) is { } m ? Radius(m) : 1f,
        };
        shapeRadius[i] = r;
        return r;
    }

    /// <summary>Distance from the origin to the mesh's farthest vertex.</summary>
    public static float Radius(Mesh mesh)
    {
        var best = 0f;
        foreach (var v in mesh.Vertices) best = MathF.Max(best, v.LengthSquared());
        return MathF.Sqrt(best);
    }

    /// <summary>The largest stretch of a matrix's axes.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
