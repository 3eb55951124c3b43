/*
 * Picks the footprint an obstacle carves from the mesh.
 */
namespace Orvane.Engine;

public enum NavMeshObstacleShape
{
    Box,
    /// <summary>
    /// Stays round under uneven scale, using the larger of x and z.
    /// </summary>
    Cylinder,
}
