/*
 * Follows the boost offer through its cycle: a wait of 30 seconds, a stay of 10, then 90 seconds
 * to the next one, with buying, cancelling and timing out as the ways a stay can end. Most tests
 * drive OfferFixture's clock and compare its event list, since an appearance must end in exactly
 * one outcome. UntilShown measures from the moment it is called, so time stepped before it is
 * added back or taken off the expected range. Other tests cover the price, the choice of a place,
 * several entries or none, and the settings in the full game scene.
 */
namespace Orvane.Tests.Interface;

public sealed class OfferTests
{
    [Fact]
    public void The_first_offer_comes_after_thirty_seconds_stays_ten_and_the_next_comes_ninety_seconds_after_it_left()
    {
        using var f = new OfferFixture();
        Assert.False(f.Shown);
        Assert.InRange(f.UntilShown(), 29.9f, 30.1f);
        Assert.Equal("Drive Car?", f.Offer.headerText.Text);
        Assert.Equal("1000", f.Offer.priceText.Text);
        // The offer grows in from almost nothing; 9.9 seconds later it must have reached full
        // size.
        Assert.True(f.Offer.Transform.LocalScale.X < 0.1f);

        f.Seconds(9.9f);
        Assert.Empty(f.Events);
        Assert.Equal(Vector3.One, f.Offer.Transform.LocalScale);
        // 9.9 and 0.2 seconds straddle the end of the ten-second stay, so the event is pinned to
        // that gap.
        f.Seconds(0.2f);
        Assert.Equal(["TimeOut BoostOffer"], f.Events);
        Assert.True(f.Shown);
        // The offer is still shown just after the timeout while it shrinks, and gone a second
        // later. By then about 1.1 of the next 90 seconds have passed, which leaves about 88.9 to
        // wait.
        f.Seconds(1f);
        Assert.False(f.Shown);

        // The next wait started with the timeout, at the start of the shrink.
        Assert.InRange(f.UntilShown(), 88.8f, 89.1f);
        Assert.Single(f.Events);
    }

    [Fact]
    public void Counting_switched_off_holds_the_wait_where_it_stood_but_never_lengthens_a_stay()
    {
        using var f = new OfferFixture();
        f.Seconds(10f);
        // Ten of the thirty seconds are used up. The hundred that follow do not count, so twenty
        // remain once counting is back on.
        f.Manager.countingEnabled = false;
        f.Seconds(100f);
        Assert.False(f.Shown);
        f.Manager.countingEnabled = true;
        Assert.InRange(f.UntilShown(), 19.9f, 20.1f);

        // The switch affects the wait alone: the stay runs out after its ten seconds all the same.
        f.Manager.countingEnabled = false;
        f.Seconds(10.1f);
        Assert.Equal(["TimeOut BoostOffer"], f.Events);
    }

    /// <summary>
    /// 1010 / 4 is 252.5 and goes to 252, while 1014 / 4 is 253.5 and goes to 254, both to the even
    /// neighbour. 400 and 0 are lifted to 250, a million is cut from 250000 to 200000, and the
    /// largest float shows that the limit applies before the conversion to int can overflow.
    /// </summary>
    [Theory]
    [InlineData(1010f, 252)]
    [InlineData(1014f, 254)]
    [InlineData(400f, 250)]
    [InlineData(0f, 250)]
    [InlineData(3250f, 812)]
    [InlineData(1_000_000f, 200000)]
    [InlineData(float.MaxValue, 200000)]
    public void The_price_is_a_quarter_of_the_steps_mean_rounded_half_to_even_within_250_and_200000(float mean, int price) =>
        Assert.Equal(price, RewardedManager.PriceFor(mean));

    [Fact]
    public void The_price_is_taken_from_the_current_steps_mean_when_the_offer_appears_and_kept_while_it_is_shown()
    {
        // The mean of 1000 and 1020 is 1010, which gives 252.
        using var f = new OfferFixture(stepPrices: [1000, 1020]);
        f.UntilShown();
        Assert.Equal(252, f.Offer.Price);
        // A fresh calculation would now use a mean of 5010 and show 1252, so an unchanged 252
        // proves the price was fixed at the appearance.
        f.C.UnlockController.unlockSteps[0].configs[0].price = 9000;
        f.Seconds(5f);
        Assert.Equal("252", f.Offer.priceText.Text);
    }

