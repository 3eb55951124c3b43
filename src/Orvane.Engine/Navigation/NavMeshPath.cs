using System.Numerics;

namespace Orvane.Engine;

/// <summary>A caller-owned path: corner points from start to end. Reused across queries; grows only when a longer path needs room.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners;

    public NavMeshPath(int capacity = 16) => _corners = new Vector3[Math.Max(2, capacity)];

    /// <summary>The corners, start first; valid until the next query that fills this path.</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, CornerCount);

    public int CornerCount { get; private set; }

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies the corners into <paramref name="buffer"/> and answers how many were copied.</summary>
    public int GetCorners(Vector3[] buffer)
    {
        var n = Math.Min(buffer.Length, CornerCount);
        Array.Copy(_corners, buffer, n);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerCount; i++)
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
            Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    /// <summary>Keeps corners [from, to] after a new first corner and before a new last one.</summary>
    internal void Splice(Vector3 first, int from, int to, Vector3 last)
    {
        var kept = to - from + 1;
        Array.Copy(_corners, from, _corners, 1, kept);
        _corners[0] = first;
        CornerCount = kept + 1;
        Add(last);
    }
}
