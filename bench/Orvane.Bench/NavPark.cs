/*
 * Lays out the park's ground and obstacles as plain objects in the given world, without visuals or
 * game logic. Surface takes two opposite corners, while Box and Round take a centre with full
 * sizes or a radius, so the numbers in Build must be read differently by helper. Gates are not
 * objects: each is a gap left between neighbouring hedge boxes.
 */
namespace Orvane.Bench;

/// <summary>The park's walkable ground as the navigation mesh sees it, for the path bench and the path tests.</summary>
public static class NavPark
{
    /// <summary>The park: lawn inside the hedge, the two aprons, and the solid bodies of rides, booths, huts and cabins.</summary>
    public static void Build(Orvane.Engine.World world)
    {
        // Corners (-16, -2) and (16, 158) become a surface 32 by 160 centred on (0, 78). The two
        // aprons share an edge with it, at z -2 and x 16.
        Surface(world, -16, -2, 16, 158);
        Surface(world, -8, -9, 8, -2);
        Surface(world, 16, 82, 21, 90);

        // Hedge 0.6 thick just inside the edge, with gate A (x -2..2), the exit (x 5..7), gate B (z 82..90) and the garden gate.
        Box(world, -15.7f, 78, 0.6f, 160);
        // Covers z -2 to 82, and the next box z 90 to 158; the space between is gate B.
        Box(world, 15.7f, 40, 0.6f, 84);
        Box(world, 15.7f, 124, 0.6f, 68);
        Box(world, 0, 157.7f, 32, 0.6f);
        Box(world, -9, -1.7f, 14, 0.6f);
        Box(world, 3.5f, -1.7f, 3, 0.6f);
        Box(world, 11.5f, -1.7f, 9, 0.6f);
        // This pair ends at x -2.5 and starts again at 2.5, leaving an opening 5 wide in the hedge
        // across the park.
        Box(world, -9.25f, 79, 13.5f, 0.6f);
        Box(world, 9.25f, 79, 13.5f, 0.6f);

        // Near edge of each plot along z; the bodies stand 10 further in, so plot 14 has its pair
        // at z 24. With radius 4.5 at x -8 and 8, a lane 7 wide stays free between them.
        float[] plots = [14, 30, 46, 96, 112, 128];
        foreach (var z0 in plots)
        {
            Round(world, -8, z0 + 10, 4.5f);
            Round(world, 8, z0 + 10, z0 == 96 ? 3.0f : 4.5f);
        }

        Box(world, -4.6f, 5.5f, 3.0f, 2.4f);
        Box(world, 7.0f, 90.8f, 3.0f, 2.4f);
        Box(world, -10.3f, 73.0f, 8.8f, 2.0f);
        Box(world, -10.3f, 154.0f, 8.8f, 2.0f);
        Box(world, -14.8f, 66.5f, 0.8f, 2.0f);
        Box(world, -14.8f, 147.5f, 0.8f, 2.0f);
        foreach (var x in new[] { 5f, 8f, 11f, 14f })
            Box(world, x, 72.5f, 2.4f, 1.0f);
        Box(world, -12.0f, 11.0f, 2.6f, 2.4f);
        Box(world, 12.0f, 11.0f, 2.6f, 2.4f);
        foreach (var z in new[] { 83f, 88f, 93f })
            Box(world, -12.5f, z, 2.6f, 2.4f);
        Box(world, 14.2f, 64.2f, 2.6f, 2.4f);
        Box(world, -5.0f, 76.8f, 2.6f, 2.4f);
        Box(world, 5.5f, 153.0f, 2.6f, 2.4f);
        Box(world, -11.5f, 4.0f, 4.0f, 3.0f);
        Box(world, 11.5f, 4.0f, 2.6f, 2.0f);
        Round(world, 11, 151, 2.5f);
        // Two posts beyond the gap in the cross hedge; their inner faces at x -2.9 and 2.9 leave
        // the opening clear.
        Box(world, -3.5f, 81, 1.2f, 1.2f);
        Box(world, 3.5f, 81, 1.2f, 1.2f);
    }

    private static void Surface(Orvane.Engine.World world, float x0, float z0, float x1, float z1)
    {
        var go = new Orvane.Engine.GameObject(world, "Ground");
        go.Transform.Position = new System.Numerics.Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
        go.AddComponent<Orvane.Engine.NavMeshSurface>().Size = new System.Numerics.Vector2(x1 - x0, z1 - z0);
    }

    private static void Box(Orvane.Engine.World world, float x, float z, float sx, float sz)
    {
        var go = new Orvane.Engine.GameObject(world, "Solid");
        go.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        go.AddComponent<Orvane.Engine.NavMeshObstacle>().Size = new System.Numerics.Vector3(sx, 2f, sz);
    }

    private static void Round(Orvane.Engine.World world, float x, float z, float r)
    {
        var go = new Orvane.Engine.GameObject(world, "Body");
        go.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        var o = go.AddComponent<Orvane.Engine.NavMeshObstacle>();
        o.Shape = Orvane.Engine.NavMeshObstacleShape.Cylinder;
        o.Radius = r;
    }
}
