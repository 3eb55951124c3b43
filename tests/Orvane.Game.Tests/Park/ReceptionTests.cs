/*
 * Tests how a reception hands the customer at the front of its line to the keeper or to a waiting
 * guide, using a small fixture instead of the full park. Desk builds the reception, answers its
 * request for a target toy and records each request, so tests can check who was asked for and with
 * which flag. A test places guides, moves the keeper on or off the pad by calling the enter and
 * exit methods, lets customers arrive, then steps time past the check-in. The remaining checks
 * cover the length of the check-in, leaving it half way, the order of guides and when the desk is
 * available.
 */
using Orvane.Tests.Characters;

namespace Orvane.Tests.Park;

public sealed class ReceptionTests
{
    private static readonly Vector3 Head = new(0f, 0f, 5f);

    private sealed class Desk : IDisposable
    {
        public readonly CustomerFixture F = new();
        public readonly Reception R;
        /// <summary>
        /// Every request for a target toy in order, with its flag: false when the keeper took the
        /// customer, true when a guide did.
        /// </summary>
        public readonly List<(Customer Customer, bool Flag)> Asked = new();

        public Desk()
        {
            R = F.Reception("Reception", Head);
            F.Step();
            // The desk asks through this event and the handler has to answer by setting
            // targetToyClass. The fixed PirateShip lets tests see that the answer reached the
            // customer.
            R.CustomerNeedsTargetToy += (r, c, flag) =>
            {
                Assert.Same(R, r);
                Asked.Add((c, flag));
                c.targetToyClass = ThemeParkToy.PirateShip;
            };
        }

        public PlayerController Keeper => F.Keeper;

        /// <summary>
        /// Place counts back from the head of the line along -z, so place 1 starts at (0, 0, 4).
        /// The caller picks a place that is not taken.
        /// </summary>
        public Customer Arrive(int place = 0) => F.Visitor(R.CustomerQueue, Head + new Vector3(0f, 0f, -place), null, Customer.CustomerActions.AmusementPark);

        /// <summary>
        /// Followers are added before the guide joins the queue, so a guide with capacity 1 and one
        /// follower is already full when the desk first sees it.
        /// </summary>
        public BaseEmployee WaitingGuide(int capacity, int followers = 0)
        {
            var g = F.Guide("Guide" + R.guides.Count, R.GetGuidePos(null!), capacity);
            for (var i = 0; i < followers; i++)
                g.ReserveFollowPosition(F.Idle(Vector3.Zero), true);
            R.AddGuideToTheQueue(g);
            return g;
        }

