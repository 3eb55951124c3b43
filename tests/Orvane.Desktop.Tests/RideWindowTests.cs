/*
 * Fills the first Kettle and Flower rides with customers and checks that they run and visibly
 * move. Saved purchases and levels are written first, then the park is loaded, and customers are
 * queued for each ride's free seats. Frames are run until the Kettle is well into a ride, and two
 * screenshots are taken 30 frames apart. Ride state is checked after the window closes, followed
 * by the difference between the two pictures.
 */
namespace Orvane.Desktop.Tests;

/// <summary>The first two rides of the real park, bought and levelled, seating a full house and riding in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class RideWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-rides");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void the_kettle_and_the_flower_seat_their_riders_and_move_on_screen_while_they_ride()
    {
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions { Scenes = GameScenes.All, PersistentDataPath = _dir.FullName, LogSink = new CaptureLogSink() });
        // These entries must be in place before the park is loaded, so that the two units come up
        // already purchased.
        foreach (var name in new[] { "Kettle", "Flower" })
        {
            world.Prefs.SetInt("/Units/" + name + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
            world.Prefs.SetInt("/Units/" + name + Unit.LevelSuffix, 1);
        }

        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        var early = Path.Combine(_dir.FullName, "rides-early.png");
        var riding = Path.Combine(_dir.FullName, "rides-riding.png");
        var later = Path.Combine(_dir.FullName, "rides-later.png");
        BasicThemeParkUnit[] rides;
        try
        {
            world.LoadSceneNow(1);
            for (var i = 0; i < 3; i++)
                host.Frame();
            var area = (ThemeParkArea)GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark];
            rides = new[] { area.toys[ThemeParkToy.Kettle][0], area.toys[ThemeParkToy.Flower][0] };

            // Stand the keeper between the two plots so both fill the screen.
            GameController.Instance.Player.Transform.Position = new Vector3(0f, 0f, 20f);
            foreach (var ride in rides)
            {
                // The queue's position is moved to the nearest point on the navigation mesh, or
                // used as it stands when none is found.
                var head = NavMesh.For(world).SamplePosition(ride.customerQueue.Transform.Position, out var hit) ? hit.Position : ride.customerQueue.Transform.Position;
                // RemainingSeats is read again on each pass, so a full house relies on it not
                // dropping while customers are still joining.
                for (var i = 0; i < ride.RemainingSeats; i++)
                {
                    var customer = world.Instantiate(Prefabs.Customer).GetComponent<Customer>()!;
                    // Customers line up backwards from the head, one unit apart: the third, with i
                    // = 2, stands two units behind it.
                    customer.Transform.Position = head - ride.customerQueue.Transform.Forward * i;
                    customer.GameObject.SetActive(true);
                    customer.Init();
                    ride.customerQueue.Join(customer);
                }
            }

            for (var i = 0; i < 120; i++)
                host.Frame();
            host.Screenshot(early);
            // Only the first ride, the Kettle, is waited for. FrameCount includes the frames
            // already drawn, and the limit lets the test leave the loop if the ride never starts,
            // so that the assertions can report it.
            while (rides[0].toyPlayer.PlayCount == 0 || rides[0].toyPlayer.Elapsed < 4f)
            {
                host.Frame();
                if (host.FrameCount > 3000)
                    break;
            }

            host.Screenshot(riding);
            for (var i = 0; i < 30; i++)
                host.Frame();
            host.Screenshot(later);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(early);
        Screenshot.CopyForPeople(riding);
        Screenshot.CopyForPeople(later);
        // This reads the state left by the last frame, so both rides must still be running when
        // the later picture is taken.
        Assert.All(rides, r => Assert.True(r.toyPlayer.IsPlaying, $"{r.Name} rides"));
        Assert.All(rides, r => Assert.Equal(0, r.RemainingSeats));

        // Half a second apart the spinning cups and pods are elsewhere: the frames differ where the rides stand.
        var a = new Screenshot(riding);
        var b = new Screenshot(later);
        var changed = 0;
        // Every second column of every second row is sampled, a quarter of the picture, so the 500
        // samples required below stand for roughly 2000 pixels.
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                // Brightness is the mean of the three channels, so a change of hue alone at equal
                // brightness is not counted.
                if (MathF.Abs(Screenshot.Brightness(a.At(x, y)) - Screenshot.Brightness(b.At(x, y))) > 30f)
                    changed++;
            }
        }

        Assert.True(changed > 500, $"only {changed} sampled pixels changed between two frames of the ride");
    }
}