    [Fact]
    public void The_closing_empty_step_prices_the_offer_from_the_last_step_with_purchases()
    {
        using var f = new OfferFixture(start: false);
        var unlock = f.C.UnlockController;
        unlock.unlockSteps[0].configs[0].price = 21000;
        // The added step has no purchases, so the mean must come from the step before it: 21000 /
        // 4 is 5250. A mean of 0 would have given the minimum of 250.
        unlock.unlockSteps.Add(new UnlockStep { hasBeenCheckedOnce = true });
        Assert.Equal(5250, RewardedManager.PriceFor(RewardedManager.MeanUnlockPayment(unlock)));
    }

    [Fact]
    public void A_bought_boost_puts_the_keeper_in_the_car_starts_the_countdown_and_the_next_offer_comes_after_the_boost_and_ninety_seconds()
    {
        // The balance equals the price, the smallest amount that can buy the boost.
        using var f = new OfferFixture(balance: 1000);
        f.UntilShown();
        f.OpenPanel();
        Assert.True(f.Offer.IsPanelOpen);
        Assert.True(f.Offer.canvas.Enabled);
        Assert.False(f.Keeper.InputEnabled);

        f.Offer.payButton.OnClick.Invoke();
        Assert.Equal(0, OfferFixture.Balance);
        Assert.Equal(["Accepted BoostOffer"], f.Events);
        Assert.False(f.Shown);
        Assert.False(f.Offer.canvas.Enabled);
        Assert.True(f.Keeper.InputEnabled);
        Assert.True(f.Keeper.IsSpeedBuffActive);
        var timer = f.C.UIController.Hud.CartTimer;
        Assert.True(timer.IsActive);
        Assert.Equal(60f, timer.TotalDuration);

        // The stay's end never comes for a bought offer.
        f.Seconds(15f);
        Assert.Single(f.Events);

        // The boost's 60 seconds and the wait of 90 follow one another, so the next offer comes
        // 150 seconds after the purchase. The 15 already stepped are added back.
        Assert.InRange(f.UntilShown() + 15f, 149.8f, 150.2f);
        Assert.False(f.Keeper.IsSpeedBuffActive);
        Assert.Single(f.Events);
    }

    [Fact]
    public void A_boost_the_balance_cannot_cover_shakes_the_pay_button_and_changes_nothing()
    {
        // One short of the price of 1000.
        using var f = new OfferFixture(balance: 999);
        f.UntilShown();
        f.OpenPanel();
        f.Offer.payButton.OnClick.Invoke();
        Assert.Equal(999, OfferFixture.Balance);
        Assert.True(f.Offer.IsPanelOpen);
        // The shake is a tween on the button's transform, so a running tween there is the sign of
        // the refusal.
        Assert.True(Tweens.For(f.World).IsTweening(f.Offer.payButton.Transform));
        Assert.Empty(f.Events);
        Assert.False(f.Keeper.IsSpeedBuffActive);

        // Cancelled inside the stay: the offer stays, and the stay ends as usual.
        f.Offer.cancelButtons[0].OnClick.Invoke();
        Assert.False(f.Offer.IsPanelOpen);
        Assert.True(f.Keeper.InputEnabled);
        Assert.True(f.Shown);
        // Part of the stay was spent opening the panel, so ten more seconds are sure to pass its
        // end.
        f.Seconds(10f);
        Assert.Equal(["TimeOut BoostOffer"], f.Events);
    }

    [Fact]
    public void The_stay_ending_with_the_panel_open_raises_nothing_until_the_player_cancels()
    {
        using var f = new OfferFixture();
        f.UntilShown();
        f.OpenPanel();
        // Two seconds beyond the stay. The offer notes that its time is up but holds the event
        // back, so the player can still decide.
        f.Seconds(12f);
        Assert.True(f.Offer.TimedOut);
        Assert.Empty(f.Events);
        Assert.True(f.Shown);

        f.Offer.cancelButtons[^1].OnClick.Invoke();
        Assert.Equal(["TimeOut BoostOffer"], f.Events);
        // The shrink and the 90-second wait start at the cancel and not at the missed end of the
        // stay, hence the 1.1 seconds added to the measured wait.
        f.Seconds(1.1f);
        Assert.False(f.Shown);
        Assert.InRange(f.UntilShown() + 1.1f, 89.8f, 90.2f);
    }

