namespace Orvane;

/// <summary>The twelve ride plots: where each stands, its sign colour and how many level pads it has.</summary>
public static class ParkRides
{
    public const float BodyRadius = 4.5f;

    public const float LabelTextHeight = 0.8f;

    // Canvas units per world unit on the seat label.
    private const float LabelCanvasUnits = 100f;

    private static readonly Color RidePadRing = Color.FromHex(0x4FC3F7);
    private static readonly Color LabelInk = Color.FromHex(0x1E2A38);

    /// <summary>
    /// A ride plot: its kind and look, where it stands, its sign colour, its level pads, what a rider pays, how long a
    /// ride lasts and the radius of the body that walkers and the keeper go round.
    /// </summary>
    public sealed record Ride(
        string Name,
        ThemeParkToy Kind,
        Action<RideBuilder, Transform>? Look,
        float Side,
        float PlotZ,
        uint SignColor,
        int LevelPads,
        int Price,
        float RideSeconds,
        float Radius = BodyRadius)
    {
        /// <summary>The body's centre on the ground.</summary>
        public Vector3 Origin => new(Side * 8f, 0f, PlotZ + 10f);

        public Vector3 UnitPad => new(Side * 3.4f, 0f, PlotZ + 2.5f);

        public Vector3 LevelPad => new(Side * 3.2f, 0f, PlotZ + 6.8f);

        /// <summary>The line's head; the line grows toward the walk.</summary>
        public Vector3 QueueHead => new(Side * 11.5f, 0f, PlotZ + 4.4f);

        /// <summary>The places of the line that fit on the forecourt, stopping short of the walk.</summary>
        public int QueueLimit =>
            ParkLayout.TryForecourt(Origin, out var min, out var max) ? ParkLayout.PlacesThatFit(QueueHead, new Vector3(-Side, 0f, 0f), min, max) : 0;

        /// <summary>The base of the grid's first stack: its rows run east, its columns north.</summary>
        public Vector3 FirstMoneyStack => new(Side < 0 ? -9.1f : 6.0f, 0f, PlotZ + 0.8f);

        public Vector3 LeavePoint => new(Side * 3.0f, 0f, PlotZ + 15.0f);

        public Vector3 SeatLabel => new(Side * 3.4f, 0.06f, PlotZ + 0.6f);
    }

    // Side −1 is west of the walk, +1 east. The drop tower's body is its slim mast, so walkers pass closer.
    public static readonly Ride[] All =
    {
        new("Kettle", ThemeParkToy.Kettle, ThemeParkToyLooks.Kettle, -1, 14, 0xF48FB1, 1, 30, 14f),
        new("Flower", ThemeParkToy.Flower, ThemeParkToyLooks.Flower, 1, 14, 0xFFEB3B, 1, 30, 16f),
        new("BalloonRace", ThemeParkToy.BalloonRace, ThemeParkToyLooks.BalloonRace, -1, 30, 0x90CAF9, 1, 40, 18f),
        new("PirateShip", ThemeParkToy.PirateShip, ThemeParkToyLooks.PirateShip, 1, 30, 0x8D4E2A, 1, 40, 20f),
        new("FerrisWheel", ThemeParkToy.FerrisWheel, ThemeParkToyLooks.FerrisWheel, -1, 46, 0xE91E63, 1, 60, 24f),
        new("Hurricane", ThemeParkToy.Hurricane, ThemeParkToyLooks.Hurricane, 1, 46, 0x5C6BC0, 1, 60, 20f),
        new("TopSpin", ThemeParkToy.TopSpin, ThemeParkToyLooks.TopSpin, -1, 96, 0x7E57C2, 2, 60, 22f),
        new("DropTower", ThemeParkToy.DropTower, ThemeParkToyLooks.DropTower, 1, 96, 0x455A64, 2, 60, 20f, Radius: 3.0f),
        new("Evolution", ThemeParkToy.Evolution, ThemeParkToyLooks.Evolution, -1, 112, 0x00838F, 2, 70, 24f),
        new("FireBall", ThemeParkToy.FireBall, ThemeParkToyLooks.FireBall, 1, 112, 0xFF5722, 2, 70, 24f),
        new("RollerCoaster", ThemeParkToy.RollerCoaster, ThemeParkToyLooks.RollerCoaster, -1, 128, 0xD32F2F, 2, 90, 28f),
        new("RollerCoaster2", ThemeParkToy.RollerCoaster2, ThemeParkToyLooks.RollerCoaster2, 1, 128, 0x8E24AA, 2, 100, 30f),
    };

