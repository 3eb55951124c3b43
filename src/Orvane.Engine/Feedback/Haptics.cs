namespace Orvane.Engine;

/// <summary>A world's vibration requests. The desktop has no vibrating device, so they are counted and announced, not felt.</summary>
public sealed class Haptics
{
    private Haptics()
    {
    }

    public static Haptics For(World world) => world.Service(static _ => new Haptics());

    /// <summary>While false, requests are dropped (the player's haptics setting).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Requests taken so far.</summary>
    public int Count { get; private set; }

    /// <summary>Intensity of the latest request taken.</summary>
    public float LastIntensity { get; private set; }

    /// <summary>Raised with the intensity and length of every request taken.</summary>
    public event Action<float, float>? Played;

    public void Play(float intensity, float seconds)
    {
        if (!Enabled)
            return;
        Count++;
        LastIntensity = intensity;
        Played?.Invoke(intensity, seconds);
    }
}
