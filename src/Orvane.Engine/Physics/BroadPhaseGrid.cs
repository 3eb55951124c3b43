using System.Numerics;

namespace Orvane.Engine;

/// <summary>A uniform grid over the ground plane (x, z) that narrows queries to nearby colliders; very large colliders sit in one shared list.</summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerCollider = 64;

    // Up to this many cells, a new cell makes the lists of every cell of the world's box at once, each with room
    // for a crowd (a money grid's stack colliders switched on, a line of customers).
    private const int MaxPreparedCells = 1 << 14;
    private const int PreparedCellCapacity = 32;
    // A cell keeps its list once made, emptied or not, so each list settles at its own cell's busiest and a
    // collider walking about, or switched off and on, allocates nothing once the park has played a while.
    private readonly Dictionary<long, List<Collider>> _cells = new();
    // The box of cells last given their lists; empty at first.
    private (int X0, int Z0, int X1, int Z1) _prepared = (1, 1, 0, 0);
    private readonly List<Collider> _large = new();
    private readonly float _cellSize;
    private readonly float _inv;
    private Vector3 _worldMin = new(float.PositiveInfinity);
    private Vector3 _worldMax = new(float.NegativeInfinity);

    public BroadPhaseGrid(float cellSize)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
    }

    /// <summary>A box around everything ever placed; grows only.</summary>
    public Vector3 WorldMin => _worldMin;
    public Vector3 WorldMax => _worldMax;

    public void Place(Collider c)
    {
        _worldMin = Vector3.Min(_worldMin, c.BoundsMin);
        _worldMax = Vector3.Max(_worldMax, c.BoundsMax);
        var x0 = Cell(c.BoundsMin.X);
        var z0 = Cell(c.BoundsMin.Z);
        var x1 = Cell(c.BoundsMax.X);
        var z1 = Cell(c.BoundsMax.Z);
        var large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.InGrid && large && c.InLarge)
            return;
        if (c.InGrid && !large && !c.InLarge && x0 == c.CellMinX && z0 == c.CellMinZ && x1 == c.CellMaxX && z1 == c.CellMaxZ)
            return;
        Remove(c);
        c.InGrid = true;
        c.InLarge = large;
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        if (large)
        {
            _large.Add(c);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    PrepareWorldBox();
                    if (!_cells.TryGetValue(key, out list))
                    {
                        list = new List<Collider>(8);
                        _cells[key] = list;
                    }
                }

                list.Add(c);
            }
        }
    }

    // Every cell of the box around what has been placed gets its list now, while the scene is built, rather than
    // when a walker first steps into it in play.
    private void PrepareWorldBox()
    {
        var x0 = Cell(_worldMin.X);
        var z0 = Cell(_worldMin.Z);
        var x1 = Cell(_worldMax.X);
        var z1 = Cell(_worldMax.Z);
        var count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (count > MaxPreparedCells)
            return;
        _cells.EnsureCapacity((int)count);
        // Only the cells the box has gained since it was last walked: something flung out of the park grows it a
        // row at a time, and walking the whole box for each row made frames of several milliseconds.
        var (px0, pz0, px1, pz1) = _prepared;
        for (var x = x0; x <= x1; x++)
        {
            if (x >= px0 && x <= px1)
            {
                PrepareColumn(x, z0, Math.Min(z1, pz0 - 1));
                PrepareColumn(x, Math.Max(z0, pz1 + 1), z1);
            }
            else
            {
                PrepareColumn(x, z0, z1);
            }
        }

        _prepared = (x0, z0, x1, z1);
    }

    private void PrepareColumn(int x, int z0, int z1)
    {
        for (var z = z0; z <= z1; z++)
        {
            var key = Key(x, z);
            if (!_cells.ContainsKey(key))
                _cells[key] = new List<Collider>(PreparedCellCapacity);
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
            return;
        c.InGrid = false;
        if (c.InLarge)
        {
            _large.Remove(c);
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = Key(x, z);
                if (_cells.TryGetValue(key, out var list))
                    list.Remove(c);
            }
        }
    }

    /// <summary>Adds every collider whose cells meet the box, once each (by <paramref name="stamp"/>).</summary>
    public void GatherBox(Vector3 min, Vector3 max, List<Collider> into, int stamp)
    {
        AddLarge(into, stamp);
        var x0 = Cell(MathF.Max(min.X, _worldMin.X));
        var x1 = Cell(MathF.Min(max.X, _worldMax.X));
        var z0 = Cell(MathF.Max(min.Z, _worldMin.Z));
        var z1 = Cell(MathF.Min(max.Z, _worldMax.Z));
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
                AddCell(x, z, into, stamp);
        }
    }

    /// <summary>Adds every collider whose cells a segment thickened by <paramref name="radius"/> crosses; the segment is clipped to the world first, so an endless ray costs as much as the park is wide.</summary>
    public void GatherSegment(Vector3 origin, Vector3 dir, float length, float radius, List<Collider> into, int stamp)
    {
        AddLarge(into, stamp);
        if (_worldMin.X > _worldMax.X)
            return;
        var pad = new Vector3(radius);
        var c = (_worldMin + _worldMax) * 0.5f;
        var half = (_worldMax - _worldMin) * 0.5f + pad;
        if (!ShapeMath.RaySlabs(origin - c, dir, half, out var tEnter, out _))
            return;
        var tExit = ExitOf(origin - c, dir, half);
        var t0 = MathF.Max(0f, tEnter);
        var t1 = MathF.Min(length, tExit);
        if (t0 > t1)
            return;
        var a = origin + dir * t0;
        var b = origin + dir * t1;
        var cx0 = Cell(MathF.Min(a.X, b.X) - radius);
        var cx1 = Cell(MathF.Max(a.X, b.X) + radius);
        var dx = b.X - a.X;
        for (var x = cx0; x <= cx1; x++)
        {
            // The part of the segment inside this column of cells, widened by the radius.
            float s0 = 0f;
            float s1 = 1f;
            if (MathF.Abs(dx) > 1e-9f)
            {
                var lo = (x * _cellSize - radius - a.X) / dx;
                var hi = ((x + 1) * _cellSize + radius - a.X) / dx;
                if (lo > hi)
                    (lo, hi) = (hi, lo);
                s0 = MathF.Max(0f, lo);
                s1 = MathF.Min(1f, hi);
                if (s0 > s1)
                    continue;
            }

            var za = a.Z + (b.Z - a.Z) * s0;
            var zb = a.Z + (b.Z - a.Z) * s1;
            var cz0 = Cell(MathF.Min(za, zb) - radius);
            var cz1 = Cell(MathF.Max(za, zb) + radius);
            for (var z = cz0; z <= cz1; z++)
                AddCell(x, z, into, stamp);
        }
    }

    private static float ExitOf(Vector3 o, Vector3 d, Vector3 half)
    {
        var tExit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var di = ShapeMath.Get(d, i);
            if (MathF.Abs(di) < 1e-12f)
                continue;
            var oi = ShapeMath.Get(o, i);
            var hi = ShapeMath.Get(half, i);
            var t = MathF.Max((-hi - oi) / di, (hi - oi) / di);
            if (t < tExit)
                tExit = t;
        }

        return tExit;
    }

    private void AddLarge(List<Collider> into, int stamp)
    {
        foreach (var c in _large)
        {
            if (c.Stamp == stamp)
                continue;
            c.Stamp = stamp;
            into.Add(c);
        }
    }

    private void AddCell(int x, int z, List<Collider> into, int stamp)
    {
        if (!_cells.TryGetValue(Key(x, z), out var list))
            return;
        foreach (var c in list)
        {
            if (c.Stamp == stamp)
                continue;
            c.Stamp = stamp;
            into.Add(c);
        }
    }

    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * _inv, -1e8f, 1e8f));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
