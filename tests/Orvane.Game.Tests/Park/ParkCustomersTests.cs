/*
 * Follows customers from the spawn point through the reception's line, the keeper and the rides to
 * the way out. The seeded test plays the same scenario twice through Play, on a nested Run whose
 * ride is a double, and compares the two traces. The other tests use the park's own units, bought
 * either by completing a payment in a built scene or by writing purchased states to Prefs before
 * scene 1 loads. In all of them the keeper walks by having his position set a little further each
 * frame, so customers have a path to follow.
 */
using Orvane.Tests.Characters;

namespace Orvane.Tests.Park;

public sealed class ParkCustomersTests
{
    /// <summary>
    /// The real game scene with Reception_A and the spawner's section A; a ride double with its line at the Kettle
    /// plot's queue head stands in for section A's rides, so the run needs no purchase and the keeper hands over by hand.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly GameTestWorld T;
        public readonly GameController C;
        public readonly RideDouble Ride;
        public readonly List<string> Trace = new();

        public Run(int seed)
        {
            T = new GameTestWorld(seed);
            // The build callback fills these locals because a lambda can't assign readonly fields,
            // even inside the constructor.
            GameController c = null!;
            RideDouble ride = null!;
            T.World.Build(() =>
            {
                c = GameScene.Build(T.World);
                var go = new GameObject(T.World, "KettleStandIn");
                ride = go.AddComponent<RideDouble>();
                ride.Kind = ThemeParkToy.Kettle;
                var head = new GameObject(T.World, "KettleLine");
                head.Transform.Position = new Vector3(-11.5f, 0f, 18.4f);
                // A yaw of 270 faces the head toward -x, so the line trails behind it along +x,
                // back toward the walk.
                head.Transform.LocalEulerAngles = new Vector3(0f, 270f, 0f);
                ride.Line = head.AddComponent<CustomerQueue>();
                ride.Line.QueueLimit = 10;
                // As the section's only ride, the double makes Kettle the one kind a customer can
                // be sent to, which Play checks on the group.
                c.CustomerSpawner.sections[0].sectionToys = [ride];
            });
            C = c;
            Ride = ride;
            Ride.Line.Init();
            // Starts the keeper off the reception's pad, so nobody follows him until Play walks
            // him onto it.
            Keeper.Transform.Position = new Vector3(6f, 0f, 14f);
        }

        public PlayerController Keeper => C.Player;
        public Reception Reception => C.CustomerSpawner.sections[0].receptionUnit;

        public void Step(int frames = 1) => T.Step(frames);

        /// <summary>
        /// Rounds to the nearest frame, so a division landing just under a whole number doesn't
        /// lose one.
        /// </summary>
        public void Seconds(float s) => T.Step((int)MathF.Round(s / GameTestWorld.Frame));

        /// <summary>
        /// The frame number leads each entry, so equal traces mean the same events on the same
        /// frames, not just in the same order.
        /// </summary>
        public void Note(string what) => Trace.Add($"{T.World.Time.FrameCount} {what}");

