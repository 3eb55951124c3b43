/*
 * Builds a one-ride park that ride tests drive by hand: the constructor makes the world, ground
 * mesh, ride and a single area inside the build callback, then a test calls Queue to add customers
 * and Step to move time. MakeRide is static and depends only on its arguments, so other tests can
 * place several rides with it in a park of their own. Customers, clock and controller all belong
 * to the one ParkFixture in F, and disposing this fixture disposes that park. Time moves only when
 * Queue or Step runs world frames.
 */
namespace Orvane.Tests.Park;

/// <summary>
/// A park with one small ride on a flat mesh: cars of given seat counts per level, each with a 0.4 s preparation,
/// a ride feedback of a given length, a grid, a line whose customers stand at its head, and a clock of 1/64 s.
/// </summary>
internal sealed class RideFixture : IDisposable
{
    /// <summary>
    /// One sixty-fourth is an exact binary fraction, so adding up frames of this length brings in
    /// no rounding error over a test's short run.
    /// </summary>
    public const float Dt = 1f / 64f;
    public static readonly Vector3 RideOrigin = new(-8f, 0f, 24f);
    public static readonly Vector3 QueueHead = new(-11.5f, 0f, 18.4f);
    public static readonly Vector3 LeavePoint = new(-3f, 0f, 29f);

    /// <summary>
    /// Field initializers run before the constructor body, so the park already exists when the
    /// constructor calls Build on it.
    /// </summary>
    public readonly ParkFixture F = new();
    public BasicThemeParkUnit Ride = null!;
    public readonly List<Customer> Waiting = new();

    public World World => F.World;
    public GameController C => F.C;

    /// <summary>Builds the ride; <paramref name="seatsPerCar"/>[level] lists the seat counts of that level's cars.</summary>
    public RideFixture(int[][] seatsPerCar, int level = 0, bool purchased = true, float rideSeconds = 2f, int price = 50, bool payAtTheStart = true)
    {
        F.Build(p =>
        {
            var ground = new GameObject(p.World, "Ground").AddComponent<NavMeshSurface>();
            ground.Center = new Vector3(0f, 0f, 20f);
            ground.Size = new Vector2(40f, 60f);
            Ride = MakeRide(p, "TestRide", RideOrigin, ThemeParkToy.Kettle, seatsPerCar, rideSeconds);
            Ride.level = level;
            Ride.price = price;
            Ride.payAtTheStart = payAtTheStart;
            if (purchased)
                Ride.state = UnitStateEnum.Purchased;
            var area = new GameObject(p.World, "Rides").AddComponent<ThemeParkArea>();
            // The ride is the sole unit of the sole area, so anything that searches the
            // controller's areas can find no other ride.
            area.units = new Unit[] { Ride };
            p.C.AreaController.areas = new Area[] { area };
        });
    }

