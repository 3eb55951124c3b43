namespace Orvane.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step.</summary>
    Force,
    /// <summary>An acceleration, applied over the next fixed step regardless of mass.</summary>
    Acceleration,
    /// <summary>A momentary push in newton-seconds.</summary>
    Impulse,
    /// <summary>A change of velocity regardless of mass.</summary>
    VelocityChange,
}
