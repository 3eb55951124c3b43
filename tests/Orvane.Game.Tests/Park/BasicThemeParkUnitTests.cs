/*
 * Checks a theme park ride over its whole cycle: seating from the line, preparing cars, payment,
 * the ride itself, riders getting off, and the effects of unlocking and levelling up. RideFixture
 * builds a ride from a list of seat counts, one inner array per level with one number per car, and
 * Queue adds customers. Run steps the world and turns what it sees on each frame into a Timeline,
 * whose gaps the After helper compares with the expected delays. The last test instead loads a
 * scene, to follow the keeper handing over followers.
 */
namespace Orvane.Tests.Park;

public sealed class BasicThemeParkUnitTests
{
    private const float Dt = RideFixture.Dt;

    /// <summary>What a ride did, frame by frame: seats, preparations, bills, the ride's play, riders off and the end.</summary>
    private sealed class Timeline
    {
        public readonly List<float> Sits = new();
        public readonly List<(float Time, int Car)> Preparations = new();
        public readonly List<int> BillsAtSit = new();
        public readonly List<(float Time, Customer Rider)> Offs = new();
        public readonly List<string> LabelAtSit = new();
        /// <summary>
        /// The -1 in these fields means that it has not happened yet, which is why callers can wait
        /// for Ended to rise above 0.
        /// </summary>
        public float Played = -1f;
        public float Ended = -1f;
        public int BillsAtFirstOff = -1;
    }

    /// <summary>
    /// Steps the ride until done returns true or the time runs out, and polls counters after each
    /// step, so a recorded time is that of the frame in which the change was first visible. Callers
    /// must therefore check that the events they need were in fact recorded.
    /// </summary>
    private static Timeline Run(RideFixture r, float seconds, Func<Timeline, bool> done)
    {
        var line = new Timeline();
        var cars = new List<BasicThemeParkUnit.ThemeParkCar>();
        // Numbers the cars across all levels in order, so with one car per level, car 1 is the one
        // added by level 1.
        foreach (var level in r.Ride.levelObjects)
            cars.AddRange(level.cars);
        var preparations = new int[cars.Count];
        var seated = new HashSet<Customer>();
        var sitting = 0;
        r.Ride.ToyEndedPlaying += _ => line.Ended = r.Now;
        r.Ride.ToyPlaying += _ => line.Played = r.Now;
        for (var t = 0f; t < seconds && !done(line); t += Dt)
        {
            r.World.Step(Dt);
            for (var c = 0; c < cars.Count; c++)
            {
                var count = cars[c].preperationPlayer!.PlayCount;
                if (count != preparations[c])
                    line.Preparations.Add((r.Now, c));
                preparations[c] = count;
            }

            // Adds one entry per new rider, with the bills and label as they stand after the sit.
            // When the count falls back at the end of a ride, the loop does nothing and the line
            // below resets the mark.
            for (var k = sitting; k < r.Ride.SittingCustomerCount; k++)
            {
                line.Sits.Add(r.Now);
                line.BillsAtSit.Add(r.Ride.moneyCollectArea.MoneyCount);
                line.LabelAtSit.Add(r.Ride.seatText!.Text);
            }

            sitting = r.Ride.SittingCustomerCount;

            foreach (var rider in r.Ride.SittingCustomers)
            {
                // A rider gets off by losing its parent while still in SittingCustomers, which is
                // emptied only later. Remove succeeds once per ride, so nobody is recorded twice
                // and a rider who has not yet been attached to a seat is not taken for one getting
                // off.
                if (rider.Transform.Parent != null)
                    seated.Add(rider);
                else if (seated.Remove(rider))
                {
                    if (line.Offs.Count == 0)
                        line.BillsAtFirstOff = r.Ride.moneyCollectArea.MoneyCount;
                    line.Offs.Add((r.Now, rider));
                }
            }
        }

        return line;
    }

    /// <summary>At least <paramref name="gap"/> after <paramref name="from"/>, and no more than two frames later.</summary>
    private static void After(float from, float gap, float actual)
    {
        // Half a frame on top of the two allowed keeps rounding in the clock from failing a gap of
        // exactly two frames.
        Assert.InRange(actual - from, gap - 1e-4f, gap + 2.5f * Dt);
    }

