using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent, with ordered children.
/// World values are computed on demand and cached until this node or a parent moves.
/// </summary>
public sealed class Transform : Component
{
    // Made with the first child, room for one: most nodes (a bubble's dome, a racer's parts) have none, a bubble has one.
    List<Transform>? children;
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // Invariant: a dirty node has only dirty descendants, so marking stops at dirty nodes.
    bool dirty = true;
    bool worldIdentity;
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;

    /// <summary>Bumped each time the world pose may have changed; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Told each time <see cref="Version"/> moves (physics re-indexes the colliders here).</summary>
    internal ITransformWatcher? Watcher;

    /// <summary>Told as well: the renderers drawn at this node (the renderer's chunk grid places them again).</summary>
    internal ITransformWatcher? RenderWatcher;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children?.Count ?? 0;

    public Transform GetChild(int index) => children is { } c ? c[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children!.Remove(this);
        parent.children!.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Clean(); return worldMatrix.Translation; }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Clean(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 WorldMatrix { get { Clean(); return worldMatrix; } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Engine.Rotation.Euler(eulerDegrees);

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>, up kept toward world up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.LookRotation(dir, Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Re-parents this node. With <paramref name="worldPositionStays"/> the world pose is kept and
    /// the local pose recomputed; without it the local pose is kept and the node moves with its new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{newParent!.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var go = GameObject;
        var wasActive = go.ActiveInHierarchy;
        var oldScene = go.Scene;
        if (parent is null) go.World.RemoveRoot(go);
        else parent.children!.Remove(this);
        parent = newParent;
        if (parent is null) go.World.AddRoot(go, oldScene);
        else (parent.children ??= new List<Transform>(1)).Add(this);

        if (worldPositionStays)
        {
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        if (wasActive != go.ActiveInHierarchy) go.World.OnHierarchyActiveChanged(go, go.ActiveInHierarchy);
    }

    /// <summary>
    /// Puts a node made just now (never a root, no children, no components yet) under
    /// <paramref name="newParent"/>, keeping its local pose: what <see cref="SetParent"/> does for
    /// it, without the scene's root list or the checks only an existing node needs.
    /// </summary>
    internal void AttachNew(Transform newParent)
    {
        parent = newParent;
        (newParent.children ??= new List<Transform>(1)).Add(this);
        MarkDirty();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            if (t.children is { } kids)
                foreach (var c in kids)
                    if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of every descendant by name.</summary>
    public Transform? FindDeep(string name)
    {
        if (children is null) return null;
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        parent?.children!.Remove(this);
        parent = null;
    }

    void MarkDirty()
    {
        Version++;
        Watcher?.TransformChanged();
        RenderWatcher?.TransformChanged();
        if (dirty) return;
        dirty = true;
        if (children is null) return;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    void Clean()
    {
        if (!dirty) return;
        if (IsPlain && (parent is null || parent.WorldIsIdentity))
        {
            // Moved only (no turn, no scale), under nothing or under a node at the origin that neither
            // turns nor scales, as a board's bubbles are: the full product comes out as this translation,
            // bit for bit (a negative zero comes out of it a zero, as here), for a fraction of the work.
            worldMatrix = Matrix4x4.CreateTranslation(localPosition + Vector3.Zero);
            worldRotation = Quaternion.Identity;
            worldIdentity = worldMatrix.IsIdentity && IsZero(worldMatrix.M41) && IsZero(worldMatrix.M42) && IsZero(worldMatrix.M43);
            dirty = false;
            return;
        }
        var local = LocalMatrix;
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldIdentity = false;
        dirty = false;
    }

    // True when the node neither turns nor scales: its rotation is exactly the identity and its scale exactly one (bit for bit).
    bool IsPlain =>
        IsZero(localRotation.X) && IsZero(localRotation.Y) && IsZero(localRotation.Z) && BitConverter.SingleToInt32Bits(localRotation.W) == One
        && BitConverter.SingleToInt32Bits(localScale.X) == One && BitConverter.SingleToInt32Bits(localScale.Y) == One && BitConverter.SingleToInt32Bits(localScale.Z) == One;

    // True when the world matrix is exactly the identity (no move, turn or scale); cleans the node first.
    bool WorldIsIdentity
    {
        get
        {
            Clean();
            return worldIdentity;
        }
    }

    const int One = 0x3F800000;

    static bool IsZero(float v) => BitConverter.SingleToInt32Bits(v) == 0;
}

/// <summary>Something that must know when a transform's world pose may have changed.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
