namespace Orvane;

/// <summary>
/// The staff rooms: a hut with a four-sided roof in the staff's colour, its emblem, a sign that lights one mark per
/// level, the unit pad toward the walk and two level pads beside it; the member stands at the scene root.
/// </summary>
public static class ParkStaff
{
    public static readonly Vector3 HutSize = new(2.6f, 2.2f, 2.4f);
    public static readonly Color GuideOrange = Color.FromHex(0xFB8C00);
    public static readonly Color CleanerTeal = Color.FromHex(0x26A69A);
    public static readonly Color DelivererPurple = Color.FromHex(0x7E57C2);
    public static readonly Color HutWall = Color.FromHex(0xFFF3E0);
    public static readonly Color HutDoor = Color.FromHex(0x6D4C41);
    public static readonly Color MarkOff = Color.FromHex(0x90A4AE);
    public const int LevelPads = 2;

    /// <summary>Guide rooms of plaza A: (name, hut, yaw, unit pad, level pads, guide start).</summary>
    public static readonly (string Name, Vector3 Hut, float Yaw, Vector3 Pad, Vector3 LevelPad, Vector3 GuideStart)[] GuideRoomsA =
    {
        ("GuideRoom_A1", new(-12.0f, 0f, 11.0f), 90f, new(-8.4f, 0f, 11.0f), new(-8.4f, 0f, 13.6f), new(-10.5f, 0f, 12.8f)),
        ("GuideRoom_A2", new(12.0f, 0f, 11.0f), 270f, new(8.4f, 0f, 11.0f), new(8.4f, 0f, 13.6f), new(10.5f, 0f, 12.8f)),
    };

    public const int GuideCapacityA = 3;

    /// <summary>Guide rooms of the garden plaza, west of the walk facing east; level pads beside the unit pads, toward the walk.</summary>
    public static readonly (string Name, Vector3 Hut, float Yaw, Vector3 Pad, Vector3 LevelPad, Vector3 GuideStart)[] GuideRoomsB =
    {
        ("GuideRoom_B1", new(-12.5f, 0f, 83.0f), 90f, new(-8.6f, 0f, 83.0f), new(-6.0f, 0f, 83.0f), new(-10.6f, 0f, 84.6f)),
        ("GuideRoom_B2", new(-12.5f, 0f, 88.0f), 90f, new(-8.6f, 0f, 88.0f), new(-6.0f, 0f, 88.0f), new(-10.6f, 0f, 89.6f)),
        ("GuideRoom_B3", new(-12.5f, 0f, 93.0f), 90f, new(-8.6f, 0f, 93.0f), new(-6.0f, 0f, 93.0f), new(-10.6f, 0f, 94.6f)),
    };

    public const int GuideCapacityB = 4;

    /// <summary>Builds the guide rooms of section A, serving <paramref name="receptionA"/>, into <see cref="ParkContent.Built.StaffRooms"/>.</summary>
    public static void BuildGuideRoomsA(World world, Transform parent, Reception receptionA, ParkContent.Built built) =>
        BuildGuideRooms(world, parent, GuideRoomsA, GuideCapacityA, receptionA, built);

    /// <summary>Builds the guide rooms of section B, serving <paramref name="receptionB"/>, into <see cref="ParkContent.Built.StaffRooms"/>.</summary>
    public static void BuildGuideRoomsB(World world, Transform parent, Reception receptionB, ParkContent.Built built) =>
        BuildGuideRooms(world, parent, GuideRoomsB, GuideCapacityB, receptionB, built);

    private static void BuildGuideRooms(
        World world, Transform parent, (string Name, Vector3 Hut, float Yaw, Vector3 Pad, Vector3 LevelPad, Vector3 GuideStart)[] rooms,
        int capacity, Reception reception, ParkContent.Built built)
    {
        foreach (var (name, hut, yaw, pad, levelPad, start) in rooms)
        {
            var room = BuildRoom(world, parent, name, hut, yaw, pad, levelPad, GuideOrange, Flag, marks =>
            {
                var guide = Prefabs.BuildGuide(world, name.Replace("GuideRoom", "Guide", StringComparison.Ordinal), capacity, marks);
                guide.reception = reception;
                guide.Transform.Position = start;
                guide.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
                return guide;
            });
            built.StaffRooms[name] = room;
        }
    }

