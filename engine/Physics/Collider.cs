using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// A solid or trigger volume attached to an object. Enabled colliders are indexed by the world's
/// <see cref="PhysicsWorld"/>; moving the object (or changing the shape) re-indexes it.
/// </summary>
public abstract class Collider : Behaviour, ITransformWatcher
{
    bool isTrigger;

    // Bookkeeping of the physics world (see PhysicsWorld and SpatialGrid).
    internal int Id;
    internal PhysicsWorld? Physics;
    internal bool Registered;
    internal bool MovedPending;
    internal bool TestPending;
    internal int TestedFrame = -1;
    internal Shape Shape;
    internal Bounds CachedBounds;
    internal bool InGrid;
    internal bool InLarge;
    internal bool InBodyList;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal int QueryStamp;
    internal Collider? NextOnTransform;
    internal Rigidbody? Attached;

    /// <summary>Triggers report entry and exit and never block movement.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space box around the collider as it stands now.</summary>
    public Bounds WorldBounds => ComputeShape().Bounds;

    /// <summary>The enabled rigid body on this collider's object, if any.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>A character controller or a collider with a rigid body: the things that enter triggers.</summary>
    internal bool IsBody => this is CharacterController || Attached is not null;

    /// <summary>The point of the collider's volume nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = ComputeShape();
        if (s.IsBox) return Geometry.ClosestOnBox(s, point);
        var c = Geometry.ClosestOnSegment(s.A, s.B, point);
        var d = point - c;
        var len = d.Length();
        return len <= s.Radius ? point : c + d / len * s.Radius;
    }

    internal abstract Shape ComputeShape();

    /// <summary>Call when a shape parameter changes: the collider is re-indexed and re-tested.</summary>
    protected void ShapeChanged() => Physics?.MarkMoved(this);

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(GameObject.World).Register(this);

    protected internal sealed override void OnDisable() => Physics?.Unregister(this);

    void ITransformWatcher.TransformChanged()
    {
        for (var c = this; c is not null; c = c.NextOnTransform) c.Physics?.MarkMoved(c);
    }

    internal static Vector3 MaxAbs(Vector3 v) => new(MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))));
}

/// <summary>What a character controller ran into during a move.</summary>
public readonly record struct ControllerColliderHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>An oriented box, sized by <see cref="Size"/> times the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    internal override Shape ComputeShape()
    {
        var t = Transform;
        return Shape.Box(t.TransformPoint(center), t.Rotation, size * 0.5f * Vector3.Abs(t.LossyScale));
    }
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    internal override Shape ComputeShape()
    {
        var t = Transform;
        var c = t.TransformPoint(center);
        return Shape.Round(c, c, radius * MaxAbs(t.LossyScale).X);
    }
}

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
