using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The tweens of one world, stepped after routines on scaled time. Values are all set first; completion callbacks
/// then run in creation order, so a callback sees every tween of the frame at its new value.
/// </summary>
public sealed class Tweens : IFrameSystem
{
    /// <summary>The easing of a tween that names none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly World _world;
    private readonly List<ITweenRunner> _runners = new();
    private readonly List<PendingCall> _pending = new();
    private readonly Stack<TweenCore> _freeTweens = new();
    private readonly Stack<SequenceCore> _freeSequences = new();
    private int _tweenCapacity;
    private int _sequenceCapacity;

    private Tweens(World world) => _world = world;

    /// <summary>The world's tween manager, made and hooked into the frame on first use.</summary>
    public static Tweens For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w =>
        {
            var made = new Tweens(w);
            w.AddFrameSystem(FrameOrder.Tweens, made);
            return made;
        });
    }

    /// <summary>Tweens and sequences not yet finished (placed tweens count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in _runners)
            {
                if (!r.Finished)
                    n++;
            }

            return n;
        }
    }

    public int TweenCapacity => _tweenCapacity;
    public int SequenceCapacity => _sequenceCapacity;

    /// <summary>
    /// Makes room for that many tweens and sequences ahead of time, so play up to that many allocates nothing.
    /// A hint only: more tweens than this still run.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        _tweenCapacity = Math.Max(0, tweens);
        _sequenceCapacity = Math.Max(0, sequences);
        _runners.EnsureCapacity(_tweenCapacity + _sequenceCapacity);
        _pending.EnsureCapacity(_tweenCapacity + _sequenceCapacity);
        while (_freeTweens.Count < _tweenCapacity)
            _freeTweens.Push(new TweenCore(this));
        while (_freeSequences.Count < _sequenceCapacity)
            _freeSequences.Push(new SequenceCore(this));
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = Make(TweenKind.Float, null, Check(getter), Check(setter), duration);
        t.Init(new Vector4(end, 0f, 0f, 0f));
        return new Tween(t);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = Make(TweenKind.Vector2, null, Check(getter), Check(setter), duration);
        t.Init(new Vector4(end, 0f, 0f));
        return new Tween(t);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = Make(TweenKind.Vector3, null, Check(getter), Check(setter), duration);
        t.Init(new Vector4(end, 0f));
        return new Tween(t);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var t = Make(TweenKind.Color, null, Check(getter), Check(setter), duration);
        t.Init(new Vector4(end.R, end.G, end.B, end.A));
        return new Tween(t);
    }

    public Sequence Sequence()
    {
        var s = _freeSequences.Count > 0 ? _freeSequences.Pop() : new SequenceCore(this);
        s.Reset(_world.Time.FrameCount);
        _runners.Add(s);
        return new Sequence(s);
    }

    /// <summary>
    /// Kills every tween and sequence whose target is <paramref name="target"/> (a game object also matches the tweens
    /// of its transform and components). With <paramref name="complete"/> each jumps to its end and its completion
    /// runs once, in creation order; without, no callback of theirs ever runs. Answers how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        // Callbacks may add runners; those made now are not this kill's business.
        var count = _runners.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _runners[i];
            if (r.Finished)
                continue;
            if (r.Matches(target))
            {
                r.Kill(complete);
                n++;
            }
            else if (r is SequenceCore s)
            {
                n += s.KillPlaced(target, complete);
            }
        }

        return n;
    }

    /// <summary>Whether any unfinished tween or sequence has <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var r in _runners)
        {
            if (!r.Finished && r.Matches(target))
                return true;
        }

        return false;
    }

    /// <summary>Kills everything, without completing.</summary>
    public void KillAll()
    {
        foreach (var r in _runners)
        {
            if (!r.Finished)
                r.Kill(false);
        }
    }

    void IFrameSystem.Tick()
    {
        var frame = _world.Time.FrameCount;
        var dt = _world.Time.DeltaTime;
        var count = _runners.Count;
        _pending.Clear();
        for (var i = 0; i < count; i++)
        {
            var r = _runners[i];
            if (r.Finished || r.CreatedFrame >= frame)
                continue;
            try
            {
                r.Advance(dt);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, "tween");
                r.Kill(false);
            }
        }

        // Index loop: a callback may make tweens or kill pending ones.
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Tween != null)
                p.Tween.CompleteReached();
            else
                p.Sequence!.RunPending(p.Callback);
        }

        _pending.Clear();
        Compact();
    }

    internal static bool TargetMatches(object? tweenTarget, object target)
    {
        if (tweenTarget == null)
            return false;
        if (ReferenceEquals(tweenTarget, target))
            return true;
        return target is GameObject go && OwnerOf(tweenTarget) == go;
    }

    internal static bool IsGone(object? target) => target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal TweenCore Make(TweenKind kind, Transform? transform, Delegate? getter, Delegate? setter, float duration)
    {
        var t = _freeTweens.Count > 0 ? _freeTweens.Pop() : new TweenCore(this);
        t.Reset(kind, transform, getter, setter, duration, _world.Time.FrameCount);
        _runners.Add(t);
        return t;
    }

    /// <summary>Takes an ended tween's storage back for a later tween.</summary>
    internal void Recycle(TweenCore t)
    {
        if (t.InPool)
            return;
        t.InPool = true;
        t.Release();
        _freeTweens.Push(t);
    }

    internal uint NextSeed() => (uint)_world.Random.Range(1, int.MaxValue);

    internal void AddPending(PendingCall call) => _pending.Add(call);

    internal void RunCallback(Action callback) => _world.Guard(callback, static a => a());

    private static GameObject? OwnerOf(object o) => o switch
    {
        Transform t => t.GameObject,
        Component c => c.GameObject,
        _ => null,
    };

    private static T Check<T>(T value)
        where T : class
        => value ?? throw new ArgumentNullException(nameof(value));

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _runners.Count; i++)
        {
            var r = _runners[i];
            if (r.Finished)
            {
                Drop(r);
                continue;
            }

            if (w != i)
                _runners[w] = r;
            w++;
        }

        if (w < _runners.Count)
            _runners.RemoveRange(w, _runners.Count - w);
    }

    /// <summary>A runner leaves the list: an ended one goes back to its pool; a tween placed in a sequence stays with it.</summary>
    private void Drop(ITweenRunner r)
    {
        switch (r)
        {
            case TweenCore t when t.Owner == null:
                Recycle(t);
                break;
            case SequenceCore s:
                s.Release();
                _freeSequences.Push(s);
                break;
        }
    }
}
