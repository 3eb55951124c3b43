/*
 * Builds the grounds, obstacles and agents that the navigation tests share, each on a new object
 * in the given world, and offers two top-down measures for checking paths. The builders place and
 * configure components without querying a mesh or stepping the world, so the test decides when the
 * scene is first asked about.
 */
namespace Orvane.Engine.Tests.Navigation;

/// <summary>Small navigation scenes: flat ground, boxes and round bodies placed as a scene builder would.</summary>
internal static class NavFixture
{
    public static World NewWorld() => new(new WorldOptions { LogSink = new CaptureLogSink() });

    /// <summary>
    /// The bounds give the edges before any turn: -10 to 10 becomes a centre of 0 and a size of 20,
    /// and yaw then turns the surface about that centre.
    /// </summary>
    public static NavMeshSurface Ground(World world, float minX, float minZ, float maxX, float maxZ, float y = 0f, float yaw = 0f)
    {
        var go = new GameObject(world, "Ground");
        go.Transform.Position = new Vector3((minX + maxX) / 2f, y, (minZ + maxZ) / 2f);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var s = go.AddComponent<NavMeshSurface>();
        s.Size = new Vector2(maxX - minX, maxZ - minZ);
        return s;
    }

    /// <summary>
    /// Sizes are full side lengths, so 4 by 4 at the origin spans -2 to 2.
    /// </summary>
    public static NavMeshObstacle Box(World world, float x, float z, float sizeX, float sizeZ, float yaw = 0f)
    {
        var go = new GameObject(world, "Box");
        go.Transform.Position = new Vector3(x, 0f, z);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = new Vector3(sizeX, 2f, sizeZ);
        return o;
    }

    public static NavMeshObstacle Round(World world, float x, float z, float radius)
    {
        var go = new GameObject(world, "Round");
        go.Transform.Position = new Vector3(x, 0f, z);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Shape = NavMeshObstacleShape.Cylinder;
        o.Radius = radius;
        return o;
    }

    /// <summary>
    /// The agent is put at exactly this point, even inside an obstacle; a test that needs it on the
    /// mesh calls Warp.
    /// </summary>
    public static NavMeshAgent Agent(World world, Vector3 at, float speed = 5f)
    {
        var go = new GameObject(world, "Walker");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        return a;
    }

    /// <summary>Whether the segment passes through the open axis-aligned square of half size h about c (top-down).</summary>
    public static bool CrossesSquare(Vector3 a, Vector3 b, Vector2 c, float h)
    {
        // Tests 201 points, both ends included, which lie 0.06 apart on a 12-unit leg. c.Y is
        // compared with the world's Z, and a point right on the edge does not count.
        for (var i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (MathF.Abs(p.X - c.X) < h && MathF.Abs(p.Z - c.Y) < h)
                return true;
        }

        return false;
    }

    public static float TopDown(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