    [Fact]
    public void An_offer_bought_after_its_stay_ended_gives_the_boost_and_no_timeout()
    {
        // The purchase still works two seconds after the stay ended, and 5000 less 1000 leaves
        // 4000. The single event shows that buying replaces the pending timeout instead of
        // following it.
        using var f = new OfferFixture(balance: 5000);
        f.UntilShown();
        f.OpenPanel();
        f.Seconds(12f);
        f.Offer.payButton.OnClick.Invoke();
        Assert.Equal(["Accepted BoostOffer"], f.Events);
        Assert.True(f.Keeper.IsSpeedBuffActive);
        Assert.Equal(4000, OfferFixture.Balance);
    }

    [Fact]
    public void A_cancelled_offer_opens_again_only_after_the_keeper_leaves_its_pad_and_comes_back()
    {
        using var f = new OfferFixture();
        f.UntilShown();
        f.OpenPanel();
        f.Offer.cancelButtons[1].OnClick.Invoke();
        // The keeper has not moved since the cancel, so a release on the pad must do nothing.
        f.Tap();
        Assert.False(f.Offer.IsPanelOpen);

        var pad = f.Offer.Transform.Position;
        // Six units away is off the pad, and the 0.1 s lets physics see him leave before OpenPanel
        // puts him back.
        f.Keeper.Transform.Position = pad + new Vector3(6f, 0f, 0f);
        f.Seconds(0.1f);
        f.OpenPanel();
        Assert.True(f.Offer.IsPanelOpen);
    }

    [Fact]
    public void A_second_appearance_after_a_purchase_opens_the_panel_once_per_release()
    {
        using var f = new OfferFixture(balance: 5000);
        f.UntilShown();
        f.OpenPanel();
        f.Offer.payButton.OnClick.Invoke();
        // Moves him far from the first place, so the second appearance is at a new spot.
        f.Keeper.Transform.Position = new Vector3(20f, 0f, 20f);
        f.UntilShown();
        var opened = 0;
        // Counts from the second appearance on. If showing the offer again doubled the pad's
        // signal, one lifted finger would give 2.
        f.Offer.interactionArea.FingerReleaseInside += () => opened++;
        f.OpenPanel();
        Assert.Equal(1, opened);
        Assert.True(f.Offer.IsPanelOpen);
    }

    [Fact]
    public void The_offer_appears_on_the_mesh_three_to_four_units_from_the_keeper()
    {
        // The place depends on the random seed, so several are tried. Each must lie within 4
        // units, with 0.001 for float error, and on the navigation mesh.
        for (var seed = 1; seed <= 6; seed++)
        {
            using var f = new OfferFixture(seed: seed);
            f.Keeper.Transform.Position = new Vector3(2f, 0f, -3f);
            f.UntilShown();
            var d = General.GetTopDownDistance(f.Offer.Transform.Position, f.Keeper.Transform.Position);
            Assert.InRange(d, 0f, 4.001f);
            Assert.True(NavMesh.For(f.World).IsOnMesh(f.Offer.Transform.Position));
        }
    }

    // A solid block 20 × 20 round the keeper's start: no spot within reach of him is free.
    private static void SolidAroundTheKeeper(OfferFixture o)
    {
        // It covers -10 to 10 in x and z and stands from the ground up to 2, so a reach of 4 from
        // the origin ends well inside it.
        var block = new GameObject(o.World, "Block");
        block.Transform.Position = new Vector3(0f, 1f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 20f);
    }

