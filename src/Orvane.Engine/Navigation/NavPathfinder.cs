using System.Numerics;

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
    private Entry[] _heap;
    private int _heapCount;
    private int _stamp;

    public NavPathfinder(NavMeshData data)
    {
        _data = data;
        var n = data.NodeCount;
        _bestG = new float[n];
        _gStamp = new int[n];
        _closed = new int[n];
        _parent = new int[n];
        _route = new int[n];
        _heap = new Entry[Math.Max(16, 2 * n + data.EdgeCount)];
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
        if (!_data.Blocked(s, g))
            return 0;

        var nodes = _data.Nodes;
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            Array.Clear(_gStamp);
            Array.Clear(_closed);
        }

        var stamp = _stamp;

        // Every corner is a candidate first step; whether the start may turn round it is checked only when the search
        // reaches it, with its line of sight, so a query tests the few corners it pops, not all of them.
        _heapCount = 0;
        for (var n = 0; n < nodes.Length; n++)
        {
            var len = Vector2.Distance(nodes[n], s);
            _heap[_heapCount++] = new Entry(len + Vector2.Distance(nodes[n], g), len, n, Start);
        }

        for (var i = _heapCount / 2 - 1; i >= 0; i--)
            SiftDown(i);

        var found = false;
        var last = -1;
        var nearest = Vector2.Distance(s, g);
        while (_heapCount > 0)
        {
            var e = Pop();
            if (e.Node == Goal)
            {
                if (!_data.Blocked(nodes[e.Parent], g))
                {
                    found = true;
                    last = e.Parent;
                    break;
                }

                continue;
            }

            var node = e.Node;
            if (_closed[node] == stamp)
                continue;
            var p = nodes[node];
            if (e.Parent == Start && (!TurnsFromStart(s, p) || _data.Blocked(s, p)))
                continue;
            _closed[node] = stamp;
            _parent[node] = e.Parent;

            var dg = Vector2.Distance(p, g);
            if (dg < nearest)
            {
                nearest = dg;
                last = node;
            }

            if (dg < 1e-6f || _data.Walkable(p - (g - p) / dg * NavMeshData.TangentProbe))
                Push(new Entry(e.G + dg, e.G + dg, Goal, node));

            for (var i = _data.AdjStart[node]; i < _data.AdjStart[node + 1]; i++)
            {
                var m = _data.Adj[i];
                if (_closed[m] == stamp)
                    continue;
                var ng = e.G + _data.AdjLength[i];
                if (_gStamp[m] == stamp && ng >= _bestG[m])
                    continue;
                _gStamp[m] = stamp;
                _bestG[m] = ng;
                Push(new Entry(ng + Vector2.Distance(nodes[m], g), ng, m, node));
            }
        }

        complete = found;
        var count = 0;
        for (var n = last; n >= 0; n = _parent[n])
            _route[count++] = n;
        Array.Reverse(_route, 0, count);
        return count;
    }

    private void Push(Entry e)
    {
        if (_heapCount == _heap.Length)
            Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (_heap[up].F <= e.F)
                break;
            _heap[i] = _heap[up];
            i = up;
        }

        _heap[i] = e;
    }

    /// <summary>A line from the start may bend round a corner only if it passes the corner on the open side.</summary>
    private bool TurnsFromStart(Vector2 s, Vector2 corner)
    {
        var d = corner - s;
        var len = d.Length();
        return len <= 1e-6f || _data.Walkable(corner + d / len * NavMeshData.TangentProbe);
    }

    private Entry Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            SiftDown(0);
        }

        return top;
    }

    private void SiftDown(int i)
    {
        var e = _heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F)
                child++;
            if (_heap[child].F >= e.F)
                break;
            _heap[i] = _heap[child];
            i = child;
        }

        _heap[i] = e;
    }

    private readonly record struct Entry(float F, float G, int Node, int Parent);
}
