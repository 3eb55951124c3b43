namespace Orvane.Engine;

/// <summary>The publisher SDK seam: a ready listener and an initialisation with an optional settings map.</summary>
public interface IPublisherSdk
{
    void AddReadyListener(Action listener);
    void Initialize(IReadOnlyDictionary<string, string>? settings = null);
}

/// <summary>The local SDK: no network, no keys; it reports ready in the frame after it is initialised.</summary>
public sealed class LocalPublisherSdk : IPublisherSdk, IFrameSystem
{
    private Action? _ready;
    private bool _initialized;
    private bool _reported;

    public bool IsReady => _reported;

    public void AddReadyListener(Action listener) => _ready += listener;

    public void Initialize(IReadOnlyDictionary<string, string>? settings = null) => _initialized = true;

    public void Tick()
    {
        if (!_initialized || _reported)
            return;
        _reported = true;
        _ready?.Invoke();
    }

    /// <summary>The world's SDK, made and scheduled on first use.</summary>
    public static LocalPublisherSdk For(World world) => world.Service(w =>
    {
        var sdk = new LocalPublisherSdk();
        w.AddFrameSystem(FrameOrder.AfterUpdate - 1, sdk);
        return sdk;
    });
}
