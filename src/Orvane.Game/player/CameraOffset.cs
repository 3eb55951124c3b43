namespace Orvane;

/// <summary>
/// An extra offset on a following virtual camera, in the camera's own axes, added to the follow offset it had when
/// this was attached; the keeper eases it to point the view at a ride.
/// </summary>
public sealed class CameraOffset : Behaviour
{
    private VirtualCamera? _camera;
    private Vector3 _baseOffset;
    private Vector3 _offset;

    /// <summary>The camera this moves; its follow offset at the time is kept as the rest position.</summary>
    public VirtualCamera? VirtualCamera
    {
        get => _camera;
        set
        {
            _camera = value;
            _baseOffset = value != null ? value.FollowOffset : Vector3.Zero;
            _offset = Vector3.Zero;
        }
    }

    /// <summary>The extra offset, zero at rest.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            if (_camera != null)
                _camera.FollowOffset = _baseOffset + value;
        }
    }
}
