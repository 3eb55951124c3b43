namespace Orvane.Tests.Interface;

/// <summary>The game scene's core with its interface, in a headless world whose data folder can be filled before the scene loads.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    private readonly GameTestWorld _world;

    public InterfaceFixture(Action<string>? prepareDataFolder = null)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        prepareDataFolder?.Invoke(dataPath);
        _world = new GameTestWorld(dataPath: dataPath);
        World.Build(() =>
        {
            Controller = GameScene.BuildCore(World);
            Controller.InputController.JoystickRadius = 100f;
        });
        Step();
    }

    public World World => _world.World;
    public CaptureLogSink Log => _world.Log;
    public string DataPath => _world.DataPath;
    public GameController Controller { get; private set; } = null!;
    public UIController UI => Controller.UIController;
    public HudPanel Hud => UI.Hud;
    public CartTimer Timer => UI.Hud.CartTimer;
    public SettingsPanel Settings => UI.SettingsPanel;
    public SoundManager Sound => SoundManager.For(World);

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Steps whole 60 Hz frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-6;
        while (World.Time.TimeAsDouble < end)
            World.Step(GameTestWorld.Frame);
    }

    /// <summary>The first touch, somewhere below the HUD: the overlay goes and the game starts.</summary>
    public void TapToStart() => Tap(new Vector2(540f, 300f));

    /// <summary>A tap at the centre of an interface element, as a finger would give it: press, a frame, release, a frame.</summary>
    public void Tap(Component element)
    {
        var p = ScreenCentre(element.GetComponent<RectTransform>()!);
        Tap(p);
    }

    public void Tap(Vector2 screen)
    {
        _world.Press(screen);
        Step();
        _world.Release(screen);
        Step();
    }

    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var r = rect.Rect;
        var local = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        return Vector2.Transform(local, rect.CanvasMatrix) * rect.Canvas!.ScaleFactor;
    }

    /// <summary>The saved preferences as a fresh start would read them from disk.</summary>
    public Preferences SavedPrefs() => new(DataPath, new Log(new CaptureLogSink()));

    public void Dispose() => _world.Dispose();
}
