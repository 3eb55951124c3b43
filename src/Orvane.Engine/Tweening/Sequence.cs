namespace Orvane.Engine;

/// <summary>
/// Tweens and callbacks on one timeline. It starts counting in the frame after it is made; its parts are placed
/// before that. A tween placed here is driven only by the sequence.
/// </summary>
public sealed class Sequence : ITweenRunner
{
    private readonly Tweens _manager;
    private readonly List<SequenceItem> _items = new();
    private float _lastAppendStart;
    private float _delay;
    private float _time;
    private bool _killed;
    private bool _complete;
    private bool _reachedEnd;
    private Action? _onComplete;

    internal Sequence(Tweens manager, int frame)
    {
        _manager = manager;
        CreatedFrame = frame;
    }

    public int CreatedFrame { get; }

    /// <summary>Length of the timeline in seconds, without the sequence's own delay.</summary>
    public float Duration { get; private set; }
    public float Delay => _delay;
    public object? Target { get; private set; }
    public bool IsActive => !_killed && !_complete;
    public bool IsComplete => _complete;
    public float Elapsed => _complete ? Duration : Math.Clamp(_time - _delay, 0f, Duration);

    bool ITweenRunner.Finished => _killed || _complete || _reachedEnd;

    /// <summary>Places the tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Place(at, tween);
        _lastAppendStart = at;
        return this;
    }

    /// <summary>Places the tween at the start of the last appended part.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastAppendStart, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        Place(Math.Max(0f, time), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _lastAppendStart = Duration;
        _items.Add(new SequenceItem(Duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        time = Math.Max(0f, time);
        _items.Add(new SequenceItem(time, null, callback));
        Duration = Math.Max(Duration, time);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the sequence and its tweens; with <paramref name="complete"/> everything jumps to its end and every callback not yet run runs once, in timeline order.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || _complete)
            return;
        if (!complete)
        {
            _killed = true;
            foreach (var item in _items)
                item.Tween?.Kill(false);
            return;
        }

        // Mark first so a callback that kills the sequence again changes nothing.
        _complete = true;
        foreach (var item in _items)
        {
            if (item.Done)
                continue;
            item.Done = true;
            if (item.Tween != null)
                item.Tween.Kill(true);
            else
                _manager.RunCallback(item.Callback!);
        }

        RunOnComplete();
    }

    void ITweenRunner.Advance(float dt)
    {
        if (_killed || _complete || _reachedEnd)
            return;
        _time += dt;
        if (_time < _delay)
            return;
        var local = _time - _delay;
        foreach (var item in _items)
        {
            if (item.Done || local < item.Start)
                continue;
            if (item.Tween != null)
            {
                if (!item.Tween.IsActive)
                {
                    item.Done = true;
                    continue;
                }

                if (item.Tween.SetTime(local - item.Start))
                {
                    item.Done = true;
                    _manager.AddPending(new PendingCall(item.Tween, null, null));
                }
            }
            else
            {
                item.Done = true;
                _manager.AddPending(new PendingCall(null, this, item.Callback));
            }
        }

        if (local >= Duration)
        {
            _reachedEnd = true;
            _manager.AddPending(new PendingCall(null, this, null));
        }
    }

    bool ITweenRunner.Matches(object target) => Tweens.TargetMatches(Target, target);

    void ITweenRunner.Kill(bool complete) => Kill(complete);

    /// <summary>Kills the placed tweens that have <paramref name="target"/>; the sequence goes on without them.</summary>
    internal int KillPlaced(object target, bool complete)
    {
        var n = 0;
        foreach (var item in _items)
        {
            if (item.Tween != null && item.Tween.IsActive && Tweens.TargetMatches(item.Tween.Target, target))
            {
                item.Done = true;
                item.Tween.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Runs a due callback or, with none, the sequence's completion; skipped once the sequence was killed.</summary>
    internal void RunPending(Action? callback)
    {
        if (_killed)
            return;
        if (callback != null)
        {
            _manager.RunCallback(callback);
            return;
        }

        if (_complete)
            return;
        _complete = true;
        RunOnComplete();
    }

    private void RunOnComplete()
    {
        var callback = _onComplete;
        _onComplete = null;
        if (callback != null)
            _manager.RunCallback(callback);
    }

    private void Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.Owner != null || tween.HasStarted || !tween.IsActive)
            throw new InvalidOperationException("Only a fresh tween can be placed in a sequence.");
        tween.Owner = this;
        _items.Add(new SequenceItem(at, tween, null));
        Duration = Math.Max(Duration, at + tween.SpanLength);
    }

    private void CheckOpen()
    {
        if (_time > 0f || _killed || _complete)
            throw new InvalidOperationException("A sequence is built before it starts.");
    }
}
