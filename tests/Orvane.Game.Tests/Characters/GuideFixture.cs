using Orvane.Tests.Park;

namespace Orvane.Tests.Characters;

/// <summary>
/// Flat ground with real rides of given kinds in the ride area, a reception whose line head is at (−1, 0, 6) and
/// whose first guide spot is at (5, 0, 8), guides from the park's template, and visitors from the real pool.
/// </summary>
internal sealed class GuideFixture : IDisposable
{
    public static readonly Vector3 Head = new(-1f, 0f, 6f);
    public static readonly Vector3 GuideWait = new(5f, 0f, 8f);

    public readonly ParkFixture F = new();
    public readonly Dictionary<string, BasicThemeParkUnit> Rides = new();
    public Reception Reception = null!;
    public ThemeParkToy NextKind = ThemeParkToy.Kettle;

    public GuideFixture(params (string Name, ThemeParkToy Kind, Vector3 Origin)[] rides)
    {
        F.Build(p =>
        {
            var ground = new GameObject(p.World, "Ground").AddComponent<NavMeshSurface>();
            ground.Center = new Vector3(0f, 0f, 20f);
            ground.Size = new Vector2(80f, 80f);
            var units = new List<Unit>();
            foreach (var (name, kind, origin) in rides)
            {
                var ride = RideFixture.MakeRide(p, name, origin, kind, [[3], [3]]);
                ride.state = UnitStateEnum.Purchased;
                Rides[name] = ride;
                units.Add(ride);
            }

            var area = new GameObject(p.World, "Rides").AddComponent<ThemeParkArea>();
            area.units = units.ToArray();
            p.C.AreaController.areas = [area];
            Reception = BuildReception(p.World);
        });
        Reception.CustomerNeedsTargetToy += (_, c, _) => c.targetToyClass = NextKind;
        F.T.Step();
    }

    public World World => F.World;
    public GameController C => F.C;

    /// <summary>A guide standing at <paramref name="at"/>, set up at level 0, and started unless told otherwise.</summary>
    public Guide Guide(string name, Vector3 at, int capacity = 3, bool start = true)
    {
        Guide g = null!;
        World.Build(() => g = Prefabs.BuildGuide(World, name, capacity));
        g.reception = Reception;
        g.Transform.Position = at;
        g.Initialize(0);
        if (start)
            g.StartGame();
        return g;
    }

    /// <summary>A customer on a ride visit, standing in the reception's line at place <paramref name="place"/>.</summary>
    public Customer Visitor(int place)
    {
        var c = C.PoolManager.GetNewCustomer();
        Reception.CustomerQueue.Join(c);
        c.exitTransform = new GameObject(World, "Exit").Transform;
        c.exitTransform.Position = new Vector3(6f, 0f, -7f);
        c.Initialize([Customer.CustomerActions.AmusementPark]);
        c.NavAgent!.Warp(Head + new Vector3(0f, 0f, -place));
        c.ConfigureVisualsRandom();
        return c;
    }

    /// <summary>A customer standing still at <paramref name="at"/> with no visit running.</summary>
    public Customer Idle(Vector3 at)
    {
        var c = C.PoolManager.GetNewCustomer();
        c.Init();
        c.NavAgent!.Warp(at);
        return c;
    }

    public void Seconds(float s) => F.T.Step((int)MathF.Round(s / GameTestWorld.Frame));

    public bool StepUntil(Func<bool> condition, float seconds) => F.T.StepUntil(condition, seconds);

    private static Reception BuildReception(World world)
    {
        var go = new GameObject(world, "Reception");
        var r = go.AddComponent<Reception>();
        var queue = new GameObject(world, "Queue");
        queue.Transform.Position = Head;
        r.CustomerQueue = queue.AddComponent<CustomerQueue>();
        r.CustomerQueue.QueueLimit = 6;
        r.interactionArea = Prefabs.BuildWalkInPad(world, go.Transform, "Pad", Prefabs.PadSize, out _, out _);
        r.interactionArea.Transform.Position = Head + new Vector3(0f, 0f, 2.2f);
        r.radialProgress = world.Instantiate(Prefabs.ProgressRing, go.Transform).GetComponent<RadialProgress>()!;
        r.radialProgress.Transform.Position = Head + new Vector3(0f, 2.6f, 0f);
        r.pickUpCustomerFeedback = go.AddComponent<FeedbackPlayer>();
        var wait = new GameObject(world, "GuideWait");
        wait.Transform.Position = GuideWait;
        r.guideWaitPos = wait.Transform;
        return r;
    }

    public void Dispose() => F.Dispose();
}
