namespace Orvane;

/// <summary>Bobs its object up and down about where it was placed, so a guide arrow catches the eye.</summary>
public sealed class ArrowBob : Behaviour
{
    public float amplitude = 0.35f;
    public float period = 1.0f;

    private Vector3 _rest;
    private float _phase;

    protected override void Awake() => _rest = Transform.LocalPosition;

    protected override void OnEnable() => _phase = 0f;

    protected override void Update()
    {
        _phase = (_phase + World.Time.DeltaTime / period) % 1f;
        Transform.LocalPosition = _rest + new Vector3(0f, amplitude * MathF.Sin(_phase * MathF.Tau), 0f);
    }
}