    /// <summary>
    /// A ride: a locked plot with its sign and pad; once bought, the ride's body with its cars and motion, its walk-in pad
    /// and seat label. Its line, grid and leave point are direct children.
    /// </summary>
    public static BasicThemeParkUnit Build(World world, Transform parent, Ride ride)
    {
        var go = Shapes.Group(world, parent, ride.Name, ride.Origin);
        var unit = go.AddComponent<BasicThemeParkUnit>();
        var t = go.Transform;
        unit.toyClass = ride.Kind;
        unit.price = ride.Price;
        unit.payAtTheStart = true;

        var locked = Shapes.Group(world, t, "Locked");
        Shapes.Cylinder(world, locked.Transform, "Gravel", Vector3.Zero, BodyRadius, 0.05f, ParkPalette.Gravel);
        Shapes.Ring(world, locked.Transform, "Kerb", new Vector3(0, 0.075f, 0), BodyRadius, 16, new Vector3(1.8f, 0.15f, 0.3f), ParkPalette.Kerb);
        var sign = Shapes.Group(world, locked.Transform, "Sign", new Vector3(0, 0, -1.2f));
        Shapes.Box(world, sign.Transform, "Post", new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), ParkPalette.Wood);
        Shapes.Box(world, sign.Transform, "Board", new Vector3(0, 1.5f, 0), new Vector3(1.6f, 1.0f, 0.1f), Color.FromHex(ride.SignColor));

        unit.toyPlayer = Shapes.Group(world, t, "RideFeedback").AddComponent<FeedbackPlayer>();
        unit.screamSoundPlayer = Shapes.Group(world, t, "Scream").AddComponent<FeedbackPlayer>();
        unit.screamSoundPlayer.Add(new SoundStep(SoundLibrary.Whoosh) { Volume = 0.8f, MinPitch = 0.9f, MaxPitch = 1.1f, WaitForClip = false });

        var unlocked = Shapes.Group(world, t, "Unlocked");
        var look = new RideBuilder(world, unit.toyPlayer, ride.RideSeconds);
        ride.Look?.Invoke(look, unlocked.Transform);
        unit.levelObjects = look.Levels;

        var padGroup = Shapes.Group(world, unlocked.Transform, "RidePad", ride.UnitPad - ride.Origin);
        unit.interactionArea = Prefabs.BuildWalkInPad(world, padGroup.Transform, "Field", Prefabs.PadSize, out _, out _);
        var ring = unit.interactionArea.outlineRect.GetComponent<Image>();
        if (ring != null)
            ring.Color = RidePadRing;
        unit.seatText = SeatLabel(world, unlocked.Transform, ride.SeatLabel - ride.Origin);

        var queue = Shapes.Group(world, t, "Queue", ride.QueueHead - ride.Origin, ride.Side < 0 ? 270f : 90f);
        unit.customerQueue = queue.AddComponent<CustomerQueue>();
        unit.customerQueue.QueueLimit = ride.QueueLimit;
        var grid = Shapes.Group(world, t, "MoneyGrid", ride.FirstMoneyStack - ride.Origin);
        unit.moneyCollectArea = grid.AddComponent<MoneyCollectArea>();
        unit.moneyCollectArea.FirstMoneyPos = Shapes.Group(world, grid.Transform, "FirstMoneyPos");
        unit.moneyCollectArea.stackCapacity = ParkContent.MoneyStackCapacity;
        unit.leavePosition = Shapes.Group(world, t, "LeavePosition", ride.LeavePoint - ride.Origin);

        var radius = ride.Radius;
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

    /// <summary>The flat "occupied/total" label: a world canvas that is its own text, so laying it flat lays the text flat.</summary>
    private static Label SeatLabel(World world, Transform unlocked, Vector3 local)
    {
        var sign = Shapes.Group(world, unlocked, "SeatSign", local);
        var canvasObject = Shapes.Group(world, sign.Transform, "SeatText");
        canvasObject.Transform.LocalScale = new Vector3(1f / LabelCanvasUnits);
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(3f * LabelCanvasUnits, LabelTextHeight * LabelCanvasUnits);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var label = canvasObject.AddComponent<Label>();
        label.FontSize = LabelTextHeight * LabelCanvasUnits;
        label.Color = LabelInk;
        label.OutlineWidth = 3f;
        label.OutlineColor = Color.White;
        label.Text = "0/0";
        return label;
    }
}
