namespace Orvane;

/// <summary>What a ride's look hands its unit: the cars of each level with their seats, and the ride's motion.</summary>
public sealed class RideBuilder
{
    public const float PreparationLength = 0.4f;
    public const float PreparationPeak = 1.08f;

    public RideBuilder(World world, FeedbackPlayer toyPlayer, float rideSeconds)
    {
        World = world;
        ToyPlayer = toyPlayer;
        RideSeconds = rideSeconds;
    }

    public World World { get; }

    /// <summary>The ride's feedback: every motion track of the ride goes here.</summary>
    public FeedbackPlayer ToyPlayer { get; }

    public float RideSeconds { get; }

    public List<BasicThemeParkUnit.ThemeParkUnitLevelObjects> Levels { get; } = new();

    /// <summary>
    /// A car of <paramref name="level"/>: an unscaled group under <paramref name="parent"/> (keep it at least two
    /// below the unlocked objects) with its preparation, a click and a 0.4 s swell.
    /// </summary>
    public BasicThemeParkUnit.ThemeParkCar Car(int level, Transform parent, string name, Vector3 localPosition, float yaw = 0f)
    {
        while (Levels.Count <= level)
            Levels.Add(new BasicThemeParkUnit.ThemeParkUnitLevelObjects());
        var go = Shapes.Group(World, parent, name, localPosition, yaw);
        var prepare = Shapes.Group(World, go.Transform, "Prepare").AddComponent<FeedbackPlayer>();
        prepare.Add(new ScalePunchStep(go.Transform) { PeakScale = new Vector3(PreparationPeak), Length = PreparationLength });
        prepare.Add(new SoundStep(SoundLibrary.Click) { Volume = 0.6f, WaitForClip = false });
        var car = new BasicThemeParkUnit.ThemeParkCar { carItself = go, preperationPlayer = prepare };
        Levels[level].cars.Add(car);
        return car;
    }

    /// <summary>A seat on <paramref name="car"/>; a rider sits at its position facing its forward (yaw from +z).</summary>
    public void Seat(BasicThemeParkUnit.ThemeParkCar car, Vector3 localPosition, float yaw = 0f)
    {
        var seat = Shapes.Group(World, car.carItself.Transform, "Seat" + car.seats.Length, localPosition, yaw);
        var seats = car.seats;
        Array.Resize(ref seats, seats.Length + 1);
        seats[^1] = new BasicThemeParkUnit.ThemeParkSeat { seatTransform = seat.Transform };
        car.seats = seats;
    }

    /// <summary><paramref name="count"/> seats in a row along the car's x axis, <paramref name="spacing"/> apart, centred.</summary>
    public void SeatRow(BasicThemeParkUnit.ThemeParkCar car, int count, float spacing, float y, float z = 0f, float yaw = 0f)
    {
        for (var i = 0; i < count; i++)
            Seat(car, new Vector3((i - (count - 1) / 2f) * spacing, y, z), yaw);
    }

    /// <summary>A motion track over the whole ride.</summary>
    public void Track(Transform target, MotionChannel channel, AnimationCurve curve) =>
        ToyPlayer.Add(new MotionTrackStep(target, channel, curve, RideSeconds));

    /// <summary>A call at <paramref name="at"/> seconds into the ride.</summary>
    public void Call(float at, Action action) => ToyPlayer.Add(new CallStep(action) { Delay = at });

    /// <summary>An unscaled pivot group: what motion tracks turn and move.</summary>
    public Transform Pivot(Transform parent, string name, Vector3 localPosition = default, float yaw = 0f) =>
        Shapes.Group(World, parent, name, localPosition, yaw).Transform;
}
