/*
 * Drives a scene built by FiguresScene with one real mouse press from xdotool and checks the walk
 * that follows. The press is sent from a background task while the test thread keeps running
 * frames, because the game takes in input and moves figures only as frames run. The keeper's
 * positions, the follower gaps and two pictures are gathered while the window is open. Most
 * assertions wait until the window is closed, and they work on those gathered values.
 */
namespace Orvane.Desktop.Tests;

/// <summary>Walking figures in a real window: a press from outside sends the keeper around a wall with its stack and followers.</summary>
[Collection(WindowCollection.Name)]
public sealed class FiguresWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-figures");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void a_clicked_point_behind_a_wall_is_reached_around_it_with_the_stack_and_the_followers_trailing()
    {
        // Without xdotool no press can come from outside the process, so the test returns here and
        // counts as passed.
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            return;
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions
        {
            Scenes = new[] { new Scene("Figures", FiguresScene.Build) },
            PersistentDataPath = _dir.FullName,
            LogSink = new CaptureLogSink(),
        });
        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        var walking = Path.Combine(_dir.FullName, "figures-walking.png");
        var arrived = Path.Combine(_dir.FullName, "figures-arrived.png");
        BaseEmployee keeper;
        FiguresScene.ClickToWalk walker;
        var trail = new List<Vector3>();
        var followerGaps = new List<float>();
        try
        {
            world.LoadSceneNow(0);
            for (var i = 0; i < 5; i++)
                host.Frame();
            walker = world.RootObjects.Select(r => r.GetComponent<FiguresScene.ClickToWalk>()).First(c => c != null)!;
            keeper = walker.Keeper;
            var cam = Camera.MainOf(world)!;
            var goal = new Vector3(0.5f, 0f, 5f);
            var s = cam.WorldToScreenPoint(goal);
            var window = Xdotool.Run("search --name \"^Orvane Park$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            var press = Task.Run(() =>
            {
                // The screen point counts Y up from the bottom while xdotool counts down from the
                // top, hence the flip: in a window 720 high, a Y of 200 becomes 519.
                Xdotool.Run($"mousemove --window {window} {(int)s.X} {world.Screen.Height - 1 - (int)s.Y}");
                Thread.Sleep(100);
                Xdotool.Run("mousedown 1");
                Thread.Sleep(80);
                Xdotool.Run("mouseup 1");
            });
            // The loop can end as soon as the button goes down, before the task has released it.
            // The wait below lets the release go out and rethrows any failure from the task.
            for (var i = 0; i < 300 && !walker.HasTarget; i++)
                host.Frame();
            press.Wait();
            Assert.True(walker.HasTarget, "the press reached the game");
            Assert.True(General.GetTopDownDistance(goal, walker.Target) < 0.2f, $"target {walker.Target}");

            var shot = false;
            for (var i = 0; i < 900 && !walker.Arrived; i++)
            {
                host.Frame();
                var p = keeper.Transform.Position;
                trail.Add(p);
                // The first frame in which the keeper comes within 0.3 of the wall's centre line
                // in Z, or passes it, gives the walking picture.
                if (!shot && p.Z > FiguresScene.WallCentre.Z - 0.3f)
                {
                    host.Screenshot(walking);
                    shot = true;
                }
            }

            // The keeper has stopped by now, or the frame limit ran out; forty more frames let the
            // followers close up before their distances are measured.
            for (var i = 0; i < 40; i++)
                host.Frame();
            foreach (var c in keeper.customers)
                followerGaps.Add(General.GetTopDownDistance(((Character)c).Transform.Position, keeper.Transform.Position));
            host.Screenshot(arrived);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(walking);
        Screenshot.CopyForPeople(arrived);
        Assert.True(walker.Arrived, $"the keeper stands at {keeper.Transform.Position}");
        // Never through the wall: every frame's position lies outside its footprint.
        var half = new Vector2(FiguresScene.WallSize.X, FiguresScene.WallSize.Z) / 2f;
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X - FiguresScene.WallCentre.X) < half.X && MathF.Abs(p.Z - FiguresScene.WallCentre.Z) < half.Y);
        Assert.Contains(trail, p => MathF.Abs(p.X) >= half.X);
        Assert.Equal(3, keeper.PropHolder!.PropCount);
        Assert.Equal(3, followerGaps.Count);
        // The lower bound fails a follower standing inside the keeper, the upper bound one that
        // was left behind.
        Assert.All(followerGaps, g => Assert.InRange(g, 0.5f, 4.5f));

        var picture = new Screenshot(arrived);
        var green = picture.Find(0, 0, picture.Width, picture.Height, c => c.G > 140 && c.R < 90 && c.B < 90);
        Assert.NotNull(green);
    }
}
