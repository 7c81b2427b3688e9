namespace Engine;

/// <summary>
/// The triangles of the built-in shapes, built once and shared. Triangles wind clockwise seen
/// from outside (the game's left-handed convention) and carry smooth or flat normals as suits
/// the shape. The bubble dome is kept low (30 triangles) because a board shows thousands.
/// </summary>
public static class PrimitiveMeshes
{
    static readonly Dictionary<MeshShape, Mesh> cache = [];
    static readonly Lock gate = new();

    static Mesh? farDome;
    static Mesh? tinyDome;

    /// <summary>The coarsest dome (8 triangles: a ring and its apex) for bubbles a few pixels wide.</summary>
    public static Mesh TinyDome
    {
        get
        {
            lock (gate) return tinyDome ??= Dome(8, 0);
        }
    }
    static Mesh? nearDome;

    /// <summary>A rounder dome (80 triangles) for the few bubbles close to the camera.</summary>
    public static Mesh NearDome
    {
        get
        {
            lock (gate) return nearDome ??= Dome(16, 2);
        }
    }

    static Mesh? smallDome;
    static Mesh? largeDome;

    /// <summary>Between the far dome and the usual one (24 triangles: 8 around) for bubbles 7 to 12 pixels wide.</summary>
    public static Mesh SmallDome
    {
        get
        {
            lock (gate) return smallDome ??= Dome(8);
        }
    }

    /// <summary>Between the usual dome and the near one (60 triangles: 12 around, two bands) for bubbles 22 to 32 pixels wide.</summary>
    public static Mesh LargeDome
    {
        get
        {
            lock (gate) return largeDome ??= Dome(12, 2);
        }
    }

    /// <summary>A coarser dome (18 triangles) for bubbles too far away to show the difference.</summary>
    public static Mesh FarDome
    {
        get
        {
            lock (gate) return farDome ??= Dome(6);
        }
    }

    /// <summary>The mesh of a built-in shape; <see cref="MeshShape.Humanoid"/> and <see cref="MeshShape.Custom"/> have none.</summary>
    public static Mesh? Get(MeshShape shape)
    {
        lock (gate)
        {
            if (cache.TryGetValue(shape, out var m)) return m;
            m = shape switch
            {
                MeshShape.Box => Box(),
                MeshShape.Sphere => Sphere(14, 9),
                MeshShape.Cylinder => Cylinder(16),
                MeshShape.Capsule => Capsule(12, 4),
                MeshShape.Plane => Plane(),
                MeshShape.Quad => Quad(),
                MeshShape.Dome => Dome(10),
                MeshShape.Cone => Cone(14),
                _ => null,
            };
            if (m is not null) cache[shape] = m;
            return m;
        }
    }

    sealed class Builder(string name)
    {
        readonly List<Vector3> v = [];
        readonly List<Vector3> n = [];
        readonly List<int> t = [];

        public int Add(Vector3 position, Vector3 normal)
        {
            v.Add(position);
            n.Add(Vector3.Normalize(normal));
            return v.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that it faces along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build() => new(name) { Vertices = [.. v], Normals = [.. n], Triangles = [.. t] };
    }

