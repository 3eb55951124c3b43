/// <summary>Stateless geometry and easing helpers; top-down means the x-z plane.</summary>
public static class General
{
    public static float GetTopDownDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float GetTopDownDistance(Transform center, Vector3 b) => GetTopDownDistance(center.Position, b);

    /// <summary>Normalised in 3D before the height is dropped, so a height difference shortens it.</summary>
    public static Vector3 GetTopDownDirection(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 0.00001f ? new Vector3(d.X / length, 0f, d.Z / length) : Vector3.Zero;
    }

    public static Quaternion RandomVerticalRotation(float range)
    {
        var angle = World.Running.Random.Range(-range, range);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
    }

    public static float EaseInOutCubic(float x) => x < 0.5f ? 4f * x * x * x : 1f - MathF.Pow(2f - 2f * x, 3f) / 2f;

    public static float EaseOutCubic(float x) => 1f - MathF.Pow(1f - x, 3f);

    public static float EaseOutQuad(float x) => 1f - (1f - x) * (1f - x);

    /// <summary>Greedy clusters in input order, each measured from its first point; returns the clusters' means.</summary>
    public static Vector3[] MergeClosePoints(Vector3[] points, float threshold)
    {
        var output = new Vector3[points.Length];
        var count = MergeClosePoints(points, threshold, output);
        Array.Resize(ref output, count);
        return output;
    }

    /// <summary>
    /// The same merge into a caller-owned buffer at least as long as <paramref name="points"/>; answers how many
    /// points it wrote. Allocates nothing for up to 256 points.
    /// </summary>
    public static int MergeClosePoints(ReadOnlySpan<Vector3> points, float threshold, Span<Vector3> output)
    {
        if (output.Length < points.Length)
            throw new ArgumentException("The output needs room for every point.", nameof(output));
        Span<bool> merged = points.Length <= 256 ? stackalloc bool[points.Length] : new bool[points.Length];
        var written = 0;
        for (var i = 0; i < points.Length; i++)
        {
            if (merged[i])
                continue;
            var sum = points[i];
            var count = 1;
            for (var j = i + 1; j < points.Length; j++)
            {
                if (merged[j] || Vector3.Distance(points[i], points[j]) >= threshold)
                    continue;
                merged[j] = true;
                sum += points[j];
                count++;
            }

            output[written++] = sum / count;
        }

        return written;
    }
}
