using Engine;

/// <summary>
/// The floor of a built level as racers meet it: the top faces of its level solid blocks (board
/// floors, links, bridges, finish grounds), each an area of the ground plane. Read once a race
/// from the level's colliders, so it is the floor as built, whatever made it.
/// </summary>
public sealed class CourseFloor
{
    /// <summary>How far from the floor's top a block's top may lie to be floor (the links sit a hair below the bridges).</summary>
    public const float TopTolerance = 0.1f;

    public static CourseFloor Empty { get; } = new([]);

    readonly (float MinX, float MinZ, float MaxX, float MaxZ)[] pieces;

    CourseFloor((float, float, float, float)[] pieces) => this.pieces = pieces;

    /// <summary>The floor pieces, each a rectangle of the ground plane (x, z).</summary>
    public IReadOnlyList<(float MinX, float MinZ, float MaxX, float MaxZ)> Pieces => pieces;

    /// <summary>Every solid box under <paramref name="level"/> (shown or not yet) whose top lies at the floor's height.</summary>
    public static CourseFloor Of(GameObject level) => Of(level.GetComponentsInChildren<BoxCollider>(includeInactive: true));

    /// <summary>The floor of the level <paramref name="manager"/> builds: its boxes as <see cref="Of(GameObject)"/> finds them, the bubbles (triggers all) passed over.</summary>
    public static CourseFloor Of(BubblesManager manager)
    {
        var boxes = new List<BoxCollider>();
        manager.ComponentsBesideBubbles(includeInactive: true, boxes);
        return Of(boxes);
    }

    static CourseFloor Of(List<BoxCollider> boxes)
    {
        var found = new List<(float, float, float, float)>();
        foreach (var box in boxes)
        {
            if (box.IsTrigger) continue;
            var b = box.WorldBounds;
            var top = b.Center.Y + b.Extents.Y;
            // Level, not tilted: a step's slope stands on floor of its own.
            if (MathF.Abs(top - GateTemplates.FloorTop) > TopTolerance || b.Extents.Y > 1f) continue;
            found.Add((b.Center.X - b.Extents.X, b.Center.Z - b.Extents.Z, b.Center.X + b.Extents.X, b.Center.Z + b.Extents.Z));
        }
        return new CourseFloor([.. found]);
    }

    /// <summary>How far the ground point (x, z) lies outside the nearest floor piece (0 on the floor).</summary>
    public float DistanceOutside(float x, float z)
    {
        var best = float.PositiveInfinity;
        foreach (var (minX, minZ, maxX, maxZ) in pieces)
        {
            var dx = MathF.Max(0f, MathF.Max(minX - x, x - maxX));
            var dz = MathF.Max(0f, MathF.Max(minZ - z, z - maxZ));
            var d = MathF.Sqrt(dx * dx + dz * dz);
            if (d == 0f) return 0f;
            if (d < best) best = d;
        }
        return best;
    }
}
