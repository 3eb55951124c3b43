namespace Orvane;

/// <summary>The game scene's single controller: owns the managers, runs the wake-up phase and starts the game on the first touch.</summary>
public sealed class GameController : Behaviour
{
    public const int TweenCapacity = 1000;
    public const int SequenceCapacity = 100;
    public const int RoutineCapacity = 1000;

    internal Camera mainCamera = null!;
    public FocusCamera focusCamera = null!;
    public StarterUI starterUI = null!;
    public AreaController AreaController = null!;
    public SpawnController CustomerSpawner = null!;
    public IncrementalManager IncrementalManager = null!;
    public InputController InputController = null!;
    public PlayerController Player = null!;
    public PoolManager PoolManager = null!;
    public RewardedManager RewardedManager = null!;
    public UnlockController UnlockController = null!;
    public UIController UIController = null!;
    public Action? GameStarted;

    /// <summary>The running world's controller (see <see cref="World.Current"/>); each world keeps its own.</summary>
    public static GameController Instance => Holder.For(World.Current)?.Controller!;

    /// <summary>The scene's main camera, the one the money drops, bills, billboards and price markers project with.</summary>
    public Camera MainCamera => mainCamera;

    public FocusCamera FocusCamera => focusCamera;

    protected override void Awake()
    {
        Holder.Ensure(World).Controller = this;
        Tweens.For(World).SetCapacity(TweenCapacity, SequenceCapacity);
        World.SetRoutineCapacity(RoutineCapacity);

        Run(IncrementalManager, starting: false);
        Run(PoolManager, starting: false);
        Run(UIController, starting: false);
        Run(RewardedManager, starting: false);
        Run(UnlockController, starting: false);
        Run(AreaController, starting: false);
        Run(CustomerSpawner, starting: false);
        Run(starterUI, starting: false);
        Run(Player, starting: false);

        InputController.TouchStart += OnFirstTouch;
    }

    public void StartGame()
    {
        Run(UIController, starting: true);
        Run(CustomerSpawner, starting: true);
        Run(RewardedManager, starting: true);
        Run(AreaController, starting: true);
        Run(UnlockController, starting: true);
        GameStarted?.Invoke();
    }

    // One manager failing (unreadable saved data, say) must not keep the others from initialising or starting.
    private void Run(OrvaneObject manager, bool starting)
    {
        try
        {
            if (starting)
                manager.StartGame();
            else
                manager.Init();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"{(starting ? "StartGame" : "Init")} of {manager.GetType().Name}");
        }
    }

    private void OnFirstTouch()
    {
        InputController.TouchStart -= OnFirstTouch;
        StartGame();
    }

    private sealed class Holder
    {
        public GameController? Controller;

        public static Holder? For(World? world) => world?.FindService<Holder>();

        public static Holder Ensure(World world) => world.Service(static _ => new Holder());
    }
}
