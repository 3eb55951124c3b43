/*
 * Assembles the park in dependency order and wires the result into the game controller. The ground
 * and navigation come first, then the units, and last the areas, unlock steps, tutorial and views
 * that refer to them. One Built instance is filled along the way and handed to several builders,
 * some of which add to it themselves. Moving a call can therefore expose a property that is still
 * null or leave a room out of its area.
 */
namespace Orvane;

/// <summary>Everything the game scene holds beyond its managers: the ground, the units, the areas and the unlock sequence.</summary>
public static class ParkContent
{
    public static readonly Vector3 KeeperStart = new(0.8f, 0f, 11.0f);

    /// <summary>Bills a grid stack shows: a full stack stands 1.0 high, well under the keeper (1.7) and every ride.</summary>
    public const int MoneyStackCapacity = 3;

    /// <summary>
    /// The single-object properties stay null until Build assigns them, despite their non-null
    /// types. A builder given this object midway may only read what was set before its call: the
    /// receptions, for instance, run while Carnival is still null.
    /// </summary>
    public sealed class Built
    {
        public Dictionary<string, UpgradableUnit> Rides { get; } = new();
        public ParkSection GardenGate { get; set; } = null!;
        public UpgradeUnit UpgradeKiosk { get; set; } = null!;
        /// <summary>
        /// Keyed by room name; the deliverers store their own rooms here, while Build stores the
        /// cleaner's.
        /// </summary>
        public Dictionary<string, StaffUnit> StaffRooms { get; } = new();
        public ToiletUnit ToiletsA { get; set; } = null!;
        public ToiletUnit ToiletsB { get; set; } = null!;
        public BallThrowGame Carnival { get; set; } = null!;
        public ChangingRoomUnit OutfitShop { get; set; } = null!;
        public GatherMoneyTutorial Tutorial { get; set; } = null!;
        public VelkController KeypadCameras { get; set; } = null!;
    }

    public static Built Build(World world, GameController controller)
    {
        var built = new Built();
        ParkLayout.Build(world);
        BuildNavigation(world);

        var units = new GameObject(world, "Units").Transform;
        foreach (var ride in ParkRides.All)
            built.Rides[ride.Name] = ParkRides.Build(world, units, ride);
        built.GardenGate = ParkBuildings.GardenGate(world, units);
        built.UpgradeKiosk = ParkKiosk.Build(world, units);
        built.OutfitShop = ParkOutfitShop.Build(world, units, controller.Player);
        controller.UIController.fullScreenPanels.Add(built.UpgradeKiosk.mCanvas);
        controller.UIController.fullScreenPanels.Add(built.OutfitShop.canvas);
        built.ToiletsA = ParkToilets.BuildA(world, units);
        built.ToiletsB = ParkToilets.BuildB(world, units);
        var receptionA = ParkReceptions.Build(world, units, controller, built);
        ParkStaff.BuildGuideRoomsA(world, units, receptionA, built);
        // Reads section 1's reception from the spawner, so that section must be in place by now or
        // the index throws.
        ParkStaff.BuildGuideRoomsB(world, units, controller.CustomerSpawner.sections[1].receptionUnit, built);
        built.Carnival = ParkCarnival.Build(world, units);
        built.StaffRooms[ParkCleaner.RoomName] = ParkCleaner.Build(world, units, built.Carnival);
        ParkDeliverers.BuildA(world, units, built.ToiletsA, built);
        ParkDeliverers.BuildB(world, units, built.ToiletsB, built);

        var areas = new GameObject(world, "Areas").Transform;
        // Makes one child object per area, named after its type, such as "ToiletArea"; only the
        // theme park gets the ThemeParkArea component.
        Area MakeArea(Area.AreaType type, params Unit[] members)
        {
            var host = Shapes.Group(world, areas, type + "Area");
            var area = type == Area.AreaType.ThemePark ? host.AddComponent<ThemeParkArea>() : host.AddComponent<Area>();
            area.areaType = type;
            area.units = members;
            return area;
        }

        // Follows the order of ParkRides.All instead of relying on the dictionary's enumeration
        // order.
        var rides = new Unit[ParkRides.All.Length];
        for (var i = 0; i < rides.Length; i++)
            rides[i] = built.Rides[ParkRides.All[i].Name];
        // The staff rooms are copied into an array here, so a room added to StaffRooms later would
        // be missing from the Employee area.
        controller.AreaController.areas = new[]
        {
            MakeArea(Area.AreaType.ThemePark, rides),
            MakeArea(Area.AreaType.General, built.GardenGate),
            MakeArea(Area.AreaType.Toilet, built.ToiletsA, built.ToiletsB),
            MakeArea(Area.AreaType.Carnival, built.Carnival),
            MakeArea(Area.AreaType.Employee, [.. built.StaffRooms.Values]),
            MakeArea(Area.AreaType.Store, built.UpgradeKiosk, built.OutfitShop),
        };
        controller.UnlockController.unlockSteps = ParkUnlockSteps.Create(built);
        built.Tutorial = ParkTutorial.Build(world, built);
        built.KeypadCameras = ParkViews.Build(world, controller);
        return built;
    }

    private static void BuildNavigation(World world)
    {
        var nav = new GameObject(world, "Navigation").Transform;
        void Surface(string name, float x0, float z0, float x1, float z1)
        {
            var s = Shapes.Group(world, nav, name).AddComponent<NavMeshSurface>();
            s.Center = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
            // The size is two-dimensional: its second component is the depth along z.
            s.Size = new Vector2(x1 - x0, z1 - z0);
        }

        // The aprons share an edge with the park surface and do not overlap it: the east one
        // starts at MaxX and meets it only from z 82 to 90.
        Surface("Park", ParkLayout.MinX, ParkLayout.MinZ, ParkLayout.MaxX, ParkLayout.MaxZ);
        Surface("SouthApron", -8f, -9f, 8f, ParkLayout.MinZ);
        Surface("EastApron", ParkLayout.MaxX, 82f, 21f, 90f);

        // The hedge walls, leaving the gates open.
        void Wall(string name, float x0, float z0, float x1, float z1)
        {
            var o = Shapes.Group(world, nav, name).AddComponent<NavMeshObstacle>();
            o.Center = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
            // A wall is given as a line, so one axis has zero length and takes the hedge's
            // thickness: Hedge_South_W becomes 14 by 0.6. Pass the smaller coordinate first, since
            // a negative length would also collapse to the thickness.
            o.Size = new Vector3(MathF.Max(x1 - x0, ParkLayout.HedgeThickness), ParkLayout.HedgeHeight, MathF.Max(z1 - z0, ParkLayout.HedgeThickness));
        }

        // These runs repeat the south and garden runs in ParkLayout.BuildHedge, so a gate moved
        // there must move here too. The south gaps are x -2 to 2 and 4.5 to 7.5.
        Wall("Hedge_South_W", ParkLayout.MinX, ParkLayout.MinZ, -2f, ParkLayout.MinZ);
        Wall("Hedge_South_Mid", 2f, ParkLayout.MinZ, 4.5f, ParkLayout.MinZ);
        Wall("Hedge_South_E", 7.5f, ParkLayout.MinZ, ParkLayout.MaxX, ParkLayout.MinZ);
        Wall("Hedge_Garden_W", ParkLayout.MinX, 79f, -2.5f, 79f);
        Wall("Hedge_Garden_E", 2.5f, 79f, ParkLayout.MaxX, 79f);
    }
}
