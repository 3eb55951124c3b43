namespace Orvane;

/// <summary>Curves for ride motion, in seconds since the ride started: eased key poses, spins with ramps, and sampled functions.</summary>
public static class RideMotion
{
    /// <summary>
    /// A curve through key poses; it never overshoots a key: it eases into and out of every hold and turn-back, and
    /// runs on through keys it passes on its way.
    /// </summary>
    public static AnimationCurve Keys(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var slope = 0f;
            if (i > 0 && i < keys.Length - 1)
            {
                var d0 = (keys[i].Value - keys[i - 1].Value) / (keys[i].Time - keys[i - 1].Time);
                var d1 = (keys[i + 1].Value - keys[i].Value) / (keys[i + 1].Time - keys[i].Time);
                if (d0 * d1 > 0f)
                {
                    // The harmonic mean keeps the cubic between its keys.
                    slope = 2f * d0 * d1 / (d0 + d1);
                }
            }

            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, slope, slope);
        }

        return new AnimationCurve(frames);
    }

    /// <summary>
    /// The angle of a part that speeds up evenly to <paramref name="speed"/> degrees per second over
    /// <paramref name="rampUp"/> seconds and slows evenly to a stop at <paramref name="stopBy"/>, taking
    /// <paramref name="rampDown"/> seconds to do so. It stops at whatever angle it reached.
    /// </summary>
    public static AnimationCurve Spin(float start, float rampUp, float speed, float stopBy, float rampDown)
    {
        var cruiseFrom = start + rampUp;
        var cruiseTo = stopBy - rampDown;
        var a1 = speed * rampUp / 2f;
        var a2 = a1 + speed * (cruiseTo - cruiseFrom);
        var a3 = a2 + speed * rampDown / 2f;
        return new AnimationCurve(
            new Keyframe(start, 0f),
            new Keyframe(cruiseFrom, a1, speed, speed),
            new Keyframe(cruiseTo, a2, speed, speed),
            new Keyframe(stopBy, a3));
    }

    /// <summary>A function of time sampled every <paramref name="step"/> seconds from 0 to <paramref name="length"/>, with its slopes.</summary>
    public static AnimationCurve Sampled(Func<float, float> f, float length, float step = 0.1f)
    {
        var count = (int)MathF.Ceiling(length / step) + 1;
        var frames = new Keyframe[count];
        const float h = 0.001f;
        for (var i = 0; i < count; i++)
        {
            var t = MathF.Min(i * step, length);
            var slope = (f(t + h) - f(t - h)) / (2f * h);
            frames[i] = new Keyframe(t, f(t), slope, slope);
        }

        return new AnimationCurve(frames);
    }

    /// <summary>0 before <paramref name="t0"/>, 1 after <paramref name="t1"/>, eased in and out between.</summary>
    public static float Ramp(float t, float t0, float t1)
    {
        if (t <= t0)
            return 0f;
        if (t >= t1)
            return 1f;
        var x = (t - t0) / (t1 - t0);
        return x * x * (3f - 2f * x);
    }
}
