/*
 * Tests spending and earning through the static BalanceController: the returned result, the stored
 * balance, the change events and the delayed save to disk. The static calls act on the current
 * world, and building an EconomyFixture makes its world current, so a test needs one before its
 * first call. A new world starts with 100 dollars, which the expected numbers build on.
 */
namespace Orvane.Tests.Economy;

public sealed class BalanceControllerTests
{
    [Fact]
    public void Spending_exactly_the_balance_succeeds_and_one_more_changes_nothing()
    {
        using var f = new EconomyFixture();
        var events = new List<(Currency, int)>();
        BalanceController.BalanceChanged += (c, v) => events.Add((c, v));

        Assert.False(BalanceController.SpendCurrency(Currency.Dollar, 101));
        Assert.Empty(events);
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        Assert.Null(BalanceController.SaveBalancesRoutine);

        // The limit is inclusive: 100 of 100 can be spent, while 101 above left no event and no
        // pending save.
        Assert.True(BalanceController.SpendCurrency(Currency.Dollar, 100));
        Assert.Equal(0, BalanceController.GetBalance(Currency.Dollar));
        Assert.Equal([(Currency.Dollar, 0)], events);
        Assert.NotNull(BalanceController.SaveBalancesRoutine);

        Assert.False(BalanceController.SpendCurrency(Currency.Dollar, 1));
        Assert.Single(events);
    }

    [Fact]
    public void A_failed_spend_schedules_no_save()
    {
        using var f = new EconomyFixture();
        Assert.False(BalanceController.SpendCurrency(Currency.Dollar, 500));
        // Twice the one-second save delay, so a save scheduled by mistake would have reached the
        // disk.
        f.StepSeconds(2f);
        Assert.False(File.Exists(f.BalanceFile));
    }

    [Fact]
    public void Change_events_carry_the_new_balance_and_run_before_the_caller_sees_the_result()
    {
        using var f = new EconomyFixture();
        var seen = new List<string>();
        void First(Currency c, int v)
        {
            seen.Add($"first {c} {v} stored {BalanceController.GetBalance(c)}");
            // Unsubscribing during the raise must not make the second handler miss it, and the
            // first must be absent from the next raise.
            BalanceController.BalanceChanged -= First;
        }

        BalanceController.BalanceChanged += First;
        BalanceController.BalanceChanged += (c, v) => seen.Add($"second {c} {v}");

        BalanceController.EarnCurrency(Currency.Dollar, 10);
        // Spending 0 succeeds and still raises an event, with the balance unchanged at 110.
        var spent = BalanceController.SpendCurrency(Currency.Dollar, 0);
        seen.Add($"spent {spent}");

        Assert.Equal(["first Dollar 110 stored 110", "second Dollar 110", "second Dollar 110", "spent True"], seen);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_and_the_save_still_run()
    {
        using var f = new EconomyFixture();
        var later = 0;
        // Added first, so an escaping exception would keep the second handler from running.
        BalanceController.BalanceChanged += (_, _) => throw new InvalidOperationException("boom");
        BalanceController.BalanceChanged += (_, v) => later = v;

        BalanceController.EarnCurrency(Currency.Dollar, 5);
        f.StepSeconds(1.05f);

        Assert.Equal(105, later);
        Assert.Contains(f.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(EconomyFixture.Ints(1, 0, 105), File.ReadAllBytes(f.BalanceFile));
    }

    [Fact]
    public void Every_world_keeps_its_own_balances()
    {
        using var a = new EconomyFixture();
        BalanceController.EarnCurrency(Currency.Dollar, 900);
        using var b = new EconomyFixture();
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        // Entering the first world again brings back its 100 + 900.
        a.World.Enter();
        Assert.Equal(1000, BalanceController.GetBalance(Currency.Dollar));
    }

    [Fact]
    public void Earnings_saturate_instead_of_wrapping_negative()
    {
        using var f = new EconomyFixture();
        // Plain int addition to the starting 100 would wrap to -2147483549.
        BalanceController.EarnCurrency(Currency.Dollar, int.MaxValue);
        Assert.Equal(int.MaxValue, BalanceController.GetBalance(Currency.Dollar));
    }
}