    [Fact]
    public void A_cycle_seats_one_rider_at_a_time_prepares_each_car_for_its_first_rider_plays_and_lets_the_riders_off_in_turn()
    {
        // Level 0 has a car of two seats, level 1 adds a car of one: three seats, two preparations per cycle.
        using var r = new RideFixture(new[] { new[] { 2 }, new[] { 1 } }, level: 1, rideSeconds: 2f);
        Assert.Equal("0/3", r.Ride.seatText!.Text);
        r.Queue(4);
        var line = Run(r, 20f, l => l.Ended > 0f && l.Sits.Count >= 1 && r.Ride.SittingCustomerCount == 1);

        // Car 0 is prepared for the first rider, car 1 for the third, and car 0 again for the
        // fourth, who belongs to the next cycle. The second rider shares a car that is already
        // prepared.
        Assert.Equal(new[] { 0, 1, 0 }, line.Preparations.Select(p => p.Car).ToArray());
        var (p1, _) = line.Preparations[0];
        var (p3, _) = line.Preparations[1];
        Assert.True(p1 >= 0.5f - 1e-4f, "nobody sits in the first half second of the run");
        After(p1, 0.4f, line.Sits[0]);
        After(line.Sits[0], 0.5f, line.Sits[1]);
        // A rider in a new car waits twice: 0.5 s after the last sit before the preparation
        // starts, then 0.4 s for the preparation itself.
        After(line.Sits[1], 0.5f, p3);
        After(p3, 0.4f, line.Sits[2]);
        Assert.Equal(new[] { 5, 10, 15 }, line.BillsAtSit.Take(3).ToArray());
        Assert.Equal(new[] { "1/3", "2/3", "3/3" }, line.LabelAtSit.Take(3).ToArray());

        After(line.Sits[2], 1f, line.Played);
        Assert.Equal(1, r.Ride.toyPlayer.PlayCount);
        Assert.Equal(4, line.Offs.Count + r.Ride.SittingCustomerCount);
        Assert.Equal(new[] { r.Waiting[0], r.Waiting[1], r.Waiting[2] }, line.Offs.Select(o => o.Rider).ToArray());
        // The ride's 2 s and another 0.5 s pass before the first rider gets off.
        After(line.Played, 2f + 0.5f, line.Offs[0].Time);
        After(line.Offs[0].Time, 0.25f, line.Offs[1].Time);
        After(line.Offs[1].Time, 0.25f, line.Offs[2].Time);
        After(line.Offs[2].Time, 0.25f, line.Ended);
        // Three riders at five bills each, all paid on sitting down; the end of the ride must add
        // nothing.
        Assert.Equal(15, line.BillsAtFirstOff);

        // Riders are put down on the nav mesh, so the expected point is snapped to it too, and the
        // raw point serves only if no sample is found.
        var leave = NavMesh.For(r.World).SamplePosition(RideFixture.LeavePoint, out var hit) ? hit.Position : RideFixture.LeavePoint;
        foreach (var (_, rider) in line.Offs)
        {
            Assert.Null(rider.targetToy);
            Assert.True(Vector3.Distance(leave, rider.Transform.Position) < 1e-3f);
        }

        // The fourth customer is seated only after the ride took riders again, with its car prepared afresh.
        Assert.True(line.Preparations[2].Time >= line.Ended);
        Assert.Equal(1, r.Ride.SittingCustomerCount);
        Assert.Equal(r.Waiting[3], r.Ride.SittingCustomers[0]);
    }

    [Fact]
    public void Riders_who_pay_at_the_end_drop_nothing_while_seated_and_all_their_bills_before_anyone_gets_off()
    {
        using var r = new RideFixture(new[] { new[] { 2 } }, payAtTheStart: false, rideSeconds: 1f);
        r.Queue(2);
        var line = Run(r, 10f, l => l.Ended > 0f);
        Assert.Equal(new[] { 0, 0 }, line.BillsAtSit.Take(2).ToArray());
        Assert.Equal(10, line.BillsAtFirstOff);
        Assert.Equal(10, r.Ride.moneyCollectArea.MoneyCount);
    }

    /// <summary>
    /// Two seats and one rider keep the ride from starting, so only that rider's payment is
    /// counted. Fractions of a bill are dropped: 55 gives 5 and 9 gives 0.
    /// </summary>
    [Theory]
    [InlineData(50, 5)]
    [InlineData(55, 5)]
    [InlineData(10, 1)]
    [InlineData(9, 0)]
    public void A_rider_pays_a_tenth_of_the_price_in_bills(int price, int bills)
    {
        using var r = new RideFixture(new[] { new[] { 2 } }, price: price);
        r.Queue(1);
        Assert.True(r.F.T.StepUntil(() => r.Ride.SittingCustomerCount == 1, 3f, Dt));
        Assert.Equal(bills, r.Ride.moneyCollectArea.MoneyCount);
    }

