/*
 * Plays the outfit shop in the real game scene and checks both what the player sees and what lands
 * on disk. Shop writes the saved state first, builds the scene on that folder, taps to start,
 * waits until the camera tour lets the keeper go and then sets the balance. Tests call Open, tap
 * tiles or their buy buttons and call Close. They read the tiles, the keeper's outfit and the
 * files after that. The files are read afresh each time, so a change held only in memory would
 * show up as a failure.
 */
namespace Orvane.Tests.Interface;

public sealed class OutfitShopTests
{
    private const string ShopPath = "/Units/OutfitShop";

    /// <summary>The real game scene, started, with the outfit shop bought and the outfits saved before it loads.</summary>
    private sealed class Shop : IDisposable
    {
        private readonly GameTestWorld _world;

        /// <summary>
        /// A null owned writes no ownership file, and a null balance leaves the game's own. Holding
        /// the file needs owned to be given, because it is opened with FileMode.Open, which throws
        /// if the file does not exist.
        /// </summary>
        public Shop(int activeSkin = 0, bool[]? owned = null, int? balance = null, bool holdOwnedFile = false)
        {
            var dataPath = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataPath);
            var prefs = new Preferences(dataPath, new Log(new CaptureLogSink()));
            prefs.SetInt(ShopPath + Orvane.Unit.StateSuffix, (int)UnitStateEnum.Purchased);
            prefs.SetInt(Constants.Prefs.ACTIVE_SKIN, activeSkin);
            prefs.Flush();
            if (owned != null)
                File.WriteAllBytes(Path.Combine(dataPath, PlayerController.OwnedSkinsKey + ".dat"), Map(owned));

            // Created after the saves are written, so the scene starts from them. The block below
            // ends the hold on the file as soon as the scene is built, which leaves it free for
            // the game's later writes.
            _world = new GameTestWorld(dataPath: dataPath);
            {
                // Another program holding the file while the game starts: it cannot be opened then.
                using var held = holdOwnedFile
                    ? new FileStream(Path.Combine(dataPath, PlayerController.OwnedSkinsKey + ".dat"), FileMode.Open, FileAccess.ReadWrite, FileShare.None)
                    : null;
                World.Build(() => Controller = GameScene.Build(World));
            }

            Step();
            Tap(new Vector2(540f, 300f));
            var focus = Controller.FocusCamera;
            // The first touch starts a camera tour during which input is off. Waiting for the
            // tour, its queue and the input together keeps a test from opening the shop too early.
            Assert.True(_world.StepUntil(() => !focus.IsRunning && focus.Queue.Count == 0 && Keeper.InputEnabled, 15f));
            if (balance is { } b)
                KioskFixture.SetBalance(b);
        }

        public World World => _world.World;
        public CaptureLogSink Log => _world.Log;
        public GameController Controller { get; private set; } = null!;
        public PlayerController Keeper => Controller.Player;
        public string DataPath => _world.DataPath;

        public ChangingRoomUnit Unit =>
            Controller.AreaController.areas.SelectMany(a => a.units).OfType<ChangingRoomUnit>().Single();

        public SkinButton Tile(int index) => Unit.buttonConfigs[index].skinButton!;

        public void Step(int frames = 1) => _world.Step(frames);

        public void WalkTo(Vector3 position)
        {
            Keeper.Transform.Position = position;
            // At least 0.05 s of game time, so that a physics step registers the keeper's new
            // place.
            var end = World.Time.TimeAsDouble + 0.05;
            while (World.Time.TimeAsDouble < end)
                Step();
        }

        public void Tap(Component element) => Tap(InterfaceFixture.ScreenCentre(element.GetComponent<RectTransform>()!));

        public void Tap(Vector2 screen)
        {
            _world.Press(screen);
            Step();
            _world.Release(screen);
            Step();
        }

        public void Open()
        {
            WalkTo(ParkOutfitShop.PadPosition);
            Tap(new Vector2(540f, 500f));
            Assert.True(Unit.IsOpen);
        }

        public void Close() => Tap(Unit.closeButton);

        /// <summary>
        /// Sorted by outfit number, so a position in the array is the outfit's index whatever order
        /// the file has.
        /// </summary>
        public bool[] OwnedOnFile() =>
            NrbfMapReader.Read(File.ReadAllBytes(Path.Combine(DataPath, PlayerController.OwnedSkinsKey + ".dat")))!
                .OrderBy(e => e.Key).Select(e => e.Value).ToArray();

