namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Gravity and scene queries of the current world's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    static PhysicsWorld W => PhysicsWorld.Of(World.Current);

    /// <summary>Default (0, -9.81, 0). Belongs to the current world.</summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders overlapping the
    /// sphere, in registration order; returns their number. Allocates nothing once the list has grown.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
        => W.OverlapSphere(center, radius, results, includeTriggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; a ray starting inside a collider hits it at distance 0.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
        => W.Raycast(origin, direction, out hit, maxDistance, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
        => W.Raycast(origin, direction, out _, maxDistance, includeTriggers);
}
