/*
 * Checks how the spawner fills park sections with customers, chooses the ride kind for a group and
 * draws a visitor's to-do list. The Park helper builds receptions and ride doubles inside the
 * fixture's set-up and gives the finished sections to the spawner. Tests then either step the
 * world and let customers arrive, or call the spawner directly with an idle customer to look at
 * one choice. A section's lastToyType carries over from one choice to the next, and a ride's line
 * counts both those standing in it and those promised to it, so both matter to the results.
 */
namespace Orvane.Tests.Characters;

public sealed class SpawnControllerTests
{
    private sealed class Park : IDisposable
    {
        public readonly CustomerFixture F;
        public readonly List<SpawnController.ParkSection> Sections = new();

        public Park(Action<Park> content, int seed = 1)
        {
            Park self = this;
            // The content callback runs while the fixture is still being constructed and F is
            // unassigned, so the instance is stored in Fixture first for Section and Ride to use.
            F = new CustomerFixture(seed, f =>
            {
                self.Fixture = f;
                content(self);
                // ToArray takes a copy, so sections have to be added within the content callback;
                // one added later would not reach the spawner.
                f.C.CustomerSpawner.sections = self.Sections.ToArray();
            });
        }

        public CustomerFixture Fixture { get; private set; } = null!;
        public SpawnController Spawner => F.C.CustomerSpawner;

        /// <summary>
        /// Puts the reception at z = 5 and the spawn point at z = −10 on the same x, with the exit
        /// four units to the side. The limit is the length of the reception's line; the order of
        /// calls is the order in which the spawner fills the sections.
        /// </summary>
        public SpawnController.ParkSection Section(string name, float x, int limit, params RideDouble[] rides)
        {
            var s = new SpawnController.ParkSection
            {
                receptionUnit = Fixture.Reception("Reception_" + name, new Vector3(x, 0f, 5f), limit),
                sectionToys = rides,
                customerSpawnPos = Fixture.Point("Spawn_" + name, new Vector3(x, 0.5f, -10f)),
                customerExitPos = Fixture.Point("Exit_" + name, new Vector3(x + 4f, 0f, -10f)),
            };
            Sections.Add(s);
            return s;
        }

        /// <summary>
        /// These rides all share one position, so tests tell them apart by kind and by open state,
        /// not by distance.
        /// </summary>
        public RideDouble Ride(ThemeParkToy kind, bool open = true) => Fixture.Ride(kind, new Vector3(-20f, 0f, 20f), open: open);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Customers_fill_the_first_section_with_room_and_an_open_ride_then_the_next()
    {
        SpawnController.ParkSection a = null!, b = null!, locked = null!;
        using var p = new Park(p =>
        {
            // Placed first with plenty of room, so it would be filled before the others if an open
            // ride were not required. Section B has a closed ride beside an open one, to show that
            // one open ride is enough.
            locked = p.Section("L", -10f, 6, p.Ride(ThemeParkToy.Kettle, open: false));
            a = p.Section("A", 0f, 3, p.Ride(ThemeParkToy.Kettle));
            b = p.Section("B", 10f, 2, p.Ride(ThemeParkToy.Flower, open: false), p.Ride(ThemeParkToy.Flower));
        });
        p.F.StepSeconds(3f);

        Assert.Equal(0, locked.receptionUnit.CustomerQueue.Count);
        Assert.Equal(3, a.receptionUnit.CustomerQueue.Count);
        Assert.Equal(2, b.receptionUnit.CustomerQueue.Count);
        // Three and two customers came out of the pool, and nobody else was taken once both lines
        // were full.
        Assert.Equal(PoolManager.CustomersMadeAhead - 5, p.F.C.PoolManager.IdleCustomerCount);
    }

    [Fact]
    public void A_spawned_customer_appears_on_the_mesh_at_the_spawn_point_in_the_reception_line_and_starts_its_visit()
    {
        SpawnController.ParkSection a = null!;
        using var p = new Park(p => a = p.Section("A", 0f, 6, p.Ride(ThemeParkToy.Kettle)));
        // The spawn point is placed at height 0.5 but the sampled position lies at 0, on the
        // walkable ground.
        Assert.Equal(new Vector3(0f, 0f, -10f), a.sampledSpawnPos);
        var c = p.Spawner.SpawnCustomer(a);
        Assert.Equal(a.sampledSpawnPos, c.Transform.Position);
        Assert.Same(a.customerExitPos, c.exitTransform);
        Assert.True(c.inQueue);
        Assert.True(a.receptionUnit.CustomerQueue.Contains(c));
        Assert.IsType<CSEntering>(c.stateMachine.CurrentState);
        Assert.NotNull(c.CurrentLook);
    }

