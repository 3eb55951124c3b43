/*
 * Holds the park's rides to their sheets in ParkRides.All: cars, seats, motion, payment, lines and
 * bills. Four of the tests load scene 1 and find rides by name or as a whole area; the other two
 * build the park by hand, spoil parts of it and read what SceneCheck.Run reports. Only the
 * full-house and the bills tests step the world, while the rest judge the scene as it was built.
 * Both of the tests that look at motion use Spinners to leave out parts that may stop at any
 * angle.
 */
namespace Orvane.Tests.Park;

public sealed class ParkRidesTests
{
    // Seats of each car, per level, as the park's ride sheet gives them.
    private static readonly Dictionary<string, int[][]> Seats = new()
    {
        ["Kettle"] = new[] { new[] { 3 }, new[] { 3 } },
        ["Flower"] = new[] { new[] { 2, 2 }, new[] { 2, 2 } },
        ["BalloonRace"] = new[] { new[] { 2, 2 }, new[] { 2, 2 } },
        ["PirateShip"] = new[] { new[] { 6 }, new[] { 4 } },
        ["FerrisWheel"] = new[] { new[] { 2, 2, 2 }, new[] { 2, 2, 2 } },
        ["Hurricane"] = new[] { new[] { 3, 3 }, new[] { 3, 3 } },
        ["TopSpin"] = new[] { new[] { 4 }, new[] { 4 }, new[] { 4 } },
        ["DropTower"] = new[] { new[] { 4 }, new[] { 4 }, new[] { 4 } },
        ["Evolution"] = new[] { new[] { 2, 2 }, new[] { 2, 2 }, new[] { 2, 2 } },
        ["FireBall"] = new[] { new[] { 2, 2 }, new[] { 2, 2 }, new[] { 2, 2 } },
        ["RollerCoaster"] = new[] { new[] { 2, 2 }, new[] { 2, 2 }, new[] { 2, 2 } },
        ["RollerCoaster2"] = new[] { new[] { 4 }, new[] { 4 }, new[] { 4 } },
    };

    // Parts that spin and may stop at any angle; everything else a ride moves comes back to its pose.
    private static readonly HashSet<string> Spinners = new() { "Turntable", "CupSouth", "CupNorth", "Head", "Crown", "Hub", "Spin" };

    /// <summary>
    /// Counts the steps from a transform up to its ancestor: 0 for the ancestor itself, 1 for a
    /// direct child, 2 for a grandchild. If the ancestor isn't above it, the count runs on to the
    /// root, so callers check IsChildOf first.
    /// </summary>
    private static int Depth(Transform t, Transform ancestor)
    {
        var d = 0;
        for (var p = t; p != null && p != ancestor; p = p.Parent)
            d++;
        return d;
    }

