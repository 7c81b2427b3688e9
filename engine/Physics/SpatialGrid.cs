using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// A uniform grid of cubic cells over world space. Each collider is listed in every cell its
/// bounds touch, so a query visits only the cells it overlaps; colliders spanning very many
/// cells (floors, long walls) sit in one side list tested by every query.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders covering more cells than this go to the side list.</summary>
    public const int MaxCellsPerCollider = 512;
    const int Limit = 1 << 20;

    readonly Dictionary<long, List<Collider>> cells = [];
    readonly List<Collider> large = [];
    readonly Stack<List<Collider>> spare = new();
    int listsMade;
    int stamp;
    bool any;
    int minX, minY, minZ, maxX, maxY, maxZ;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        Inverse = 1f / cellSize;
    }

    public float CellSize { get; }
    float Inverse { get; }

    int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * Inverse), -Limit, Limit - 1);

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>
    /// Makes room for the cells of <paramref name="colliders"/> more colliders, so the table does not
    /// grow step by step: a board's bubbles need about one and a half new cells each (a bubble's
    /// trigger stands across the floor's cell border, and every other row and column across a
    /// border of the grid), so two each.
    /// </summary>
    public void Reserve(int colliders) => cells.EnsureCapacity(cells.Count + 2 * colliders);

    /// <summary>Places the collider by its cached bounds; cheap when it stays in the same cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    public void Update(Collider c)
    {
        var b = c.CachedBounds;
        var mn = b.Min;
        var mx = b.Max;
        int x0 = Cell(mn.X), y0 = Cell(mn.Y), z0 = Cell(mn.Z), x1 = Cell(mx.X), y1 = Cell(mx.Y), z1 = Cell(mx.Z);
        // Still inside the cells it is listed in, and not far smaller: leave it there. Queries test
        // the bounds anyway, and a bubble pulsing across a cell border costs nothing.
        if (c.InGrid && x0 >= c.CellMinX && y0 >= c.CellMinY && z0 >= c.CellMinZ && x1 <= c.CellMaxX && y1 <= c.CellMaxY && z1 <= c.CellMaxZ
            && Count(c.CellMinX, c.CellMinY, c.CellMinZ, c.CellMaxX, c.CellMaxY, c.CellMaxZ) <= 4 * Count(x0, y0, z0, x1, y1, z1)) return;
        Remove(c);
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        c.InGrid = true;
        if (Count(x0, y0, z0, x1, y1, z1) > MaxCellsPerCollider)
        {
            c.InLarge = true;
            large.Add(c);
            return;
        }
        c.InLarge = false;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        if (spare.Count > 0) list = spare.Pop();
                        else
                        {
                            list = [];
                            // Room to hand back every cell list at once (a wide collider leaving) without growing.
                            spare.EnsureCapacity(++listsMade);
                        }
                        cells[key] = list;
                    }
                    list.Add(c);
                }
        if (!any) { minX = x0; minY = y0; minZ = z0; maxX = x1; maxY = y1; maxZ = z1; any = true; }
        else
        {
            minX = Math.Min(minX, x0); minY = Math.Min(minY, y0); minZ = Math.Min(minZ, z0);
            maxX = Math.Max(maxX, x1); maxY = Math.Max(maxY, y1); maxZ = Math.Max(maxZ, z1);
        }
    }

    static long Count(int x0, int y0, int z0, int x1, int y1, int z1) => (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InLarge)
        {
            large.Remove(c);
            c.InLarge = false;
            return;
        }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        // Empty cells go (a body falling for ever would otherwise grow the table); their lists are reused.
                        cells.Remove(key);
                        spare.Push(list);
                    }
                }
    }

    /// <summary>Every indexed collider whose bounds touch <paramref name="b"/>, each once, into <paramref name="results"/> (cleared first).</summary>
    public void Query(Bounds b, List<Collider> results)
    {
        results.Clear();
        var s = ++stamp;
        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = s;
            if (c.CachedBounds.Intersects(b)) results.Add(c);
        }
        if (!any) return;
        var mn = b.Min;
        var mx = b.Max;
        int x0 = Math.Max(Cell(mn.X), minX), y0 = Math.Max(Cell(mn.Y), minY), z0 = Math.Max(Cell(mn.Z), minZ);
        int x1 = Math.Min(Cell(mx.X), maxX), y1 = Math.Min(Cell(mx.Y), maxY), z1 = Math.Min(Cell(mx.Z), maxZ);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (var i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.QueryStamp == s) continue;
                        c.QueryStamp = s;
                        if (c.CachedBounds.Intersects(b)) results.Add(c);
                    }
                }
    }

    /// <summary>
    /// Nearest hit of a ray (unit direction) within <paramref name="maxDistance"/>, walking the
    /// cells along the ray; triggers only when <paramref name="includeTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        var best = maxDistance;
        var found = false;
        var s = ++stamp;
        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = s;
            TestRay(c, origin, dir, ref best, ref found, ref hit, includeTriggers);
        }
        if (!any) return found;

        // Clip the ray to the occupied part of the grid.
        var lo = new Vector3(minX, minY, minZ) * CellSize;
        var hi = new Vector3(maxX + 1, maxY + 1, maxZ + 1) * CellSize;
        var occupied = Shape.Box((lo + hi) * 0.5f, Quaternion.Identity, (hi - lo) * 0.5f);
        var reach = float.IsFinite(best) ? best : float.MaxValue;
        if (!Geometry.Ray(occupied, origin, dir, reach, out var enter, out _)) return found;
        var p = origin + dir * enter;

        int x = Cell(p.X), y = Cell(p.Y), z = Cell(p.Z);
        int sx = dir.X > 0 ? 1 : -1, sy = dir.Y > 0 ? 1 : -1, sz = dir.Z > 0 ? 1 : -1;
        float tx = Next(p.X, dir.X, x, sx), ty = Next(p.Y, dir.Y, y, sy), tz = Next(p.Z, dir.Z, z, sz);
        float dx = Step(dir.X), dy = Step(dir.Y), dz = Step(dir.Z);
        for (var guard = 0; guard < 1_000_000; guard++)
        {
            if (x < minX - 1 || x > maxX + 1 || y < minY - 1 || y > maxY + 1 || z < minZ - 1 || z > maxZ + 1) break;
            if (cells.TryGetValue(Key(x, y, z), out var list))
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == s) continue;
                    c.QueryStamp = s;
                    TestRay(c, origin, dir, ref best, ref found, ref hit, includeTriggers);
                }
            }
            var exit = enter + MathF.Min(tx, MathF.Min(ty, tz));
            if (found && best <= exit) break;
            if (exit > best) break;
            if (tx <= ty && tx <= tz) { x += sx; tx += dx; }
            else if (ty <= tz) { y += sy; ty += dy; }
            else { z += sz; tz += dz; }
        }
        return found;
    }

    float Next(float p, float d, int cell, int sign)
    {
        if (MathF.Abs(d) < 1e-12f) return float.PositiveInfinity;
        var boundary = (sign > 0 ? cell + 1 : cell) * CellSize;
        return MathF.Max(0f, (boundary - p) / d);
    }

    float Step(float d) => MathF.Abs(d) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(d);

    static void TestRay(Collider c, Vector3 origin, Vector3 dir, ref float best, ref bool found, ref RaycastHit hit, bool includeTriggers)
    {
        if (c.IsTrigger && !includeTriggers) return;
        if (!Geometry.Ray(c.Shape, origin, dir, best, out var d, out var n)) return;
        if (found && d == best && c.Id > hit.Collider.Id) return;
        best = d;
        found = true;
        hit = new RaycastHit(c, origin + dir * d, n, d);
    }
}
