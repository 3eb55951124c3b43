/*
 * Tests scene 1 of the game in a GameTestWorld that each test creates and disposes for itself. Two
 * tests load the scene and then read it through GameController.Instance, so the load has to come
 * first. Another builds the core and the park by hand, breaks them in known ways and expects
 * SceneCheck.Run to return a matching text for each break. The last drives the loaded scene with a
 * moving finger and reads the thread's allocation counter before and after each frame.
 */
namespace Orvane.Tests.Scenes;

public sealed class GameSceneTests
{
    [Fact]
    public void The_real_game_scene_passes_its_scene_check_and_wakes_without_errors()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        Assert.Empty(SceneCheck.Run(t.World));
        t.Step(3);
        Assert.Empty(t.Log.Errors);
        var main = GameController.Instance.MainCamera;
        Assert.Same(Camera.MainOf(t.World), main);
        Assert.NotNull(main.GetComponent<CameraBrain>());
    }

    [Fact]
    public void The_first_step_is_one_purchase_the_first_run_balance_can_pay()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        var first = GameController.Instance.UnlockController.unlockSteps[0];
        Assert.Single(first.configs);
        Assert.True(first.configs[0].price <= BalanceController.GetBalance(Currency.Dollar));
    }

    [Fact]
    public void The_scene_check_names_what_is_wrong()
    {
        using var t = new GameTestWorld();
        t.World.Build(() =>
        {
            var c = GameScene.BuildCore(t.World);
            var park = ParkContent.Build(t.World, c);
            c.UIController = null!;
            c.mainCamera = null!;
            var steps = c.UnlockController.unlockSteps;
            // The empty step goes in at index 1 and pushes the later ones up by one, so steps[2]
            // below is what was steps[1].
            steps.Insert(1, new UnlockStep());
            steps[2].configs.Add(new PurchaseStep { unit = park.GardenGate, unlockType = PurchaseType.Level, level = 1 });
            steps[3].configs.Add(new PurchaseStep { unit = park.Rides["Kettle"], unlockType = PurchaseType.Level, level = 3 });
            park.Rides["Flower"].Name = "Kettle";
            c.AreaController.areas = c.AreaController.areas.Where(a => a.Type != Area.AreaType.Carnival).ToArray();
            park.Rides["DropTower"].GetComponentInChildren<MoneyCollectArea>()!.stackCapacity = 5;
            park.Rides["TopSpin"].GetComponentInChildren<MoneyCollectArea>()!.stackCapacity = 0;
            // Here the capacity stays as built and the unit is squashed instead, so that its stack
            // of 3, 1.00 high, is no longer below it.
            park.ToiletsB.unlockedObjects.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        });
        var problems = SceneCheck.Run(t.World);
        Assert.Contains(problems, p => p.Contains("no UIController"));
        Assert.Contains(problems, p => p.Contains("no mainCamera"));
        Assert.Contains(problems, p => p.Contains("step 1 is empty before the end"));
        Assert.Contains(problems, p => p.Contains("'/Units/GardenGate' for level 1, but it cannot level"));
        Assert.Contains(problems, p => p.Contains("'/Units/Kettle' for level 3, but it has 1 level pads"));
        Assert.Contains(problems, p => p.Contains("'/Units/Kettle' keys saved values for two objects"));
        Assert.Contains(problems, p => p.Contains("no area of kind Carnival"));
        Assert.Contains(problems, p => p.Contains("'/Units/DropTower/MoneyGrid': a full stack of 5 stands 1.80 high, not below the keeper's 1.70"));
        Assert.Contains(problems, p => p.Contains("'/Units/TopSpin/MoneyGrid' lets a stack hold 0 bills"));
        Assert.Contains(problems, p => p.Contains("'/Units/Toilets_B/MoneyGrid': a full stack of 3 stands 1.00 high, not below its unit's"));
        // Exactly the three spoilt grids may be named; a fourth match would mean that the check
        // also complains of a grid left as built.
        Assert.Equal(3, problems.Count(p => p.Contains("MoneyGrid")));
    }

    [Fact]
    public void Steady_play_of_the_whole_park_allocates_nothing_per_frame()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        t.Step();
        var centre = new Vector2(540, 700);
        t.Press(centre);
        void Drive(int i)
        {
            // At 0.02 radians a frame a lap takes about 314 frames: the 700 warm-up frames make
            // 2.2 laps, and the 300 measured ones cover 6 radians, just under one lap.
            var a = i * 0.02f;
            t.World.Input.MovePointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f);
            t.World.Step(GameTestWorld.Frame);
        }

        // Two laps of the stick's circle first, so the keeper has been everywhere it will be measured.
        for (var i = 0; i < 700; i++)
            Drive(i);
        // Made before the measured loop, so the array's own memory is not counted in any frame.
        var perFrame = new long[300];
        for (var i = 0; i < perFrame.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Drive(700 + i);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The runtime's own one-off work (recompiling hot code) may land in a single frame; a frame that
        // allocates by itself would show in every frame.
        Assert.True(perFrame.Count(b => b != 0) <= 1, string.Join(",", perFrame.Where(b => b != 0)));
    }
}
