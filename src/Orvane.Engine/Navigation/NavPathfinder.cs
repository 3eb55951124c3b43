using System.Numerics;
using System.Runtime.Intrinsics;

namespace Orvane.Engine;

/// <summary>
/// A* over the mesh's corner graph with the start and goal joined lazily: their straight lines to the corners are
/// checked only when the search reaches them, so a query tests a few lines, not every corner. Buffers are reused.
/// </summary>
internal sealed class NavPathfinder
{
    private const int Start = -1;
    private const int Goal = -2;

    private readonly NavMeshData _data;
    private readonly float[] _bestG;
    private readonly int[] _gStamp;
    private readonly int[] _closed;
    private readonly int[] _parent;
    private readonly int[] _route;
    private readonly float[] _toGoal;
    private readonly float[] _fromStart;
    private readonly float[] _nodeX;
    private readonly float[] _nodeY;
    private Entry[] _heap;
    private float[] _keys;
    private int _heapCount;
    private int _stamp;
    private Blockers _startBlockers;
    private Blockers _goalBlockers;

    public NavPathfinder(NavMeshData data)
    {
        _data = data;
        var n = data.NodeCount;
        _bestG = new float[n];
        _gStamp = new int[n];
        _closed = new int[n];
        _parent = new int[n];
        _route = new int[n];
        _toGoal = new float[n];
        _fromStart = new float[n];
        _nodeX = new float[n];
        _nodeY = new float[n];
        for (var i = 0; i < n; i++)
        {
            _nodeX[i] = data.Nodes[i].X;
            _nodeY[i] = data.Nodes[i].Y;
        }
        _heap = new Entry[Math.Max(16, 2 * n + data.EdgeCount)];
        _keys = new float[_heap.Length];
    }

    /// <summary>Corner nodes between start and goal, in order, valid until the next search.</summary>
    public ReadOnlySpan<int> Route(int count) => new(_route, 0, count);

    /// <summary>
    /// Finds the corners between <paramref name="s"/> and <paramref name="g"/> (both on the mesh). Answers the number of
    /// corner nodes; <paramref name="complete"/> is false when the goal cannot be reached and the route ends nearest to it.
    /// </summary>
    public int Find(Vector2 s, Vector2 g, out bool complete)
    {
        complete = true;
        if (!_data.Blocked(s, g, out var between))
            return 0;

        var nodes = _data.Nodes;
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            Array.Clear(_gStamp);
            Array.Clear(_closed);
        }

        var stamp = _stamp;
        _startBlockers.Clear();
        _goalBlockers.Clear();
        _startBlockers.Add(between);
        _goalBlockers.Add(between);
        var toGoal = _toGoal;
        var heap = _heap;
        var keys = _keys;
        var closed = _closed;
        var gStamp = _gStamp;
        var bestG = _bestG;
        var parent = _parent;
        var adjStart = _data.AdjStart;
        var adj = _data.Adj;
        var adjLength = _data.AdjLength;

        // Every corner is a candidate first step; whether the start may turn round it is checked only when the search
        // reaches it, with its line of sight, so a query tests the few corners it pops, not all of them. Each corner's
        // distance to the goal is worked out once here and read again wherever the search needs it.
        Distances(s, g);
        var fromStart = _fromStart;
        for (var n = 0; n < nodes.Length; n++)
        {
            keys[n] = fromStart[n] + toGoal[n];
            heap[n] = new Entry(fromStart[n], n, Start);
        }

        _heapCount = nodes.Length;
        for (var i = _heapCount / 2 - 1; i >= 0; i--)
            SiftDown(heap, keys, _heapCount, i);

        var found = false;
        var last = -1;
        var nearest = Vector2.Distance(s, g);
        while (_heapCount > 0)
        {
            var e = Pop();
            if (e.Node == Goal)
            {
                if (Sees(e.Parent, nodes[e.Parent], g, ref _goalBlockers))
                {
                    found = true;
                    last = e.Parent;
                    break;
                }

                continue;
            }

            var node = e.Node;
            if (closed[node] == stamp)
                continue;
            var p = nodes[node];
            if (e.Parent == Start && (!TurnsFromStart(node, s, p) || !Sees(node, s, p, ref _startBlockers)))
                continue;
            closed[node] = stamp;
            parent[node] = e.Parent;

            var dg = toGoal[node];
            if (dg < nearest)
            {
                nearest = dg;
                last = node;
            }

            if (dg < 1e-6f || _data.ProbeWalkable(node, p - g, p - (g - p) / dg * NavMeshData.TangentProbe))
                Push(e.G + dg, new Entry(e.G + dg, Goal, node));

            var end = adjStart[node + 1];
            for (var i = adjStart[node]; i < end; i++)
            {
                var m = adj[i];
                if (closed[m] == stamp)
                    continue;
                var ng = e.G + adjLength[i];
                if (gStamp[m] == stamp && ng >= bestG[m])
                    continue;
                gStamp[m] = stamp;
                bestG[m] = ng;
                Push(ng + toGoal[m], new Entry(ng, m, node));
            }
        }

