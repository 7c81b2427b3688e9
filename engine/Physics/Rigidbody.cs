namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>An acceleration applied over the next physics step (mass ignored).</summary>
    Acceleration,
}

/// <summary>
/// A body moved by gravity, forces and impulses, for coins and ragdoll parts. It collides, as
/// a sphere or a capsule fitted inside its own collider, with solid colliders that do not move
/// by physics (and with <see cref="PhysicsWorld.GroundHeight"/> when set): it bounces, slides
/// with friction and comes to rest. Bodies do not collide with each other. A kinematic body is
/// not moved by physics; its colliders still block and enter triggers.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    bool isKinematic;
    Vector3 pendingAcceleration;
    Vector3 pendingAngularAcceleration;
    internal PhysicsWorld? Physics;
    internal int BodyIndex = -1;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass { get => mass; set => mass = MathF.Max(1e-4f, value); }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Share of the normal speed kept when bouncing off a surface (0..1).</summary>
    public float Bounciness { get; set; } = 0.3f;

    /// <summary>Share of the sliding speed lost per contact step (0..1).</summary>
    public float Friction { get; set; } = 0.1f;

    /// <summary>Spin is capped at this many radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>True when the body touched something below it during the last step.</summary>
    public bool IsTouchingGround { get; internal set; }

    public Vector3 Position => Transform.Position;

    /// <summary>World centre of mass: the centre of the body's collider, or its object's position.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var c = ContactCollider();
            return c is null ? Transform.Position : c.ComputeShape().Center;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: if (!isKinematic) Velocity += force / mass; break;
            case ForceMode.VelocityChange: if (!isKinematic) Velocity += force; break;
        }
    }

    /// <summary>Torque in the same modes as forces; the body turns as a solid ball of its collider's size.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var inertia = Inertia();
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += torque / inertia; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: if (!isKinematic) AngularVelocity = ClampSpin(AngularVelocity + torque / inertia); break;
            case ForceMode.VelocityChange: if (!isKinematic) AngularVelocity = ClampSpin(AngularVelocity + torque); break;
        }
    }

    /// <summary>A force applied at a world point: pushes the body and, off centre, sets it spinning.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    float Inertia()
    {
        var c = ContactCollider();
        var r = 0.5f;
        if (c is not null)
        {
            var b = c.ComputeShape().Bounds.Extents;
            r = MathF.Max(0.05f, (b.X + b.Y + b.Z) / 3f);
        }
        return 0.4f * mass * r * r;
    }

    Vector3 ClampSpin(Vector3 w)
    {
        var len = w.Length();
        return len > MaxAngularVelocity && len > 0f ? w * (MaxAngularVelocity / len) : w;
    }

    /// <summary>The first enabled solid collider on this object: the shape used for contacts.</summary>
    internal Collider? ContactCollider()
    {
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Registered: true, IsTrigger: false } c and not CharacterController) return c;
        return null;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(GameObject.World).AddBody(this);

    protected internal override void OnDisable() => Physics?.RemoveBody(this);

    /// <summary>One physics step: forces, gravity, damping, motion, contacts.</summary>
    internal void Integrate(PhysicsWorld physics, float dt, List<Collider> scratch)
    {
        if (isKinematic)
        {
            pendingAcceleration = pendingAngularAcceleration = Vector3.Zero;
            return;
        }
        var v = Velocity + (pendingAcceleration + (UseGravity ? physics.Gravity : Vector3.Zero)) * dt;
        var w = AngularVelocity + pendingAngularAcceleration * dt;
        pendingAcceleration = pendingAngularAcceleration = Vector3.Zero;
        v /= 1f + MathF.Max(0f, Drag) * dt;
        w = ClampSpin(w / (1f + MathF.Max(0f, AngularDrag) * dt));

        var t = Transform;
        var pos = t.Position + v * dt;
        var rot = t.Rotation;
        var spin = w.Length();
        if (spin > 1e-6f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * rot);
        t.SetPositionAndRotation(pos, rot);

        IsTouchingGround = false;
        var collider = ContactCollider();
        if (collider is not null)
        {
            var round = ContactShape(collider.ComputeShape());
            var offset = Vector3.Zero;
            var query = round.Bounds;
            query.Expand(0.1f);
            physics.QuerySolidsFor(collider, query, scratch);
            for (var iter = 0; iter < 3; iter++)
            {
                var pushed = false;
                for (var i = 0; i < scratch.Count; i++)
                {
                    var moved = round;
                    moved.A += offset;
                    moved.B += offset;
                    if (!Geometry.PushOut(moved, scratch[i].Shape, out var n, out var depth, out _)) continue;
                    offset += n * depth;
                    Respond(ref v, ref w, n);
                    pushed = true;
                }
                if (!pushed) break;
            }
            if (physics.GroundHeight is float ground)
            {
                var low = MathF.Min(round.A.Y, round.B.Y) + offset.Y - round.Radius;
                if (low < ground)
                {
                    offset.Y += ground - low;
                    Respond(ref v, ref w, Vector3.UnitY);
                }
            }
            if (offset != Vector3.Zero) t.Position = pos + offset;
        }
        Velocity = v;
        AngularVelocity = w;
    }

    void Respond(ref Vector3 v, ref Vector3 w, Vector3 n)
    {
        var vn = Vector3.Dot(v, n);
        if (n.Y > 0.7f) IsTouchingGround = true;
        if (vn >= 0f) return;
        var tangent = v - n * vn;
        // Slow impacts do not bounce: the body settles instead of trembling on the floor.
        var bounce = -vn > 1f ? Math.Clamp(Bounciness, 0f, 1f) : 0f;
        var keep = 1f - Math.Clamp(Friction, 0f, 1f);
        v = tangent * keep - n * (vn * bounce);
        w *= keep;
        if (IsTouchingGround && v.LengthSquared() < 0.0025f) { v = Vector3.Zero; w *= 0.5f; }
    }

    /// <summary>A sphere or capsule inside the collider: a box gives a capsule along its longest axis.</summary>
    static Shape ContactShape(in Shape s)
    {
        if (!s.IsBox) return s;
        var h = s.Half;
        var r = MathF.Min(h.X, MathF.Min(h.Y, h.Z));
        Vector3 axis;
        float half;
        if (h.X >= h.Y && h.X >= h.Z) { axis = Vector3.UnitX; half = h.X - r; }
        else if (h.Y >= h.Z) { axis = Vector3.UnitY; half = h.Y - r; }
        else { axis = Vector3.UnitZ; half = h.Z - r; }
        var d = s.DirToWorld(axis) * half;
        return Shape.Round(s.Center - d, s.Center + d, r);
    }
}
