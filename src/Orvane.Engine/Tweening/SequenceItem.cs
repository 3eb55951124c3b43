namespace Orvane.Engine;

/// <summary>A tween or a callback placed on a sequence's timeline.</summary>
internal sealed class SequenceItem
{
    public SequenceItem(float start, Tween? tween, Action? callback)
    {
        Start = start;
        Tween = tween;
        Callback = callback;
    }

    public float Start { get; }
    public Tween? Tween { get; }
    public Action? Callback { get; }
    public bool Done { get; set; }
}
