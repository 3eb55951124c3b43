/*
 * Plays tweens and callbacks from one clock, working in two phases. The placing methods fill a
 * list of items and stretch the duration until the clock moves. Advance then sets the values of
 * the items that are due and queues their callbacks and completions with the manager, and
 * RunPending later runs the sequence's own share of that queue. A completing Kill skips the queue
 * and runs what is left at once. Release gives the tweens back, and Reset readies the core for its
 * next sequence.
 */
namespace Orvane.Engine;

/// <summary>The state of one sequence, used again once it has ended; callers hold a <see cref="Sequence"/> handle.</summary>
internal sealed class SequenceCore : ITweenRunner
{
    private readonly Tweens _manager;
    private readonly List<SequenceItem> _items = new();
    /// <summary>
    /// Start of the last appended part, where Join places its tween. After appending 1 s and then 2
    /// s it is 1, so a joined tween runs beside the second.
    /// </summary>
    private float _lastAppendStart;
    private float _delay;
    /// <summary>
    /// Time since the sequence began counting, its own delay included.
    /// </summary>
    private float _time;
    private bool _killed;
    private bool _complete;
    /// <summary>
    /// The timeline has run out and the completion is queued but has not run, so IsActive is still
    /// true.
    /// </summary>
    private bool _reachedEnd;
    private Action? _onComplete;

    internal SequenceCore(Tweens manager) => _manager = manager;

    /// <summary>Grows each time the core is handed out, so handles to an earlier sequence no longer reach it.</summary>
    public int Version { get; private set; }

    public int CreatedFrame { get; private set; }

    /// <summary>Length of the timeline in seconds, without the sequence's own delay.</summary>
    public float Duration { get; private set; }
    public float Delay => _delay;
    public object? Target { get; private set; }
    public bool IsActive => !_killed && !_complete;
    public bool IsComplete => _complete;
    /// <summary>
    /// A completing kill can leave the clock short of the end, so a complete sequence reports its
    /// full length. Otherwise delay 1, duration 3 and time 2.5 give 1.5.
    /// </summary>
    public float Elapsed => _complete ? Duration : Math.Clamp(_time - _delay, 0f, Duration);

    bool ITweenRunner.Finished => _killed || _complete || _reachedEnd;

    internal void Reset(int frame)
    {
        Version++;
        CreatedFrame = frame;
        _items.Clear();
        _lastAppendStart = _delay = _time = 0f;
        Duration = 0f;
        _killed = _complete = _reachedEnd = false;
        _onComplete = null;
        Target = null;
    }

    /// <summary>Hands the placed tweens back to the manager and lets go of the callbacks.</summary>
    internal void Release()
    {
        foreach (var item in _items)
        {
            if (item.Tween != null)
                _manager.Recycle(item.Tween);
        }

        _items.Clear();
        _onComplete = null;
        Target = null;
    }

    public void Append(TweenCore tween)
    {
        // Place may lengthen Duration, so the old end is kept first as this part's start.
        var at = Duration;
        Place(at, tween);
        _lastAppendStart = at;
    }

    public void Join(TweenCore tween) => Place(_lastAppendStart, tween);

    public void Insert(float time, TweenCore tween) => Place(Math.Max(0f, time), tween);

    public void AppendInterval(float seconds)
    {
        CheckOpen();
        // The gap counts as an appended part, so a following Join starts together with the gap,
        // not after it.
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
    }

