/*
 * Exercises the upgrade kiosk in a built game world: what its rows show, what a purchase changes,
 * and what opens and closes it. Each test builds a KioskFixture with a chosen balance, upgrade
 * level or locked state, acts through taps, pad visits or balance changes, and reads the outcome
 * from the rows, the keeper and the settings panel. A purchase is followed from the button tap to
 * the balance, the level, the saved preference and the keeper's stats. BalanceController is static
 * and acts on the world entered last, so a test holding two worlds must call Enter before it moves
 * money.
 */
namespace Orvane.Tests.Interface;

public sealed class UpgradeKioskTests
{
    /// <summary>
    /// Counts by sprite reference, so it reports what the row draws and can disagree with the
    /// record's Level if a refresh is missed.
    /// </summary>
    private static int FilledDots(UpgradeButton row) => row.Dots.Count(d => d.Sprite == row.dotImageFill);

    [Fact]
    public void The_panel_has_one_row_per_upgrade_record_in_record_order_and_starts_hidden()
    {
        using var f = new KioskFixture();
        // The dictionary's own enumeration order is the expected row order; both the Rows list and
        // the child order under buttonsParent must follow it.
        var records = f.Controller.IncrementalManager.Incrementals.Values.ToList();

        Assert.Equal(records.Count, f.Panel.Rows.Count);
        Assert.Equal(records.Count, f.Panel.buttonsParent.Transform.ChildCount);
        for (var i = 0; i < records.Count; i++)
        {
            var row = f.Panel.Rows[i];
            Assert.Same(records[i], row.Config);
            Assert.Same(row.Transform, f.Panel.buttonsParent.Transform.GetChild(i));
            Assert.Equal(records[i].Name, row.NameText.Text);
            Assert.NotNull(row.icon.Sprite);
            Assert.Same(records[i].Icon, row.icon.Sprite);
            Assert.Equal(ImageType.Simple, row.icon.Type);
            Assert.True(row.icon.PreserveAspect);
            Assert.Equal(records[i].CostList.Count, row.Dots.Count);
            Assert.All(row.Dots, d => Assert.Same(row._dotsHolder, d.Transform.Parent));
        }

        // The loop compares rows with records only, so it would still pass if both changed order
        // together; the literal names pin the order the player sees.
        Assert.Equal(new[] { "Capacity", "Speed" }, f.Panel.Rows.Select(r => r.NameText.Text));
        Assert.False(f.Kiosk.IsOpen);
        Assert.False(f.Panel.IsOpen);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// The balance of 100000 covers every price listed here, so a disabled button can only come
    /// from the maximum level. Capacity has five levels: at level 4 the last price, 8000, is still
    /// on offer, and at level 5 nothing is left to buy.
    /// </summary>
    [Theory]
    [InlineData(0, "150", true)]
    [InlineData(2, "1800", true)]
    [InlineData(4, "8000", true)]
    [InlineData(5, "MAX", false)]
    public void A_row_shows_the_next_price_or_MAX_and_one_filled_dot_per_bought_level(int level, string cost, bool interactable)
    {
        using var f = new KioskFixture(balance: 100000, capacityLevel: level);
        var row = f.Row("Capacity");

        Assert.Equal(cost, row.CostText.Text);
        Assert.Equal(interactable, row._buttonCash.Interactable);
        Assert.Equal(level >= 5, row.IsMaxLevel());
        // A maxed row reports int.MaxValue as its price, and the condition also keeps the cost
        // table from being read at a level that has no next price.
        Assert.Equal(level >= 5 ? int.MaxValue : Upgrades.CapacityCosts[level], row.GetCurrentCost());

        var template = Prefabs.UpgradeDotSize;
        for (var i = 0; i < row.Dots.Count; i++)
        {
            var dot = row.Dots[i];
            // Dots fill from the left of the list: at level 2, dots 0 and 1 are filled and the
            // rest stay empty at the template size. A filled dot is 5 units larger on each axis.
            if (i < level)
            {
                Assert.Same(row.dotImageFill, dot.Sprite);
                Assert.Equal(1f, dot.Color.A);
                Assert.Equal(template + new Vector2(5f, 5f), dot.RectTransform.SizeDelta);
            }
            else
            {
                Assert.Same(row.dotImageEmpty, dot.Sprite);
                Assert.True(dot.Color.A < 1f);
                Assert.Equal(template, dot.RectTransform.SizeDelta);
            }
        }

        // Filled and empty dots differ only in alpha, never in hue.
        var first = row.Dots[0].Color;
        Assert.All(row.Dots, d => Assert.Equal((first.R, first.G, first.B), (d.Color.R, d.Color.G, d.Color.B)));
    }

    [Fact]
    public void A_buy_button_is_interactable_exactly_while_the_balance_covers_the_next_price_even_with_the_kiosk_closed()
    {
        // One dollar short of Capacity's first price of 150, with Speed's first price at 300.
        using var f = new KioskFixture(balance: 149);
        var capacity = f.Row("Capacity");
        var speed = f.Row("Speed");
        Assert.False(f.Kiosk.IsOpen);
        Assert.False(capacity._buttonCash.Interactable);
        Assert.False(speed._buttonCash.Interactable);

        // Reaching exactly 150 is enough, so the comparison includes equality. The next 150 brings
        // the balance to exactly 300 and does the same for Speed.
        BalanceController.EarnCurrency(Currency.Dollar, 1);
        Assert.True(capacity._buttonCash.Interactable);
        Assert.False(speed._buttonCash.Interactable);

        BalanceController.EarnCurrency(Currency.Dollar, 150);
        Assert.True(capacity._buttonCash.Interactable);
        Assert.True(speed._buttonCash.Interactable);

        // Spending must refresh the rows as well as earning: 300 - 200 leaves 100, below both
        // prices.
        BalanceController.SpendCurrency(Currency.Dollar, 200);
        Assert.False(capacity._buttonCash.Interactable);
        Assert.False(speed._buttonCash.Interactable);
    }

    /// <summary>
    /// The balance runs 2000 - 150 = 1850, - 600 = 1250, - 300 = 950. Capacity's third price of
    /// 1800 and Speed's second of 1000 are then both out of reach, which sets up the blocked tap at
    /// the end.
    /// </summary>
    [Fact]
    public void Buying_through_the_buttons_spends_saves_refreshes_the_row_and_raises_the_keepers_capacity_and_speed()
    {
        using var f = new KioskFixture(balance: 2000);
        var bought = new List<(string, int)>();
        // Subscribed before the first tap so that the list holds every purchase in order; the
        // final comparison then also proves that the blocked tap raised no event.
        f.Controller.IncrementalManager.OnIncrementalPurchased += (n, c) => bought.Add((n, c));
        var capacity = f.Row("Capacity");
        var speed = f.Row("Speed");
        var startCapacity = f.Keeper.currentCapacity;
        var startSpeed = f.Keeper.CurrentSpeed;
        f.Open();

        f.Tap(capacity._buttonCash);
        Assert.Equal(1850, KioskFixture.Balance);
        Assert.Equal(1, capacity.Config!.Level);
        Assert.Equal("600", capacity.CostText.Text);
        Assert.Equal(1, FilledDots(capacity));
        Assert.Equal(startCapacity + 1, f.Keeper.currentCapacity);
        Assert.Equal(1, capacity.upgradeFeedback!.PlayCount);
        // The fallback of -1 can't be mistaken for a level, so a missing key fails here instead of
        // passing as level 0.
        Assert.Equal(1, f.SavedPrefs().GetInt("Incremental_Capacity", -1));

        f.Tap(capacity._buttonCash);
        Assert.Equal(1250, KioskFixture.Balance);
        Assert.Equal("1800", capacity.CostText.Text);
        Assert.Equal(2, FilledDots(capacity));
        Assert.Equal(startCapacity + 2, f.Keeper.currentCapacity);
        // However often the row refreshes, every filled dot keeps one size.
        Assert.Equal(Prefabs.UpgradeDotSize + new Vector2(5f, 5f), capacity.Dots[0].RectTransform.SizeDelta);
        Assert.Equal(capacity.Dots[0].RectTransform.SizeDelta, capacity.Dots[1].RectTransform.SizeDelta);
        // 1250 is short of 1800: the row's own refresh checks the new price, not the one just paid.
        Assert.False(capacity._buttonCash.Interactable);

        f.Tap(speed._buttonCash);
        Assert.Equal(950, KioskFixture.Balance);
        Assert.Equal("1000", speed.CostText.Text);
        // One of five speed levels covers a fifth of the gap between the starting and the maximum
        // speed. With a start of 5 and a maximum of 10, for example, the first level would give 6.
        Assert.Equal(startSpeed + (Constants.Numbers.MAX_PLAYER_SPEED - startSpeed) / 5f, f.Keeper.CurrentSpeed, 4);
        Assert.False(speed._buttonCash.Interactable);

        // Not interactable: a tap buys nothing.
        f.Tap(capacity._buttonCash);
        Assert.Equal(950, KioskFixture.Balance);
        Assert.Equal(new[] { ("Capacity", 150), ("Capacity", 600), ("Speed", 300) }, bought);
        Assert.Equal(1, speed.upgradeFeedback!.PlayCount);
    }

    [Fact]
    public void The_last_level_turns_the_row_to_MAX_with_every_dot_filled()
    {
        // Speed's fifth and last level costs exactly the whole balance, so the purchase leaves 0.
        using var f = new KioskFixture(balance: 8000, speedLevel: 4);
        var speed = f.Row("Speed");
        f.Open();
        f.Tap(speed._buttonCash);

        Assert.Equal(0, KioskFixture.Balance);
        Assert.Equal("MAX", speed.CostText.Text);
        Assert.Equal(5, FilledDots(speed));
        Assert.False(speed._buttonCash.Interactable);
        Assert.Equal(Constants.Numbers.MAX_PLAYER_SPEED, f.Keeper.CurrentSpeed, 4);

        // With a balance of 0 the button would be disabled anyway. Adding a million rules out a
        // lack of money and shows that the maximum level alone keeps it disabled.
        BalanceController.EarnCurrency(Currency.Dollar, 1_000_000);
        Assert.False(speed._buttonCash.Interactable);
    }

    [Fact]
    public void Opening_stops_the_keepers_walking_and_hides_the_settings_and_the_close_button_brings_both_back()
    {
        using var f = new KioskFixture();
        Assert.True(f.Keeper.InputEnabled);
        Assert.True(f.Settings.GameObject.ActiveSelf);

        f.Open();
        Assert.True(f.Kiosk.mCanvas.Enabled);
        Assert.True(f.Panel.IsOpen);
        Assert.False(f.Keeper.InputEnabled);
        Assert.False(f.Settings.GameObject.ActiveSelf);

        f.Tap(f.Kiosk.closeButton);
        Assert.False(f.Kiosk.mCanvas.Enabled);
        Assert.False(f.Panel.IsOpen);
        Assert.True(f.Keeper.InputEnabled);
        Assert.True(f.Settings.GameObject.ActiveSelf);
    }

    /// <summary>
    /// DeactivatePanel leaves the kiosk's canvas enabled, the keeper's input off and the settings
    /// hidden. Code that wants the game to resume has to close through the kiosk, as closeButton
    /// does.
    /// </summary>
    [Fact]
    public void The_panels_own_close_hides_only_the_panel()
    {
        using var f = new KioskFixture();
        f.Open();
        f.Panel.DeactivatePanel();

        Assert.False(f.Panel.IsOpen);
        Assert.True(f.Kiosk.mCanvas.Enabled);
        Assert.False(f.Keeper.InputEnabled);
        Assert.False(f.Settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_open_the_backdrop_takes_presses_so_the_stick_never_walks_the_keeper()
    {
        using var f = new KioskFixture();
        f.Open();
        var at = f.Keeper.Transform.Position;
        var p = new Vector2(540f, 400f);
        // The press gets a frame of its own before the drag starts, then the pointer is held 200
        // units higher for 30 frames, a gesture that would steer the keeper if it reached the
        // stick.
        f.World.Input.PointerDown(p);
        f.Step();
        for (var i = 0; i < 30; i++)
        {
            f.World.Input.MovePointer(p + new Vector2(0f, 200f));
            f.Step();
        }

        f.World.Input.PointerUp(p + new Vector2(0f, 200f));
        f.Step();
        // Compared without tolerance, since even a slight drift would mean that some input got
        // through. The kiosk must also still be open, so releasing on the backdrop does not close
        // it.
        Assert.Equal(at, f.Keeper.Transform.Position);
        Assert.True(f.Kiosk.IsOpen);
    }

    [Fact]
    public void The_pad_opens_the_kiosk_once_per_visit()
    {
        using var f = new KioskFixture();
        f.Open();
        f.Tap(f.Kiosk.closeButton);

        // Still on the pad: lifting the finger again does nothing.
        f.PressAndRelease();
        Assert.False(f.Kiosk.IsOpen);

        // Leaving ends the visit, so a release out here must not open anything. Walking back on
        // only arms the pad again; the kiosk opens on the release that follows.
        f.WalkAway();
        f.PressAndRelease();
        Assert.False(f.Kiosk.IsOpen);

        f.WalkOnPad();
        Assert.False(f.Kiosk.IsOpen);
        f.PressAndRelease();
        Assert.True(f.Kiosk.IsOpen);
        Assert.False(f.Keeper.InputEnabled);
    }

    [Fact]
    public void A_locked_kiosk_has_no_pad_to_open_it_and_once_bought_its_pad_opens_it()
    {
        using var f = new KioskFixture(bought: false);
        var kiosk = f.Kiosk;
        Assert.False(kiosk.unlockedObjects.ActiveSelf);
        // ActiveInHierarchy is checked because a pad whose own flag is on is still out of play
        // when a parent is hidden.
        Assert.False(kiosk.interactionArea.GameObject.ActiveInHierarchy);
        f.WalkOnPad();
        f.PressAndRelease();
        Assert.False(kiosk.IsOpen);

        // Bought as its pad would buy it: the pad subscribed at start-up still opens the kiosk.
        kiosk.PaymentField.Initialize(150);
        kiosk.OnPaymentComplete(kiosk.PaymentField);
        Assert.True(kiosk.interactionArea.GameObject.ActiveInHierarchy);
        // The pad pops in with the booth; once grown, the keeper standing on it is seen.
        f.Step(60);
        f.PressAndRelease();
        Assert.True(kiosk.IsOpen);
        Assert.False(f.Keeper.InputEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_row_stops_following_the_balance_even_with_a_second_world_built_after_it(bool secondWorld)
    {
        using var f = new KioskFixture(balance: 0);
        // When secondWorld is false this is null, which a using declaration accepts and skips on
        // disposal.
        using var other = secondWorld ? new KioskFixture(balance: 0) : null;
        var row = f.Row("Capacity");
        f.World.Destroy(row.GameObject);
        f.Step();

        // The second world was built later, so the first has to be entered again before the static
        // BalanceController pays into it.
        f.World.Enter();
        BalanceController.EarnCurrency(Currency.Dollar, 10000);
        Assert.False(row._buttonCash.Interactable);
        // The surviving row proves that the balance change was announced in this world; without
        // it, the destroyed row's unchanged button would prove nothing.
        Assert.True(f.Row("Speed")._buttonCash.Interactable);
        Assert.Empty(f.Log.Errors);

        if (other == null)
            return;
        // Destroying a row in the first world must not unsubscribe its counterpart here.
        other.World.Enter();
        BalanceController.EarnCurrency(Currency.Dollar, 10000);
        Assert.True(other.Row("Capacity")._buttonCash.Interactable);
    }

    [Fact]
    public void The_kiosk_stands_in_the_store_area_and_is_bought_for_150_right_after_the_flower_and_the_first_toilets()
    {
        using var f = new KioskFixture(bought: false);
        var store = f.Controller.AreaController.areas.Single(a => a.Type == Area.AreaType.Store);
        Assert.Contains(f.Kiosk, store.units);
        Assert.Equal(ParkKiosk.Position, f.Kiosk.Transform.Position);

        var steps = f.Controller.UnlockController.unlockSteps;
        // The position is found relative to the flower's standard unlock, so steps added before it
        // don't break the test. Single also throws if either following step unlocks more than one
        // thing.
        var flower = steps.FindIndex(s => s.configs.Any(c => c.unit.Name == "Flower" && c.unlockType == PurchaseType.Standard));
        Assert.Equal("Toilets_A", steps[flower + 1].configs.Single().unit.Name);
        var kioskStep = steps[flower + 2].configs.Single();
        Assert.Same(f.Kiosk, kioskStep.unit);
        Assert.Equal(PurchaseType.Standard, kioskStep.unlockType);
        Assert.Equal(150, kioskStep.price);

        // Its unit pad and its kiosk pad share the spot toward the walk.
        AssertNear(ParkKiosk.PadPosition, f.Kiosk.GetPurchaseFocusPos(kioskStep));
        AssertNear(ParkKiosk.PadPosition, f.Kiosk.interactionArea.Transform.Position);
        Assert.Empty(SceneCheck.Run(f.World));
    }

    /// <summary>
    /// Compares ground positions only: both heights are set to 0 first, so (1, 0, 2) and (1, 0.7,
    /// 2) count as the same spot.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected with { Y = 0f }, actual with { Y = 0f }) < 1e-3f, $"expected {expected}, got {actual}");
}
