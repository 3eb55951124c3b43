/*
 * Covers what a single customer does outside the detail of its states: building its run of states
 * from a to-do list, coming from and going back to the pool, changing looks, answering ride
 * announcements, throwing balls and sitting on seats. Customers come from the fixture's real pool,
 * either through Idle, Visitor or the pool itself. Calls that act at once are checked straight
 * away, while jumps and throws are checked after stepping the world, with timings that follow from
 * clip lengths.
 */
namespace Orvane.Tests.Characters;

public sealed class CustomerTests
{
    /// <summary>
    /// Reads the states in the order they will run, so comparing with the expected list checks
    /// order as well as content.
    /// </summary>
    private static string[] Keys(Customer c)
    {
        var keys = new string[c.stateMachine.UsedStates.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = c.stateMachine.UsedStates[i].GetKey();
        return keys;
    }

    [Theory]
    [InlineData("A", "EnteringPark,Following,WaitingToy,ExitingPark")]
    [InlineData("A,C,T", "EnteringPark,Following,WaitingToy,CarnivalGame,Toilet,ExitingPark")]
    [InlineData("A,T", "EnteringPark,Following,WaitingToy,Toilet,ExitingPark")]
    [InlineData("", "EnteringPark,ExitingPark")]
    [InlineData("T,A", "EnteringPark,Toilet,Following,WaitingToy,ExitingPark")]
    public void The_to_do_list_becomes_the_run_of_states_and_the_first_is_entered_at_once(string actions, string keys)
    {
        using var f = new CustomerFixture();
        var list = new List<Customer.CustomerActions>();
        // Dropping empty entries matters for the empty case: splitting "" gives one empty string,
        // which would fall into the last arm and add a toilet visit.
        foreach (var a in actions.Split(',', StringSplitOptions.RemoveEmptyEntries))
            list.Add(a switch { "A" => Customer.CustomerActions.AmusementPark, "C" => Customer.CustomerActions.CarnivalGame, _ => Customer.CustomerActions.Toilet });
        var q = f.Queue(new Vector3(0, 0, 5));
        var c = f.C.PoolManager.GetNewCustomer();
        q.Join(c);
        c.Initialize(list);
        // The list order is kept, as "T,A" shows by putting the toilet before the ride; the ride
        // action expands into two states, Following and WaitingToy.
        Assert.Equal(keys.Split(','), Keys(c));
        Assert.IsType<CSEntering>(c.stateMachine.CurrentState);
        Assert.Equal(CSEntering.EnteringSpeed, c.NavAgent!.Speed);
    }

    [Fact]
    public void The_pool_makes_fifteen_customers_ahead_and_a_sixteenth_on_demand()
    {
        using var f = new CustomerFixture();
        Assert.Equal(PoolManager.CustomersMadeAhead, f.C.PoolManager.IdleCustomerCount);
        var taken = new List<Customer>();
        for (var i = 0; i < 16; i++)
            taken.Add(f.C.PoolManager.GetNewCustomer());
        // The fifteen made ahead run out and the sixteenth is made on request, so nothing is left
        // idle.
        Assert.Equal(0, f.C.PoolManager.IdleCustomerCount);
        Assert.All(taken, c => Assert.True(c.GameObject.ActiveSelf));
        foreach (var c in taken)
            f.C.PoolManager.RecycleCustomer(c);
        // The extra customer stays in the pool, which grows from 15 to 16 instead of going back to
        // its first size.
        Assert.Equal(16, f.C.PoolManager.IdleCustomerCount);
        Assert.All(taken, c => Assert.False(c.GameObject.ActiveSelf));
        // The last one returned is the first handed out again; the next test relies on this to get
        // the same customer back.
        Assert.Same(taken[^1], f.C.PoolManager.GetNewCustomer());
    }

    [Fact]
    public void A_returned_customer_keeps_its_kind_and_its_subscribers_until_the_next_hand_over()
    {
        using var f = new CustomerFixture();
        var c = f.C.PoolManager.GetNewCustomer();
        c.targetToyClass = ThemeParkToy.Hurricane;
        var asked = 0;
        c.NeedTargetToy += (_, _) => asked++;
        f.C.PoolManager.RecycleCustomer(c);
        var again = f.C.PoolManager.GetNewCustomer();
        Assert.Same(c, again);
        Assert.Equal(ThemeParkToy.Hurricane, again.targetToyClass);
        again.SetupTargetToy(false);
        // The handler added before the return still answers. Whoever takes a customer from the
        // pool may inherit subscribers, so a handler that is no longer wanted has to be removed by
        // its owner.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_look_is_drawn_per_visit_and_only_that_look_shows()
    {
        using var f = new CustomerFixture();
        var q = f.Queue(new Vector3(0, 0, 5));
        var c = f.Visitor(q, Vector3.Zero);
        var seen = new HashSet<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            // Drawn again on the same customer, so a look left on from an earlier draw would make
            // the count below 2.
            c.ConfigureVisualsRandom();
            var shown = 0;
            foreach (var look in c.visualConfigurations)
                shown += look.ActiveSelf ? 1 : 0;
            Assert.Equal(1, shown);
            seen.Add(c.CurrentLook!);
        }

        // The set holds distinct looks, so forty draws must have reached each of them at least
        // once.
        Assert.Equal(Prefabs.CustomerLookCount, seen.Count);
    }

    private sealed class Kind(ThemeParkToy kind) : IThemeParkRide
    {
        public ThemeParkToy ToyClass => kind;
    }

    [Theory]
    [InlineData(ThemeParkToy.Kettle, ThemeParkToy.Kettle, true)]
    [InlineData(ThemeParkToy.Kettle, ThemeParkToy.Flower, false)]
    public void Being_told_of_a_ride_raises_the_range_callback_whatever_the_kind(ThemeParkToy wanted, ThemeParkToy ride, bool answer)
    {
        using var f = new CustomerFixture();
        var c = f.Idle(Vector3.Zero);
        c.targetToyClass = wanted;
        var told = new List<(IThemeParkRide, int)>();
        c.InThemeParkUnitRange += (r, i) => told.Add((r, i));
        var kind = new Kind(ride);
        // The return value says whether the kinds match; the callback is a separate matter and
        // fires in both cases.
        Assert.Equal(answer, c.NotifyOnThemeParkToy(kind, 2));
        // Kind has no equality of its own, so this asks for the very same ride object, with the
        // position 2 passed on unchanged.
        Assert.Equal([(kind, 2)], told);
    }

    [Fact]
    public void Three_balls_go_into_the_hand_a_third_into_the_special_idle_then_one_throw_apart()
    {
        using var f = new CustomerFixture();
        var c = f.Idle(Vector3.Zero);
        var controller = new AnimatorController("Test");
        var layer = controller.BaseLayer;
        layer.AddState(Constants.Animations.IDLE, 1f, true);
        layer.AddState("SpecialIdle_0", new AnimationClip("ArmStretch", 3f, false));
        layer.AddState("SpecialIdle_1", new AnimationClip("NeckStretch", 3f, false));
        // The event sits halfway through the clip and calls OnThrowMoment by its name, so the
        // throw is reported at 0.6 s of the 1.2 s.
        layer.AddState(Constants.Animations.THROW, new AnimationClip(Constants.Animations.THROW, 1.2f, false).AddEvent(0.6f, nameof(Customer.OnThrowMoment)));
        c.CharacterAnimator!.Controller = controller;

        var stand = f.Point("Stand", new Vector3(3f, 0f, 4f));
        // The pitch and roll are there to be ignored: the customer takes the yaw of 90 and stays
        // upright, so its forward has no height.
        stand.LocalEulerAngles = new Vector3(20f, 90f, 10f);
        var balls = new Transform[3];
        for (var i = 0; i < 3; i++)
            balls[i] = f.Point("Ball" + i, new Vector3(10f + i, 0f, 0f));
        var thrown = new List<Transform?>();
        c.ThrowMoment += b => thrown.Add(b);

        var start = f.World.Time.TimeAsDouble;
        c.ThrowBalls(stand, balls);
        Assert.False(c.NavAgent!.Enabled);
        Assert.Equal(stand.Position, c.Transform.Position);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 3);
        Assert.Equal(0f, c.Transform.Forward.Y, 5);
        Assert.StartsWith("SpecialIdle_", c.CharacterAnimator.GetCurrentStateInfo(0).Name);

        var inHand = new double[3];
        f.StepUntil(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                if (inHand[i] == 0 && balls[i].Parent == c.rightHandThrowPoint)
                    inHand[i] = f.World.Time.TimeAsDouble - start;
            }

            // The third throw may come after its ball has reached the hand, so both conditions are
            // needed before the lists are compared.
            return inHand[2] > 0 && thrown.Count == 3;
        }, 8f);
        // The special idle lasts 3 s and a third of it is 1.0 s. Each further ball follows one 1.2
        // s throw later: 1.0 + 1.2 = 2.2, then 2.2 + 1.2 = 3.4.
        Assert.Equal(1.0, inHand[0], 0.02);
        Assert.Equal(2.2, inHand[1], 0.02);
        Assert.Equal(3.4, inHand[2], 0.02);
        Assert.Equal(balls, thrown);
        Assert.Equal(Vector3.Zero, balls[2].LocalPosition);
    }

    [Fact]
    public void A_customer_let_off_halfway_through_its_jump_onto_the_seat_stays_where_it_was_put()
    {
        using var f = new CustomerFixture();
        var c = f.Idle(new Vector3(0f, 0f, 0f));
        var seat = f.Point("Seat", new Vector3(4f, 0.6f, 3f));
        c.SitOnCarSeat(seat);
        // Stops partway through the 0.5 s jump, while it is still moving the customer.
        f.StepSeconds(0.2f);

        var off = new Vector3(-4f, 0f, 10f);
        c.LeaveToy(off);
        // Passes the moment the jump would have ended, so a jump that was not stopped would have
        // pulled the customer off its spot.
        f.StepSeconds(0.6f);
        Assert.Null(c.Transform.Parent);
        Assert.True(c.NavAgent!.Enabled);
        Assert.True(General.GetTopDownDistance(off, c.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_seated_customer_rides_with_its_seat_and_leaving_puts_it_back_on_its_feet()
    {
        using var f = new CustomerFixture();
        var c = f.Idle(new Vector3(0f, 0f, 0f));
        var car = f.Point("Car", new Vector3(4f, 0f, 3f));
        var seat = f.Point("Seat", new Vector3(4f, 0.6f, 3f));
        // Keeps the seat's world position, so it ends up 0.6 above the car; the turn set next is
        // relative to the car.
        seat.SetParent(car, true);
        seat.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        c.SitOnCarSeat(seat);
        Assert.False(c.NavAgent!.Enabled);
        Assert.Equal(Constants.Animations.SIT_IDLE, c.CharacterAnimator!.GetCurrentStateInfo(0).Name);
        f.StepSeconds(0.6f);
        Assert.Same(seat, c.Transform.Parent);
        Assert.True(Vector3.Distance(seat.Position, c.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(seat.Forward, c.Transform.Forward) < 1e-3f);

        car.Position += new Vector3(0f, 0f, 5f);
        // No frame is stepped after the car moves, so the customer can follow it through its
        // parent alone.
        Assert.True(Vector3.Distance(seat.Position, c.Transform.Position) < 1e-4f);
        c.PlayRollerCoasterAnim();
        Assert.Equal(Customer.RollerCoasterState, c.CharacterAnimator.GetCurrentStateInfo(0).Name);

        c.LeaveToy(new Vector3(6f, 0f, 6f));
        Assert.Null(c.Transform.Parent);
        Assert.True(c.NavAgent.Enabled);
        // The customer is put down within the call, with no step and no walk, so the position is
        // compared exactly.
        Assert.Equal(new Vector3(6f, 0f, 6f), c.Transform.Position);
        Assert.Equal(Constants.Animations.IDLE, c.CharacterAnimator.GetCurrentStateInfo(0).Name);
    }
}
