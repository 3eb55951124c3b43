/*
 * Starts the park from prepared save data, with the outfit shop purchased and outfit 2 active,
 * then works the shop with real mouse clicks. The order matters: a first click starts the game,
 * the camera's visit has to end, the keeper is put on the pad, a second click opens the shop and a
 * third tries on a locked outfit. One picture is taken with the shop open and one after the
 * try-on. Shop state, stored preference and the colours of the first picture are checked once the
 * window is closed.
 */
namespace Orvane.Desktop.Tests;

/// <summary>The outfit shop in the real park, opened by a click on its pad, a locked outfit tried on by a click on its tile.</summary>
[Collection(WindowCollection.Name)]
public sealed class OutfitShopWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-outfits");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void the_shop_shows_the_keeper_on_its_stand_above_a_card_of_outfit_tiles()
    {
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            return;
        _ = TestDisplay.Name;
        // Maps an outfit's index to whether it is owned. Outfit 2, made active below, is owned;
        // outfit 4, the one tried on, is not.
        var owned = new Dictionary<int, bool> { [0] = true, [1] = false, [2] = true, [3] = false, [4] = false };
        File.WriteAllBytes(Path.Combine(_dir.FullName, "OwnedSkins.dat"), NrbfMapWriter.Write(owned));
        var world = new World(new WorldOptions { Scenes = GameScenes.All, PersistentDataPath = _dir.FullName, LogSink = new CaptureLogSink() });
        // The preferences and the owned map are in place before the scene loads, so the park comes
        // up with the shop already bought.
        world.Prefs.SetInt("/Units/OutfitShop" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        world.Prefs.SetInt(Constants.Prefs.ACTIVE_SKIN, 2);
        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        var open = Path.Combine(_dir.FullName, "outfits.png");
        var tryOn = Path.Combine(_dir.FullName, "outfits-try-on.png");
        ChangingRoomUnit shop;
        PlayerController keeper;
        try
        {
            world.LoadSceneNow(1);
            for (var i = 0; i < 3; i++)
                host.Frame();
            var window = Xdotool.Run("search --name \"^Orvane Park$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            // Takes pixels counted from the bottom left and flips Y for xdotool: 504 in a window
            // 720 high becomes 216. A frame runs between press and release so the game sees the
            // button down; without it both could fall between two frames and the click be missed.
            // The pauses give the window system time to deliver each event.
            void Click(Vector2 fromBottomLeft)
            {
                Xdotool.Run($"mousemove --window {window} {(int)fromBottomLeft.X} {world.Screen.Height - (int)fromBottomLeft.Y}");
                Thread.Sleep(60);
                Xdotool.Run("mousedown 1");
                Thread.Sleep(60);
                host.Frame();
                Xdotool.Run("mouseup 1");
                Thread.Sleep(60);
                for (var i = 0; i < 3; i++)
                    host.Frame();
            }

            // The first touch starts the game; the camera's first visit ends before the keeper walks again.
            Click(new Vector2(world.Screen.Width / 2f, world.Screen.Height * 0.7f));
            keeper = GameController.Instance.Player;
            // Waits for both conditions, for at most 600 frames, since the keeper must be free to
            // act before it is placed on the pad.
            for (var i = 0; i < 600 && !(keeper.InputEnabled && !GameController.Instance.FocusCamera.IsRunning); i++)
                host.Frame();
            shop = GameController.Instance.AreaController.AreaMap[Area.AreaType.Store].units.OfType<ChangingRoomUnit>().Single();
            keeper.Transform.Position = ParkOutfitShop.PadPosition;
            for (var i = 0; i < 10; i++)
                host.Frame();
            Click(new Vector2(world.Screen.Width / 2f, world.Screen.Height * 0.3f));
            for (var i = 0; i < 90; i++)
                host.Frame();
            host.Screenshot(open);

            var royal = shop.buttonConfigs[4].skinButton!.GetComponent<RectTransform>()!;
            var r = royal.Rect;
            // Aims at a point halfway across the tile and three quarters along its height. Rect
            // holds the corner in X and Y and the size in Z and W, so (-50, -60, 100, 120) gives
            // (0, 30). The matrix takes that point into canvas units, and the scale factor turns
            // those into window pixels.
            Click(Vector2.Transform(new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.75f), royal.CanvasMatrix) * royal.Canvas!.ScaleFactor);
            for (var i = 0; i < 30; i++)
                host.Frame();
            host.Screenshot(tryOn);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(open);
        Screenshot.CopyForPeople(tryOn);
        Assert.True(shop.IsOpen);
        Assert.True(keeper.skins[4].skinObjects.All(o => o.ActiveSelf), "the royal outfit is tried on");
        // Trying on an outfit that is not owned must leave the stored choice at 2, even though the
        // keeper now wears outfit 4.
        Assert.Equal(2, world.Prefs.GetInt(Constants.Prefs.ACTIVE_SKIN));

        var shot = new Screenshot(open);
        // The pink name banner near the top, the white card across the bottom, the keeper in the sky between.
        var banner = shot.Find(0, 0, shot.Width, shot.Height / 4, c => c.R > 200 && c.G < 110 && c.B > 90 && c.B < 160);
        Assert.NotNull(banner);
        var card = shot.Find(0, shot.Height * 3 / 4, shot.Width, shot.Height, c => c.R > 245 && c.G > 245 && c.B > 245);
        Assert.NotNull(card);
        // Searches only the middle of the picture, ending at three fifths of its height, so the
        // white card found in the bottom quarter cannot pass for the shirt.
        var chefShirt = shot.Find(shot.Width / 4, shot.Height / 5, shot.Width * 3 / 4, shot.Height * 3 / 5, c => c.R > 225 && c.G > 225 && c.B > 225);
        Assert.NotNull(chefShirt);
    }
}
