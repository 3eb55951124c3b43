/*
 * Checks the mesh's queries directly: paths, nearest points, rays, and how the mesh follows
 * changes in the scene. Build makes one of three fixed layouts whose right answers can be worked
 * out by hand, while other tests place their own grounds and boxes. The last two tests use a
 * larger park and compare quick answers inside the path search with the full test they replace.
 * They share ParkWithWalkablePoints, which supplies the mesh data and random points on it. Meshes
 * are fetched through NavMesh.For, and a path object is passed in to be filled.
 */
namespace Orvane.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests
{
    public enum Layout
    {
        Square,
        Wall,
        Round,
    }

    private static NavMesh Build(Layout layout)
    {
        var world = NavFixture.NewWorld();
        switch (layout)
        {
            case Layout.Square:
                NavFixture.Ground(world, -10, -10, 10, 10);
                NavFixture.Box(world, 0, 0, 4, 4);
                break;
            case Layout.Wall:
                NavFixture.Ground(world, -20, -20, 20, 20);
                // The wall runs from x = -20, the ground's edge, to x = 10, so the way round is at
                // its right end, at 10.4 once widened. In Z it blocks up to 0.3 + 0.4 = 0.7.
                NavFixture.Box(world, -5, 0, 30, 0.6f);
                break;
            case Layout.Round:
                NavFixture.Ground(world, -10, -10, 10, 10);
                NavFixture.Round(world, 0, 0, 2);
                break;
        }

        return NavMesh.For(world);
    }

    // Obstacles are widened by the default agent radius 0.4: the 4 x 4 box blocks |x|, |z| < 2.4.
    [Theory]
    [InlineData(Layout.Square, -8, -8, 8, -8, true, 16.0, 1.0)]
    [InlineData(Layout.Square, -8, -8, -8, 8, true, 16.0, 1.0)]
    [InlineData(Layout.Square, -6, 3, 6, 3, true, 12.0, 1.0)]
    [InlineData(Layout.Square, -6, 0, 6, 0, false, 13.4533, 1.01)]
    [InlineData(Layout.Square, 0, -6, 0, 6, false, 13.4533, 1.01)]
    [InlineData(Layout.Square, -6, -1, 6, 1, false, 13.6144, 1.01)]
    [InlineData(Layout.Square, -3, -3, 3, 3, false, 10.8665, 1.01)]
    [InlineData(Layout.Wall, 0, -5, 0, 5, false, 23.9078, 1.01)]
    [InlineData(Layout.Wall, 15, -5, 15, 5, true, 10.0, 1.0)]
    [InlineData(Layout.Round, -6, 0, 6, 0, false, 12.973, 1.05)]
    public void paths_run_straight_when_clear_and_shortest_round_obstacles(
        Layout layout, float fx, float fz, float tx, float tz, bool clear, double shortest, double factor)
    {
        // The expected lengths follow from the widened outlines. For the wall, (0, -5) to (10.4,
        // -0.7) is 11.254, the end is 1.4 across, and the same again gives 23.908. For the round
        // body, two tangents of 5.499 and an arc of 1.975 on radius 2.4 give 12.973; straight legs
        // cannot follow an arc, so that row allows 5 per cent more.
        var mesh = Build(layout);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var corners = path.Corners;
        Assert.Equal(new Vector3(fx, 0, fz), corners[0]);
        Assert.Equal(new Vector3(tx, 0, tz), corners[^1]);
        // A clear line must come back as its two ends alone, without extra corners along the way.
        if (clear)
            Assert.Equal(2, corners.Length);
        else
            Assert.True(corners.Length > 2, $"{corners.Length} corners for a blocked line");

        // Never shorter than the true shortest way (so it never cuts through), and not much longer.
        Assert.InRange(path.Length, shortest - 0.02, shortest * factor + 0.02);
        // Starts at 1 because a leg joins a corner to the one before it.
        for (var i = 1; i < corners.Length; i++)
        {
            Assert.Equal(0f, corners[i].Y);
            if (layout == Layout.Square)
                Assert.False(NavFixture.CrossesSquare(corners[i - 1], corners[i], Vector2.Zero, 2.39f), $"leg {i} enters the box");
            else if (layout == Layout.Wall)
                Assert.False(NavFixture.CrossesSquare(corners[i - 1], corners[i], new Vector2(-5, 0), 0.69f) && corners[i].X < 10.39f);
        }
    }

