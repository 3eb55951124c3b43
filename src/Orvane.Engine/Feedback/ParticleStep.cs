namespace Orvane.Engine;

/// <summary>Sets off a particle player.</summary>
public sealed class ParticleStep : FeedbackStep
{
    private float _length;

    public ParticleStep(IParticlePlayer target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public ParticleStep(ParticleSystem system)
        : this(new ParticleSystemPlayer(system))
    {
    }

    public IParticlePlayer Target { get; set; }

    /// <summary>Seconds the player waits for the particles; 0 does not wait.</summary>
    public float Length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Stops the particles when the player stops.</summary>
    public bool StopWithPlayer { get; set; }

    public override float Duration => _length;

    protected internal override void Begin(FeedbackPlayer player) => Target.Play();

    protected internal override void Interrupt()
    {
        if (StopWithPlayer)
            Target.Stop();
    }

    protected internal override void RestoreInitialValues() => Target.Stop();
}
