/*
 * Merges the renderers of each static batch into world-space meshes, so that many objects cost few
 * draw calls. Draw picks up new batches, asks each one whether it is stale, bakes those that are,
 * and draws the chunks. Staleness is found by comparing a key remembered per renderer with its
 * present one, so the check costs one pass over the renderers in each frame. The geometry comes
 * from a callback given at construction, and baking uploads to the GPU, so Draw must run with the
 * graphics context live.
 */
using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>
/// Bakes each static batch into a few meshes with the colours in the vertices, and bakes again
/// only when a batch is added or one of its renderers is shown, hidden or recoloured.
/// </summary>
internal sealed class StaticBaker
{
    private const int MaxVerticesPerChunk = 60000;

    private readonly Func<MeshRenderer, Geometry?> _geometryOf;
    private readonly List<Baked> _baked = new();
    private int _version = -1;

    public StaticBaker(Func<MeshRenderer, Geometry?> geometryOf) => _geometryOf = geometryOf;

    public int ChunkCount
    {
        get
        {
            var n = 0;
            foreach (var b in _baked)
                n += b.Chunks.Count;
            return n;
        }
    }

    /// <summary>The baked meshes drawn in the last frame.</summary>
    internal void CollectChunks(List<Raylib_cs.Mesh> into)
    {
        foreach (var b in _baked)
        {
            if (!b.Batch.Root.IsDestroyed)
                into.AddRange(b.Chunks);
        }
    }

    public void Draw(World world, LitShader lit)
    {
        var batches = world.FindService<StaticBatches>();
        if (batches == null)
            return;
        if (batches.Version != _version)
        {
            // Only entries past those already held are taken, so _baked matches the service's list
            // by position and relies on it growing at the end.
            for (var i = _baked.Count; i < batches.Batches.Count; i++)
                _baked.Add(new Baked(batches.Batches[i]));
            _version = batches.Version;
        }

        // Renderer colours are already multiplied into the vertices and positions are already in
        // world space, hence white and the identity matrix.
        lit.SetColor(Engine.Color.White);
        var identity = Matrix4x4.Identity;
        foreach (var b in _baked)
        {
            // Checked before the destroyed test, so when a batch's renderers are gone, the bake
            // still runs and unloads its old chunks.
            if (b.Stale())
                Bake(b);
            if (b.Batch.Root.IsDestroyed)
                continue;
            foreach (var chunk in b.Chunks)
                Raylib.DrawMesh(chunk, lit.Material, identity);
        }
    }

    private void Bake(Baked b)
    {
        foreach (var c in b.Chunks)
            Raylib.UnloadMesh(c);
        b.Chunks.Clear();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Engine.Color>();
        var renderers = b.Batch.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Recorded for hidden renderers too; otherwise their key would keep differing and the
            // batch would be baked each frame.
            b.Seen[i] = Baked.Key(r);
            if (!b.Seen[i].Visible)
                continue;
            var g = _geometryOf(r);
            if (g == null)
                continue;
            // Checked before adding, so a renderer is never split over two chunks: 59,900 vertices
            // plus a cylinder's 144 would pass the limit, so the cylinder opens the next chunk.
            // One renderer above the limit still becomes a single larger chunk.
            if (positions.Count + g.VertexCount > MaxVerticesPerChunk)
                Flush(b, positions, normals, colors);
            var m = r.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            // The inverse transpose keeps normals at right angles to their surface when the object
            // is scaled unevenly.
            var nm = Matrix4x4.Transpose(inv);
            for (var v = 0; v < g.VertexCount; v++)
            {
                positions.Add(Vector3.Transform(g.Positions[v], m));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(g.Normals[v], nm)));
                var vc = g.Colors?[v] ?? Engine.Color.White;
                colors.Add(new Engine.Color(vc.R * r.Color.R, vc.G * r.Color.G, vc.B * r.Color.B, vc.A * r.Color.A));
            }
        }

        // Sends what is left since the last full chunk.
        Flush(b, positions, normals, colors);
    }

    private static void Flush(Baked b, List<Vector3> positions, List<Vector3> normals, List<Engine.Color> colors)
    {
        // Nothing gathered means no chunk: a batch with all renderers hidden ends up with none,
        // and an oversized first renderer causes no empty one.
        if (positions.Count == 0)
            return;
        // ToArray copies, so the lists can be cleared and filled again for the next chunk.
        var g = new Geometry(positions.ToArray(), normals.ToArray(), colors.ToArray());
        b.Chunks.Add(RaylibSpace.Upload(g, 0, g.VertexCount));
        positions.Clear();
        normals.Clear();
        colors.Clear();
    }

    private sealed class Baked
    {
        public Baked(StaticBatch batch)
        {
            Batch = batch;
            // Sized once, with slot i belonging to renderer i, so the batch's renderer list must
            // not grow after this.
            Seen = new (bool, Engine.Color, int)[batch.Renderers.Count];
            for (var i = 0; i < Seen.Length; i++)
                Seen[i] = (false, default, -2);
            Dirty = true;
        }

        public StaticBatch Batch { get; }
        public List<Raylib_cs.Mesh> Chunks { get; } = new();
        public (bool Visible, Engine.Color Color, int MeshVersion)[] Seen { get; }
        private bool Dirty { get; set; }

        /// <summary>
        /// Enabled and IsDestroyed are tested first, so a destroyed renderer's GameObject is not
        /// asked for its state. The transform is not part of the key: moving a renderer does not
        /// cause a new bake.
        /// </summary>
        public static (bool, Engine.Color, int) Key(MeshRenderer r) =>
            (r.Enabled && !r.IsDestroyed && r.GameObject.ActiveInHierarchy, r.Color, r.Mesh?.Version ?? -1);

        public bool Stale()
        {
            // True only once, to force the first bake even if no renderer is visible. Asking
            // clears the flag, so the caller has to bake when it gets true.
            if (Dirty)
            {
                Dirty = false;
                return true;
            }

            var rs = Batch.Renderers;
            for (var i = 0; i < rs.Count; i++)
            {
                if (Seen[i] != Key(rs[i]))
                    return true;
            }

            return false;
        }
    }
}
