/*
 * Pins the order in which a game scene wakes up and starts, and that one failing manager does not
 * hold up the others. BuildScene wires a GameController to recording subclasses, which write their
 * calls to a static log. The tests build the scene, step so that late subscribers are in place,
 * press the pointer and compare the log with the full expected sequence. Both the log and the name
 * of the call to fail are static, so the tests that use them take the same lock and reset them.
 * The last test loads the scenes through the boot scene without recorders.
 */
namespace Orvane.Tests.Framework;

public sealed class StartUpTests
{
    /// <summary>
    /// Static because the components are created by AddComponent through their parameterless
    /// constructors and have no way to be handed a log.
    /// </summary>
    private static List<string> _log = new();
    /// <summary>
    /// Name of the call that should throw, such as "UnlockController.Init"; while null, no call
    /// fails.
    /// </summary>
    private static string? _failing;

    // Logs a manager's call, or throws where a test makes that call fail.
    private static void Record(string call)
    {
        // Throwing before the entry is added keeps the failed call out of the log, which is why
        // the test removes it from its expected list.
        if (call == _failing)
            throw new InvalidOperationException(call + " failed");
        _log.Add(call);
    }

    private sealed class RecUI : UIController
    {
        public override void Init()
        {
            var c = GameController.Instance;
            // The two flags record that upgrades and pools are initialised before the UI, although
            // those managers have no recorder of their own. Reading them through Instance also
            // requires it to be set by then.
            _log.Add($"UIController.Init(upgrades:{c.IncrementalManager.Initialized},pools:{c.PoolManager.Initialized})");
            base.Init();
        }

        /// <summary>
        /// The base method is not called here or in the other StartGame overrides, so these tests
        /// cover the order of the calls and not the work done in them.
        /// </summary>
        public override void StartGame() => Record("UIController.StartGame");
    }

    private sealed class RecRewarded : RewardedManager
    {
        public override void Init() { Record("RewardedManager.Init"); base.Init(); }
        public override void StartGame() => Record("RewardedManager.StartGame");
    }

    private sealed class RecUnlock : UnlockController
    {
        /// <summary>
        /// When Record throws, base.Init is skipped, so the manager is left without its own
        /// initialisation. Its StartGame is still expected afterwards.
        /// </summary>
        public override void Init() { Record("UnlockController.Init"); base.Init(); }
        public override void StartGame() => Record("UnlockController.StartGame");
    }

    private sealed class RecAreas : AreaController
    {
        public override void Init() { Record("AreaController.Init"); base.Init(); }
        public override void StartGame() => Record("AreaController.StartGame");
    }

    private sealed class RecSpawner : SpawnController
    {
        public override void Init() { Record("SpawnController.Init"); base.Init(); }
        public override void StartGame() => Record("SpawnController.StartGame");
    }

    private sealed class RecStarter : StarterUI
    {
        public override void Init()
        {
            _log.Add("StarterUI.Init");
            base.Init();
            // Subscribed during Init, so it runs ahead of the joystick, which subscribes later;
            // handlers of an event run in the order they were added.
            GameController.Instance.InputController.TouchStart += () => _log.Add("overlay");
        }
    }

    private sealed class RecPlayer : PlayerController
    {
        public override void Init() { _log.Add("PlayerController.Init"); base.Init(); }
        /// <summary>
        /// Recorded although no expected list contains it, so a start sequence that called it would
        /// fail the comparison.
        /// </summary>
        public override void StartGame() => _log.Add("PlayerController.StartGame");
    }

    // Stands in for the on-screen joystick: it subscribes at its start, after the wake-up phase.
    private sealed class JoystickDouble : Behaviour
    {
        public InputController Input = null!;

        protected override void Start() => Input.TouchStart += () => _log.Add("joystick");
    }

    /// <summary>
    /// Must run inside a world's build action: the controller is added before its references are
    /// filled in, and its wake-up needs them. The JoystickInput and GameStarted handlers write to
    /// whichever list the static field holds at the time.
    /// </summary>
    private static GameController BuildScene(World world)
    {
        T Add<T>(string name) where T : Component, new() => new GameObject(world, name).AddComponent<T>();
        var input = Add<InputController>("InputController");
        input.JoystickRadius = 100f;
        var c = Add<GameController>("GameController");
        c.InputController = input;
        c.IncrementalManager = Add<IncrementalManager>("IncrementalManager");
        c.PoolManager = Add<PoolManager>("PoolManager");
        c.UIController = Add<RecUI>("UIController");
        c.RewardedManager = Add<RecRewarded>("RewardedManager");
        c.UnlockController = Add<RecUnlock>("UnlockController");
        c.AreaController = Add<RecAreas>("AreaController");
        c.CustomerSpawner = Add<RecSpawner>("SpawnController");
        c.starterUI = Add<RecStarter>("StarterUI");
        c.Player = Add<RecPlayer>("Player");
        c.focusCamera = Add<FocusCamera>("FocusCamera");
        Add<JoystickDouble>("Joystick").Input = input;
        input.JoystickInput += (center, dir) => _log.Add($"JoystickInput({center.X},{center.Y};{dir.X},{dir.Y})");
        c.GameStarted += () => _log.Add("GameStarted");
        return c;
    }

