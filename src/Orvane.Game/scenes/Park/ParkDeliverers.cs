namespace Orvane;

/// <summary>The deliverer rooms: purple huts by the toilets of service strips A and B, each deliverer waiting by its block's line.</summary>
public static class ParkDeliverers
{
    public const string RoomA = "DelivererRoom_A";
    public static readonly Vector3 HutA = new(-5.0f, 0f, 76.8f);
    public static readonly Vector3 PadA = new(-3.4f, 0f, 74.4f);

    // South of the unit pad, clear of the cabins to the west and of the walk to the east.
    public static readonly Vector3 LevelPadA = new(-3.4f, 0f, 71.9f);
    public static readonly Vector3 StartA = new(-5.0f, 0f, 75.2f);
    public static readonly Vector3 WaitingSpotA = new(-4.6f, 0f, 71.0f);

    /// <summary>Facing south, toward the toilets' line.</summary>
    public const float YawA = 180f;

    public const string RoomB = "DelivererRoom_B";
    public static readonly Vector3 HutB = new(5.5f, 0f, 153.0f);
    public static readonly Vector3 PadB = new(3.4f, 0f, 150.0f);

    // South of the unit pad along the walk's edge, clear of the hut and of the bandstand to the east.
    public static readonly Vector3 LevelPadB = new(3.4f, 0f, 147.4f);
    public static readonly Vector3 StartB = new(3.8f, 0f, 153.0f);
    public static readonly Vector3 WaitingSpotB = new(-4.6f, 0f, 152.0f);

    /// <summary>Facing west, across the walk toward toilets B.</summary>
    public const float YawB = 270f;

    private static readonly Color RollWhite = Color.FromHex(0xFAFAFA);
    private static readonly Color RollCore = Color.FromHex(0x8D6E63);

    /// <summary>Builds DelivererRoom_A serving <paramref name="toilets"/>' cabins from its shelf, into <see cref="ParkContent.Built.StaffRooms"/>.</summary>
    public static void BuildA(World world, Transform parent, ToiletUnit toilets, ParkContent.Built built) =>
        Build(world, parent, RoomA, "Deliverer_A", HutA, YawA, PadA, LevelPadA, StartA, WaitingSpotA, toilets, built);

    /// <summary>Builds DelivererRoom_B serving <paramref name="toilets"/>' cabins from its shelf, into <see cref="ParkContent.Built.StaffRooms"/>.</summary>
    public static void BuildB(World world, Transform parent, ToiletUnit toilets, ParkContent.Built built) =>
        Build(world, parent, RoomB, "Deliverer_B", HutB, YawB, PadB, LevelPadB, StartB, WaitingSpotB, toilets, built);

    private static void Build(
        World world, Transform parent, string roomName, string staffName, Vector3 hut, float yaw, Vector3 pad, Vector3 levelPad,
        Vector3 start, Vector3 waitingSpot, ToiletUnit toilets, ParkContent.Built built)
    {
        var cabins = new GameObject[toilets.toilets.Length];
        for (var i = 0; i < cabins.Length; i++)
            cabins[i] = toilets.toilets[i].GameObject;
        var shelf = toilets.toilets[0].toiletPaperPoint.GetComponent<Shelf>()
            ?? throw new InvalidOperationException($"{toilets.Name}: its paper point is not a shelf.");

        var room = ParkStaff.BuildRoom(world, parent, roomName, hut, yaw, pad, levelPad, ParkStaff.DelivererPurple, RollSign, marks =>
        {
            var deliverer = Prefabs.BuildDeliverer(world, staffName, marks);
            deliverer.Transform.Position = start;
            deliverer.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            var spot = new GameObject(world, staffName + "_WaitingSpot");
            spot.Transform.Position = waitingSpot;
            Prefabs.WireDeliverer(deliverer, spot, shelf, cabins);
            return deliverer;
        });
        built.StaffRooms[roomName] = room;
    }

    /// <summary>The deliverers' sign: a post at the hut's front corner with a board showing a roll of paper.</summary>
    private static void RollSign(World world, Transform parent, Color color)
    {
        var corner = new Vector3(ParkStaff.HutSize.X / 2f + 0.2f, 0f, ParkStaff.HutSize.Z / 2f + 0.2f);
        Shapes.Cylinder(world, parent, "Post", corner, 0.05f, 2.8f, ParkPalette.White);
        Shapes.Box(world, parent, "Board", corner + new Vector3(0f, 2.75f, 0f), new Vector3(0.8f, 0.8f, 0.06f), color);
        Shapes.Make(world, parent, "Roll", PrimitiveShape.Cylinder, corner + new Vector3(0f, 2.75f, 0.1f), new Vector3(0.46f, 0.4f, 0.46f), RollWhite, new Vector3(0f, 0f, 90f));
        Shapes.Make(world, parent, "RollCore", PrimitiveShape.Cylinder, corner + new Vector3(0f, 2.75f, 0.1f), new Vector3(0.16f, 0.42f, 0.16f), RollCore, new Vector3(0f, 0f, 90f));
    }
}
