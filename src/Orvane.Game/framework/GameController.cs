namespace Orvane;

/// <summary>The game scene's single controller: owns the managers, runs the wake-up phase and starts the game on the first touch.</summary>
public sealed class GameController : Behaviour
{
    public const int TweenCapacity = 1000;
    public const int SequenceCapacity = 100;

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

    /// <summary>The running world's controller; each world keeps its own.</summary>
    public static GameController Instance => Holder.For(World.Current)?.Controller!;

    public FocusCamera FocusCamera => focusCamera;

    protected override void Awake()
    {
        Holder.Ensure(World).Controller = this;
        Tweens.For(World).SetCapacity(TweenCapacity, SequenceCapacity);

        // One manager failing (unreadable saved data, say) must not keep the others from starting.
        InitManager(IncrementalManager);
        InitManager(PoolManager);
        InitManager(UIController);
        InitManager(RewardedManager);
        InitManager(UnlockController);
        InitManager(AreaController);
        InitManager(CustomerSpawner);
        InitManager(starterUI);
        InitManager(Player);

        InputController.TouchStart += OnFirstTouch;
    }

    public void StartGame()
    {
        UIController.StartGame();
        CustomerSpawner.StartGame();
        RewardedManager.StartGame();
        AreaController.StartGame();
        UnlockController.StartGame();
        GameStarted?.Invoke();
    }

    private void InitManager(OrvaneObject manager)
    {
        try
        {
            manager.Init();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"Init of {manager.GetType().Name}");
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
