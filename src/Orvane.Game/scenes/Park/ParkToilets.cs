/*
 * Builds a toilet block as a ToiletUnit with walls, cabins, paper shelf, customer line, money grid
 * and payment pad. BuildA and BuildB both go through Build, which puts the block's root at
 * PositionA plus an offset and turns the world points given for A into root-local ones, so both
 * blocks share one layout. The shelf is made before the cabins, because each cabin keeps a
 * reference to it. House and shelf hang under Unlocked, while the line, grid, pad and navigation
 * footprint hang directly under the root.
 */
namespace Orvane;

/// <summary>The toilet blocks of service strips A and B: four cabins in a row facing south, their line, grid and pad, and the paper shelf.</summary>
public static class ParkToilets
{
    public const int PaperCapacity = 5;
    public const int QueueLimit = 5;
    public const float ShelfPadSize = 2.0f;

    public static readonly Vector3 PositionA = new(-10.3f, 0f, 73.0f);
    /// <summary>
    /// Cabin centres as world x, west to east. Build takes the block's extent from the first and
    /// last, so keep them sorted. It centres the roof and back wall on PositionA.X, so their
    /// midpoint must stay there: (-13.6 - 7.0) / 2 = -10.3.
    /// </summary>
    public static readonly float[] CabinXs = { -13.6f, -11.4f, -9.2f, -7.0f };
    public const float EntranceZ = 71.4f;
    public static readonly Vector3 ClosetLocal = new(0f, 0.45f, 0.2f);
    public static readonly Vector3 IconLocal = new(0f, 3.2f, -1.0f);
    public static readonly Vector3 QueueHeadA = new(-10.3f, 0f, 69.6f);
    public static readonly Vector3 FirstMoneyA = new(-5.6f, 0f, 65.0f);
    public static readonly Vector3 UnitPadA = new(-3.4f, 0f, 68.5f);
    public static readonly Vector3 ShelfRackA = new(-14.8f, 0f, 66.5f);
    public static readonly Vector3 ShelfPadA = new(-13.0f, 0f, 66.5f);
    public static readonly Vector3 PickUpA = new(-13.2f, 0f, 64.6f);

    /// <summary>Block B is block A moved up to service strip B; every point of A above reads for B with this added.</summary>
    public static readonly Vector3 OffsetB = new(0f, 0f, 81.0f);

    /// <summary>
    /// Outer size of a cabin; less a Wall on both sides, 2.0 - 2 * 0.2 leaves an opening 1.6 wide.
    /// The door's 2.2 and the lintel's 0.4 add up to the 2.6 height as plain numbers, so change
    /// them with it.
    /// </summary>
    public static readonly Vector3 CabinSize = new(2.0f, 2.6f, 2.0f);
    private const float Wall = 0.2f;

    private static readonly Color CabinBlueA = Color.FromHex(0x4FC3F7);
    private static readonly Color CabinGreenB = Color.FromHex(0x81C784);
    private static readonly Color DoorBlue = Color.FromHex(0x0288D1);
    private static readonly Color Roof = Color.FromHex(0xECEFF1);
    private static readonly Color Ink = Color.FromHex(0x1E2A38);
    private static readonly Color IconRed = Color.FromHex(0xE53935);
    private static readonly Color RollCore = Color.FromHex(0x8D6E63);

    public static ToiletUnit BuildA(World world, Transform parent) => Build(world, parent, "Toilets_A", Vector3.Zero, CabinBlueA, "Shelf_A");

    public static ToiletUnit BuildB(World world, Transform parent) => Build(world, parent, "Toilets_B", OffsetB, CabinGreenB, "Shelf_B");

