namespace Orvane.Engine;

/// <summary>The scene's sun: light travels along the object's forward axis. The first live one lights the scene.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 0.85f;

    /// <summary>Light that reaches every face, lit or not.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);
}
