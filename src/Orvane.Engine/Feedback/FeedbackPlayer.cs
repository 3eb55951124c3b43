namespace Orvane.Engine;

/// <summary>Plays a timed set of feedback steps (sound, haptic, particle, scale, activation) and tells when the last has ended.</summary>
public sealed class FeedbackPlayer : Behaviour
{
    private readonly List<FeedbackStep> _steps = new();
    private bool _captured;

    // Summed in double and compared with the clock's slack, so a play ends in the frame a routine's wait as long would.
    private double _elapsed;
    private int _playFrame = -1;
    private float _totalDuration;

    /// <summary>Raised once when a play's last step has ended; never inside <see cref="Play"/>, never after <see cref="Stop"/>.</summary>
    public event Action? Completed;

    public IReadOnlyList<FeedbackStep> Steps => _steps;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the current play began.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The latest end of any step: delay plus duration.</summary>
    public float TotalDuration => _totalDuration;

    /// <summary>Runs on unscaled time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Plays started so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Adds a step; steps run by their delays, in the order added when delays are equal.</summary>
    public T Add<T>(T step)
        where T : FeedbackStep
    {
        ArgumentNullException.ThrowIfNull(step);
        if (IsPlaying)
            throw new InvalidOperationException("Steps cannot be added while the player plays.");
        _steps.Add(step);
        _totalDuration = MathF.Max(_totalDuration, step.Delay + MathF.Max(0f, step.Duration));
        // The other steps keep what they remembered; only the newcomer looks at its target now.
        if (_captured)
            step.CaptureInitialValues();
        return step;
    }

    /// <summary>Recomputes <see cref="TotalDuration"/> after a step's delay or length changed.</summary>
    public void RefreshDuration()
    {
        _totalDuration = 0f;
        foreach (var step in _steps)
            _totalDuration = MathF.Max(_totalDuration, step.Delay + MathF.Max(0f, step.Duration));
    }

    /// <summary>Starts from the beginning (a running play restarts without completing); steps due at 0 s act now, the completion comes in a later frame.</summary>
    /// <remarks>A player on an inactive object, or disabled, plays nothing.</remarks>
    public void Play()
    {
        if (IsDestroyed || !Enabled || !GameObject.ActiveInHierarchy)
            return;
        if (IsPlaying)
            Interrupt();
        if (!_captured)
            CaptureInitialValues();
        RefreshDuration();
        IsPlaying = true;
        PlayCount++;
        _elapsed = 0d;
        _playFrame = World.Time.FrameCount;
        for (var i = 0; i < _steps.Count; i++)
        {
            _steps[i].HasBegun = false;
            _steps[i].HasEnded = false;
        }

        Advance();
    }

    /// <summary>Ends the play where it is; no completion is raised.</summary>
    public void Stop()
    {
        if (IsPlaying)
            Interrupt();
    }

    /// <summary>Stops the play and puts every step's target back as it was before the first play.</summary>
    public void ForceInitialValues()
    {
        Stop();
        if (!_captured)
            CaptureInitialValues();
        for (var i = _steps.Count - 1; i >= 0; i--)
            _steps[i].RestoreInitialValues();
    }

    /// <summary>Takes the targets' present values as the ones <see cref="ForceInitialValues"/> restores.</summary>
    public void CaptureInitialValues()
    {
        for (var i = 0; i < _steps.Count; i++)
            _steps[i].CaptureInitialValues();
        _captured = true;
    }

    protected internal override void Update()
    {
        // A play started earlier in this frame has had no time yet.
        if (!IsPlaying || World.Time.FrameCount == _playFrame)
            return;
        _elapsed += UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        if (Advance())
        {
            IsPlaying = false;
            Completed?.Invoke();
        }
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Begins, ticks and ends the steps due at <see cref="Elapsed"/>; true when every step has ended.</summary>
    private bool Advance()
    {
        var allEnded = true;
        for (var i = 0; i < _steps.Count && IsPlaying; i++)
        {
            var step = _steps[i];
            if (step.HasEnded)
                continue;
            if (!step.HasBegun)
            {
                if (_elapsed + FrameTime.TimeSlack < step.Delay)
                {
                    allEnded = false;
                    continue;
                }

                step.HasBegun = true;
                if (step.Enabled)
                    Run(step, this, static (s, p) => s.Begin(p));
            }

            var duration = step.Duration;
            var local = _elapsed - step.Delay;
            if (local + FrameTime.TimeSlack >= duration)
            {
                step.HasEnded = true;
                if (step.Enabled)
                    Run(step, this, static (s, _) => s.End());
            }
            else
            {
                allEnded = false;
                if (step.Enabled)
                {
                    var progress = (float)Math.Max(0d, local / duration);
                    Run(step, progress, static (s, p) => s.Tick(p));
                }
            }
        }

        return allEnded && IsPlaying;
    }

    private void Interrupt()
    {
        IsPlaying = false;
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.HasBegun && !step.HasEnded && step.Enabled)
                Run(step, this, static (s, _) => s.Interrupt());
            step.HasEnded = true;
        }
    }

    // A faulty step is logged and skipped so the rest of the sequence, and its completion, still happen.
    private void Run<TArg>(FeedbackStep step, TArg arg, Action<FeedbackStep, TArg> call)
    {
        try
        {
            call(step, arg);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"{this} step {step.GetType().Name}");
        }
    }
}
