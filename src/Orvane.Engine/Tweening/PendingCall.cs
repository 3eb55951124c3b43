namespace Orvane.Engine;

/// <summary>A completion or sequence callback due this frame, run after every value is set.</summary>
internal readonly struct PendingCall
{
    public PendingCall(TweenCore? tween, SequenceCore? sequence, Action? callback)
    {
        Tween = tween;
        Sequence = sequence;
        Callback = callback;
    }

    public TweenCore? Tween { get; }
    public SequenceCore? Sequence { get; }
    public Action? Callback { get; }
}
