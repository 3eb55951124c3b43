/*
 * Puts together a small park for tests that need chosen units and not the full scene. Build must
 * come first: it creates the controller, then runs the caller's content, which makes units with
 * MakeUnit and registers them through AddArea and AddStep before anything wakes. Touch then starts
 * the game, and unit events collect in Log in the order they fire. Disposing the fixture disposes
 * its world.
 */
namespace Orvane.Tests.Park;

/// <summary>A small park on the game controller: units built to order, areas and unlock steps, on a fresh or given save.</summary>
internal sealed class ParkFixture : IDisposable
{
    public ParkFixture(string? dataPath = null, int seed = 1) => T = new GameTestWorld(seed, dataPath);

    public GameTestWorld T { get; }
    public World World => T.World;
    /// <summary>
    /// Null until Build has run; AddArea and AddStep depend on it, while MakeUnit needs only the
    /// world.
    /// </summary>
    public GameController C { get; private set; } = null!;
    public List<string> Log { get; } = new();

    /// <summary>Builds the scene; <paramref name="content"/> runs inside the build, before anything wakes.</summary>
    public ParkFixture Build(Action<ParkFixture> content)
    {
        World.Build(() =>
        {
            // Set before the content runs, so the callback can already reach the controller.
            C = GameScene.BuildCore(World);
            C.InputController.JoystickRadius = 100f;
            content(this);
        });
        return this;
    }

    public void AddArea(Area.AreaType type, params Unit[] units)
    {
        var area = new GameObject(World, "Area_" + type).AddComponent<Area>();
        area.areaType = type;
        area.units = units;
        // The areas are an array, so each call swaps in a longer copy; areas keep the order of the
        // calls.
        C.AreaController.areas = C.AreaController.areas.Append(area).ToArray();
    }

    /// <summary>
    /// Steps are appended, so the order of calls is their order in the controller. The step is
    /// returned for the test to inspect or extend.
    /// </summary>
    public UnlockStep AddStep(params (Unit Unit, PurchaseType Type, int Level, int Price)[] purchases)
    {
        var step = new UnlockStep();
        foreach (var p in purchases)
            step.configs.Add(new PurchaseStep { unit = p.Unit, unlockType = p.Type, level = p.Level, price = p.Price });
        C.UnlockController.unlockSteps.Add(step);
        return step;
    }

    /// <summary>A unit with a pad, locked objects, and unlocked objects of <paramref name="children"/> × <paramref name="grandchildren"/>.</summary>
    public T MakeUnit<T>(string name, Vector3 position, int children = 2, int grandchildren = 3, int levelPads = 0)
        where T : Unit, new()
    {
        // In this method T is the unit type and hides the property T, so the world is reached
        // through World.
        var go = new GameObject(World, name);
        go.Transform.Position = position;
        var unit = go.AddComponent<T>();
        unit.PaymentField = Prefabs.AddPaymentPad(World, go.Transform, new Vector3(0, 0, -3), null, "Pad");
        unit.lockedObjects = Child(go, "Locked", Vector3.Zero);
        unit.unlockedObjects = Child(go, "Unlocked", Vector3.Zero);
        // The defaults give 2 parts of 3 pieces, 6 in all. The uneven scale makes a piece with
        // swapped axes or a scale of one easy to tell apart.
        for (var c = 0; c < children; c++)
        {
            var child = Child(unit.unlockedObjects, "Part" + c, Vector3.Zero);
            for (var g = 0; g < grandchildren; g++)
                Child(child, "Piece" + g, Vector3.Zero).Transform.LocalScale = new Vector3(1, 2, 3);
        }

        // Level pads exist only on upgradable units; for others the count is ignored, and 0 gives
        // an empty array.
        if (unit is UpgradableUnit up)
        {
            up.paymentFields = new PaymentField[levelPads];
            for (var i = 0; i < levelPads; i++)
                up.paymentFields[i] = Prefabs.AddPaymentPad(World, go.Transform, new Vector3(2, 0, i), null, "LevelPad" + i);
        }

        // Listening starts as the unit is made, so when it is made inside Build, events raised on
        // waking are logged too.
        unit.events.ExecuteOnAnyUnlock.AddListener(() => Log.Add($"{name}:ExecuteOnAnyUnlock"));
        unit.events.OnFirstUnlockEvent.AddListener(() => Log.Add($"{name}:OnFirstUnlockEvent"));
        unit.events.OnPayToUnlockEvent.AddListener(() => Log.Add($"{name}:OnPayToUnlockEvent"));
        unit.events.ExecuteBeforeInit.AddListener(() => Log.Add($"{name}:ExecuteBeforeInit"));
        unit.events.OnFirstUnlockAction += u => Log.Add($"{u.Name}:OnFirstUnlockAction");
        return unit;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(parent.World, name);
        // Passing false drops the world position, so the local offset set next is measured from
        // the parent.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>The first touch: starts the game.</summary>
    public void Touch()
    {
        // A step before, between and after gives the press and the release a frame of their own.
        T.Step();
        T.Press(new Vector2(500, 500));
        T.Step();
        T.Release(new Vector2(500, 500));
        T.Step();
    }

    public void Dispose() => T.Dispose();
}
