namespace Orvane.Desktop.Tests;

/// <summary>The keeper's guide line in the real park: leading a follower who wants the kettle, the line lies on the ground up to the kettle's pad.</summary>
[Collection(WindowCollection.Name)]
public sealed class GuideLineWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-guide");

    public void Dispose() => _dir.Delete(true);

    private sealed class Follower : IFollower
    {
        public int followPositionIndex { get; set; }
        public BaseEmployee? followedEmployee { get; set; }
        public ThemeParkToy targetToyClass { get; set; } = ThemeParkToy.Kettle;

        public void SetupTargetToy(bool sendHalfFullToys)
        {
        }

        public bool NotifyOnThemeParkToy(IThemeParkRide ride, int index) => false;
    }

    [WindowFact]
    public void the_guide_line_is_drawn_on_the_ground_toward_the_wanted_ride()
    {
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions { Scenes = GameScenes.All, PersistentDataPath = _dir.FullName, LogSink = new CaptureLogSink() });
        world.Prefs.SetInt("/Units/Kettle" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        var shot = Path.Combine(_dir.FullName, "guide-line.png");
        LineRenderer line;
        try
        {
            world.LoadSceneNow(1);
            for (var i = 0; i < 3; i++)
                host.Frame();
            var keeper = GameController.Instance.Player;
            keeper.customers.Add(new Follower());
            for (var i = 0; i < 30; i++)
                host.Frame();
            line = keeper.navigationRenderer!;
            host.Screenshot(shot);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(shot);
        Assert.True(line.Enabled);
        Assert.True(line.PositionCount >= 2);
        var s = new Screenshot(shot);
        // The ribbon's gold toward the ride, on the paving between the keeper (screen centre) and the kettle's pad up
        // and to the left; the start overlay still dims the screen.
        var ribbon = s.Find(s.Width / 5, s.Height / 3, s.Width / 2, s.Height / 2, c => c.R > 100 && c.R - c.B > 80 && c.G - c.B > 50);
        Assert.NotNull(ribbon);
    }
}
