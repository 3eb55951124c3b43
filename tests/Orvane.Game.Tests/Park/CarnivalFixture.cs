namespace Orvane.Tests.Park;

/// <summary>
/// The park's carnival, built by the park's own builder on a flat mesh with ground under it, in the carnival area;
/// customers from the real pool; the keeper walked by setting its position.
/// </summary>
internal sealed class CarnivalFixture : IDisposable
{
    public const float Dt = 1f / 64f;
    public static readonly Vector3 Away = new(-6f, 0f, 60f);

    public readonly ParkFixture F;
    public BallThrowGame Game = null!;
    public Cleaner? Cleaner;

    /// <param name="dirtyStalls">Stalls whose saved value reads 0 when the game wakes.</param>
    /// <param name="cleanerAt">Where a cleaner stands when play starts; none without it.</param>
    /// <param name="dataPath">A save folder that outlives the fixture, for a second run.</param>
    public CarnivalFixture(int seed = 1, bool purchased = true, int price = 30, int stalls = 4, Vector3? cleanerAt = null, string? dataPath = null, params int[] dirtyStalls)
    {
        F = new ParkFixture(dataPath, seed);
        F.Build(p =>
        {
            var ground = new GameObject(p.World, "Ground").AddComponent<NavMeshSurface>();
            ground.Center = new Vector3(6f, 0f, 68f);
            ground.Size = new Vector2(40f, 40f);
            ParkLayers.GroundCollider(p.World, null, "GroundCollider", -14f, 48f, 26f, 88f);
            var units = new GameObject(p.World, "Units").Transform;
            Game = ParkCarnival.Build(p.World, units);
            Game.price = price;
            if (stalls < Game.throwGroups.Length)
                Game.throwGroups = Game.throwGroups[..stalls];
            if (purchased)
                Game.state = UnitStateEnum.Purchased;
            foreach (var i in dirtyStalls)
                p.World.Prefs.SetFloat(Game.KeyOf(i), 0f);
            p.World.Prefs.Flush();
            p.AddArea(Area.AreaType.Carnival, Game);
            p.C.Player.Transform.Position = Away;
            if (cleanerAt is { } home)
            {
                var targets = Array.ConvertAll(Game.throwGroups, g => g.GameObject);
                Cleaner = Prefabs.BuildCleaner(p.World, "Cleaner", targets);
                Cleaner.Transform.Position = home;
                Cleaner.GameObject.SetActive(false);
            }
        });
        F.Touch();

        // As its staff room does once bought.
        if (Cleaner != null)
        {
            Cleaner.GameObject.SetActive(true);
            Cleaner.Initialize(0);
            Cleaner.StartGame();
        }
    }

    public World World => F.World;
    public GameController C => F.C;
    public PlayerController Keeper => C.Player;
    public ThrowGroup Stall(int i) => Game.throwGroups[i];

    /// <summary>The saved value of stall <paramref name="i"/> as the preferences file on disk holds it.</summary>
    public float SavedOnDisk(int i) => new Preferences(F.T.DataPath, new Log(new CaptureLogSink())).GetFloat(Game.KeyOf(i), -1f);

    /// <summary>A pooled customer standing at <paramref name="at"/> (the line's head by default), joined to the line.</summary>
    public Customer Queue(Vector3? at = null)
    {
        var c = C.PoolManager.GetNewCustomer();
        c.Init();
        c.NavAgent!.Warp(at ?? Game.customerQueue.StartPos);
        c.ConfigureVisualsRandom();
        Game.customerQueue.Join(c);
        return c;
    }

    /// <summary>Makes <paramref name="stall"/> busy with a customer that never throws.</summary>
    public Customer Occupy(ThrowGroup stall)
    {
        var c = C.PoolManager.GetNewCustomer();
        c.Init();
        stall.CustomerStartedThrowing(c);
        return c;
    }

    public void OnPad(ThrowGroup stall) => Keeper.Transform.Position = stall.cleaningArea.Transform.Position;

    public void OffPad() => Keeper.Transform.Position = Away;

    public void Step(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
            World.Step(Dt);
    }

    public bool StepUntil(Func<bool> condition, float seconds = 10f) => F.T.StepUntil(condition, seconds, Dt);

    public void Dispose() => F.Dispose();
}
