/*
 * Checks the line on the ground that leads the keeper to a ride its followers want. The corner
 * tests feed plain points to MergeClosePoints and BuildGuidePoints, with no scene. The others
 * build a GuideScene, add a Follower with Lead, step the world and read the positions of the line
 * renderer. Merging into a buffer and redrawing the line are also held to zero allocated bytes.
 */
using Orvane.Tests.Park;

namespace Orvane.Tests.Player;

public sealed class GuideLineTests
{
    private sealed class Follower(ThemeParkToy kind) : IFollower
    {
        public int followPositionIndex { get; set; }
        public BaseEmployee? followedEmployee { get; set; }
        public ThemeParkToy targetToyClass { get; set; } = kind;

        public void SetupTargetToy(bool sendHalfFullToys)
        {
        }

        /// <summary>
        /// Answering true makes the keeper take this follower out of its customers, which the test
        /// of the last follower depends on.
        /// </summary>
        public bool NotifyOnThemeParkToy(IThemeParkRide ride, int index) => ride.ToyClass == targetToyClass;
    }

    /// <summary>The keeper on a flat mesh over "Ground" (with a gap where asked) among bought rides of given kinds.</summary>
    private sealed class GuideScene : IDisposable
    {
        public readonly ParkFixture F = new();
        public readonly List<BasicThemeParkUnit> Rides = new();

        public GuideScene(params (ThemeParkToy Kind, Vector3 At)[] rides)
            : this(null, rides)
        {
        }

        /// <summary>
        /// A given extra replaces the default ground and is not added to it, so it must make its
        /// own "Ground" collider. It runs inside the build, before the rides are made.
        /// </summary>
        public GuideScene(Action<ParkFixture>? extra, params (ThemeParkToy Kind, Vector3 At)[] rides)
        {
            F.Build(p =>
            {
                var mesh = new GameObject(p.World, "Mesh").AddComponent<NavMeshSurface>();
                // Centre and size make the mesh span x -30 to 30 and z -20 to 60, the same area as
                // the default ground collider below.
                mesh.Center = new Vector3(0f, 0f, 20f);
                mesh.Size = new Vector2(60f, 80f);
                if (extra != null)
                    extra(p);
                else
                    ParkLayers.GroundCollider(p.World, null, "Ground", -30f, -20f, 30f, 60f);
                for (var i = 0; i < rides.Length; i++)
                {
                    var ride = RideFixture.MakeRide(p, "Ride" + i, rides[i].At, rides[i].Kind, new[] { new[] { 2 } });
                    ride.state = UnitStateEnum.Purchased;
                    // Rides keeps the order of the arguments, so a test can find a ride by its
                    // place in the constructor call.
                    Rides.Add(ride);
                }

                var area = new GameObject(p.World, "Rides").AddComponent<ThemeParkArea>();
                area.units = Rides.ToArray();
                p.C.AreaController.areas = new Area[] { area };
            });
            F.T.Step();
            // The keeper is placed after the first step, so each test starts from the origin
            // whatever that step did to its position.
            Keeper.Transform.Position = new Vector3(0f, 0f, 0f);
        }

        public PlayerController Keeper => F.C.Player;
        public LineRenderer Line => Keeper.navigationRenderer!;

        public void Lead(ThemeParkToy kind) => Keeper.customers.Add(new Follower(kind));

        /// <summary>Long enough for at least one physics step.</summary>
        public void Step() => F.T.Step(3);

        public Vector3[] Points => Line.Positions.ToArray();

