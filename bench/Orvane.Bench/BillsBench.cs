/*
 * Times the same park twice, with its money grids emptied and then with thousands of bills placed
 * in them, to show what the piles cost. Run writes a full save into a temporary folder; the
 * headless part and the drawn part each load their own world from it through StartPark, measure,
 * call Pile and measure again. The bare figure has to come first, because nothing empties the
 * grids again after Pile. GameController.Instance is static, so one part finishes with its world
 * before the next one is loaded.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Desktop.Platform;
using Orvane.Desktop.Rendering;
using Orvane.Engine;
using Raylib_cs;

namespace Orvane.Bench;

/// <summary>
/// The piled-up park: every unit bought, nobody collecting, 20,000 bills thrown into the grids. Stepped headless,
/// then drawn at 540×960 against the same view with the grids emptied.
/// </summary>
public static class BillsBench
{
    private const int Piled = 20000;
    /// <summary>
    /// Pile steps the world after each complete batch, so 20000 bills take 1000 steps; bills of an
    /// incomplete batch would first move in the settling steps.
    /// </summary>
    private const int PiledPerFrame = 20;
    private const float Frame = 1f / 60f;
    /// <summary>
    /// At 60 steps a second this is 50 seconds of game time.
    /// </summary>
    private const int HeadlessFrames = 3000;
    private const int Width = 540;
    private const int Height = 960;
    private const int DrawWarmup = 200;
    private const int DrawMeasured = 600;

    // Six minutes of play before anything is measured, as in the park bench: the customer pool has grown to what
    // the lines hold and the park's rarer turns (a customer's first visit to each kind of unit) have run once.
    private const int WarmUpMinutes = 6;

    // On the walk among section B's rides, where the tall stacks stood: four grids in view, none within reach.
    private static readonly Vector3 View = new(0.8f, 0f, 108f);

    public static int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            FullParkSave.Write(data);
            Headless(data);
            // The display is probed only after the headless part, so a machine without one still
            // prints those figures before the run ends with exit code 3.
            if (DisplayProbe.WhyNoDisplay() is { } why)
            {
                Console.Error.WriteLine($"bills bench, drawn: {why}.");
                return 3;
            }

            Drawn(data);
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static void Headless(string data)
    {
        var world = StartPark(data, 1080, 1920);
        var bare = MeasureSteps(world);
        Pile(world);
        var piled = MeasureSteps(world);
        Console.WriteLine($"bills headless, every unit bought, {HeadlessFrames} frames each after {WarmUpMinutes} min of play");
        Console.WriteLine($"  grids emptied: {bare}");
        Console.WriteLine($"  {Describe(world)}: {piled}");
    }

    private static void Drawn(string data)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Orvane Park bench");
        // Zero lifts raylib's frame cap; with a cap EndDrawing would wait, and the wait would be
        // counted as drawing time.
        Raylib.SetTargetFPS(0);
        var font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var renderer = new SceneRenderer(font);
        try
        {
            var world = StartPark(data, Width, Height);
            var bare = MeasureDrawn(world, renderer);
            Pile(world);
            var piled = MeasureDrawn(world, renderer);
            Console.WriteLine($"bills drawn at {Width}x{Height}, same view, median of {DrawMeasured} frames after {DrawWarmup}, {WarmUpMinutes} min of play first");
            Console.WriteLine($"  grids emptied: {bare}");
            Console.WriteLine($"  {Describe(world)}: {piled}");
            Console.WriteLine($"  drawn ratio {piled.Frame / bare.Frame:0.00} (frame), {piled.Draw / bare.Draw:0.00} (draw alone)");
        }
        finally
        {
            // The renderer goes before the window, since raylib's GPU objects need the graphics
            // context that CloseWindow destroys.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The full park after the first touch and <see cref="WarmUpMinutes"/> of play, the keeper standing at <see cref="View"/> and every grid emptied.</summary>
    private static World StartPark(string data, int width, int height)
    {
        var world = new World(new WorldOptions { Seed = 7, PersistentDataPath = data, Scenes = GameScenes.All, LogSink = new NullLogSink(), SaveInBackground = true, ScreenWidth = width, ScreenHeight = height });
        world.LoadSceneNow(1);
        world.Step(Frame);
        // The touch point scales with the screen: (540, 672) for the headless 1080x1920 park,
        // (270, 336) for the drawn one.
        var touch = new Vector2(width / 2f, height * 0.35f);
        world.Input.PointerDown(touch);
        // A step between press and release gives the game a frame in which the pointer is down.
        world.Step(Frame);
        world.Input.PointerUp(touch);
        // 6 minutes at 3600 steps each make 21600 steps.
        for (var i = 0; i < WarmUpMinutes * 3600; i++)
            world.Step(Frame);

        // Moved only after the warm-up, so that both measurements of this world start from the
        // same standing place.
        GameController.Instance.Player.Transform.Position = View;
        foreach (var grid in Grids(world))
            CollectAll(grid);
        // Three seconds of game time for the move and the emptying to play out before anything is
        // timed.
        for (var i = 0; i < 180; i++)
            world.Step(Frame);
        return world;
    }

    /// <summary>
    /// Throws <see cref="Piled"/> bills into the grids in turn, <see cref="PiledPerFrame"/> a frame (about ten times a full
    /// park's pace, so the bills in the air stay a few hundred), then lets them land and settle.
    /// </summary>
    private static void Pile(World world)
    {
        // Needs at least one grid, since the index is taken modulo the count. Bills are dealt
        // round in turn: with 8 grids, bills 0, 8 and 16 go to the first, so the piles differ by
        // one bill at most.
        var grids = Grids(world);
        for (var i = 0; i < Piled; i++)
        {
            var grid = grids[i % grids.Count];
            grid.PlaceMoney(grid.Transform.Position + new Vector3(0f, 0.75f, 0f));
            if (i % PiledPerFrame == PiledPerFrame - 1)
                world.Step(Frame);
        }

        // Two more seconds without new bills, so that the last batch is not still arriving when
        // timing starts.
        for (var i = 0; i < 120; i++)
            world.Step(Frame);
    }

    private static StepFigures MeasureSteps(World world)
    {
        // Collections of higher generations also count as generation 0 collections, so this one
        // counter covers them all.
        var gcs = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        var worst = 0.0;
        var over2 = 0;
        for (var i = 0; i < HeadlessFrames; i++)
        {
            var t0 = sw.Elapsed.TotalMilliseconds;
            world.Step(Frame);
            var took = sw.Elapsed.TotalMilliseconds - t0;
            worst = Math.Max(worst, took);
            if (took > 2.0)
                over2++;
        }

        // Arguments are evaluated left to right, and the order matters: the mean and the
        // collection count are read before GetTotalMemory(true) forces a collection of its own.
        return new StepFigures(sw.Elapsed.TotalMilliseconds / HeadlessFrames, worst, over2, GC.CollectionCount(0) - gcs,
            GC.GetTotalMemory(true) / (1024.0 * 1024.0), ParkBench.ActiveCustomers(world));
    }

    private static DrawFigures MeasureDrawn(World world, SceneRenderer renderer)
    {
        // Allocated before the loop, so that storing a figure allocates nothing while frames are
        // timed.
        var frame = new double[DrawMeasured];
        var draw = new double[DrawMeasured];
        var sw = new Stopwatch();
        for (var i = 0; i < DrawWarmup + DrawMeasured; i++)
        {
            sw.Restart();
            world.Step(Frame);
            var stepped = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            renderer.Draw(world);
            Raylib.EndDrawing();
            var total = sw.Elapsed.TotalMilliseconds;
            // Warm-up frames do all the same work but are dropped; frame 200 is the first one
            // stored, at index 0.
            if (i < DrawWarmup)
                continue;
            frame[i - DrawWarmup] = total;
            // Everything after the step, EndDrawing included. With the step done at 1.5 ms and the
            // frame at 6 ms, the draw figure is 4.5 ms.
            draw[i - DrawWarmup] = total - stepped;
        }

        // Each array is sorted alone, so the median frame and the median draw may come from
        // different frames. Index 300 of 600 is the upper of the two middle values, and the last
        // entry is the worst.
        Array.Sort(frame);
        Array.Sort(draw);
        return new DrawFigures(frame[DrawMeasured / 2], frame[^1], draw[DrawMeasured / 2], renderer.DynamicDrawCount, renderer.InstancedDrawCount, renderer.InstanceCount);
    }

    private static List<MoneyCollectArea> Grids(World world)
    {
        var grids = new List<MoneyCollectArea>();
        foreach (var root in world.RootObjects)
            root.GetComponentsInChildren(grids);
        return grids;
    }

    private static void CollectAll(MoneyCollectArea grid)
    {
        for (var r = 0; r < grid.row; r++)
        {
            for (var c = 0; c < grid.column; c++)
            {
                // The stack is read afresh for each cell, so the effect of an earlier collection
                // is seen. Empty cells are skipped because stack[0] would not exist.
                var stack = grid.StackAt(r, c);
                if (stack.Length > 0)
                    grid.OnMoneyCollected(stack[0]);
            }
        }
    }

    private static string Describe(World world)
    {
        // Counted when called, which is after the timed frames, so the numbers describe the grids
        // at the end of the measurement. A grid's MoneyCount can exceed its list of shown bills,
        // so the two are summed separately.
        var grids = Grids(world);
        var held = 0;
        var shown = 0;
        foreach (var grid in grids)
        {
            held += grid.MoneyCount;
            shown += grid.CollectableMoneys.Count;
        }

        return $"{held} bills in {grids.Count} grids ({shown} shown, the rest kept as value; {GameController.Instance.PoolManager.IdleMoneyCount} idle in the pool)";
    }

    private readonly record struct StepFigures(double Mean, double Worst, int Over2, int Collections, double HeapMb, int Customers)
    {
        public override string ToString() =>
            $"mean {Mean:0.000} ms, worst {Worst:0.000} ms ({Over2} frames over 2 ms, {Collections} collections), heap kept {HeapMb:0} MB, {Customers} customers";
    }

    private readonly record struct DrawFigures(double Frame, double WorstFrame, double Draw, int DrawCalls, int InstancedCalls, int Instances)
    {
        public override string ToString() =>
            $"frame {Frame:0.00} ms (worst {WorstFrame:0.00}), draw {Draw:0.00} ms, {DrawCalls} meshes drawn one by one, {InstancedCalls} instanced calls for {Instances} copies";
    }
}
