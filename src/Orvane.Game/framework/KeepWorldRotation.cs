/// <summary>Holds the world rotation it woke with, whatever its parents do during the frame.</summary>
public sealed class KeepWorldRotation : Behaviour
{
    private Vector3 _worldRotation;

    protected override void Awake() => _worldRotation = Transform.EulerAngles;

    protected override void LateUpdate() => Transform.EulerAngles = _worldRotation;
}