    [Fact]
    public void Wake_up_initialises_the_managers_in_order_and_the_first_touch_starts_the_game_once()
    {
        // Keeps the tests that share the static log from writing into each other's list.
        lock (typeof(StartUpTests))
        {
            _log = new List<string>();
            using var t = new GameTestWorld();
            GameController c = null!;
            t.World.Build(() => c = BuildScene(t.World));
            Assert.Same(c, GameController.Instance);
            Assert.Equal(new[]
            {
                "UIController.Init(upgrades:True,pools:True)", "RewardedManager.Init", "UnlockController.Init", "AreaController.Init",
                "SpawnController.Init", "StarterUI.Init", "PlayerController.Init",
            }, _log);

            // Lets the joystick's Start run and subscribe before the press.
            t.Step(3);
            var starter = c.starterUI.GameObject;
            _log.Clear();
            t.Press(new Vector2(300, 400));
            t.Step();
            // The game starts in the middle of the touch: after the overlay's handler and before
            // the joystick's. JoystickInput comes once before and once after them, with a zero
            // direction since the pointer has not moved.
            Assert.Equal(new[]
            {
                "JoystickInput(300,400;0,0)",
                "overlay",
                "UIController.StartGame", "SpawnController.StartGame", "RewardedManager.StartGame", "AreaController.StartGame",
                "UnlockController.StartGame", "GameStarted",
                "joystick",
                "JoystickInput(300,400;0,0)",
            }, _log);
            Assert.True(starter.IsDestroyed);

            t.Release(new Vector2(300, 400));
            t.Step();
            // Clearing here leaves only the second touch in the log. It repeats the input entries
            // but has no StartGame or GameStarted, which shows that the start happens once.
            _log.Clear();
            t.Press(new Vector2(10, 10));
            t.Step();
            Assert.Equal(new[] { "JoystickInput(10,10;0,0)", "overlay", "joystick", "JoystickInput(10,10;0,0)" }, _log);
        }
    }

    /// <summary>
    /// Covers each recorded StartGame in the start sequence, and one Init.
    /// </summary>
    [Theory]
    [InlineData("UIController.StartGame")]
    [InlineData("SpawnController.StartGame")]
    [InlineData("RewardedManager.StartGame")]
    [InlineData("AreaController.StartGame")]
    [InlineData("UnlockController.StartGame")]
    [InlineData("UnlockController.Init")]
    public void A_manager_that_throws_is_logged_and_the_others_still_initialise_and_start(string failing)
    {
        lock (typeof(StartUpTests))
        {
            _log = new List<string>();
            _failing = failing;
            try
            {
                using var t = new GameTestWorld();
                t.World.Build(() => BuildScene(t.World));
                t.Step(3);
                t.Press(new Vector2(300, 400));
                t.Step();
                var expected = new List<string>
                {
                    "UIController.Init(upgrades:True,pools:True)", "RewardedManager.Init", "UnlockController.Init", "AreaController.Init",
                    "SpawnController.Init", "StarterUI.Init", "PlayerController.Init",
                    "JoystickInput(300,400;0,0)", "overlay",
                    "UIController.StartGame", "SpawnController.StartGame", "RewardedManager.StartGame", "AreaController.StartGame",
                    "UnlockController.StartGame", "GameStarted", "joystick", "JoystickInput(300,400;0,0)",
                };
                // Each failing name occurs once in the list, so removing the first match leaves
                // the rest of the order intact. Failing "SpawnController.StartGame", for instance,
                // must leave RewardedManager.StartGame directly after UIController.StartGame.
                expected.Remove(failing);
                Assert.Equal(expected, _log);
                Assert.Contains(t.Log.Errors, e => e.Contains(failing + " failed"));
            }
            finally
            {
                // Reset even when an assertion fails, or the next test would inherit the failing
                // call.
                _failing = null;
            }
        }
    }

    [Fact]
    public void The_real_game_scene_loads_headless_through_the_boot_scene()
    {
        using var t = new GameTestWorld();
        // Scene 0 has to move on to scene 1 by itself within one second of game time.
        t.World.LoadSceneNow(0);
        Assert.True(t.StepUntil(() => t.World.ActiveSceneIndex == 1, 1f));
        Assert.NotNull(GameController.Instance);
        Assert.True(GameController.Instance.UIController.Initialized);
        Assert.Empty(t.Log.Errors);
    }
}
