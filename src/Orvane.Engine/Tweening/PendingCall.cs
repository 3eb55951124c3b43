namespace Orvane.Engine;

/// <summary>A completion or sequence callback due this frame, run after every value is set.</summary>
internal readonly struct PendingCall
{
    public PendingCall(Tween? tween, Sequence? sequence, Action? callback)
    {
        Tween = tween;
        Sequence = sequence;
        Callback = callback;
    }

    public Tween? Tween { get; }
    public Sequence? Sequence { get; }
    public Action? Callback { get; }
}