        complete = found;
        var count = 0;
        for (var n = last; n >= 0; n = parent[n])
            _route[count++] = n;
        Array.Reverse(_route, 0, count);
        return count;
    }

    /// <summary>Every corner's distance from the start and to the goal, eight at a time where the machine can.</summary>
    private void Distances(Vector2 s, Vector2 g)
    {
        var xs = _nodeX;
        var ys = _nodeY;
        var fromStart = _fromStart;
        var toGoal = _toGoal;
        var n = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var sx = Vector256.Create(s.X);
            var sy = Vector256.Create(s.Y);
            var gx = Vector256.Create(g.X);
            var gy = Vector256.Create(g.Y);
            for (; n <= xs.Length - Vector256<float>.Count; n += Vector256<float>.Count)
            {
                var x = Vector256.Create(xs.AsSpan(n));
                var y = Vector256.Create(ys.AsSpan(n));
                var dx = x - sx;
                var dy = y - sy;
                Vector256.Sqrt(dx * dx + dy * dy).CopyTo(fromStart.AsSpan(n));
                dx = x - gx;
                dy = y - gy;
                Vector256.Sqrt(dx * dx + dy * dy).CopyTo(toGoal.AsSpan(n));
            }
        }

        var nodes = _data.Nodes;
        for (; n < xs.Length; n++)
        {
            fromStart[n] = Vector2.Distance(nodes[n], s);
            toGoal[n] = Vector2.Distance(nodes[n], g);
        }
    }

    private void Push(float f, Entry e)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _keys, _heap.Length);
        }

        var heap = _heap;
        var keys = _keys;
        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (keys[up] <= f)
                break;
            heap[i] = heap[up];
            keys[i] = keys[up];
            i = up;
        }

        heap[i] = e;
        keys[i] = f;
    }

    /// <summary>A line from the start may bend round a corner only if it passes the corner on the open side.</summary>
    private bool TurnsFromStart(int node, Vector2 s, Vector2 corner)
    {
        var d = corner - s;
        var len = d.Length();
        return len <= 1e-6f || _data.ProbeWalkable(node, d, corner + d / len * NavMeshData.TangentProbe);
    }

    /// <summary>
    /// Whether the line a→b, which ends or starts at corner <paramref name="node"/>, is clear. The corner's own obstacles and
    /// the ones that hid recent lines of this search are tried first: a line well inside one of them is hidden for sure,
    /// without walking the grid.
    /// </summary>
    private bool Sees(int node, Vector2 a, Vector2 b, ref Blockers recent)
    {
        var own = _data.NodeObstacles;
        for (var i = _data.NodeObstacleStart[node]; i < _data.NodeObstacleStart[node + 1]; i++)
        {
            if (_data.Crosses(own[i], a, b))
                return false;
        }

        for (var i = 0; i < recent.Count; i++)
        {
            if (_data.Crosses(recent.Newest(i), a, b))
                return false;
        }

        if (!_data.Blocked(a, b, out var obstacle))
            return true;
        recent.Add(obstacle);
        return false;
    }

    private Entry Pop()
    {
        var heap = _heap;
        var keys = _keys;
        var top = heap[0];
        var count = --_heapCount;
        if (count > 0)
        {
            heap[0] = heap[count];
            keys[0] = keys[count];
            SiftDown(heap, keys, count, 0);
        }

        return top;
    }

    private static void SiftDown(Entry[] heap, float[] keys, int count, int i)
    {
        var e = heap[i];
        var f = keys[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
                break;
            var right = child + 1;
            if (right < count)
                child += keys[right] < keys[child] ? 1 : 0;
            var fc = keys[child];
            if (fc >= f)
                break;
            heap[i] = heap[child];
            keys[i] = fc;
            i = child;
        }

        heap[i] = e;
        keys[i] = f;
    }

    /// <summary>A queued step; its score is kept beside it in the key array, which the queue's comparisons read.</summary>
    private readonly record struct Entry(float G, int Node, int Parent);

    /// <summary>The last few obstacles that hid a line, newest last.</summary>
    [System.Runtime.CompilerServices.InlineArray(Size)]
    private struct Recent
    {
        public const int Size = 4;
        private int _first;
    }

    private struct Blockers
    {
        private Recent _items;
        private int _next;

        public int Count { get; private set; }

        /// <summary>The <paramref name="i"/>-th newest, from 0.</summary>
        public readonly int Newest(int i) => _items[(_next - 1 - i + 2 * Recent.Size) % Recent.Size];

        public void Clear()
        {
            Count = 0;
            _next = 0;
        }

        public void Add(int obstacle)
        {
            if (obstacle < 0)
                return;
            for (var i = 0; i < Count; i++)
            {
                if (_items[i] == obstacle)
                    return;
            }

            _items[_next] = obstacle;
            _next = (_next + 1) % Recent.Size;
            Count = Math.Min(Count + 1, Recent.Size);
        }
    }
}
