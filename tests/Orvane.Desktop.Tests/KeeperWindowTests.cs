/*
 * Plays one long drag in the real park and checks what it does to the keeper, the money and the
 * camera. ParkWindow opens and loads the game, a grid of 27 bills is laid north of the keeper, and
 * xdotool then presses, drags upward and holds. Balance, keeper position and camera offset are
 * read once before the drag and once after it, and the assertions compare the two readings after
 * the window has closed. The reading before must follow the placing of the bills and come ahead of
 * the first press.
 */
namespace Orvane.Desktop.Tests;

/// <summary>The keeper in the real game scene: held and dragged from outside, it walks north over a grid of bills and collects them.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeeperWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-keeper");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void a_dragged_finger_walks_the_keeper_over_a_grid_of_bills_into_the_balance_with_the_camera_following()
    {
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            return;
        var (world, host) = ParkWindow.Open(_dir);
        var walking = Path.Combine(_dir.FullName, "keeper-collecting.png");
        var collected = Path.Combine(_dir.FullName, "keeper-collected.png");
        int start, end;
        Vector3 keeperFrom, keeperTo, offsetFrom, offsetTo;
        var allCollected = 0;
        var shotWithBills = false;
        try
        {
            ParkWindow.Load(world, host);
            var keeper = GameController.Instance.Player;
            var area = ParkWindow.Grid(world, keeper.Transform.Position + new Vector3(-0.6f, 0f, 3f));
            // Counts the calls rather than setting a flag, so that the test can also fail when the
            // event is raised twice.
            area.AllMoneyCollected += _ => allCollected++;
            area.Init();
            for (var i = 0; i < 27; i++)
                area.PlaceMoney(keeper.Transform.Position + new Vector3(3f, 0.75f, 4f));
            for (var i = 0; i < 60; i++)
                host.Frame();
            start = BalanceController.GetBalance(Currency.Dollar);
            var cam = Camera.MainOf(world)!;
            keeperFrom = keeper.Transform.Position;
            offsetFrom = cam.Transform.Position - keeperFrom;

            // Down in the lower middle, then up the screen: the stick points north, away from the camera.
            var x = world.Screen.Width / 2;
            // Measured from the top, as xdotool counts: in a window 720 high this is 480, and the
            // drag to y - 80 ends at 400, further up the screen.
            var y = world.Screen.Height * 2 / 3;
            var window = Xdotool.Run("search --name \"^Orvane Park$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            Xdotool.Run($"mousemove --window {window} {x} {y}");
            Thread.Sleep(60);
            Xdotool.Run("mousedown 1");
            Thread.Sleep(60);
            // These frames let the game see the button go down at the first point, so the later
            // move counts as a drag away from it.
            for (var i = 0; i < 10; i++)
                host.Frame();
            Xdotool.Run($"mousemove --window {window} {x} {y - 80}");
            // Stays at -1 until a bill is gone, is 0 in the frame where the count first drops
            // below 27, then grows by one a frame. If the drop comes in frame 100, it reaches 5 in
            // frame 105.
            var sinceFirstPickup = -1;
            for (var i = 0; i < 600 && allCollected == 0; i++)
            {
                host.Frame();
                if (sinceFirstPickup < 0 && area.MoneyCount < 27)
                    sinceFirstPickup = 0;
                else if (sinceFirstPickup >= 0)
                    sinceFirstPickup++;

                // Some frames on, bills in the air and stacks still ahead of the keeper; how many depends on the
                // machine's frame time, so take the first such frame from the fifth on.
                if (!shotWithBills && sinceFirstPickup >= 5 && area.MoneyCount > 0)
                {
                    host.Screenshot(walking);
                    shotWithBills = true;
                }
            }

            // The button is still held, so the drag goes on through these frames; the final
            // balance and positions are read only after the release.
            for (var i = 0; i < 60; i++)
                host.Frame();
            Xdotool.Run("mouseup 1");
            host.Frame();
            host.Screenshot(collected);
            end = BalanceController.GetBalance(Currency.Dollar);
            keeperTo = keeper.Transform.Position;
            offsetTo = cam.Transform.Position - keeperTo;
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(walking);
        Screenshot.CopyForPeople(collected);
        Assert.True(shotWithBills, "a frame showed the grid part collected");
        Assert.Equal(1, allCollected);
        // The 27 bills together add 270, which is 10 for each.
        Assert.Equal(start + 270, end);
        Assert.True(keeperTo.Z > keeperFrom.Z + 5f, $"walked north: {keeperFrom} to {keeperTo}");
        Assert.True(MathF.Abs(keeperTo.X - keeperFrom.X) < 0.5f, $"and straight: {keeperFrom} to {keeperTo}");
        // Comparing the offsets as vectors catches a camera that lags or swings to another side,
        // even if its distance stays the same.
        Assert.True(Vector3.Distance(offsetFrom, offsetTo) < 0.5f, $"the camera kept its offset: {offsetFrom} then {offsetTo}");
        // The last argument is the number of decimals compared, so 39.96 passes as 40.0 and 40.06
        // fails as 40.1.
        Assert.Equal(40f, offsetTo.Length(), 1);
    }
}