    private static ToiletUnit Build(World world, Transform parent, string name, Vector3 offset, Color cabinColor, string shelfName)
    {
        var go = Shapes.Group(world, parent, name, PositionA + offset);
        var unit = go.AddComponent<ToiletUnit>();
        var t = go.Transform;
        // The block's points are given for A; the block's frame moves them with it.
        var position = PositionA;
        // Subtracts A's position even for block B, since the root already carries the offset:
        // UnitPadA becomes (6.9, 0, -4.5) in both blocks, which is z 68.5 for A and 149.5 for B.
        // It does not undo a rotation, so the root has to stay unturned.
        Vector3 Local(Vector3 world) => world - position;

        var firstX = CabinXs[0] - position.X;
        var lastX = CabinXs[^1] - position.X;
        var west = firstX - CabinSize.X / 2f;
        var east = lastX + CabinSize.X / 2f;

        // Locked: a kerb round the block's footprint and a small sign.
        var locked = LockedLook.Build(world, t, Vector3.Zero, east - west + 0.4f, CabinSize.Z + 0.4f, new Vector3(0f, 0f, -0.4f), 0.9f, cabinColor);

        var unlocked = Shapes.Group(world, t, "Unlocked");
        var block = Shapes.Group(world, unlocked.Transform, "Block");
        var roofY = CabinSize.Y;
        Shapes.Box(world, block.Transform, "Roof", new Vector3(0f, roofY + 0.1f, 0.05f), new Vector3(east - west + 0.4f, 0.2f, CabinSize.Z + 0.5f), Roof);
        Shapes.Box(world, block.Transform, "SignBoard", new Vector3(0f, roofY + 0.55f, 0.6f), new Vector3(1.1f, 0.7f, 0.1f), ParkPalette.White);
        // The board's front face is at z 0.6 - 0.05 = 0.55, so the text at 0.54 sits just in front
        // of it instead of inside it.
        WcLabel(world, block.Transform, new Vector3(0f, roofY + 0.55f, 0.54f));

        // The walls are solid to the keeper and carved from the walkers' mesh; each cabin's front stays open to its door.
        var walls = Shapes.Group(world, block.Transform, "Walls");
        // Carved from the start, like the ride plots: an unseen group that the unlock animation never scales.
        var footprint = Shapes.Group(world, t, "Footprint");
        // Makes a wall twice under one name: a visible box with a collider, and an obstacle of the
        // same size under Footprint. Both take the same centre, which matches only while Unlocked,
        // Block, Walls and Footprint all sit at the root's origin.
        void SolidWall(string wallName, Vector3 center, Vector3 size, Color color)
        {
            Shapes.Box(world, walls.Transform, wallName, center, size, color).AddComponent<BoxCollider>();
            var carve = Shapes.Group(world, footprint.Transform, wallName, center).AddComponent<NavMeshObstacle>();
            carve.Size = size;
        }

        // Set in by half a wall, 1.0 - 0.1 = 0.9, so the outer face is flush with the cabin depth.
        // The end walls are set in the same way.
        var back = CabinSize.Z / 2f - Wall / 2f;
        SolidWall("Back", new Vector3(0f, CabinSize.Y / 2f, back), new Vector3(east - west, CabinSize.Y, Wall), cabinColor);
        SolidWall("West", new Vector3(west + Wall / 2f, CabinSize.Y / 2f, 0f), new Vector3(Wall, CabinSize.Y, CabinSize.Z), cabinColor);
        SolidWall("East", new Vector3(east - Wall / 2f, CabinSize.Y / 2f, 0f), new Vector3(Wall, CabinSize.Y, CabinSize.Z), cabinColor);
        // For i = 1 the divider runs from -3.3 + 1.0 - 0.2 = -2.5 to -1.1 - 1.0 + 0.2 = -1.9: two
        // 0.2 walls and the 0.2 gap, 0.6 in all. Its width is the cabin spacing less 1.6, so the
        // spacing must stay above that.
        for (var i = 1; i < CabinXs.Length; i++)
        {
            // One divider over both cabins' side walls and the gap between them.
            var x0 = CabinXs[i - 1] - position.X + CabinSize.X / 2f - Wall;
            var x1 = CabinXs[i] - position.X - CabinSize.X / 2f + Wall;
            SolidWall("Divider" + i, new Vector3((x0 + x1) / 2f, CabinSize.Y / 2f, 0f), new Vector3(x1 - x0, CabinSize.Y, CabinSize.Z), cabinColor);
        }

        SightBlocks.Add(block);

        // Each open front is closed to the keeper only: customers walk in on the mesh, which these do not carve.
        for (var i = 0; i < CabinXs.Length; i++)
        {
            // Added straight under Walls and not through SolidWall, which would also carve the
            // opening and shut customers out.
            var bar = Shapes.Group(world, walls.Transform, "DoorBar" + (i + 1), new Vector3(CabinXs[i] - position.X, CabinSize.Y / 2f, -CabinSize.Z / 2f)).AddComponent<BoxCollider>();
            bar.Size = new Vector3(CabinSize.X - 2f * Wall, CabinSize.Y, 0.1f);
        }

        var shelf = BuildShelf(world, unlocked.Transform, shelfName, Local(ShelfRackA), Local(ShelfPadA), Local(PickUpA));

        var cabins = new ToiletCabin[CabinXs.Length];
        for (var i = 0; i < cabins.Length; i++)
            cabins[i] = BuildCabin(world, unlocked.Transform, "Cabin" + (i + 1), new Vector3(CabinXs[i] - position.X, 0f, 0f), EntranceZ - position.Z, shelf.GameObject);

        var queue = Shapes.Group(world, t, "Queue", Local(QueueHeadA));
        unit.customerQueue = queue.AddComponent<CustomerQueue>();
        unit.customerQueue.QueueLimit = QueueLimit;
        var grid = Shapes.Group(world, t, "MoneyGrid", Local(FirstMoneyA));
        unit.moneyCollectArea = grid.AddComponent<MoneyCollectArea>();
        unit.moneyCollectArea.row = 4;
        unit.moneyCollectArea.column = 2;
        unit.moneyCollectArea.FirstMoneyPos = Shapes.Group(world, grid.Transform, "FirstMoneyPos");
        unit.moneyCollectArea.stackCapacity = ParkContent.MoneyStackCapacity;

        unit.toilets = cabins;
        unit.lockedObjects = locked;
        unit.unlockedObjects = unlocked;
        unit.PaymentField = ParkPads.Pad(world, t, "UnitPad", Local(UnitPadA));
        return unit;
    }