    /// <summary>A ride built the way the park builds one, small.</summary>
    public static BasicThemeParkUnit MakeRide(ParkFixture p, string name, Vector3 origin, ThemeParkToy kind, int[][] seatsPerCar, float rideSeconds = 2f)
    {
        // The first level needs no pad to reach it, hence one pad fewer than levels, but at least
        // one is made. Three levels give 2 pads; a single level gives Math.Max(1, 0) = 1.
        var ride = p.MakeUnit<BasicThemeParkUnit>(name, origin, children: 1, grandchildren: 1, levelPads: Math.Max(1, seatsPerCar.Length - 1));
        ride.toyClass = kind;
        var go = ride.GameObject;
        // The cars of every level hang under this one object, so turning it carries them all along
        // while each keeps its own place.
        var cars = ParkFixture.Child(ParkFixture.Child(ride.unlockedObjects, "Body", Vector3.Zero), "Cars", Vector3.Zero);
        for (var l = 0; l < seatsPerCar.Length; l++)
        {
            var level = new BasicThemeParkUnit.ThemeParkUnitLevelObjects();
            for (var c = 0; c < seatsPerCar[l].Length; c++)
            {
                // Cars of a level stand 2 apart along x and levels 2 apart along z, so no two
                // overlap: Car1_2 sits at (4, 0.5, 2).
                var carObject = ParkFixture.Child(cars, $"Car{l}_{c}", new Vector3(2f * c, 0.5f, 2f * l));
                var car = new BasicThemeParkUnit.ThemeParkCar { carItself = carObject };
                car.seats = new BasicThemeParkUnit.ThemeParkSeat[seatsPerCar[l][c]];
                for (var s = 0; s < car.seats.Length; s++)
                    car.seats[s] = new BasicThemeParkUnit.ThemeParkSeat { seatTransform = ParkFixture.Child(carObject, "Seat" + s, new Vector3(0.5f * s, 0.4f, 0f)).Transform };
                car.preperationPlayer = ParkFixture.Child(carObject, "Prepare", Vector3.Zero).AddComponent<FeedbackPlayer>();
                car.preperationPlayer.Add(new ScalePunchStep(carObject.Transform) { PeakScale = new Vector3(1.08f), Length = 0.4f });
                level.cars.Add(car);
            }

            ride.levelObjects.Add(level);
        }

        ride.toyPlayer = ParkFixture.Child(go, "ToyPlayer", Vector3.Zero).AddComponent<FeedbackPlayer>();
        // The curve ends at 360 degrees, the same heading as 0, so a finished ride leaves the cars
        // facing as they started. The step's length and the curve's end must both be rideSeconds,
        // or the turn would be cut short or held.
        ride.toyPlayer.Add(new MotionTrackStep(cars.Transform, MotionChannel.AngleY, AnimationCurve.EaseInOut(0f, 0f, rideSeconds, 360f), rideSeconds));
        ride.screamSoundPlayer = ParkFixture.Child(go, "Scream", Vector3.Zero).AddComponent<FeedbackPlayer>();
        ride.screamSoundPlayer.Add(new HapticStep { Length = 0.1f });

        // Subtracting the origin turns a world point into an offset from the ride. For RideOrigin
        // it is (-3.5, 0, -5.6). A ride built at another origin still gets its line at the same
        // world point, as it does its leave position below.
        var queue = ParkFixture.Child(go, "Queue", QueueHead - origin);
        queue.Transform.LocalEulerAngles = new Vector3(0f, 270f, 0f);
        ride.customerQueue = queue.AddComponent<CustomerQueue>();
        var grid = ParkFixture.Child(go, "MoneyGrid", new Vector3(-1.1f, 0f, -9.2f));
        ride.moneyCollectArea = grid.AddComponent<MoneyCollectArea>();
        ride.moneyCollectArea.FirstMoneyPos = ParkFixture.Child(grid, "FirstMoneyPos", Vector3.Zero);
        ride.leavePosition = ParkFixture.Child(go, "LeavePosition", LeavePoint - origin);
        ride.interactionArea = Prefabs.BuildWalkInPad(p.World, ride.unlockedObjects.Transform, "RidePad", 2.2f, out _, out _);
        var label = ParkFixture.Child(ride.unlockedObjects, "SeatLabel", new Vector3(4.6f, 0.06f, -9.4f));
        label.AddComponent<RectTransform>();
        ride.seatText = label.AddComponent<Label>();
        return ride;
    }

    /// <summary>Customers that join the line and stand at its head, one behind the other on the same spot.</summary>
    public void Queue(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The number comes from Waiting before this customer is added, so names go on across
            // calls: Queue(2) makes Customer0 and Customer1, and a following Queue(1) makes
            // Customer2.
            var go = new GameObject(World, "Customer" + Waiting.Count);
            go.Transform.Position = Head;
            go.AddComponent<NavMeshAgent>();
            var customer = go.AddComponent<Customer>();
            customer.Init();
            // The target is set before the customer joins, so the line does not receive one that
            // has no ride to go to.
            customer.targetToy = Ride;
            Waiting.Add(customer);
            Ride.customerQueue.Join(customer);
        }

        // One frame runs after all have joined, so the clock is already Dt further on when Queue
        // returns, even for a count of zero.
        World.Step(Dt);
    }

    /// <summary>The mesh point the line's head is held at.</summary>
    public Vector3 Head => NavMesh.For(World).SamplePosition(QueueHead, out var hit) ? hit.Position : QueueHead;

    public float Now => World.Time.Time;

    public void Step(float seconds)
    {
        // Time is rounded to whole frames: 0.4 s is 25.6 frames and runs 26, or 0.40625 s, while
        // 0.1 s is 6.4 frames and runs 6. Anything under half a frame runs none, so tests need a
        // margin of about a frame.
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
            World.Step(Dt);
    }

    public void Dispose() => F.Dispose();
}
