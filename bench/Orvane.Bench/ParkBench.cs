using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Bench;

/// <summary>The whole game scene stepped headless: frame cost and bytes allocated per frame in steady state.</summary>
public static class ParkBench
{
    private const float Frame = 1f / 60f;

    public static int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            FullParkSave.Write(data);
            var world = new World(new WorldOptions { Seed = 7, PersistentDataPath = data, Scenes = GameScenes.All, LogSink = new NullLogSink(), SaveInBackground = true });
            world.LoadSceneNow(1);
            world.Step(Frame);

            // The first touch starts the game; then the finger stays down and circles, walking the keeper about.
            var centre = new Vector2(540, 700);
            world.Input.PointerDown(centre);
            // Six minutes of play first: customers arrive, guides lead, rides fill and run, and the customer pool
            // has grown to what the park's lines hold (the bill pool is made for full grids at load).
            const int warmUp = 6 * 3600;
            for (var i = 0; i < warmUp; i++)
                Drive(world, centre, i);
            var pools = GameController.Instance.PoolManager;
            var (customersMade, billsMade) = (pools.MadeCustomerCount, pools.MadeMoneyCount);

            const int frames = 3000;
            var sw = Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var worst = 0.0;
            var over2 = 0;
            for (var i = 0; i < frames; i++)
            {
                var t0 = sw.Elapsed.TotalMilliseconds;
                Drive(world, centre, warmUp + i);
                var took = sw.Elapsed.TotalMilliseconds - t0;
                worst = Math.Max(worst, took);
                if (took > 2.0)
                    over2++;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Stop();
            var objects = Count(world);
            Console.WriteLine($"park headless, every unit bought: {objects} scene objects, {ActiveCustomers(world)} customers in the park, {frames} frames after 6 min of play");
            Console.WriteLine($"  mean {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, worst {worst:0.000} ms ({over2} frames over 2 ms)");
            Console.WriteLine($"  allocated {bytes / (double)frames:0.0} bytes/frame on average in steady state, events included (bill flights, paper rolls, saves); pools made {customersMade} customers, {billsMade} bills, and {pools.MadeCustomerCount - customersMade} customers, {pools.MadeMoneyCount - billsMade} bills more while measured");
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static void Drive(World world, Vector2 centre, int i)
    {
        var a = i * 0.01f;
        world.Input.MovePointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f);
        world.Step(Frame);
    }

    internal static int ActiveCustomers(World world)
    {
        var n = 0;
        foreach (var root in world.RootObjects)
        {
            if (root.ActiveInHierarchy && root.GetComponent<Customer>() != null)
                n++;
        }

        return n;
    }

    private static int Count(World world)
    {
        var n = 0;
        void Walk(Transform t)
        {
            n++;
            foreach (var c in t.Children)
                Walk(c);
        }

        foreach (var root in world.RootObjects)
            Walk(root.Transform);
        return n;
    }
}