    [Fact]
    public void a_path_around_a_ride_body_is_walkable_leg_by_leg()
    {
        var mesh = Build(Layout.Round);
        var path = new NavMeshPath();
        mesh.CalculatePath(new Vector3(-6, 0, 0.3f), new Vector3(6, 0, -0.3f), path);
        var corners = path.Corners;
        // Raycast returns true when something stops the ray, so false means the whole leg stays on
        // the mesh.
        for (var i = 1; i < corners.Length; i++)
            Assert.False(mesh.Raycast(corners[i - 1], corners[i], out _), $"leg {i} leaves the mesh");
        // Corners must keep the body's radius of 2 plus the agent's 0.4 from the centre, less 0.01
        // for rounding.
        for (var i = 0; i < corners.Length; i++)
            Assert.True(new Vector2(corners[i].X, corners[i].Z).Length() >= 2.39f);
    }

    [Theory]
    [InlineData(100, 0, 3, 10, 3)]
    [InlineData(-30, 0, -30, -10, -10)]
    [InlineData(0.5f, 0, 0, 2.4f, 0)]
    [InlineData(-1, 0, 2, -1, 2.4f)]
    [InlineData(5, 7, 5, 5, 5)]
    public void the_nearest_point_is_found_however_far_off_the_mesh(float x, float y, float z, float ex, float ez)
    {
        // The rows cover points beyond one edge, beyond a corner, inside the box and above the
        // ground. (-1, 2) goes to z = 2.4, which is 0.4 away, and not to x = -2.4, which is 1.4
        // away.
        var mesh = Build(Layout.Square);
        Assert.True(mesh.SamplePosition(new Vector3(x, y, z), out var hit));
        Assert.True(hit.Hit);
        Assert.Equal(ex, hit.Position.X, 0.01f);
        Assert.Equal(0f, hit.Position.Y);
        Assert.Equal(ez, hit.Position.Z, 0.01f);
        // The answer often lies right on an edge, and such a point has to count as on the mesh.
        Assert.True(mesh.IsOnMesh(hit.Position));
        // The distance is measured in three dimensions: the row at height 7 is straight above its
        // answer and gives 7.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 0.001f);
    }

