/*
 * Exercises the employee that leads a group: who may join, who leaves at a ride, how the chain of
 * follow points trails behind, and the sweeping state. Followers join through
 * ReserveFollowPosition and leave when they answer true to NotifyOnThemeParkToy, which renumbers
 * those who remain. Capacity feeds the ring's ratio, while the number of follow points limits
 * joining, and the two can differ. Points move during the frame step, and only if the employee has
 * moved since the last one, so the tests write positions first and then step.
 */
namespace Orvane.Tests.Player;

public sealed class BaseEmployeeTests
{
    private sealed class Ride(ThemeParkToy kind) : IThemeParkRide
    {
        public ThemeParkToy ToyClass { get; } = kind;
    }

    /// <summary>Stands in for a customer: asks a picker for its kind and records what its leader told it.</summary>
    private sealed class Follower(string name, Func<ThemeParkToy> pick) : IFollower
    {
        /// <summary>
        /// Tests compare the whole list, so an extra, missing or reordered call from the leader
        /// fails them.
        /// </summary>
        public readonly List<string> Log = new();

        /// <summary>
        /// Starting at -1 tells an assigned first place, 0, from a place never given.
        /// </summary>
        public int followPositionIndex { get; set; } = -1;
        public BaseEmployee? followedEmployee { get; set; }
        /// <summary>
        /// None of the pickers used below returns this kind, so a follower whose target was never
        /// set stands out.
        /// </summary>
        public ThemeParkToy targetToyClass { get; set; } = ThemeParkToy.FerrisWheel;

        /// <summary>
        /// The picker runs nowhere else, so an empty log also proves that a follower's own choice
        /// was never asked for.
        /// </summary>
        public void SetupTargetToy(bool sendHalfFullToys)
        {
            Log.Add($"setup {sendHalfFullToys}");
            targetToyClass = pick();
        }

        /// <summary>
        /// True takes this follower out of the leader's group. The answer uses the current target,
        /// which a test may change after joining.
        /// </summary>
        public bool NotifyOnThemeParkToy(IThemeParkRide ride, int index)
        {
            Log.Add($"ride {ride.ToyClass} {index}");
            return ride.ToyClass == targetToyClass;
        }

        public override string ToString() => name;
    }

    /// <summary>
    /// Spawned away from the origin, where the follow points start, so leader and points do not
    /// coincide.
    /// </summary>
    private static BaseEmployee Guide(FigureFixture f, string name = "Guide") => f.Figure<BaseEmployee>(name, new Vector3(2, 0, 2));

    /// <summary>
    /// Looks at root objects alone, so a point parented to anything would be missing. Names come
    /// back in the world's root order, which the assertions rely on.
    /// </summary>
    private static List<string> RootNames(World world)
    {
        var names = new List<string>();
        foreach (var r in world.RootObjects)
        {
            if (r.Name.Contains("_FollowPos", StringComparison.Ordinal))
                names.Add(r.Name);
        }

        return names;
    }

    [Fact]
    public void Follow_points_are_named_after_the_employee_at_the_root_and_only_ever_grow()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        Assert.Equal(["Guide_FollowPos1", "Guide_FollowPos2", "Guide_FollowPos3"], RootNames(f.World));
        Assert.Equal(Vector3.Zero, g.GetFollowTransform(2).Position);
        Assert.Null(g.GetFollowTransform(0).Parent);

        g.SetCapacity(5);
        Assert.Equal(["Guide_FollowPos1", "Guide_FollowPos2", "Guide_FollowPos3", "Guide_FollowPos4", "Guide_FollowPos5"], RootNames(f.World));
        // Lowering the capacity leaves the points in place; they are what IsAvailableForFollow
        // counts against below.
        g.SetCapacity(2);
        Assert.Equal(5, g.FollowPointCount);
        Assert.Equal(2, g.currentCapacity);

        // Room is counted against the points: five may follow under a capacity of two.
        for (var i = 0; i < 5; i++)
        {
            // Asked before each join: at i = 4 four have joined and the fifth point is still free.
            Assert.True(g.IsAvailableForFollow());
            g.ReserveFollowPosition(new Follower("c" + i, () => ThemeParkToy.Kettle), false);
        }

