namespace Orvane.Tests.Characters;

/// <summary>A ride as customers and the spawner see it, with a real line: open or locked, seats taken on demand.</summary>
internal sealed class RideDouble : Behaviour, ICustomerRide
{
    public ThemeParkToy Kind;
    public bool Open = true;
    public int Seats = 4;
    public int Sitting { get; set; }
    public CustomerQueue Line = null!;

    public ThemeParkToy ToyClass => Kind;
    public CustomerQueue CustomerQueue => Line;
    public bool IsAvailable => Open && GameObject.ActiveInHierarchy;
    public int RemainingSeats => Seats - Sitting;
    public int SittingCustomerCount => Sitting;
}

/// <summary>
/// The game's managers on flat ground 80 × 80 about the origin, with empty toilet and carnival areas (as in the park
/// today), customers from the real pool, and lines, rides, receptions and guides built to order.
/// </summary>
internal sealed class CustomerFixture : IDisposable
{
    public readonly GameTestWorld T;

    public CustomerFixture(int seed = 1, Action<CustomerFixture>? content = null)
    {
        T = new GameTestWorld(seed);
        World.Build(() =>
        {
            C = GameScene.BuildCore(World);
            var ground = new GameObject(World, "Ground").AddComponent<NavMeshSurface>();
            ground.Size = new Vector2(80f, 80f);
            Toilets = Area(Orvane.Area.AreaType.Toilet);
            Carnival = Area(Orvane.Area.AreaType.Carnival);
            C.AreaController.areas = [Toilets, Carnival];
            content?.Invoke(this);
        });
        T.Step();
    }

    public World World => T.World;
    public GameController C { get; private set; } = null!;
    public PlayerController Keeper => C.Player;
    public Area Toilets { get; private set; } = null!;
    public Area Carnival { get; private set; } = null!;

    public void Step(int frames = 1) => T.Step(frames);

    public void StepSeconds(float seconds) => T.Step((int)MathF.Round(seconds / GameTestWorld.Frame));

    public bool StepUntil(Func<bool> condition, float seconds = 10f) => T.StepUntil(condition, seconds);

    /// <summary>A line whose head is at <paramref name="head"/>, facing <paramref name="yaw"/>, initialised.</summary>
    public CustomerQueue Queue(Vector3 head, float yaw = 0f, int limit = 0, bool init = true)
    {
        var go = new GameObject(World, "Queue");
        go.Transform.Position = head;
        go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var q = go.AddComponent<CustomerQueue>();
        q.QueueLimit = limit;
        if (init)
            q.Init();
        return q;
    }

    /// <summary>A pooled customer standing at <paramref name="at"/>, initialised as a figure but with no visit running.</summary>
    public Customer Idle(Vector3 at)
    {
        var c = C.PoolManager.GetNewCustomer();
        c.Init();
        c.NavAgent!.Warp(at);
        return c;
    }

    /// <summary>A pooled customer on a visit of exactly <paramref name="actions"/>, in <paramref name="line"/>, at <paramref name="at"/>.</summary>
    public Customer Visitor(CustomerQueue line, Vector3 at, Transform? exit = null, params Customer.CustomerActions[] actions)
    {
        var c = C.PoolManager.GetNewCustomer();
        line.Join(c);
        c.exitTransform = exit ?? Point("Exit", new Vector3(30f, 0f, -30f));
        c.Initialize(actions);
        c.NavAgent!.Warp(at);
        c.ConfigureVisualsRandom();
        return c;
    }

    public Transform Point(string name, Vector3 at)
    {
        var go = new GameObject(World, name);
        go.Transform.Position = at;
        return go.Transform;
    }

    public RideDouble Ride(ThemeParkToy kind, Vector3 head, float yaw = 0f, bool open = true, int limit = 50)
    {
        var go = new GameObject(World, "Ride_" + kind);
        var ride = go.AddComponent<RideDouble>();
        ride.Kind = kind;
        ride.Open = open;
        ride.Line = Queue(head, yaw, limit);
        return ride;
    }

    public BaseEmployee Guide(string name, Vector3 at, int capacity = 3)
    {
        BaseEmployee g = null!;
        World.Build(() => g = Prefabs.BuildWalker<BaseEmployee>(World, name, Prefabs.GuideLook, 0));
        g.startCapacity = capacity;
        g.Init();
        g.navMeshAgent!.Warp(at);
        return g;
    }

    /// <summary>A reception with its line (head at <paramref name="head"/>, growing −z), a walk-in pad, a ring and a guide spot.</summary>
    public Reception Reception(string name, Vector3 head, int limit = 6)
    {
        Reception r = null!;
        World.Build(() =>
        {
            var go = new GameObject(World, name);
            r = go.AddComponent<Reception>();
            r.CustomerQueue = Queue(head, 0f, limit, init: false);
            r.interactionArea = Prefabs.BuildWalkInPad(World, go.Transform, "Pad", Prefabs.PadSize, out _, out _);
            r.interactionArea.Transform.Position = head + new Vector3(0f, 0f, 2.2f);
            r.radialProgress = World.Instantiate(Prefabs.ProgressRing, go.Transform).GetComponent<RadialProgress>()!;
            r.radialProgress.Transform.Position = head + new Vector3(0f, 2.6f, 0f);
            r.pickUpCustomerFeedback = go.AddComponent<FeedbackPlayer>();
            r.guideWaitPos = Point(name + "_GuideWait", head + new Vector3(6f, 0f, 2f));
        });
        return r;
    }

    private Area Area(Area.AreaType type)
    {
        var area = new GameObject(World, type + "Area").AddComponent<Area>();
        area.areaType = type;
        return area;
    }

    public void Dispose() => T.Dispose();
}
