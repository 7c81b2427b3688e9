using Engine;

/// <summary>
/// Small building blocks the game's recipes share: a coloured box, a solid or trigger box
/// collider, a solid coloured block as a child node, and a one-shot particle burst.
/// </summary>
public static class RecipeParts
{
    /// <summary>A box-shaped mesh renderer of <paramref name="size"/> in <paramref name="color"/>.</summary>
    public static MeshRenderer Box(GameObject go, Vector3 size, Color color)
    {
        // Made with new, not through the generic AddComponent: a board builds thousands of parts.
        return go.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Scale = size, Color = color });
    }

    /// <summary>A solid box collider of <paramref name="size"/>.</summary>
    public static BoxCollider Solid(GameObject go, Vector3 size)
    {
        return go.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A trigger box collider of <paramref name="size"/>.</summary>
    public static BoxCollider Trigger(GameObject go, Vector3 size)
    {
        return go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }

    /// <summary>A child node <paramref name="name"/> at <paramref name="at"/>: a coloured box with a solid collider of the same size.</summary>
    public static GameObject SolidBlock(GameObject parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = parent.AddChild(name, null, at);
        Solid(go, size);
        Box(go, size, color);
        return go;
    }

    /// <summary>
    /// A particle system that throws <paramref name="count"/> particles at once when played, from
    /// <paramref name="shape"/> at <paramref name="speed"/>; set colours and sizes on the result.
    /// Room for one burst is made now, so its first play allocates nothing.
    /// </summary>
    public static ParticleSystem Burst(GameObject go, int count, ParticleShape shape, float speed, float lifetime, float gravity, float duration = 0.1f)
    {
        var p = go.AddComponent(new ParticleSystem());
        p.BurstCount = count;
        p.EmitShape = shape;
        p.StartSpeed = speed;
        p.StartLifetime = lifetime;
        p.GravityModifier = gravity;
        p.Duration = duration;
        p.Reserve(count);
        return p;
    }
}
