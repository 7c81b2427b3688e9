namespace Engine;

/// <summary>
/// An upright capsule moved by code, not by forces. <see cref="Move"/> slides it along solid
/// colliders; <see cref="SimpleMove"/> adds gravity and reports whether it stands on something.
/// Solid boxes and spheres block it (triggers, other controllers and colliders of moving rigid
/// bodies do not); it enters triggers like any moving body.
/// </summary>
public sealed class CharacterController : Collider
{
    float radius = 0.5f;
    float height = 2f;
    Vector3 center = new(0f, 1f, 0f);
    Vector3 fallVelocity;
    readonly List<ControllerColliderHit> hits = [];
    readonly List<Collider> solids = [];
    bool dispatching;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    /// <summary>Total height, end caps included.</summary>
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    /// <summary>Centre of the capsule in the object's local space (feet at the origin by default).</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>Contacts steeper than this (degrees from up) count as sides, not ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last move ended resting on something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Distance actually moved by the last move, per second of game time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>
    /// Walks at <paramref name="speed"/> units per second for this frame: the vertical part is
    /// ignored, gravity pulls (and accumulates while falling). Returns <see cref="IsGrounded"/>.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || !Registered) return IsGrounded;
        var gravity = PhysicsWorld.Of(GameObject.World).Gravity;
        // Standing: one frame of gravity keeps the capsule pressed on the ground so it stays grounded.
        fallVelocity = IsGrounded ? gravity * dt : fallVelocity + gravity * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + fallVelocity * dt);
        if (IsGrounded) fallVelocity = Vector3.Zero;
        else if ((CollisionFlags & CollisionFlags.Above) != 0 && Vector3.Dot(fallVelocity, gravity) < 0f) fallVelocity = Vector3.Zero;
        return IsGrounded;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), pushed out of and sliding along solid
    /// colliders, then calls OnControllerColliderHit on this object's behaviours once per collider touched.
    /// A disabled controller (or one on an inactive object) does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        // A switched-off controller does not move; a non-finite motion would poison the position.
        if (!Registered || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var physics = PhysicsWorld.Of(GameObject.World);
        physics.FlushMoved();
        var t = Transform;
        var start = t.Position;
        var shape = ComputeShape();
        var offsetA = shape.A - start;
        var offsetB = shape.B - start;
        var r = shape.Radius;

        var list = dispatching ? new List<ControllerColliderHit>() : hits;
        list.Clear();
        var flags = CollisionFlags.None;

        var sweep = shape.Bounds;
        var end = shape;
        end.A += motion;
        end.B += motion;
        sweep.Encapsulate(end.Bounds);
        sweep.Expand(0.1f);
        physics.QuerySolidsFor(this, sweep, solids);

        var len = motion.Length();
        var moveDir = len > 1e-9f ? motion / len : Vector3.Zero;
        var maxStep = MathF.Max(0.05f, r * 0.5f);
        var steps = Math.Clamp((int)MathF.Ceiling(len / maxStep), 1, 64);
        var step = motion / steps;
        var minUp = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * Mathf.Deg2Rad) - 1e-4f;
        var pos = start;
        for (var s = 0; s < steps; s++)
        {
            pos += step;
            for (var iter = 0; iter < 4 && solids.Count > 0; iter++)
            {
                var pushed = false;
                for (var i = 0; i < solids.Count; i++)
                {
                    var solid = solids[i];
                    var round = Shape.Round(pos + offsetA, pos + offsetB, r);
                    if (!Geometry.PushOut(round, solid.Shape, out var n, out var depth, out var point)) continue;
                    pos += n * depth;
                    pushed = true;
                    var up = n.Y;
                    flags |= up >= minUp ? CollisionFlags.Below : up <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                    AddHit(list, new ControllerColliderHit(solid, point, n, moveDir));
                }
                if (!pushed) break;
            }
        }

        t.Position = pos;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Dispatch(list);
        return flags;
    }

    static void AddHit(List<ControllerColliderHit> list, ControllerColliderHit hit)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Collider == hit.Collider) return;
        list.Add(hit);
    }

    void Dispatch(List<ControllerColliderHit> list)
    {
        if (list.Count == 0) return;
        var was = dispatching;
        dispatching = true;
        try
        {
            var go = GameObject;
            var world = go.World;
            for (var h = 0; h < list.Count; h++)
            {
                var comps = go.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Behaviour b || !b.EnabledInWorld || b.Callbacks is not { ControllerHit: true }) continue;
                    if (world.RethrowExceptions) b.OnControllerColliderHit(list[h]);
                    else
                    {
                        try { b.OnControllerColliderHit(list[h]); }
                        catch (Exception e) { Log.Error($"{b}: {e}"); }
                    }
                }
                if (IsDestroyed) break;
            }
        }
        finally
        {
            dispatching = was;
        }
    }

    internal override Shape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(center);
        var r = radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0f, height * scale.Y * 0.5f - r);
        return Shape.Round(c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f), r);
    }
}
