/// <summary>Spins its object by <see cref="dimensions"/> degrees per second about the world axes' Euler angles.</summary>
public sealed class Rotator : Behaviour
{
    public Vector3 dimensions;

    protected override void Update() => Transform.EulerAngles += dimensions * World.Time.DeltaTime;
}