    public void AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _lastAppendStart = Duration;
        _items.Add(new SequenceItem(Duration, null, callback));
    }

    public void InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        time = Math.Max(0f, time);
        _items.Add(new SequenceItem(time, null, callback));
        // A callback past the end lengthens the timeline, otherwise the sequence would finish
        // before reaching it.
        Duration = Math.Max(Duration, time);
    }

    /// <summary>
    /// NaN is tested separately because Math.Max would pass it on.
    /// </summary>
    public void SetDelay(float seconds) => _delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);

    public void SetTarget(object? target) => Target = target;

    public void OnComplete(Action? callback) => _onComplete = callback;

    public void Kill(bool complete = false)
    {
        if (_killed || _complete)
            return;
        if (!complete)
        {
            _killed = true;
            // Finished items are included: a tween that reached its end may still have its
            // completion queued, and the kill stops that from running.
            foreach (var item in _items)
                item.Tween?.Kill(false);
            return;
        }

        // Mark first so a callback that kills the sequence again changes nothing.
        _complete = true;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // A finished item has already run or is in the manager's queue, so running it here
            // would repeat it.
            if (item.Done)
                continue;
            MarkDone(i);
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
        // Returning leaves the items untouched until the sequence's own delay has passed.
        if (_time < _delay)
            return;
        var local = _time - _delay;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Done || local < item.Start)
                continue;
            if (item.Tween != null)
            {
                // The tween was killed or completed through its own handle, so the sequence only
                // ticks it off.
                if (!item.Tween.IsActive)
                {
                    MarkDone(i);
                    continue;
                }

                // The tween gets an absolute time on its own clock, its delay included. With local
                // 2.5 and start 1 it is set to 1.5, and a long frame still lands it on its end
                // value.
                if (item.Tween.SetTime(local - item.Start))
                {
                    MarkDone(i);
                    _manager.AddPending(new PendingCall(item.Tween, null, null));
                }
            }
            else
            {
                MarkDone(i);
                _manager.AddPending(new PendingCall(null, this, item.Callback));
            }
        }

        if (local >= Duration)
        {
            _reachedEnd = true;
            // A pending call with neither tween nor callback stands for the sequence's completion,
            // queued after the calls of its items.
            _manager.AddPending(new PendingCall(null, this, null));
        }
    }

    bool ITweenRunner.Matches(object target) => Tweens.TargetMatches(Target, target);

    void ITweenRunner.Kill(bool complete) => Kill(complete);

    /// <summary>Kills the placed tweens that have <paramref name="target"/>; the sequence goes on without them.</summary>
    internal int KillPlaced(object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Tween != null && item.Tween.IsActive && Tweens.TargetMatches(item.Tween.Target, target))
            {
                // Marked before the kill because a completing kill runs the tween's callback at
                // once. The item stays in the list so that Release still recycles the tween, and
                // the duration does not shrink.
                MarkDone(i);
                item.Tween.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Runs a due callback or, with none, the sequence's completion; skipped once the sequence was killed.</summary>
    internal void RunPending(Action? callback)
    {
        // A completing kill does not block a due callback: Kill skipped that item as done, so this
        // queued call is its one run.
        if (_killed)
            return;
        if (callback != null)
        {
            _manager.RunCallback(callback);
            return;
        }

        // A completing kill has already run the completion.
        if (_complete)
            return;
        _complete = true;
        RunOnComplete();
    }

    private void RunOnComplete()
    {
        var callback = _onComplete;
        // Cleared before the call, so the callback cannot run twice.
        _onComplete = null;
        if (callback != null)
            _manager.RunCallback(callback);
    }

    private void MarkDone(int index)
    {
        // SequenceItem is a struct and the list returns a copy, so the changed copy must be stored
        // back.
        var item = _items[index];
        item.Done = true;
        _items[index] = item;
    }

    private void Place(float at, TweenCore tween)
    {
        CheckOpen();
        if (tween.Owner != null || tween.HasStarted || !tween.IsActive)
            throw new InvalidOperationException("Only a fresh tween can be placed in a sequence.");
        // Ownership makes the tween read as finished to the manager, which then drops it, leaving
        // the sequence as its only driver.
        tween.Owner = this;
        _items.Add(new SequenceItem(at, tween, null));
        // Start 1 with a tween of delay 0.5 and duration 2 needs a timeline of at least 3.5.
        Duration = Math.Max(Duration, at + tween.SpanLength);
    }

    private void CheckOpen()
    {
        if (_time > 0f || _killed || _complete)
            throw new InvalidOperationException("A sequence is built before it starts.");
    }
}
