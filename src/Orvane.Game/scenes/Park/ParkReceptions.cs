namespace Orvane;

/// <summary>Section A's reception (booth, line, pad, check-in ring, guide spots) and the spawner's record of section A.</summary>
public static class ParkReceptions
{
    public static readonly Color CheckInOrange = Color.FromHex(0xFF8A3D);

    public static readonly Vector3 BoothA = new(-4.6f, 0f, 5.5f);
    public static readonly Vector3 QueueHeadA = new(-1.0f, 0f, 6.0f);
    public static readonly Vector3 PadA = new(-1.0f, 0f, 8.2f);
    public static readonly Vector3 RingA = new(-1.0f, 2.6f, 6.0f);
    public static readonly Vector3 GuideWaitA = new(5.0f, 0f, 8.0f);
    public static readonly Vector3 SpawnA = new(0f, 0f, -7f);
    public static readonly Vector3 ExitA = new(6f, 0f, -7f);
    public const int QueueLimitA = 6;

    /// <summary>Section A's rides, in the spawner's order.</summary>
    public static readonly string[] SectionARides = { "Kettle", "Flower", "BalloonRace", "PirateShip", "FerrisWheel", "Hurricane" };

    /// <summary>Builds Reception_A under <paramref name="parent"/> and gives the spawner section A (its rides that take customers).</summary>
    public static Reception Build(World world, Transform parent, GameController controller, ParkContent.Built built)
    {
        var reception = BuildReception(world, parent, "Reception_A", BoothA, 90f, QueueHeadA, 0f, PadA, RingA, GuideWaitA);
        var rides = new List<ICustomerRide>();
        foreach (var name in SectionARides)
        {
            if (built.Rides.TryGetValue(name, out var ride) && ride is ICustomerRide r)
                rides.Add(r);
        }

        var points = Shapes.Group(world, parent, "SectionA_Points");
        controller.CustomerSpawner.sections = new[]
        {
            new SpawnController.ParkSection
            {
                receptionUnit = reception,
                sectionToys = rides.ToArray(),
                customerSpawnPos = Shapes.Group(world, points.Transform, "CustomerSpawnA", SpawnA).Transform,
                customerExitPos = Shapes.Group(world, points.Transform, "CustomerExitA", ExitA).Transform,
                lastToyType = ThemeParkToy.Kettle,
            },
        };
        return reception;
    }

    /// <summary>A reception: the booth look, its line facing <paramref name="queueYaw"/>, the walk-in pad, the orange check-in ring and the first guide spot.</summary>
    public static Reception BuildReception(
        World world, Transform parent, string name, Vector3 booth, float boothYaw, Vector3 queueHead, float queueYaw, Vector3 pad, Vector3 ring, Vector3 guideWait)
    {
        var go = Shapes.Group(world, parent, name);
        var t = go.Transform;
        var reception = go.AddComponent<Reception>();
        ParkBuildings.ReceptionBooth(world, t, "Booth", booth, boothYaw);

        var queue = Shapes.Group(world, t, "CustomerQueue", queueHead, queueYaw).AddComponent<CustomerQueue>();
        queue.QueueLimit = QueueLimitA;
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
        return reception;
    }
}