    [Fact]
    public void Spawns_come_one_interval_apart_and_the_first_touch_pushes_the_next_one_interval_away()
    {
        SpawnController.ParkSection a = null!;
        // Room for 50 keeps the line from filling within the 60 frames, so only the interval
        // limits the spawns.
        using var p = new Park(p => a = p.Section("A", 0f, 50, p.Ride(ThemeParkToy.Kettle)));
        var q = a.receptionUnit.CustomerQueue;
        var times = new List<float>();
        var last = q.Count;
        for (var i = 0; i < 60; i++)
        {
            // StartGame stands for the first touch. At i = 40 it runs just before the 41st step,
            // which is where the 41 frames used for the touch time come from.
            if (i == 40)
                p.Spawner.StartGame();
            p.F.Step();
            if (q.Count != last)
                times.Add(p.F.World.Time.Time);
            last = q.Count;
        }

        // Spawns at most once a frame, and at least one interval apart.
        for (var i = 1; i < times.Count; i++)
            Assert.True(times[i] - times[i - 1] >= p.Spawner.spawnInterval - 1e-4f, $"spawn {i}");
        var touch = 41 * GameTestWorld.Frame;
        // The strict lower bound leaves a spawn in the touch frame itself open; from there until
        // one interval later there must be none.
        Assert.DoesNotContain(times, t => t > touch && t < touch + p.Spawner.spawnInterval - 1e-4f);
    }

    /// <summary>
    /// The last kind is taken out of the offer first. With Kettle, Kettle, FerrisWheel and Kettle
    /// last, only FerrisWheel is left; with Flower alone and Flower last nothing would be left, so
    /// Flower is given again. Each case has one possible answer, and the twenty draws catch a
    /// random pick that happened to match.
    /// </summary>
    [Theory]
    [InlineData("Kettle,Kettle,FerrisWheel", ThemeParkToy.FerrisWheel, ThemeParkToy.Kettle)]
    [InlineData("Kettle,Kettle,FerrisWheel", ThemeParkToy.Kettle, ThemeParkToy.FerrisWheel)]
    [InlineData("Flower", ThemeParkToy.Flower, ThemeParkToy.Flower)]
    [InlineData("Flower", ThemeParkToy.Kettle, ThemeParkToy.Flower)]
    [InlineData("Hurricane,Hurricane", ThemeParkToy.Hurricane, ThemeParkToy.Hurricane)]
    public void The_next_kind_differs_from_the_last_whenever_another_is_offered(string kinds, ThemeParkToy last, ThemeParkToy expected)
    {
        using var p = new Park(_ => { });
        var list = new List<ThemeParkToy>();
        foreach (var k in kinds.Split(','))
            list.Add(Enum.Parse<ThemeParkToy>(k));
        for (var i = 0; i < 20; i++)
            Assert.Equal(expected, p.Spawner.GetNextToyType(list, last));
    }

    [Fact]
    public void Each_offered_ride_not_each_kind_is_equally_likely()
    {
        using var p = new Park(_ => { }, seed: 7);
        List<ThemeParkToy> list = [ThemeParkToy.Kettle, ThemeParkToy.Kettle, ThemeParkToy.Flower, ThemeParkToy.TopSpin];
        var kettles = 0;
        const int draws = 3000;
        for (var i = 0; i < draws; i++)
            kettles += p.Spawner.GetNextToyType(list, ThemeParkToy.TopSpin) == ThemeParkToy.Kettle ? 1 : 0;
        // Without TopSpin, which was last, the offer is Kettle, Kettle, Flower, so Kettle is due
        // 2/3 of the draws, about 0.667. Choosing evenly by kind would give 0.5, far outside the
        // range.
        Assert.InRange(kettles / (float)draws, 0.63f, 0.70f);
    }

    [Theory]
    [InlineData(true, ThemeParkToy.Kettle)]
    [InlineData(false, ThemeParkToy.FerrisWheel)]
    public void A_guide_led_group_prefers_a_partly_filled_ride_and_a_keeper_led_one_does_not(bool guideLeads, ThemeParkToy expected)
    {
        SpawnController.ParkSection a = null!;
        RideDouble kettle = null!;
        using var p = new Park(p =>
        {
            kettle = p.Ride(ThemeParkToy.Kettle);
            a = p.Section("A", 0f, 6, kettle, p.Ride(ThemeParkToy.FerrisWheel), p.Ride(ThemeParkToy.Flower, open: false));
        });
        // Two seated riders make the Kettle partly filled, which draws a group led by a guide to
        // it. The closed Flower is not on offer in either case.
        kettle.Sitting = 2;
        var c = p.F.Idle(Vector3.Zero);
        p.Spawner.OnCustomerNeedTargetToy(a.receptionUnit, c, guideLeads);
        Assert.Equal(expected, c.targetToyClass);
        // The section remembers the kind chosen whichever way it was chosen, ready for the next
        // group.
        Assert.Equal(expected, a.lastToyType);
    }

