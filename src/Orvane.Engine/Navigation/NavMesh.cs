using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The world's navigation mesh: every enabled <see cref="NavMeshSurface"/> minus every enabled <see cref="NavMeshObstacle"/>
/// (widened by <see cref="AgentRadius"/>). Built on the first query after the set of surfaces or obstacles, or one of
/// them, changed; queries are top-down and results carry the surface height. Also walks the world's agents.
/// </summary>
public sealed class NavMesh
{
    private const float VerticalTolerance = 1f;
    private const int CylinderSides = 8;

    private readonly World _world;
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<Transform> _tracked = new();
    private readonly List<int> _trackedVersions = new();
    private NavMeshData? _data;
    private NavPathfinder? _finder;
    private bool _dirty = true;
    private int _buildId;
    private int _checkedFrame = -1;
    private float _agentRadius = 0.4f;

    private NavMesh(World world)
    {
        _world = world;
        world.AddFrameSystem(FrameOrder.AfterUpdate, new NavMeshAgentSystem(this));
    }

    /// <summary>The world's mesh, made on first use.</summary>
    public static NavMesh For(World world) => world.Service(static w => new NavMesh(w));

    /// <summary>How far obstacles are widened: the radius of the figures that walk the mesh.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (value == _agentRadius)
                return;
            _agentRadius = MathF.Max(0f, value);
            _dirty = true;
        }
    }

    /// <summary>Grows with every rebuild; agents plan again when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Whether there is any walkable ground.</summary>
    public bool HasMesh => Data.HasSurface;

    /// <summary>Corners in the path graph (for measurements).</summary>
    public int GraphNodeCount => Data.NodeCount;

    /// <summary>Lines of sight between corners in the path graph (for measurements).</summary>
    public int GraphEdgeCount => Data.EdgeCount;

    internal IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Whether the mesh as built has its path graph yet (a path was asked of it).</summary>
    internal bool HasPathGraph => _data?.HasPathGraph == true;

    internal NavMeshData Data
    {
        get
        {
            EnsureBuilt();
            return _data!;
        }
    }

    /// <summary>Rebuilds now from the surfaces and obstacles in the world.</summary>
    public void Build()
    {
        var surfaces = new List<NavMeshSurface>();
        var obstacles = new List<NavMeshObstacle>();
        var stack = new Stack<Transform>();
        var roots = _world.RootObjects;
        for (var i = roots.Count - 1; i >= 0; i--)
            stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
                continue;
            foreach (var c in go.Components)
            {
                if (c.IsDestroyed || c is not Behaviour { Enabled: true })
                    continue;
                if (c is NavMeshSurface s)
                    surfaces.Add(s);
                else if (c is NavMeshObstacle o)
                    obstacles.Add(o);
            }

            for (var i = t.ChildCount - 1; i >= 0; i--)
                stack.Push(t.GetChild(i));
        }

        _buildId++;
        _tracked.Clear();
        _trackedVersions.Clear();
        var surfacePolys = new List<(Vector2[] Corners, float Height)>();
        foreach (var s in surfaces)
        {
            var corners = new Vector2[4];
            s.GetFootprint(corners, out var height);
            surfacePolys.Add((corners, height));
            Track(s);
            s.BuildId = _buildId;
        }

        var obstaclePolys = new List<Vector2[]>();
        foreach (var o in obstacles)
        {
            Vector2[] poly;
            if (o.Shape == NavMeshObstacleShape.Cylinder)
            {
                o.GetCircle(out var center, out var radius);
                var r = (radius + _agentRadius) / MathF.Cos(MathF.PI / CylinderSides);
                poly = new Vector2[CylinderSides];
                for (var i = 0; i < CylinderSides; i++)
                {
                    var ang = (i + 0.5f) * 2f * MathF.PI / CylinderSides;
                    poly[i] = center + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
                }
            }
            else
            {
                poly = new Vector2[4];
                o.GetBox(poly);
                poly = Inflate(poly, _agentRadius);
            }

            obstaclePolys.Add(poly);
            Track(o);
            o.BuildId = _buildId;
        }

        // Scenes switch obstacles while they wake, and their lines ask for nearest points: the path graph waits for a path.
        _data = new NavMeshData(surfacePolys, obstaclePolys);
        _finder = null;
        _dirty = false;
        _checkedFrame = _world.Time.FrameCount;
        Version++;
    }

    /// <summary>Asks for a rebuild at the next query.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>The mesh point nearest to <paramref name="point"/>, with no distance limit; false only when there is no mesh.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit)
    {
        hit = default;
        var data = Data;
        if (!data.Nearest(Flat(point), out var q))
            return false;
        hit.Position = new Vector3(q.X, data.HeightAt(q, point.Y), q.Y);
        hit.Distance = Vector3.Distance(point, hit.Position);
        hit.Hit = true;
        return true;
    }

    /// <summary>Whether <paramref name="point"/> stands on the mesh: on walkable ground top-down and near the surface height.</summary>
    public bool IsOnMesh(Vector3 point)
    {
        var data = Data;
        var p = Flat(point);
        return data.Walkable(p) && MathF.Abs(data.HeightAt(p, float.MaxValue) - point.Y) <= VerticalTolerance;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners of the shortest way from the mesh point nearest to
    /// <paramref name="from"/> to the one nearest to <paramref name="to"/>; two corners when the line between them is clear.
    /// Answers false (status Invalid) only when there is no mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        var data = Data;
        if (!data.Nearest(Flat(from), out var s) || !data.Nearest(Flat(to), out var g))
            return false;
        var h = data.HeightAt(s, from.Y);
        path.Add(new Vector3(s.X, h, s.Y));
        var finder = _finder ??= new NavPathfinder(data.PathGraph());
        var count = finder.Find(s, g, out var complete);
        var route = finder.Route(count);
        for (var i = 0; i < route.Length; i++)
        {
            var p = data.Nodes[route[i]];
            h = data.HeightAt(p, h);
            path.Add(new Vector3(p.X, h, p.Y));
        }

        if (complete)
            path.Add(new Vector3(g.X, data.HeightAt(g, h), g.Y));
        else if (count == 0)
            path.Add(path.GetCorner(0));
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Traces the straight line from <paramref name="from"/> toward <paramref name="to"/> over the mesh. Answers true when
    /// the line leaves the mesh first; then <paramref name="hit"/> holds the last point on it, the top-down distance
    /// and the edge's normal (pointing back onto the mesh). A start off the mesh is stopped at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        var data = Data;
        var a = Flat(from);
        var b = Flat(to);
        if (!data.HasSurface)
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }

        var blocked = data.Trace(a, b, true, out var t, out var n);
        var len = Vector2.Distance(a, b);
        var p = b;
        if (blocked)
        {
            var back = len > 1e-6f ? 2f * NavMeshData.Eps / len : 0f;
            p = a + (b - a) * MathF.Max(0f, t - back);
            hit.Normal = new Vector3(n.X, 0f, n.Y);
        }

        hit.Position = new Vector3(p.X, data.HeightAt(p, from.Y), p.Y);
        hit.Distance = Vector2.Distance(a, p);
        hit.Hit = blocked;
        return blocked;
    }

    internal float HeightAt(Vector3 point) => Data.HeightAt(Flat(point), point.Y);

    internal bool LineClear(Vector3 a, Vector3 b) => !Data.Blocked(Flat(a), Flat(b));

    /// <summary>
    /// As <see cref="LineClear(Vector3, Vector3)"/>, trying first the obstacle in <paramref name="hint"/>, which is then
    /// the obstacle that hid this line (or kept as it was). A caller asking about nearly the same line again and again
    /// mostly finds it hidden by the same obstacle, without walking the grid.
    /// </summary>
    internal bool LineClear(Vector3 a, Vector3 b, ref int hint)
    {
        var data = Data;
        var from = Flat(a);
        var to = Flat(b);
        if (hint >= 0 && data.Crosses(hint, from, to))
            return false;
        if (!data.Blocked(from, to, out var obstacle))
            return true;
        if (obstacle >= 0)
            hint = obstacle;
        return false;
    }

    internal void AddAgent(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
            _agents.Add(agent);
    }

    internal void RemoveAgent(NavMeshAgent agent) => _agents.Remove(agent);

    internal void StepAgents()
    {
        var dt = _world.Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].Step(dt);
    }

    internal static void ComponentSwitched(World world, int buildId, bool on)
    {
        var mesh = world.FindService<NavMesh>();
        if (mesh == null)
            return;

        // Switching on one already in the mesh (it was found before its wake-up) changes nothing.
        var included = buildId == mesh._buildId && mesh._buildId != 0;
        if (on != included)
            mesh._dirty = true;
    }

    internal static void ComponentChanged(Component component, int buildId)
    {
        var mesh = component.World.FindService<NavMesh>();
        if (mesh != null && buildId == mesh._buildId)
            mesh._dirty = true;
    }

    private void EnsureBuilt()
    {
        if (!_dirty && _data != null)
        {
            var frame = _world.Time.FrameCount;
            if (frame == _checkedFrame)
                return;
            _checkedFrame = frame;
            for (var i = 0; i < _tracked.Count; i++)
            {
                if (_tracked[i].Version != _trackedVersions[i] || _tracked[i].GameObject.IsDestroyed)
                {
                    _dirty = true;
                    break;
                }
            }

            if (!_dirty)
                return;
        }

        Build();
    }

    private void Track(Component c)
    {
        _tracked.Add(c.Transform);
        _trackedVersions.Add(c.Transform.Version);
    }

    /// <summary>Moves every edge of a convex polygon out by <paramref name="r"/>, keeping sharp corners.</summary>
    private static Vector2[] Inflate(Vector2[] poly, float r)
    {
        var n = poly.Length;
        var area = 0f;
        for (var i = 0; i < n; i++)
            area += poly[i].X * poly[(i + 1) % n].Y - poly[(i + 1) % n].X * poly[i].Y;
        if (MathF.Abs(area) < 1e-9f || r <= 0f)
            return poly;
        if (area < 0f)
            Array.Reverse(poly);
        var normals = new Vector2[n];
        var offsets = new float[n];
        for (var i = 0; i < n; i++)
        {
            var e = poly[(i + 1) % n] - poly[i];
            normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            offsets[i] = Vector2.Dot(normals[i], poly[i]) + r;
        }

        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var j = (i + n - 1) % n;
            var n1 = normals[j];
            var n2 = normals[i];
            var det = n1.X * n2.Y - n1.Y * n2.X;
            result[i] = MathF.Abs(det) < 1e-6f
                ? poly[i] + n2 * r
                : new Vector2((offsets[j] * n2.Y - offsets[i] * n1.Y) / det, (n1.X * offsets[i] - n2.X * offsets[j]) / det);
        }

        return result;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