    /// <summary>
    /// The half second runs from the previous sit and not from the arrival, so someone queued 0.1 s
    /// after it waits only for what is left. Both share a car, which keeps preparation time out of
    /// the measurement.
    /// </summary>
    [Fact]
    public void A_customer_who_reaches_the_head_soon_after_a_sit_waits_for_the_half_second()
    {
        using var r = new RideFixture(new[] { new[] { 3 } });
        r.Queue(1);
        Assert.True(r.F.T.StepUntil(() => r.Ride.SittingCustomerCount == 1, 3f, Dt));
        var firstSit = r.Now;
        r.Step(0.1f);
        r.Queue(1);
        Assert.True(r.F.T.StepUntil(() => r.Ride.SittingCustomerCount == 2, 3f, Dt));
        After(firstSit, 0.5f, r.Now);
    }

    /// <summary>
    /// A player on an inactive object never starts, so waiting for it to finish would block the
    /// seat forever. The car has to count as prepared without it.
    /// </summary>
    [Fact]
    public void A_car_whose_preparation_cannot_play_seats_its_first_rider_at_once()
    {
        using var r = new RideFixture(new[] { new[] { 2 } });
        var car = r.Ride.levelObjects[0].cars[0];
        car.preperationPlayer!.GameObject.SetActive(false);
        r.Queue(1);
        Assert.True(r.F.T.StepUntil(() => r.Ride.SittingCustomerCount == 1, 3f, Dt));
        Assert.Equal(0, car.preperationPlayer.PlayCount);
        Assert.True(car.hasDonePreparing);
        Assert.Equal("1/2", r.Ride.seatText!.Text);
    }

    /// <summary>
    /// With one of two seats filled, the ride must not start however long it waits.
    /// </summary>
    [Fact]
    public void A_seated_rider_rides_on_its_seat_and_the_ride_waits_for_a_full_house()
    {
        using var r = new RideFixture(new[] { new[] { 2 } });
        r.Queue(1);
        r.Step(2f);
        var seat = r.Ride.levelObjects[0].cars[0].seats[0].seatTransform;
        Assert.Same(seat, r.Waiting[0].Transform.Parent);
        Assert.True(Vector3.Distance(seat.Position, r.Waiting[0].Transform.Position) < 1e-4f);
        r.Step(5f);
        Assert.Equal(0, r.Ride.toyPlayer.PlayCount);
        Assert.Equal(1, r.Ride.RemainingSeats);
    }

    [Fact]
    public void A_level_up_shows_the_new_cars_growing_in_and_their_seats_fill_after_the_earlier_ones()
    {
        using var r = new RideFixture(new[] { new[] { 2 }, new[] { 1, 1 } });
        var newCars = r.Ride.levelObjects[1].cars;
        Assert.All(newCars, c => Assert.False(c.carItself.ActiveSelf));
        Assert.Equal("0/2", r.Ride.seatText!.Text);
        r.F.Touch();
        r.Queue(1);
        Assert.True(r.F.T.StepUntil(() => r.Ride.SittingCustomerCount == 1, 3f, Dt));

        // Read before LevelUp, which sets the scales to zero, so that the end of the growth can be
        // compared with the full size of each car.
        var scales = newCars.Select(c => c.carItself.Transform.LocalScale).ToArray();
        r.Ride.LevelUp();
        Assert.Equal(1, r.Ride.level);
        Assert.All(newCars, c => Assert.True(c.carItself.ActiveSelf));
        Assert.All(newCars, c => Assert.Equal(Vector3.Zero, c.carItself.Transform.LocalScale));
        Assert.Equal("1/4", r.Ride.seatText.Text);
        var focus = r.C.FocusCamera.Queue.First();
        // The camera aims at the midpoint of the cars just added, leaving out the older car.
        var mean = (newCars[0].carItself.Transform.Position + newCars[1].carItself.Transform.Position) / 2f;
        Assert.Equal(10f, focus.OrthoSize);
        Assert.Equal(0f, focus.StartDelay);
        Assert.True(Vector3.Distance(mean, focus.FocusPoint) < 1e-4f);
        // Nothing grows in the first 0.45 s, and by 1.05 s the cars must be back at exactly their
        // full scale.
        r.Step(0.45f);
        Assert.All(newCars, c => Assert.Equal(Vector3.Zero, c.carItself.Transform.LocalScale));
        r.Step(0.6f);
        Assert.Equal(scales, newCars.Select(c => c.carItself.Transform.LocalScale).ToArray());

        r.Queue(3);
        Assert.True(r.F.T.StepUntil(() => r.Ride.toyPlayer.PlayCount == 1, 6f, Dt));
        // The free seat in the old car comes first, then the new cars in order. Waiting[0] has
        // been seated since before the level up, hence the offset of one below.
        var order = new[] { r.Ride.levelObjects[0].cars[0].seats[1], newCars[0].seats[0], newCars[1].seats[0] };
        for (var i = 0; i < 3; i++)
            Assert.Same(order[i].seatTransform, r.Waiting[i + 1].Transform.Parent);
    }