    [Fact]
    public void A_full_ride_does_not_count_as_partly_filled()
    {
        SpawnController.ParkSection a = null!;
        RideDouble kettle = null!;
        using var p = new Park(p =>
        {
            kettle = p.Ride(ThemeParkToy.Kettle);
            a = p.Section("A", 0f, 6, kettle, p.Ride(ThemeParkToy.FerrisWheel));
        });
        kettle.Sitting = kettle.Seats;
        // With the FerrisWheel as the last kind, the rule of changing kinds leaves only the
        // Kettle.
        a.lastToyType = ThemeParkToy.FerrisWheel;
        var c = p.F.Idle(Vector3.Zero);
        p.Spawner.OnCustomerNeedTargetToy(a.receptionUnit, c, true);
        Assert.Equal(ThemeParkToy.Kettle, c.targetToyClass);
    }

    /// <summary>
    /// A customer is served at A, then sent on a second visit to B. Nothing from the first visit
    /// may still tie it to A, or its request at B would also change A's last kind.
    /// </summary>
    [Fact]
    public void A_pooled_customer_asks_only_the_reception_serving_it_now_for_its_ride()
    {
        SpawnController.ParkSection a = null!, b = null!;
        RideDouble pirate = null!;
        using var p = new Park(p =>
        {
            pirate = p.Ride(ThemeParkToy.PirateShip);
            a = p.Section("A", 0f, 6, pirate);
            // No room at B: nobody but the customer below joins its line.
            b = p.Section("B", 10f, 0, p.Ride(ThemeParkToy.DropTower));
        });
        var keeper = p.F.Keeper;
        a.receptionUnit.OnPlayerEnter(keeper);
        Assert.True(p.F.StepUntil(() => keeper.customers.Count > 0));
        // The keeper steps off the pad so that A stops handing over customers while the first one
        // is taken to the ride.
        a.receptionUnit.OnPlayerExit(keeper);
        p.F.Step();
        var c = (Customer)keeper.customers[0];
        Assert.Equal(ThemeParkToy.PirateShip, a.lastToyType);
        keeper.NotifyOnThemeParkToy(pirate);
        Assert.True(p.F.StepUntil(() => c.inQueue));
        // Empties the ride's line so that the customer is free to join another one.
        while (pirate.Line.Count > 0)
            pirate.Line.LeaveQueue();

        // The same customer on a later visit, checked in at B.
        a.lastToyType = ThemeParkToy.Kettle;
        var headB = b.receptionUnit.CustomerQueue.Transform.Position;
        b.receptionUnit.CustomerQueue.Join(c);
        c.Initialize([Customer.CustomerActions.AmusementPark]);
        c.NavAgent!.Warp(headB);
        b.receptionUnit.OnPlayerEnter(keeper);
        Assert.True(p.F.StepUntil(() => c.followedEmployee == keeper && !c.inQueue));
        Assert.Equal(ThemeParkToy.DropTower, c.targetToyClass);
        Assert.Equal(ThemeParkToy.DropTower, b.lastToyType);
        Assert.Equal(ThemeParkToy.Kettle, a.lastToyType);
        // Asks for a ride once more, outside the hand-over at the reception, and A must still stay
        // untouched.
        c.SetupTargetToy(false);
        Assert.Equal(ThemeParkToy.Kettle, a.lastToyType);
    }

