namespace Orvane.Engine;

/// <summary>The world's clock: scaled frame time, the fixed step and the frame count.</summary>
public sealed class FrameTime
{
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Slack for summed float frame times, so 10 frames of 0.1 s count as 1 s; every timed wait compares with it.</summary>
    public const double TimeSlack = 1e-6;
    private float _deltaTime;

    /// <summary>Scaled seconds of this frame; the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the world began, at the start of this frame.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTime { get; private set; }

    /// <summary>1 in the first frame.</summary>
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaled)
    {
        if (unscaled < 0f || float.IsNaN(unscaled))
            unscaled = 0f;
        UnscaledDeltaTime = unscaled;
        _deltaTime = unscaled * TimeScale;
        TimeAsDouble += _deltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
