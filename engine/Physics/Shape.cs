/*
 * Describes collider volumes in world space and works out how they meet: whether two overlap, how
 * far one must move to leave another, and where a ray enters. Shape.Box and Shape.Round build the
 * volumes, and IsBox picks the branch in each test. Box tests involving points, segments or rays
 * run in the box's own frame, reached through ToLocal and left through ToWorld. For round shapes,
 * SegmentBox and SegmentSegment find the closest points of the core segment, and Overlap and
 * PushOut compare that distance with the radius. Nothing is kept between calls, so a collider that
 * moves needs a newly computed shape.
 */
using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// A collider's volume in world space: an oriented box, or a "round" shape (every point within
/// <see cref="Radius"/> of the segment A-B: a sphere when A = B, an upright capsule otherwise).
/// </summary>
internal struct Shape
{
    /// <summary>
    /// Decides which fields count: a box uses Center, the rotations and Half, while a round shape
    /// is tested by A, B and Radius and leaves Half at zero.
    /// </summary>
    public bool IsBox;
    public Vector3 Center;
    public Quaternion Rotation;
    public Quaternion InverseRotation;
    /// <summary>
    /// True when the rotation is as good as none, which lets the conversions below and Bounds skip
    /// the quaternion work.
    /// </summary>
    public bool AxisAligned;
    public Vector3 Half;
    /// <summary>
    /// Tests on round shapes read these ends and not Center: Rigidbody.Integrate shifts only A and
    /// B of a copy before calling PushOut, so Center is out of date there.
    /// </summary>
    public Vector3 A, B;
    public float Radius;

    /// <summary>
    /// The rotation must have unit length, because its conjugate serves as the inverse. W and -W
    /// near 1 both mean no turn, hence the absolute value; a quarter turn about y has W near 0.707
    /// and takes the rotated path. Half is made positive because the clamps to -Half..Half need an
    /// ordered range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        IsBox = true,
        Center = center,
        Rotation = rotation,
        InverseRotation = Quaternion.Conjugate(rotation),
        AxisAligned = MathF.Abs(rotation.W) > 0.9999999f,
        Half = Vector3.Abs(half),
    };

    public static Shape Round(Vector3 a, Vector3 b, float radius) => new()
    {
        Center = (a + b) * 0.5f,
        A = a,
        B = b,
        Radius = MathF.Abs(radius),
        Rotation = Quaternion.Identity,
        InverseRotation = Quaternion.Identity,
        AxisAligned = true,
    };

    public readonly Bounds Bounds
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
        get
        {
            if (!IsBox) return Bounds.FromMinMax(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));
            if (AxisAligned) return new Bounds(Center, Half * 2f);
            // Each half edge is turned into world space and the absolute parts are summed, giving
            // the smallest upright box around the turned one. Half (1, 1, 1) turned 45 degrees
            // about y reaches 0.707 + 0.707 = 1.414 along x and z, so the size is about (2.83, 2,
            // 2.83).
            var ux = Vector3.Abs(Vector3.Transform(new Vector3(Half.X, 0, 0), Rotation));
            var uy = Vector3.Abs(Vector3.Transform(new Vector3(0, Half.Y, 0), Rotation));
            var uz = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, Half.Z), Rotation));
            return new Bounds(Center, (ux + uy + uz) * 2f);
        }
    }

    public readonly Vector3 ToLocal(Vector3 p) => AxisAligned ? p - Center : Vector3.Transform(p - Center, InverseRotation);
    public readonly Vector3 ToWorld(Vector3 local) => AxisAligned ? local + Center : Vector3.Transform(local, Rotation) + Center;
    public readonly Vector3 DirToWorld(Vector3 local) => AxisAligned ? local : Vector3.Transform(local, Rotation);
    public readonly Vector3 DirToLocal(Vector3 d) => AxisAligned ? d : Vector3.Transform(d, InverseRotation);
}

