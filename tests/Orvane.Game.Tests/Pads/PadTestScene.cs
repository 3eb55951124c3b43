namespace Orvane.Tests.Pads;

/// <summary>
/// The game scene with a main camera, the keeper seen by its own collider, and pads
/// built from the real templates; a data folder that can outlive the world for restart tests.
/// </summary>
internal sealed class PadTestScene : IDisposable
{
    public static readonly Vector3 Away = new(0f, 0f, -20f);

    private readonly bool _ownsFolder;

    public PadTestScene(string? dataPath = null, int? balance = null)
    {
        _ownsFolder = dataPath == null;
        T = new GameTestWorld(dataPath: dataPath);
        World.Build(() =>
        {
            Controller = GameScene.Build(World);
            var cam = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 12f, -12f);
            cam.Transform.LocalEulerAngles = new Vector3(45f, 0f, 0f);
            cam.AddComponent<Camera>();
            Park = new GameObject(World, "Park");
        });
        Keeper = Controller.Player;
        Keeper.Transform.Position = Away;
        if (balance is { } b)
            SetBalance(b);
        Step();
    }

    public GameTestWorld T { get; }
    public World World => T.World;
    public string DataPath => T.DataPath;
    public GameController Controller { get; private set; } = null!;
    public PlayerController Keeper { get; }
    public GameObject Park { get; private set; } = null!;

    public static void SetBalance(int balance)
    {
        BalanceController.SpendCurrency(Currency.Dollar, BalanceController.GetBalance(Currency.Dollar));
        BalanceController.EarnCurrency(Currency.Dollar, balance);
    }

    public PaymentField Pad(Vector3 position, string name = "PaymentPad") =>
        Prefabs.AddPaymentPad(World, Park.Transform, position, null, name);

    public InteractionField WalkInPad(Vector3 position, string name = "WalkIn")
    {
        var holder = new GameObject(World, name + "Holder");
        holder.Transform.SetParent(Park.Transform, false);
        holder.Transform.LocalPosition = position;
        var field = Prefabs.BuildWalkInPad(World, holder.Transform, name, Prefabs.PadSize, out _, out _);
        Step();
        return field;
    }

    public void Step(int frames = 1) => T.Step(frames);

    /// <summary>Whole 60 Hz frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-6;
        while (World.Time.TimeAsDouble < end)
            T.Step();
    }

    /// <summary>Puts the keeper at <paramref name="position"/> and runs long enough for a fixed step to see it.</summary>
    public void WalkTo(Vector3 position)
    {
        Keeper.Transform.Position = position;
        StepSeconds(0.05f);
    }

    /// <summary>Presses (a frame), then lifts the finger; the release is handled in the next frame.</summary>
    public void PressAndRelease()
    {
        T.Press(new Vector2(540f, 600f));
        Step();
        T.Release(new Vector2(540f, 600f));
        Step();
    }

    public int SavedInt(string key) => new Preferences(DataPath, new Log(new CaptureLogSink())).GetInt(key, -1);

    public int SavedBalance()
    {
        var bytes = File.ReadAllBytes(Path.Combine(DataPath, "IntegerBalance.dat"));
        return BitConverter.ToInt32(bytes, 8);
    }

    public static UIPositionIndicator Marker(World world, Vector2 size)
    {
        var pad = new GameObject(world, "Pad");
        var marker = Prefabs.AddPriceMarker(world, pad.Transform, null);
        marker.imageRect.SizeDelta = size;
        return marker;
    }

    public void Dispose()
    {
        if (!_ownsFolder)
            return;
        T.Dispose();
    }
}