    /// <summary>
    /// The ride's line takes two, and those standing in it plus those promised to it may not exceed
    /// that. Two followers make 0 + 2, so the reception holds back although six customers wait.
    /// Arriving turns this into 2 + 0, which is still full. When one leaves the line it is 1 + 0,
    /// one more is handed over, and 1 + 1 holds the reception again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reception_hands_over_only_while_the_groups_ride_has_room_counting_those_on_their_way(bool guideLeads)
    {
        SpawnController.ParkSection a = null!;
        RideDouble kettle = null!;
        using var p = new Park(p =>
        {
            kettle = p.Fixture.Ride(ThemeParkToy.Kettle, new Vector3(-20f, 0f, 20f), limit: 2);
            a = p.Section("A", 0f, 6, kettle);
        });
        var r = a.receptionUnit;
        r.linesFullSign = new GameObject(p.F.World, "LinesFullSign");
        BaseEmployee leader = p.F.Keeper;
        if (guideLeads)
        {
            // The guide has three places, so it is the ride's limit of two and not its own
            // capacity that stops the hand-over.
            leader = p.F.Guide("Guide", r.GetGuidePos(null!), 3);
            r.AddGuideToTheQueue(leader);
        }
        else
        {
            r.OnPlayerEnter(p.F.Keeper);
        }

        p.F.StepSeconds(4f);
        Assert.Equal(2, leader.customers.Count);
        Assert.Equal(2, kettle.Line.Promised);
        Assert.Equal(6, r.CustomerQueue.Count);
        Assert.True(r.HeldByFullLines);
        Assert.True(r.linesFullSign.ActiveSelf);

        // In the ride's line the two still hold its places, until the ride seats one.
        leader.NotifyOnThemeParkToy(kettle);
        p.F.StepSeconds(2f);
        Assert.Equal(2, kettle.Line.Count);
        Assert.Equal(0, kettle.Line.Promised);
        Assert.Empty(leader.customers);
        kettle.Line.LeaveQueue();
        // The sign has to go off before the next customer is handed over, because that one fills
        // the last place and turns it on again.
        p.F.Step(3);
        Assert.False(r.linesFullSign.ActiveSelf);
        p.F.StepSeconds(2f);
        Assert.Single(leader.customers);
        Assert.True(r.HeldByFullLines);
        Assert.True(r.linesFullSign.ActiveSelf);
        Assert.True(kettle.Line.Count + kettle.Line.Promised <= kettle.Line.QueueLimit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_groups_ride_is_chosen_among_the_rides_with_room(bool guideLeads)
    {
        SpawnController.ParkSection a = null!;
        RideDouble kettle = null!, flower = null!;
        using var p = new Park(p =>
        {
            kettle = p.Fixture.Ride(ThemeParkToy.Kettle, new Vector3(-20f, 0f, 20f), limit: 1);
            flower = p.Fixture.Ride(ThemeParkToy.Flower, new Vector3(20f, 0f, 20f), limit: 5);
            a = p.Section("A", 0f, 6, kettle, flower);
        });
        // The Kettle is partly filled and the other kind, but its line is full.
        kettle.Sitting = 2;
        // One customer fills the line of one. The Kettle would be favoured both as partly filled
        // and as a change from the last kind, so picking the Flower shows that room is checked
        // before either preference.
        kettle.Line.Join(p.F.Idle(new Vector3(-20f, 0f, 20f)));
        a.lastToyType = ThemeParkToy.Flower;
        var c = p.F.Idle(Vector3.Zero);
        p.Spawner.OnCustomerNeedTargetToy(a.receptionUnit, c, guideLeads);
        Assert.Equal(ThemeParkToy.Flower, c.targetToyClass);
        Assert.Same(flower, c.BoundRide);
        Assert.True(p.Spawner.HasRideWithRoom(a.receptionUnit));
        // The Kettle is still open but full, so closing the Flower leaves the section without a
        // ride that has room.
        flower.Open = false;
        Assert.False(p.Spawner.HasRideWithRoom(a.receptionUnit));
    }

    [Fact]
    public void A_request_from_a_section_with_no_open_ride_keeps_the_customers_kind_and_says_so()
    {
        SpawnController.ParkSection a = null!;
        using var p = new Park(p => a = p.Section("A", 0f, 6, p.Ride(ThemeParkToy.PirateShip, open: false)));
        var c = p.F.Idle(Vector3.Zero);
        // Evolution is not a kind this section has, so any assignment by the spawner would show.
        // The request is reported as a single logged error and does not throw.
        c.targetToyClass = ThemeParkToy.Evolution;
        p.Spawner.OnCustomerNeedTargetToy(a.receptionUnit, c, false);
        Assert.Equal(ThemeParkToy.Evolution, c.targetToyClass);
        Assert.Single(p.F.T.Log.Errors);
    }

    /// <summary>
    /// The shares fit two independent chances of 0.2, one for the carnival and one for the toilet:
    /// 0.8 × 0.8 = 0.64 for neither, 0.2 × 0.8 = 0.16 for either one alone and 0.2 × 0.2 = 0.04 for
    /// both.
    /// </summary>
    [Fact]
    public void The_to_do_lists_follow_their_odds_and_the_carnival_always_comes_first()
    {
        using var p = new Park(_ => { }, seed: 11);
        var counts = new Dictionary<string, int>();
        const int draws = 5000;
        for (var i = 0; i < draws; i++)
        {
            var key = string.Join(",", p.Spawner.GetRandomBehaviours());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // The key keeps the order of the list, so a toilet placed before the carnival would appear
        // as a fifth key and fail here.
        Assert.Equal(4, counts.Count);
        Assert.InRange(counts["AmusementPark"] / (float)draws, 0.61f, 0.67f);
        Assert.InRange(counts["AmusementPark,CarnivalGame"] / (float)draws, 0.14f, 0.18f);
        Assert.InRange(counts["AmusementPark,Toilet"] / (float)draws, 0.14f, 0.18f);
        Assert.InRange(counts["AmusementPark,CarnivalGame,Toilet"] / (float)draws, 0.03f, 0.05f);
    }
}
