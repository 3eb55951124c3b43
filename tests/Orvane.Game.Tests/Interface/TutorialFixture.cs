namespace Orvane.Tests.Interface;

/// <summary>The real game scene on a data folder that outlives the world, with a keeper moved by hand.</summary>
internal sealed class TutorialFixture : IDisposable
{
    public const string CompleteKey = "/TutorialIsComplete";
    public const string KettleState = "/Units/Kettle_state";

    private readonly GatherMoneyTutorial _tutorial;

    public TutorialFixture(string dataPath, int seed = 3)
    {
        T = new GameTestWorld(seed, dataPath);
        GameController c = null!;
        T.World.Build(() => c = GameScene.Build(T.World));
        C = c;
        _tutorial = Find<GatherMoneyTutorial>();
        T.Step();
    }

    public GameTestWorld T { get; }
    public GameController C { get; }
    public World World => T.World;
    public PlayerController Keeper => C.Player;
    public GatherMoneyTutorial Tutorial => _tutorial;
    public BasicThemeParkUnit Kettle => RideNamed("Kettle");
    public BasicThemeParkUnit Flower => RideNamed("Flower");
    public TutorialArrow TicketsArrow => _tutorial.TicketsArrow;
    public TutorialArrow MoneyArrow => _tutorial.MoneyTutorialArrow;
    public Reception Reception => C.CustomerSpawner.sections[0].receptionUnit;

    /// <summary>A data folder for one test, shared by its runs and deleted at the end.</summary>
    public sealed class DataFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvane-tutorial-" + Guid.NewGuid().ToString("N"));

        public DataFolder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Writes saved values as an earlier run would have left them.</summary>
    public static void Seed(string dataPath, params (string Key, int Value)[] values)
    {
        var prefs = new Preferences(dataPath, new Log(new CaptureLogSink()));
        foreach (var (key, value) in values)
            prefs.SetInt(key, value);
        prefs.Flush();
    }

    public static Preferences Saved(string dataPath) => new(dataPath, new Log(new CaptureLogSink()));

    public void FirstTouch()
    {
        T.Press(new Vector2(540f, 700f));
        T.Step();
        T.Release(new Vector2(540f, 700f));
        T.Step();
    }

    /// <summary>Walks the keeper in a straight line at 4 units/s, so followers trail it and triggers see it.</summary>
    public void Walk(Vector3 to)
    {
        var from = Keeper.Transform.Position;
        var frames = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / (4f * GameTestWorld.Frame)));
        for (var i = 1; i <= frames; i++)
        {
            Keeper.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
            T.Step();
        }

        T.Step(3);
    }

    /// <summary>Stands on a pad and lifts the finger, then waits for the pad to close.</summary>
    public bool Buy(PaymentField pad)
    {
        Walk(pad.Transform.Position);
        T.Press(new Vector2(540f, 700f));
        T.Step();
        T.Release(new Vector2(540f, 700f));
        return T.StepUntil(() => !pad.GameObject.ActiveSelf, 20f);
    }

    public bool PadTakesPayments(PaymentField pad) => pad.GameObject.ActiveInHierarchy && pad.interactionField.GameObject.ActiveInHierarchy;

    public List<FocusCamera.FocusQueueElement> QueuedFocuses() => new(C.FocusCamera.Queue);

    public void Dispose()
    {
    }

    private T Find<T>()
        where T : Component
    {
        foreach (var root in World.RootObjects)
        {
            var c = root.GetComponent<T>();
            if (c != null)
                return c;
        }

        throw new InvalidOperationException(typeof(T).Name + " not in the scene");
    }

    private BasicThemeParkUnit RideNamed(string name)
    {
        foreach (var u in C.AreaController.AreaMap[Area.AreaType.ThemePark].units)
        {
            if (u.Name == name)
                return (BasicThemeParkUnit)u;
        }

        throw new InvalidOperationException(name);
    }
}
