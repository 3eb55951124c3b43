using System.Diagnostics;
using System.Numerics;
using Orvane.Desktop.Platform;
using Orvane.Desktop.Rendering;
using Orvane.Engine;
using Raylib_cs;

namespace Orvane.Bench;

/// <summary>The whole game scene stepped and drawn in a window: frame cost of the step and of the drawing, and bytes per frame.</summary>
public static class ParkDrawnBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 400;
    private const int Measured = 600;

    public static int Run()
    {
        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"park-drawn bench: {why}.");
            return 3;
        }

        var data = Path.Combine(Path.GetTempPath(), "orvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Orvane Park bench");
        Raylib.SetTargetFPS(0);
        var font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var renderer = new SceneRenderer(font);
        try
        {
            FullParkSave.Write(data);
            var world = new World(new WorldOptions { Seed = 7, PersistentDataPath = data, Scenes = GameScenes.All, LogSink = new NullLogSink(), ScreenWidth = Width, ScreenHeight = Height });
            world.LoadSceneNow(1);
            var centre = new Vector2(Width / 2f, Height * 0.35f);
            world.Input.PointerDown(centre);

            // Two minutes of play, stepped without drawing: customers arrive, guides lead, rides fill and run.
            for (var i = 0; i < 7200; i++)
                world.Step(1f / 60f);
            var step = new double[Measured];
            var draw = new double[Measured];
            var sw = new Stopwatch();
            long bytes = 0;
            for (var i = 0; i < Warmup + Measured; i++)
            {
                var a = i * 0.01f;
                world.Input.MovePointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                world.Step(1f / 60f);
                var stepped = sw.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                renderer.Draw(world);
                Raylib.EndDrawing();
                var total = sw.Elapsed.TotalMilliseconds;
                if (i < Warmup)
                    continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                step[i - Warmup] = stepped;
                draw[i - Warmup] = total - stepped;
            }

            Array.Sort(step);
            Array.Sort(draw);
            Console.WriteLine($"park drawn, every unit bought, {ParkBench.ActiveCustomers(world)} customers in the park, {Width}x{Height}, median of {Measured} frames after {Warmup}");
            Console.WriteLine($"  step {step[Measured / 2]:0.000} ms (worst {step[^1]:0.000}), draw {draw[Measured / 2]:0.00} ms (worst {draw[^1]:0.00})");
            Console.WriteLine($"  allocated {bytes / (double)Measured:0.0} bytes/frame on average, events included");
            return 0;
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(data, true);
        }
    }
}
