namespace Orvane.Engine;

/// <summary>Settings a world is made with.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; }
    public string? PersistentDataPath { get; init; }
    public IReadOnlyList<Scene>? Scenes { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public ILogSink? LogSink { get; init; }

    /// <summary>Whether the data folder's commits are written by a writer thread, off the frame.</summary>
    public bool SaveInBackground { get; init; }
}

/// <summary>The running scene set, its frame loop and its services. Tests step it directly; the desktop host once per drawn frame.</summary>
public sealed class World
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Scene> _scenes = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<(int Order, IFrameSystem System)> _frameSystems = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private double _fixedAccumulator;
    private int _pendingScene = -1;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new FrameTime();
        Random = new RandomSource(options.Seed);
        Log = new Log(options.LogSink ?? new ConsoleLogSink());
        Input = new InputState();
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Layers = new LayerTable();
        PersistentDataPath = options.PersistentDataPath ?? DefaultDataPath();
        _saveInBackground = options.SaveInBackground;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        if (options.Scenes != null)
            _scenes.AddRange(options.Scenes);
        _current = this;
    }

    /// <summary>
    /// The world that statics resolve through on this thread: the one last made, stepped or entered here. Every entry
    /// that runs callbacks (a step, a build, a scene load, a quit) makes its world current first, so a component's
    /// callbacks, its teardown included, always resolve to its own world; code outside a frame enters the world it means.
    /// </summary>
    public static World? Current => _current;

    /// <summary>The current world, for statics that cannot work without one.</summary>
    public static World Running => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    public FrameTime Time { get; }
    public RandomSource Random { get; }
    public Log Log { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public LayerTable Layers { get; }
    public string PersistentDataPath { get; set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;
    public IReadOnlyList<Scene> Scenes => _scenes;
    public int ActiveSceneIndex { get; private set; } = -1;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>
    /// Makes room for that many routines running at once ahead of time, so starting up to that many allocates nothing.
    /// A hint only: more routines than this still run.
    /// </summary>
    public void SetRoutineCapacity(int routines) => Routines.SetCapacity(routines);

    internal DelayedCalls DelayedCalls { get; }

    private Preferences? _prefs;
    private readonly bool _saveInBackground;
    private SaveFolder? _saves;

    /// <summary>The persistent data folder, whose files are written together; an interrupted save is finished on first use.</summary>
    public SaveFolder Saves => _saves ??= new SaveFolder(PersistentDataPath, Log, _saveInBackground, () => Time.TimeAsDouble);

    /// <summary>Saved preferences, read from the persistent data folder on first use.</summary>
    public Preferences Prefs => _prefs ??= new Preferences(Saves);

    /// <summary>Makes this the world that statics resolve through on this thread.</summary>
    public void Enter() => _current = this;

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "orvane-park");
    }

    public T GetService<T>()
        where T : class
        => _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} in this world.");

    public T? FindService<T>()
        where T : class
        => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The world's single service of a type, made on first use.</summary>
    public T Service<T>(Func<World, T> create)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
            return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void SetService<T>(T service)
        where T : class
        => _services[typeof(T)] = service;

    /// <summary>Adds a system run every frame in <paramref name="order"/> (see <see cref="FrameOrder"/>).</summary>
    public void AddFrameSystem(int order, IFrameSystem system)
    {
        var i = 0;
        while (i < _frameSystems.Count && _frameSystems[i].Order <= order)
            i++;
        _frameSystems.Insert(i, (order, system));
    }

    /// <summary>Adds a system run in every fixed step after the physics-step callbacks.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    public void AddScene(Scene scene) => _scenes.Add(scene);

    /// <summary>Raised once when the host is about to close: pending saves run here.</summary>
    public event Action? Quitting;

    /// <summary>Runs every quit handler (one failing does not stop the rest), then writes whatever the data folder holds unsaved.</summary>
    public void Quit()
    {
        _current = this;
        var handlers = Quitting;
        Quitting = null;
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
                Guard((Action)d, static h => h());
        }

        // Closing waits until every pending save is on disk.
        _saves?.Commit(wait: true);
    }

    /// <summary>Asks for a scene change; it happens at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} in the build.");
        _pendingScene = index;
    }

    /// <summary>Replaces the scene at once: what a host does before the first frame.</summary>
    public void LoadSceneNow(int index)
    {
        if (index < 0 || index >= _scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} in the build.");
        _current = this;
        _pendingScene = -1;
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
                Lifecycle.DestroyObjectNow(_roots[i]);
        }

        ActiveSceneIndex = index;
        Build(() => _scenes[index].Build(this));
    }

    /// <summary>Runs <paramref name="build"/> with wake-ups held back until it returns, as a scene load does.</summary>
    public void Build(Action build)
    {
        _current = this;
        Lifecycle.BeginBuild();
        try
        {
            build();
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        GameObject made = null!;
        Build(() =>
        {
            made = prefab.Build(this);
            if (parent != null)
                made.Transform.SetParent(parent, false);
        });
        return made;
    }

    public GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        GameObject made = null!;
        Build(() =>
        {
            made = prefab.Build(this);
            if (parent != null)
                made.Transform.SetParent(parent, false);
            made.Transform.SetPositionAndRotation(position, rotation);
        });
        return made;
    }

    /// <summary>Destroys at the end of the frame.</summary>
    public void Destroy(GameObject target) => Lifecycle.QueueDestroy(target);

    public void Destroy(Component target) => Lifecycle.QueueDestroy(target);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    public void Step(float deltaTime)
    {
        _current = this;
        Time.BeginFrame(deltaTime);

        // Commits are written while the game goes on; only one still not on disk after its allowance of game time
        // holds the frame back, so a save asked for lands within that time however fast the game is stepped.
        _saves?.WaitForWritesAskedBy(Time.TimeAsDouble - SaveFolder.WriteAllowance);
        Input.BeginFrame();

        Lifecycle.RunStarts();

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && steps < FrameTime.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                foreach (var s in _fixedSystems)
                    Guard(s, static x => x.FixedStep());
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        if (steps == FrameTime.MaxFixedStepsPerFrame && _fixedAccumulator > Time.FixedDeltaTime)
            _fixedAccumulator = 0;

        RunFrameSystems(int.MinValue, FrameOrder.AfterUpdate);
        Lifecycle.RunUpdates();
        RunFrameSystems(FrameOrder.AfterUpdate, FrameOrder.DelayedCalls);
        DelayedCalls.RunDue();
        RunFrameSystems(FrameOrder.DelayedCalls, FrameOrder.Routines);
        Routines.RunDue();
        RunFrameSystems(FrameOrder.Routines, FrameOrder.LateUpdate);
        Lifecycle.RunLateUpdates();
        RunFrameSystems(FrameOrder.LateUpdate, int.MaxValue);
        Lifecycle.RunDestroys();

        if (_pendingScene >= 0)
            LoadSceneNow(_pendingScene);
    }

    private void RunFrameSystems(int fromInclusive, int toExclusive)
    {
        foreach (var (order, system) in _frameSystems)
        {
            if (order >= fromInclusive && order < toExclusive)
                Guard(system, static x => x.Tick());
        }
    }

    /// <summary>Runs a callback; an exception is logged and ends only that callback.</summary>
    internal void Guard<T>(T target, Action<T> call)
    {
        // A callback set off from outside a frame (an activation, say) still runs in its own world.
        var previous = _current;
        _current = this;
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Exception(e, target?.ToString());
        }
        finally
        {
            _current = previous;
        }
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
}

/// <summary>Where frame systems run within a frame; systems pick a value between these marks.</summary>
public static class FrameOrder
{
    /// <summary>Below <see cref="AfterUpdate"/>: before the per-frame callbacks (the interface reads the pointer at 10).</summary>
    public const int BeforeUpdate = 0;
    public const int Interface = 10;
    /// <summary>After the per-frame callbacks: navigation agents walk here.</summary>
    public const int AfterUpdate = 100;
    public const int DelayedCalls = 200;
    public const int Routines = 300;
    /// <summary>After routines: tweens (310), then animators (320).</summary>
    public const int Tweens = 310;
    public const int Animators = 320;
    public const int LateUpdate = 400;
}

public interface IFrameSystem
{
    void Tick();
}

public interface IFixedStepSystem
{
    void FixedStep();
}

public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
}
