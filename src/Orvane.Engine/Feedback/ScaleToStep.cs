/*
 * Begin records the starting scale, Tick eases from it towards the target, and End writes the
 * exact target, since ticked progress stays below 1.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>Scales a transform from its present local scale to <see cref="TargetScale"/> over <see cref="Length"/> seconds, easing out, and leaves it there.</summary>
public sealed class ScaleToStep : FeedbackStep
{
    private float _length = 0.2f;
    private Vector3 _initial = Vector3.One;
    /// <summary>
    /// Retaken at each Begin, whereas _initial is kept across replays.
    /// </summary>
    private Vector3 _from;

    public ScaleToStep(Transform target, Vector3 targetScale)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        TargetScale = targetScale;
    }

    public Transform Target { get; set; }

    public Vector3 TargetScale { get; set; }

    public float Length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public override float Duration => _length;

    protected internal override void CaptureInitialValues() => _initial = Target.LocalScale;

    protected internal override void RestoreInitialValues() => Target.LocalScale = _initial;

    protected internal override void Begin(FeedbackPlayer player) => _from = Target.LocalScale;

    protected internal override void Tick(float progress)
    {
        // At progress 0.5, inverse is 0.5 and the blend 1 - 0.25 = 0.75: three quarters of the
        // change by half time.
        var inverse = 1f - progress;
        Target.LocalScale = Vector3.Lerp(_from, TargetScale, 1f - inverse * inverse);
    }

    /// <summary>
    /// With Length 0 the player calls End right after Begin, without a Tick, so this alone sets the
    /// scale.
    /// </summary>
    protected internal override void End() => Target.LocalScale = TargetScale;
}
