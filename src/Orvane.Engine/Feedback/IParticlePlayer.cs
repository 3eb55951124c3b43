namespace Orvane.Engine;

/// <summary>Anything a feedback can set off as particles: the particle system implements it, tests fake it.</summary>
public interface IParticlePlayer
{
    /// <summary>Emits a burst (or starts emitting) from the start.</summary>
    void Play();

    /// <summary>Stops emitting and clears what is alive.</summary>
    void Stop();
}
