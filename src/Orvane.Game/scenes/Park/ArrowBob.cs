namespace Orvane;

/// <summary>Bobs its object up and down about where it was placed and turns it slowly, so a guide arrow catches the eye.</summary>
public sealed class ArrowBob : Behaviour
{
    public float amplitude = 0.3f;
    public float period = 1.2f;
    public float spinSpeed = 90f;

    private Vector3 _rest;
    private float _phase;

    protected override void Awake() => _rest = Transform.LocalPosition;

    protected override void OnEnable() => _phase = 0f;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        _phase = (_phase + dt / period) % 1f;
        Transform.LocalPosition = _rest + new Vector3(0f, amplitude * MathF.Sin(_phase * MathF.Tau), 0f);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (e.Y + spinSpeed * dt) % 360f, e.Z);
    }
}
