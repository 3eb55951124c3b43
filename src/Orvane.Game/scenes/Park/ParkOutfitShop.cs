namespace Orvane;

/// <summary>The outfit shop on plaza A: a pink boutique with a mannequin in its window, a podium at its pad, its camera and screen.</summary>
public static class ParkOutfitShop
{
    public static readonly Vector3 Position = new(-11.5f, 0f, 4.0f);
    public static readonly Vector3 PadPosition = new(-8.0f, 0f, 4.0f);
    public static readonly Vector3 StandPosition = new(-8.0f, 0.3f, 4.0f);
    public static readonly Vector3 CameraTarget = new(-8.0f, 1.0f, 4.0f);

    /// <summary>Facing east, toward the walk.</summary>
    public const float Yaw = 90f;

    /// <summary>The keeper faces the camera on the stand.</summary>
    public const float StandYaw = 180f;

    public const float CameraSize = 4f;
    public const float CameraDistance = 40f;

    /// <summary>Lower than the park camera, so the outfit is seen from the front.</summary>
    public static readonly Vector3 CameraAngles = new(20f, 0f, 0f);

    public const float PodiumRadius = 0.9f;

    public static readonly Vector3 BoothSize = new(4.0f, 2.6f, 3.0f);

    private static readonly Color ShopPink = Color.FromHex(0xF48FB1);
    private static readonly Color RoofPink = Color.FromHex(0xEC407A);
    private static readonly Color WindowBlue = Color.FromHex(0xB3E5FC);
    private static readonly Color MannequinGrey = Color.FromHex(0xECEFF1);

    public static ChangingRoomUnit Build(World world, Transform parent, PlayerController keeper)
    {
        var go = Shapes.Group(world, parent, "OutfitShop", Position, Yaw);
        var unit = go.AddComponent<ChangingRoomUnit>();
        var t = go.Transform;
        var toLocal = Quaternion.Inverse(t.Rotation);
        var padLocal = Vector3.Transform(PadPosition - Position, toLocal);

        // Locked: only a kerb around the footprint and a small sign.
        var locked = LockedLook.Build(world, t, Vector3.Zero, BoothSize.X + 0.4f, BoothSize.Z + 0.4f, new Vector3(0f, 0f, 0.6f), 0.9f, ShopPink);

        // Unlocked: each child's pieces pop in one by one when it is bought.
        var unlocked = Shapes.Group(world, t, "Unlocked");
        var booth = Shapes.Group(world, unlocked.Transform, "Booth");
        var front = BoothSize.Z / 2f;
        Shapes.Box(world, booth.Transform, "Body", new Vector3(0f, BoothSize.Y / 2f, 0f), BoothSize, ShopPink);
        var roof = new Vector3(BoothSize.X + 0.3f, 0.2f, BoothSize.Z + 0.5f);
        Shapes.Box(world, booth.Transform, "Roof", new Vector3(0f, BoothSize.Y + 0.1f, 0.1f), roof, RoofPink);
        // Solid out to the roof's edge: a keeper under the overhang would be hidden by it from the camera.
        var solid = Shapes.Group(world, booth.Transform, "Solid", new Vector3(0f, BoothSize.Y / 2f, 0.1f)).AddComponent<BoxCollider>();
        solid.Size = new Vector3(roof.X, BoothSize.Y, roof.Z);
        Shapes.Box(world, booth.Transform, "Window", new Vector3(-0.7f, 1.35f, front + 0.01f), new Vector3(1.9f, 1.7f, 0.02f), WindowBlue);
        Shapes.Box(world, booth.Transform, "Door", new Vector3(1.2f, 1.0f, front + 0.01f), new Vector3(0.9f, 2.0f, 0.02f), ParkPalette.White);
        var mannequin = Shapes.Group(world, booth.Transform, "Mannequin", new Vector3(-0.7f, 0.55f, front + 0.12f));
        Shapes.Cylinder(world, mannequin.Transform, "Stand", Vector3.Zero, 0.05f, 0.4f, ParkPalette.DarkWood);
        Shapes.Box(world, mannequin.Transform, "Dress", new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 0.6f, 0.16f), Outfits.Shirts[4]);
        Shapes.Sphere(world, mannequin.Transform, "Head", new Vector3(0f, 1.15f, 0f), 0.15f, MannequinGrey);
        Shapes.Cone(world, mannequin.Transform, "Crown", new Vector3(0f, 1.27f, 0f), 0.11f, 0.14f, ParkPalette.Gold);
        SightBlocks.Add(booth);

        // The podium is ground the keeper stands on, at the stand's height.
        var podium = Shapes.Group(world, unlocked.Transform, "Podium", padLocal);
        Shapes.Cylinder(world, podium.Transform, "Top", Vector3.Zero, PodiumRadius, StandPosition.Y, ParkPalette.White);
        var podiumGround = ParkLayers.GroundCollider(world, podium.Transform, "PodiumGround", -0.6f, -0.6f, 0.6f, 0.6f);
        podiumGround.Transform.LocalPosition += new Vector3(0f, StandPosition.Y, 0f);

        var padHolder = Shapes.Group(world, unlocked.Transform, "ShopPad", padLocal);
        // Turned like a payment pad, so its mark reads upright from the camera.
        padHolder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var field = Prefabs.BuildWalkInPad(world, padHolder.Transform, "Field", Prefabs.PadSize, out _, out var padCanvas);
        Prefabs.AddPadMark(world, padCanvas, Prefabs.OutfitIcon(0));

        var stand = new GameObject(world, "Stand");
        stand.Transform.SetParent(t, false);
        stand.Transform.Position = StandPosition;
        stand.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, StandYaw * MathUtil.Deg2Rad);

        var cameraObject = new GameObject(world, "OutfitShopCamera");
        cameraObject.Transform.SetParent(t, false);
        cameraObject.Transform.EulerAngles = CameraAngles;
        cameraObject.Transform.Position = CameraTarget - cameraObject.Transform.Forward * CameraDistance;
        var vCam = cameraObject.AddComponent<VirtualCamera>();
        vCam.OrthographicSize = CameraSize;
        cameraObject.SetActive(false);

        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = BoothSize;

        unit.lockedObjects = locked;
        unit.unlockedObjects = unlocked;
        unit.interactionArea = field;
        unit.standTransform = stand.Transform;
        unit.vCam = vCam;
        unit.PaymentField = ParkPads.Pad(world, t, "UnitPad", padLocal);
        var configs = new ChangingRoomUnit.SkinButtonConfig[keeper.skins.Count];
        for (var i = 0; i < configs.Length; i++)
            configs[i] = new ChangingRoomUnit.SkinButtonConfig { skinConfig = keeper.skins[i].skinConfig! };
        unit.buttonConfigs = configs;
        Prefabs.AddOutfitShopInterface(world, t, unit);
        return unit;
    }
}
