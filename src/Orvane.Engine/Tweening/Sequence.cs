namespace Orvane.Engine;

/// <summary>
/// A handle on tweens and callbacks on one timeline. It starts counting in the frame after it is made; its parts are
/// placed before that. A tween placed here is driven only by the sequence. Like a <see cref="Tween"/> handle it reads
/// as ended once its storage serves a later sequence, and then does nothing.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.Version;
    }

    public int CreatedFrame => Live?.CreatedFrame ?? -1;

    /// <summary>Length of the timeline in seconds, without the sequence's own delay.</summary>
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public object? Target => Live?.Target;
    public bool IsActive => Live?.IsActive ?? false;
    public bool IsComplete => Live?.IsComplete ?? false;
    public float Elapsed => Live?.Elapsed ?? 0f;

    private SequenceCore? Live => _core != null && _core.Version == _version ? _core : null;

    /// <summary>Places the tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        Open().Append(Placeable(tween));
        return this;
    }

    /// <summary>Places the tween at the start of the last appended part.</summary>
    public Sequence Join(Tween tween)
    {
        Open().Join(Placeable(tween));
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        Open().Insert(time, Placeable(tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Open().AppendInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Open().AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        Open().InsertCallback(time, callback);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        Live?.OnComplete(callback);
        return this;
    }

    /// <summary>Stops the sequence and its tweens; with <paramref name="complete"/> everything jumps to its end and every callback not yet run runs once, in timeline order.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Sequence other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    private static TweenCore Placeable(Tween tween) =>
        tween.Live ?? throw new InvalidOperationException("Only a fresh tween can be placed in a sequence.");

    private SequenceCore Open() => Live ?? throw new InvalidOperationException("A sequence is built before it starts.");
}
