/*
 * Assembles the playable scene in two layers. BuildCore creates the controller, its managers, the
 * interface, the keeper, the cameras, the car and the joystick, and stores the references on the
 * controller. Build calls it first, then adds the park and the boost offer, both of which work on
 * that finished controller, and ends by moving the keeper to the start and running the scene
 * check.
 */
namespace Orvane;

/// <summary>Builds the game scene: the controller, the input poller and the managers it holds, wired as the level editor would.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static GameController Build(World world)
    {
        var controller = BuildCore(world);
        ParkContent.Build(world, controller);
        BoostContent.BuildOffer(world, controller);
        // The cameras were placed before this move; the follow camera holds the keeper's
        // transform, so it still has the right target.
        controller.Player.Transform.Position = ParkContent.KeeperStart;
        // Runs last so that it sees the complete scene.
        SceneCheck.Report(world);
        return controller;
    }

    /// <summary>The controller and its managers without any park content: what tests build their small parks on.</summary>
    public static GameController BuildCore(World world)
    {
        var managers = new GameObject(world, "Managers");
        // Gives each manager its own named object under Managers and returns the component for the
        // controller to hold.
        T Manager<T>(string name)
            where T : Component, new()
        {
            var go = new GameObject(world, name);
            go.Transform.SetParent(managers.Transform, false);
            return go.AddComponent<T>();
        }

        var input = new GameObject(world, "InputController").AddComponent<InputController>();
        var controllerObject = new GameObject(world, "GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controller.InputController = input;
        controller.IncrementalManager = Manager<IncrementalManager>("IncrementalManager");
        controller.IncrementalManager.IncrementalConfigs = Upgrades.Create();
        controller.PoolManager = Manager<PoolManager>("PoolManager");
        controller.PoolManager.CollectableMoney = Prefabs.MoneyBill;
        controller.PoolManager.CustomerPrefab = Prefabs.Customer;
        controller.UIController = Manager<UIController>("UIController");
        controller.RewardedManager = Manager<RewardedManager>("RewardedManager");
        controller.UnlockController = Manager<UnlockController>("UnlockController");
        controller.AreaController = Manager<AreaController>("AreaController");
        controller.CustomerSpawner = Manager<SpawnController>("SpawnController");
        controller.focusCamera = Manager<FocusCamera>("FocusCamera");
        // Needs the UIController assigned above.
        controller.starterUI = Prefabs.AddInterface(world, controller.UIController);
        // The keeper prefab must carry a PlayerController; the cameras and the car below both use
        // it.
        controller.Player = world.Instantiate(Prefabs.Keeper).GetComponent<PlayerController>()!;
        // Reads the controller's Player and focus camera, so both must be set by now.
        KeeperCameras.Build(world, controller);
        BoostContent.BuildCar(world, controller.Player);
        world.Instantiate(Prefabs.Joystick).GetComponent<Joystick>()!.inputController = input;
        return controller;
    }
}
