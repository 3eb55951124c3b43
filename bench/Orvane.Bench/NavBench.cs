using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Bench;

/// <summary>Path queries per second on a park-sized mesh, and the frame cost of 100 figures that follow moving points.</summary>
public static class NavBench
{
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        var world = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        var build = Stopwatch.StartNew();
        world.Build(() => BuildPark(world));
        var mesh = NavMesh.For(world);
        mesh.Build();
        var (corners, lines) = (mesh.GraphNodeCount, mesh.GraphEdgeCount);
        build.Stop();
        Console.WriteLine($"park mesh: {corners} corners, {lines} sight lines, built in {build.Elapsed.TotalMilliseconds:0.0} ms");

        var random = new RandomSource(11);
        var points = new Vector3[4096];
        for (var i = 0; i < points.Length; i++)
        {
            mesh.SamplePosition(new Vector3(random.Range(-16f, 16f), 0f, random.Range(-2f, 158f)), out var hit);
            points[i] = hit.Position;
        }

        var path = new NavMeshPath(64);
        Measure("far pairs (anywhere to anywhere)", mesh, path, points, 0f);
        Measure("near pairs (within 6 units)", mesh, path, points, 6f);

        var sample = Stopwatch.StartNew();
        var samples = 0;
        while (sample.ElapsedMilliseconds < 500)
        {
            for (var i = 0; i < 1000; i++)
                mesh.SamplePosition(new Vector3(random.Range(-40f, 40f), 0f, random.Range(-40f, 200f)), out _);
            samples += 1000;
        }

        Console.WriteLine($"nearest point: {samples / sample.Elapsed.TotalSeconds:0} queries/s");

        Figures(world, points);
        return 0;
    }

    private static void Measure(string label, NavMesh mesh, NavMeshPath path, Vector3[] points, float near)
    {
        var clock = Stopwatch.StartNew();
        var queries = 0;
        var bent = 0;
        var i = 0;
        while (clock.ElapsedMilliseconds < 1000)
        {
            var a = points[i++ & (points.Length - 1)];
            var b = near > 0f ? a + new Vector3(MathF.Cos(i) * near, 0f, MathF.Sin(i) * near) : points[(i * 7919) & (points.Length - 1)];
            mesh.CalculatePath(a, b, path);
            if (path.CornerCount > 2)
                bent++;
            queries++;
        }

        Console.WriteLine($"paths, {label}: {queries / clock.Elapsed.TotalSeconds:0} queries/s ({100.0 * bent / queries:0}% round obstacles)");
    }

    private static void Figures(World world, Vector3[] points)
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject(world, "Figure" + i);
            go.Transform.Position = points[i * 37];
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 4.5f;
            agent.Warp(go.Transform.Position);
            var leader = go.AddComponent<Follow>();
            leader.Agent = agent;
            leader.Center = points[i * 37 + 11];
            leader.Phase = i;
            agents.Add(agent);
        }

        for (var i = 0; i < 120; i++)
            world.Step(Dt);

        const int Frames = 600;
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            world.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        var bent = 0;
        foreach (var a in agents)
        {
            if (a.Path.CornerCount > 2)
                bent++;
        }

        Console.WriteLine($"100 figures with a new target every frame: {clock.Elapsed.TotalMilliseconds * 1000.0 / Frames:0} us/frame, "
            + $"{(double)allocated / Frames:0.##} bytes allocated/frame ({bent} walking round obstacles at the end)");
    }

    /// <summary>The park: lawn inside the hedge, the two aprons, and the solid bodies of rides, booths, huts and cabins.</summary>
    private static void BuildPark(World world)
    {
        Surface(world, -16, -2, 16, 158);
        Surface(world, -8, -9, 8, -2);
        Surface(world, 16, 82, 21, 90);

        // Hedge 0.6 thick just inside the edge, with gate A (x -2..2), the exit (x 5..7), gate B (z 82..90) and the garden gate.
        Box(world, -15.7f, 78, 0.6f, 160);
        Box(world, 15.7f, 40, 0.6f, 84);
        Box(world, 15.7f, 124, 0.6f, 68);
        Box(world, 0, 157.7f, 32, 0.6f);
        Box(world, -9, -1.7f, 14, 0.6f);
        Box(world, 3.5f, -1.7f, 3, 0.6f);
        Box(world, 11.5f, -1.7f, 9, 0.6f);
        Box(world, -9.25f, 79, 13.5f, 0.6f);
        Box(world, 9.25f, 79, 13.5f, 0.6f);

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
        Box(world, -3.5f, 81, 1.2f, 1.2f);
        Box(world, 3.5f, 81, 1.2f, 1.2f);
    }

    private static void Surface(World world, float x0, float z0, float x1, float z1)
    {
        var go = new GameObject(world, "Ground");
        go.Transform.Position = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
        go.AddComponent<NavMeshSurface>().Size = new Vector2(x1 - x0, z1 - z0);
    }

    private static void Box(World world, float x, float z, float sx, float sz)
    {
        var go = new GameObject(world, "Solid");
        go.Transform.Position = new Vector3(x, 0f, z);
        go.AddComponent<NavMeshObstacle>().Size = new Vector3(sx, 2f, sz);
    }

    private static void Round(World world, float x, float z, float r)
    {
        var go = new GameObject(world, "Body");
        go.Transform.Position = new Vector3(x, 0f, z);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Shape = NavMeshObstacleShape.Cylinder;
        o.Radius = r;
    }

    /// <summary>A follow point running round a circle: its figure gets a new destination every frame.</summary>
    private sealed class Follow : Behaviour
    {
        public NavMeshAgent Agent = null!;
        public Vector3 Center;
        public float Phase;

        protected override void Update()
        {
            var a = Phase + World.Time.Time * 0.5f;
            Agent.SetDestination(Center + new Vector3(MathF.Cos(a) * 7f, 0f, MathF.Sin(a) * 7f));
        }
    }
}
