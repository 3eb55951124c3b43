namespace Orvane;

/// <summary>The twelve ride plots: where each stands, its sign colour and how many level pads it has.</summary>
public static class ParkRides
{
    public const float BodyRadius = 4.5f;

    public sealed record Ride(string Name, float Side, float PlotZ, uint SignColor, int LevelPads)
    {
        /// <summary>The body's centre on the ground.</summary>
        public Vector3 Origin => new(Side * 8f, 0f, PlotZ + 10f);

        public Vector3 UnitPad => new(Side * 3.4f, 0f, PlotZ + 2.5f);

        public Vector3 LevelPad => new(Side * 3.2f, 0f, PlotZ + 6.8f);
    }

    // Side −1 is west of the walk, +1 east.
    public static readonly Ride[] All =
    {
        new("Kettle", -1, 14, 0xF48FB1, 1),
        new("Flower", 1, 14, 0xFFEB3B, 1),
        new("BalloonRace", -1, 30, 0x90CAF9, 1),
        new("PirateShip", 1, 30, 0x8D4E2A, 1),
        new("FerrisWheel", -1, 46, 0xE91E63, 1),
        new("Hurricane", 1, 46, 0x5C6BC0, 1),
        new("TopSpin", -1, 96, 0x7E57C2, 2),
        new("DropTower", 1, 96, 0x455A64, 2),
        new("Evolution", -1, 112, 0x00838F, 2),
        new("FireBall", 1, 112, 0xFF5722, 2),
        new("RollerCoaster", -1, 128, 0xD32F2F, 2),
        new("RollerCoaster2", 1, 128, 0x8E24AA, 2),
    };

    /// <summary>A ride as an upgradable unit: a locked plot with its sign and pad, and the ride's body once bought.</summary>
    public static UpgradableUnit Build(World world, Transform parent, Ride ride)
    {
        var go = Shapes.Group(world, parent, ride.Name, ride.Origin);
        var unit = go.AddComponent<UpgradableUnit>();
        var t = go.Transform;

        var locked = Shapes.Group(world, t, "Locked");
        Shapes.Cylinder(world, locked.Transform, "Gravel", Vector3.Zero, BodyRadius, 0.05f, ParkPalette.Gravel);
        Shapes.Ring(world, locked.Transform, "Kerb", new Vector3(0, 0.075f, 0), BodyRadius, 16, new Vector3(1.8f, 0.15f, 0.3f), ParkPalette.Kerb);
        var sign = Shapes.Group(world, locked.Transform, "Sign", new Vector3(0, 0, -1.2f));
        Shapes.Box(world, sign.Transform, "Post", new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), ParkPalette.Wood);
        Shapes.Box(world, sign.Transform, "Board", new Vector3(0, 1.5f, 0), new Vector3(1.6f, 1.0f, 0.1f), Color.FromHex(ride.SignColor));

        var unlocked = Shapes.Group(world, t, "Unlocked");
        ThemeParkToyLooks.Build(world, unlocked.Transform, ride.Name);

        var radius = ride.Name == "DropTower" ? 3.0f : BodyRadius;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Cylinder;
        obstacle.Radius = radius;

        // Solid to the keeper: an upright capsule whose straight part spans the keeper's height.
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Height = 2f * radius + 4f;
        body.Center = new Vector3(0f, 0.5f, 0f);

        unit.lockedObjects = locked;
        unit.unlockedObjects = unlocked;
        unit.PaymentField = ParkPads.Pad(world, t, "UnitPad", ride.UnitPad - ride.Origin);
        unit.paymentFields = new PaymentField[ride.LevelPads];
        for (var i = 0; i < ride.LevelPads; i++)
            unit.paymentFields[i] = ParkPads.Pad(world, t, "LevelPad" + (i + 1), ride.LevelPad - ride.Origin);
        return unit;
    }
}
