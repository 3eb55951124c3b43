/*
 * Follows customers through their states: following a leader, waiting for a ride, visiting a
 * toilet and exiting. The tests play the part of the ride, toilet block or cabin, taking customers
 * out of lines and setting targetToy or targetCabin by hand, then step the world so that the
 * state's own update reacts. Follower is the common start for the leader and ride tests, while the
 * exit and toilet tests put a Visitor through a line themselves. A change made by a test is mostly
 * visible one frame later, which is why single steps sit between actions and checks.
 */
namespace Orvane.Tests.Characters;

public sealed class CustomerStateTests
{
    /// <summary>A toilet block as a customer sees it: open or not, with a line.</summary>
    private sealed class ToiletDouble : Unit, ICustomerQueueOwner
    {
        /// <summary>
        /// Read through IsAvailable, so a test can close the block without touching its line.
        /// </summary>
        public bool Open = true;
        public CustomerQueue Line = null!;

        public CustomerQueue CustomerQueue => Line;

        public override bool IsAvailable => Open;

        // No pads or saved state: the area's start-up has nothing to set up here.
        public override void Init()
        {
        }
    }

    private sealed class CabinDouble : IToiletCabin
    {
        /// <summary>
        /// Keeps the calls in order, so a test can see a repeated or early call as well as a
        /// missing one.
        /// </summary>
        public readonly List<string> Log = new();

        public Vector3 EntryPoint { get; init; }
        public Vector3 SitPoint { get; init; }

        public void GetOccupied() => Log.Add("occupied");

        public void EndOccupation() => Log.Add("freed");
    }

    private static readonly Vector3 Head = new(0f, 0f, 5f);

    /// <summary>A visitor checked in and handed to <paramref name="leader"/>; following from the next frame.</summary>
    private static Customer Follower(CustomerFixture f, BaseEmployee leader, ThemeParkToy kind, params Customer.CustomerActions[] actions)
    {
        // Order matters: the visitor joins a line, is taken out of it and is then given a follow
        // position, and the step lets the state machine pass from entering to following. A caller
        // that needs a buff active at the hand-over must start it before calling this.
        var line = f.Queue(Head);
        var c = f.Visitor(line, Head, null, actions.Length == 0 ? [Customer.CustomerActions.AmusementPark] : actions);
        line.LeaveQueue();
        leader.ReserveFollowPosition(c, true);
        c.targetToyClass = kind;
        f.Step();
        Assert.IsType<CSFollowing>(c.stateMachine.CurrentState);
        return c;
    }

    [Fact]
    public void Followers_that_want_the_ride_join_its_line_a_quarter_second_apart_and_the_others_close_up()
    {
        using var f = new CustomerFixture();
        var guide = f.Guide("Guide", new Vector3(2f, 0f, 2f), capacity: 5);
        ThemeParkToy[] kinds = [ThemeParkToy.Kettle, ThemeParkToy.Flower, ThemeParkToy.Kettle, ThemeParkToy.Flower, ThemeParkToy.Kettle];
        var group = new Customer[5];
        for (var i = 0; i < 5; i++)
            group[i] = Follower(f, guide, kinds[i]);
        Assert.Equal(Constants.Numbers.CUSTOMER_FOLLOW_SPEED, group[0].NavAgent!.Speed);
        var ride = f.Ride(ThemeParkToy.Kettle, new Vector3(-10f, 0f, 10f));

        // Taken before the ride is announced, so the delays below count from the announcement.
        var at = f.World.Time.Time;
        guide.NotifyOnThemeParkToy(ride);
        Assert.Equal([group[1], group[3]], guide.customers);
        // The two left behind move up from positions 1 and 3 to 0 and 1, so no gap stays behind
        // the guide.
        Assert.Equal(0, group[1].followPositionIndex);
        Assert.Equal(1, group[3].followPositionIndex);

        var joined = new float[3];
        Customer[] wanting = [group[0], group[2], group[4]];
        f.StepUntil(() =>
        {
            for (var k = 0; k < 3; k++)
            {
                // Zero stands for not joined yet, so just the first frame in the line is recorded.
                if (joined[k] == 0f && wanting[k].inQueue)
                    joined[k] = f.World.Time.Time - at;
            }

            return joined[2] > 0f;
        }, 2f);
        Assert.InRange(joined[0], 0.001f, 0.02f);
        // The delay counts places among those that want the ride, not follow positions: group[2]
        // is second and waits 1 × 0.25 s, group[4] is third and waits 2 × 0.25 = 0.5 s, not 1 s.
        Assert.Equal(0.25f, joined[1], 0.02f);
        Assert.Equal(0.5f, joined[2], 0.02f);
        foreach (var c in wanting)
        {
            Assert.Same(ride, c.targetToy);
            Assert.True(ride.Line.Contains(c));
            Assert.IsType<CSWaitingToy>(c.stateMachine.CurrentState);
            // Joining the line also drops the follow speed set while trailing the guide.
            Assert.Equal(Constants.Numbers.CUSTOMER_WALK_SPEED, c.NavAgent!.Speed);
        }

        Assert.IsType<CSFollowing>(group[1].stateMachine.CurrentState);
        Assert.Null(group[1].targetToy);
    }

