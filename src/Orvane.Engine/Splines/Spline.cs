using System.Numerics;

namespace Orvane.Engine;

/// <summary>A curve through control points (centripetal Catmull-Rom, open or closed), sampled by fractions of its arc length in world space.</summary>
/// <remarks>Points are in the object's local space. After changing <see cref="Points"/> call <see cref="Rebuild"/>; moving the object is picked up on its own.</remarks>
public sealed class Spline : Component
{
    private const float MinKnotStep = 1e-4f;

    private Vector3[] _samples = [];
    private float[] _cumulative = [];
    private int _sampleCount;
    private bool _built;
    private bool _closed;
    private int _samplesPerSegment = 32;
    private int _transformVersion = int.MinValue;

    /// <summary>Control points in local space; the curve passes through each of them in order.</summary>
    public List<Vector3> Points { get; } = new();

    /// <summary>A closed spline runs from the last point back to the first.</summary>
    public bool Closed
    {
        get => _closed;
        set
        {
            _closed = value;
            _built = false;
        }
    }

    /// <summary>Table samples per segment: more fit fractions and projections closer to the true curve.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            _samplesPerSegment = Math.Max(1, value);
            _built = false;
        }
    }

    /// <summary>World-space length from fraction 0 to fraction 1.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _sampleCount == 0 ? 0f : _cumulative[_sampleCount - 1];
        }
    }

    public int SegmentCount => Points.Count < 2 ? 0 : Closed ? Points.Count : Points.Count - 1;

    /// <summary>Replaces the control points and rebuilds.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        foreach (var p in points)
            Points.Add(p);
        Rebuild();
    }

    /// <summary>Recomputes the arc-length table now, after the points changed.</summary>
    public void Rebuild()
    {
        var segments = SegmentCount;
        _sampleCount = segments == 0 ? Math.Min(1, Points.Count) : segments * _samplesPerSegment + 1;
        if (_samples.Length < _sampleCount)
        {
            _samples = new Vector3[_sampleCount];
            _cumulative = new float[_sampleCount];
        }

        var toWorld = Transform.LocalToWorldMatrix;
        var total = 0f;
        for (var i = 0; i < _sampleCount; i++)
        {
            var world = Vector3.Transform(LocalAt((float)i / _samplesPerSegment, out _), toWorld);
            if (i > 0)
                total += Vector3.Distance(_samples[i - 1], world);
            _samples[i] = world;
            _cumulative[i] = total;
        }

        _transformVersion = Transform.Version;
        _built = true;
    }

    /// <summary>World position at fraction <paramref name="t"/> of the length (clamped on an open spline, wrapped on a closed one).</summary>
    public Vector3 EvaluatePosition(float t)
    {
        EnsureBuilt();
        if (Points.Count == 0)
            return Transform.Position;
        return Vector3.Transform(LocalAt(ParameterAt(t), out _), Transform.LocalToWorldMatrix);
    }

    /// <summary>World direction of travel at <paramref name="t"/>, unit length.</summary>
    public Vector3 EvaluateTangent(float t)
    {
        EnsureBuilt();
        if (SegmentCount == 0)
            return Transform.Forward;
        LocalAt(ParameterAt(t), out var derivative);
        var world = Vector3.TransformNormal(derivative, Transform.LocalToWorldMatrix);
        return world.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(world);
    }

    /// <summary>Orientation at <paramref name="t"/>: forward along the tangent, up as near world +y as the tangent allows.</summary>
    public Quaternion EvaluateRotation(float t) => MathUtil.LookRotation(EvaluateTangent(t), Vector3.UnitY);

    public Vector3 EvaluateRight(float t) => Vector3.Transform(Vector3.UnitX, EvaluateRotation(t));

    public Vector3 EvaluateUp(float t) => Vector3.Transform(Vector3.UnitY, EvaluateRotation(t));

    /// <summary>Position, orientation, up and right at <paramref name="t"/> in one call.</summary>
    public void Evaluate(float t, out Vector3 position, out Quaternion rotation, out Vector3 up, out Vector3 right)
    {
        position = EvaluatePosition(t);
        rotation = EvaluateRotation(t);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
    }

    /// <summary>The fraction of the point on the spline nearest to <paramref name="worldPoint"/>.</summary>
    public float Project(Vector3 worldPoint)
    {
        EnsureBuilt();
        var length = Length;
        if (_sampleCount < 2 || length <= 0f)
            return 0f;

        var best = 0;
        var bestK = 0f;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _sampleCount - 1; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var k = lengthSquared <= 0f ? 0f : Math.Clamp(Vector3.Dot(worldPoint - a, ab) / lengthSquared, 0f, 1f);
            var distance = Vector3.DistanceSquared(a + ab * k, worldPoint);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
                bestK = k;
            }
        }

        // The table is a chain of chords; a few golden-section steps on the true curve close the gap.
        var toWorld = Transform.LocalToWorldMatrix;
        var step = 1f / _samplesPerSegment;
        var lo = (best + bestK - 1f) * step;
        var hi = (best + bestK + 1f) * step;
        if (!Closed)
        {
            lo = MathF.Max(lo, 0f);
            hi = MathF.Min(hi, SegmentCount);
        }

        const float golden = 0.618034f;
        var x1 = hi - golden * (hi - lo);
        var x2 = lo + golden * (hi - lo);
        var f1 = Vector3.DistanceSquared(Vector3.Transform(LocalAt(x1, out _), toWorld), worldPoint);
        var f2 = Vector3.DistanceSquared(Vector3.Transform(LocalAt(x2, out _), toWorld), worldPoint);
        for (var iteration = 0; iteration < 24; iteration++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - golden * (hi - lo);
                f1 = Vector3.DistanceSquared(Vector3.Transform(LocalAt(x1, out _), toWorld), worldPoint);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + golden * (hi - lo);
                f2 = Vector3.DistanceSquared(Vector3.Transform(LocalAt(x2, out _), toWorld), worldPoint);
            }
        }

        var u = 0.5f * (lo + hi);
        var fraction = DistanceAtParameter(u) / length;
        if (Closed)
            fraction -= MathF.Floor(fraction);
        return Math.Clamp(fraction, 0f, 1f);
    }

    private void EnsureBuilt()
    {
        if (!_built || _transformVersion != Transform.Version)
            Rebuild();
    }

    /// <summary>Curve parameter (segment index plus position in it) at fraction <paramref name="t"/> of the length.</summary>
    private float ParameterAt(float t)
    {
        var segments = SegmentCount;
        if (segments == 0 || float.IsNaN(t))
            return 0f;
        if (Closed)
        {
            if (t is < 0f or > 1f)
                t -= MathF.Floor(t);
        }
        else
        {
            t = Math.Clamp(t, 0f, 1f);
        }

        var total = _cumulative[_sampleCount - 1];
        if (total <= 0f)
            return t * segments;
        var target = t * total;
        var lo = 0;
        var hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulative[mid] < target)
                lo = mid;
            else
                hi = mid;
        }

        var span = _cumulative[hi] - _cumulative[lo];
        var k = span <= 0f ? 0f : (target - _cumulative[lo]) / span;
        return (lo + k) / _samplesPerSegment;
    }

    /// <summary>Arc length from the start to curve parameter <paramref name="u"/>, from the table.</summary>
    private float DistanceAtParameter(float u)
    {
        var scaled = u * _samplesPerSegment;
        var total = _cumulative[_sampleCount - 1];
        var wraps = 0f;
        if (Closed)
        {
            var period = _sampleCount - 1;
            var turns = MathF.Floor(scaled / period);
            scaled -= turns * period;
            wraps = turns * total;
        }

        var i = Math.Clamp((int)scaled, 0, _sampleCount - 2);
        var k = Math.Clamp(scaled - i, 0f, 1f);
        return wraps + _cumulative[i] + (_cumulative[i + 1] - _cumulative[i]) * k;
    }

    /// <summary>Local position and derivative at curve parameter <paramref name="u"/> in [0, SegmentCount].</summary>
    private Vector3 LocalAt(float u, out Vector3 derivative)
    {
        var count = Points.Count;
        derivative = Vector3.Zero;
        if (count == 0)
            return Vector3.Zero;
        if (count == 1)
            return Points[0];

        var segments = SegmentCount;
        if (Closed)
            u -= MathF.Floor(u / segments) * segments;
        else
            u = Math.Clamp(u, 0f, segments);
        var segment = Math.Min((int)u, segments - 1);
        var s = u - segment;

        var p1 = Points[segment];
        var p2 = Points[(segment + 1) % count];
        Vector3 p0;
        Vector3 p3;
        if (Closed)
        {
            p0 = Points[(segment - 1 + count) % count];
            p3 = Points[(segment + 2) % count];
        }
        else
        {
            p0 = segment > 0 ? Points[segment - 1] : 2f * p1 - p2;
            p3 = segment + 2 < count ? Points[segment + 2] : 2f * p2 - p1;
        }

        // Centripetal knots keep the curve from looping or doubling back where points are unevenly spaced.
        var t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = t1 + (t2 - t1) * s;

        var a1 = Lerp(p0, Vector3.Zero, p1, Vector3.Zero, t0, t1, t, out var da1);
        var a2 = Lerp(p1, Vector3.Zero, p2, Vector3.Zero, t1, t2, t, out var da2);
        var a3 = Lerp(p2, Vector3.Zero, p3, Vector3.Zero, t2, t3, t, out var da3);
        var b1 = Lerp(a1, da1, a2, da2, t0, t2, t, out var db1);
        var b2 = Lerp(a2, da2, a3, da3, t1, t3, t, out var db2);
        var c = Lerp(b1, db1, b2, db2, t1, t2, t, out var dc);
        derivative = dc * (t2 - t1);
        return c;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), MinKnotStep);

    /// <summary>One level of the Barry-Goldman pyramid, carrying the derivative along.</summary>
    private static Vector3 Lerp(Vector3 a, Vector3 da, Vector3 b, Vector3 db, float ta, float tb, float t, out Vector3 derivative)
    {
        var span = tb - ta;
        var wa = (tb - t) / span;
        var wb = (t - ta) / span;
        derivative = (b - a) / span + da * wa + db * wb;
        return a * wa + b * wb;
    }
}
