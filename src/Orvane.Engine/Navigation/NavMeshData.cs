using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The built walkable region: convex surface polygons minus convex obstacle polygons, binned in a uniform grid,
/// with its boundary pieces (for nearest points) and a visibility graph over its reflex corners (for paths).
/// </summary>
internal sealed class NavMeshData
{
    /// <summary>Tolerance of every inside test: surfaces count a little wider, obstacles a little narrower.</summary>
    internal const float Eps = 1e-3f;
    private const float SideOffset = 4e-3f;
    private const float NodePush = 0.01f;
    private const float CornerProbe = 0.02f;
    internal const float TangentProbe = 0.05f;
    private const float CrossDepth = 0.05f;
    private const float NearObstacle = 0.1f;
    private const byte CellCovered = 1;

    // Polygons: surfaces first, then obstacles. Edge i of a polygon runs from vertex i to vertex i+1 (counter-clockwise).
    private readonly Vector2[] _vert;
    private readonly Vector2[] _normal;
    private readonly float[] _offset;
    private readonly int[] _polyStart;
    private readonly int[] _polyCount;
    private readonly float[] _polyHeight;
    private readonly Vector2[] _polyMin;
    private readonly Vector2[] _polyMax;
    private readonly int _surfaceCount;
    private readonly int _polyTotal;

    private readonly float _minX;
    private readonly float _minZ;
    private readonly float _cell;
    private readonly int _nx;
    private readonly int _nz;
    private readonly int[] _cellPolyStart;
    private readonly int[] _cellPolys;
    private readonly byte[] _cellFlags;
    private readonly int[] _cellPieceStart;
    private readonly int[] _cellPieces;

    private readonly Vector2[] _pieceA;
    private readonly Vector2[] _pieceB;
    private readonly Vector2[] _pieceNormal;

    // The path graph, made by PathGraph(): a mesh replaced before any path is asked of it never pays for one.
    internal Vector2[] Nodes = null!;
    internal int[] AdjStart = null!;
    internal int[] Adj = null!;
    internal float[] AdjLength = null!;

    // Per node (compressed rows), with the graph: the obstacles it stands at, the usual ones to hide it from a point behind.
    internal int[] NodeObstacleStart = null!;
    internal int[] NodeObstacles = null!;

    // Per node, two bits per direction bin (see ProbeBin): whether the point TangentProbe away that way is walkable for sure,
    // or not walkable for sure. The search's turn and goal probes read them and probe only where neither is set. A node's
    // bins are filled when a search first probes at it, so making the graph costs no more.
    private ulong[] _probeOpen = null!;
    private ulong[] _probeShut = null!;
    private bool[] _probeFilled = null!;
    private readonly int[] _probeNear;

    private readonly int[] _polyStamp;
    private readonly int[] _pieceStamp;
    private int _stamp;
    private readonly float[] _spanStart;
    private readonly float[] _spanEnd;
    private readonly int[] _spanEdge;

    public NavMeshData(List<(Vector2[] Corners, float Height)> surfaces, List<Vector2[]> obstacles)
    {
        var verts = new List<Vector2>();
        var starts = new List<int>();
        var counts = new List<int>();
        var heights = new List<float>();
        foreach (var (corners, height) in surfaces)
        {
            if (AddPolygon(verts, starts, counts, corners))
                heights.Add(height);
        }

        _surfaceCount = starts.Count;
        foreach (var corners in obstacles)
        {
            if (AddPolygon(verts, starts, counts, corners))
                heights.Add(0f);
        }

        _polyTotal = starts.Count;
        _probeNear = new int[_polyTotal];
        _vert = verts.ToArray();
        _polyStart = starts.ToArray();
        _polyCount = counts.ToArray();
        _polyHeight = heights.ToArray();
        _normal = new Vector2[_vert.Length];
        _offset = new float[_vert.Length];
        _polyMin = new Vector2[_polyTotal];
        _polyMax = new Vector2[_polyTotal];
        for (var k = 0; k < _polyTotal; k++)
        {
            var s = _polyStart[k];
            var n = _polyCount[k];
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < n; i++)
            {
                var a = _vert[s + i];
                var b = _vert[s + (i + 1) % n];
                var e = b - a;
                var nrm = Vector2.Normalize(new Vector2(e.Y, -e.X));
                _normal[s + i] = nrm;
                _offset[s + i] = Vector2.Dot(nrm, a);
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, a);
            }

