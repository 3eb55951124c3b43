using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Moves a transform along a curve over time: the curve, read in seconds from the step's start, is an offset added to
/// where the target stood when the step began (a position in local units, or a turn in degrees about its own axis).
/// </summary>
/// <remarks>A curve that ends at 0 brings the target back to its pose; one that ends elsewhere leaves it there.</remarks>
public sealed class MotionTrackStep : FeedbackStep
{
    private float _length;
    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;

    public MotionTrackStep(Transform target, MotionChannel channel, AnimationCurve curve, float length)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        Channel = channel;
        Length = length;
    }

    public Transform Target { get; set; }

    public MotionChannel Channel { get; set; }

    /// <summary>Offset against seconds since the step began.</summary>
    public AnimationCurve Curve { get; set; }

    public float Length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public override float Duration => _length;

    /// <summary>The curve's value <paramref name="seconds"/> into the step, as it is applied.</summary>
    public float ValueAt(float seconds) => Curve.Evaluate(Math.Clamp(seconds, 0f, _length));

    protected internal override void CaptureInitialValues()
    {
        _initialPosition = Target.LocalPosition;
        _initialRotation = Target.LocalRotation;
    }

    protected internal override void RestoreInitialValues()
    {
        if (IsPosition)
            Target.LocalPosition = _initialPosition;
        else
            Target.LocalRotation = _initialRotation;
    }

    protected internal override void Begin(FeedbackPlayer player)
    {
        _startPosition = Target.LocalPosition;
        _startRotation = Target.LocalRotation;
        Apply(ValueAt(0f));
    }

    protected internal override void Tick(float progress) => Apply(ValueAt(progress * _length));

    protected internal override void End() => Apply(ValueAt(_length));

    private bool IsPosition => Channel is MotionChannel.PositionX or MotionChannel.PositionY or MotionChannel.PositionZ;

    private void Apply(float value)
    {
        switch (Channel)
        {
            case MotionChannel.PositionX:
                Target.LocalPosition = _startPosition + new Vector3(value, 0f, 0f);
                break;
            case MotionChannel.PositionY:
                Target.LocalPosition = _startPosition + new Vector3(0f, value, 0f);
                break;
            case MotionChannel.PositionZ:
                Target.LocalPosition = _startPosition + new Vector3(0f, 0f, value);
                break;
            default:
                var axis = Channel == MotionChannel.AngleX ? Vector3.UnitX : Channel == MotionChannel.AngleY ? Vector3.UnitY : Vector3.UnitZ;
                // About the target's own axis, so a tilted or turned part spins in its own frame.
                Target.LocalRotation = _startRotation * Quaternion.CreateFromAxisAngle(axis, value * MathUtil.Deg2Rad);
                break;
        }
    }
}
