/*
 * Answers collision queries with static functions that keep no state. Spheres and capsules are a
 * segment with a radius, so ray and sweep tests against them come down to RaySphere and
 * RayCapsule. The box ray and sweep tests build on RaySlabs, which works with the box centred at
 * the origin: RayBox adds the face normal, SweepSphereBox widens the box by the radius and hands
 * edges and corners to RayCapsule, and RayAabb shifts a min/max box to the origin. Directions need
 * unit length for t to be a distance.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>Distance, ray and sweep tests between the engine's convex shapes: rounded segments (spheres, capsules) and boxes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with squared lengths in the segment tests, so a segment shorter than about 3e-5
    /// counts as a point and is not divided by.
    /// </summary>
    private const float Eps = 1e-9f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Eps)
            return a;
        // Projects p onto the line and clamps to the ends. With a = (0,0,0), b = (4,0,0) and p =
        // (5,2,0) this is 20 / 16 = 1.25, clamped to 1, so the result is b.
        var s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        // Segments that shrink to points are split off first because the general formulas divide
        // by a and e, their squared lengths.
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }

        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Nearest point of the first segment to the second one's infinite line. Parallel
                // segments make denom about zero; s then starts at 0 and the clamping of t below
                // corrects it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s is solved again for that end. For
                // (0,0,0)-(2,0,0) and (3,1,0)-(3,3,0), s is 1 and t is -0.5; t becomes 0, s stays
                // 1 and the squared distance is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>First entry of a unit ray into a sphere whose inside does not hold the origin.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        // The origin is outside and the ray heads away from the centre, so no entry lies ahead.
        if (cc > 0f && b > 0f)
            return false;
        var disc = b * b - cc;
        if (disc < 0f)
            return false;
        // The smaller root is the entry. From (-5,0,0) along +X to a unit sphere at the origin, b
        // = -5, cc = 24 and disc = 1, so t = 4. A start inside gives a negative root, raised to 0.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>First entry of a unit ray into a capsule (segment a-b, radius r) whose inside does not hold the origin.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var best = float.PositiveInfinity;
        var ab = b - a;
        var len = ab.Length();
        if (len > 1e-6f)
        {
            var axis = ab / len;
            var oa = o - a;
            // Removing the part along the axis turns the capsule's side into a circle of radius r,
            // which leaves a quadratic in t.
            var dPerp = d - axis * Vector3.Dot(d, axis);
            var oPerp = oa - axis * Vector3.Dot(oa, axis);
            var qa = dPerp.LengthSquared();
            // A ray parallel to the axis cannot enter through the side; only the end spheres can
            // stop it.
            if (qa > Eps)
            {
                var qb = 2f * Vector3.Dot(dPerp, oPerp);
                var qc = oPerp.LengthSquared() - r * r;
                var disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    var t0 = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (t0 >= 0f)
                    {
                        // The quadratic describes an endless cylinder, so its hit counts only
                        // between the two ends.
                        var s = Vector3.Dot(oa + d * t0, axis);
                        if (s >= 0f && s <= len)
                            best = t0;
                    }
                }
            }
        }

        if (RaySphere(o, d, a, r, out var ta) && ta < best)
            best = ta;
        if (len > 1e-6f && RaySphere(o, d, b, r, out var tb) && tb < best)
            best = tb;
        // Infinity on a miss, so t has a use only when the result is true.
        t = best;
        return best < float.PositiveInfinity;
    }

    /// <summary>Slab test of a ray against a box centred at the origin; <paramref name="tEnter"/> is negative when the origin is inside.</summary>
    public static bool RaySlabs(Vector3 o, Vector3 d, Vector3 half, out float tEnter, out int axis)
    {
        tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(o, i);
            var di = Get(d, i);
            var hi = Get(half, i);
            // Parallel to this pair of faces: the ray stays between them for its whole length or
            // misses the box, and dividing by di would be meaningless.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The latest entry over the axes is the entry into the box, and its axis names the
            // face. From (-3,0,0) along +X with half extents 1, tEnter is 2, tExit is 4 and axis
            // is 0.
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
            }

            if (t2 < tExit)
                tExit = t2;
            if (tEnter > tExit)
                return false;
        }

        // A negative exit means the whole box lies behind the origin.
        return tExit >= 0f;
    }

    /// <summary>First entry of a unit ray into a box centred at the origin (local space); false when the origin is inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        t = 0f;
        if (!RaySlabs(o, d, half, out var tEnter, out var axis) || tEnter < 0f || axis < 0)
            return false;
        t = tEnter;
        var n = Vector3.Zero;
        // The face that is hit looks back along the ray, so its normal takes the opposite sign to
        // d.
        Set(ref n, axis, Get(d, axis) > 0f ? -1f : 1f);
        normal = n;
        return true;
    }

    /// <summary>First contact of a sphere moving along a unit direction with a box centred at the origin (after Ericson 5.5.7). The sphere must not overlap the box at the start.</summary>
    public static bool SweepSphereBox(Vector3 o, Vector3 d, Vector3 half, float r, out float t)
    {
        t = 0f;
        // Growing the box by r lets the sphere be traced as a point. This is exact over the faces
        // but too large at edges and corners, where the true outline is round.
        var e = half + new Vector3(r);
        if (!RaySlabs(o, d, e, out var tEnter, out _))
            return false;
        if (tEnter < 0f)
            tEnter = 0f;
        var p = o + d * tEnter;
        var u = 0;
        var v = 0;
        for (var i = 0; i < 3; i++)
        {
            var pi = Get(p, i);
            var hi = Get(half, i);
            // One bit per axis (1 for X, 2 for Y, 4 for Z): u marks the sides where p is below the
            // real box, v those where it is above.
            if (pi < -hi)
                u |= 1 << i;
            if (pi > hi)
                v |= 1 << i;
        }

        var m = u | v;
        var bits = (m & 1) + ((m >> 1) & 1) + ((m >> 2) & 1);
        if (bits <= 1)
        {
            t = tEnter;
            return true;
        }

        if (bits == 3)
        {
            // Bits clear in v mean the negative side, so v alone picks the corner. The three edges
            // that meet there are tried and the nearest hit wins.
            var corner = Corner(half, v);
            var best = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                if (RayCapsule(o, d, corner, Corner(half, v ^ (1 << i)), r, out var ti) && ti < best)
                    best = ti;
            }

            t = best;
            return best < float.PositiveInfinity;
        }

        // An edge: the free axis is the one not in the mask.
        var free = (~m) & 7;
        // With half extents 1 and r = 0.5, p = (1.5, 1.2, 0) gives v = 3 and free = 4, so the edge
        // runs from (1,1,-1) to (1,1,1).
        return RayCapsule(o, d, Corner(half, v), Corner(half, v ^ free), r, out t);
    }

    /// <summary>
    /// A point inside comes back unchanged. Half extents must not be negative, or Math.Clamp
    /// throws.
    /// </summary>
    public static Vector3 ClampToBox(Vector3 p, Vector3 half) =>
        new(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y), Math.Clamp(p.Z, -half.Z, half.Z));

    /// <summary>Separating-axis test of two oriented boxes given by centre, rotation and half extents.</summary>
    public static bool BoxBox(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = Vector3.Transform(Vector3.UnitX, ra);
        a[1] = Vector3.Transform(Vector3.UnitY, ra);
        a[2] = Vector3.Transform(Vector3.UnitZ, ra);
        b[0] = Vector3.Transform(Vector3.UnitX, rb);
        b[1] = Vector3.Transform(Vector3.UnitY, rb);
        b[2] = Vector3.Transform(Vector3.UnitZ, rb);
        var t = cb - ca;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(a[i], t, a, ha, b, hb))
                return false;
            if (Separated(b[i], t, a, ha, b, hb))
                return false;
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Parallel edges give a cross product near zero, which has no usable direction.
                if (axis.LengthSquared() < 1e-10f)
                    continue;
                if (Separated(axis, t, a, ha, b, hb))
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Both sides of the comparison scale with the axis length, so the axis need not be normalised.
    /// Touching boxes are not separated: with half extents 1, centres 2 apart give 2 &gt; 2, which
    /// is false.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> a, Vector3 ha, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        var ra = ha.X * MathF.Abs(Vector3.Dot(a[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(b[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Whether a moving segment's ray of unit direction meets an axis-aligned box within <paramref name="maxT"/>.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT)
    {
        var c = (min + max) * 0.5f;
        if (!RaySlabs(o - c, d, (max - min) * 0.5f, out var tEnter, out _))
            return false;
        // An origin inside the box has a negative tEnter and so passes for any maxT from 0 up.
        return tEnter <= maxT;
    }

    /// <summary>
    /// Bits 1, 2 and 4 choose the positive X, Y and Z side; 5 gives (+X, -Y, +Z).
    /// </summary>
    private static Vector3 Corner(Vector3 half, int positiveBits) =>
        new((positiveBits & 1) != 0 ? half.X : -half.X, (positiveBits & 2) != 0 ? half.Y : -half.Y, (positiveBits & 4) != 0 ? half.Z : -half.Z);

    public static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    public static void Set(ref Vector3 v, int i, float value)
    {
        switch (i)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
    }
}