        Assert.False(g.IsAvailableForFollow());
        g.SetCapacityVisualEnabled(true);
        // Five followers over a capacity of 2 give 2.5; the ratio is not clamped to 1.
        Assert.Equal(2.5f, g.radialProgress!.TargetRatio);
    }

    [Fact]
    public void The_first_follower_picks_the_kind_and_later_ones_copy_it()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var a = new Follower("a", () => ThemeParkToy.Hurricane);
        var b = new Follower("b", () => ThemeParkToy.Kettle);
        g.ReserveFollowPosition(a, true);
        g.ReserveFollowPosition(b, true);

        Assert.Equal(["setup True"], a.Log);
        Assert.Empty(b.Log);
        // The follower copies Hurricane from the first in line although its own picker would have
        // said Kettle.
        Assert.Equal(ThemeParkToy.Hurricane, b.targetToyClass);
        Assert.Equal((0, 1), (a.followPositionIndex, b.followPositionIndex));
        Assert.Same(g, b.followedEmployee);

        // The ring eases toward followers over capacity.
        Assert.Equal(2f / 3f, g.radialProgress!.TargetRatio, 5);
        // No frame has run since the joins, so the ring cannot have reached its target yet.
        Assert.True(g.radialProgress.IsEasing);
    }

    [Fact]
    public void Followers_wanting_the_ride_leave_numbered_in_order_and_the_rest_close_up()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        // With one entry queued, a second call to this picker would throw, so the kind can be
        // picked just once.
        var kinds = new Queue<ThemeParkToy>([ThemeParkToy.Kettle]);
        var a = new Follower("a", kinds.Dequeue);
        var b = new Follower("b", () => ThemeParkToy.Kettle);
        var c = new Follower("c", () => ThemeParkToy.Kettle);
        g.ReserveFollowPosition(a, false);
        g.ReserveFollowPosition(b, false);
        g.ReserveFollowPosition(c, false);
        // Changed after joining, so this follower will refuse the Kettle ride while standing
        // between two that accept.
        b.targetToyClass = ThemeParkToy.FireBall;
        g.SetCapacityVisualEnabled(true);
        // Three followers over a capacity of 3 give 1; recomputing after the ride, with one left,
        // would give a third.
        var ratio = g.radialProgress!.TargetRatio;

        // The index handed out counts acceptances so far, not places in line: the first follower
        // takes 0, the second is offered 1 and refuses, so the third is offered 1 again.
        g.NotifyOnThemeParkToy(new Ride(ThemeParkToy.Kettle));

        Assert.Equal(["setup False", "ride Kettle 0"], a.Log);
        Assert.Equal(["ride Kettle 1"], b.Log);
        Assert.Equal(["ride Kettle 1"], c.Log);
        Assert.Equal(new IFollower[] { b }, g.customers);
        // The one who stayed moves up from place 1 to place 0.
        Assert.Equal(0, b.followPositionIndex);
        // The ring keeps its last ratio until the next join or show.
        Assert.Equal(ratio, g.radialProgress.TargetRatio);

        // A later joiner copies whoever is first now.
        var d = new Follower("d", () => ThemeParkToy.Flower);
        g.ReserveFollowPosition(d, false);
        Assert.Equal(ThemeParkToy.FireBall, d.targetToyClass);
        Assert.Equal(1, d.followPositionIndex);
    }

    [Fact]
    public void A_ride_nobody_wants_is_offered_to_everyone_and_keeps_the_group()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var a = new Follower("a", () => ThemeParkToy.Kettle);
        var b = new Follower("b", () => ThemeParkToy.Kettle);
        g.ReserveFollowPosition(a, false);
        g.ReserveFollowPosition(b, false);
        g.NotifyOnThemeParkToy(new Ride(ThemeParkToy.DropTower));
        Assert.Equal(new IFollower[] { a, b }, g.customers);
        // Nobody accepted before this follower was asked, so it too is offered index 0.
        Assert.Equal(["ride DropTower 0"], b.Log);
    }

    [Fact]
    public void The_chain_is_pulled_a_quarter_per_moved_frame_kept_a_unit_apart_and_still_while_standing()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var p0 = g.GetFollowTransform(0);
        var p1 = g.GetFollowTransform(1);
        var p2 = g.GetFollowTransform(2);
        // Far off and 3 units up, so the pull on this point needs no push and any change of height
        // would show.
        p2.Position = new Vector3(-40, 3, -40);

        // Points start at the origin; the employee stands at (2, 0, 2) and moves to (4, 0, 0).
        g.Transform.Position = new Vector3(4, 0, 0);
        f.T.Step();
        // Point 0: 1/4 of the way to (4, 0, 0) is (1, 0, 0), 3 away: no push. Point 1 trails point 0 by a push to 1 unit.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), p0.Position) < 1e-5f);
        // Pulled a quarter of the way to x = 0.25, this point is 0.75 from point 0 at x = 1, so
        // the push sets it back to x = 0.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0), p1.Position) < 1e-5f);
        var far = p2.Position;
        // A quarter of the way from -40 to 0 is -30 on both ground axes. The height stays at 3;
        // pulling it as well would have given 2.25.
        Assert.True(Vector3.Distance(new Vector3(-30, 3, -30), far) < 1e-4f);

        // Standing still: no point moves, however far.
        f.T.Step(10);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), p0.Position) < 1e-5f);
        Assert.Equal(far, p2.Position);

        // Moving again: point 0 pulls on from where it was.
        g.Transform.Position = new Vector3(4, 0, 0.5f);
        f.T.Step();
        // From x = 1, a quarter of the remaining 3 adds 0.75, and a quarter of 0.5 gives z =
        // 0.125. The leader is still over 2 units away, so no push follows.
        Assert.True(Vector3.Distance(new Vector3(1.75f, 0, 0.125f), p0.Position) < 1e-5f);
    }

    [Fact]
    public void A_point_too_close_is_pushed_out_to_one_unit_at_the_leaders_height_and_one_on_its_leader_stays()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var p0 = g.GetFollowTransform(0);
        var p1 = g.GetFollowTransform(1);
        g.Transform.Position = new Vector3(5, 0, 5);
        p0.Position = new Vector3(5.4f, 0, 5);
        // Point 0 is updated first, and this point follows its new place at x = 6: the pull takes
        // it from 5.4 to 5.55, which is 0.45 away, so it is pushed out to x = 5.
        p1.Position = new Vector3(5.4f, 0, 5);
        f.T.Step();
        // Point 0 pulled to 5.3, then pushed out to 6 along +x.
        Assert.True(Vector3.Distance(new Vector3(6, 0, 5), p0.Position) < 1e-5f);
        // Point 1 pulled a quarter toward 6, still too close: pushed to 1 unit from point 0 on its side.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), p1.Position) < 1e-5f);

        using var f2 = new FigureFixture();
        var h = Guide(f2);
        var q = h.GetFollowTransform(0);
        h.Transform.Position = new Vector3(3, 0, 3);
        q.Position = new Vector3(3, 0, 3);
        // The tiny offset leaves almost no direction to push along. The point must stay where it
        // is; a push would put it a full unit away and fail the check below.
        h.Transform.Position = new Vector3(3, 0, 3.000001f);
        f2.T.Step();
        Assert.True(General.GetTopDownDistance(q.Position, h.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Points_turn_toward_their_pull_by_five_times_the_frame()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var p0 = g.GetFollowTransform(0);
        Assert.Equal(Vector3.UnitZ, p0.Forward);
        // The point is pulled from the origin to x = 2, still 6 from the leader, so no push
        // disturbs the pull direction.
        g.Transform.Position = new Vector3(8, 0, 0);
        f.T.Step();
        // Pulled along +x; the facing blends a twelfth of the way (5 × 1/60) from +z to +x.
        var c = 5f / 60f;
        // The blend is about (0.083, 0, 0.917) and is shorter than one unit, hence the normalizing
        // before it is compared with a forward vector.
        var expected = Vector3.Normalize(new Vector3(c, 0, 1 - c));
        Assert.True(Vector3.Distance(expected, p0.Forward) < 1e-4f);
    }

    [Fact]
    public void Sweeping_switches_the_flag_the_layer_and_the_broom_and_back()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var animator = g.CharacterAnimator!;
        Assert.False(g.broom!.ActiveSelf);

        g.SweepFloor();
        Assert.True(g.isSweeping);
        Assert.True(animator.GetBool(Constants.AnimatorVariables.IS_SWEEPING));
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.True(g.broom.ActiveSelf);

        // Stopping has to undo all four effects checked above; a layer weight left at 1 or a broom
        // left active fails here.
        g.StopSweeping();
        Assert.False(g.isSweeping);
        Assert.False(animator.GetBool(Constants.AnimatorVariables.IS_SWEEPING));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.False(g.broom.ActiveSelf);
    }

    [Fact]
    public void A_figure_following_a_walking_employee_keeps_near_its_point()
    {
        using var f = new FigureFixture();
        var g = Guide(f);
        var follower = f.Figure<Walker>("Customer", new Vector3(-2, 0, -2));
        // The follower is much faster than its leader, so the distance left at the end shows how
        // well it tracks its point rather than a lack of speed.
        follower.navMeshAgent!.Speed = 13f;
        g.navMeshAgent!.Speed = 4f;
        var ends = new[] { new Vector3(8, 0, 8), new Vector3(-8, 0, 6) };
        var leg = 0;
        for (var i = 0; i < 600; i++)
        {
            // Testing leg == 0 keeps the index within the two ends: after the second arrival the
            // employee is simply told to go there again.
            if (g.MoveAndCheckDist(ends[leg], 0.1f) && leg == 0)
                leg = 1;
            follower.MoveAndCheckDist(g.GetFollowTransform(0).Position, 0.05f);
            f.T.Step();
        }

        Assert.True(General.GetTopDownDistance(g.GetFollowTransform(0).Position, follower.Transform.Position) < 0.2f);
        // The gap is held at one unit; 0.999 leaves room for float rounding.
        Assert.True(General.GetTopDownDistance(g.Transform.Position, g.GetFollowTransform(0).Position) >= 0.999f);
    }

    [Fact]
    public void Walking_employees_and_followers_chasing_their_points_allocate_nothing_in_steady_state()
    {
        using var f = new FigureFixture();
        var obstacle = new GameObject(f.World, "Block");
        obstacle.AddComponent<NavMeshObstacle>().Size = new Vector3(3, 2, 3);
        var ends = new[] { new Vector3(-8, 0, -8), new Vector3(8, 0, -8), new Vector3(8, 0, 8), new Vector3(-8, 0, 8) };
        var leaders = new BaseEmployee[4];
        var followers = new Walker[12];
        var legs = new int[4];
        for (var i = 0; i < 4; i++)
        {
            leaders[i] = f.Figure<BaseEmployee>("Guide" + i, ends[i] * 0.5f);
            // Each leader starts towards corner i and heads for the next one, with the last
            // wrapping from 3 to 0.
            legs[i] = (i + 1) % 4;
            for (var k = 0; k < 3; k++)
                followers[i * 3 + k] = f.Figure<Walker>("Customer", ends[i] * 0.4f);
        }

        void Frame()
        {
            for (var i = 0; i < 4; i++)
            {
                if (leaders[i].MoveAndCheckDist(ends[legs[i]], 0.3f))
                    legs[i] = (legs[i] + 1) % 4;
                for (var k = 0; k < 3; k++)
                    followers[i * 3 + k].MoveAndCheckDist(leaders[i].GetFollowTransform(k).Position, 0.05f);
            }

            f.T.Step();
        }

        // These frames let first-use allocations and growing buffers settle before the measurement
        // starts.
        for (var i = 0; i < 300; i++)
            Frame();
        // This counter adds up what the thread has allocated and does not fall after a collection,
        // so a collection in between cannot hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: figures standing still could also allocate nothing.
        Assert.True(followers[0].IsRunning);
    }
}
