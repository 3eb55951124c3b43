namespace Orvane;

/// <summary>The two receptions (booth, line, pad, check-in ring, guide spots) and the spawner's records of sections A and B.</summary>
public static class ParkReceptions
{
    public static readonly Color CheckInOrange = Color.FromHex(0xFF8A3D);
    public static readonly Color LinesFullRed = Color.FromHex(0xE53935);

    /// <summary>What the sign over a reception says while no ride line has room for its next customer.</summary>
    public const string LinesFullText = "LINES FULL";

    /// <summary>The lines-full card's centre above its booth's foot, clear of the booth's roof sign.</summary>
    public const float LinesFullSignHeight = 3.9f;

    public static readonly Vector3 BoothA = new(-4.6f, 0f, 5.5f);
    public static readonly Vector3 QueueHeadA = new(-1.0f, 0f, 6.0f);
    public static readonly Vector3 PadA = new(-1.0f, 0f, 8.2f);
    public static readonly Vector3 RingA = new(-1.0f, 2.6f, 6.0f);
    public static readonly Vector3 GuideWaitA = new(5.0f, 0f, 8.0f);
    public static readonly Vector3 SpawnA = new(0f, 0f, -7f);
    public static readonly Vector3 ExitA = new(6f, 0f, -7f);
    public const int QueueLimitA = 6;

    public static readonly Vector3 BoothB = new(7.0f, 0f, 90.8f);
    public static readonly Vector3 QueueHeadB = new(6.5f, 0f, 86.0f);
    public static readonly Vector3 PadB = new(4.2f, 0f, 86.0f);
    public static readonly Vector3 RingB = new(6.5f, 2.6f, 86.0f);
    public static readonly Vector3 GuideWaitB = new(8.0f, 0f, 82.4f);
    public static readonly Vector3 SpawnB = new(19.5f, 0f, 84f);
    public static readonly Vector3 ExitB = new(19.5f, 0f, 88.5f);
    public const int QueueLimitB = 6;

    /// <summary>Section A's rides, in the spawner's order.</summary>
    public static readonly string[] SectionARides = { "Kettle", "Flower", "BalloonRace", "PirateShip", "FerrisWheel", "Hurricane" };

    /// <summary>Section B's rides, in the spawner's order.</summary>
    public static readonly string[] SectionBRides = { "TopSpin", "DropTower", "Evolution", "FireBall", "RollerCoaster", "RollerCoaster2" };

    /// <summary>
    /// Builds Reception_A under <paramref name="parent"/> and Reception_B among the garden gate's unlocked objects
    /// (so it opens with the gate), and gives the spawner sections A and B with their rides that take customers.
    /// Answers Reception_A; Reception_B is section B's <c>receptionUnit</c>.
    /// </summary>
    public static Reception Build(World world, Transform parent, GameController controller, ParkContent.Built built)
    {
        var a = BuildReception(world, parent, "Reception_A", BoothA, 90f, QueueHeadA, 0f, QueueLimitA, PadA, RingA, GuideWaitA);
        var b = BuildReception(world, built.GardenGate.unlockedObjects.Transform, "Reception_B", BoothB, 180f, QueueHeadB, 270f, QueueLimitB, PadB, RingB, GuideWaitB);
        var points = Shapes.Group(world, parent, "SpawnPoints").Transform;
        controller.CustomerSpawner.sections = new[]
        {
            Section(world, points, "A", a, SectionARides, SpawnA, ExitA, built),
            Section(world, points, "B", b, SectionBRides, SpawnB, ExitB, built),
        };
        return a;
    }

    private static SpawnController.ParkSection Section(
        World world, Transform points, string name, Reception reception, string[] rideNames, Vector3 spawn, Vector3 exit, ParkContent.Built built)
    {
        var rides = new List<ICustomerRide>();
        foreach (var rideName in rideNames)
        {
            if (built.Rides.TryGetValue(rideName, out var ride) && ride is ICustomerRide r)
                rides.Add(r);
        }

        return new SpawnController.ParkSection
        {
            receptionUnit = reception,
            sectionToys = rides.ToArray(),
            customerSpawnPos = Shapes.Group(world, points, "CustomerSpawn" + name, spawn).Transform,
            customerExitPos = Shapes.Group(world, points, "CustomerExit" + name, exit).Transform,
            lastToyType = ThemeParkToy.Kettle,
        };
    }

