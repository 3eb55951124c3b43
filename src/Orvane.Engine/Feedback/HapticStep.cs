namespace Orvane.Engine;

/// <summary>Asks the world's <see cref="Haptics"/> for a vibration.</summary>
public sealed class HapticStep : FeedbackStep
{
    private float _length;

    public float Intensity { get; set; } = 1f;

    /// <summary>Seconds the vibration lasts; it counts in the player's timing.</summary>
    public float Length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public override float Duration => _length;

    protected internal override void Begin(FeedbackPlayer player) => Haptics.For(player.World).Play(Intensity, _length);
}
