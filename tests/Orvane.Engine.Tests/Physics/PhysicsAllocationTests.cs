/*
 * Checks that a busy physics frame allocates no managed memory on the calling thread. The scene
 * holds stacked bills, trigger pads, a walking controller and a falling ball, and Frame runs a
 * step, a move and three kinds of query over it. Frames 0 to 199 warm everything up, and only
 * frames 200 to 399 are measured.
 */
namespace Orvane.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    [Fact]
    public void A_fixed_step_with_five_hundred_colliders_and_moving_contacts_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Ground();
        var money = s.World.Layers.GetMask("Money");
        var ground = s.World.Layers.GetMask("Ground");
        // Fills a 24 by 10 grid two bills deep, by integer division: i = 265 gives x = -11, y =
        // 0.15 and z = -4.
        for (var i = 0; i < 480; i++)
            s.Box($"Bill{i}", new Vector3(i % 24 - 12, 0.05f + i / 240 * 0.1f, i / 24 % 10 - 5), new Vector3(0.5f, 0.1f, 0.3f), layer: 9);
        for (var i = 0; i < 10; i++)
        {
            var pad = s.Box($"Pad{i}", new Vector3(i * 3 - 15, 0.5f, 8), new Vector3(2, 1, 2));
            pad.IsTrigger = true;
            pad.GameObject.AddComponent<Listener>();
        }

        var walker = new GameObject(s.World, "Walker");
        var cc = walker.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        walker.AddComponent<Listener>();
        var falling = new GameObject(s.World, "Ball");
        falling.Transform.Position = new Vector3(0, 3, -8);
        falling.AddComponent<SphereCollider>().Radius = 0.3f;
        falling.AddComponent<Rigidbody>();
        // The result buffers are made once, outside the measured frames, and reused.
        var hits = new RaycastHit[8];
        var overlaps = new Collider[8];

        void Frame(int i)
        {
            // The walker crosses the pads back and forth, so enters and exits keep happening.
            walker.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 16f, 0, 8);
            s.World.Step(0.02f);
            cc.SimpleMove(new Vector3(1, 0, 0));
            s.Physics.SphereCastNonAlloc(new Vector3(i % 20 - 10, -5, 0), 1f, Vector3.UnitY, hits, float.PositiveInfinity, money);
            s.Physics.Raycast(walker.Transform.Position + new Vector3(0, 2, 0), -Vector3.UnitY, out _, float.PositiveInfinity, ground);
            s.Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 2f, overlaps);
        }

        for (var i = 0; i < 200; i++)
            Frame(i);
        // Without this check the measurement could pass on a scene where no trigger contact ever
        // took place.
        Assert.True(Listener.Enters > 0);

        // The counter covers this thread alone and only grows, so the difference is what the 200
        // frames allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < 400; i++)
            Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// One count per thread, so listeners running in tests on other threads cannot add to it.
        /// </summary>
        [ThreadStatic]
        public static int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }
}
