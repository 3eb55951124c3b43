namespace Orvane.Engine;

/// <summary>One world's cameras, virtual cameras (newest activation last) and brains; moves the brains after the late updates.</summary>
public sealed class CameraRegistry : IFrameSystem
{
    /// <summary>After the after-frame callbacks, so a brain sees where the game left its targets.</summary>
    public const int BrainOrder = FrameOrder.LateUpdate + 50;

    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _activationCounter;

    public static CameraRegistry For(World world) => world.Service(w =>
    {
        var r = new CameraRegistry();
        w.AddFrameSystem(BrainOrder, r);
        return r;
    });

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Live virtual cameras, the newest activated last.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                    return c;
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The newest live virtual camera, or null.</summary>
    public VirtualCamera? Newest => _virtualCameras.Count > 0 ? _virtualCameras[^1] : null;

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(VirtualCamera v)
    {
        _virtualCameras.Remove(v);
        _virtualCameras.Add(v);
        v.ActivationStamp = ++_activationCounter;
    }

    internal void Remove(VirtualCamera v) => _virtualCameras.Remove(v);

    internal void Add(CameraBrain b)
    {
        if (!_brains.Contains(b))
            _brains.Add(b);
    }

    internal void Remove(CameraBrain b) => _brains.Remove(b);

    public void Tick()
    {
        for (var i = 0; i < _virtualCameras.Count; i++)
            _virtualCameras[i].UpdateFollow();
        for (var i = 0; i < _brains.Count; i++)
            _brains[i].Advance();
    }
}
