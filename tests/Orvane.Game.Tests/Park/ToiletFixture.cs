namespace Orvane.Tests.Park;

/// <summary>
/// The game's managers on flat ground with the park's real toilet block (four cabins and its shelf), moved so that
/// its line's head stands at <see cref="Head"/>, bought unless asked otherwise, on a fresh or given save.
/// </summary>
internal sealed class ToiletFixture : IDisposable
{
    /// <summary>Moves the block from the service strip to near the origin.</summary>
    public static readonly Vector3 Offset = new(10.3f, 0f, -63.0f);

    public static readonly Vector3 Head = ParkToilets.QueueHeadA + Offset;

    public readonly GameTestWorld T;

    /// <param name="setUp">Runs after the block is built and before anything wakes: change capacities, cabins, saved values.</param>
    public ToiletFixture(int seed = 1, string? dataPath = null, bool bought = true, Action<ToiletFixture>? setUp = null)
    {
        T = new GameTestWorld(seed, dataPath);
        World.Build(() =>
        {
            C = GameScene.BuildCore(World);
            var ground = new GameObject(World, "Ground").AddComponent<NavMeshSurface>();
            ground.Size = new Vector2(80f, 80f);
            var site = new GameObject(World, "Site");
            site.Transform.Position = Offset;
            Unit = ParkToilets.BuildA(World, site.Transform);
            if (bought)
                Unit.state = UnitStateEnum.Purchased;
            var toilets = Area(Orvane.Area.AreaType.Toilet);
            toilets.units = [Unit];
            C.AreaController.areas = [toilets, Area(Orvane.Area.AreaType.Carnival)];
            setUp?.Invoke(this);
        });
        // Away from the block: its sweep would take the bills, and it must not walk into a cabin by chance.
        Keeper.Transform.Position = new Vector3(20f, 0f, -20f);
        T.Step();
    }

    public World World => T.World;
    public GameController C { get; private set; } = null!;
    public ToiletUnit Unit { get; private set; } = null!;
    public PlayerController Keeper => C.Player;
    public ToiletCabin[] Cabins => Unit.toilets;
    public Shelf Shelf => Cabins[0].toiletPaperPoint.GetComponent<Shelf>()!;

    public void Step(int frames = 1) => T.Step(frames);

    public void Seconds(float s) => T.Step((int)MathF.Round(s / GameTestWorld.Frame));

    public bool StepUntil(Func<bool> condition, float seconds = 10f) => T.StepUntil(condition, seconds);

    /// <summary>Saved preferences as a fresh run would read them from disk.</summary>
    public Preferences OnDisk() => new(T.DataPath, new World(new WorldOptions { LogSink = new NullLogSink() }).Log);

    /// <summary>A pooled customer whose visit is the toilet and then the exit, standing at <paramref name="at"/>.</summary>
    public Customer Visitor(Vector3 at)
    {
        var c = C.PoolManager.GetNewCustomer();
        c.exitTransform = Point("Exit", new Vector3(30f, 0f, -30f));
        c.Initialize([Customer.CustomerActions.Toilet]);
        c.NavAgent!.Warp(at);
        c.ConfigureVisualsRandom();
        return c;
    }

    /// <summary>A pooled customer standing at <paramref name="at"/> with no visit running.</summary>
    public Customer Idle(Vector3 at)
    {
        var c = C.PoolManager.GetNewCustomer();
        c.Init();
        c.NavAgent!.Warp(at);
        return c;
    }

    public Transform Point(string name, Vector3 at)
    {
        var go = new GameObject(World, name);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>Gives the keeper <paramref name="count"/> rolls and lets them land on its stack.</summary>
    public List<Prop> GiveKeeperRolls(int count)
    {
        var rolls = new List<Prop>();
        for (var i = 0; i < count; i++)
        {
            var roll = World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!;
            roll.Transform.Position = Keeper.Transform.Position;
            Keeper.PickUp(roll);
            rolls.Add(roll);
        }

        Seconds(0.3f);
        return rolls;
    }

    /// <summary>Moves the keeper's body in steps of 0.2, so its contacts see every pad and trigger on the way.</summary>
    public void WalkKeeper(Vector3 to)
    {
        var from = Keeper.Transform.Position;
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.2f));
        for (var i = 1; i <= steps; i++)
        {
            Keeper.Transform.Position = Vector3.Lerp(from, to, i / (float)steps);
            Step();
        }
    }

    private Area Area(Area.AreaType type)
    {
        var area = new GameObject(World, type + "Area").AddComponent<Area>();
        area.areaType = type;
        return area;
    }

    public void Dispose() => T.Dispose();
}
