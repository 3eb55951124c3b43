/*
 * Photographs the two guide rooms of the real park, one on each side, with their guides standing
 * outside. Purchases and levels are saved before the park is loaded, and the guides are then
 * activated and initialised by hand with their room's level. Moving the keeper brings each room
 * into view in turn for its screenshot. The assertions look for roof colour, while the guides'
 * looks are left to the copied pictures.
 */
namespace Orvane.Desktop.Tests;

/// <summary>The two guide rooms of plaza A, bought and levelled, with their guides dressed for their levels in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class StaffWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-staff");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void the_guide_huts_show_their_orange_roofs_and_the_guides_wear_their_levels()
    {
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions { Scenes = GameScenes.All, PersistentDataPath = _dir.FullName, LogSink = new CaptureLogSink() });
        // The levels differ so that the two guides are initialised with different values, 2 in the
        // west and 1 in the east.
        foreach (var (name, level) in new[] { ("GuideRoom_A1", 2), ("GuideRoom_A2", 1) })
        {
            world.Prefs.SetInt("/Units/" + name + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
            world.Prefs.SetInt("/Units/" + name + Unit.LevelSuffix, level);
        }

        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        var west = Path.Combine(_dir.FullName, "guide-room-a1.png");
        var east = Path.Combine(_dir.FullName, "guide-room-a2.png");
        try
        {
            world.LoadSceneNow(1);
            host.Frame();
            var rooms = GameController.Instance.AreaController.AreaMap[Area.AreaType.Employee].units.OfType<StaffUnit>().ToArray();
            // Dressed as at the first touch, but left standing by their huts.
            foreach (var room in rooms)
            {
                room.staff.GameObject.SetActive(true);
                room.staff.Initialize(room.level);
                // In front of the hut's door, where the camera sees the whole figure.
                var p = room.PaymentField.Transform.Position;
                // The guide is moved 0.6 towards the park's middle line, whichever side the hut is
                // on: an x of -6 becomes -5.4, and 6 becomes 5.4.
                room.staff.Transform.Position = new Vector3(p.X + (p.X < 0f ? 0.6f : -0.6f), 0f, p.Z - 1.6f);
                room.staff.Transform.LocalEulerAngles = Vector3.Zero;
            }

            var keeper = GameController.Instance.Player;
            keeper.Transform.Position = new Vector3(-6.5f, 0f, 9f);
            // The view needs time to catch up with the moved keeper before the picture is taken.
            for (var i = 0; i < 90; i++)
                host.Frame();
            host.Screenshot(west);
            keeper.Transform.Position = new Vector3(6.5f, 0f, 9f);
            for (var i = 0; i < 90; i++)
                host.Frame();
            host.Screenshot(east);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(west);
        Screenshot.CopyForPeople(east);
        foreach (var shot in new[] { west, east })
        {
            var s = new Screenshot(shot);
            // Orange here means red over green over blue, by more than 40 at each step. (230, 130,
            // 40) passes, while a pure red such as (200, 40, 40) fails on green against blue. A
            // single matching pixel is enough for a result.
            var roof = s.Find(0, 0, s.Width, s.Height, c => c.R > 120 && c.R > c.G + 40 && c.G > c.B + 40);
            Assert.True(roof.HasValue, $"no orange roof in {Path.GetFileName(shot)}");
        }
    }
}