    [Fact]
    public void a_turned_surface_keeps_its_turned_edges()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -5, -5, 5, 5, yaw: 45);
        var mesh = NavMesh.For(world);

        Assert.True(mesh.SamplePosition(new Vector3(20, 0, 0), out var hit));
        // A 10 by 10 square turned by 45 degrees reaches half its diagonal along X, which is 5 ×
        // √2 = √50, about 7.07.
        Assert.Equal(MathF.Sqrt(50), hit.Position.X, 0.01f);
        Assert.Equal(0f, hit.Position.Z, 0.01f);
        // Inside the turned square |x| + |z| stays within 7.07. (6, 6) lies in its bounding box
        // but outside the square, and (6, 0) lies inside it though the unturned square ends at 5,
        // so either shortcut would fail here.
        Assert.False(mesh.IsOnMesh(new Vector3(6, 0, 6)));
        Assert.True(mesh.IsOnMesh(new Vector3(6, 0, 0)));
    }

    [Fact]
    public void without_surfaces_there_is_no_mesh_and_queries_say_so()
    {
        // A world without surfaces still yields a mesh object, so callers check HasMesh or the
        // query's result and not for null.
        var mesh = NavMesh.For(NavFixture.NewWorld());
        Assert.False(mesh.HasMesh);
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _));
        var path = new NavMeshPath();
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void corners_and_samples_carry_the_height_of_a_raised_area()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -10, -10, 10, 10);
        // The raised area overlaps the lower ground, and where both lie under a point the answer
        // is the upper height of 1.5.
        NavFixture.Ground(world, 4, -2, 8, 2, y: 1.5f);
        var mesh = NavMesh.For(world);

        var path = new NavMeshPath();
        // The goal is given at height 0, yet the last corner comes back at 1.5: corner heights are
        // taken from the surface and not from the request.
        mesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(6, 0, 0), path);
        Assert.Equal(0f, path.GetCorner(0).Y);
        Assert.Equal(1.5f, path.GetCorner(path.CornerCount - 1).Y);
        Assert.True(mesh.SamplePosition(new Vector3(5, 9, 1), out var hit));
        Assert.Equal(1.5f, hit.Position.Y);
        Assert.True(mesh.SamplePosition(new Vector3(-5, 9, 1), out hit));
        Assert.Equal(0f, hit.Position.Y);
    }

    [Fact]
    public void separate_grounds_give_a_partial_path_that_ends_nearest_the_target()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -10, -10, 10, 10);
        // 30 units long on a ground of 20, the box cuts it in two. Widened, it blocks |x| below
        // 0.5.
        NavFixture.Box(world, 0, 0, 0.2f, 30);
        var mesh = NavMesh.For(world);

        var path = new NavMeshPath();
        // A partial path still returns true, so a caller that must reach the target has to look at
        // Status as well.
        Assert.True(mesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The end has to stay on the start's side of the cut, whose edge is at x = -0.5.
        Assert.True(path.GetCorner(path.CornerCount - 1).X < -0.4f);
    }

    [Theory]
    [InlineData(-8, 0, 8, 0, true, -2.4f, 0, -1, 0)]
    [InlineData(-8, 5, 8, 5, false, 8, 5, 0, 0)]
    [InlineData(5, -8, 5, 30, true, 5, 10, 0, -1)]
    public void a_ray_stops_at_the_first_edge_of_the_mesh(
        float fx, float fz, float tx, float tz, bool blocked, float hx, float hz, float nx, float nz)
    {
        // The first row meets the box at x = -2.4 after 5.6 units, with the normal facing back
        // along the ray. The clear row reports its end point, a zero normal and the full 16 units.
        // The last row leaves the ground at z = 10, where the normal points inward.
        var mesh = Build(Layout.Square);
        Assert.Equal(blocked, mesh.Raycast(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), out var hit));
        Assert.Equal(blocked, hit.Hit);
        Assert.Equal(hx, hit.Position.X, 0.01f);
        Assert.Equal(hz, hit.Position.Z, 0.01f);
        Assert.Equal(nx, hit.Normal.X, 0.01f);
        Assert.Equal(nz, hit.Normal.Z, 0.01f);
        Assert.Equal(NavFixture.TopDown(new Vector3(fx, 0, fz), hit.Position), hit.Distance, 0.01f);
    }

    [Fact]
    public void the_mesh_follows_obstacles_that_appear_move_or_switch_off()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -10, -10, 10, 10);
        var mesh = NavMesh.For(world);
        var path = new NavMeshPath();
        var from = new Vector3(-6, 0, 0);
        var to = new Vector3(6, 0, 0);
        mesh.CalculatePath(from, to, path);
        Assert.Equal(2, path.CornerCount);

        // The new box is seen by the very next query, with no frame in between.
        var box = NavFixture.Box(world, 0, 0, 2, 2);
        mesh.CalculatePath(from, to, path);
        Assert.True(path.CornerCount > 2);

        // A move made through the transform is given a frame before the query, unlike the changes
        // to Enabled and Size further down. At z = 6 the widened box covers 4.6 to 7.4 and leaves
        // the line at z = 0 free.
        box.Transform.Position = new Vector3(0, 0, 6);
        world.Step(0.02f);
        mesh.CalculatePath(from, to, path);
        Assert.Equal(2, path.CornerCount);

        // Put back in the way first, so the straight path that follows can come only from
        // switching the box off.
        box.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        box.Enabled = false;
        mesh.CalculatePath(from, to, path);
        Assert.Equal(2, path.CornerCount);

        box.Enabled = true;
        // Now longer than the ground, the box splits it, which shows that a change of size is
        // noticed too.
        box.Size = new Vector3(2, 1, 30);
        mesh.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void nearest_points_asked_while_obstacles_switch_leave_the_path_graph_to_the_first_path()
    {
        var world = NavFixture.NewWorld();
        NavFixture.Ground(world, -10, -10, 10, 10);
        var box = NavFixture.Box(world, 0, 0, 2, 2);
        var mesh = NavMesh.For(world);
        // With the box on, the point is pushed out to its widened edge at x = 1.4; with the box
        // off, it is its own nearest point.
        mesh.SamplePosition(new Vector3(0.5f, 0, 0), out var inBox);
        box.Enabled = false;
        mesh.SamplePosition(new Vector3(0.5f, 0, 0), out var open);

        // Both meshes answered, as a scene's wake-up asks them, and neither made a path graph.
        Assert.NotEqual(inBox.Position, open.Position);
        Assert.False(mesh.HasPathGraph);

        var path = new NavMeshPath();
        box.Enabled = true;
        mesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), path);
        Assert.True(mesh.HasPathGraph);
        // More than two corners are also needed before the next line can read corners 1 and 2, the
        // leg that passes the box.
        Assert.True(path.CornerCount > 2);
        Assert.False(NavFixture.CrossesSquare(path.GetCorner(1), path.GetCorner(2), Vector2.Zero, 1f));
    }

    [Fact]
    public void a_scene_builder_only_places_components_and_early_queries_see_them_all()
    {
        var world = NavFixture.NewWorld();
        Vector3 sampled = default;
        // Done is assigned after AddComponent returns, which works because Build holds back Awake
        // until the callback has placed the objects. Woken earlier, the component would find Done
        // null and sampled would keep its default.
        world.Build(() =>
        {
            // Made first, so it wakes before the ground and the box.
            new GameObject(world, "Spawner").AddComponent<SampleOnAwake>().Done = p => sampled = p;
            NavFixture.Ground(world, -10, -10, 10, 10);
            NavFixture.Box(world, 0, 0, 4, 4);
        });

        // The box's widened edge at 2.4 shows that the early query saw both components; without
        // the box the point would have stayed at 0.5.
        Assert.Equal(2.4f, sampled.X, 0.01f);
        // The version must stay the same through a frame and another query: the mesh built for the
        // early query is final, and nothing rebuilds it.
        var version = NavMesh.For(world).Version;
        world.Step(0.02f);
        NavMesh.For(world).SamplePosition(Vector3.Zero, out _);
        Assert.Equal(version, NavMesh.For(world).Version);
    }

    private sealed class SampleOnAwake : Behaviour
    {
        public Action<Vector3>? Done;

        protected internal override void Awake()
        {
            NavMesh.For(World).SamplePosition(new Vector3(0.5f, 0, 0), out var hit);
            Done?.Invoke(hit.Position);
        }
    }

    // The path search skips walking the grid for a line that runs well inside an obstacle: that quick answer must never
    // call a line hidden that the full walk finds clear. Lines of every kind the search asks about, in the park's mesh:
    // from walkable points to the corners, from the corners to walkable points, and between walkable points.
    [Fact]
    public void a_line_the_quick_test_finds_inside_an_obstacle_is_blocked_for_the_full_walk_too()
    {
        var (mesh, points) = ParkWithWalkablePoints(7);
        var nodes = mesh.Nodes;
        // Corners of one obstacle repeat its index, so duplicates are removed to test each
        // obstacle once per line.
        var obstacles = mesh.NodeObstacles.Distinct().ToArray();
        Assert.NotEmpty(obstacles);

        // Counts the lines that the quick test claims, so the test cannot pass just because that
        // test never says yes.
        var inside = 0;
        var wrong = new List<string>();
        void Check(Vector2 a, Vector2 b)
        {
            foreach (var k in obstacles)
            {
                // The first obstacle that claims the line settles it, as one is enough for the
                // quick answer; each line therefore counts at most once.
                if (!mesh.Crosses(k, a, b))
                    continue;
                inside++;
                // Five examples keep a failure message readable when many lines are wrong.
                if (!mesh.Blocked(a, b) && wrong.Count < 5)
                    wrong.Add($"{a} to {b} through obstacle {k}");
                return;
            }
        }

        foreach (var p in points)
        {
            foreach (var n in nodes)
            {
                // Both directions are tried, because the search asks about lines to and from
                // corners and the two need not take the same steps.
                Check(p, n);
                Check(n, p);
            }

            foreach (var q in points)
                Check(p, q);
        }

        Assert.Empty(wrong);
        Assert.True(inside > nodes.Length, $"only {inside} lines ran through an obstacle");
    }

    // The search's turn and goal probes are read from each corner's table of directions where it is sure: a sure answer
    // must be the one the probe itself gives. Every corner of the park's mesh, probed all round and along the lines the
    // search asks about, from walkable points to the corner and from the corner away from them.
    [Fact]
    public void a_corner_probe_read_from_the_table_answers_as_the_probe_itself()
    {
        var (mesh, points) = ParkWithWalkablePoints(3);
        var random = new RandomSource(4);

        var sure = 0;
        var asked = 0;
        var wrong = new List<string>();
        void Check(int node, Vector2 d)
        {
            var corner = mesh.Nodes[node];
            // The direction is scaled to the probe's fixed length, so d may have any length but
            // zero.
            var probe = corner + d / d.Length() * NavMeshData.TangentProbe;
            var known = mesh.ProbeKnown(node, d);
            asked++;
            // Zero means the table is not sure, and the search then has to probe for itself; a
            // positive value claims walkable and a negative one blocked.
            if (known == 0)
                return;
            sure++;
            if ((known > 0) != mesh.Walkable(probe) && wrong.Count < 5)
                wrong.Add($"corner {node} at {corner}, toward {d}: table says {known}");
        }

        for (var n = 0; n < mesh.Nodes.Length; n++)
        {
            for (var i = 0; i < 2048; i++)
            {
                // Splits the full turn into 2048 slices of about 0.18 degrees and picks a random
                // angle within each, so the directions cover the circle without falling on a
                // regular grid.
                var a = (i + random.Range(0f, 1f)) * MathF.Tau / 2048;
                Check(n, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }

            foreach (var p in points)
            {
                Check(n, mesh.Nodes[n] - p);
                Check(n, p - mesh.Nodes[n]);
            }
        }

        Assert.Empty(wrong);
        // A table that was seldom sure would agree with the probe and yet save little work, so it
        // must settle more than three quarters of the questions.
        Assert.True(sure > asked * 3 / 4, $"the table was sure of only {sure} of {asked} probes");
    }

    /// <summary>The park's mesh with its path graph, and 150 walkable points scattered over it.</summary>
    private static (NavMeshData Mesh, List<Vector2> Points) ParkWithWalkablePoints(int seed)
    {
        var world = NavFixture.NewWorld();
        world.Build(() => Orvane.Bench.NavPark.Build(world));
        // Asks for the path graph explicitly, since the callers read the corners and their tables
        // without computing a path first.
        var mesh = NavMesh.For(world).Data.PathGraph();
        var random = new RandomSource(seed);
        var points = new List<Vector2>();
        // Draws from a rectangle and keeps the walkable hits until there are 150, so the rectangle
        // must overlap the park's open ground or the loop would not end.
        while (points.Count < 150)
        {
            // The vector's Y holds the world's Z, which here runs along the long side from -10 to
            // 160.
            var p = new Vector2(random.Range(-17f, 22f), random.Range(-10f, 160f));
            if (mesh.Walkable(p))
                points.Add(p);
        }

        return (mesh, points);
    }
}