    /// <summary>
    /// A staff room at <paramref name="hut"/> facing <paramref name="yaw"/>: pads at the given world points,
    /// <paramref name="emblem"/> drawn on the hut, and the member made by <paramref name="makeStaff"/> from the sign's level marks.
    /// </summary>
    public static StaffUnit BuildRoom(
        World world, Transform parent, string name, Vector3 hut, float yaw, Vector3 pad, Vector3 levelPad, Color roof,
        Action<World, Transform, Color> emblem, Func<IReadOnlyList<GameObject>, StaffBase> makeStaff)
    {
        var go = Shapes.Group(world, parent, name, hut, yaw);
        var t = go.Transform;
        var unit = go.AddComponent<StaffUnit>();
        var inverse = Quaternion.Inverse(t.Rotation);

        var locked = LockedLook.Build(world, t, Vector3.Zero, HutSize.X + 0.4f, HutSize.Z + 0.4f, new Vector3(0f, 0f, 0.4f), 0.9f, roof);

        // Each child's pieces pop in one by one at the purchase; the sign's marks sit a level deeper, out of the pop.
        var unlocked = Shapes.Group(world, t, "Unlocked");
        var house = Shapes.Group(world, unlocked.Transform, "Hut");
        var h = house.Transform;
        Shapes.Box(world, h, "Walls", new Vector3(0f, HutSize.Y / 2f, 0f), HutSize, HutWall).AddComponent<BoxCollider>();
        Shapes.Box(world, h, "Plinth", new Vector3(0f, 0.06f, 0f), new Vector3(HutSize.X + 0.2f, 0.12f, HutSize.Z + 0.2f), Color.Lerp(HutWall, Color.Black, 0.15f));
        Shapes.Box(world, h, "Door", new Vector3(0.55f, 0.75f, HutSize.Z / 2f + 0.01f), new Vector3(0.75f, 1.5f, 0.04f), HutDoor);
        Shapes.Box(world, h, "Window", new Vector3(-0.6f, 1.3f, HutSize.Z / 2f + 0.01f), new Vector3(0.7f, 0.6f, 0.03f), Color.FromHex(0xB3E5FC));
        Shapes.Box(world, h, "Eaves", new Vector3(0f, HutSize.Y + 0.05f, 0f), new Vector3(HutSize.X + 0.5f, 0.1f, HutSize.Z + 0.5f), Color.Lerp(roof, Color.Black, 0.25f));
        var roofPart = Shapes.Make(world, h, "Roof", PrimitiveShape.Custom, new Vector3(0f, HutSize.Y + 0.1f, 0f), new Vector3(HutSize.X + 0.5f, 1.3f, HutSize.Z + 0.5f), roof);
        roofPart.GetComponent<MeshRenderer>()!.Mesh = Pyramid();
        SightBlocks.Add(house);

        var sign = Shapes.Group(world, unlocked.Transform, "Sign", new Vector3(-0.6f, 0f, HutSize.Z / 2f + 0.05f));
        Shapes.Box(world, sign.Transform, "Board", new Vector3(0f, 1.9f, 0f), new Vector3(1.0f, 0.36f, 0.06f), roof);
        var marks = Shapes.Group(world, sign.Transform, "LevelMarks", new Vector3(0f, 1.9f, 0.04f));
        var lit = new List<GameObject>(LevelPads);
        for (var i = 0; i < LevelPads; i++)
        {
            var x = (i - (LevelPads - 1) / 2f) * 0.4f;
            Shapes.Box(world, marks.Transform, "MarkOff" + (i + 1), new Vector3(x, 0f, 0f), new Vector3(0.22f, 0.22f, 0.03f), MarkOff);
            var on = Shapes.Box(world, marks.Transform, "Mark" + (i + 1), new Vector3(x, 0f, 0.02f), new Vector3(0.26f, 0.26f, 0.03f), Prefabs.StaffBadgeGold, new Vector3(0f, 0f, 45f));
            on.SetActive(false);
            lit.Add(on);
        }

        var emblemGroup = Shapes.Group(world, unlocked.Transform, "Emblem");
        emblem(world, emblemGroup.Transform, roof);

        go.AddComponent<NavMeshObstacle>().Size = HutSize;
        unit.lockedObjects = locked;
        unit.unlockedObjects = unlocked;
        unit.PaymentField = ParkPads.Pad(world, t, "UnitPad", Vector3.Transform(pad - hut, inverse));
        unit.paymentFields = new PaymentField[LevelPads];
        for (var i = 0; i < LevelPads; i++)
            unit.paymentFields[i] = ParkPads.Pad(world, t, "LevelPad" + (i + 1), Vector3.Transform(levelPad - hut, inverse));
        unit.staff = makeStaff(lit);
        return unit;
    }

    /// <summary>The guides' flag: a pole at the hut's front corner with a pennant in their colour.</summary>
    public static void Flag(World world, Transform parent, Color color)
    {
        var corner = new Vector3(HutSize.X / 2f + 0.15f, 0f, HutSize.Z / 2f + 0.15f);
        Shapes.Cylinder(world, parent, "Pole", corner, 0.05f, 3.6f, ParkPalette.White);
        Shapes.Box(world, parent, "Pennant", corner + new Vector3(0.4f, 3.25f, 0f), new Vector3(0.75f, 0.45f, 0.04f), color);
        Shapes.Sphere(world, parent, "Knob", corner + new Vector3(0f, 3.65f, 0f), 0.09f, Prefabs.StaffBadgeGold);
    }

    // A unit pyramid: base corners at ±0.5 on y 0, apex at y 1; every face wound to face outward.
    private static Mesh Pyramid()
    {
        var v = new[]
        {
            new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0f, 1f, 0f),
        };
        var faces = new List<int>(18);
        void Face(int a, int b, int c)
        {
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var centre = (v[a] + v[b] + v[c]) / 3f - new Vector3(0f, 0.25f, 0f);
            if (Vector3.Dot(n, centre) < 0f)
                (b, c) = (c, b);
            faces.Add(a);
            faces.Add(b);
            faces.Add(c);
        }

        for (var i = 0; i < 4; i++)
            Face(4, i, (i + 1) % 4);
        Face(0, 1, 2);
        Face(0, 2, 3);
        return new Mesh(v, faces.ToArray());
    }
}
