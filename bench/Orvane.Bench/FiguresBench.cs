/*
 * Measures the walking code alone, in a small world built by hand instead of the game's scene.
 * Build lays the ground, nine blocks, the employees and their followers; all of them are then
 * initialised, and the local StepOnce hands out targets and steps the world. The first 600 frames
 * go untimed, and the next 3000 give the time and allocation figures. Leaders, legs and followers
 * are parallel arrays: the followers of leader i start at index i * FollowersEach.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Bench;

/// <summary>
/// 100 walking figures from the game's templates: 25 employees walking between waypoints around obstacles, each with
/// three followers handed a new target (their moving follow point) every frame. Frame cost and bytes per frame.
/// </summary>
public static class FiguresBench
{
    private const float Frame = 1f / 60f;
    private const int Leaders = 25;
    private const int FollowersEach = 3;

    /// <summary>
    /// Adds nothing to Character, so followers do only what the base class does and the bench gives
    /// them their targets.
    /// </summary>
    private sealed class Follower : Character
    {
    }

    public static int Run()
    {
        var world = new World(new WorldOptions { Seed = 3, PersistentDataPath = Path.GetTempPath(), LogSink = new NullLogSink() });
        var leaders = new BaseEmployee[Leaders];
        var followers = new Follower[Leaders * FollowersEach];
        var waypoints = new Vector3[] { new(-16, 0, -16), new(16, 0, -16), new(16, 0, 16), new(-16, 0, 16) };
        var legs = new int[Leaders];
        world.Build(() =>
        {
            var ground = new GameObject(world, "Ground");
            ground.AddComponent<NavMeshSurface>().Size = new Vector2(40f, 40f);
            for (var i = 0; i < 9; i++)
            {
                var o = new GameObject(world, "Block" + i);
                // Column i % 3 and row i / 3, 10 units apart: block 5 stands at x 10, z 0.
                o.Transform.Position = new Vector3(-10 + i % 3 * 10, 0, -10 + i / 3 * 10);
                o.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 2f, 3f);
            }

            for (var i = 0; i < Leaders; i++)
            {
                var e = Orvane.Prefabs.BuildWalker<BaseEmployee>(world, "Employee" + i, Orvane.Prefabs.GuideLook, 3);
                // Five rows of five, 9 units apart, from -18 to 18 on both axes; employee 24
                // starts at (18, 18).
                e.Transform.Position = new Vector3(-18 + i % 5 * 9, 0, -18 + i / 5 * 9);
                e.GetComponent<NavMeshAgent>()!.Speed = 4.5f;
                leaders[i] = e;
                // Neighbouring employees start towards different waypoints, which spreads them
                // round the circuit.
                legs[i] = i % waypoints.Length;
                for (var k = 0; k < FollowersEach; k++)
                {
                    var f = Orvane.Prefabs.BuildWalker<Follower>(world, $"Customer{i}_{k}", Orvane.Prefabs.CustomerLook(i + k), 0);
                    f.Transform.Position = e.Transform.Position + new Vector3(k * 0.3f, 0, -1f);
                    f.GetComponent<NavMeshAgent>()!.Speed = Orvane.Constants.Numbers.CUSTOMER_FOLLOW_SPEED;
                    followers[i * FollowersEach + k] = f;
                }
            }
        });

        foreach (var e in leaders)
            e.Init();
        foreach (var f in followers)
            f.Init();

        void StepOnce()
        {
            for (var i = 0; i < Leaders; i++)
            {
                var e = leaders[i];
                // A true result moves this employee on to the next waypoint, and the modulo leads
                // from the last one back to the first.
                if (e.MoveAndCheckDist(waypoints[legs[i]], 0.3f))
                    legs[i] = (legs[i] + 1) % waypoints.Length;
                // Follow points are read after the leader's order but before the step, so the new
                // targets are in place when the world moves.
                for (var k = 0; k < FollowersEach; k++)
                    followers[i * FollowersEach + k].MoveAndCheckDist(e.GetFollowTransform(k).Position, 0.05f);
            }

            world.Step(Frame);
        }

        for (var i = 0; i < 600; i++)
            StepOnce();

        const int frames = 3000;
        var sw = Stopwatch.StartNew();
        // Read after the stopwatch has been created, so that its allocation is not counted. The
        // counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var worst = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t0 = sw.Elapsed.TotalMilliseconds;
            StepOnce();
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds - t0);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        // A check that the load was real: it shows how many followers were still running after the
        // last frame.
        var moving = 0;
        foreach (var f in followers)
        {
            if (f.IsRunning)
                moving++;
        }

        Console.WriteLine($"figures headless: {Leaders} employees with {FollowersEach} followers each ({Leaders * (FollowersEach + 1)} walking figures), {frames} frames");
        Console.WriteLine($"  mean {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, worst {worst:0.000} ms");
        Console.WriteLine($"  allocated {bytes / (double)frames:0.0} bytes/frame in steady state; {moving} followers running at the end");
        return 0;
    }
}
