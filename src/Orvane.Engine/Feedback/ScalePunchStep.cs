using System.Numerics;

namespace Orvane.Engine;

/// <summary>Swells a transform's local scale to <see cref="PeakScale"/> times its rest scale and back, over <see cref="Length"/> seconds.</summary>
public sealed class ScalePunchStep : FeedbackStep
{
    private float _length = 0.25f;
    private Vector3 _initial = Vector3.One;
    private Vector3 _rest = Vector3.One;
    private bool _punching;

    public ScalePunchStep(Transform target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public Transform Target { get; set; }

    /// <summary>Scale at the top of the punch, as a multiple of the rest scale per axis.</summary>
    public Vector3 PeakScale { get; set; } = new(1.2f, 1.2f, 1.2f);

    public float Length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public override float Duration => _length;

    protected internal override void CaptureInitialValues() => _initial = Target.LocalScale;

    protected internal override void RestoreInitialValues()
    {
        _punching = false;
        Target.LocalScale = _initial;
    }

    protected internal override void Begin(FeedbackPlayer player)
    {
        // A punch restarted before it settled swells from where it would have come to rest, not from its own bulge.
        if (!_punching)
            _rest = Target.LocalScale;
        _punching = true;
    }

    protected internal override void Tick(float progress)
    {
        var bulge = MathF.Sin(MathF.PI * progress);
        Target.LocalScale = _rest * (Vector3.One + (PeakScale - Vector3.One) * bulge);
    }

    protected internal override void End() => Settle();

    // Left half-swollen, a stopped punch would look broken; it goes back to rest.
    protected internal override void Interrupt() => Settle();

    private void Settle()
    {
        if (!_punching)
            return;
        _punching = false;
        Target.LocalScale = _rest;
    }
}