        public void Dispose() => F.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds path corners and the points to be drawn, lifted by 0.25. With n corners left
    /// after merging, the line has two ends and two points for each inner corner, so 2n - 2 in all:
    /// three corners give four points. A single remaining corner is the exception and gives three.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[]> CornerCases => new()
    {
        // A right turn: both corner points swing out beyond the corner on the legs' extensions.
        { new Vector3[] { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10) }, new Vector3[] { new(0, 0.25f, 0), new(10, 0.25f, -1), new(11, 0.25f, 0), new(10, 0.25f, 10) } },
        // Straight on: one unit before and one after the corner.
        { new Vector3[] { new(0, 0, 0), new(5, 0, 0), new(10, 0, 0) }, new Vector3[] { new(0, 0.25f, 0), new(4, 0.25f, 0), new(6, 0.25f, 0), new(10, 0.25f, 0) } },
        { new Vector3[] { new(0, 0, 0), new(10, 0, 5) }, new Vector3[] { new(0, 0.25f, 0), new(10, 0.25f, 5) } },
        // Corners closer than 2 to an earlier kept corner are averaged into it first.
        { new Vector3[] { new(0, 0, 0), new(8, 0, 0), new(9, 0, 0), new(8.5f, 0, 10) }, new Vector3[] { new(0, 0.25f, 0), new(8.5f, 0.25f, -1), new(9.5f, 0.25f, 0), new(8.5f, 0.25f, 10) } },
        // Everything within 2 of the keeper: one point, drawn from the keeper through its mesh point.
        { new Vector3[] { new(0, 0, 0), new(1, 0, 1) }, new Vector3[] { new(-0.5f, 0.25f, 0), new(0, 0.25f, 0), new(0.5f, 0.25f, 0.5f) } },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void corners_are_merged_widened_at_inner_corners_and_lifted(Vector3[] corners, Vector3[] expected)
    {
        // Merging can only lower the number of points, so a buffer as long as the input is enough.
        var merged = new Vector3[corners.Length];
        var n = General.MergeClosePoints(corners, PlayerController.GuideMergeDistance, merged);
        // One merged corner needs three points, but 2 * n would give room for two, hence the lower
        // bound of 3.
        var output = new Vector3[Math.Max(3, 2 * n)];
        // The keeper stands at x -0.5 while its mesh point is the origin. Its own position shows
        // only in the row that merges to one point: (0, 0, 0) and (1, 0, 1) average to (0.5, 0,
        // 0.5), and the line runs from the keeper through the origin to there.
        var count = PlayerController.BuildGuidePoints(merged.AsSpan(0, n), new Vector3(-0.5f, 0f, 0f), Vector3.Zero, output);
        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++)
            Near(expected[i], output[i]);
    }

    [Fact]
    public void merging_into_a_buffer_matches_the_array_form_and_allocates_nothing()
    {
        var corners = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(5, 0, 0), new(5.5f, 0, 1), new(9, 0, 9) };
        var buffer = new Vector3[corners.Length];
        // The first call is left out of the measurement, because compiling the method on first use
        // could add bytes that later calls do not cost.
        General.MergeClosePoints(corners, 2f, buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var n = General.MergeClosePoints(corners, 2f, buffer);
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only the first n entries are compared, since the buffer is longer than the merged
        // result.
        Assert.Equal(General.MergeClosePoints(corners, 2f), buffer.AsSpan(0, n).ToArray());
    }

    [Fact]
    public void the_line_leads_to_the_nearest_ride_of_the_wanted_kind_and_lies_on_the_ground()
    {
        // The flower is nearest of all and the first kettle is first in the list, so neither
        // distance alone nor list order alone would pick the right ride. Only the nearest of the
        // wanted kind is Rides[2].
        using var s = new GuideScene((ThemeParkToy.Kettle, new Vector3(-8f, 0f, 40f)), (ThemeParkToy.Flower, new Vector3(6f, 0f, 8f)), (ThemeParkToy.Kettle, new Vector3(8f, 0f, 24f)));
        s.Step();
        Assert.False(s.Line.Enabled);

        s.Lead(ThemeParkToy.Kettle);
        s.Step();
        Assert.True(s.Line.Enabled);
        var points = s.Points;
        // Open ground: a straight path from the keeper's mesh point to the nearer kettle's guide point.
        Assert.Equal(2, points.Length);
        Near(new Vector3(0f, 0.25f, 0f), points[0]);
        // The line ends at the ride's guide point and not at its transform. Height is left out of
        // the comparison, because the drawn point takes its height from the ground plus the lift.
        var target = s.Rides[2].GuideTargetPoint;
        Near(new Vector3(target.X, 0.25f, target.Z), points[1]);
    }

