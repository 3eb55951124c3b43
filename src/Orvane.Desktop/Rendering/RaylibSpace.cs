/*
 * Converts engine points, matrices, colours and triangles into the form raylib takes. Points and
 * normals have z negated, and matrices are mirrored on both sides and then transposed, so a mesh
 * from Upload and a matrix from Model agree when drawn together. Upload fills native buffers from
 * a range of a Geometry and sends them to the GPU, so it needs a live graphics context. The caller
 * owns the mesh it returns and must unload it.
 */
using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>
/// The one place that knows raylib is right-handed: z is mirrored on the way in, for points,
/// normals and whole matrices (S·M·S), and matrices are transposed to raylib's column order.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Matrix4x4 Model(in Matrix4x4 engineWorld)
    {
        // Works on a copy. Only entries with exactly one z index change sign; M33 would flip twice
        // and so stays. A translation of (1, 2, 3) becomes (1, 2, -3).
        var m = engineWorld;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. The clamp keeps
    /// channels above 1 or below 0 from wrapping in the byte.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>Uploads flat triangles (engine axes, optionally transformed) as a raylib mesh in raylib axes.</summary>
    public static unsafe Raylib_cs.Mesh Upload(Geometry g, int start, int count, in Matrix4x4? transform = null, Engine.Color? tint = null)
    {
        // The range counts vertices, not triangles: count should be a multiple of three, and start
        // + count must stay within the geometry.
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = count / 3 };
        // Allocated with raylib's own allocator because UnloadMesh later frees these buffers with
        // the matching call.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        var withColors = g.Colors != null || tint != null;
        if (withColors)
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        Matrix4x4 normalMatrix = default;
        if (transform is { } t)
        {
            // Normals go through the inverse transpose, which keeps them at right angles to the
            // surface under uneven scale; the plain matrix would tilt them.
            Matrix4x4.Invert(t, out var inv);
            normalMatrix = Matrix4x4.Transpose(inv);
        }

        for (var i = 0; i < count; i++)
        {
            var p = g.Positions[start + i];
            var n = g.Normals[start + i];
            if (transform is { } m)
            {
                p = Vector3.Transform(p, m);
                n = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            }

            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = -n.Z;
            if (withColors)
            {
                // Without vertex colours the base is white, so a tint comes through unchanged.
                var c = g.Colors?[start + i] ?? Engine.Color.White;
                if (tint is { } k)
                    c = new Engine.Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
                var rc = ToRaylib(c);
                mesh.Colors[i * 4] = rc.R;
                mesh.Colors[i * 4 + 1] = rc.G;
                mesh.Colors[i * 4 + 2] = rc.B;
                mesh.Colors[i * 4 + 3] = rc.A;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