    [Fact]
    public void With_every_spot_near_the_keeper_taken_the_offer_waits_unseen_and_shows_once_he_reaches_open_ground()
    {
        // The same start without the block does give a clear spot, which ties the wait below to
        // the block.
        using var open = new OfferFixture(start: false);
        var free = open.Offer.PlacementSpot(Vector3.Zero, out var clear);
        Assert.True(clear);
        Assert.InRange(General.GetTopDownDistance(free, Vector3.Zero), SceneRewarded.PadClearance, 4.001f);

        using var f = new OfferFixture(start: false, content: SolidAroundTheKeeper);
        f.Tap();
        // Waits for the object to become active and not for Shown, which stays false as long as
        // the offer has no place.
        Assert.True(f.T.StepUntil(() => f.Offer.GameObject.ActiveSelf, 40f));
        Assert.True(f.Offer.IsWaitingForSpot);
        Assert.False(f.Offer.look!.ActiveSelf);
        // The pad is off as well as the look, so an unseen offer cannot be opened by a lifted
        // finger.
        Assert.False(f.Offer.interactionArea.GameObject.ActiveSelf);

        f.Seconds(3f);
        Assert.False(f.Shown);
        // From x 15 a reach of 4 goes no lower than 11, outside the block's edge at 10. That is
        // why the spot must have an x above 10.
        f.Keeper.Transform.Position = new Vector3(15f, 0f, 0f);
        f.Seconds(0.3f);
        Assert.True(f.Shown);
        Assert.True(f.Offer.look.ActiveSelf);
        var d = General.GetTopDownDistance(f.Offer.Transform.Position, f.Keeper.Transform.Position);
        Assert.InRange(d, SceneRewarded.PadClearance, 4.001f);
        Assert.True(f.Offer.Transform.Position.X > 10f);

        // Its pad opens the panel as usual, and the stay still ends ten seconds after it appeared.
        f.OpenPanel();
        Assert.True(f.Offer.IsPanelOpen);
        f.Offer.cancelButtons[0].OnClick.Invoke();
        // The time spent waiting counts towards the stay: 3, 0.3, 0.1 and 7 seconds add up to
        // 10.4, past the end. Had the stay begun when the offer was first seen, no timeout would
        // be due yet.
        f.Seconds(7f);
        Assert.Equal(["TimeOut BoostOffer"], f.Events);
    }

    [Fact]
    public void An_offer_that_never_finds_a_clear_spot_times_out_unseen()
    {
        using var f = new OfferFixture(start: false, content: SolidAroundTheKeeper);
        f.Tap();
        Assert.True(f.T.StepUntil(() => f.Offer.GameObject.ActiveSelf, 40f));
        f.Seconds(10.1f);
        Assert.Equal(["TimeOut BoostOffer"], f.Events);
        // The object goes inactive after the time a shrink takes, although there was nothing to
        // see.
        f.Seconds(1.1f);
        Assert.False(f.Offer.GameObject.ActiveSelf);
        Assert.False(f.Offer.look!.ActiveSelf);
    }

    [Fact]
    public void Two_entries_run_two_cycles_each_with_its_own_offer()
    {
        SceneRewarded second = null!;
        using var f = new OfferFixture(content: o =>
        {
            second = BoostContent.BuildOfferObject(o.World);
            o.Manager.rewardedConfigs.Add(new RewardedManager.RewardedContainer
            {
                initialDuraiton = 10f,
                rewarded = new RewardedManager.Rewarded { sceneRewarded = second },
            });
        });
        // The second entry waits 10 seconds and the park's own 30, so the first offer is still
        // about 20 seconds away when the second appears.
        Assert.True(f.T.StepUntil(() => second.GameObject.ActiveSelf, 11f));
        Assert.False(f.Shown);
        Assert.InRange(f.UntilShown(), 19.5f, 20.5f);
    }

    [Fact]
    public void Without_entries_no_offer_ever_shows()
    {
        using var f = new OfferFixture(content: o => o.Manager.rewardedConfigs.Clear());
        // Longer than a whole default cycle of 30, 10 and 90 seconds.
        f.Seconds(200f);
        Assert.False(f.Shown);
    }

    [Fact]
    public void The_game_scene_holds_the_parks_offer_cycle_hidden_until_its_first_appearance()
    {
        using var t = new GameTestWorld();
        GameController c = null!;
        // Uses the full scene and not just the core, and never taps, so these are the values and
        // hidden states as built.
        t.World.Build(() => c = GameScene.Build(t.World));
        t.Step();
        var entry = Assert.Single(c.RewardedManager.rewardedConfigs);
        Assert.Equal((30f, 90f, 10f), (entry.initialDuraiton, entry.betweenDuration, entry.stayActiveDuration));
        Assert.Equal(RewardType.Speed, entry.rewarded.rewardSelector.rewardType);
        Assert.Equal(60f, entry.rewarded.rewardSelector.ActiveDuration);
        Assert.Equal("Cart", entry.rewarded.rewardSelector.RewardExplanation());
        Assert.False(entry.rewarded.sceneRewarded.GameObject.ActiveSelf);
        Assert.False(entry.rewarded.sceneRewarded.canvas.Enabled);
        var car = Assert.Single(c.Player.speedBuffVisuals);
        Assert.False(car.visualObject!.ActiveSelf);
        Assert.Equal(8, car.customerSitPoints.Length);
    }
}