    [Fact]
    public void the_line_swings_round_a_wall_between_the_keeper_and_the_ride()
    {
        using var s = new GuideScene(
            p =>
            {
                ParkLayers.GroundCollider(p.World, null, "Ground", -30f, -20f, 30f, 60f);
                var wall = new GameObject(p.World, "Wall").AddComponent<NavMeshObstacle>();
                // The wall covers x -12 to 8 and z 11.5 to 12.5, across the straight way from the
                // keeper at the origin to the ride at z 24. The path must therefore bend round an
                // end of it.
                wall.Center = new Vector3(-2f, 0f, 12f);
                wall.Size = new Vector3(20f, 2f, 1f);
            },
            (ThemeParkToy.Kettle, new Vector3(0f, 0f, 24f)));
        s.Lead(ThemeParkToy.Kettle);
        s.Step();
        var points = s.Points;
        // Every inner corner becomes two points, and no point is over the wall.
        Assert.True(points.Length >= 4 && points.Length % 2 == 0, $"{points.Length} points");
        foreach (var p in points)
        {
            Assert.Equal(0.25f, p.Y, 3);
            Assert.False(p.X is > -12f and < 8f && p.Z is > 11.5f and < 12.5f, $"{p} lies on the wall");
        }
    }

    [Fact]
    public void redrawing_the_line_allocates_nothing()
    {
        using var s = new GuideScene(
            p =>
            {
                ParkLayers.GroundCollider(p.World, null, "Ground", -30f, -20f, 30f, 60f);
                // The wall gives the path inner corners, so the measurement also covers the work
                // of widening them and not only a straight line.
                var wall = new GameObject(p.World, "Wall").AddComponent<NavMeshObstacle>();
                wall.Center = new Vector3(-2f, 0f, 12f);
                wall.Size = new Vector3(20f, 2f, 1f);
            },
            (ThemeParkToy.Kettle, new Vector3(0f, 0f, 24f)));
        s.Lead(ThemeParkToy.Kettle);
        s.Step();
        // A direct call before the counter is read keeps first-use costs, such as compiling, out
        // of the result.
        s.Keeper.ShowDirection();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten redraws are measured together, so an allocation in any one of them fails the test.
        for (var i = 0; i < 10; i++)
            s.Keeper.ShowDirection();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void the_line_goes_off_once_the_last_follower_has_left()
    {
        using var s = new GuideScene((ThemeParkToy.Kettle, new Vector3(8f, 0f, 24f)));
        s.Lead(ThemeParkToy.Kettle);
        s.Step();
        Assert.True(s.Line.Enabled);
        // The keeper asks its followers about this ride, and the only one wants a kettle, so it
        // leaves.
        s.Keeper.NotifyOnThemeParkToy(s.Rides[0]);
        Assert.Empty(s.Keeper.customers);
        s.Step();
        Assert.False(s.Line.Enabled);
    }

    [Fact]
    public void with_no_ride_of_the_kind_the_line_shows_and_keeps_its_last_points()
    {
        using var s = new GuideScene((ThemeParkToy.Kettle, new Vector3(8f, 0f, 24f)));
        s.Lead(ThemeParkToy.Kettle);
        s.Step();
        var before = s.Points;

        s.Keeper.customers[0].targetToyClass = ThemeParkToy.FerrisWheel;
        // The keeper is moved as well, because a redraw from the new place would change the first
        // point. Equal points afterwards show that the old line was left as it was.
        s.Keeper.Transform.Position = new Vector3(-5f, 0f, 5f);
        s.Step();
        Assert.True(s.Line.Enabled);
        Assert.Equal(before, s.Points);
    }

    [Fact]
    public void points_over_a_gap_in_the_ground_keep_their_lifted_height()
    {
        using var s = new GuideScene(
            p =>
            {
                // Ground only around the keeper: the ride's end of the line has nothing under it.
                ParkLayers.GroundCollider(p.World, null, "Ground", -5f, -5f, 5f, 5f);
                // This patch lies half a unit higher and covers x and z from -1 to 1, where the
                // keeper stands. The start of the line must rise above the 0.25 of flat ground,
                // while the far end, with no ground below it, stays at exactly 0.25.
                var raised = ParkLayers.GroundCollider(p.World, null, "Step", -1f, -1f, 1f, 1f);
                raised.Transform.Position += new Vector3(0f, 0.5f, 0f);
            },
            (ThemeParkToy.Kettle, new Vector3(8f, 0f, 24f)));
        s.Lead(ThemeParkToy.Kettle);
        s.Step();
        var points = s.Points;
        Assert.Equal(2, points.Length);
        Assert.True(points[0].Y > 0.25f, $"the start lies on the raised ground: {points[0]}");
        Assert.Equal(0.25f, points[1].Y, 3);
    }
}
