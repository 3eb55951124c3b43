namespace Orvane.Engine;

/// <summary>One step of a <see cref="FeedbackPlayer"/>: begins <see cref="Delay"/> seconds into the play and lasts <see cref="Duration"/>.</summary>
public abstract class FeedbackStep
{
    private float _delay;

    /// <summary>Seconds from the player's start to this step's start.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Seconds the step runs for; 0 for a step that acts once.</summary>
    public virtual float Duration => 0f;

    /// <summary>False skips the step without changing the player's timing.</summary>
    public bool Enabled { get; set; } = true;

    internal bool HasBegun;
    internal bool HasEnded;

    /// <summary>Remembers what <see cref="RestoreInitialValues"/> puts back; runs before the player's first play.</summary>
    protected internal virtual void CaptureInitialValues() { }

    protected internal virtual void RestoreInitialValues() { }

    /// <summary>The step's start, at its delay.</summary>
    protected internal abstract void Begin(FeedbackPlayer player);

    /// <summary>A frame of a running step; <paramref name="progress"/> is in [0, 1).</summary>
    protected internal virtual void Tick(float progress) { }

    /// <summary>The step's last moment: leave the target at its final value.</summary>
    protected internal virtual void End() { }

    /// <summary>The player stopped while this step ran; the target stays where it is.</summary>
    protected internal virtual void Interrupt() { }
}
