/*
 * Times the navigation mesh of the park built by NavPark in three ways: path queries,
 * nearest-point queries and figures that are given a new destination every frame. Run builds the
 * mesh once for the queries and prepares a table of points on it, from which Measure draws its
 * pairs and Figures its starting places. The figures then walk in several passes, each in a world
 * of its own except the first, which reuses the query world.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Bench;

/// <summary>Path queries per second on a park-sized mesh, and the frame cost of 100 figures that follow moving points.</summary>
public static class NavBench
{
    private const float Dt = 1f / 60f;
    private const int Passes = 6;
    private const int SettledFrom = 3;

    public static int Run()
    {
        var world = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        var build = Stopwatch.StartNew();
        world.Build(() => NavPark.Build(world));
        var mesh = NavMesh.For(world);
        // Built explicitly inside the timed span, so that the first query does not carry the cost.
        // The printed time also includes creating the park's objects.
        mesh.Build();
        var (corners, lines) = (mesh.GraphNodeCount, mesh.GraphEdgeCount);
        build.Stop();
        Console.WriteLine($"park mesh: {corners} corners, {lines} sight lines, built in {build.Elapsed.TotalMilliseconds:0.0} ms");

        var random = new RandomSource(11);
        // The length must stay a power of two, because Measure wraps its indices with a mask of
        // length - 1.
        var points = new Vector3[4096];
        for (var i = 0; i < points.Length; i++)
        {
            mesh.SamplePosition(new Vector3(random.Range(-16f, 16f), 0f, random.Range(-2f, 158f)), out var hit);
            points[i] = hit.Position;
        }

        var path = new NavMeshPath(64);
        Measure("far pairs (anywhere to anywhere)", mesh, path, points, 0f);
        Measure("near pairs (within 6 units)", mesh, path, points, 6f);

        // Counted in batches of 1000 so that the clock is seldom read. The ranges reach well
        // beyond the park, so points off the mesh are queried too.
        var sample = Stopwatch.StartNew();
        var samples = 0;
        while (sample.ElapsedMilliseconds < 500)
        {
            for (var i = 0; i < 1000; i++)
                mesh.SamplePosition(new Vector3(random.Range(-40f, 40f), 0f, random.Range(-40f, 200f)), out _);
            samples += 1000;
        }

        Console.WriteLine($"nearest point: {samples / sample.Elapsed.TotalSeconds:0} queries/s");

        // The first pass also pays for the JIT compiling the walking code and tiering it up, which takes longer than one
        // pass; the same figures walk again in fresh parks until that is over, and the settled passes give the figure.
        var passes = new double[Passes];
        var bytes = 0.0;
        var firstBytes = 0.0;
        var bent = 0;
        for (var i = 0; i < Passes; i++)
        {
            // A new world for each later pass, because Figures adds 100 agents and leaves them
            // there.
            var park = i == 0 ? world : new World(new WorldOptions { LogSink = new CaptureLogSink() });
            if (i > 0)
                park.Build(() => NavPark.Build(park));
            passes[i] = Figures(park, points, out var allocated, out bent);
            if (i == 0)
                firstBytes = allocated;
            else
                bytes = Math.Max(bytes, allocated);
        }

        // The range copies passes 3, 4 and 5 into a new array, so sorting it leaves passes[0] in
        // place for the report. The median is then index 1.
        var settled = passes[SettledFrom..];
        Array.Sort(settled);
        Console.WriteLine($"100 figures with a new target every frame: {settled[settled.Length / 2]:0} us/frame (median of the settled passes; "
            + $"first pass, while the JIT warms up: {passes[0]:0} us/frame), {bytes:0.##} bytes allocated/frame in the later passes "
            + $"({firstBytes:0.##} in the first) ({bent} walking round obstacles at the end)");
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
            // By now i has been incremented: the first far query pairs point 0 with point 7919 &
            // 4095 = 3823. The multiplier is odd, so the partners run through the whole table, and
            // the mask keeps the index in range even after the product overflows. Near targets lie
            // exactly that distance from a, in a direction that turns by one radian a query.
            var b = near > 0f ? a + new Vector3(MathF.Cos(i) * near, 0f, MathF.Sin(i) * near) : points[(i * 7919) & (points.Length - 1)];
            mesh.CalculatePath(a, b, path);
            // A straight path has just its start and end, so a third corner means it bends. The
            // path object is reused, so this is read before the next query overwrites it.
            if (path.CornerCount > 2)
                bent++;
            queries++;
        }

        Console.WriteLine($"paths, {label}: {queries / clock.Elapsed.TotalSeconds:0} queries/s ({100.0 * bent / queries:0}% round obstacles)");
    }

    /// <summary>Runs the figures once: answers microseconds per frame, with the bytes allocated per frame.</summary>
    private static double Figures(World world, Vector3[] points, out double bytesPerFrame, out int bent)
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject(world, "Figure" + i);
            // The highest index used is 99 * 37 + 11 = 3674, which the table of 4096 points
            // covers.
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

        // Two seconds of walking before the count, so start-up work stays out of the figures.
        for (var i = 0; i < 120; i++)
            world.Step(Dt);

        const int Frames = 600;
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            world.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        bent = 0;
        foreach (var a in agents)
        {
            if (a.Path.CornerCount > 2)
                bent++;
        }

        bytesPerFrame = (double)allocated / Frames;
        // Total milliseconds to microseconds per frame: 300 ms over 600 frames gives 500.
        return clock.Elapsed.TotalMilliseconds * 1000.0 / Frames;
    }

    /// <summary>A follow point running round a circle: its figure gets a new destination every frame.</summary>
    private sealed class Follow : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, since Update uses it unchecked.
        /// </summary>
        public NavMeshAgent Agent = null!;
        public Vector3 Center;
        public float Phase;

        protected override void Update()
        {
            // The point circles at radius 7 and half a radian a second, so it moves at 3.5 units a
            // second, slower than the figure's 4.5. The phase starts each figure at a different
            // angle.
            var a = Phase + World.Time.Time * 0.5f;
            Agent.SetDestination(Center + new Vector3(MathF.Cos(a) * 7f, 0f, MathF.Sin(a) * 7f));
        }
    }
}
