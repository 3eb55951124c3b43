using System.Numerics;

namespace Orvane.Engine;

/// <summary>A mesh the game generates: triangles with a colour per vertex.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] indices, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Triangles need three indices each.", nameof(indices));
        Vertices = vertices;
        Indices = indices;
        Colors = colors;
    }

    public Vector3[] Vertices { get; private set; }
    public int[] Indices { get; private set; }
    public Color[]? Colors { get; private set; }

    /// <summary>Grows on every change so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public void Set(Vector3[] vertices, int[] indices, Color[]? colors = null)
    {
        Vertices = vertices;
        Indices = indices;
        Colors = colors;
        Version++;
    }
}