    static Mesh Box()
    {
        var b = new Builder("Box");
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var nrm in axes)
        {
            var u = MathF.Abs(nrm.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(nrm, u);
            var c = nrm * 0.5f;
            var i0 = b.Add(c + (u + w) * 0.5f, nrm);
            var i1 = b.Add(c + (u - w) * 0.5f, nrm);
            var i2 = b.Add(c + (-u - w) * 0.5f, nrm);
            var i3 = b.Add(c + (-u + w) * 0.5f, nrm);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    static Vector3 OnSphere(float elevation, float azimuth) =>
        new(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));

    /// <summary>Rings of a sphere of radius 0.5 from elevation <paramref name="from"/> to <paramref name="to"/>, shifted by <paramref name="offset"/>.</summary>
    static void SphereBand(Builder b, int segments, int rings, float from, float to, Vector3 offset, bool closeTop, bool closeBottom)
    {
        var grid = new int[rings + 1, segments + 1];
        for (var r = 0; r <= rings; r++)
        {
            var e = from + (to - from) * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var dir = OnSphere(e, MathF.Tau * s / segments);
                grid[r, s] = b.Add(offset + dir * 0.5f, dir);
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var top = r + 1 == rings && closeTop && MathF.Abs(to - MathF.PI / 2) < 1e-4f;
                var bottom = r == 0 && closeBottom && MathF.Abs(from + MathF.PI / 2) < 1e-4f;
                if (top) b.Tri(grid[r, s], grid[r, s + 1], grid[r + 1, s]);
                else if (bottom) b.Tri(grid[r, s], grid[r + 1, s + 1], grid[r + 1, s]);
                else b.Quad(grid[r, s], grid[r, s + 1], grid[r + 1, s + 1], grid[r + 1, s]);
            }
    }

    static Mesh Sphere(int segments, int rings)
    {
        var b = new Builder("Sphere");
        SphereBand(b, segments, rings, -MathF.PI / 2, MathF.PI / 2, Vector3.Zero, true, true);
        return b.Build();
    }

    /// <summary>A half sphere standing on the ground: bands of quads and a cap fan, smooth normals.</summary>
    static Mesh Dome(int segments, int bands = 1)
    {
        var b = new Builder("Dome");
        // Ring elevations: the ground, then evenly up to 50 degrees (one band) or further (more).
        var top = bands == 1 ? 50f : 72f;
        var rings = new int[bands + 1][];
        for (var r = 0; r <= bands; r++)
        {
            rings[r] = new int[segments];
            var e = bands == 0 ? 0f : top * r / bands * MathF.PI / 180f;
            for (var s = 0; s < segments; s++)
            {
                var d = OnSphere(e, MathF.Tau * s / segments);
                // The ground ring leans its normals up a little so the foot of a bubble is not black.
                rings[r][s] = b.Add(d * 0.5f, r == 0 ? d + new Vector3(0, 0.15f, 0) : d);
            }
        }
        var apex = b.Add(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        for (var s = 0; s < segments; s++)
        {
            var n = (s + 1) % segments;
            for (var r = 0; r < bands; r++) b.Quad(rings[r][s], rings[r][n], rings[r + 1][n], rings[r + 1][s]);
            b.Tri(rings[bands][s], rings[bands][n], apex);
        }
        return b.Build();
    }

    static void Disc(Builder b, int segments, float y, float radius, Vector3 normal)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal);
        var first = -1;
        var prev = -1;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var i = s == segments ? first : b.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), normal);
            if (s == 0) first = i;
            else b.Tri(centre, prev, i);
            prev = i;
        }
    }

    static Mesh Cylinder(int segments)
    {
        var b = new Builder("Cylinder");
        for (var s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var n0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.Quad(b.Add(n0 * 0.5f + Vector3.UnitY, n0), b.Add(n1 * 0.5f + Vector3.UnitY, n1),
                   b.Add(n1 * 0.5f - Vector3.UnitY, n1), b.Add(n0 * 0.5f - Vector3.UnitY, n0));
        }
        Disc(b, segments, 1f, 0.5f, Vector3.UnitY);
        Disc(b, segments, -1f, 0.5f, -Vector3.UnitY);
        return b.Build();
    }

    static Mesh Capsule(int segments, int capRings)
    {
        var b = new Builder("Capsule");
        SphereBand(b, segments, capRings, 0f, MathF.PI / 2, new Vector3(0, 0.5f, 0), true, false);
        SphereBand(b, segments, capRings, -MathF.PI / 2, 0f, new Vector3(0, -0.5f, 0), false, true);
        for (var s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var n0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.Quad(b.Add(n0 * 0.5f + new Vector3(0, 0.5f, 0), n0), b.Add(n1 * 0.5f + new Vector3(0, 0.5f, 0), n1),
                   b.Add(n1 * 0.5f - new Vector3(0, 0.5f, 0), n1), b.Add(n0 * 0.5f - new Vector3(0, 0.5f, 0), n0));
        }
        return b.Build();
    }

    static Mesh Cone(int segments)
    {
        var b = new Builder("Cone");
        for (var s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments, am = (a0 + a1) / 2;
            Vector3 Side(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a), 0.5f, MathF.Cos(a)));
            b.Tri(b.Add(new Vector3(MathF.Sin(a0) * 0.5f, 0, MathF.Cos(a0) * 0.5f), Side(a0)),
                  b.Add(new Vector3(MathF.Sin(a1) * 0.5f, 0, MathF.Cos(a1) * 0.5f), Side(a1)),
                  b.Add(new Vector3(0, 1, 0), Side(am)));
        }
        Disc(b, segments, 0f, 0.5f, -Vector3.UnitY);
        return b.Build();
    }

    static Mesh Plane()
    {
        var b = new Builder("Plane");
        b.Quad(b.Add(new Vector3(-5, 0, -5), Vector3.UnitY), b.Add(new Vector3(5, 0, -5), Vector3.UnitY),
               b.Add(new Vector3(5, 0, 5), Vector3.UnitY), b.Add(new Vector3(-5, 0, 5), Vector3.UnitY));
        return b.Build();
    }

    static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        b.Quad(b.Add(new Vector3(-0.5f, -0.5f, 0), n), b.Add(new Vector3(0.5f, -0.5f, 0), n),
               b.Add(new Vector3(0.5f, 0.5f, 0), n), b.Add(new Vector3(-0.5f, 0.5f, 0), n));
        return b.Build();
    }
}
