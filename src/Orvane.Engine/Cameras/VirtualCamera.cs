using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// A camera pose the brain can blend to: its transform's position and rotation and its own lens.
/// The newest one switched on wins; with a follow target it keeps a camera-space offset from it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;

    /// <summary>When set, the camera sits at the target plus <see cref="FollowOffset"/> turned by the camera's rotation.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target in the camera's own axes (x right, y up, z forward).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    internal long ActivationStamp { get; set; }

    /// <summary>True while this is the newest live virtual camera of its world.</summary>
    public bool IsNewest => IsActiveAndEnabled && CameraRegistry.For(World).Newest == this;

    protected internal override void OnEnable()
    {
        CameraRegistry.For(World).Add(this);
        UpdateFollow();
    }

    protected internal override void OnDisable() => CameraRegistry.For(World).Remove(this);

    /// <summary>Where this camera would put the main camera now.</summary>
    public Vector3 Position => Follow != null && !Follow.GameObject.IsDestroyed
        ? Follow.Position + Vector3.Transform(FollowOffset, Transform.Rotation)
        : Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    internal void UpdateFollow()
    {
        if (Follow != null && !Follow.GameObject.IsDestroyed)
            Transform.Position = Position;
    }
}
