namespace Orvane.Engine;

/// <summary>Lets a feedback set off the engine's <see cref="ParticleSystem"/>.</summary>
public sealed class ParticleSystemPlayer : IParticlePlayer
{
    public ParticleSystemPlayer(ParticleSystem system) => System = system ?? throw new ArgumentNullException(nameof(system));

    public ParticleSystem System { get; }

    public void Play() => System.Play();

    public void Stop() => System.Stop(clear: true);
}
