namespace Orvane.Engine;

/// <summary>A tween or a callback placed on a sequence's timeline.</summary>
internal struct SequenceItem
{
    public SequenceItem(float start, TweenCore? tween, Action? callback)
    {
        Start = start;
        Tween = tween;
        Callback = callback;
        Done = false;
    }

    public float Start { get; }
    public TweenCore? Tween { get; }
    public Action? Callback { get; }
    public bool Done { get; set; }
}
