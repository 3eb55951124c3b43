namespace Orvane.Desktop.Tests;

/// <summary>The real park in an open window: a fresh save, or one unit bought and the first-run tutorial done.</summary>
internal static class ParkWindow
{
    public static (World World, DesktopHost Host) Open(DirectoryInfo dir, int seed = 0, string? boughtUnit = null)
    {
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions { Scenes = GameScenes.All, PersistentDataPath = dir.FullName, LogSink = new CaptureLogSink(), Seed = seed });
        if (boughtUnit != null)
        {
            world.Prefs.SetInt("/Units/" + boughtUnit + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
            world.Prefs.SetInt("/Tutorial" + GatherMoneyTutorial.CompleteSuffix, 1);
        }

        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        return (world, host);
    }

    /// <summary>Loads the park and draws its first frames, before any touch.</summary>
    public static void Load(World world, DesktopHost host)
    {
        world.LoadSceneNow(1);
        for (var i = 0; i < 3; i++)
            host.Frame();
    }

    /// <summary>A 3 × 3 money grid of the test's own at <paramref name="at"/>, not yet initialised.</summary>
    public static MoneyCollectArea Grid(World world, Vector3 at)
    {
        var grid = new GameObject(world, "TestGrid");
        grid.Transform.Position = at;
        var area = grid.AddComponent<MoneyCollectArea>();
        area.row = 3;
        area.column = 3;
        area.FirstMoneyPos = new GameObject(world, "FirstMoneyPos");
        area.FirstMoneyPos.Transform.SetParent(grid.Transform, false);
        return area;
    }

    /// <summary>Loads the park, makes the first touch and waits until the camera is back on the keeper.</summary>
    public static GameController Start(World world, DesktopHost host)
    {
        Load(world, host);
        var c = GameController.Instance;
        c.InputController.JoystickRadius = 100f;
        world.Input.Tap(new Vector2(world.Screen.Width / 2f, world.Screen.Height * 0.7f));
        host.Frame();
        for (var i = 0; i < 600 && c.FocusCamera.IsRunning; i++)
            host.Frame();
        return c;
    }
}
