namespace Orvane.Tests.Interface;

/// <summary>The real game scene, started, with the upgrade kiosk bought or not and upgrade levels saved before it loads.</summary>
internal sealed class KioskFixture : IDisposable
{
    public const string KioskPath = "/Units/UpgradeKiosk";
    public static readonly Vector3 Away = new(0.8f, 0f, 11.0f);

    private readonly GameTestWorld _world;

    public KioskFixture(bool bought = true, int? balance = null, int capacityLevel = 0, int speedLevel = 0)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        var prefs = new Preferences(dataPath, new Log(new CaptureLogSink()));
        if (bought)
            prefs.SetInt(KioskPath + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        prefs.SetInt("Incremental_Capacity", capacityLevel);
        prefs.SetInt("Incremental_Speed", speedLevel);
        prefs.Flush();

        _world = new GameTestWorld(dataPath: dataPath);
        World.Build(() => Controller = GameScene.Build(World));
        Step();
        Tap(new Vector2(540f, 300f));
        // The first touch sends the camera to the first pad and holds the keeper still until it is back.
        var focus = Controller.FocusCamera;
        Assert.True(_world.StepUntil(() => !focus.IsRunning && focus.Queue.Count == 0 && Keeper.InputEnabled, 15f));
        if (balance is { } b)
            SetBalance(b);
    }

    public World World => _world.World;
    public CaptureLogSink Log => _world.Log;
    public string DataPath => _world.DataPath;
    public GameController Controller { get; private set; } = null!;
    public PlayerController Keeper => Controller.Player;
    public SettingsPanel Settings => Controller.UIController.SettingsPanel;

    public UpgradeUnit Kiosk
    {
        get
        {
            foreach (var area in Controller.AreaController.areas)
            {
                foreach (var unit in area.units)
                {
                    if (unit is UpgradeUnit kiosk)
                        return kiosk;
                }
            }

            throw new InvalidOperationException("The scene has no upgrade kiosk.");
        }
    }

    public IncrementalPanel Panel => Kiosk.incrementalPanel;

    public UpgradeButton Row(string name) => Panel.Rows.Single(r => r.Config!.Name == name);

    public static int Balance => BalanceController.GetBalance(Currency.Dollar);

    public static void SetBalance(int balance)
    {
        BalanceController.SpendCurrency(Currency.Dollar, Balance);
        BalanceController.EarnCurrency(Currency.Dollar, balance);
    }

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Puts the keeper at <paramref name="position"/> and runs long enough for a physics step to see it.</summary>
    public void WalkTo(Vector3 position)
    {
        Keeper.Transform.Position = position;
        var end = World.Time.TimeAsDouble + 0.05;
        while (World.Time.TimeAsDouble < end)
            Step();
    }

    public void WalkOnPad() => WalkTo(ParkKiosk.PadPosition);

    public void WalkAway() => WalkTo(Away);

    /// <summary>A finger put down and lifted on the lower half of the screen.</summary>
    public void PressAndRelease() => Tap(new Vector2(540f, 500f));

    public void Tap(Component element) => Tap(InterfaceFixture.ScreenCentre(element.GetComponent<RectTransform>()!));

    public void Tap(Vector2 screen)
    {
        _world.Press(screen);
        Step();
        _world.Release(screen);
        Step();
    }

    /// <summary>Walks onto the kiosk's pad and lifts the finger there.</summary>
    public void Open()
    {
        WalkOnPad();
        PressAndRelease();
        Assert.True(Kiosk.IsOpen);
    }

    public Preferences SavedPrefs() => new(DataPath, new Log(new CaptureLogSink()));

    public void Dispose()
    {
        _world.Dispose();
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