    [Fact]
    public void A_follower_walks_to_its_leaders_follow_point()
    {
        using var f = new CustomerFixture();
        var guide = f.Guide("Guide", new Vector3(0f, 0f, 0f));
        var c = Follower(f, guide, ThemeParkToy.Kettle);
        guide.navMeshAgent!.Speed = 4f;
        guide.navMeshAgent.Destination = new Vector3(12f, 0f, 12f);
        f.StepSeconds(6f);
        // Read after the walk, because the point moves along with the guide.
        var point = guide.GetFollowTransform(c.followPositionIndex).Position;
        Assert.True(General.GetTopDownDistance(c.Transform.Position, point) < 0.3f);
        // Without this second check the test would also pass if guide and follower had both stayed
        // near the start.
        Assert.True(General.GetTopDownDistance(c.Transform.Position, new Vector3(12f, 0f, 12f)) < 2f);
    }

    [Fact]
    public void The_keepers_car_takes_followers_on_while_the_buff_runs_and_puts_them_down_after()
    {
        using var f = new CustomerFixture();
        var keeper = f.Keeper;
        var c = Follower(f, keeper, ThemeParkToy.Kettle);
        // The state object is kept so that the same instance can be asked again after the buff has
        // ended.
        var following = (CSFollowing)c.stateMachine.CurrentState!;

        keeper.ActivateSpeedBuff(1f, SpeedBuffType.Car);
        // The follower notices the buff in its own update, so one frame has to pass before it
        // sits.
        f.Step();
        Assert.True(following.InGolfCart);
        Assert.False(c.NavAgent!.Enabled);
        // The parent is the follow transform itself, so the seated customer is carried along with
        // its agent off.
        Assert.Same(keeper.GetFollowTransform(c.followPositionIndex), c.Transform.Parent);
        Assert.Equal(Constants.Animations.SIT_IDLE, c.CharacterAnimator!.GetCurrentStateInfo(0).Name);
        // Long enough for the 0.5 s jump to finish, after which the customer sits exactly on its
        // seat.
        f.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);

