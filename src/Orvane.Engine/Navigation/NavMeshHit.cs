using System.Numerics;

namespace Orvane.Engine;

/// <summary>The answer of a mesh query: a point on the mesh, its distance from the asked point, and for a ray the edge it met.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh, carrying the surface height.</summary>
    public Vector3 Position;

    /// <summary>Distance from the asked point (sampling) or from the ray's start (ray).</summary>
    public float Distance;

    /// <summary>For a ray that was stopped: the normal of the mesh edge it met, horizontal and pointing back onto the mesh; zero otherwise.</summary>
    public Vector3 Normal;

    /// <summary>Sampling: a point was found. Ray: the ray was stopped before its end.</summary>
    public bool Hit;
}