            _polyMin[k] = min - new Vector2(2f * Eps);
            _polyMax[k] = max + new Vector2(2f * Eps);
        }

        _polyStamp = new int[_polyTotal];
        _spanStart = new float[Math.Max(1, _surfaceCount)];
        _spanEnd = new float[Math.Max(1, _surfaceCount)];
        _spanEdge = new int[Math.Max(1, _surfaceCount)];

        // The grid spans the surfaces; nothing outside them is walkable.
        var gmin = new Vector2(float.MaxValue);
        var gmax = new Vector2(float.MinValue);
        for (var k = 0; k < _surfaceCount; k++)
        {
            gmin = Vector2.Min(gmin, _polyMin[k]);
            gmax = Vector2.Max(gmax, _polyMax[k]);
        }

        if (_surfaceCount == 0)
        {
            gmin = Vector2.Zero;
            gmax = Vector2.One;
        }

        gmin -= new Vector2(0.01f);
        gmax += new Vector2(0.01f);
        var ext = gmax - gmin;
        _cell = MathF.Max(0.5f, MathF.Sqrt(ext.X * ext.Y / 2000f));
        _cell = MathF.Max(_cell, MathF.Max(ext.X, ext.Y) / 1024f);
        _minX = gmin.X;
        _minZ = gmin.Y;
        _nx = Math.Max(1, (int)MathF.Ceiling(ext.X / _cell));
        _nz = Math.Max(1, (int)MathF.Ceiling(ext.Y / _cell));

        (_cellPolyStart, _cellPolys) = Bin(_polyTotal, k => (_polyMin[k], _polyMax[k]));
        _cellFlags = new byte[_nx * _nz];
        for (var c = 0; c < _cellFlags.Length; c++)
        {
            var x0 = _minX + c % _nx * _cell;
            var z0 = _minZ + c / _nx * _cell;
            for (var i = _cellPolyStart[c]; i < _cellPolyStart[c + 1]; i++)
            {
                var k = _cellPolys[i];
                if (k >= _surfaceCount)
                    break;
                if (Inside(k, new Vector2(x0, z0), Eps) && Inside(k, new Vector2(x0 + _cell, z0), Eps)
                    && Inside(k, new Vector2(x0, z0 + _cell), Eps) && Inside(k, new Vector2(x0 + _cell, z0 + _cell), Eps))
                {
                    _cellFlags[c] = CellCovered;
                    break;
                }
            }
        }

        var pa = new List<Vector2>();
        var pb = new List<Vector2>();
        var pn = new List<Vector2>();
        BuildBoundary(pa, pb, pn);
        _pieceA = pa.ToArray();
        _pieceB = pb.ToArray();
        _pieceNormal = pn.ToArray();
        _pieceStamp = new int[_pieceA.Length];
        (_cellPieceStart, _cellPieces) = Bin(_pieceA.Length, i =>
            (Vector2.Min(_pieceA[i], _pieceB[i]) - new Vector2(Eps), Vector2.Max(_pieceA[i], _pieceB[i]) + new Vector2(Eps)));
    }

    public bool HasSurface => _surfaceCount > 0;

    public bool HasPathGraph => Nodes != null;

    public int NodeCount => PathGraph().Nodes.Length;

    public int EdgeCount => PathGraph().Adj.Length / 2;

    public int PolygonCount => _polyTotal;

    /// <summary>Inside some surface and not inside any obstacle (top-down).</summary>
    public bool Walkable(Vector2 p)
    {
        if (!CellOf(p, out var c))
            return false;
        var covered = (_cellFlags[c] & CellCovered) != 0;
        for (var i = _cellPolyStart[c]; i < _cellPolyStart[c + 1]; i++)
        {
            var k = _cellPolys[i];
            if (k < _surfaceCount)
            {
                if (!covered && Inside(k, p, Eps))
                    covered = true;
            }
            else if (!covered)
            {
                return false;
            }
            else if (Inside(k, p, -Eps))
            {
                return false;
            }
        }

        return covered;
    }

    /// <summary>The highest surface under <paramref name="p"/>, or <paramref name="fallback"/> off the surfaces.</summary>
    public float HeightAt(Vector2 p, float fallback)
    {
        if (!CellOf(p, out var c))
            return fallback;
        var found = false;
        var h = float.MinValue;
        for (var i = _cellPolyStart[c]; i < _cellPolyStart[c + 1]; i++)
        {
            var k = _cellPolys[i];
            if (k >= _surfaceCount)
                break;
            if (_polyHeight[k] > h && Inside(k, p, Eps))
            {
                h = _polyHeight[k];
                found = true;
            }
        }

        return found ? h : fallback;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (top-down), with no distance limit.</summary>
    public bool Nearest(Vector2 p, out Vector2 result)
    {
        result = p;
        if (_surfaceCount == 0)
            return false;
        if (Walkable(p))
            return true;
        if (_pieceA.Length == 0)
            return false;

        var ix = (int)MathF.Floor(Math.Clamp((p.X - _minX) / _cell, -1e6f, 1e6f));
        var iz = (int)MathF.Floor(Math.Clamp((p.Y - _minZ) / _cell, -1e6f, 1e6f));
        var rMin = Math.Max(0, Math.Max(Math.Max(-ix, ix - (_nx - 1)), Math.Max(-iz, iz - (_nz - 1))));
        var rMax = rMin + Math.Max(_nx, _nz) + 1;
        var stamp = NextStamp();
        var best = float.MaxValue;
        var bestPiece = -1;
        var bestPoint = p;
        for (var r = rMin; r <= rMax; r++)
        {
            var z0 = Math.Max(iz - r, 0);
            var z1 = Math.Min(iz + r, _nz - 1);
            var x0 = Math.Max(ix - r, 0);
            var x1 = Math.Min(ix + r, _nx - 1);
            for (var z = z0; z <= z1; z++)
            {
                var edgeRow = z == iz - r || z == iz + r;
                for (var x = x0; x <= x1; x++)
                {
                    if (!edgeRow && x != ix - r && x != ix + r)
                    {
                        // Inside the ring's square: jump to its right side.
                        if (ix + r > x)
                            x = ix + r - 1;
                        continue;
                    }

                    var c = z * _nx + x;
                    for (var i = _cellPieceStart[c]; i < _cellPieceStart[c + 1]; i++)
                    {
                        var piece = _cellPieces[i];
                        if (_pieceStamp[piece] == stamp)
                            continue;
                        _pieceStamp[piece] = stamp;
                        var q = ClosestOnSegment(p, _pieceA[piece], _pieceB[piece]);
                        var d = Vector2.DistanceSquared(p, q);
                        if (d < best)
                        {
                            best = d;
                            bestPiece = piece;
                            bestPoint = q;
                        }
                    }
                }
            }

            if (bestPiece >= 0 && MathF.Sqrt(best) <= r * _cell)
                break;
        }

        if (bestPiece < 0)
            return false;
        result = PushInside(bestPoint, _pieceNormal[bestPiece]);
        return true;
    }

    /// <summary>True when the straight line from a to b leaves the walkable region.</summary>
    public bool Blocked(Vector2 a, Vector2 b) => Trace(a, b, false, out _, out _, out _);

    /// <summary>As <see cref="Blocked(Vector2, Vector2)"/>; <paramref name="obstacle"/> is the obstacle found in the way, or -1.</summary>
    public bool Blocked(Vector2 a, Vector2 b, out int obstacle) => Trace(a, b, false, out _, out _, out obstacle);

    /// <summary>
    /// Whether the segment a→b runs well inside obstacle <paramref name="obstacle"/>: a quick test that answers true only
    /// where <see cref="Blocked(Vector2, Vector2)"/> is sure to (it clips the same obstacle the same way, and the
    /// stretch inside is long enough that the grid walk cannot miss it), so a true answer saves the walk.
    /// </summary>
    public bool Crosses(int obstacle, Vector2 a, Vector2 b)
    {
        if (obstacle < _surfaceCount || obstacle >= _polyTotal)
            return false;

        // A segment that misses the obstacle's bounds cannot run inside it.
        var lo = _polyMin[obstacle];
        var hi = _polyMax[obstacle];
        if (MathF.Max(a.X, b.X) < lo.X || MathF.Min(a.X, b.X) > hi.X || MathF.Max(a.Y, b.Y) < lo.Y || MathF.Min(a.Y, b.Y) > hi.Y)
            return false;
        var d = b - a;
        var len = d.Length();
        return len > CrossDepth && Clip(obstacle, a, d, -Eps, out var t0, out var t1, out _, out _) && (t1 - t0) * len > CrossDepth;
    }

    /// <summary>
    /// Walks the segment a→b through the grid; answers whether it leaves the walkable region, and with
    /// <paramref name="first"/> where it first does (as a fraction of the segment) and the outward normal there.
    /// </summary>
    public bool Trace(Vector2 a, Vector2 b, bool first, out float tHit, out Vector2 hitNormal) =>
        Trace(a, b, first, out tHit, out hitNormal, out _);

    private bool Trace(Vector2 a, Vector2 b, bool first, out float tHit, out Vector2 hitNormal, out int obstacle)
    {
        tHit = 1f;
        hitNormal = Vector2.Zero;
        obstacle = -1;
        var d = b - a;
        var len = d.Length();
        var dirN = len > 1e-9f ? d / len : Vector2.Zero;
        if (!CellOf(a, out _))
        {
            tHit = 0f;
            hitNormal = -dirN;
            return true;
        }

        if (len < 1e-6f)
        {
            if (Walkable(a))
                return false;
            tHit = 0f;
            return true;
        }

        // Fraction at which the segment leaves the grid (everything past it is off the surfaces).
        var tEnd = 1f;
        var gxMax = _minX + _nx * _cell;
        var gzMax = _minZ + _nz * _cell;
        if (d.X > 0f)
            tEnd = MathF.Min(tEnd, (gxMax - a.X) / d.X);
        else if (d.X < 0f)
            tEnd = MathF.Min(tEnd, (_minX - a.X) / d.X);
        if (d.Y > 0f)
            tEnd = MathF.Min(tEnd, (gzMax - a.Y) / d.Y);
        else if (d.Y < 0f)
            tEnd = MathF.Min(tEnd, (_minZ - a.Y) / d.Y);
        tEnd = Math.Clamp(tEnd, 0f, 1f);

        var stamp = NextStamp();
        var tolT = 1e-5f / len;
        var best = float.MaxValue;
        var bestNormal = Vector2.Zero;

        var ix = Math.Clamp((int)MathF.Floor((a.X - _minX) / _cell), 0, _nx - 1);
        var iz = Math.Clamp((int)MathF.Floor((a.Y - _minZ) / _cell), 0, _nz - 1);
        var sx = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var sz = d.Y > 0f ? 1 : d.Y < 0f ? -1 : 0;
        var tMaxX = sx == 0 ? float.MaxValue : ((ix + (sx > 0 ? 1 : 0)) * _cell + _minX - a.X) / d.X;
        var tMaxZ = sz == 0 ? float.MaxValue : ((iz + (sz > 0 ? 1 : 0)) * _cell + _minZ - a.Y) / d.Y;
        var tDx = sx == 0 ? float.MaxValue : _cell / MathF.Abs(d.X);
        var tDz = sz == 0 ? float.MaxValue : _cell / MathF.Abs(d.Y);
        var t0 = 0f;
        while (true)
        {
            var t1 = MathF.Min(MathF.Min(tMaxX, tMaxZ), tEnd);
            var c = iz * _nx + ix;

            // Obstacles the segment passes through (each polygon tested once).
            for (var i = _cellPolyStart[c]; i < _cellPolyStart[c + 1]; i++)
            {
                var k = _cellPolys[i];
                if (k < _surfaceCount || _polyStamp[k] == stamp)
                    continue;
                _polyStamp[k] = stamp;
                if (Clip(k, a, d, -Eps, out var e0, out var e1, out var enterEdge, out _) && (e1 - e0) > tolT)
                {
                    if (!first)
                    {
                        obstacle = k;
                        return true;
                    }

                    if (e0 < best)
                    {
                        best = e0;
                        bestNormal = enterEdge >= 0 ? _normal[enterEdge] : -dirN;
                        obstacle = k;
                    }
                }
            }

            // Gaps between the surfaces along this cell's stretch.
            if ((_cellFlags[c] & CellCovered) == 0 && t1 - t0 > tolT)
            {
                var gap = CoverageGap(c, a, d, t0, t1, tolT, out var gapNormal);
                if (gap >= 0f)
                {
                    if (!first)
                        return true;
                    if (gap < best)
                    {
                        best = gap;
                        bestNormal = gapNormal;
                        obstacle = -1;
                    }
                }
            }

            if (best <= t1)
                break;
            if (t1 >= tEnd)
                break;
            if (tMaxX < tMaxZ)
            {
                ix += sx;
                tMaxX += tDx;
            }
            else
            {
                iz += sz;
                tMaxZ += tDz;
            }

            if (ix < 0 || ix >= _nx || iz < 0 || iz >= _nz)
                break;
            t0 = t1;
        }

        if (best == float.MaxValue && tEnd < 1f - tolT)
        {
            best = tEnd;
            bestNormal = -dirN;
        }

        if (best == float.MaxValue)
            return false;
        tHit = Math.Clamp(best, 0f, 1f);
        hitNormal = bestNormal == Vector2.Zero ? -dirN : bestNormal;
        return true;
    }

    /// <summary>The first fraction in [t0, t1] of the segment that no surface of cell c covers, or -1.</summary>
    private float CoverageGap(int c, Vector2 a, Vector2 d, float t0, float t1, float tolT, out Vector2 gapNormal)
    {
        gapNormal = Vector2.Zero;
        var n = 0;
        for (var i = _cellPolyStart[c]; i < _cellPolyStart[c + 1]; i++)
        {
            var k = _cellPolys[i];
            if (k >= _surfaceCount)
                break;
            if (!Clip(k, a, d, Eps, out var s0, out var s1, out _, out var exitEdge))
                continue;
            if (s1 < t0 || s0 > t1)
                continue;

            // Insertion by start keeps the sweep below simple.
            var j = n++;
            while (j > 0 && _spanStart[j - 1] > s0)
            {
                _spanStart[j] = _spanStart[j - 1];
                _spanEnd[j] = _spanEnd[j - 1];
                _spanEdge[j] = _spanEdge[j - 1];
                j--;
            }

            _spanStart[j] = s0;
            _spanEnd[j] = s1;
            _spanEdge[j] = exitEdge;
        }

        var cur = t0;
        var curEdge = -1;
        for (var i = 0; i < n; i++)
        {
            if (_spanStart[i] > cur + tolT)
                break;
            if (_spanEnd[i] > cur)
            {
                cur = _spanEnd[i];
                curEdge = _spanEdge[i];
            }
        }

        if (cur >= t1 - tolT)
            return -1f;
        gapNormal = curEdge >= 0 ? -_normal[curEdge] : Vector2.Zero;
        return cur;
    }

    /// <summary>Clips the segment a + t·d, t in [0, 1], to polygon k grown by <paramref name="grow"/>.</summary>
    private bool Clip(int k, Vector2 a, Vector2 d, float grow, out float t0, out float t1, out int enterEdge, out int exitEdge)
    {
        t0 = 0f;
        t1 = 1f;
        enterEdge = -1;
        exitEdge = -1;
        var s = _polyStart[k];
        var end = s + _polyCount[k];
        for (var e = s; e < end; e++)
        {
            var nrm = _normal[e];
            var num = _offset[e] + grow - Vector2.Dot(nrm, a);
            var den = Vector2.Dot(nrm, d);
            if (MathF.Abs(den) < 1e-12f)
            {
                if (num < 0f)
                    return false;
                continue;
            }

            var t = num / den;
            if (den > 0f)
            {
                if (t < t1)
                {
                    t1 = t;
                    exitEdge = e;
                }
            }
            else if (t > t0)
            {
                t0 = t;
                enterEdge = e;
            }

            if (t0 > t1)
                return false;
        }

        return true;
    }

    private bool Inside(int k, Vector2 p, float grow)
    {
        var s = _polyStart[k];
        var end = s + _polyCount[k];
        for (var e = s; e < end; e++)
        {
            if (Vector2.Dot(_normal[e], p) - _offset[e] > grow)
                return false;
        }

        return true;
    }

    private bool CellOf(Vector2 p, out int cell)
    {
        var fx = (p.X - _minX) / _cell;
        var fz = (p.Y - _minZ) / _cell;
        if (!(fx >= 0f && fz >= 0f && fx < _nx && fz < _nz))
        {
            cell = -1;
            return false;
        }

        cell = (int)fz * _nx + (int)fx;
        return true;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            Array.Clear(_polyStamp);
            Array.Clear(_pieceStamp);
        }

        return _stamp;
    }

    private Vector2 PushInside(Vector2 q, Vector2 normal)
    {
        var c = q + normal * (3f * Eps);
        if (Walkable(c))
            return c;
        for (var scale = 3f; scale <= 30f; scale *= 3.3f)
        {
            for (var i = 0; i < 8; i++)
            {
                var ang = i * MathF.PI / 4f;
                var p = q + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (scale * Eps);
                if (Walkable(p))
                    return p;
            }
        }

        return c;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        if (l2 < 1e-12f)
            return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    private static bool AddPolygon(List<Vector2> verts, List<int> starts, List<int> counts, Vector2[] corners)
    {
        var n = corners.Length;
        if (n < 3)
            return false;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }

        if (MathF.Abs(area) < 1e-6f || !float.IsFinite(area))
            return false;
        starts.Add(verts.Count);
        counts.Add(n);
        if (area > 0f)
        {
            verts.AddRange(corners);
        }
        else
        {
            for (var i = n - 1; i >= 0; i--)
                verts.Add(corners[i]);
        }

        return true;
    }

    /// <summary>Lists, per cell, the items whose bounds touch it (compressed rows).</summary>
    private (int[] Start, int[] Items) Bin(int count, Func<int, (Vector2 Min, Vector2 Max)> bounds)
    {
        var cells = _nx * _nz;
        var start = new int[cells + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var items = pass == 0 ? null : new int[start[cells]];
            var fill = pass == 0 ? null : (int[])start.Clone();
            for (var k = 0; k < count; k++)
            {
                var (min, max) = bounds(k);
                var x0 = Math.Clamp((int)MathF.Floor((min.X - _minX) / _cell), 0, _nx - 1);
                var x1 = Math.Clamp((int)MathF.Floor((max.X - _minX) / _cell), 0, _nx - 1);
                var z0 = Math.Clamp((int)MathF.Floor((min.Y - _minZ) / _cell), 0, _nz - 1);
                var z1 = Math.Clamp((int)MathF.Floor((max.Y - _minZ) / _cell), 0, _nz - 1);
                if (max.X < _minX || max.Y < _minZ || min.X > _minX + _nx * _cell || min.Y > _minZ + _nz * _cell)
                    continue;
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var c = z * _nx + x;
                        if (pass == 0)
                            start[c + 1]++;
                        else
                            items![fill![c]++] = k;
                    }
                }
            }

            if (pass == 0)
            {
                for (var c = 0; c < cells; c++)
                    start[c + 1] += start[c];
            }
            else
            {
                return (start, items!);
            }
        }

        throw new InvalidOperationException("unreachable");
    }

    /// <summary>Every stretch of a polygon edge with walkable ground on exactly one side is part of the region's boundary.</summary>
    private void BuildBoundary(List<Vector2> pa, List<Vector2> pb, List<Vector2> pn)
    {
        var breaks = new List<float>();
        for (var k = 0; k < _polyTotal; k++)
        {
            var s = _polyStart[k];
            var n = _polyCount[k];
            for (var i = 0; i < n; i++)
            {
                var a = _vert[s + i];
                var b = _vert[s + (i + 1) % n];
                var nrm = _normal[s + i];
                var d = b - a;
                var outA = a + nrm * SideOffset;
                var inA = a - nrm * SideOffset;
                breaks.Clear();
                breaks.Add(0f);
                breaks.Add(1f);
                for (var j = 0; j < _polyTotal; j++)
                {
                    var grow = j < _surfaceCount ? Eps : -Eps;
                    if (Clip(j, outA, d, grow, out var t0, out var t1, out _, out _))
                    {
                        breaks.Add(t0);
                        breaks.Add(t1);
                    }

                    if (Clip(j, inA, d, grow, out t0, out t1, out _, out _))
                    {
                        breaks.Add(t0);
                        breaks.Add(t1);
                    }
                }

                breaks.Sort();
                var runState = 0;
                var runStart = 0f;
                var prev = 0f;
                for (var bi = 1; bi < breaks.Count; bi++)
                {
                    var t = breaks[bi];
                    if (t - prev < 1e-6f)
                        continue;
                    var tm = (prev + t) * 0.5f;
                    var wOut = Walkable(outA + d * tm);
                    var wIn = Walkable(inA + d * tm);
                    var state = wOut == wIn ? 0 : wOut ? 1 : -1;
                    if (state != runState)
                    {
                        if (runState != 0)
                            AddPiece(pa, pb, pn, a + d * runStart, a + d * prev, nrm * runState);
                        runState = state;
                        runStart = prev;
                    }

                    prev = t;
                }

                if (runState != 0)
                    AddPiece(pa, pb, pn, a + d * runStart, a + d * prev, nrm * runState);
            }
        }
    }

    private static void AddPiece(List<Vector2> pa, List<Vector2> pb, List<Vector2> pn, Vector2 a, Vector2 b, Vector2 walkableNormal)
    {
        if (Vector2.DistanceSquared(a, b) < 1e-8f)
            return;
        pa.Add(a);
        pb.Add(b);
        pn.Add(walkableNormal);
    }

    /// <summary>Makes the path graph over the corners, once; answers this mesh.</summary>
    public NavMeshData PathGraph()
    {
        if (Nodes == null)
        {
            var nodes = BuildNodes();
            (AdjStart, Adj, AdjLength) = BuildGraph(nodes);
            (NodeObstacleStart, NodeObstacles) = BuildNodeObstacles(nodes);
            _probeOpen = new ulong[nodes.Length * ProbeWords];
            _probeShut = new ulong[nodes.Length * ProbeWords];
            _probeFilled = new bool[nodes.Length];
            Nodes = nodes;
        }

        return this;
    }

    /// <summary>Graph nodes: the boundary's corners around which walkable ground spans more than half a turn, nudged onto the ground.</summary>
    private Vector2[] BuildNodes()
    {
        var ends = new List<Vector2>(_pieceA.Length * 2);
        ends.AddRange(_pieceA);
        ends.AddRange(_pieceB);
        ends.Sort(static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var unique = new List<Vector2>();
        for (var i = 0; i < ends.Count; i++)
        {
            var dup = false;
            for (var j = unique.Count - 1; j >= 0 && ends[i].X - unique[j].X < 1e-3f; j--)
            {
                if (Vector2.DistanceSquared(ends[i], unique[j]) < 1e-6f)
                {
                    dup = true;
                    break;
                }
            }

            if (!dup)
                unique.Add(ends[i]);
        }

        const int Samples = 16;
        Span<bool> free = stackalloc bool[Samples];
        var nodes = new List<Vector2>();
        foreach (var q in unique)
        {
            var count = 0;
            for (var i = 0; i < Samples; i++)
            {
                var ang = i * 2f * MathF.PI / Samples;
                free[i] = Walkable(q + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * CornerProbe);
                if (free[i])
                    count++;
            }

            if (count <= Samples / 2 || count == Samples)
                continue;

            // The middle of the longest free arc points away from the corner.
            var bestLen = 0;
            var bestStart = 0;
            for (var i = 0; i < Samples; i++)
            {
                if (!free[i] || free[(i + Samples - 1) % Samples])
                    continue;
                var len = 0;
                while (len < Samples && free[(i + len) % Samples])
                    len++;
                if (len > bestLen)
                {
                    bestLen = len;
                    bestStart = i;
                }
            }

            var mid = (bestStart + (bestLen - 1) * 0.5f) * 2f * MathF.PI / Samples;
            var p = q + new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * NodePush;
            if (Walkable(p))
                nodes.Add(p);
        }

        return nodes.ToArray();
    }

    /// <summary>
    /// Whether <see cref="Walkable"/> holds at <paramref name="probe"/>, the point <see cref="TangentProbe"/> from corner
    /// <paramref name="node"/> along <paramref name="direction"/>: read from the corner's table where the answer is sure.
    /// </summary>
    public bool ProbeWalkable(int node, Vector2 direction, Vector2 probe)
    {
        var known = ProbeKnown(node, direction);
        return known == 0 ? Walkable(probe) : known > 0;
    }

    /// <summary>What the corner's table says of the probe along <paramref name="direction"/>: 1 walkable, -1 not, 0 unsure.</summary>
    internal int ProbeKnown(int node, Vector2 direction)
    {
        if (!_probeFilled[node])
            FillProbe(node);
        var bin = ProbeBin(direction);
        var word = node * ProbeWords + (bin >> 6);
        var bit = 1UL << (bin & 63);
        if ((_probeOpen[word] & bit) != 0)
            return 1;
        return (_probeShut[word] & bit) != 0 ? -1 : 0;
    }

    private const int ProbeBinsPerQuarter = 32;
    private const int ProbeWords = 4 * ProbeBinsPerQuarter / 64;

    /// <summary>
    /// The bin of a nonzero direction: a cheap angle in [0, 4), a quarter turn per unit and growing with the true angle,
    /// cut in equal steps (<see cref="ProbeBinAngle"/> gives a bin's true angles back).
    /// </summary>
    private static int ProbeBin(Vector2 d)
    {
        float t;
        if (d.Y >= 0f && d.X > 0f)
            t = d.Y / (d.X + d.Y);
        else if (d.X <= 0f && d.Y > 0f)
            t = 1f - d.X / (d.Y - d.X);
        else if (d.Y <= 0f && d.X < 0f)
            t = 2f - d.Y / (-d.X - d.Y);
        else
            t = 3f + d.X / (d.X - d.Y);
        return Math.Min((int)(t * ProbeBinsPerQuarter), 4 * ProbeBinsPerQuarter - 1);
    }

    /// <summary>The true angle where the cheap angle of <see cref="ProbeBin"/> is <paramref name="t"/>.</summary>
    private static double ProbeBinAngle(double t)
    {
        var q = Math.Floor(t);
        var f = t - q;
        return q * Math.PI / 2 + Math.Atan2(f, 1 - f);
    }

    private const int ProbeBins = 4 * ProbeBinsPerQuarter;

    // Each bin's middle direction and half its width in true angle, widened a little past the bin's ends.
    private static readonly (double X, double Y, double Half)[] ProbeBinArcs = MakeProbeBinArcs();

    private static (double X, double Y, double Half)[] MakeProbeBinArcs()
    {
        const double widen = 1e-4;
        var arcs = new (double X, double Y, double Half)[ProbeBins];
        for (var b = 0; b < ProbeBins; b++)
        {
            var a0 = ProbeBinAngle((double)b / ProbeBinsPerQuarter) - widen;
            var a1 = ProbeBinAngle((double)(b + 1) / ProbeBinsPerQuarter) + widen;
            arcs[b] = (Math.Cos((a0 + a1) / 2), Math.Sin((a0 + a1) / 2), (a1 - a0) / 2);
        }

        return arcs;
    }

    /// <summary>
    /// Fills a corner's probe bins. A bin is sure only when every point its directions can reach (its angles widened a
    /// little, the probe's length and the float rounding of both probe and inside tests allowed for) gets the same answer
    /// from <see cref="Walkable"/>: inside a surface and its bounds, clear of every obstacle; or inside an obstacle, or
    /// outside every surface.
    /// </summary>
    private void FillProbe(int n)
    {
        _probeFilled[n] = true;
        var c = Nodes[n];
        double x = c.X;
        double y = c.Y;

        // Only polygons that reach within a little more than the probe of the corner can answer differently.
        // Filled in the middle of a search, so it allocates nothing.
        var near = _probeNear;
        var nearCount = 0;
        for (var k = 0; k < _polyTotal; k++)
        {
            var far = false;
            for (var e = _polyStart[k]; e < _polyStart[k] + _polyCount[k] && !far; e++)
                far = _normal[e].X * x + _normal[e].Y * y - _offset[e] > 2 * TangentProbe;
            if (!far)
                near[nearCount++] = k;
        }

        for (var b = 0; b < ProbeBins; b++)
        {
            var arc = ProbeBinArcs[b];
            var reach = 1.0001 * TangentProbe * arc.Half + 1e-6 * TangentProbe;
            var px = x + TangentProbe * arc.X;
            var py = y + TangentProbe * arc.Y;
            var coveredSure = false;
            var uncoveredSure = true;
            var inObstacle = false;
            var clearOfObstacles = true;
            for (var i = 0; i < nearCount; i++)
            {
                var k = near[i];
                var obstacle = k >= _surfaceCount;
                var grow = obstacle ? -Eps : Eps;
                var inside = true;
                var outside = false;
                for (var e = _polyStart[k]; e < _polyStart[k] + _polyCount[k]; e++)
                {
                    var off = _offset[e];
                    var g = _normal[e].X * px + _normal[e].Y * py - off - grow;
                    var margin = reach + 2e-4 + 1e-6 * (Math.Abs(x) + Math.Abs(y) + Math.Abs(off));
                    if (g > -margin)
                        inside = false;
                    if (g > margin)
                        outside = true;
                }

                if (obstacle)
                {
                    inObstacle |= inside;
                    clearOfObstacles &= outside;
                }
                else
                {
                    var box = reach + 2e-4 + 1e-6 * (Math.Abs(x) + Math.Abs(y));
                    if (inside && px - box > _polyMin[k].X && px + box < _polyMax[k].X && py - box > _polyMin[k].Y
                        && py + box < _polyMax[k].Y)
                        coveredSure = true;
                    uncoveredSure &= outside;
                }
            }

            var word = n * ProbeWords + (b >> 6);
            var bit = 1UL << (b & 63);
            if (coveredSure && clearOfObstacles)
                _probeOpen[word] |= bit;
            else if (inObstacle || uncoveredSure)
                _probeShut[word] |= bit;
        }
    }

    private (int[] Start, int[] Obstacles) BuildNodeObstacles(Vector2[] nodes)
    {
        var start = new int[nodes.Length + 1];
        var list = new List<int>();
        for (var n = 0; n < nodes.Length; n++)
        {
            if (CellOf(nodes[n], out var c))
            {
                for (var i = _cellPolyStart[c]; i < _cellPolyStart[c + 1]; i++)
                {
                    var k = _cellPolys[i];
                    if (k >= _surfaceCount && Inside(k, nodes[n], NearObstacle))
                        list.Add(k);
                }
            }

            start[n + 1] = list.Count;
        }

        return (start, list.ToArray());
    }

    private (int[] Start, int[] Adj, float[] Length) BuildGraph(Vector2[] nodes)
    {
        var n = nodes.Length;
        var lists = new List<int>[n];
        for (var i = 0; i < n; i++)
            lists[i] = new List<int>();
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                var d = nodes[j] - nodes[i];
                var len = d.Length();
                if (len < 1e-6f)
                    continue;
                var dn = d / len;

                // A shortest path only bends round a corner; a line that would run into the corner's own obstacle is no use.
                if (!Walkable(nodes[j] + dn * TangentProbe) || !Walkable(nodes[i] - dn * TangentProbe))
                    continue;
                if (Blocked(nodes[i], nodes[j]))
                    continue;
                lists[i].Add(j);
                lists[j].Add(i);
            }
        }

        var start = new int[n + 1];
        for (var i = 0; i < n; i++)
            start[i + 1] = start[i] + lists[i].Count;
        var adj = new int[start[n]];
        var length = new float[start[n]];
        for (var i = 0; i < n; i++)
        {
            var s = start[i];
            foreach (var j in lists[i])
            {
                adj[s] = j;
                length[s] = Vector2.Distance(nodes[i], nodes[j]);
                s++;
            }
        }

        return (start, adj, length);
    }
}
