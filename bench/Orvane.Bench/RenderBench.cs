/*
 * Times whole frames of two ways to draw one world and prints their ratio for each object count.
 * Run opens an uncapped window, builds a world per count, and passes Measure one closure for the
 * scene renderer and then one for DrawBare. Both closures move the objects and step the world
 * first, so that cost is on both sides of the ratio. Move and DrawBare rely on the order in which
 * BuildWorld creates its objects: camera, sun, then the shapes.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Desktop.Platform;
using Orvane.Desktop.Rendering;
using Orvane.Engine;
using Raylib_cs;

namespace Orvane.Bench;

/// <summary>
/// Frame time of the scene renderer drawing N moving scene objects against a bare raylib loop that draws
/// the same shapes (same tessellation, same camera) with immediate calls, in one window and one run.
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Untimed frames run before each measurement, so first-use costs stay out of the median.
    /// </summary>
    private const int Warmup = 30;
    private const int Measured = 150;
    private static readonly int[] Counts = { 500, 2000, 5000 };

    public static int Run()
    {
        // Without a display no window can open, so the bench stops here with its own exit code, 3.
        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"render bench: {why}.");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Orvane Park bench");
        // Zero means no frame cap; a cap would add waiting time to both sides and pull the ratio
        // towards 1.
        Raylib.SetTargetFPS(0);
        var font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var renderer = new SceneRenderer(font);
        Console.WriteLine($"render bench, {Width}x{Height}, median of {Measured} frames after {Warmup}; shapes 50% boxes, 25% cylinders, 25% spheres");
        Console.WriteLine("objects  renderer ms  bare raylib ms  ratio");
        var worst = 0.0;
        foreach (var n in Counts)
        {
            var world = BuildWorld(n);
            var ours = Measure(() =>
            {
                Move(world);
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(world);
                Raylib.EndDrawing();
            });
            // Continues in the same world, so the objects are the same and only their bobbing has
            // moved on.
            var bare = Measure(() =>
            {
                Move(world);
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                DrawBare(world);
                Raylib.EndDrawing();
            });
            // Above 1 the renderer is slower: 3.00 ms against 2.50 ms gives 1.20x.
            var ratio = ours / bare;
            worst = Math.Max(worst, ratio);
            Console.WriteLine($"{n,7}  {ours,11:0.00}  {bare,14:0.00}  {ratio,5:0.00}x");
        }

        Console.WriteLine($"worst ratio {worst:0.00}x (goal: within 1.30x)");
        // The renderer goes first, since its graphics resources need the window's context, which
        // CloseWindow destroys.
        renderer.Dispose();
        Raylib.CloseWindow();
        // The goal is only printed; the ratio does not affect the exit code.
        return 0;
    }

    private static double Measure(Action frame)
    {
        for (var i = 0; i < Warmup; i++)
            frame();
        var times = new double[Measured];
        var sw = new Stopwatch();
        for (var i = 0; i < Measured; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        // Sorting comes after the last timed frame, so it is not measured. Of 150 sorted times,
        // index 75 is the upper of the two middle ones, and a few slow frames hardly shift it.
        Array.Sort(times);
        return times[Measured / 2];
    }

    private static World BuildWorld(int n)
    {
        var world = new World(new WorldOptions { Seed = 7, LogSink = new NullLogSink(), ScreenWidth = Width, ScreenHeight = Height });
        world.Build(() =>
        {
            // The camera and the sun must stay the first two root objects, because the loops over
            // the shapes start at index 2.
            var cam = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
            var c = cam.AddComponent<Engine.Camera>();
            c.Orthographic = false;
            c.FieldOfView = 55f;
            cam.Transform.Position = new Vector3(0f, 45f, -45f);
            cam.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
            var sun = new GameObject(world, "Sun");
            sun.Transform.EulerAngles = new Vector3(55f, 30f, 0f);
            sun.AddComponent<DirectionalLight>();
            // The smallest square grid that holds n objects: 500 gives a side of 23, 2000 gives 45
            // and 5000 gives 71.
            var side = (int)MathF.Ceiling(MathF.Sqrt(n));
            for (var i = 0; i < n; i++)
            {
                var go = new GameObject(world, "Thing");
                // The remainder is the column and the quotient the row, centred near the origin.
                // With a side of 23, x runs from -13.8 to 12.6, and the 1.2 spacing leaves gaps
                // between shapes one unit wide.
                go.Transform.Position = new Vector3((i % side - side / 2f) * 1.2f, 0.5f, (i / side - side / 2f) * 1.2f);
                var shape = (i % 4) switch { 0 or 1 => PrimitiveShape.Box, 2 => PrimitiveShape.Cylinder, _ => PrimitiveShape.Sphere };
                go.AddComponent<MeshRenderer>().Set(shape, new Engine.Color(0.3f + 0.7f * world.Random.Value, 0.3f + 0.7f * world.Random.Value, 0.3f + 0.7f * world.Random.Value));
            }
        });
        return world;
    }

    /// <summary>Every object bobs, so neither side can cache a still picture.</summary>
    private static void Move(World world)
    {
        var t = world.Time.Time;
        var roots = world.RootObjects;
        for (var i = 2; i < roots.Count; i++)
        {
            var tr = roots[i].Transform;
            var p = tr.LocalPosition;
            // Heights swing between 0.2 and 0.8, and adding the index puts neighbours out of step;
            // X and Z stay as built.
            tr.LocalPosition = new Vector3(p.X, 0.5f + 0.3f * MathF.Sin(t * 2f + i), p.Z);
        }
    }

    private static void DrawBare(World world)
    {
        var cam = Engine.Camera.MainOf(world)!;
        var pos = cam.Transform.Position;
        // Raylib wants a point to look at, not a direction, so the target is the position plus the
        // forward vector.
        var camera = new Camera3D
        {
            Position = RaylibSpace.Point(pos),
            Target = RaylibSpace.Point(pos + cam.Transform.Forward),
            Up = RaylibSpace.Point(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.ClearBackground(RaylibSpace.ToRaylib(cam.BackgroundColor));
        Raylib.BeginMode3D(camera);
        var roots = world.RootObjects;
        for (var i = 2; i < roots.Count; i++)
        {
            // Each root object from index 2 on must carry a MeshRenderer, or this fails on null.
            var r = roots[i].GetComponent<MeshRenderer>()!;
            var p = RaylibSpace.Point(roots[i].Transform.Position);
            var c = RaylibSpace.ToRaylib(r.Color);
            switch (r.Shape)
            {
                case PrimitiveShape.Box:
                    Raylib.DrawCube(p, 1f, 1f, 1f, c);
                    break;
                case PrimitiveShape.Cylinder:
                    // Raylib places a cylinder by the centre of its base, so the point drops by
                    // half the height of 1 to match the box and the sphere.
                    Raylib.DrawCylinder(p - new Vector3(0f, 0.5f, 0f), 0.5f, 0.5f, 1f, Primitives.RoundSides, c);
                    break;
                default:
                    Raylib.DrawSphereEx(p, 0.5f, Primitives.SphereRings, Primitives.RoundSides, c);
                    break;
            }
        }

        Raylib.EndMode3D();
    }
}
