/*
 * Checks that the coin label and its pill follow the player's balance. Changes go through the
 * static BalanceController, which works on the current world, and the HUD built by the fixture
 * reacts to them at once. The tests cover the saved and the starting balance, refused spending,
 * other currencies, the bounce and the end of listening once the HUD is destroyed.
 */
namespace Orvane.Tests.Interface;

public sealed class HudPanelTests
{
    [Fact]
    public void The_hud_shows_the_saved_balance_from_start_up_and_follows_every_change()
    {
        // The save is written before the world is built; its third integer, 1234, is the balance
        // the label must show.
        using var f = new InterfaceFixture(dir => File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat"), EconomyFixture.Ints(1, 0, 1234)));
        Assert.True(f.Hud.Initialized);
        Assert.Equal("1234", f.Hud.CoinCountText.Text);

        BalanceController.EarnCurrency(Currency.Dollar, 66);
        Assert.Equal("1300", f.Hud.CoinCountText.Text);
        // Spending exactly what is there is allowed and leaves 0.
        Assert.True(BalanceController.SpendCurrency(Currency.Dollar, 1300));
        Assert.Equal("0", f.Hud.CoinCountText.Text);

        // A refused spend raises nothing, so the label keeps what it had.
        Assert.False(BalanceController.SpendCurrency(Currency.Dollar, 5));
        Assert.Equal("0", f.Hud.CoinCountText.Text);
    }

    [Fact]
    public void A_fresh_save_shows_the_starting_money()
    {
        using var f = new InterfaceFixture();
        Assert.Equal(BalanceController.DEFAULT_MONEY.ToString(), f.Hud.CoinCountText.Text);
    }

    [Fact]
    public void A_change_of_another_currency_leaves_the_coin_label_alone()
    {
        using var f = new InterfaceFixture();
        // Calls the handler directly with a currency other than the dollar; the label must keep
        // the starting 100.
        f.Hud.UpdateBalances((Currency)3, 999);
        Assert.Equal("100", f.Hud.CoinCountText.Text);
    }

    [Fact]
    public void The_balance_pill_bounces_on_a_change_and_settles_at_its_own_size()
    {
        using var f = new InterfaceFixture();
        var pill = f.Hud.coinPanel!;
        BalanceController.EarnCurrency(Currency.Dollar, 10);
        f.Step(5);
        Assert.True(pill.LocalScale.X > 1.01f);

        // A second change in the middle of a bounce starts over instead of stacking on the grown size.
        BalanceController.EarnCurrency(Currency.Dollar, 10);
        f.StepSeconds(0.5f);
        // An exact comparison: a bounce that began from the grown size would not settle at one.
        Assert.Equal(Vector3.One, pill.LocalScale);
        Assert.Equal("120", f.Hud.CoinCountText.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_hud_no_longer_listens_to_the_balance_even_with_a_second_world_built_after_it(bool secondWorld)
    {
        using var f = new InterfaceFixture();
        using var other = secondWorld ? new InterfaceFixture() : null;
        var label = f.Hud.CoinCountText;
        f.World.Destroy(f.Hud.GameObject);
        // The step lets the destruction finish before the balance changes.
        f.Step();
        BalanceController.EarnCurrency(Currency.Dollar, 50);
        Assert.Equal("100", label.Text);
        Assert.Empty(f.Log.Errors);

        if (other == null)
            return;
        // Makes the second world current, so the static controller now changes its balance. The
        // result is 100 + 5; the 50 earned earlier did not reach it.
        other.World.Enter();
        BalanceController.EarnCurrency(Currency.Dollar, 5);
        Assert.Equal("105", other.Hud.CoinCountText.Text);
    }
}
