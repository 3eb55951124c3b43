/*
 * Generates vertex data for the built-in shapes and flattens indexed meshes into triangles that
 * share no corners, so each face can carry its own normal. Build picks a shape method, which hands
 * triangles to a Builder along with a point on the inner side; the Builder turns each one outward
 * and Done packs the lists into a Geometry. Sphere and capsule share one routine that differs only
 * in radius and straight middle. FromMesh skips the Builder and keeps the winding it is given.
 * Everything is in engine axes, and no state outlives a call.
 */
namespace Orvane.Desktop.Rendering;

/// <summary>Low-poly shapes that fit a unit cube about their origin (flat shading, few triangles: llvmpipe pays per triangle).</summary>
internal static class Primitives
{
    public const int RoundSides = 12;
    public const int SphereRings = 6;

    /// <summary>
    /// A value outside the named cases gives a box instead of throwing.
    /// </summary>
    public static Geometry Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Plane => Plane(),
        _ => Box(),
    };

    /// <summary>A generated mesh, split into flat triangles with their own normals.</summary>
    public static Geometry FromMesh(Mesh mesh)
    {
        var idx = mesh.Indices;
        var verts = mesh.Vertices;
        var pos = new Vector3[idx.Length];
        var nor = new Vector3[idx.Length];
        var col = mesh.Colors != null ? new Color[idx.Length] : null;
        // The bound i + 2 stops before an incomplete last triple, so the two reads after i stay
        // inside the index array.
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 a = verts[idx[i]], b = verts[idx[i + 1]], c = verts[idx[i + 2]];
            var n = Normal(a, b, c);
            pos[i] = a;
            pos[i + 1] = b;
            pos[i + 2] = c;
            nor[i] = nor[i + 1] = nor[i + 2] = n;
            if (col != null)
            {
                // Colours are looked up by vertex index, not by triangle, so Colors must run
                // parallel to Vertices.
                col[i] = mesh.Colors![idx[i]];
                col[i + 1] = mesh.Colors[idx[i + 1]];
                col[i + 2] = mesh.Colors[idx[i + 2]];
            }
        }

        return new Geometry(pos, nor, col);
    }

    private static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c)
    {
        // The direction follows the winding: (0,0,0), (1,0,0), (0,0,1) gives (0,-1,0). A triangle
        // with almost no area has no usable direction, and normalising its zero vector would give
        // NaN, so it gets straight up.
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
    }

    private sealed class Builder
    {
        /// <summary>
        /// Runs parallel to _n, three entries per triangle, in the order Geometry receives them.
        /// </summary>
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();

        /// <summary>Adds a triangle; its normal is turned to point away from <paramref name="inside"/>.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        {
            var n = Normal(a, b, c);
            // The vector from inside to the triangle's centre points outward, so a negative dot
            // means the normal faces in. Swapping b and c along with negating n keeps winding and
            // normal in agreement. Callers can therefore pass corners in either direction.
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
            {
                (b, c) = (c, b);
                n = -n;
            }

            _p.Add(a);
            _p.Add(b);
            _p.Add(c);
            _n.Add(n);
            _n.Add(n);
            _n.Add(n);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        {
            // The corners must go round the outline in order, because the split runs along the a–c
            // diagonal. Each half is turned outward by itself.
            Tri(a, b, c, inside);
            Tri(a, c, d, inside);
        }

        public Geometry Done() => new(_p.ToArray(), _n.ToArray());
    }

    private static Geometry Box()
    {
        var b = new Builder();
        const float h = 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // Puts the face on the chosen axis and spreads u and v over the other two,
                // wrapping round: for axis 1, y is ±0.5, z is u and x is v.
                Vector3 P(float u, float v)
                {
                    var r = new float[3];
                    r[axis] = sign * h;
                    r[(axis + 1) % 3] = u;
                    r[(axis + 2) % 3] = v;
                    return new Vector3(r[0], r[1], r[2]);
                }

                b.Quad(P(-h, -h), P(h, -h), P(h, h), P(-h, h), Vector3.Zero);
            }
        }

        return b.Done();
    }

    private static Vector3 Ring(float angle, float radius, float y) =>
        new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static Geometry Cylinder()
    {
        var b = new Builder();
        for (var i = 0; i < RoundSides; i++)
        {
            // Angles come from the index rather than a running sum, so neighbours compute the same
            // edge. The last side ends at 12 × Tau / 12, a full turn, which closes the ring.
            float a0 = i * MathF.Tau / RoundSides, a1 = (i + 1) * MathF.Tau / RoundSides;
            Vector3 b0 = Ring(a0, 0.5f, -0.5f), b1 = Ring(a1, 0.5f, -0.5f), t0 = Ring(a0, 0.5f, 0.5f), t1 = Ring(a1, 0.5f, 0.5f);
            // The reference point lies on the axis at the side's mid-height, here the origin, so
            // side normals point straight out from the axis.
            b.Quad(b0, b1, t1, t0, new Vector3(0f, (b0.Y + t0.Y) / 2f, 0f));
            b.Tri(new Vector3(0f, 0.5f, 0f), t0, t1, Vector3.Zero);
            b.Tri(new Vector3(0f, -0.5f, 0f), b1, b0, Vector3.Zero);
        }

        return b.Done();
    }

    private static Geometry Cone()
    {
        var b = new Builder();
        var apex = new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < RoundSides; i++)
        {
            float a0 = i * MathF.Tau / RoundSides, a1 = (i + 1) * MathF.Tau / RoundSides;
            Vector3 b0 = Ring(a0, 0.5f, -0.5f), b1 = Ring(a1, 0.5f, -0.5f);
            // The slope is judged from a point low on the axis, inside the cone; the base is
            // judged from the origin, which lies above it, so it faces down.
            b.Tri(apex, b0, b1, new Vector3(0f, -0.2f, 0f));
            b.Tri(new Vector3(0f, -0.5f, 0f), b0, b1, Vector3.Zero);
        }

        return b.Done();
    }

    private static Geometry Plane()
    {
        var b = new Builder();
        // A flat square has no inside, so a point below it stands in and both triangles end up
        // facing +Y.
        b.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0f, -1f, 0f));
        return b.Done();
    }

    private static Geometry Sphere() => Rounded(0.5f, 0f);

    /// <summary>Radius 0.25, height 1: a sphere split at its equator with a straight middle.</summary>
    private static Geometry Capsule() => Rounded(0.25f, 0.25f);

    /// <summary>
    /// Builds latitude bands from the south pole to the north, with the lower half moved down by
    /// halfMiddle and the upper half up. For the capsule, 0.25 + 0.25 puts the poles at y = ±0.5.
    /// </summary>
    private static Geometry Rounded(float radius, float halfMiddle)
    {
        var b = new Builder();
        var rings = SphereRings;
        Vector3 P(int ring, int side, bool upper)
        {
            // With 6 rings the step is 30 degrees: ring 0 is the south pole, ring 3 the equator,
            // ring 6 the north pole.
            var lat = -MathF.PI / 2f + ring * MathF.PI / rings;
            var y = MathF.Sin(lat) * radius + (upper ? halfMiddle : -halfMiddle);
            var r = MathF.Cos(lat) * radius;
            return Ring(side * MathF.Tau / RoundSides, r, y);
        }

        for (var ring = 0; ring < rings; ring++)
        {
            for (var side = 0; side < RoundSides; side++)
            {
                // Bands 0 to 2 are lower and 3 to 5 upper, so the equator ring is computed once
                // for each half. In a capsule those two land at y = -0.25 and 0.25, leaving the
                // gap the straight middle fills.
                var upper = ring >= rings / 2;
                Vector3 a = P(ring, side, upper), c = P(ring + 1, side, upper), d = P(ring + 1, side + 1, upper), e = P(ring, side + 1, upper);
                // Clamping gives the nearest point on the middle segment: the centre for a sphere,
                // the centre of the matching half for a capsule.
                var inside = new Vector3(0f, Math.Clamp((a.Y + c.Y) / 2f, -halfMiddle, halfMiddle), 0f);
                // At a pole two corners of the band coincide, so a single triangle is enough and
                // no zero-area one is made.
                if (ring == 0)
                    b.Tri(a, c, d, inside);
                else if (ring == rings - 1)
                    b.Tri(a, c, e, inside);
                else
                    b.Quad(a, c, d, e, inside);
            }

            // Straight middle of a capsule.
            if (halfMiddle > 0f && ring == rings / 2 - 1)
            {
                for (var side = 0; side < RoundSides; side++)
                {
                    float a0 = side * MathF.Tau / RoundSides, a1 = (side + 1) * MathF.Tau / RoundSides;
                    b.Quad(Ring(a0, radius, -halfMiddle), Ring(a1, radius, -halfMiddle), Ring(a1, radius, halfMiddle), Ring(a0, radius, halfMiddle), Vector3.Zero);
                }
            }
        }

        return b.Done();
    }
}
