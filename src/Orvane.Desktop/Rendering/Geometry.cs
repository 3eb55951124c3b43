namespace Orvane.Desktop.Rendering;

/// <summary>Flat-shaded triangles on the CPU, in the engine's axes: three vertices per triangle, each with a normal.</summary>
internal sealed class Geometry
{
    public Geometry(Vector3[] positions, Vector3[] normals, Color[]? colors = null)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }
    public int VertexCount => Positions.Length;
}
