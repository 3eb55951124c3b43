namespace Orvane.Engine;

/// <summary>How a shake picks its directions.</summary>
public enum ShakeRandomness
{
    /// <summary>Each swing turns from the reverse of the last one by a random angle up to the randomness.</summary>
    Full,

    /// <summary>Calmer: half the turning angle and a smooth fade.</summary>
    Harmonic,
}
