namespace Orvane;

/// <summary>The park's fixed buildings and the garden gate that opens section B.</summary>
public static class ParkBuildings
{
    public static readonly Vector3 GatePosition = new(0f, 0f, 79f);

    /// <summary>The reception booth of section A: white with a red-and-white awning and a tickets sign.</summary>
    public static GameObject ReceptionBooth(World world, Transform parent, string name, Vector3 position, float yaw)
    {
        var booth = Shapes.Group(world, parent, name, position, yaw);
        var t = booth.Transform;
        Shapes.Box(world, t, "Booth", new Vector3(0, 1.1f, 0), new Vector3(3.0f, 2.2f, 2.4f), ParkPalette.White).AddComponent<BoxCollider>();
        for (var i = 0; i < 4; i++)
        {
            var color = i % 2 == 0 ? ParkPalette.Red : ParkPalette.White;
            Shapes.Box(world, t, "Awning" + i, new Vector3(-1.125f + 0.75f * i, 2.35f, 1.45f), new Vector3(0.75f, 0.1f, 0.9f), color, new Vector3(-20f, 0, 0));
        }

        Shapes.Box(world, t, "Window", new Vector3(0, 1.3f, 1.21f), new Vector3(1.8f, 0.8f, 0.02f), Color.FromHex(0xB3E5FC));
        Shapes.Box(world, t, "Sign", new Vector3(0, 2.9f, 0), new Vector3(2.2f, 0.6f, 0.15f), ParkPalette.Red);
        SightBlocks.Add(booth);
        var obstacle = booth.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(3.0f, 2.2f, 2.4f);
        return booth;
    }

    /// <summary>The garden gate: iron doors and a padlock while locked, open doors under a flower arch once bought.</summary>
    public static ParkSection GardenGate(World world, Transform parent)
    {
        var go = Shapes.Group(world, parent, "GardenGate", GatePosition);
        var unit = go.AddComponent<ParkSection>();
        var t = go.Transform;

        var locked = Shapes.Group(world, t, "Locked");
        Shapes.Box(world, locked.Transform, "DoorW", new Vector3(-1.25f, 1.2f, 0), new Vector3(2.5f, 2.4f, 0.15f), ParkPalette.Iron);
        Shapes.Box(world, locked.Transform, "DoorE", new Vector3(1.25f, 1.2f, 0), new Vector3(2.5f, 2.4f, 0.15f), ParkPalette.Iron);
        Shapes.Box(world, locked.Transform, "Padlock", new Vector3(0, 1.2f, -0.15f), new Vector3(0.4f, 0.5f, 0.2f), ParkPalette.Gold);
        // Closed to the keeper only: customers walk the navigation mesh, which the barrier does not carve.
        var barrier = Shapes.Group(world, locked.Transform, "Barrier", new Vector3(0, 1.5f, 0)).AddComponent<BoxCollider>();
        barrier.Size = new Vector3(5f, 3f, 0.6f);
        SightBlocks.Add(locked);

        var unlocked = Shapes.Group(world, t, "Unlocked");
        var doors = Shapes.Group(world, unlocked.Transform, "Doors");
        Shapes.Box(world, doors.Transform, "DoorW", new Vector3(-2.5f, 1.2f, 1.2f), new Vector3(0.15f, 2.4f, 2.5f), ParkPalette.Iron);
        Shapes.Box(world, doors.Transform, "DoorE", new Vector3(2.5f, 1.2f, 1.2f), new Vector3(0.15f, 2.4f, 2.5f), ParkPalette.Iron);
        var arch = Shapes.Group(world, unlocked.Transform, "Arch");
        for (var i = 0; i < 12; i++)
        {
            var a = i / 11f * MathF.PI;
            Shapes.Box(world, arch.Transform, "Flower" + i, new Vector3(-MathF.Cos(a) * 2.8f, 2.4f + MathF.Sin(a) * 1.6f, 0), new Vector3(0.6f, 0.6f, 0.6f), ParkPalette.Pink, new Vector3(0, 0, a * MathUtil.Rad2Deg));
        }

        var planters = Shapes.Group(world, unlocked.Transform, "Planters");
        foreach (var x in new[] { -4f, 4f })
        {
            Shapes.Box(world, planters.Transform, $"Planter{x}", new Vector3(x, 0.3f, -1f), new Vector3(1.2f, 0.6f, 1.2f), ParkPalette.Wood);
            Shapes.Sphere(world, planters.Transform, $"Bush{x}", new Vector3(x, 0.9f, -1f), 0.6f, Color.FromHex(0x66BB6A));
        }

        // Each open door, the arch over the opening and the planters; reception B shares the unlocked group, and one
        // box round both doors would close the opening.
        foreach (var door in doors.Transform.Children)
            SightBlocks.Add(door.GameObject);
        SightBlocks.Add(arch);
        SightBlocks.Add(planters);

        unit.lockedObjects = locked;
        unit.unlockedObjects = unlocked;
        unit.PaymentField = ParkPads.Pad(world, t, "UnitPad", new Vector3(0, 0, -2.4f));
        return unit;
    }
}