    /// <summary>
    /// A reception: the booth look, its line facing <paramref name="queueYaw"/>, the walk-in pad, the orange check-in ring
    /// and the first guide spot, all given in world positions.
    /// </summary>
    public static Reception BuildReception(
        World world, Transform parent, string name, Vector3 booth, float boothYaw, Vector3 queueHead, float queueYaw, int queueLimit, Vector3 pad, Vector3 ring, Vector3 guideWait)
    {
        var go = Shapes.Group(world, parent, name);
        var t = go.Transform;
        // The reception's frame is the world's, whatever holds it, so its points read as the park sheet gives them.
        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var reception = go.AddComponent<Reception>();
        ParkBuildings.ReceptionBooth(world, t, "Booth", booth, boothYaw);

        var queue = Shapes.Group(world, t, "CustomerQueue", queueHead, queueYaw).AddComponent<CustomerQueue>();
        queue.QueueLimit = queueLimit;
        reception.CustomerQueue = queue;

        var padHolder = Shapes.Group(world, t, "Pad", pad);
        var field = Prefabs.BuildWalkInPad(world, padHolder.Transform, "ReceptionPad", Prefabs.PadSize, out var visual, out _);
        if (visual.ChildCount > 0 && visual.GetChild(0).GameObject.GetComponent<MeshRenderer>() is { } border)
            border.Color = CheckInOrange;
        reception.interactionArea = field;

        var progress = world.Instantiate(Prefabs.ProgressRing, t);
        progress.Transform.Position = ring;
        progress.Transform.LocalScale = new Vector3(1.2f);
        var radial = progress.GetComponent<RadialProgress>()!;
        if (radial.radialImage != null)
            radial.radialImage.Color = CheckInOrange;
        // Hidden until a check-in runs; the ring's own hide would shrink it to nothing.
        if (radial.radialImageCanvas != null)
            radial.radialImageCanvas.Enabled = false;
        reception.radialProgress = radial;

        var feedback = Shapes.Group(world, t, "PickUpFeedback").AddComponent<FeedbackPlayer>();
        feedback.Add(new SoundStep(SoundLibrary.PadPop) { Volume = 0.6f, WaitForClip = false });
        feedback.Add(new ScalePunchStep(padHolder.Transform) { PeakScale = new Vector3(1.1f, 1f, 1.1f), Length = 0.2f });
        reception.pickUpCustomerFeedback = feedback;

        reception.guideWaitPos = Shapes.Group(world, t, "GuideWaitPos", guideWait).Transform;
        reception.linesFullSign = LinesFullSign(world, t, booth + new Vector3(0f, LinesFullSignHeight, 0f));
        return reception;
    }

    /// <summary>
    /// A red card over the booth, turned to the camera: the rides' lines have no room for the next group. Over the booth,
    /// not the line's head, where the steep camera drew it over the keeper on the pad.
    /// </summary>
    private static GameObject LinesFullSign(World world, Transform parent, Vector3 position)
    {
        const float units = 100f;
        var sign = Shapes.Group(world, parent, "LinesFullSign", position);
        sign.AddComponent<LookAtCamera>().flip = false;
        sign.Transform.LocalScale = new Vector3(1f / units);
        sign.AddComponent<RectTransform>().SizeDelta = new Vector2(4.0f * units, 1.1f * units);
        sign.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var back = Shapes.Group(world, sign.Transform, "Back").AddComponent<RectTransform>();
        back.SetAnchors(Vector2.Zero, Vector2.One);
        back.SizeDelta = Vector2.Zero;
        var card = back.GameObject.AddComponent<Image>();
        card.Sprite = Prefabs.Card;
        card.Color = LinesFullRed;
        card.RaycastTarget = false;
        var text = Shapes.Group(world, sign.Transform, "Text").AddComponent<RectTransform>();
        text.SetAnchors(Vector2.Zero, Vector2.One);
        text.SizeDelta = Vector2.Zero;
        var label = text.GameObject.AddComponent<Label>();
        label.Text = LinesFullText;
        label.FontSize = 0.7f * units;
        label.Color = Color.White;
        sign.SetActive(false);
        return sign;
    }
}