        public void FillKeeper()
        {
            // Each pass takes one follow place, so the loop ends when the keeper has none left.
            while (Keeper.IsAvailableForFollow())
                Keeper.ReserveFollowPosition(F.Idle(Vector3.Zero), false);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The starting positions for the hand-over theory; the names tell who can take a customer when
    /// one arrives.
    /// </summary>
    public enum Setup
    {
        KeeperInsideAndGuideWaiting,
        KeeperInsideFullAndGuideWaiting,
        KeeperOutsideAndFirstGuideFull,
        KeeperOutsideNoGuide,
    }

    /// <summary>
    /// The keeper on the pad comes first if there is room, then the guide at the head of the queue.
    /// A full keeper passes the customer on, and with no one able to take it the customer stays in
    /// line.
    /// </summary>
    [Theory]
    [InlineData(Setup.KeeperInsideAndGuideWaiting, "keeper", false, 1)]
    [InlineData(Setup.KeeperInsideFullAndGuideWaiting, "guide", true, 0)]
    [InlineData(Setup.KeeperOutsideAndFirstGuideFull, "nobody", false, 0)]
    [InlineData(Setup.KeeperOutsideNoGuide, "nobody", false, 0)]
    public void The_front_customer_goes_to_the_keeper_in_the_pad_first_then_to_the_first_guide(Setup setup, string taker, bool flag, int pickUps)
    {
        using var d = new Desk();
        BaseEmployee? guide = null;
        // Guides and keeper are in place before the customer arrives, so the choice is made from a
        // settled state. KeeperOutsideNoGuide needs no case and leaves guide null.
        switch (setup)
        {
            case Setup.KeeperInsideAndGuideWaiting:
                guide = d.WaitingGuide(3);
                d.R.OnPlayerEnter(d.Keeper);
                break;
            case Setup.KeeperInsideFullAndGuideWaiting:
                d.FillKeeper();
                guide = d.WaitingGuide(3);
                d.R.OnPlayerEnter(d.Keeper);
                break;
            case Setup.KeeperOutsideAndFirstGuideFull:
                guide = d.WaitingGuide(1, followers: 1);
                break;
        }

        // A full keeper already has followers, so the later checks compare with this count and not
        // with zero.
        var keeperBefore = d.Keeper.customers.Count;
        var c = d.Arrive();
        d.F.StepSeconds(2f);

        switch (taker)
        {
            case "keeper":
                Assert.Same(d.Keeper, c.followedEmployee);
                Assert.Equal(keeperBefore + 1, d.Keeper.customers.Count);
                Assert.Empty(guide!.customers);
                break;
            case "guide":
                Assert.Same(guide, c.followedEmployee);
                Assert.Equal(keeperBefore, d.Keeper.customers.Count);
                break;
            default:
                Assert.True(c.inQueue);
                Assert.Same(c, d.R.CustomerQueue.Front);
                Assert.True(d.R.LastCustomerLeft);
                // With no taker the check-in ring must not even start, so the customer is still
                // entering and at the front.
                Assert.False(d.R.radialProgress.loading);
                Assert.IsType<CSEntering>(c.stateMachine.CurrentState);
                break;
        }

        // Comparing the whole list also proves the toy was asked for once only, or not at all when
        // nobody took the customer.
        Assert.Equal(taker == "nobody" ? [] : [(c, flag)], d.Asked);
        // The pick-up feedback belongs to the keeper's hand-over; a guide taking the customer
        // plays nothing.
        Assert.Equal(pickUps, d.R.pickUpCustomerFeedback!.PlayCount);
        if (taker != "nobody")
        {
            Assert.False(c.inQueue);
            Assert.Equal(ThemeParkToy.PirateShip, c.targetToyClass);
            Assert.IsType<CSFollowing>(c.stateMachine.CurrentState);
        }
    }

    [Fact]
    public void The_check_in_ring_takes_its_time_before_the_hand_over()
    {
        using var d = new Desk();
        d.R.OnPlayerEnter(d.Keeper);
        var c = d.Arrive();
        Assert.True(d.F.StepUntil(() => d.R.radialProgress.loading));
        var started = d.F.World.Time.Time;
        Assert.True(d.F.StepUntil(() => c.followedEmployee != null));
        // Both times are read on whole steps, so the measured length can be off by a little; 0.04
        // seconds allows for that.
        Assert.Equal(d.R.loadingAnimDuration, d.F.World.Time.Time - started, 0.04f);
    }

    [Fact]
    public void Leaving_the_pad_mid_check_in_with_no_guide_cancels_it()
    {
        using var d = new Desk();
        d.R.OnPlayerEnter(d.Keeper);
        var c = d.Arrive();
        Assert.True(d.F.StepUntil(() => d.R.radialProgress.loading));
        // A short wait leaves the ring part of the way round, so the exit interrupts a check-in
        // that is really under way.
        d.F.StepSeconds(0.1f);
        d.R.OnPlayerExit(d.Keeper);
        Assert.True(d.R.radialProgress.reseted);
        d.F.StepSeconds(2f);
        Assert.True(c.inQueue);
        Assert.Null(c.followedEmployee);
        Assert.Empty(d.Keeper.customers);
        Assert.False(d.R.IsPlayerInside);

        // The pad listens for the keeper again.
        d.R.OnPlayerEnter(d.Keeper);
        Assert.True(d.F.StepUntil(() => c.followedEmployee == d.Keeper));
    }

    [Fact]
    public void Leaving_the_pad_mid_check_in_with_a_guide_waiting_hands_the_line_to_the_guide()
    {
        using var d = new Desk();
        var guide = d.WaitingGuide(3);
        d.R.OnPlayerEnter(d.Keeper);
        var first = d.Arrive();
        var second = d.Arrive(1);
        Assert.True(d.F.StepUntil(() => d.R.radialProgress.loading));
        d.F.StepSeconds(0.1f);
        d.R.OnPlayerExit(d.Keeper);
        d.F.StepSeconds(2f);

        Assert.Same(guide, first.followedEmployee);
        Assert.Same(guide, second.followedEmployee);
        Assert.Empty(d.Keeper.customers);
        Assert.Equal(0, d.R.CustomerQueue.Count);
        // Both customers join the guide, but the toy is asked for just once, for the first, and
        // with the guide's flag.
        Assert.Equal([(first, true)], d.Asked);
        Assert.Equal(0, d.R.pickUpCustomerFeedback!.PlayCount);
        Assert.DoesNotContain(d.F.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_guide_filled_by_a_hand_over_leaves_the_desk_and_the_next_moves_up()
    {
        using var d = new Desk();
        var small = d.WaitingGuide(1);
        var next = d.WaitingGuide(3);
        // Waiting guides stand 2 apart along -x, so the second in the queue is 2 to the left of
        // the wait position.
        Assert.Equal(d.R.guideWaitPos.Position + new Vector3(-2f, 0f, 0f), d.R.GetGuidePos(next));
        var c = d.Arrive();
        Assert.True(d.F.StepUntil(() => c.followedEmployee != null));
        Assert.Same(small, c.followedEmployee);
        // The capacity of 1 is used up by the one hand-over, which removes the guide from the
        // queue and moves the next to the wait position itself.
        Assert.Equal([next], d.R.guides);
        Assert.Equal(d.R.guideWaitPos.Position, d.R.GetGuidePos(next));
        // A guide on its way back heads 2 along +x first.
        Assert.Equal(d.R.guideWaitPos.Position + new Vector3(2f, 0f, 0f), d.R.GetGuidePos(small));

        var c2 = d.Arrive(1);
        Assert.True(d.F.StepUntil(() => c2.followedEmployee != null));
        Assert.Same(next, c2.followedEmployee);
    }

    [Fact]
    public void The_desk_is_available_only_while_active_and_its_line_has_room()
    {
        using var d = new Desk();
        Assert.True(d.R.IsAvailable);
        // Six customers fill the line, which makes the desk unavailable; one leaving is enough to
        // open it again.
        for (var i = 0; i < 6; i++)
            d.Arrive(i);
        Assert.False(d.R.IsAvailable);
        d.R.CustomerQueue.LeaveQueue();
        Assert.True(d.R.IsAvailable);
        // The line has room at this point, so only the inactive object can explain the desk being
        // unavailable.
        d.R.GameObject.SetActive(false);
        Assert.False(d.R.IsAvailable);
    }
}
