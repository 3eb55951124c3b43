/*
 * Sets up a world with a captured log, two named layers and its physics, then offers one-line
 * helpers that add a named object with a collider to it. Each helper returns the collider, so a
 * test can go on to change it or reach its object. Time moves only when a test steps World,
 * directly or through FixedSteps.
 */
namespace Orvane.Engine.Tests.Physics;

/// <summary>A world with helpers that place colliders in one line each.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Log = new CaptureLogSink();
        World = new World(new WorldOptions { LogSink = Log });
        // Names the layers here so that GetMask("Ground") and GetMask("Money") in the tests match
        // the numbers 8 and 9 passed as layer arguments.
        World.Layers.Define(8, "Ground");
        World.Layers.Define(9, "Money");
        Physics = Engine.Physics.For(World);
    }

    public World World { get; }
    public CaptureLogSink Log { get; }
    public Engine.Physics Physics { get; }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Vector3? euler = null, int layer = 0)
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = position;
        // Leaving euler out keeps the new object's own rotation.
        if (euler is { } e)
            go.Transform.EulerAngles = e;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>
    /// Direction picks the capsule's long axis: 1, the default, stands it along y, and 2 lays it
    /// along z.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1)
    {
        var go = new GameObject(World, name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A 100 × 1 × 100 floor whose top is at y = 0, on the "Ground" layer.</summary>
    public BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), layer: 8);

    /// <summary>Runs whole fixed steps (one per 0.02 s frame).</summary>
    public void FixedSteps(int count)
    {
        for (var i = 0; i < count; i++)
            World.Step(0.02f);
    }
}
