/*
 * Checks how agents plan, walk, stop, warp and replan on small meshes while the world is stepped
 * at 60 frames a second. Most tests use SquareWorld, whose box blocks the straight way through the
 * middle. A test places an agent, gives it a destination, steps the world, and reads position,
 * velocity and path state between steps. Moving targets come from a Chaser, which sets its agent's
 * destination on each update.
 */
namespace Orvane.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The 4 by 4 box, widened by the agent radius of 0.4, blocks |x| and |z| below 2.4. The tests
    /// compare with 2.39 to leave room for rounding.
    /// </summary>
    private static World SquareWorld()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -10, -10, 10, 10);
        NavFixture.Box(world, 0, 0, 4, 4);
        return world;
    }

    [Fact]
    public void an_agent_walks_round_the_box_at_its_speed_and_faces_its_way()
    {
        var world = SquareWorld();
        var agent = NavFixture.Agent(world, new Vector3(-6, 0, 0), speed: 4f);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(6, 0, 0), agent.Destination);
        // The way round passes two box corners: 4.3267 to (-2.4, ±2.4), 4.8 along the side and
        // 4.3267 on to the goal, 13.4533 in all.
        Assert.Equal(13.4533f, agent.RemainingDistance, 0.05f);

        var last = agent.Transform.Position;
        var frames = 0;
        var heading = Vector3.Zero;
        var sameHeading = 0;
        while (agent.HasPath && frames++ < 1000)
        {
            world.Step(Dt);
            var now = agent.Transform.Position;
            // Rounding a corner makes the straight distance between two frames shorter than the
            // walk, so a frame's walk is an upper bound and not an exact value.
            Assert.True(NavFixture.TopDown(last, now) <= 4f * Dt + 1e-4f);
            Assert.False(MathF.Abs(now.X) < 2.39f && MathF.Abs(now.Z) < 2.39f, $"inside the box at {now}");
            var v = Vector3.Normalize(agent.Velocity);
            // Counts frames in a row with the same heading; a new leg starts the count again,
            // which gives the agent time to turn. On the first frame heading is zero, so the count
            // stays at 0.
            sameHeading = Vector3.Dot(v, heading) > 0.9999f ? sameHeading + 1 : 0;
            heading = v;

            // Turning at 360 degrees a second, half a second on a straight leg is enough to face along it.
            if (sameHeading >= 30)
                Assert.True(Vector3.Dot(agent.Transform.Forward, v) > 0.999f, $"facing {agent.Transform.Forward} while walking {v}");
            last = now;
        }

        Assert.Equal(new Vector3(6, 0, 0), agent.Transform.Position);
        // 13.4533 units at speed 4 take 3.36 s, or about 202 frames. The loop adds to frames once
        // for each step, because a finished path ends the condition before the increment.
        Assert.InRange(frames, 200, 205);
        Assert.Equal(0f, agent.RemainingDistance);
        // One more step shows that the agent rests after arriving, with its velocity back at zero.
        world.Step(Dt);
        Assert.Equal(new Vector3(6, 0, 0), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void stopping_distance_and_the_stopped_flag_hold_the_agent()
    {
        var world = SquareWorld();
        var agent = NavFixture.Agent(world, new Vector3(-8, 0, 6));
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(8, 0, 6));
        agent.IsStopped = true;
        world.Step(Dt);
        Assert.Equal(new Vector3(-8, 0, 6), agent.Transform.Position);

        agent.IsStopped = false;
        // The 15 units to the stopping point take 3 s at the default speed of 5 set by the
        // fixture, or 180 frames; the remaining frames show that the agent holds there.
        for (var i = 0; i < 300; i++)
            world.Step(Dt);
        Assert.Equal(7f, agent.Transform.Position.X, 0.001f);
        // Halting at the stopping distance is not arrival: the path stays, with 1 unit left to go.
        Assert.True(agent.HasPath);
        Assert.Equal(1f, agent.RemainingDistance, 0.001f);
    }

    [Fact]
    public void the_same_destination_again_keeps_the_plan()
    {
        var world = SquareWorld();
        var agent = NavFixture.Agent(world, new Vector3(-6, 0, 0));
        agent.SetDestination(new Vector3(6, 0, 0));
        // The first corner is where the plan began, so it tells a kept plan from a new one once
        // the agent has walked on.
        var first = agent.Path.GetCorner(0);
        world.Step(0.2f);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        Assert.Equal(first, agent.Path.GetCorner(0));

        agent.SetDestination(new Vector3(6, 0, 0.5f));
        Assert.NotEqual(first, agent.Path.GetCorner(0));
        Assert.Equal(agent.Transform.Position, agent.Path.GetCorner(0));
    }

    [Fact]
    public void warp_puts_an_agent_on_the_mesh_and_the_on_mesh_test_follows()
    {
        var world = SquareWorld();
        var agent = NavFixture.Agent(world, new Vector3(0.5f, 0, 0));
        Assert.False(agent.IsOnNavMesh);
        // A destination is refused while the agent itself stands off the mesh, even though the
        // target is on it.
        Assert.False(agent.SetDestination(new Vector3(6, 0, 6)));

        Assert.True(agent.Warp(new Vector3(0.5f, 0, 0)));
        // From (0.5, 0) the box's right edge is 1.9 away and the sides in Z are 2.4 away, so the
        // agent lands at x = 2.4.
        Assert.Equal(2.4f, agent.Transform.Position.X, 0.01f);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 6)));

        Assert.True(agent.Warp(new Vector3(40, 3, 40)));
        // The nearest point to a spot beyond both edges is the ground's corner. Warping also drops
        // the path set just before.
        Assert.Equal(new Vector3(10, 0, 10), agent.Transform.Position, new ApproxVector(0.01f));
        Assert.False(agent.HasPath);
        Assert.True(agent.IsOnNavMesh);

        // This point is over open ground but 4 units above it, so height counts in the test; the
        // next one is level but beyond the edge at -10.
        agent.Transform.Position = new Vector3(5, 4, 5);
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(-12, 0, 5);
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void a_disabled_agent_stays_put_and_is_not_on_the_mesh()
    {
        var world = SquareWorld();
        var agent = NavFixture.Agent(world, new Vector3(-6, 0, 6));
        agent.SetDestination(new Vector3(6, 0, 6));
        world.Step(Dt);
        var at = agent.Transform.Position;

        agent.Enabled = false;
        for (var i = 0; i < 30; i++)
            world.Step(Dt);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.IsOnNavMesh);
        // Disabling drops the path, so the agent needs a new destination once it is enabled again.
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(6, 0, -6)));
        Assert.False(agent.Warp(Vector3.Zero));
        Assert.Equal(at, agent.Transform.Position);

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 6)));
        world.Step(Dt);
        Assert.NotEqual(at, agent.Transform.Position);
    }

    [Fact]
    public void an_agent_handed_a_new_target_every_frame_reaches_the_moving_point()
    {
        var world = SquareWorld();
        var agent = NavFixture.Agent(world, new Vector3(0, 0, -8), speed: 6f);
        var chaser = new GameObject(world, "Chaser").AddComponent<Chaser>();
        chaser.Agent = agent;
        // Starts the target at (0, 6), across the box from the agent. It circles at 6 × 0.4 = 2.4
        // units a second, well below the agent's 6, so it can be caught.
        chaser.Phase = MathF.PI / 2f;

        var caught = -1;
        for (var i = 0; i < 600; i++)
        {
            world.Step(Dt);
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 2.39f && MathF.Abs(p.Z) < 2.39f, $"inside the box at {p}");
            // Keeps the first frame of contact; later frames must not overwrite it, since the
            // range check below is about how soon the agent arrives.
            if (caught < 0 && NavFixture.TopDown(p, chaser.Target) < 0.05f)
                caught = i;
        }

        Assert.InRange(caught, 1, 300);

        // Once caught it keeps up: never more than a frame's walk behind.
        Assert.True(NavFixture.TopDown(agent.Transform.Position, chaser.Target) < 6f * Dt + 0.01f);
    }

    [Fact]
    public void a_rebuilt_mesh_makes_walking_agents_plan_again()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -10, -10, 10, 10);
        var agent = NavFixture.Agent(world, new Vector3(-6, 0, 0));
        agent.SetDestination(new Vector3(6, 0, 0));
        world.Step(Dt);
        // The box appears across a straight path already being walked, and no new destination is
        // given, so the agent has to replan by itself. Widened, it blocks |x| and |z| below 1.4.
        NavFixture.Box(world, 0, 0, 2, 2);
        for (var i = 0; i < 400; i++)
        {
            world.Step(Dt);
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 1.39f && MathF.Abs(p.Z) < 1.39f, $"inside the new box at {p}");
        }

        Assert.Equal(new Vector3(6, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void a_hundred_walking_agents_allocate_nothing_per_frame()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -20, -40, 20, 40);
        for (var i = 0; i < 6; i++)
        {
            NavFixture.Round(world, -8, -30 + i * 12, 4.5f);
            NavFixture.Box(world, 9, -30 + i * 12, 3, 2.4f, yaw: 15 * i);
        }

        // A fixed seed repeats the same crowd on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var i = 0; i < 100; i++)
        {
            var agent = NavFixture.Agent(world, new Vector3(random.Next(-18, 18), 0, random.Next(-38, 38)), speed: 4.5f);
            // Random starts may fall inside an obstacle, and an agent off the mesh would refuse
            // its destinations and leave the walk untested.
            agent.Warp(agent.Transform.Position);
            var chaser = agent.GameObject.AddComponent<Chaser>();
            chaser.Agent = agent;
            chaser.Center = new Vector2(random.Next(-5, 5), random.Next(-20, 20));
            chaser.Radius = 3f + (float)random.NextDouble() * 12f;
            chaser.Phase = (float)(random.NextDouble() * 6.28);
        }

        // Two seconds of warm-up let buffers grow and first-time work finish before the count
        // starts. The counter covers the current thread alone.
        for (var i = 0; i < 120; i++)
            world.Step(Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            world.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant hash is the one that agrees with equality by tolerance, since two vectors
        /// that count as equal may differ in their bits.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
