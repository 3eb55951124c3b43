/*
 * Checks that a spline is measured by distance along its curve, and that positions, directions and
 * projections agree with that measure. Make builds a spline component in a world that belongs to
 * the single test run, and Circle uses it for a closed ring whose exact answers come from sine and
 * cosine. Each test evaluates at fractions from 0 to 1, or projects a world point back to a
 * fraction, and compares through Near or a rounded equality. After points are edited in place,
 * Rebuild has to run before the spline is read.
 */
namespace Orvane.Engine.Tests.Splines;

public sealed class SplineTests
{
    private const int CirclePoints = 16;
    private const float Radius = 5f;

    private readonly World _world = new(new WorldOptions { LogSink = new CaptureLogSink() });

    /// <summary>
    /// Called with no points, the params array is empty, which is how the test for too few points
    /// gets its empty spline.
    /// </summary>
    private Spline Make(bool closed, params Vector3[] points)
    {
        var spline = new GameObject(_world, "spline").AddComponent<Spline>();
        spline.Closed = closed;
        spline.SetPoints(points);
        return spline;
    }

    // Counter-clockwise seen from above, starting on +x: angle a sits at (cos a, 0, sin a) * radius.
    private Spline Circle()
    {
        var points = new Vector3[CirclePoints];
        for (var i = 0; i < CirclePoints; i++)
        {
            // Dividing by the point count leaves the last point one step short of a full turn, so
            // it does not repeat the first; the closed flag joins them. Point 4 of 16 is a quarter
            // turn, at (0, 0, 5).
            var a = 2f * MathF.PI * i / CirclePoints;
            points[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
        }

        return Make(true, points);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// An open spline clamps its fraction: -0.5 gives the start and 1.5 gives the end at x = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 10f)]
    public void fractions_of_a_straight_spline_are_fractions_of_its_length(float t, float x)
    {
        var spline = Make(false, Vector3.Zero, new Vector3(10f, 0f, 0f));
        Assert.Equal(10f, spline.Length, 3);
        Near(new Vector3(x, 0f, 0f), spline.EvaluatePosition(t));
    }

    [Fact]
    public void unevenly_spaced_points_on_a_line_are_spread_by_distance_not_by_point()
    {
        // Counted by point, the middle one would sit at fraction 0.5. Counted by distance it lies
        // 1 along a length of 10, so at 0.1.
        var spline = Make(false, Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Assert.Equal(10f, spline.Length, 2);
        var last = -1f;
        for (var i = 0; i <= 100; i++)
        {
            var x = spline.EvaluatePosition(i / 100f).X;
            // Uneven spacing can make a smooth curve overshoot and run backwards; the small
            // allowance covers float rounding only.
            Assert.True(x >= last - 1e-4f, $"the curve doubles back at {i}%");
            last = x;
        }

        Near(new Vector3(1f, 0f, 0f), spline.EvaluatePosition(0.1f), 0.02f);
        Near(new Vector3(7f, 0f, 0f), spline.EvaluatePosition(0.7f), 0.02f);
    }

    [Fact]
    public void a_closed_circle_has_its_perimeter_and_passes_its_points_at_even_fractions()
    {
        var spline = Circle();
        // The perimeter is about 31.416. Straight chords between the 16 points would total about
        // 31.21, outside the tolerance, so the length must follow the curve.
        Assert.Equal(2f * MathF.PI * Radius, spline.Length, 0.05f);
        for (var i = 0; i < CirclePoints; i++)
            Near(new Vector3(MathF.Cos(2f * MathF.PI * i / CirclePoints), 0f, MathF.Sin(2f * MathF.PI * i / CirclePoints)) * Radius, spline.EvaluatePosition((float)i / CirclePoints), 2e-3f);
        Near(spline.EvaluatePosition(0f), spline.EvaluatePosition(1f));
        // A closed spline wraps its fraction instead of clamping it: 1.25 lands on 0.25, and -0.25
        // on 0.75.
        Near(spline.EvaluatePosition(0.25f), spline.EvaluatePosition(1.25f));
        Near(spline.EvaluatePosition(0.75f), spline.EvaluatePosition(-0.25f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void rotation_faces_along_the_travel_with_up_kept_upright(float t)
    {
        var spline = Circle();
        var a = 2f * MathF.PI * t;
        // This is the derivative of (cos a, sin a), the direction of growing angle. At t = 0 the
        // point is on +x and travel is along +z, the axis the rotation has to turn onto it.
        var travel = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var rotation = spline.EvaluateRotation(t);
        Near(travel, Vector3.Transform(Vector3.UnitZ, rotation), 5e-3f);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation), 5e-3f);
        // Travelling counter-clockwise, the right hand points away from the centre.
        Near(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), spline.EvaluateRight(t), 5e-3f);
        Near(Vector3.UnitY, spline.EvaluateUp(t), 5e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    [InlineData(0.99f)]
    public void projecting_a_point_off_the_circle_gives_its_angle_as_the_fraction(float expected)
    {
        var spline = Circle();
        var a = 2f * MathF.PI * expected;
        // Moving out to radius 8 and up by 3 keeps the angle, so the nearest point of the circle
        // is still at the expected fraction.
        var outside = new Vector3(MathF.Cos(a) * 8f, 3f, MathF.Sin(a) * 8f);
        var t = spline.Project(outside);
        var error = MathF.Abs(t - expected);
        // Fractions 0 and 1 are the same point on a closed spline. For an expected 0, an answer of
        // 0.9999 has an error of 0.9999 one way round but 0.0001 the other.
        Assert.True(MathF.Min(error, 1f - error) < 1e-3f, $"expected {expected}, got {t}");
    }

    /// <summary>
    /// Only x decides the answer: 3 of 10 gives 0.3, while -4 and 12 lie past the ends and clamp to
    /// 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 0.3f)]
    [InlineData(-4f, 1f, 0f)]
    [InlineData(12f, -1f, 1f)]
    public void projecting_onto_a_straight_spline_drops_a_perpendicular(float x, float z, float expected)
    {
        var spline = Make(false, Vector3.Zero, new Vector3(5f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Assert.Equal(expected, spline.Project(new Vector3(x, 2f, z)), 3);
    }

    [Fact]
    public void points_are_local_to_the_object_and_follow_it_when_it_moves()
    {
        var spline = Make(false, Vector3.Zero, new Vector3(0f, 0f, 10f));
        spline.Transform.Position = new Vector3(100f, 0f, 0f);
        // A yaw of 90 degrees turns local +z to world +x, so the local midpoint (0, 0, 5) ends up
        // at (105, 0, 0). No Rebuild follows the move, and Project takes its point in world space
        // too.
        spline.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        Near(new Vector3(105f, 0f, 0f), spline.EvaluatePosition(0.5f));
        Near(Vector3.UnitX, spline.EvaluateTangent(0.5f));
        Assert.Equal(0.5f, spline.Project(new Vector3(105f, 0f, 3f)), 3);
    }

    [Fact]
    public void rebuild_takes_in_points_changed_in_place()
    {
        var spline = Make(false, Vector3.Zero, new Vector3(10f, 0f, 0f));
        spline.Points[1] = new Vector3(20f, 0f, 0f);
        spline.Rebuild();
        Assert.Equal(20f, spline.Length, 3);
        Near(new Vector3(10f, 0f, 0f), spline.EvaluatePosition(0.5f));
    }

    [Fact]
    public void a_spline_with_too_few_points_answers_without_throwing()
    {
        var empty = Make(false);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(0f, empty.Project(Vector3.One));
        // With no points the object's own position is the answer; with one point, every fraction
        // gives that point.
        Near(empty.Transform.Position, empty.EvaluatePosition(0.5f));
        var single = Make(false, new Vector3(1f, 2f, 3f));
        Near(new Vector3(1f, 2f, 3f), single.EvaluatePosition(0.7f));
        Assert.Equal(Quaternion.Identity, single.EvaluateRotation(0.7f));
    }

    [Fact]
    public void sampling_a_built_spline_allocates_nothing()
    {
        var spline = Circle();
        // One evaluation before the count starts keeps any first-use cost out of the measurement.
        spline.EvaluatePosition(0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = Vector3.Zero;
        for (var i = 0; i < 1000; i++)
        {
            spline.Evaluate(i / 1000f, out var p, out _, out var up, out var right);
            sum += p + up + right;
            sum.X += spline.Project(p);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sum.X));
    }
}
