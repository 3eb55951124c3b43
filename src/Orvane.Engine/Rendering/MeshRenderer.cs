namespace Orvane.Engine;

/// <summary>Draws a primitive shape or a generated mesh at its object's transform, in one colour.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Mesh? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>Set by static batching: the renderer may bake this into a shared mesh and stop reading the transform.</summary>
    public bool IsStaticBatched { get; internal set; }

    public MeshRenderer Set(PrimitiveShape shape, Color color)
    {
        Shape = shape;
        Color = color;
        return this;
    }
}