    [Fact]
    public void The_first_unlock_focuses_on_the_ride_at_once_and_pops_its_parts_in_half_a_second_later()
    {
        using var r = new RideFixture(new[] { new[] { 2 } }, purchased: false);
        r.F.Touch();
        var parts = Enumerable.Range(0, r.Ride.unlockedObjects.Transform.ChildCount).Select(i => r.Ride.unlockedObjects.Transform.GetChild(i).GameObject).ToArray();
        // The container becomes active at once while its children stay hidden until the half
        // second is over, so the two are checked separately.
        r.Ride.OnPaymentComplete(r.Ride.PaymentField);
        Assert.True(r.Ride.unlockedObjects.ActiveSelf);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        var focus = r.C.FocusCamera.Queue.First();
        Assert.Equal(12f, focus.OrthoSize);
        Assert.Equal(0f, focus.StartDelay);
        Assert.Equal(RideFixture.RideOrigin, focus.FocusPoint);
        r.Step(0.45f);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        r.Step(0.1f);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
    }

    /// <summary>
    /// In the first case the keeper is about 58 away in a straight line, yet the scream plays
    /// because height is ignored. Exactly 50 is already too far.
    /// </summary>
    [Theory]
    [InlineData(49.9f, 30f, true)]
    [InlineData(50f, 0f, false)]
    public void The_scream_plays_only_when_the_keeper_is_nearer_than_fifty_top_down(float distance, float height, bool plays)
    {
        using var r = new RideFixture(new[] { new[] { 1 } });
        r.C.Player.Transform.Position = RideFixture.RideOrigin + new Vector3(0f, height, distance);
        r.Queue(1);
        Assert.True(r.F.T.StepUntil(() => r.Ride.toyPlayer.PlayCount == 1, 5f, Dt));
        Assert.Equal(plays ? 1 : 0, r.Ride.screamSoundPlayer!.PlayCount);
    }

    /// <summary>A follower that only records what its leader told it.</summary>
    private sealed class Follower(ThemeParkToy wants) : IFollower
    {
        public readonly List<IThemeParkRide> Told = new();

        public int followPositionIndex { get; set; }
        public BaseEmployee? followedEmployee { get; set; }
        public ThemeParkToy targetToyClass { get; set; } = wants;

        public void SetupTargetToy(bool sendHalfFullToys)
        {
        }

        /// <summary>
        /// Returning true means that the follower accepts the ride and is taken off the keeper's
        /// list; returning false leaves it following.
        /// </summary>
        public bool NotifyOnThemeParkToy(IThemeParkRide ride, int index)
        {
            Told.Add(ride);
            return ride.ToyClass == targetToyClass;
        }
    }

    [Fact]
    public void The_keeper_walking_onto_a_ride_pad_hands_over_the_followers_of_its_kind_once_per_visit()
    {
        using var t = new GameTestWorld();
        // Set before the scene loads, because the kettle has to come up already purchased.
        t.World.Prefs.SetInt("/Units/Kettle" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        t.World.LoadSceneNow(1);
        t.Step(3);
        var keeper = GameController.Instance.Player;
        var area = (ThemeParkArea)GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark];
        var kettle = area.toys[ThemeParkToy.Kettle][0];
        var rider = new Follower(ThemeParkToy.Kettle);
        var other = new Follower(ThemeParkToy.Flower);
        keeper.ReserveFollowPosition(other, false);
        keeper.ReserveFollowPosition(rider, false);
        rider.targetToyClass = ThemeParkToy.Kettle;

        var pad = kettle.interactionArea.Transform.Position;
        keeper.Transform.Position = pad;
        t.Step(10);
        // Both followers are told about the kettle, but only the one that wants it leaves; the
        // other stays with the keeper at place 0.
        Assert.Equal(new IThemeParkRide[] { kettle }, rider.Told);
        Assert.Equal(new IFollower[] { other }, keeper.customers);
        Assert.Equal(0, other.followPositionIndex);

        // Standing on it tells nobody again; stepping off and back on is a new visit.
        t.Step(20);
        Assert.Single(other.Told);
        keeper.Transform.Position = pad + new Vector3(0f, 0f, -6f);
        t.Step(10);
        keeper.Transform.Position = pad;
        t.Step(10);
        Assert.Equal(2, other.Told.Count);
        Assert.Equal(kettle.GuideTargetPoint, NavMesh.For(t.World).SamplePosition(pad, out var hit) ? hit.Position : pad);
    }
}
