using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// A handle on one tween. A tween starts counting in the frame after it is made; its start value is read when its
/// delay has passed (a "from" value is applied at once instead). At the end the value is exactly the end value and
/// the completion callback runs once. The manager uses an ended tween's storage again for a later tween: a handle
/// reads its own tween until then and afterwards reads as ended, and nothing done through it ever reaches the
/// later tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    public int CreatedFrame => Live?.CreatedFrame ?? -1;
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public Ease Ease => Live?.Ease ?? Tweens.DefaultEase;
    public object? Target => Live?.Target;

    /// <summary>Neither killed nor completed.</summary>
    public bool IsActive => Live?.IsActive ?? false;

    /// <summary>Ran to its end (by time or by a completing kill).</summary>
    public bool IsComplete => Live?.IsComplete ?? false;

    /// <summary>Seconds played after the delay, up to the duration.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>The tween's storage while this handle still owns it.</summary>
    internal TweenCore? Live => _core != null && _core.Version == _version ? _core : null;

    public Tween SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>Any object to kill this tween by; a transform tween's target is its transform.</summary>
    public Tween SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>Sets the callback run once when the tween reaches its end (replaces an earlier one).</summary>
    public Tween OnComplete(Action? callback)
    {
        Live?.OnComplete(callback);
        return this;
    }

    /// <summary>Plays backwards: the given end becomes the start, applied at once, and the present value the end.</summary>
    public Tween From()
    {
        Fresh().From();
        return this;
    }

    /// <summary>Starts from <paramref name="value"/>, applied at once, and goes to the present value.</summary>
    public Tween From(Vector3 value)
    {
        Fresh().From(value);
        return this;
    }

    public Tween From(float value)
    {
        Fresh().From(value);
        return this;
    }

    public Tween From(Vector2 value)
    {
        Fresh().From(value);
        return this;
    }

    public Tween From(Quaternion value)
    {
        Fresh().From(value);
        return this;
    }

    public Tween From(Color value)
    {
        Fresh().From(value);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and its completion runs once.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private TweenCore Fresh() => Live ?? throw new InvalidOperationException("A \"from\" value is set before the tween starts.");
}