        /// <summary>
        /// New preferences are read from the folder, not taken from the running game. The default
        /// of -99 makes a missing entry stand out.
        /// </summary>
        public int SavedActiveSkin => new Preferences(DataPath, new Log(new CaptureLogSink())).GetInt(Constants.Prefs.ACTIVE_SKIN, -99);

        public bool Wears(int outfit) => Keeper.skins[outfit].skinObjects.All(o => o.ActiveSelf);

        public void Dispose()
        {
            // The world goes first, then its folder. A folder that cannot be removed because of an
            // I/O error does not fail the test.
            _world.Dispose();
            try
            {
                Directory.Delete(DataPath, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static byte[] Map(bool[] owned)
    {
        // Outfits not owned are written too, as false, so the map has an entry for each index.
        var map = new Dictionary<int, bool>();
        for (var i = 0; i < owned.Length; i++)
            map[i] = owned[i];
        return NrbfMapWriter.Write(map);
    }

    [Fact]
    public void opening_with_no_outfit_worn_keeps_the_name_shown_and_draws_every_tile()
    {
        // No ownership file is given, yet tile 0 must be unlocked: the first outfit belongs to the
        // player from the start. With nothing worn, no tile may be marked active and the name text
        // has nothing to change to.
        using var s = new Shop(activeSkin: PlayerController.NoSkin);
        var name = s.Unit.skinNameText.Text;
        s.Open();

        Assert.Equal(name, s.Unit.skinNameText.Text);
        Assert.Equal(SkinButton.SkinButtonMode.Unlocked, s.Tile(0).Mode);
        Assert.DoesNotContain(s.Unit.buttonConfigs, e => e.skinButton!.Mode == SkinButton.SkinButtonMode.Active);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void opening_puts_the_keeper_on_the_stand_and_draws_each_tile_for_its_outfit()
    {
        using var s = new Shop(activeSkin: 2, owned: new[] { true, false, true, false, false });
        // Switched on first, so that finding it off after the opening can be put down to the shop.
        s.Controller.RewardedManager.countingEnabled = true;
        s.Open();

        Assert.Equal(SkinButton.SkinButtonMode.Active, s.Tile(2).Mode);
        // The tile of the outfit worn is drawn at 1.2 times its size, the others at 1.
        Assert.Equal(new Vector3(1.2f), s.Tile(2).Transform.LocalScale);
        Assert.Equal(SkinButton.SkinButtonMode.Unlocked, s.Tile(0).Mode);
        foreach (var i in new[] { 1, 3, 4 })
        {
            Assert.Equal(SkinButton.SkinButtonMode.Locked, s.Tile(i).Mode);
            Assert.Equal(Outfits.Prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), s.Tile(i).priceText.Text);
            Assert.Equal(Vector3.One, s.Tile(i).Transform.LocalScale);
        }

        Assert.Equal("Chef", s.Unit.skinNameText.Text);
        Assert.False(s.Keeper.InputEnabled);
        Assert.False(s.Controller.RewardedManager.countingEnabled);
        Assert.False(s.Controller.UIController.SettingsPanel.GameObject.ActiveSelf);
        Assert.True(s.Unit.vCam.GameObject.ActiveSelf);
        var at = s.Keeper.Transform.Position;
        // The keeper is stood on the podium without moving sideways: x and z still match the pad
        // to three decimals, and his height is checked further down.
        Assert.Equal(ParkOutfitShop.PadPosition.X, at.X, 3);
        Assert.Equal(ParkOutfitShop.PadPosition.Z, at.Z, 3);
        Assert.True(Vector3.Distance(s.Unit.standTransform.Forward, s.Keeper.Transform.Forward) < 1e-3f);

        // Half a second in which gravity or walking could bring him down if opening had set his
        // height just once.
        s.Step(30);
        // The keeper stays up on the podium and the shop's camera is the one in use.
        Assert.Equal(ParkOutfitShop.StandPosition.Y, s.Keeper.Transform.Position.Y, 2);
        Assert.True(s.Unit.vCam.IsNewest);
    }

    [Fact]
    public void carried_rolls_and_price_markers_are_hidden_in_the_close_up_and_back_after_it()
    {
        using var s = new Shop();
        var rolls = new List<Prop>();
        s.World.Build(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var roll = s.World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!;
                s.Keeper.PickUp(roll);
                rolls.Add(roll);
            }
        });
        s.WalkTo(ParkOutfitShop.PadPosition);
        // The camera catches up with the keeper, so the Kettle's pad is far from the screen's centre.
        s.Step(120);
        var markers = new List<UIPositionIndicator>();
        foreach (var root in s.World.RootObjects)
            root.GetComponentsInChildren(markers);
        // Takes a marker that is visible beforehand; one that was already hidden would prove
        // nothing.
        var marker = markers.First(m => m._canvasGroup.Alpha > 0f);

        s.Open();
        // The markers get a frame to update after the shop has opened, and again after it has
        // closed.
        s.Step();
        Assert.All(rolls, r => Assert.False(r.GameObject.ActiveInHierarchy));
        Assert.Equal(0f, marker._canvasGroup.Alpha);

        s.Close();
        s.Step();
        // The rolls were hidden and not dropped: the holder still counts three.
        Assert.Equal(3, s.Keeper.PropHolder!.PropCount);
        Assert.All(rolls, r => Assert.True(r.GameObject.ActiveInHierarchy));
        Assert.True(marker._canvasGroup.Alpha > 0f);
    }

    /// <summary>
    /// The outfit costs 600, so the two rows are the exact price and one short of it.
    /// </summary>
    [Theory]
    [InlineData(600, true)]
    [InlineData(599, false)]
    public void the_buy_button_buys_at_the_price_and_shakes_the_tile_below_it(int balance, bool bought)
    {
        using var s = new Shop(balance: balance);
        s.Open();
        s.Tap(s.Tile(1).buyButton);

        Assert.Equal(bought ? 0 : balance, KioskFixture.Balance);
        Assert.Equal(bought, s.Wears(1));
        Assert.Equal(bought ? 1 : 0, s.SavedActiveSkin);
        // No ownership file was given to the fixture, so the game wrote this one itself, even when
        // nothing was bought.
        Assert.Equal(new[] { true, bought, false, false, false }, s.OwnedOnFile());
        Assert.Equal(bought ? SkinButton.SkinButtonMode.Active : SkinButton.SkinButtonMode.Locked, s.Tile(1).Mode);
        if (!bought)
        {
            Assert.True(Tweens.For(s.World).IsTweening(s.Tile(1).Transform));
            // A few frames into the shake the size must differ from 1. After the second tap, 40
            // frames are enough for the shake to finish, and the tile must be back at exactly 1
            // with the balance untouched.
            s.Step(3);
            Assert.NotEqual(Vector3.One, s.Tile(1).Transform.LocalScale);
            // A second click mid-shake starts over from the tile's own size.
            s.Tap(s.Tile(1).buyButton);
            s.Step(40);
            Assert.Equal(Vector3.One, s.Tile(1).Transform.LocalScale);
            Assert.Equal(balance, KioskFixture.Balance);
        }

        // Walking stays off after a purchase until the shop is closed.
        Assert.False(s.Keeper.InputEnabled);
        s.Close();
        Assert.True(s.Keeper.InputEnabled);
        Assert.Equal(bought, s.Wears(1));
    }

    [Fact]
    public void an_outfit_bought_when_its_file_could_not_be_opened_at_start_is_owned_on_disk_with_its_price_paid()
    {
        using var s = new Shop(owned: [true, false, true, false, false], balance: 600, holdOwnedFile: true);
        // The ownership file that could not be opened is set aside under a new name, and the game
        // goes on without it.
        Assert.Single(Directory.GetFiles(s.DataPath, "OwnedSkins.dat.bad-*"));
        s.Open();
        s.Tap(s.Tile(1).buyButton);

        // Outfit 2 was owned in the file set aside and is not owned now. The new file holds the
        // first outfit and the one just bought.
        Assert.Equal(new[] { true, true, false, false, false }, s.OwnedOnFile());
        // The balance comes from its file and not from memory: 600 less the price of 600 is 0.
        Assert.Equal(0, BitConverter.ToInt32(File.ReadAllBytes(Path.Combine(s.DataPath, "IntegerBalance.dat")), 8));
        Assert.Equal(1, s.SavedActiveSkin);
    }

    [Fact]
    public void a_purchase_in_the_middle_of_a_shake_leaves_the_tile_enlarged()
    {
        // 100 is too little, so the first tap starts a shake. The second, with 600, buys while
        // that shake is still running.
        using var s = new Shop(balance: 100);
        s.Open();
        s.Tap(s.Tile(1).buyButton);
        KioskFixture.SetBalance(600);
        s.Tap(s.Tile(1).buyButton);
        // Time enough for the shake to end. If it still restored the size it began with, the tile
        // would be back at 1 instead of the 1.2 of an active one.
        s.Step(40);
        Assert.Equal(SkinButton.SkinButtonMode.Active, s.Tile(1).Mode);
        Assert.Equal(new Vector3(1.2f), s.Tile(1).Transform.LocalScale);
    }

    [Fact]
    public void a_locked_outfit_tried_on_is_taken_off_again_on_closing()
    {
        using var s = new Shop(activeSkin: 1, owned: new[] { true, true, false, false, false });
        s.Open();
        // A tap on the tile itself, not on its buy button, puts the outfit on without buying it.
        s.Tap(s.Tile(3));
        Assert.True(s.Wears(3));
        Assert.Equal("Astronaut", s.Unit.skinNameText.Text);
        Assert.Equal(SkinButton.SkinButtonMode.Locked, s.Tile(3).Mode);
        Assert.Equal(new Vector3(1.2f), s.Tile(3).Transform.LocalScale);
        Assert.Equal(Vector3.One, s.Tile(1).Transform.LocalScale);
        // Trying on must not touch the saved choice, as that is what closing goes back to.
        Assert.Equal(1, s.SavedActiveSkin);

        // Something else had switched the offers' clock off too: closing switches it on regardless.
        s.Controller.RewardedManager.countingEnabled = false;
        s.Close();
        Assert.True(s.Wears(1));
        Assert.False(s.Unit.IsOpen);
        Assert.True(s.Keeper.InputEnabled);
        Assert.True(s.Controller.RewardedManager.countingEnabled);
        Assert.True(s.Controller.UIController.SettingsPanel.GameObject.ActiveSelf);
        Assert.False(s.Unit.vCam.GameObject.ActiveSelf);
        Assert.Equal(new[] { true, true, false, false, false }, s.OwnedOnFile());
    }

    [Fact]
    public void clicking_an_owned_tile_wears_and_saves_it_at_once_and_a_second_click_changes_nothing()
    {
        using var s = new Shop(activeSkin: 0, owned: new[] { true, false, false, false, true });
        s.Open();
        // The second round repeats the same checks, so a click on the outfit already worn must not
        // take it off, lock it or enlarge it further. The save is read while the shop is still
        // open, which shows it does not wait for the close.
        for (var click = 0; click < 2; click++)
        {
            s.Tap(s.Tile(4));
            Assert.True(s.Wears(4));
            Assert.Equal(4, s.SavedActiveSkin);
            Assert.Equal(SkinButton.SkinButtonMode.Active, s.Tile(4).Mode);
            Assert.Equal(SkinButton.SkinButtonMode.Unlocked, s.Tile(0).Mode);
            Assert.Equal(new Vector3(1.2f), s.Tile(4).Transform.LocalScale);
            Assert.Equal("Royal", s.Unit.skinNameText.Text);
        }

        s.Close();
        Assert.True(s.Wears(4));
    }

    [Fact]
    public void the_shop_opens_again_only_after_the_keeper_left_its_pad()
    {
        using var s = new Shop();
        s.Open();
        s.Close();
        // The keeper still stands on the pad after closing, so a lifted finger alone must not open
        // the shop again.
        s.Tap(new Vector2(540f, 500f));
        Assert.False(s.Unit.IsOpen);

        // Off the pad long enough for physics to notice; Open then walks him back and asserts that
        // the shop opened.
        s.WalkTo(new Vector3(-4f, 0f, 10f));
        s.Open();
    }

    [Fact]
    public void An_offer_beside_the_shop_is_hidden_from_its_close_up_and_shown_again_at_the_close()
    {
        using var s = new Shop();
        var offer = s.Controller.RewardedManager.rewardedConfigs[0].rewarded.sceneRewarded;
        // The offer picks its place within 4 units of the keeper, so standing 3.5 from the pad
        // brings it up near the shop.
        s.WalkTo(ParkOutfitShop.PadPosition + new Vector3(0f, 0f, 3.5f));
        offer.AppearOnScene("Drive Car?", 10f, 250);
        // Lets the offer finish growing in. Together with the 60 frames below this is a little
        // over two seconds, well inside its stay of ten, so a timeout cannot be what hides it.
        s.Step(70);
        Assert.True(offer.look!.ActiveInHierarchy);

        s.Open();
        Assert.False(offer.look.ActiveInHierarchy);
        s.Step(60);
        // The look alone is hidden; the offer's object stays active, so its appearance is not cut
        // short by a visit to the shop.
        Assert.True(offer.GameObject.ActiveSelf);

        s.Close();
        Assert.True(offer.look.ActiveInHierarchy);
        Assert.True(offer.GameObject.ActiveSelf);
    }
}