    /// <summary>
    /// Builds one cabin around its floor centre, with the door toward -z. The shared walls, roof
    /// and door bar come from Build; this adds the trigger, the door, the fittings, and the points
    /// and icon handed to the ToiletCabin.
    /// </summary>
    private static ToiletCabin BuildCabin(World world, Transform parent, string name, Vector3 local, float entranceZ, GameObject paperPoint)
    {
        var go = Shapes.Group(world, parent, name, local);
        var cabin = go.AddComponent<ToiletCabin>();
        var t = go.Transform;
        cabin.toiletPaperCapacity = PaperCapacity;

        // From the back wall to a step in front of the door: the keeper hands paper over as he walks up.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A depth of 3.2 centred on -0.6 covers z -2.2 to 1.0. The door bar stops the keeper near
        // -1.0, so the part in front of it is what he can reach.
        trigger.Size = new Vector3(CabinSize.X - 2f * Wall, 2f, CabinSize.Z + 1.2f);
        trigger.Center = new Vector3(0f, 1f, -0.6f);

        var front = -CabinSize.Z / 2f;
        // The hinge stands at the opening's west edge, x -0.8, and the door hangs half its width
        // away from it. Turning the hinge swings the door about that edge; turning the door itself
        // would spin it about its middle.
        var hinge = Shapes.Group(world, t, "DoorHinge", new Vector3(-CabinSize.X / 2f + Wall, 0f, front));
        Shapes.Box(world, hinge.Transform, "Door", new Vector3((CabinSize.X - 2f * Wall) / 2f, 1.1f, 0f), new Vector3(CabinSize.X - 2f * Wall, 2.2f, 0.08f), DoorBlue);
        Shapes.Box(world, hinge.Transform, "Knob", new Vector3(CabinSize.X - 2f * Wall - 0.2f, 1.05f, -0.08f), new Vector3(0.1f, 0.1f, 0.1f), ParkPalette.Gold);
        Shapes.Box(world, t, "Lintel", new Vector3(0f, 2.4f, front), new Vector3(CabinSize.X - 2f * Wall, 0.4f, 0.1f), Color.FromHex(0x4FC3F7));
        cabin.doorAnimator = go.AddComponent<FeedbackPlayer>();
        // Swings to -100 degrees by 0.25, holds until 0.65 and is shut again at 0.95. The last key
        // equals the length given to the step below, so change the two together.
        var swing = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -100f), new Keyframe(0.65f, -100f), new Keyframe(0.95f, 0f));
        cabin.doorAnimator.Add(new MotionTrackStep(hinge.Transform, MotionChannel.AngleY, swing, 0.95f));
        cabin.doorAnimator.Add(new SoundStep(SoundLibrary.Click) { Volume = 0.4f, WaitForClip = false });

        // The seat is as tall as the closet point and centred 0.3 behind it with a radius of 0.3,
        // so the point lies on the seat's front edge: z 0.5 - 0.3 = 0.2.
        Shapes.Cylinder(world, t, "Seat", new Vector3(0f, 0f, ClosetLocal.Z + 0.3f), 0.3f, ClosetLocal.Y, ParkPalette.White);
        Shapes.Box(world, t, "Tank", new Vector3(0f, 0.75f, CabinSize.Z / 2f - Wall - 0.12f), new Vector3(0.5f, 0.5f, 0.2f), ParkPalette.White);
        cabin.closet = Shapes.Group(world, t, "Closet", ClosetLocal);
        cabin.entrance = Shapes.Group(world, t, "Entrance", new Vector3(0f, 0f, entranceZ));

        var icon = Shapes.Group(world, t, "NoPaperIcon", IconLocal);
        icon.AddComponent<LookAtCamera>();
        Shapes.Make(world, icon.Transform, "Disc", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.06f, 1.0f), IconRed, new Vector3(90f, 0f, 0f));
        Shapes.Make(world, icon.Transform, "Roll", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.12f), new Vector3(0.4f, 0.42f, 0.4f), ParkPalette.White, new Vector3(0f, 0f, 90f));
        Shapes.Make(world, icon.Transform, "Core", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.12f), new Vector3(0.14f, 0.44f, 0.14f), RollCore, new Vector3(0f, 0f, 90f));
        icon.SetActive(false);
        cabin.noPaperIcon = icon;
        cabin.toiletPaperPoint = paperPoint;
        return cabin;
    }

    private static Shelf BuildShelf(World world, Transform parent, string name, Vector3 rackLocal, Vector3 padLocal, Vector3 pickUpLocal)
    {
        // Facing east, toward the block's line.
        var go = Shapes.Group(world, parent, name, rackLocal, 90f);
        var shelf = go.AddComponent<Shelf>();
        var t = go.Transform;
        // Undoes the shelf's 90 degree yaw, so that offsets in the block's frame can be used as
        // local ones. The pad, 1.8 east of the rack, becomes (0, 0, 1.8), straight in front of it.
        var turn = Quaternion.Inverse(t.LocalRotation);

        var rack = Shapes.Group(world, t, "Rack");
        Shapes.Box(world, rack.Transform, "Back", new Vector3(0f, 0.9f, -0.25f), new Vector3(1.3f, 1.8f, 0.06f), ParkPalette.DarkWood);
        Shapes.Box(world, rack.Transform, "SideW", new Vector3(-0.62f, 0.9f, 0f), new Vector3(0.06f, 1.8f, 0.56f), ParkPalette.Wood);
        Shapes.Box(world, rack.Transform, "SideE", new Vector3(0.62f, 0.9f, 0f), new Vector3(0.06f, 1.8f, 0.56f), ParkPalette.Wood);
        var body = rack.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.3f, 1.8f, 0.56f);
        body.Center = new Vector3(0f, 0.9f, 0f);
        SightBlocks.Add(rack);

        var rolls = Shapes.Group(world, t, "Rolls");
        float[] shelfTops = { 0.35f, 0.9f, 1.45f };
        for (var s = 0; s < shelfTops.Length; s++)
        {
            Shapes.Box(world, rack.Transform, "Shelf" + (s + 1), new Vector3(0f, shelfTops[s] - 0.03f, 0f), new Vector3(1.2f, 0.06f, 0.5f), ParkPalette.Wood);
            for (var k = 0; k < 2; k++)
            {
                var roll = world.Instantiate(Prefabs.PaperRoll, rolls.Transform);
                roll.Name = $"Roll{s + 1}{k + 1}";
                roll.Transform.LocalPosition = new Vector3(k == 0 ? -0.28f : 0.28f, shelfTops[s], 0f);
                // Units go in from the bottom shelf up, the -x one first on each: Roll11, Roll12,
                // Roll21 and so on to Roll32. The PaperRoll prefab has to carry a Prop.
                shelf.PropRackUnits.Add(roll.GetComponent<Prop>()!);
            }
        }

        var padGroup = Shapes.Group(world, t, "ShelfPad", Vector3.Transform(padLocal - rackLocal, turn));
        // Turned like the other pads, so its outline reads the same from the camera.
        padGroup.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        shelf.InteractionArea = Prefabs.BuildWalkInPad(world, padGroup.Transform, "Field", ShelfPadSize, out _, out _);
        shelf.aiPickUpPos = Shapes.Group(world, t, "AIPickUpPos", Vector3.Transform(pickUpLocal - rackLocal, turn));
        shelf.propTemplate = Prefabs.PaperRoll;
        return shelf;
    }

    /// <summary>
    /// Lays the text out at 100 canvas units per world unit and scales the canvas back by 1/100.
    /// The canvas is 1.0 by 0.6 in the world, which leaves a 0.05 margin inside the 1.1 by 0.7
    /// board.
    /// </summary>
    private static void WcLabel(World world, Transform parent, Vector3 local)
    {
        const float units = 100f;
        var canvasObject = Shapes.Group(world, parent, "WcCanvas", local);
        // A canvas reads the right way round from behind its -z side: left as it is, it reads from the south, where the camera is.
        canvasObject.Transform.LocalScale = new Vector3(1f / units);
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(1.0f * units, 0.6f * units);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var textObject = Shapes.Group(world, canvasObject.Transform, "WcText");
        var rect = textObject.AddComponent<RectTransform>();
        // Anchors at both corners with no extra size make the text fill its canvas, so the size is
        // set only once, on the canvas.
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        var label = textObject.AddComponent<Label>();
        label.FontSize = 0.5f * units;
        label.Color = Ink;
        label.Text = "WC";
    }
}
