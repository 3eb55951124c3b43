/*
 * Compares the cost of drawing the full park through SceneRenderer with that of raw raylib calls
 * for the same meshes. Run plays two minutes undrawn, draws warm-up frames, and on the last of
 * these has the renderer record its meshes into BareLoop's list. Each measured frame is then
 * stepped and drawn by the game and followed at once by BareLoop's redraw, so both sides run under
 * the same conditions. The recording is a snapshot: the game moves on while the bare loop repeats
 * one frame.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Desktop.Platform;
using Orvane.Desktop.Rendering;
using Orvane.Engine;
using Raylib_cs;

namespace Orvane.Bench;

/// <summary>
/// The whole game scene stepped and drawn in a window: frame cost of the step and of the drawing, and bytes per frame;
/// against a bare raylib loop that draws the same meshes (the baked scenery and every mesh of one frame, with the same
/// shader, camera and colours), frame about frame in the same window.
/// </summary>
public static class ParkDrawnBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 400;
    private const int Measured = 600;

    public static int Run()
    {
        // Checked before the folder and the window are created, so this early return has nothing
        // to clean up.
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
            var world = new World(new WorldOptions { Seed = 7, PersistentDataPath = data, Scenes = GameScenes.All, LogSink = new NullLogSink(), SaveInBackground = true, ScreenWidth = Width, ScreenHeight = Height });
            world.LoadSceneNow(1);
            var centre = new Vector2(Width / 2f, Height * 0.35f);
            // The pointer is never released: this press starts the play, and the finger stays down
            // for the later moves.
            world.Input.PointerDown(centre);

            // Two minutes of play, stepped without drawing: customers arrive, guides lead, rides fill and run.
            for (var i = 0; i < 7200; i++)
                world.Step(1f / 60f);
            var step = new double[Measured];
            var draw = new double[Measured];
            var bareDraw = new double[Measured];
            var sw = new Stopwatch();
            long bytes = 0;
            var bare = new BareLoop(renderer);
            for (var i = 0; i < Warmup + Measured; i++)
            {
                // One circle of radius 40 pixels takes about 628 frames, so the pointer keeps
                // moving through warm-up and measurement.
                var a = i * 0.01f;
                world.Input.MovePointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40f);
                // Frame 399 is the last untimed one, so the cost of recording stays out of the
                // figures. The renderer gets BareLoop's own list, and Take switches recording off
                // straight after the draw.
                if (i == Warmup - 1)
                    renderer.Recording = bare.Meshes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                world.Step(1f / 60f);
                var stepped = sw.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                renderer.Draw(world);
                Raylib.EndDrawing();
                var total = sw.Elapsed.TotalMilliseconds;
                if (i == Warmup - 1)
                    bare.Take(world);
                if (i < Warmup)
                    continue;
                // Must stay ahead of bare.Draw, so that only the game's step and draw are counted.
                // Only allocations on this thread show up.
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                step[i - Warmup] = stepped;
                draw[i - Warmup] = total - stepped;
                // The bare draw gets a timing of its own. It has its own BeginDrawing and
                // EndDrawing, as the game's draw figure does, so the two compare like for like.
                sw.Restart();
                bare.Draw();
                bareDraw[i - Warmup] = sw.Elapsed.TotalMilliseconds;
            }

            // Sorted separately, so the printed ratio is one median over the other, not the median
            // of per-frame ratios. With medians of 2.4 and 2.0 ms it reads 1.20x.
            Array.Sort(step);
            Array.Sort(draw);
            Array.Sort(bareDraw);
            Console.WriteLine($"park drawn, every unit bought, {ParkBench.ActiveCustomers(world)} customers in the park, {Width}x{Height}, median of {Measured} frames after {Warmup}");
            Console.WriteLine($"  step {step[Measured / 2]:0.000} ms (worst {step[^1]:0.000}), draw {draw[Measured / 2]:0.00} ms (worst {draw[^1]:0.00})");
            Console.WriteLine($"  bare raylib loop, the same {bare.Meshes.Count} meshes and {bare.Chunks.Count} baked chunks: draw {bareDraw[Measured / 2]:0.00} ms (worst {bareDraw[^1]:0.00})");
            Console.WriteLine($"  ratio {draw[Measured / 2] / bareDraw[Measured / 2]:0.00}x (medians; goal: within 1.30x)");
            Console.WriteLine($"  allocated {bytes / (double)Measured:0.0} bytes/frame on average, events included");
            return 0;
        }
        finally
        {
            // The renderer is disposed while the window's graphics context still exists, and the
            // folder goes last.
            renderer.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(data, true);
        }
    }

    /// <summary>The meshes of one drawn frame, drawn again with nothing but raylib calls.</summary>
    private sealed class BareLoop(SceneRenderer renderer)
    {
        private Camera3D _camera;
        private Raylib_cs.Color _background;

        public List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Engine.Color Color)> Meshes { get; } = new();
        public List<Raylib_cs.Mesh> Chunks { get; } = new();

        /// <summary>
        /// Call once, right after the recorded frame has been drawn: it ends the recording, and it
        /// takes the camera and background from the same moment as the meshes.
        /// </summary>
        public void Take(World world)
        {
            renderer.Recording = null;
            renderer.Baker.CollectChunks(Chunks);
            var cam = Engine.Camera.MainOf(world)!;
            var t = cam.Transform;
            _background = RaylibSpace.ToRaylib(cam.BackgroundColor);
            // raylib looks at a point, not along a direction, so the target is one forward step
            // from the position, converted as a point. For an orthographic camera FovY is the full
            // view height, hence twice the half-height: a size of 5 becomes 10.
            _camera = new Camera3D
            {
                Position = RaylibSpace.Point(t.Position),
                Target = RaylibSpace.Point(t.Position + t.Forward),
                Up = RaylibSpace.Point(t.Up),
                FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
                Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
            };
        }

        public void Draw()
        {
            var lit = renderer.Lit;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            Raylib.BeginMode3D(_camera);
            // The material is shared and keeps its last colour, so without this reset the chunks
            // would be drawn in the colour of the last mesh.
            lit.SetColor(Engine.Color.White);
            // Drawn with the identity matrix, so the chunks' vertices must already be in their
            // final places; the recorded meshes below each bring their own matrix.
            foreach (var chunk in Chunks)
                Raylib.DrawMesh(chunk, lit.Material, Matrix4x4.Identity);
            foreach (var (mesh, model, color) in Meshes)
            {
                lit.SetColor(color);
                Raylib.DrawMesh(mesh, lit.Material, model);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
    }
}
