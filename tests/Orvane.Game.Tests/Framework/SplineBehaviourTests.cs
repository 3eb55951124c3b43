/*
 * Checks how a cart moves along a spline and how a spline gets built at start. Most tests create a
 * Track, which builds a straight spline and a looper in a fresh world, then advance time by fixed
 * steps and compare the cart's x with a fraction of the track. The looper places the cart as the
 * world is built, again about one second later and on enabling, so the lap tests first step past
 * that second. The last test builds its own world for the awakener.
 */
namespace Orvane.Tests.Framework;

public sealed class SplineBehaviourTests
{
    private const float Length = 10f;

    /// <summary>A straight 10-unit track along +x, so a fraction f sits at x = 10 f.</summary>
    private sealed class Track : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly Spline Spline;
        public readonly SplineLooper Looper;

        public Track(float startDistance, float loopDuration = 1f, Vector2 offset = default)
        {
            // Readonly fields cannot be assigned inside a lambda, so locals carry the components
            // out of the build action.
            Spline spline = null!;
            SplineLooper looper = null!;
            T.World.Build(() =>
            {
                spline = new GameObject(T.World, "track").AddComponent<Spline>();
                spline.SetPoints([Vector3.Zero, new Vector3(Length, 0, 0)]);
                looper = new GameObject(T.World, "cart").AddComponent<SplineLooper>();
                // The looper's fields are set within the build action so that they are in place
                // when it wakes. The start distance test reads the position without a single step.
                looper.spline = spline;
                looper.startDistance = startDistance;
                looper.loopDuration = loopDuration;
                looper.offset = offset;
            });
            Spline = spline;
            Looper = looper;
        }

        public float X => Looper.Transform.Position.X;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Distances outside the track wrap by whole lengths: 22.5 gives 2.5 and -2 gives 8. A distance
    /// of exactly one length stays at the end, x = 10, and does not fold to 0.
    /// </summary>
    [Theory]
    [InlineData(2.25f * Length, 2.5f)]
    [InlineData(-0.2f * Length, 8f)]
    [InlineData(0.5f * Length, 5f)]
    [InlineData(Length, 10f)]
    [InlineData(0f, 0f)]
    public void The_start_distance_wraps_onto_the_spline(float startDistance, float x)
    {
        using var track = new Track(startDistance);
        Assert.Equal(x, track.X, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, track.Looper.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void The_offset_lies_along_the_splines_right_and_up()
    {
        using var track = new Track(5f, offset: new Vector2(1f, 2f));
        // Heading along +x, the right-hand side is -z.
        Assert.True(Vector3.Distance(new Vector3(5, 2, -1), track.Looper.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_object_goes_back_to_its_start_place_one_second_after_start_and_on_every_enable()
    {
        using var track = new Track(3f);
        track.T.Step(1, 0.1f);
        // The cart is moved by hand so that a later return to x = 3 can be seen.
        track.Looper.Transform.Position = new Vector3(7, 0, 0);
        // One step and then eight make 0.9 s, just short of the return; three more reach 1.2 s,
        // past it.
        track.T.Step(8, 0.1f);
        Assert.Equal(7f, track.X, 3);
        track.T.Step(3, 0.1f);
        Assert.Equal(3f, track.X, 3);

        track.Looper.Transform.Position = new Vector3(9, 0, 0);
        track.Looper.GameObject.SetActive(false);
        track.Looper.GameObject.SetActive(true);
        // No step comes between enabling and this check, so the placement must happen within the
        // enable itself.
        Assert.Equal(3f, track.X, 3);
    }

    /// <summary>
    /// The rows fit a cubic ease in and out over a lap of one second. Two frames are t = 0.25, so 4
    /// * 0.25^3 = 0.0625; six are t = 0.75, so 1 - 4 * 0.25^3 = 0.9375. The start fraction is added
    /// and wrapped: 0.3 + 0.9375 = 1.2375 gives 0.2375.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, 0.0625f)]
    [InlineData(0f, 4, 0.5f)]
    [InlineData(0f, 6, 0.9375f)]
    [InlineData(0.3f, 2, 0.3625f)]
    [InlineData(0.3f, 4, 0.8f)]
    [InlineData(0.3f, 6, 0.2375f)]
    public void A_lap_is_eased_slow_at_both_ends_and_wraps_from_the_end_to_the_start(float from, int frames, float fraction)
    {
        using var track = new Track(from * Length);
        // Twelve steps make 1.5 s, so the return at one second cannot disturb the lap.
        track.T.Step(12, 0.125f);

        track.Looper.Loop();
        track.T.Step(frames, 0.125f);

        Assert.Equal(fraction * Length, track.X, 0.005f);
    }

    [Fact]
    public void A_lap_ends_exactly_where_it_began_and_starts_from_where_the_object_is()
    {
        using var track = new Track(3f);
        track.T.Step(12, 0.125f);
        track.Looper.Transform.Position = new Vector3(4, 0, 0);

        track.Looper.Loop();
        Assert.Equal(4f, track.X, 3);
        var xs = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            track.T.Step(1, 0.125f);
            xs.Add(track.X);
        }

        // Index 7 is the eighth step, 1.0 s, where the lap ends; index 9 shows that the cart then
        // stays put.
        Assert.Equal(4f, xs[7], 2);
        Assert.Equal(4f, xs[9], 2);
        // Past the end it carries on from the start: 0.9 of the track, then 0.19.
        Assert.Equal(9f, xs[3], 0.005f);
        // Five steps are t = 0.625, eased to 1 - 4 * 0.375^3 = 0.789; with the start at 0.4 that
        // is 1.189, wrapped to 0.189.
        Assert.Equal(1.89f, xs[4], 0.005f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_lap_without_duration_places_the_object_at_its_projected_start_at_once(float duration)
    {
        using var track = new Track(3f, duration);
        track.T.Step(12, 0.125f);
        track.Looper.Transform.Position = new Vector3(6, 0.5f, 0);

        track.Looper.Loop();

        // The point (6, 0.5, 0) lies off the track and projects to (6, 0, 0), before any step is
        // taken.
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), track.Looper.Transform.Position) < 1e-3f);
        track.T.Step(4, 0.125f);
        Assert.Equal(6f, track.X, 3);
    }

    [Fact]
    public void A_lap_is_not_started_on_an_inactive_object_and_deactivation_stops_one_where_it_is()
    {
        using var track = new Track(0f);
        track.T.Step(12, 0.125f);
        track.Looper.Loop();
        track.T.Step(3, 0.125f);
        track.Looper.GameObject.SetActive(false);
        var stoppedAt = track.X;
        track.T.Step(8, 0.125f);
        // Compared without tolerance, as a stopped cart must not move at all.
        Assert.Equal(stoppedAt, track.X);

        track.Looper.Loop();
        track.T.Step(8, 0.125f);
        Assert.Equal(stoppedAt, track.X);
    }

    [Fact]
    public void The_awakener_builds_its_spline_at_start_and_removes_itself()
    {
        using var t = new GameTestWorld();
        Spline spline = null!;
        t.World.Build(() =>
        {
            var go = new GameObject(t.World, "path");
            spline = go.AddComponent<Spline>();
            // Points go straight into the list, without SetPoints, so the length of 4 checked
            // below depends on the awakener's work in the first step.
            spline.Points.Add(Vector3.Zero);
            spline.Points.Add(new Vector3(0, 0, 4));
            go.AddComponent<SplineAwakener>();
        });
        t.Step();

        Assert.Equal(4f, spline.Length, 3);
        Assert.Null(spline.GetComponent<SplineAwakener>());
    }
}
