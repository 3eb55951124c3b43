namespace Orvane;

/// <summary>The speed boost in the game scene: the keeper's car, and the offer that sells it.</summary>
public static class BoostContent
{
    public static readonly Color CarRed = Color.FromHex(0xE53935);
    public static readonly Color WheelBlack = Color.FromHex(0x263238);
    public static readonly Color Windscreen = Color.FromHex(0xB3E5FC, 0.85f);
    public static readonly Vector3 DriverSeat = new(0f, 0.6f, 1.4f);
    public const float SeatHeight = 0.6f;
    public const float SeatSide = 0.45f;
    public static readonly float[] SeatRows = { 0.4f, -0.5f, -1.4f, -2.3f };

    /// <summary>The red car the keeper drives during a boost: hidden under the keeper, its driver seat and eight seats.</summary>
    public static PlayerController.SpeedBuffVisual BuildCar(World world, PlayerController keeper)
    {
        var car = Shapes.Group(world, keeper.Transform, "BoostCar");
        var t = car.Transform;
        const float bodyLength = 4.6f;
        const float wheel = 0.4f;
        var middle = (DriverSeat.Z + SeatRows[^1]) / 2f;
        Shapes.Box(world, t, "Body", new Vector3(0f, wheel + 0.25f, middle), new Vector3(1.7f, 0.5f, bodyLength), CarRed);
        Shapes.Box(world, t, "Bonnet", new Vector3(0f, wheel + 0.55f, middle + bodyLength / 2f - 0.35f), new Vector3(1.6f, 0.1f, 0.7f), CarRed);
        Shapes.Box(world, t, "Windscreen", new Vector3(0f, wheel + 0.85f, DriverSeat.Z + 0.45f), new Vector3(1.5f, 0.55f, 0.06f), Windscreen, new Vector3(-20f, 0f, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                var at = new Vector3(side * 0.85f, wheel, middle + end * (bodyLength / 2f - 0.7f));
                Shapes.Make(world, t, "Wheel", PrimitiveShape.Cylinder, at, new Vector3(wheel * 2f, 0.3f, wheel * 2f), WheelBlack, new Vector3(0f, 0f, 90f));
            }
        }

        var driver = Shapes.Group(world, t, "DriverSeat", DriverSeat).Transform;
        var seats = new Transform[SeatRows.Length * 2];
        for (var row = 0; row < SeatRows.Length; row++)
        {
            seats[row * 2] = Shapes.Group(world, t, "Seat" + (row * 2 + 1), new Vector3(-SeatSide, SeatHeight, SeatRows[row])).Transform;
            seats[row * 2 + 1] = Shapes.Group(world, t, "Seat" + (row * 2 + 2), new Vector3(SeatSide, SeatHeight, SeatRows[row])).Transform;
        }

        car.SetActive(false);
        var visual = new PlayerController.SpeedBuffVisual
        {
            visualObject = car,
            speedBuffType = SpeedBuffType.Car,
            animName = Constants.Animations.SIT_IDLE,
            speedBuffParent = driver,
            customerSitPoints = seats,
        };
        keeper.speedBuffVisuals.Add(visual);

        // The animator sits on the keeper itself: the figure to seat is the parent of its body parts.
        var rig = keeper.GetComponent<FigureRig>();
        if (rig?.Body?.Parent is { } figure && figure != keeper.Transform)
            keeper.characterRig = figure;
        return visual;
    }
}
