/*
 * Samples a scalar over time from a private key array. The constructor and AddKey both sort it by
 * time, because Evaluate scans forward for the first key at or after the time and blends from its
 * predecessor. An empty curve gives 0.
 */
namespace Orvane.Engine;

/// <summary>A curve through keys, cubic (Hermite) between them and held flat beyond the ends.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times would divide by zero, so the slope falls back to flat.
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public void AddKey(Keyframe key)
    {
        // Builds a new array, so a list taken earlier from Keys stays as it was.
        var list = new List<Keyframe>(_keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _keys = list.ToArray();
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0f;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time > b.Time)
                continue;
            var a = _keys[i - 1];
            var dt = b.Time - a.Time;
            if (dt <= 0f)
                return b.Value;
            var t = (time - a.Time) / dt;
            var t2 = t * t;
            var t3 = t2 * t;
            // Tangents are slopes per unit of time, so dt scales them to the segment. With flat
            // tangents, values 0 to 10 and t = 0.25, the result is 1.5625.
            return (2f * t3 - 3f * t2 + 1f) * a.Value
                + (t3 - 2f * t2 + t) * dt * a.OutTangent
                + (-2f * t3 + 3f * t2) * b.Value
                + (t3 - t2) * dt * b.InTangent;
        }

        return _keys[^1].Value;
    }
}
