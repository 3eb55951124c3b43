/*
 * Moves its object and the camera beside it to the newest virtual camera in the registry. On a
 * change Advance captures the present pose and lens, then interpolates from that capture to the
 * virtual camera's current values, so a moving one is still reached; after the blend t stays at 1
 * and the brain simply follows. OnEnable and OnDisable put it in and out of the registry whose
 * tick calls Advance.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Sits on the main camera and drives it from the newest live virtual camera, blending over
/// <see cref="BlendTime"/> scaled seconds when the newest one changes.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _active;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromSize;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendDuration;

    public CameraBlendStyle BlendStyle { get; set; } = CameraBlendStyle.EaseInOut;
    public float BlendTime { get; set; } = 0.5f;

    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _active != null && _blendElapsed < _blendDuration;

    /// <summary>Raised when the brain switches to a new virtual camera (new, previous).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    protected internal override void OnEnable() => CameraRegistry.For(World).Add(this);

    protected internal override void OnDisable() => CameraRegistry.For(World).Remove(this);

    internal void Advance()
    {
        var cam = GetComponent<Camera>();
        var newest = CameraRegistry.For(World).Newest;
        if (newest == null)
        {
            // The transform stays where it is, and the next virtual camera counts as a first one,
            // which cuts instead of blending.
            _active = null;
            return;
        }

        if (newest != _active)
        {
            var previous = _active;
            // Starting from the transform, not from the previous camera, lets a switch in
            // mid-blend go on without a jump.
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromSize = cam?.OrthographicSize ?? newest.OrthographicSize;
            _fromFov = cam?.FieldOfView ?? newest.FieldOfView;
            _blendElapsed = 0f;
            // A zero duration makes t equal 1 below, so the cut lands in this same call.
            _blendDuration = previous == null || BlendStyle == CameraBlendStyle.Cut ? 0f : BlendTime;
            _active = newest;
            if (CameraActivated is { } handler)
                World.Guard((handler, newest, previous), static x => x.handler(x.newest, x.previous));
        }
        else
        {
            // Time is not added on the switching frame, so a blend starts at t = 0.
            _blendElapsed += World.Time.DeltaTime;
        }

        var t = _blendDuration <= 0f ? 1f : Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
        // Smoothstep keeps 0, 0.5 and 1 in place and slows both ends: 0.25 becomes about 0.156.
        if (BlendStyle == CameraBlendStyle.EaseInOut)
            t = t * t * (3f - 2f * t);

        Transform.Position = Vector3.Lerp(_fromPosition, newest.Position, t);
        Transform.Rotation = Quaternion.Slerp(_fromRotation, newest.Rotation, t);
        if (cam != null)
        {
            cam.OrthographicSize = MathUtil.LerpUnclamped(_fromSize, newest.OrthographicSize, t);
            cam.FieldOfView = MathUtil.LerpUnclamped(_fromFov, newest.FieldOfView, t);
        }
    }
}