    [Theory]
    // The shape each seat is in, and how far its seated rider's hips may sink below that shape's top.
    [InlineData("Flower", "Pod", 0.15f)]
    [InlineData("PirateShip", "Hull", 0.3f)]
    [InlineData("PirateShip", "Gallery", 0.3f)]
    public void Riders_sit_down_in_the_pods_and_the_ship_with_their_legs_inside_its_outline(string rideName, string shapeName, float sink)
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        var ride = (BasicThemeParkUnit)GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == rideName);
        // Counts the seats really measured, so a shape name that matches nothing can't let the
        // test pass without a check.
        var checkedSeats = 0;
        foreach (var car in ride.levelObjects.SelectMany(l => l.cars))
        {
            foreach (var seat in car.seats)
            {
                // The shape of the car nearest the seat, from its box: rest pose, unscaled car.
                var shapes = new List<MeshRenderer>();
                // Inactive parts are included because no ride has been bought in this scene.
                car.carItself.GetComponentsInChildren(shapes, includeInactive: true);
                // Matches by prefix, so numbered or suffixed shapes count too. Heights are set to
                // zero so that the nearest shape is picked on the ground plane alone.
                var body = shapes.Where(r => r.Name.StartsWith(shapeName, StringComparison.Ordinal))
                    .OrderBy(r => Vector3.Distance(r.Transform.Position with { Y = 0f }, seat.seatTransform.Position with { Y = 0f }))
                    .FirstOrDefault();
                // Cars without this shape are skipped. The pirate ship has two, hull and gallery,
                // each measured in a run of its own.
                if (body == null)
                    continue;
                checkedSeats++;
                // The shape is a box of size one before scaling, so half its world scale is the
                // distance from its centre to its faces.
                var half = body.Transform.LossyScale / 2f;
                var local = body.Transform.InverseTransformPoint(seat.seatTransform.Position);
                var top = body.Transform.Position.Y + half.Y;
                var hips = seat.seatTransform.Position.Y + Prefabs.SeatedHipHeight;
                // The hips may be level with the top or below it by no more than the sink. For the
                // pod that is a band of 0.15 under the rim: higher and the rider floats, lower and
                // he sinks into the shape.
                Assert.InRange(hips, top - sink, top);

                // The thighs run forward from the hips along the seat's facing: the shoes stay over the shape.
                var feet = seat.seatTransform.Position + seat.seatTransform.Forward * 0.7f;
                // The height is replaced by the shape's own, so only the outline seen from above
                // matters. In local units the box ends at 0.5 on each side, so 0.52 lets the feet
                // pass the edge by two hundredths of its size.
                var feetLocal = body.Transform.InverseTransformPoint(feet with { Y = body.Transform.Position.Y });
                Assert.True(MathF.Abs(feetLocal.X) <= 0.52f && MathF.Abs(feetLocal.Z) <= 0.52f, $"{rideName}: the legs from {seat.seatTransform.Name} end outside the {body.Name} at {feetLocal} (local {local})");
            }
        }

        Assert.True(checkedSeats >= 4, $"only {checkedSeats} seats of {rideName} are in a {shapeName}");
    }

    [Fact]
    public void Every_ride_has_its_sheets_cars_and_seats_prepares_each_car_and_rides_for_its_time()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        foreach (var sheet in ParkRides.All)
        {
            var ride = (BasicThemeParkUnit)GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == sheet.Name);
            Assert.Equal(sheet.Kind, ride.ToyClass);
            Assert.Equal(sheet.Price, ride.price);
            Assert.True(ride.payAtTheStart);
            // Turns the ride into the same nested arrays as the table, level by level and car by
            // car, so one comparison covers the number of levels, cars and seats.
            var seats = ride.levelObjects.Select(l => l.cars.Select(c => c.seats.Length).ToArray()).ToArray();
            Assert.Equal(Seats[sheet.Name], seats);
            // Level 0 comes with the purchase and each pad adds one more: a ride with two pads has
            // three sets of cars.
            Assert.Equal(sheet.LevelPads + 1, ride.levelObjects.Count);
            Assert.Equal(sheet.RideSeconds, ride.toyPlayer.TotalDuration, 3);

            var unlocked = ride.unlockedObjects.Transform;
            foreach (var car in ride.levelObjects.SelectMany(l => l.cars))
            {
                // Checked before the depth, which means nothing for a car outside the unlocked
                // objects.
                Assert.True(car.carItself.Transform.IsChildOf(unlocked), sheet.Name);
                // A car directly under the unlocked objects has depth 1 and fails; SceneCheck
                // reports the same rule, as the spoiled Hurricane shows.
                Assert.True(Depth(car.carItself.Transform, unlocked) >= 2, $"{sheet.Name}: {car.carItself.Name} sits too high");
                // The punch below peaks at a scale of 1.08, a slight swell only if the car rests
                // at exactly one.
                Assert.Equal(Vector3.One, car.carItself.Transform.LocalScale);
                var steps = car.preperationPlayer!.Steps;
                var punch = Assert.Single(steps.OfType<ScalePunchStep>());
                Assert.Same(car.carItself.Transform, punch.Target);
                Assert.Equal(0.4f, punch.Length);
                Assert.Equal(new Vector3(1.08f), punch.PeakScale);
                Assert.Same(SoundLibrary.Click, Assert.Single(steps.OfType<SoundStep>()).Clip);
                // Seats hang under their car, so they move with it.
                Assert.All(car.seats, s => Assert.True(s.seatTransform.IsChildOf(car.carItself.Transform)));
            }

            // The line, the bill grid and the leaving point belong directly to the ride, while the
            // pad and the seat text go under the unlocked objects and disappear when those are
            // switched off.
            Assert.Same(ride.Transform, ride.customerQueue.Transform.Parent);
            Assert.Same(ride.Transform, ride.moneyCollectArea.Transform.Parent);
            Assert.Same(ride.Transform, ride.leavePosition.Transform.Parent);
            Assert.True(ride.interactionArea.Transform.IsChildOf(unlocked));
            Assert.True(ride.seatText!.Transform.IsChildOf(unlocked));

            foreach (var track in ride.toyPlayer.Steps.OfType<MotionTrackStep>())
            {
                // The value at the end of a track is an offset from the rest pose, so a position
                // must come back to about 0. Turns are compared modulo 360: 720 leaves 0 and
                // passes, 350 leaves -10 and fails unless the part is a spinner.
                var end = track.ValueAt(track.Length);
                if (track.Channel is MotionChannel.PositionX or MotionChannel.PositionY or MotionChannel.PositionZ)
                    Assert.True(MathF.Abs(end) < 1e-3f, $"{sheet.Name}: {track.Target.Name} ends {end} off its pose");
                else if (!Spinners.Contains(track.Target.Name))
                    Assert.True(MathF.Abs(MathF.IEEERemainder(end, 360f)) < 1e-2f, $"{sheet.Name}: {track.Target.Name} ends turned {end}°");
            }
        }
    }

    [Fact]
    public void Every_ride_of_the_park_at_its_top_level_seats_a_full_house_rides_pays_and_lets_everyone_off()
    {
        using var t = new GameTestWorld();
        foreach (var sheet in ParkRides.All)
        {
            // Written before the load, so each ride starts as bought. The top level equals the
            // number of pads, because levels count from 0.
            t.World.Prefs.SetInt("/Units/" + sheet.Name + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
            t.World.Prefs.SetInt("/Units/" + sheet.Name + Unit.LevelSuffix, sheet.LevelPads);
        }

        t.World.LoadSceneNow(1);
        t.Step();
        var rides = GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark].units.Cast<BasicThemeParkUnit>().ToArray();
        var ended = new HashSet<BasicThemeParkUnit>();
        var riders = new Dictionary<BasicThemeParkUnit, List<Customer>>();
        foreach (var ride in rides)
        {
            // Subscribed before any rider joins, so no ending can be missed; the set counts a ride
            // once even if it ends twice.
            ride.ToyEndedPlaying += r => ended.Add(r);
            // Riders start on the walkable mesh near the head of the line, or at the head itself
            // if no mesh point is found.
            var head = NavMesh.For(t.World).SamplePosition(ride.customerQueue.Transform.Position, out var hit) ? hit.Position : ride.customerQueue.Transform.Position;
            riders[ride] = new List<Customer>();
            // One rider for each free seat gives a full house. No frame is stepped in the loop, so
            // all of them are in line before the game moves on.
            for (var i = 0; i < ride.RemainingSeats; i++)
            {
                var go = new GameObject(t.World, ride.Name + "Rider" + i);
                go.Transform.Position = head;
                // The agent goes on first, so it is already there when the customer is added and
                // initialised.
                go.AddComponent<NavMeshAgent>();
                var customer = go.AddComponent<Customer>();
                customer.Init();
                riders[ride].Add(customer);
                ride.customerQueue.Join(customer);
            }
        }

        // Taken before any frame runs with riders, as the rest poses to compare with after the
        // ride. Spinners are left out since they may stop turned.
        var poses = rides.ToDictionary(r => r, r => r.toyPlayer.Steps.OfType<MotionTrackStep>()
            .Where(s => !Spinners.Contains(s.Target.Name)).Select(s => (s.Target, s.Target.LocalPosition, s.Target.LocalRotation)).ToArray());
        Assert.True(t.StepUntil(() => ended.Count == rides.Length, 60f));
        Assert.Empty(t.Log.Errors);
        foreach (var ride in rides)
        {
            // Exactly one play: the ride must not start again with nobody left in its line.
            Assert.Equal(1, ride.toyPlayer.PlayCount);
            // Each rider pays a tenth of the price in bills, so at a price of 30 four riders would
            // leave 12.
            Assert.Equal(riders[ride].Count * (ride.price / 10), ride.moneyCollectArea.MoneyCount);
            Assert.All(riders[ride], c => Assert.Null(c.Transform.Parent));
            Assert.All(riders[ride], c => Assert.True(General.GetTopDownDistance(c.Transform.Position, ride.leavePosition.Transform.Position) < 0.5f, ride.Name));
            foreach (var (target, position, rotation) in poses[ride])
            {
                Assert.True(Vector3.Distance(position, target.LocalPosition) < 1e-3f, $"{ride.Name}: {target.Name} is not back in place");
                // The absolute value is needed because a quaternion and its negative describe the
                // same rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(rotation, target.LocalRotation)) > 0.99999f, $"{ride.Name}: {target.Name} is not back in its pose");
            }
        }
    }

    [Fact]
    public void The_scene_check_names_a_ride_whose_cars_cannot_carry_it_or_that_has_no_look()
    {
        using var t = new GameTestWorld();
        t.World.Build(() =>
        {
            var c = GameScene.BuildCore(t.World);
            var park = ParkContent.Build(t.World, c);
            var kettle = (BasicThemeParkUnit)park.Rides["Kettle"];
            // With its second level gone the kettle has cars for one level, but its pad can still
            // raise it to level 1. The next line empties the seats of the only car list left.
            kettle.levelObjects.RemoveAt(1);
            kettle.levelObjects[0].cars[0].seats = Array.Empty<BasicThemeParkUnit.ThemeParkSeat>();
            var flower = (BasicThemeParkUnit)park.Rides["Flower"];
            flower.levelObjects[1].cars.Clear();
            var hurricane = (BasicThemeParkUnit)park.Rides["Hurricane"];
            // Puts the car directly under the unlocked objects, one level too high. The world
            // position is kept, so only the hierarchy is wrong.
            hurricane.levelObjects[0].cars[1].carItself.Transform.SetParent(hurricane.unlockedObjects.Transform, true);
            hurricane.customerQueue = null!;
            // The with expression copies the first sheet under a new name and without a look; the
            // sheet in ParkRides.All stays as it is.
            ParkRides.Build(t.World, kettle.Transform.Parent!, ParkRides.All[0] with { Name = "Lookless", Look = null });
        });
        var problems = SceneCheck.Run(t.World);
        Assert.Contains(problems, p => p.Contains("'/Units/Kettle' has cars for 1 levels but can reach level 1"));
        Assert.Contains(problems, p => p.Contains("'/Units/Kettle' has no seat at level 0"));
        Assert.Contains(problems, p => p.Contains("'/Units/Flower': level 1 adds no car"));
        Assert.Contains(problems, p => p.Contains("'/Units/Hurricane': car '/Units/Hurricane/Unlocked/CarNorth' must sit at least two below"));
        Assert.Contains(problems, p => p.Contains("ride '/Units/Hurricane' has no customerQueue"));
        Assert.Contains(problems, p => p.Contains("ride '/Units/Lookless' has no look"));
        // An untouched ride must not be named, which shows that the check picks out the spoiled
        // ones.
        Assert.DoesNotContain(problems, p => p.Contains("Evolution"));
    }

    [Fact]
    public void Every_rides_line_fills_its_forecourt_up_to_the_walk_and_the_scene_check_names_a_line_that_leaves_it()
    {
        using var t = new GameTestWorld();
        ParkContent.Built park = null!;
        t.World.Build(() => park = ParkContent.Build(t.World, GameScene.BuildCore(t.World)));
        foreach (var ride in ParkRides.All)
        {
            var line = ((BasicThemeParkUnit)park.Rides[ride.Name]).customerQueue;
            // Places 1.0 apart from the head at 11.5 out, each clear of the walk's edge at 2.
            Assert.Equal(10, line.QueueLimit);
            // The tenth place is 9 behind the head: 11.5 - 9 leaves 2.5 on the ride's own side,
            // half a unit clear of the walk's edge.
            var last = line.Transform.Position - line.Transform.Forward * (line.QueueLimit - 1);
            Assert.Equal(ride.Side * 2.5f, last.X, 3);
        }

        // The untouched park must give no problems, so whatever is reported below comes from the
        // changes made next.
        Assert.Empty(SceneCheck.Run(t.World));

        var kettle = (BasicThemeParkUnit)park.Rides["Kettle"];
        // One place more puts place 10 at -11.5 + 10 = -1.5, past the edge at 2.
        kettle.customerQueue.QueueLimit = 11;
        var flower = (BasicThemeParkUnit)park.Rides["Flower"];
        // Moves the head of the Flower's line onto the kettle's tenth place, outside its own
        // forecourt. With no turn it trails toward -z, so both faults show: the line leaves its
        // ground and meets the kettle's.
        flower.customerQueue.Transform.Position = new Vector3(-2.5f, 0f, 18.4f);
        flower.customerQueue.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        flower.customerQueue.QueueLimit = 3;
        var problems = SceneCheck.Run(t.World);
        Assert.Contains(problems, p => p.Contains("ride '/Units/Kettle': place 10 of its line at (-1.5, 18.4) leaves its forecourt"));
        Assert.Contains(problems, p => p.Contains("ride '/Units/Flower': place 0 of its line at (-2.5, 18.4) leaves its forecourt"));
        Assert.Contains(problems, p => p.Contains("ride '/Units/Kettle': its line crosses the line of '/Units/Flower'"));
        kettle.customerQueue.QueueLimit = 0;
        Assert.Contains(SceneCheck.Run(t.World), p => p.Contains("ride '/Units/Kettle' lets nobody into its line"));
    }

    [Fact]
    public void Eight_minutes_of_a_roller_coasters_bills_stay_below_the_keeper_and_a_walk_over_its_grid_takes_them_all()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        t.Step();
        var ride = (BasicThemeParkUnit)GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == "RollerCoaster");
        var grid = ride.moneyCollectArea;
        var keeper = GameController.Instance.Player;
        var keeperHeight = keeper.GetComponent<CharacterController>()!.Height;
        // Even a full stack must end below the top of the keeper's collider, or he could not touch
        // the highest bills.
        Assert.True(grid.FullStackTop < keeperHeight);

        // About eight minutes of riders paying as they sit, no one collecting.
        const int bills = 400;
        for (var i = 0; i < bills; i++)
        {
            // Bills set off from 0.75 above the ride's origin, four to a frame, so 400 of them
            // take 100 frames.
            grid.PlaceMoney(ride.Transform.Position + new Vector3(0f, 0.75f, 0f));
            if (i % 4 == 3)
                t.Step();
        }

        // Gives the last bills time to land before their number and heights are checked.
        t.Step(60);
        Assert.Equal(bills, grid.MoneyCount);
        Assert.All(grid.CollectableMoneys, b => Assert.True(b.Transform.Position.Y < grid.FullStackTop));

        var start = BalanceController.GetBalance(Currency.Dollar);
        // Visits each cell of the grid in turn, rows along its local x by a bill's length and
        // columns along its z by a bill's width.
        for (var r = 0; r < grid.row; r++)
        {
            for (var c = 0; c < grid.column; c++)
            {
                // The offset is added in local space and then transformed, so the walk follows the
                // grid however the ride is turned.
                var spot = grid.Transform.TransformPoint(grid.FirstMoneyPos!.Transform.LocalPosition + new Vector3(r * Constants.Numbers.COLLECTABLE_MONEY_LENGTH, 0f, c * Constants.Numbers.COLLECTABLE_MONEY_WIDTH));
                // The keeper is set on the ground, whatever the height of the bill, and gets two
                // frames at each cell to pick up what lies there.
                keeper.Transform.Position = spot with { Y = 0f };
                t.Step(2);
            }
        }

        // He leaves the grid, and the wait lets bills still in flight reach the balance before it
        // is read.
        keeper.Transform.Position = ParkContent.KeeperStart;
        t.Step(60);
        Assert.Equal(0, grid.MoneyCount);
        // At 10 a bill, 400 bills must add exactly 4000, so none may be lost or counted twice.
        Assert.Equal(start + 10 * bills, BalanceController.GetBalance(Currency.Dollar));
    }
}
