namespace Orvane.Desktop.Tests;

/// <summary>The real park in an open window with one unit bought and the first-run tutorial done.</summary>
internal static class ParkWindow
{
    public static (World World, DesktopHost Host) Open(DirectoryInfo dir, int seed, string boughtUnit)
    {
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions { Scenes = GameScenes.All, PersistentDataPath = dir.FullName, LogSink = new CaptureLogSink(), Seed = seed });
        world.Prefs.SetInt("/Units/" + boughtUnit + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        world.Prefs.SetInt("/Tutorial" + GatherMoneyTutorial.CompleteSuffix, 1);
        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        return (world, host);
    }

    /// <summary>Loads the park, makes the first touch and waits until the camera is back on the keeper.</summary>
    public static GameController Start(World world, DesktopHost host)
    {
        world.LoadSceneNow(1);
        for (var i = 0; i < 3; i++)
            host.Frame();
        var c = GameController.Instance;
        c.InputController.JoystickRadius = 100f;
        world.Input.Tap(new Vector2(world.Screen.Width / 2f, world.Screen.Height * 0.7f));
        host.Frame();
        for (var i = 0; i < 600 && c.FocusCamera.IsRunning; i++)
            host.Frame();
        return c;
    }
}
