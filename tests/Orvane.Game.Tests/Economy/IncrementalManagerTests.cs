/*
 * Tests the upgrades of the built game scene: their prices, their saved levels and the order of
 * steps in a purchase. IncrementalPurchased takes the name and cost from the caller, spends the
 * money, raises and saves the levels, and then raises OnIncrementalPurchased. Levels are kept in
 * the preferences under Incremental_ plus the name, and a second Preferences on the same folder
 * shows what has reached the disk. A new world holds 100 dollars, less than the cheapest upgrade.
 */
namespace Orvane.Tests.Economy;

public sealed class IncrementalManagerTests
{
    [Fact]
    public void The_scene_offers_capacity_then_speed_at_level_zero_with_no_saved_keys()
    {
        using var f = new EconomyFixture();
        var upgrades = f.Controller.IncrementalManager;
        Assert.Equal(["Capacity", "Speed"], upgrades.Incrementals.Keys);
        Assert.Equal([150, 600, 1800, 4000, 8000], upgrades.Incrementals["Capacity"].CostList);
        Assert.Equal([300, 1000, 2500, 5000, 8000], upgrades.Incrementals["Speed"].CostList);
        Assert.All(upgrades.Incrementals.Values, c => Assert.Equal(0, c.Level));
        // A missing key reads as level 0, and loading does not write one.
        Assert.False(f.World.Prefs.HasKey("Incremental_Capacity"));
    }

    [Fact]
    public void A_purchase_spends_first_then_saves_every_level_and_flushes_then_announces()
    {
        using var f = new EconomyFixture();
        var upgrades = f.Controller.IncrementalManager;
        var capacity = upgrades.Incrementals["Capacity"];
        // 100 + 100 covers the first price of 150 and leaves 50.
        BalanceController.EarnCurrency(Currency.Dollar, 100);
        var order = new List<string>();
        // Runs inside the spend, so level 0 here shows that the money leaves before the level
        // rises.
        BalanceController.BalanceChanged += (_, v) => order.Add($"balance {v} level {capacity.Level}");
        upgrades.OnIncrementalPurchased += (name, cost) =>
        {
            // Already on disk when the event runs.
            var onDisk = new Preferences(f.DataPath, f.World.Log);
            // The default -1 would expose a missing key. Speed is expected as 0, since one
            // purchase saves both levels.
            order.Add($"purchased {name} {cost} saved {onDisk.GetInt("Incremental_Capacity", -1)} {onDisk.GetInt("Incremental_Speed", -1)}");
        };

        upgrades.IncrementalPurchased("Capacity", 150);

        Assert.Equal(["balance 50 level 0", "purchased Capacity 150 saved 1 0"], order);
        Assert.Equal(1, capacity.Level);
        Assert.Equal(50, BalanceController.GetBalance(Currency.Dollar));
    }

    [Fact]
    public void An_unaffordable_purchase_changes_nothing()
    {
        using var f = new EconomyFixture();
        var upgrades = f.Controller.IncrementalManager;
        var raised = false;
        upgrades.OnIncrementalPurchased += (_, _) => raised = true;

        upgrades.IncrementalPurchased("Speed", 300);

        Assert.False(raised);
        Assert.Equal(0, upgrades.Incrementals["Speed"].Level);
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        Assert.False(f.World.Prefs.HasKey("Incremental_Speed"));
        // The keeper's start saves its outfit; the failed purchase flushes nothing of its own.
        Assert.False(new Preferences(f.World.PersistentDataPath, new Log(new CaptureLogSink())).HasKey("Incremental_Speed"));
    }

    [Fact]
    public void An_unknown_name_spends_nothing_and_is_logged()
    {
        using var f = new EconomyFixture();
        var upgrades = f.Controller.IncrementalManager;
        var raised = false;
        upgrades.OnIncrementalPurchased += (_, _) => raised = true;

        // 50 is within the balance of 100, so the name alone must stop the purchase.
        upgrades.IncrementalPurchased("Speeed", 50);

        Assert.False(raised);
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        Assert.Contains(f.Log.Errors, e => e.Contains("Speeed", StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_levels_load_unchanged_even_past_the_last_price()
    {
        using var f = new EconomyFixture(prepareDataFolder: dir =>
        {
            var prefs = new Preferences(dir, new Log(new NullLogSink()));
            prefs.SetInt("Incremental_Speed", 9);
            prefs.SetInt("Incremental_Capacity", 2);
            // Without the flush the levels would stay in memory and the scene, built afterwards,
            // would not see them.
            prefs.Flush();
        });
        var upgrades = f.Controller.IncrementalManager;
        // Speed has five prices, yet a saved 9 is kept rather than cut to 5 and counts as
        // complete.
        Assert.Equal(9, upgrades.Incrementals["Speed"].Level);
        Assert.True(upgrades.Incrementals["Speed"].IsComplete);
        Assert.Equal(2, upgrades.Incrementals["Capacity"].Level);
        Assert.False(upgrades.Incrementals["Capacity"].IsComplete);
    }
}