/// <summary>Distance, overlap, push-out and ray tests between shapes.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A sphere has A = B; without this the division below would be by zero.
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnBox(in Shape box, Vector3 p)
    {
        // Clamping in the box's frame gives the nearest point; a point already inside comes back
        // as itself.
        var l = Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half);
        return box.ToWorld(l);
    }

    /// <summary>Closest points of segment a-b and a box; returns their squared distance (0 when the segment enters the box).</summary>
    public static float SegmentBox(in Shape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.Half;
        float t;
        // Both ends coincide for a sphere, so the first end stands for the whole segment.
        if ((la - lb).LengthSquared() < 1e-12f) t = 0f;
        else if (MathF.Abs(la.X - lb.X) < 1e-6f && MathF.Abs(la.Z - lb.Z) < 1e-6f)
        {
            // Upright in the box's frame (a standing capsule, a box turned about y): the nearest
            // height is the box's centre height clamped into the segment.
            t = la.Y == lb.Y ? 0f : Math.Clamp(-la.Y / (lb.Y - la.Y), 0f, 1f);
        }
        else
        {
            // The squared distance from a point moving along the segment to a convex box is a
            // convex function of the position: a golden-section search finds its minimum.
            const float g = 0.618034f;
            // Two inner samples are compared and the side beyond the worse one is cut off. One
            // sample is reused, so each pass costs a single new distance. After 32 passes the
            // range has shrunk to about 0.618^32, or 2e-7 of the segment.
            float lo = 0f, hi = 1f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = Dist2(Vector3.Lerp(la, lb, x1), h);
            var f2 = Dist2(Vector3.Lerp(la, lb, x2), h);
            for (var i = 0; i < 32; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = Dist2(Vector3.Lerp(la, lb, x1), h); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = Dist2(Vector3.Lerp(la, lb, x2), h); }
            }
            t = (lo + hi) * 0.5f;
            // The search only approaches the ends, so they are compared separately. They win ties:
            // an end that lies inside the box is returned exactly, the first end before the
            // second.
            if (Dist2(la, h) <= Dist2(Vector3.Lerp(la, lb, t), h)) t = 0f;
            else if (Dist2(lb, h) <= Dist2(Vector3.Lerp(la, lb, t), h)) t = 1f;
        }
        var ls = Vector3.Lerp(la, lb, t);
        var lc = Vector3.Clamp(ls, -h, h);
        onSegment = box.ToWorld(ls);
        onBox = box.ToWorld(lc);
        // Measured in the box's frame, which is only turned and shifted, so the length equals the
        // one in world space.
        return (ls - lc).LengthSquared();
    }

    static float Dist2(Vector3 local, Vector3 half) => (local - Vector3.Clamp(local, -half, half)).LengthSquared();

    /// <summary>Closest points between segments p0-p1 and q0-q1: parameters s on the first, t on the second.</summary>
    public static float SegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 c1, out Vector3 c2)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of no length (spheres) are handled first, since a and e are divisors further
        // down.
        if (a < 1e-12f && e < 1e-12f) { s = t = 0f; }
        else if (a < 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The nearest point on the first segment to the other's infinite line. For
                // parallel segments, such as two standing capsules, denom is near zero and any
                // start will do, so s = 0.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is pinned to that end and s is worked out
                // again for it. With p from (0,0,0) to (2,0,0) and q from (3,1,0) to (3,3,0), t =
                // -0.5 becomes 0, s = 1.5 becomes 1, and the squared distance is 2.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p0 + d1 * s;
        c2 = q0 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>True when the two volumes share interior points (touching is not overlapping).</summary>
    public static bool Overlap(in Shape x, in Shape y)
    {
        if (x.IsBox && y.IsBox) return BoxBox(x, y);
        if (x.IsBox) return RoundBox(y, x);
        if (y.IsBox) return RoundBox(x, y);
        var r = x.Radius + y.Radius;
        return SegmentSegment(x.A, x.B, y.A, y.B, out _, out _) < r * r;
    }

    /// <summary>
    /// The strict comparison keeps touching from counting, and a round shape of radius 0 never
    /// overlaps a box.
    /// </summary>
    static bool RoundBox(in Shape round, in Shape box)
        => SegmentBox(box, round.A, round.B, out _, out _) < round.Radius * round.Radius;

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when some axis among their 3 + 3 face
    /// normals and 9 edge cross products shows a gap. The face normals come first because they are
    /// cheaper.
    /// </summary>
    static bool BoxBox(in Shape a, in Shape b)
    {
        Span<Vector3> ua = [a.DirToWorld(Vector3.UnitX), a.DirToWorld(Vector3.UnitY), a.DirToWorld(Vector3.UnitZ)];
        Span<Vector3> ub = [b.DirToWorld(Vector3.UnitX), b.DirToWorld(Vector3.UnitY), b.DirToWorld(Vector3.UnitZ)];
        var d = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ua[i], d, ua, a.Half, ub, b.Half)) return false;
            if (Separated(ub[i], d, ua, a.Half, ub, b.Half)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                // Parallel edges give a cross product near zero. On a zero axis Separated would
                // compare 0 >= 0 and report a gap that is not there.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, d, ua, a.Half, ub, b.Half)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the reach of both boxes. The axis need not
    /// have unit length, since both sides scale with it. Equality counts as separated: half sizes 1
    /// and 1 with centres 2 apart only touch.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> ua, Vector3 ha, ReadOnlySpan<Vector3> ub, Vector3 hb)
    {
        var ra = ha.X * MathF.Abs(Vector3.Dot(ua[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(ua[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(ua[2], axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(ub[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(ub[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(ub[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) >= ra + rb;
    }

    /// <summary>
    /// How far and which way a round shape must move to leave a solid; false when they do not
    /// overlap. <paramref name="point"/> is the contact point on the solid's surface.
    /// </summary>
    public static bool PushOut(in Shape round, in Shape solid, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (!solid.IsBox)
        {
            var r = round.Radius + solid.Radius;
            SegmentSegment(round.A, round.B, solid.A, solid.B, out var onRound, out var onSolid);
            var d = onRound - onSolid;
            var dist2 = d.LengthSquared();
            if (dist2 >= r * r) { normal = default; depth = 0f; point = default; return false; }
            var dist = MathF.Sqrt(dist2);
            // The normal points from the solid towards the round shape. When the cores meet there
            // is no direction to take, so up is chosen.
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = r - dist;
            point = onSolid + normal * solid.Radius;
            return true;
        }

        var rr = round.Radius;
        var d2 = SegmentBox(solid, round.A, round.B, out var onSeg, out var onBox);
        if (d2 >= rr * rr) { normal = default; depth = 0f; point = default; return false; }
        // Below this distance the difference of the two points is too small to give a dependable
        // direction, so the face search further down is used instead.
        if (d2 > 1e-12f)
        {
            var dist = MathF.Sqrt(d2);
            normal = (onSeg - onBox) / dist;
            depth = rr - dist;
            point = onBox;
            return true;
        }

        // The core of the round shape is inside the box: leave through the nearest face.
        var l = solid.ToLocal(onSeg);
        var h = solid.Half;
        // The distance from the core point to the nearer face on each axis.
        var px = h.X - MathF.Abs(l.X);
        var py = h.Y - MathF.Abs(l.Y);
        var pz = h.Z - MathF.Abs(l.Z);
        Vector3 ln;
        float pen;
        // The smallest distance wins, and the up or down face wins ties. With half (1, 1, 1),
        // local point (0.5, 0.8, 0) and radius 0.25, the distances are 0.5, 0.2 and 1: the way out
        // is up, with depth 0.2 + 0.25 = 0.45.
        if (py <= px && py <= pz) { ln = new Vector3(0, l.Y >= 0 ? 1 : -1, 0); pen = py; }
        else if (px <= pz) { ln = new Vector3(l.X >= 0 ? 1 : -1, 0, 0); pen = px; }
        else { ln = new Vector3(0, 0, l.Z >= 0 ? 1 : -1); pen = pz; }
        normal = solid.DirToWorld(ln);
        depth = pen + rr;
        point = solid.ToWorld(l + ln * pen);
        return true;
    }

    /// <summary>Nearest entry of a ray (unit direction) into a shape within <paramref name="maxDistance"/>; a ray starting inside reports distance 0.</summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.IsBox ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
                       : RayRound(s, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Cuts the ray by the three pairs of faces and keeps the stretch from tmin to tmax that lies
    /// between all of them. From x = -3 along +x into half size 1, t1 = 2 and t2 = 4, so the hit is
    /// at 2 with normal -x.
    /// </summary>
    static bool RayBox(in Shape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.DirToLocal(dir);
        var h = box.Half;
        // Starting at 0 makes a ray from inside report distance 0; axis then stays -1 and the
        // normal faces back along the ray. A box wholly behind the origin makes tmax negative and
        // so misses.
        float tmin = 0f, tmax = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it misses unless it already
                // runs between them.
                if (oi < -hi || oi > hi) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            // Going in the negative direction the ray meets the positive face first, so the times
            // swap and the normal's sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { distance = 0; normal = default; return false; }
        }
        distance = tmin;
        var ln = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
        normal = Vector3.Normalize(box.DirToWorld(ln));
        return true;
    }

    static bool RayRound(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var r = s.Radius;
        var closest = ClosestOnSegment(s.A, s.B, origin);
        // Must come first: the tests below look only for the entry point, which lies behind an
        // origin inside the shape.
        if ((origin - closest).LengthSquared() <= r * r)
        {
            distance = 0f;
            normal = -dir;
            return true;
        }
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        TrySphere(s.A, r, origin, dir, ref best, ref bestNormal);
        if (s.B != s.A)
        {
            TrySphere(s.B, r, origin, dir, ref best, ref bestNormal);
            // The side of the capsule: a cylinder around A-B.
            var axis = s.B - s.A;
            var len = axis.Length();
            var u = axis / len;
            var m = origin - s.A;
            // Taking out the parts along the axis leaves a ray against a circle of radius r in the
            // plane across it.
            var dp = dir - u * Vector3.Dot(dir, u);
            var mp = m - u * Vector3.Dot(m, u);
            var a = dp.LengthSquared();
            // A ray along the axis cannot enter through the side; the end spheres have covered it.
            if (a > 1e-12f)
            {
                var b = 2f * Vector3.Dot(dp, mp);
                var c = mp.LengthSquared() - r * r;
                var disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / (2f * a);
                    if (t >= 0f && t < best)
                    {
                        var p = origin + dir * t;
                        var along = Vector3.Dot(p - s.A, u);
                        // The cylinder is endless, so a hit counts only between A and B; beyond
                        // them the end spheres decide.
                        if (along >= 0f && along <= len)
                        {
                            best = t;
                            bestNormal = Vector3.Normalize(p - (s.A + u * along));
                        }
                    }
                }
            }
        }
        // On a miss this may be infinity or a distance past maxDistance, so callers must go by the
        // return value.
        distance = best;
        normal = bestNormal;
        return !float.IsPositiveInfinity(best) && best <= maxDistance;
    }

    /// <summary>
    /// Lowers best and sets its normal only for a nearer hit ahead of the origin, so calls can be
    /// chained. It relies on a unit dir, which drops the quadratic's leading factor. A centre 5
    /// ahead with radius 1 gives b = -5, cc = 24, disc = 1 and t = 4.
    /// </summary>
    static void TrySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best, ref Vector3 bestNormal)
    {
        var m = origin - c;
        var b = Vector3.Dot(m, dir);
        var cc = m.LengthSquared() - r * r;
        var disc = b * b - cc;
        if (disc < 0f) return;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= best) return;
        best = t;
        bestNormal = Vector3.Normalize(origin + dir * t - c);
    }
}
