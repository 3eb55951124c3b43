/*
 * Turns one world into one frame. Draw sets the camera and the sun, draws the baked static chunks,
 * then walks the active hierarchy from the roots, composing matrices on the way down. The walk
 * draws ordinary meshes at once but only collects lines, particles and instanced renderers into
 * lists, which are drawn after it. GPU copies of generated meshes and instance matrices are kept
 * between frames and rebuilt when their source's version changes. Construction, drawing and
 * disposal all make raylib calls, so they need the window's graphics context.
 */
using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>
/// Draws a world through its main camera: meshes lit by the sun, baked static scenery, lines,
/// particles, then world-space and screen-space canvases. Figures are drawn in the pose their animator gives them
/// on the world's scaled clock. It only reads the scene.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 DefaultSunEuler = new(50f, -30f, 0f);
    /// <summary>
    /// Its Rig is null, so ChildWorld falls through to the plain local × parent product.
    /// </summary>
    private static readonly PosedRig Unposed = default;

    private readonly LitShader _lit;
    /// <summary>
    /// Indexed, like _shapeMeshes, by the numeric value of PrimitiveShape, so the enum's values
    /// must run from 0 without gaps. This CPU copy serves the baker, the other one drawing.
    /// </summary>
    private readonly Geometry[] _shapeGeometry;
    private readonly Raylib_cs.Mesh[] _shapeMeshes;
    /// <summary>
    /// Keyed by the source mesh; an entry counts only while its stored version equals the mesh's.
    /// </summary>
    private readonly Dictionary<Engine.Mesh, GeneratedMesh> _generated = new();
    private readonly StaticBaker _baker;
    private readonly UIRenderer _ui;
    /// <summary>
    /// This list and the next two are refilled by each walk. They are fields so that their storage
    /// is reused from frame to frame.
    /// </summary>
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<InstancedRenderer> _instanced = new();
    /// <summary>
    /// Lives across frames, so unchanged instances keep their converted matrices. ForgetGoneBatches
    /// drops entries of destroyed renderers.
    /// </summary>
    private readonly Dictionary<InstancedRenderer, InstanceBatch> _instanceBatches = new();
    private readonly List<InstancedRenderer> _goneBatches = new();
    private DirectionalLight? _sun;
    private Camera3D _camera;
    private float _time;

    public SceneRenderer(string fontPath)
        : this(FontAtlas.Rasterise(fontPath))
    {
    }

    /// <summary>A renderer whose font was rasterised beforehand, off the window's thread.</summary>
    public SceneRenderer(FontAtlas.Glyphs glyphs)
    {
        _lit = new LitShader();
        var shapes = Enum.GetValues<PrimitiveShape>();
        _shapeGeometry = new Geometry[shapes.Length];
        _shapeMeshes = new Raylib_cs.Mesh[shapes.Length];
        foreach (var s in shapes)
        {
            var g = Primitives.Build(s);
            _shapeGeometry[(int)s] = g;
            _shapeMeshes[(int)s] = RaylibSpace.Upload(g, 0, g.VertexCount);
        }

        // The baker fetches geometry through this renderer, so both share the _generated cache.
        _baker = new StaticBaker(GeometryOf);
        _ui = new UIRenderer(glyphs);
        // Mirroring z reverses the winding of each triangle, so outward faces would count as back
        // faces and vanish with culling on. It also lets the flat plane be seen from both sides.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Meshes drawn one by one in the last frame (static chunks not counted).</summary>
    public int DynamicDrawCount { get; private set; }

    /// <summary>Instanced draw calls in the last frame: one per part of each instanced renderer in view of the walk.</summary>
    public int InstancedDrawCount { get; private set; }

    /// <summary>Copies drawn by those calls, counted once per copy.</summary>
    public int InstanceCount { get; private set; }

    public int StaticChunkCount => _baker.ChunkCount;

    public UIRenderer UI => _ui;

    /// <summary>When set, every mesh drawn one by one is added here as drawn (a bench redraws them with bare calls).</summary>
    internal List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Engine.Color Color)>? Recording { get; set; }

    internal LitShader Lit => _lit;

    internal StaticBaker Baker => _baker;

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var cam = Camera.MainOf(world);
        Raylib.ClearBackground(RaylibSpace.ToRaylib(cam?.BackgroundColor ?? Engine.Color.FromHex(0x7EC8E3)));
        SetCamera(cam);

        // Reset before the walk, which only appends and adds; leftovers would be drawn again and
        // the counts would grow from frame to frame.
        _lines.Clear();
        _particles.Clear();
        _instanced.Clear();
        _sun = null;
        DynamicDrawCount = 0;
        InstancedDrawCount = 0;
        InstanceCount = 0;
        _time = world.Time.Time;
        // The light has to be set before the baker draws, since the static chunks use the same
        // shader as the walked meshes.
        FindSun(world.RootObjects);
        ApplySun();

        Raylib.BeginMode3D(_camera);
        _baker.Draw(world, _lit);
        var roots = world.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
                Walk(root.Transform, root.Transform.LocalMatrix, Unposed);
        }

        // These three read lists that are complete only once the walk has ended. World canvases
        // must also come before EndMode3D, while the 3D camera is still in force; screen canvases
        // come after it.
        DrawInstanced();
        DrawLines(cam);
        DrawParticles(cam);
        _ui.DrawWorldCanvases(world);
        Raylib.EndMode3D();

        _ui.DrawScreenCanvases(world, width, height);
    }

    private void SetCamera(Camera? cam)
    {
        Vector3 pos, fwd, up;
        if (cam != null)
        {
            pos = cam.Transform.Position;
            fwd = cam.Transform.Forward;
            up = cam.Transform.Up;
            _camera.Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective;
            // In orthographic mode raylib reads FovY as the full height of the view, while
            // OrthographicSize is half of it: a size of 5 becomes 10.
            _camera.FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView;
        }
        else
        {
            // With no camera, the view looks from here at the origin, 45 degrees down. The double
            // cross product gives the up vector at right angles to that direction, about (0, 0.71,
            // 0.71).
            pos = new Vector3(0f, 12f, -12f);
            fwd = Vector3.Normalize(-pos);
            up = Vector3.Normalize(Vector3.Cross(fwd, Vector3.Cross(Vector3.UnitY, fwd)));
            _camera.Projection = CameraProjection.Perspective;
            _camera.FovY = 45f;
        }

        _camera.Position = RaylibSpace.Point(pos);
        // raylib wants a point to look at, not a direction, so the target is one step ahead of the
        // position.
        _camera.Target = RaylibSpace.Point(pos + fwd);
        _camera.Up = RaylibSpace.Point(up);
    }

    /// <summary>
    /// Takes the first enabled light on an active object of the given list, in list order; it does
    /// not look into children.
    /// </summary>
    private void FindSun(IReadOnlyList<GameObject> objects)
    {
        for (var i = 0; i < objects.Count && _sun == null; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy)
                continue;
            var light = go.GetComponent<DirectionalLight>();
            if (light != null && light.Enabled)
            {
                _sun = light;
                return;
            }
        }
    }

    private void ApplySun()
    {
        if (_sun != null)
        {
            var c = _sun.Color;
            var a = _sun.Ambient;
            // Intensity scales the sun's own colour only; ambient goes in as it is.
            _lit.SetLight(_sun.Transform.Forward, new Vector3(c.R, c.G, c.B) * _sun.Intensity, new Vector3(a.R, a.G, a.B));
        }
        else
        {
            _lit.SetLight(Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(DefaultSunEuler)), new Vector3(0.85f, 0.82f, 0.75f), new Vector3(0.45f, 0.47f, 0.55f));
        }
    }

    /// <summary>
    /// Draws or collects what sits on t, then descends. The matrix passed in is the finished draw
    /// matrix of t, pose included, so nothing here multiplies by t's local matrix again.
    /// </summary>
    private void Walk(Engine.Transform t, in Matrix4x4 world, in PosedRig posed)
    {
        FigureRig? rig = null;
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Batched renderers are already in the baker's chunks; drawing them here too would
                // put them on screen twice.
                case MeshRenderer r when r.Enabled && !r.IsStaticBatched:
                    DrawRenderer(r, world);
                    break;
                // A single point has no segment to draw.
                case LineRenderer l when l.Enabled && l.PositionCount > 1:
                    _lines.Add(l);
                    break;
                case ParticleSystem p when p.Enabled && p.ParticleCount > 0:
                    _particles.Add(p);
                    break;
                case InstancedRenderer ir when ir.Enabled && ir.InstanceCount > 0 && ir.Parts.Count > 0:
                    _instanced.Add(ir);
                    break;
                case DirectionalLight d when _sun == null && d.Enabled:
                    _sun = d;
                    break;
                case FigureRig f:
                    // Only remembered here, so the object's other components are handled first
                    // whatever their order. With several rigs on one object the last one counts.
                    rig = f;
                    break;
            }
        }

        if (rig == null)
        {
            WalkChildren(t, world, posed);
            return;
        }

        // The rig's parts sit below it: their pose applies from here down, a nested rig taking over its own subtree.
        var own = new PosedRig(rig, FigurePoser.Evaluate(rig.ResolveAnimator(), _time));
        // The rig's own object keeps the matrix it came with, so a nested figure is still placed
        // by the outer pose while its children follow the new one.
        WalkChildren(t, world, own);
    }

    private void WalkChildren(Engine.Transform t, in Matrix4x4 world, in PosedRig posed)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // ActiveSelf is enough because the walk reaches a child only through active parents,
            // starting from roots checked with ActiveInHierarchy. Skipping a child skips its whole
            // subtree.
            if (child.GameObject.ActiveSelf)
                Walk(child, posed.ChildWorld(child, world), posed);
        }
    }

    private void DrawRenderer(MeshRenderer r, in Matrix4x4 world)
    {
        // An empty mesh is left out of the draw, the recording and the count alike.
        if (!TryMesh(r.Mesh, r.Shape, out var mesh))
            return;
        _lit.SetColor(r.Color);
        var model = RaylibSpace.Model(world);
        Raylib.DrawMesh(mesh, _lit.Material, model);
        Recording?.Add((mesh, model, r.Color));
        DynamicDrawCount++;
    }

    private void DrawInstanced()
    {
        // Runs before the lookups, so batches of destroyed renderers don't pile up over time.
        ForgetGoneBatches();
        foreach (var ir in _instanced)
        {
            if (!_instanceBatches.TryGetValue(ir, out var batch))
            {
                batch = new InstanceBatch();
                _instanceBatches[ir] = batch;
            }

            batch.Refresh(ir);
            var parts = ir.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (!TryMesh(part.Mesh, part.Shape, out var mesh))
                    continue;
                _lit.SetInstancedColor(part.Color);
                // The matrix array may be longer than the number of live copies, so the count
                // comes from the renderer and not from the array.
                Raylib.DrawMeshInstanced(mesh, _lit.InstancedMaterial, batch.Matrices[p], ir.InstanceCount);
                InstancedDrawCount++;
            }

            // Added once per renderer: 100 copies of 3 drawable parts add 3 to InstancedDrawCount
            // but 100 here.
            InstanceCount += ir.InstanceCount;
        }
    }

    private void ForgetGoneBatches()
    {
        if (_instanceBatches.Count == 0)
            return;
        // Keys are gathered first and removed in a second loop, so the dictionary isn't changed
        // while it is being enumerated.
        foreach (var key in _instanceBatches.Keys)
        {
            if (key.IsDestroyed)
                _goneBatches.Add(key);
        }

        foreach (var key in _goneBatches)
            _instanceBatches.Remove(key);
        _goneBatches.Clear();
    }

    /// <summary>The GPU mesh of a generated mesh when there is one, else of the primitive shape; false for an empty mesh.</summary>
    private bool TryMesh(Engine.Mesh? generated, PrimitiveShape shape, out Raylib_cs.Mesh mesh)
    {
        if (generated != null)
            return TryGenerated(generated, out mesh);
        // A copy of the shared struct; its buffers belong to _shapeMeshes, so callers must not
        // unload it.
        mesh = _shapeMeshes[(int)shape];
        return true;
    }

    private bool TryGenerated(Engine.Mesh source, out Raylib_cs.Mesh mesh)
    {
        if (_generated.TryGetValue(source, out var g) && g.Version == source.Version)
        {
            mesh = g.Gpu;
            return g.Gpu.VertexCount > 0;
        }

        // Reached on a miss or an outdated version. On a miss g is default with a vertex count of
        // 0, so there is nothing to free; an outdated mesh is unloaded before its entry is
        // replaced, or its buffers would leak.
        if (g.Gpu.VertexCount > 0)
            Raylib.UnloadMesh(g.Gpu);
        var geo = Primitives.FromMesh(source);
        mesh = geo.VertexCount > 0 ? RaylibSpace.Upload(geo, 0, geo.VertexCount) : default;
        // An empty mesh is stored too, so it isn't flattened again on each lookup until its
        // version changes.
        _generated[source] = new GeneratedMesh(mesh, source.Version, geo);
        return geo.VertexCount > 0;
    }

    private Geometry? GeometryOf(MeshRenderer r)
    {
        if (r.Mesh == null)
            return _shapeGeometry[(int)r.Shape];
        if (!_generated.TryGetValue(r.Mesh, out var g) || g.Version != r.Mesh.Version)
        {
            // Called for its side effect: it always stores an entry for this mesh, so the lookup
            // on the next line succeeds. It also uploads the GPU copy.
            TryGenerated(r.Mesh, out _);
            g = _generated[r.Mesh];
        }

        return g.Geometry;
    }

    private void CameraAxes(Camera? cam, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        if (cam != null)
        {
            right = cam.Transform.Right;
            up = cam.Transform.Up;
            forward = cam.Transform.Forward;
        }
        else
        {
            // _camera already holds mirrored points, so mirroring their difference once more
            // brings the direction back to engine axes.
            forward = Vector3.Normalize(RaylibSpace.Point(_camera.Target - _camera.Position));
            right = Vector3.UnitX;
            up = Vector3.Normalize(Vector3.Cross(forward, right));
        }
    }

    private void DrawLines(Camera? cam)
    {
        if (_lines.Count == 0)
            return;
        CameraAxes(cam, out _, out _, out var forward);
        // The default texture is plain white, so the vertex colours come through unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var l in _lines)
        {
            var pts = l.Positions;
            var n = pts.Length;
            // A loop has one more segment, from the last point back to the first through the
            // modulo below: 4 points give 4 segments, or 3 when open.
            var segments = l.Loop ? n : n - 1;
            var toWorld = l.UseWorldSpace ? Matrix4x4.Identity : l.Transform.LocalToWorldMatrix;
            // The ribbon is widened at right angles to this vector, so it either lies in the
            // transform's XY plane or turns towards the camera.
            var planeNormal = l.Alignment == LineAlignment.TransformZ ? l.Transform.Forward : forward;
            Rlgl.Begin(DrawMode.Triangles);
            for (var s = 0; s < segments; s++)
            {
                var a = Vector3.Transform(pts[s], toWorld);
                var b = Vector3.Transform(pts[(s + 1) % n], toWorld);
                var dir = b - a;
                // Repeated points give no direction. The test on side below catches a segment
                // running along planeNormal; normalising either zero vector would yield NaN
                // corners.
                if (dir.LengthSquared() < 1e-12f)
                    continue;
                var side = Vector3.Cross(planeNormal, dir);
                if (side.LengthSquared() < 1e-12f)
                    continue;
                side = Vector3.Normalize(side);
                // Width and colour advance by segment number, not by length: with 4 segments the
                // second covers 0.25 to 0.5 however long it is.
                float fa = (float)s / segments, fb = (float)(s + 1) / segments;
                var wa = side * (l.WidthAt(fa) * 0.5f);
                var wb = side * (l.WidthAt(fb) * 0.5f);
                var ca = RaylibSpace.ToRaylib(l.ColorAt(fa));
                var cb = RaylibSpace.ToRaylib(l.ColorAt(fb));
                Vertex(a - wa, ca);
                Vertex(b - wb, cb);
                Vertex(b + wb, cb);
                Vertex(a - wa, ca);
                Vertex(b + wb, cb);
                Vertex(a + wa, ca);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void DrawParticles(Camera? cam)
    {
        if (_particles.Count == 0)
            return;
        CameraAxes(cam, out var right, out var up, out _);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var ps in _particles)
        {
            Rlgl.Begin(DrawMode.Triangles);
            foreach (ref readonly var p in ps.Particles)
            {
                // Half the size each way from the centre, along the camera's own axes, so each
                // particle is a square facing the viewer with side p.Size.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                var c = RaylibSpace.ToRaylib(p.Color);
                Vertex(p.Position - r - u, c);
                Vertex(p.Position + r - u, c);
                Vertex(p.Position + r + u, c);
                Vertex(p.Position - r - u, c);
                Vertex(p.Position + r + u, c);
                Vertex(p.Position - r + u, c);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 enginePoint, Raylib_cs.Color c)
    {
        // rlgl applies the current colour to the vertices that follow, so it has to be set before
        // the position. The z flip matches RaylibSpace.Point.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(enginePoint.X, enginePoint.Y, -enginePoint.Z);
    }

    public void Dispose()
    {
        _ui.Dispose();
        foreach (var m in _shapeMeshes)
            Raylib.UnloadMesh(m);
        foreach (var g in _generated.Values)
        {
            // Entries for empty meshes hold a default struct with nothing to unload.
            if (g.Gpu.VertexCount > 0)
                Raylib.UnloadMesh(g.Gpu);
        }

        _lit.Unload();
    }

    private readonly record struct GeneratedMesh(Raylib_cs.Mesh Gpu, int Version, Geometry Geometry);

    /// <summary>An instanced renderer's copies in raylib's axes, one array per part, worked out again only when it changes.</summary>
    private sealed class InstanceBatch
    {
        /// <summary>
        /// Starts at -1, so a renderer whose version is 0 or more gets its matrices on the first
        /// Refresh.
        /// </summary>
        private int _version = -1;

        /// <summary>
        /// First index is the part, second the copy. Slots past the current number of copies may
        /// hold old values.
        /// </summary>
        public Matrix4x4[][] Matrices { get; private set; } = Array.Empty<Matrix4x4[]>();

        public void Refresh(InstancedRenderer ir)
        {
            if (ir.Version == _version)
                return;
            _version = ir.Version;
            var parts = ir.Parts;
            var instances = ir.Instances;
            // A changed number of parts drops all the arrays; otherwise they are reused.
            if (Matrices.Length != parts.Count)
                Matrices = new Matrix4x4[parts.Count][];
            for (var p = 0; p < parts.Count; p++)
            {
                // Grows to double the need, at least 16: 5 copies get 16 slots, 10 get 20, and a
                // 21st then moves to 42. It doesn't shrink when copies go away.
                if (Matrices[p] == null || Matrices[p].Length < instances.Length)
                    Matrices[p] = new Matrix4x4[Math.Max(16, instances.Length * 2)];
                var local = parts[p].Local;
                var into = Matrices[p];
                // The part's offset applies first, then the copy's placement, in row-vector order.
                for (var i = 0; i < instances.Length; i++)
                    into[i] = RaylibSpace.Model(local * instances[i]);
            }
        }
    }
}
