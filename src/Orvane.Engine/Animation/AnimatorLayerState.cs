namespace Orvane.Engine;

/// <summary>Where one layer of one animator is: its state and time, and the state it fades out of.</summary>
internal sealed class AnimatorLayerState
{
    public AnimatorState? Current;
    public float Time;
    public AnimatorState? Previous;
    public float PreviousTime;
    public float FadeDuration;
    public float FadeElapsed;
    public bool EnterPending;

    /// <summary>The first step after an entry also takes events at the very start time.</summary>
    public bool FromEntry;
    public int Generation;
    public float Weight;
}
