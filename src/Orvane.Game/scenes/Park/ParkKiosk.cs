namespace Orvane;

/// <summary>The upgrade kiosk on plaza A: a yellow booth with a green up-arrow, its pad toward the walk, and its screen.</summary>
public static class ParkKiosk
{
    public static readonly Vector3 Position = new(11.5f, 0f, 4.0f);
    public static readonly Vector3 PadPosition = new(8.0f, 0f, 4.0f);

    /// <summary>Facing west, toward the walk.</summary>
    public const float Yaw = 270f;

    public static readonly Vector3 BoothSize = new(2.6f, 2.4f, 2.0f);

    private static readonly Color KioskYellow = Color.FromHex(0xFFD54F);
    private static readonly Color ArrowGreen = Color.FromHex(0x43A047);
    private static readonly Color RoofAmber = Color.FromHex(0xFFB300);

    public static UpgradeUnit Build(World world, Transform parent)
    {
        var go = Shapes.Group(world, parent, "UpgradeKiosk", Position, Yaw);
        var unit = go.AddComponent<UpgradeUnit>();
        var t = go.Transform;
        var padLocal = Vector3.Transform(PadPosition - Position, Quaternion.Inverse(t.Rotation));

        // Locked: only a kerb around the footprint and a small sign.
        var locked = LockedLook.Build(world, t, Vector3.Zero, BoothSize.X + 0.4f, BoothSize.Z + 0.4f, new Vector3(0f, 0f, 0.4f), 0.9f, KioskYellow);

        // Unlocked: each child's pieces pop in one by one when it is bought.
        var unlocked = Shapes.Group(world, t, "Unlocked");
        var booth = Shapes.Group(world, unlocked.Transform, "Booth");
        Shapes.Box(world, booth.Transform, "Body", new Vector3(0f, BoothSize.Y / 2f, 0f), BoothSize, KioskYellow);
        Shapes.Box(world, booth.Transform, "Counter", new Vector3(0f, 0.95f, BoothSize.Z / 2f + 0.15f), new Vector3(2.2f, 0.12f, 0.3f), ParkPalette.White);
        Shapes.Box(world, booth.Transform, "Window", new Vector3(0f, 1.55f, BoothSize.Z / 2f + 0.01f), new Vector3(1.8f, 0.9f, 0.02f), Color.FromHex(0xB3E5FC));
        Shapes.Box(world, booth.Transform, "Roof", new Vector3(0f, BoothSize.Y + 0.08f, 0.1f), new Vector3(BoothSize.X + 0.3f, 0.16f, BoothSize.Z + 0.5f), RoofAmber);
        var arrow = Shapes.Group(world, unlocked.Transform, "Arrow", new Vector3(0f, BoothSize.Y + 0.16f, 0f));
        Shapes.Box(world, arrow.Transform, "Shaft", new Vector3(0f, 0.6f, 0f), new Vector3(0.45f, 1.2f, 0.45f), ArrowGreen);
        Shapes.Cone(world, arrow.Transform, "Head", new Vector3(0f, 1.2f, 0f), 0.65f, 0.9f, ArrowGreen);
        SightBlocks.Add(booth);
        SightBlocks.Add(arrow);

        var padHolder = Shapes.Group(world, unlocked.Transform, "KioskPad", padLocal);
        // Turned like a payment pad, so its mark reads upright from the camera.
        padHolder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var field = Prefabs.BuildWalkInPad(world, padHolder.Transform, "Field", Prefabs.PadSize, out _, out var padCanvas);
        Prefabs.AddPadMark(world, padCanvas, Prefabs.UpgradeArrowIcon);

        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = BoothSize;

        unit.lockedObjects = locked;
        unit.unlockedObjects = unlocked;
        unit.interactionArea = field;
        unit.PaymentField = ParkPads.Pad(world, t, "UnitPad", padLocal);
        Prefabs.AddKioskInterface(world, t, unit);
        return unit;
    }
}