        /// <summary>Walks the keeper in a straight line at 4 units/s, a step per frame, so its follow points trail it.</summary>
        public void WalkKeeper(Vector3 to)
        {
            var from = Keeper.Transform.Position;
            // Rounded up so the speed never exceeds 4 units a second: 6 units take about 1.5 s.
            // The last step has a fraction of exactly 1 and lands on the target; a zero distance
            // gives no frames and no step.
            var frames = (int)MathF.Ceiling(Vector3.Distance(from, to) / (4f * GameTestWorld.Frame));
            for (var i = 1; i <= frames; i++)
            {
                Keeper.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
                Step();
            }
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Plays one visit as far as the ride's line and returns its trace. The checks run inside, so
    /// both seeded runs must pass by themselves before they are compared.
    /// </summary>
    private static List<string> Play(int seed)
    {
        using var r = new Run(seed);
        var section = r.C.CustomerSpawner.sections[0];
        Assert.Equal(new Vector3(0f, 0f, -7f), section.sampledSpawnPos);

        // Customers appear at the spawn point and fill the reception's line.
        r.Step();
        var first = r.Reception.CustomerQueue.Front!;
        Assert.NotNull(first);
        // After a single step the customer can have walked only a little, so being near the spawn
        // point shows where it appeared.
        Assert.True(Vector3.Distance(first.Transform.Position, section.sampledSpawnPos) < 0.3f);
        r.Seconds(4f);
        Assert.Equal(ParkReceptions.QueueLimitA, r.Reception.CustomerQueue.Count);
        Assert.True(Vector3.Distance(first.Transform.Position, r.Reception.CustomerQueue.StartPos) < 0.1f);
        Assert.Null(first.followedEmployee);
        // Positions go into the trace as text, so a drift that shows in the printed digits makes
        // two runs differ.
        r.Note($"front {first.CurrentLook!.Name} at {first.Transform.Position}");

        // The keeper steps into the reception's pad and takes a full group.
        r.WalkKeeper(ParkReceptions.PadA);
        r.Seconds(3f);
        Assert.True(r.Reception.IsPlayerInside);
        Assert.Equal(3, r.Keeper.customers.Count);
        Assert.Same(r.Keeper, first.followedEmployee);
        Assert.All(r.Keeper.customers, f => Assert.Equal(ThemeParkToy.Kettle, f.targetToyClass));
        // Copied now because the handover empties the keeper's own list, while the checks after it
        // still need the three customers in order.
        var group = new List<Customer>();
        foreach (var f in r.Keeper.customers)
            group.Add((Customer)f);
        Assert.All(group, c => Assert.IsType<CSFollowing>(c.stateMachine.CurrentState));
        // The line refills behind them.
        r.Seconds(2f);
        Assert.Equal(ParkReceptions.QueueLimitA, r.Reception.CustomerQueue.Count);

        // They follow the keeper up the walk to the Kettle plot.
        r.WalkKeeper(new Vector3(-1.5f, 0f, 12f));
        r.WalkKeeper(new Vector3(-3.4f, 0f, 16.5f));
        r.Seconds(1f);
        foreach (var c in group)
        {
            // The bound is loose since the followers trail the keeper at some distance; it only
            // shows that nobody was left behind.
            Assert.True(General.GetTopDownDistance(c.Transform.Position, r.Keeper.Transform.Position) < 4.5f, c.Name);
            r.Note($"{c.CurrentLook!.Name} at {c.Transform.Position}");
        }

        // The keeper reaches the ride: the group joins its line a quarter second apart.
        r.Keeper.NotifyOnThemeParkToy(r.Ride);
        // The keeper lets go of the group at once, but the customers still need the next seconds
        // to join and walk to their places.
        Assert.Empty(r.Keeper.customers);
        r.Seconds(4f);
        Assert.Equal(3, r.Ride.Line.Count);
        // The order is kept from the pad to the ride: the first customer taken stands at the head.
        Assert.Same(group[0], r.Ride.Line.Front);
        Assert.True(Vector3.Distance(group[0].Transform.Position, r.Ride.Line.StartPos) < 0.1f);
        Assert.All(group, c => Assert.IsType<CSWaitingToy>(c.stateMachine.CurrentState));
        foreach (var c in group)
            r.Note($"{c.CurrentLook!.Name} in line at {c.Transform.Position}");
        Assert.DoesNotContain(r.T.Log.Entries, e => e.Level >= LogLevel.Error);
        return r.Trace;
    }

    [Fact]
    public void Customers_spawn_queue_at_the_reception_follow_the_keeper_and_join_a_rides_line_the_same_way_under_a_seed()
    {
        // Each call builds a world of its own from the same seed, so nothing carries over from the
        // first run to the second.
        var once = Play(5);
        var again = Play(5);
        Assert.Equal(once, again);
    }

    [Fact]
    public void A_whole_visit_on_the_bought_kettle_ends_with_the_group_back_in_the_pool()
    {
        using var t = new GameTestWorld(3);
        GameController c = null!;
        t.World.Build(() => c = GameScene.Build(t.World));
        t.Step();
        var kettle = (BasicThemeParkUnit)c.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == "Kettle");
        var section = c.CustomerSpawner.sections[0];
        // The section lists the kettle before it is bought, so it is the missing purchase that
        // keeps customers away below.
        Assert.Contains(kettle, section.sectionToys);
        t.Step(30);
        // Nothing to ride yet: nobody comes.
        Assert.Equal(0, section.receptionUnit.CustomerQueue.Count);

        // Completes the purchase directly, without walking the keeper onto the payment pad.
        kettle.OnPaymentComplete(kettle.PaymentField);
        var keeper = c.Player;
        // Same pace as Run.WalkKeeper, 4 units a second, ending exactly on the target.
        void Walk(Vector3 to)
        {
            var from = keeper.Transform.Position;
            var frames = (int)MathF.Ceiling(Vector3.Distance(from, to) / (4f * GameTestWorld.Frame));
            for (var i = 1; i <= frames; i++)
            {
                keeper.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
                t.Step();
            }
        }

        Assert.True(t.StepUntil(() => section.receptionUnit.CustomerQueue.Count == ParkReceptions.QueueLimitA, 5f));
        Walk(ParkReceptions.PadA);
        Assert.True(t.StepUntil(() => keeper.customers.Count == 3, 5f));
        // ToList takes a copy, as the keeper's list is empty once he reaches the ride.
        var group = keeper.customers.Cast<Customer>().ToList();
        Assert.All(group, g => Assert.Equal(ThemeParkToy.Kettle, g.targetToyClass));

        Walk(new Vector3(-1.5f, 0f, 12f));
        // Arriving at the interaction area is enough to hand the group over; no call to the keeper
        // is made here, unlike in the run with the double.
        Walk(kettle.interactionArea.Transform.Position);
        Assert.Empty(keeper.customers);
        Assert.All(group, g => Assert.Same(kettle, g.targetToy));

        // Seated one by one, the full cup rides, lets them off, and they walk out of the park.
        Assert.True(t.StepUntil(() => kettle.SittingCustomerCount == 3, 15f));
        // Sitting down doesn't change the state: seated riders still count as waiting for the toy.
        Assert.All(group, g => Assert.IsType<CSWaitingToy>(g.stateMachine.CurrentState));
        Assert.True(t.StepUntil(() => group.All(g => g.stateMachine.CurrentState is CSExiting), 40f));
        // Without a parent they are off the cup, so its motion no longer carries them.
        Assert.All(group, g => Assert.Null(g.Transform.Parent));
        // A customer that has left is switched off, not destroyed, so its last position can still
        // be read and compared with the exit.
        Assert.True(t.StepUntil(() => group.All(g => !g.GameObject.ActiveSelf), 30f));
        Assert.All(group, g => Assert.True(General.GetTopDownDistance(g.Transform.Position, ParkReceptions.ExitA) <= 0.25f));
        Assert.DoesNotContain(t.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// TopSpin is bought in both cases, so the gate alone decides whether section B's line holds
    /// six customers or none.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 0)]
    public void Section_b_gets_customers_at_its_own_reception_once_the_garden_gate_is_open(bool gateBought, int expected)
    {
        using var t = new GameTestWorld(2);
        // The states must be in Prefs before the scene loads, since that is when the units take
        // them up.
        t.World.Prefs.SetInt("/Units/TopSpin" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        if (gateBought)
            t.World.Prefs.SetInt("/Units/GardenGate" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        t.World.LoadSceneNow(1);
        var spawner = GameController.Instance.CustomerSpawner;
        Assert.Equal(2, spawner.sections.Length);
        var a = spawner.sections[0];
        var b = spawner.sections[1];
        Assert.Equal(ParkReceptions.SpawnB, b.sampledSpawnPos);
        t.Step();
        // Remembered after one frame to show later that the same customer still leads the line.
        // With the gate shut nobody is expected, and the value goes unchecked.
        var first = b.receptionUnit.CustomerQueue.Front;
        t.Step(60 * 4);

        // None of section A's rides is bought, so its reception stays empty in both cases.
        Assert.Equal(0, a.receptionUnit.CustomerQueue.Count);
        Assert.Equal(expected, b.receptionUnit.CustomerQueue.Count);
        if (gateBought)
        {
            Assert.NotNull(first);
            Assert.Same(first, b.receptionUnit.CustomerQueue.Front);
            Assert.Same(b.customerExitPos, first!.exitTransform);
            Assert.True(Vector3.Distance(first.Transform.Position, ParkReceptions.QueueHeadB) < 0.1f);
            // The line grows east, toward the apron the customers come from.
            var last = b.receptionUnit.CustomerQueue.PlaceOf(5);
            // Places count from 0 and lie 1 apart, so place 5, the sixth, is 5 units east of the
            // head.
            Assert.Equal(ParkReceptions.QueueHeadB.X + 5f, last.X, 3);
        }
    }

    [Fact]
    public void Groups_the_keeper_shuttles_to_the_kettle_ride_then_visit_the_toilets_and_the_carnival_and_leave()
    {
        using var t = new GameTestWorld(4);
        // The three units must be marked as purchased before the load, so that the visit can take
        // in a ride, a toilet and the carnival.
        foreach (var unit in new[] { "Kettle", "Toilets_A", "Carnival" })
            t.World.Prefs.SetInt("/Units/" + unit + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        t.World.LoadSceneNow(1);
        var c = GameController.Instance;
        var keeper = c.Player;
        var kettle = (BasicThemeParkUnit)c.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == "Kettle");
        var toilets = (ToiletUnit)c.AreaController.AreaMap[Area.AreaType.Toilet].units.Single(u => u.Name == "Toilets_A");
        void Walk(Vector3 to)
        {
            var from = keeper.Transform.Position;
            // A little faster than in the other tests, at 5 units a second; otherwise the walk
            // works the same way.
            var frames = (int)MathF.Ceiling(Vector3.Distance(from, to) / (5f * GameTestWorld.Frame));
            for (var i = 1; i <= frames; i++)
            {
                keeper.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
                t.Step();
            }
        }

        // A list and not a set, since a customer led on two trips must appear twice for the reuse
        // check at the end.
        var led = new List<Customer>();
        var toiletStates = new HashSet<Customer>();
        var carnivalStates = new HashSet<Customer>();
        // Toilet and carnival visits pass, so they have to be looked for on each frame of the
        // waiting loops. The sets keep a customer once however many frames it is seen; frames
        // inside Walk and StepUntil are not watched.
        void Watch()
        {
            foreach (var g in led)
            {
                if (g.stateMachine.CurrentState is CSToilet { SubState: CSToilet.EndOccupation })
                    toiletStates.Add(g);
                if (g.inCarnivalGame)
                    carnivalStates.Add(g);
            }
        }

        // Eight trips of three customers add 24 entries to the list.
        for (var trip = 0; trip < 8; trip++)
        {
            Walk(ParkReceptions.PadA);
            Assert.True(t.StepUntil(() => keeper.customers.Count == 3, 10f), $"trip {trip}");
            led.AddRange(keeper.customers.Cast<Customer>());
            Walk(new Vector3(-1.5f, 0f, 12f));
            Walk(kettle.interactionArea.Transform.Position);
            Assert.Empty(keeper.customers);
            // Takes the keeper back off the ride's pad before the wait, onto the way to the
            // reception.
            Walk(new Vector3(-1.5f, 0f, 12f));
            for (var k = 0; k < 60 * 12; k++)
            {
                t.Step();
                Watch();
            }
        }

        // A longer wait with no new groups, so the last customers led can finish their visits.
        for (var k = 0; k < 60 * 90; k++)
        {
            t.Step();
            Watch();
        }

        // The pool hands finished customers out again: some were led on two visits.
        Assert.True(led.Distinct().Count() < led.Count);
        Assert.NotEmpty(toiletStates);
        Assert.NotEmpty(carnivalStates);
        // Everyone has ridden and gone home, whatever else was on their list; some are back in the reception's line.
        Assert.All(led, g => Assert.True(!g.GameObject.ActiveSelf || g.stateMachine.CurrentState is CSEntering, $"{g.Name} is still on its visit: {g.stateMachine.CurrentState}"));
        // Paper used is at least the number of customers seen, not equal to it: someone can go
        // twice or go unseen during a walk, and the set counts each customer once.
        Assert.True(toilets.toilets.Sum(cabin => cabin.toiletPaperCapacity - cabin.CurrentToiletPaper) >= toiletStates.Count);
        Assert.DoesNotContain(t.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