        Assert.True(f.StepUntil(() => !keeper.IsSpeedBuffActive, 1f));
        // The keeper's buff may end after the follower has had its turn in that frame; one more
        // step lets the follower see it.
        f.Step();
        Assert.False(following.InGolfCart);
        Assert.Null(c.Transform.Parent);
        Assert.True(c.NavAgent.Enabled);
        // Catches a scale picked up from the seat and left behind when the parent is removed.
        Assert.Equal(Vector3.One, c.Transform.LocalScale);
        Assert.Equal(Constants.Animations.IDLE, c.CharacterAnimator.GetCurrentStateInfo(0).Name);
        Assert.Equal(Constants.Numbers.CUSTOMER_FOLLOW_SPEED, c.NavAgent.Speed);
    }

    [Fact]
    public void A_follower_handed_over_during_the_buff_jumps_in_at_once_and_gets_off_only_when_its_delay_has_passed()
    {
        using var f = new CustomerFixture();
        var keeper = f.Keeper;
        // Far longer than the test runs, so getting off can be caused by joining the line and not
        // by the buff running out.
        keeper.ActivateSpeedBuff(60f, SpeedBuffType.Car);
        var first = Follower(f, keeper, ThemeParkToy.Flower);
        var second = Follower(f, keeper, ThemeParkToy.Flower);
        Assert.True(((CSFollowing)second.stateMachine.CurrentState!).InGolfCart);

        var ride = f.Ride(ThemeParkToy.Flower, new Vector3(-8f, 0f, 8f));
        keeper.NotifyOnThemeParkToy(ride);
        // Three frames are enough for the first, whose delay is 0, but well short of the second's
        // 0.25 s.
        f.Step(3);
        Assert.True(first.inQueue);
        Assert.False(second.inQueue);
        // Wanting the ride does not take it out of the car; it stays seated until its own delay
        // has passed.
        Assert.NotNull(second.Transform.Parent);
        Assert.True(f.StepUntil(() => second.inQueue, 1f));
        Assert.Null(second.Transform.Parent);
        Assert.True(second.NavAgent!.Enabled);
        Assert.Equal(Constants.Numbers.CUSTOMER_WALK_SPEED, second.NavAgent.Speed);
        Assert.IsType<CSWaitingToy>(second.stateMachine.CurrentState);
    }

    [Fact]
    public void A_follower_put_down_halfway_through_its_jump_into_the_car_stays_where_the_car_was()
    {
        using var f = new CustomerFixture();
        var keeper = f.Keeper;
        keeper.Transform.Position = new Vector3(12f, 0f, 12f);
        // The keeper has stood here a while: its follow points trail beside it, not at the origin.
        keeper.GetFollowTransform(0).Position = new Vector3(12f, 0f, 11f);
        keeper.ActivateSpeedBuff(1f, SpeedBuffType.Car);
        // Uses up 0.8 s of the one-second buff before the hand-over, so the jump starts too late
        // to finish.
        f.StepSeconds(0.8f);
        var c = Follower(f, keeper, ThemeParkToy.Kettle);
        Assert.True(((CSFollowing)c.stateMachine.CurrentState!).InGolfCart);

        // The buff ends about 0.2 s into the 0.5 s jump onto the seat.
        Assert.True(f.StepUntil(() => !keeper.IsSpeedBuffActive, 1f));
        // Outlasts the rest of the 0.5 s jump, so a jump still running after the customer was put
        // down would have shown its effect.
        f.StepSeconds(1f);
        Assert.Null(c.Transform.Parent);
        // The jump aims at local zero. Once the parent is gone that would be the world origin,
        // about 17 units from the keeper at (12, 0, 12), far outside the 2 allowed.
        Assert.True(General.GetTopDownDistance(c.Transform.Position, keeper.Transform.Position) < 2f, $"the customer stands at {c.Transform.Position}");
    }

    [Fact]
    public void A_follower_that_found_its_ride_in_the_car_is_put_down_when_the_buff_ends_and_still_joins_the_line()
    {
        using var f = new CustomerFixture();
        var keeper = f.Keeper;
        keeper.Transform.Position = new Vector3(12f, 0f, 12f);
        keeper.ActivateSpeedBuff(1f, SpeedBuffType.Car);
        var group = new Customer[6];
        for (var i = 0; i < group.Length; i++)
            group[i] = Follower(f, keeper, ThemeParkToy.Flower);
        // Each Follower call has already used a frame, so those six frames and this wait must fit
        // inside the one-second buff with the group still seated.
        f.StepSeconds(0.6f);
        Assert.All(group, c => Assert.NotNull(c.Transform.Parent));

        // The last of six joins 1.25 s after the arrival, well after the car has gone.
        var ride = f.Ride(ThemeParkToy.Flower, new Vector3(8f, 0f, 8f));
        keeper.NotifyOnThemeParkToy(ride);
        // Waits for the car itself to be hidden, the moment at which anyone still parented beneath
        // it would vanish too.
        Assert.True(f.StepUntil(() => !keeper.speedBuffVisuals[0].visualObject!.ActiveSelf, 1f));
        f.Step();
        var last = group[^1];
        Assert.False(last.inQueue);
        Assert.Null(last.Transform.Parent);
        // ActiveInHierarchy also fails when a parent is switched off, which ActiveSelf on the
        // customer would not show.
        Assert.True(last.GameObject.ActiveInHierarchy);
        Assert.True(last.NavAgent!.Enabled);
        // Being put down must not cancel the pending join: the delay runs on and the customer
        // walks to the line from the ground.
        Assert.True(f.StepUntil(() => last.inQueue, 2f));
        Assert.All(group, c => Assert.True(ride.Line.Contains(c)));
    }

    [Fact]
    public void A_ride_no_follower_wants_changes_nothing()
    {
        using var f = new CustomerFixture();
        var guide = f.Guide("Guide", new Vector3(2f, 0f, 2f));
        var c = Follower(f, guide, ThemeParkToy.Kettle);
        guide.NotifyOnThemeParkToy(f.Ride(ThemeParkToy.TopSpin, new Vector3(-8f, 0f, 8f)));
        f.StepSeconds(1f);
        Assert.IsType<CSFollowing>(c.stateMachine.CurrentState);
        // An unwanted ride must not drop the follower from the leader's list, or it would lose its
        // follow position.
        Assert.Equal([c], guide.customers);
        Assert.Null(c.targetToy);
    }

    [Fact]
    public void A_seated_rider_out_of_the_line_waits_until_the_ride_lets_it_off_then_skips_closed_services_and_leaves_in_one_frame()
    {
        using var f = new CustomerFixture();
        var guide = f.Guide("Guide", new Vector3(2f, 0f, 2f));
        var c = Follower(f, guide, ThemeParkToy.Kettle,
            Customer.CustomerActions.AmusementPark, Customer.CustomerActions.CarnivalGame, Customer.CustomerActions.Toilet);
        var ride = f.Ride(ThemeParkToy.Kettle, new Vector3(-6f, 0f, 6f));
        guide.NotifyOnThemeParkToy(ride);
        Assert.True(f.StepUntil(() => c.stateMachine.CurrentState is CSWaitingToy));

        // The test acts as the ride here, taking the customer out of the line while targetToy
        // still points to the ride.
        ride.Line.LeaveQueue();
        var seat = f.Point("Seat", new Vector3(-6f, 0.5f, 9f));
        c.SitOnCarSeat(seat);
        f.StepSeconds(1f);
        // Being out of the line does not end the wait; after a full second in the seat the state
        // is unchanged.
        Assert.IsType<CSWaitingToy>(c.stateMachine.CurrentState);

        c.LeaveToy(new Vector3(-4f, 0f, 10f));
        // RideDouble does not let riders off itself, so the test puts the customer down and clears
        // its target, and the next step moves it on.
        c.targetToy = null;
        f.Step();
        // The carnival game and the toilets have no open unit: both are skipped inside the same update.
        Assert.IsType<CSExiting>(c.stateMachine.CurrentState);
        Assert.True(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_customer_at_its_exit_goes_back_to_the_pool_in_that_frame()
    {
        using var f = new CustomerFixture();
        var exit = f.Point("Exit", new Vector3(3f, 0f, -3f));
        var line = f.Queue(Head);
        // An empty list leaves nothing between entering and exiting, so the first step after
        // leaving the line goes straight to the exit.
        var c = f.Visitor(line, new Vector3(3f, 0f, 1f), exit, []);
        line.LeaveQueue();
        f.Step();
        Assert.IsType<CSExiting>(c.stateMachine.CurrentState);
        // Read while the customer is out of the pool, so its return must raise the count by
        // exactly one.
        var idle = f.C.PoolManager.IdleCustomerCount;
        Assert.True(f.StepUntil(() => !c.GameObject.ActiveSelf, 5f));
        Assert.True(General.GetTopDownDistance(c.Transform.Position, exit.Position) <= 0.2f);
        Assert.Equal(idle + 1, f.C.PoolManager.IdleCustomerCount);
        // The pool must get back a customer with no state running, or the old visit could carry on
        // in the next one.
        Assert.Null(c.stateMachine.CurrentState);
    }

    [Fact]
    public void A_toilet_visit_queues_occupies_the_cabin_once_and_frees_it_three_seconds_after_the_entrance()
    {
        // Declared before the fixture because the content callback runs inside its constructor and
        // assigns it there.
        ToiletDouble block = null!;
        using var f = new CustomerFixture(content: f =>
        {
            block = new GameObject(f.World, "Toilets").AddComponent<ToiletDouble>();
            block.Line = f.Queue(new Vector3(-5f, 0f, 10f), init: false);
            // Set during the build, so the toilet area already holds the block when the fixture
            // takes its first step.
            f.Toilets.units = [block];
        });
        block.Line.Init();
        var cabin = new CabinDouble { EntryPoint = new Vector3(-5f, 0f, 12f), SitPoint = new Vector3(-5f, 0f, 13f) };
        var line = f.Queue(Head);
        var c = f.Visitor(line, Head, null, Customer.CustomerActions.Toilet);
        line.LeaveQueue();
        f.Step();
        var toilet = Assert.IsType<CSToilet>(c.stateMachine.CurrentState);
        Assert.Same(block, toilet.TargetUnit);
        Assert.True(block.Line.Contains(c));

        // The same tenth at which the line itself counts its front as arrived.
        Assert.True(f.StepUntil(() => block.Line.Front == c && Vector3.Distance(c.Transform.Position, block.Line.StartPos) < 0.1f));
        block.Line.LeaveQueue();
        // The test stands in for the block: it frees the place in the line first, then hands over
        // the cabin.
        c.targetCabin = cabin;
        f.Step();
        Assert.Equal(CSToilet.GoingInToCabin, toilet.SubState);
        // Seeing the cabin and occupying it take separate frames: the first step changes the
        // substate, the second calls GetOccupied.
        Assert.Empty(cabin.Log);
        f.Step();
        Assert.Equal(["occupied"], cabin.Log);

        Assert.True(f.StepUntil(() => toilet.SubState == CSToilet.EndOccupation));
        // The three seconds are timed from the change to EndOccupation, so the length of the walk
        // in does not matter.
        var reached = f.World.Time.Time;
        Assert.True(f.StepUntil(() => c.stateMachine.CurrentState is CSExiting, 5f));
        Assert.Equal(3f, f.World.Time.Time - reached, 0.02f);
        // Checked after the visit has ended, so a second occupied or freed call on the way would
        // show up here.
        Assert.Equal(["occupied", "freed"], cabin.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toilet_step_with_no_open_block_is_skipped_as_it_is_entered(bool blockClosed)
    {
        using var f = new CustomerFixture(content: f =>
        {
            // Leaves the toilet area without a block, so the two cases cover no unit at all and a
            // unit that is closed.
            if (!blockClosed)
                return;
            var block = new GameObject(f.World, "Toilets").AddComponent<ToiletDouble>();
            block.Open = false;
            block.Line = f.Queue(new Vector3(-5f, 0f, 10f), init: false);
            f.Toilets.units = [block];
        });
        var line = f.Queue(Head);
        var c = f.Visitor(line, Head, null, Customer.CustomerActions.Toilet, Customer.CustomerActions.CarnivalGame);
        line.LeaveQueue();
        f.Step();
        Assert.IsType<CSExiting>(c.stateMachine.CurrentState);
        // Skipping must not leave the customer in the closed block's line, where it would hold a
        // place it never uses.
        Assert.False(c.inQueue);
    }
}
