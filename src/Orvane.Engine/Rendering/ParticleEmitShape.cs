namespace Orvane.Engine;

public enum ParticleEmitShape
{
    /// <summary>Out from a point in every direction.</summary>
    Sphere,

    /// <summary>Up the object's +y axis within <see cref="ParticleSystem.ConeAngle"/> degrees.</summary>
    Cone,
}
