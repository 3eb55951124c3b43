namespace Orvane.Tests.Economy;

public sealed class BalanceFileTests
{
    [Fact]
    public void A_first_run_starts_at_100_and_writes_12_bytes_one_second_after_the_first_earning()
    {
        using var f = new EconomyFixture();
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        f.Step(30);
        Assert.False(File.Exists(f.BalanceFile));

        BalanceController.EarnCurrency(Currency.Dollar, 10);
        f.StepSeconds(0.95f);
        Assert.False(File.Exists(f.BalanceFile));
        f.StepSeconds(0.1f);

        Assert.Equal(EconomyFixture.Ints(1, 0, 110), File.ReadAllBytes(f.BalanceFile));
        Assert.Null(BalanceController.SaveBalancesRoutine);
        Assert.False(File.Exists(f.BalanceFile + ".tmp"));
    }

    [Fact]
    public void A_burst_of_earnings_is_written_once_one_second_after_the_last_change()
    {
        using var f = new EconomyFixture();
        var store = BalanceStore.For(f.World);
        for (var i = 0; i < 10; i++)
        {
            BalanceController.EarnCurrency(Currency.Dollar, 10);
            f.StepSeconds(0.1f);
        }

        // 0.1 s after the tenth change: still waiting.
        f.StepSeconds(0.8f);
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(f.BalanceFile));
        f.StepSeconds(0.15f);

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(EconomyFixture.Ints(1, 0, 200), File.ReadAllBytes(f.BalanceFile));
        f.StepSeconds(3f);
        Assert.Equal(1, store.WriteCount);
    }

    public static TheoryData<string, byte[], int, byte[]> Quirks => new()
    {
        // name, file, Dollar balance after load, bytes of the next save (after spending 0)
        { "count 0 loads an empty table", EconomyFixture.Ints(0), 0, EconomyFixture.Ints(1, 0, 0) },
        { "a negative count reads nothing more", EconomyFixture.Ints(-5, 0, 999), 0, EconomyFixture.Ints(1, 0, 0) },
        { "the last record of a currency wins", EconomyFixture.Ints(2, 0, 50, 0, 70), 70, EconomyFixture.Ints(1, 0, 70) },
        { "trailing bytes are ignored", [.. EconomyFixture.Ints(1, 0, 30), 1, 2, 3, 4, 5], 30, EconomyFixture.Ints(1, 0, 30) },
        { "unknown currencies are kept as read", EconomyFixture.Ints(2, 7, 5, 0, 40), 40, EconomyFixture.Ints(2, 7, 5, 0, 40) },
    };

    [Theory]
    [MemberData(nameof(Quirks))]
    public void The_file_loads_as_written(string name, byte[] file, int dollars, byte[] nextSave)
    {
        _ = name;
        using var f = new EconomyFixture(prepareDataFolder: dir => File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat"), file));

        Assert.Equal(dollars, BalanceController.GetBalance(Currency.Dollar));
        Assert.Empty(f.Log.Errors);
        Assert.True(BalanceController.SpendCurrency(Currency.Dollar, 0));
        f.StepSeconds(1.05f);
        Assert.Equal(nextSave, File.ReadAllBytes(f.BalanceFile));
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", [] },
        { "shorter than its count", [1, 0, 0] },
        { "a record cut short", [.. EconomyFixture.Ints(1, 0), 110, 0] },
        { "garbage announcing more records than it holds", [0x7B, 0x22, 0x6B, 0x65, 0x79, 0x22, 0x3A, 0x20, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_logged_kept_aside_and_the_game_runs_from_the_default(string name, byte[] file)
    {
        _ = name;
        using var f = new EconomyFixture(prepareDataFolder: dir => File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat"), file));

        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        var error = Assert.Single(f.Log.Errors);
        Assert.StartsWith("Error loading data: ", error);
        var aside = Assert.Single(Directory.GetFiles(f.DataPath, "IntegerBalance.dat.bad-*"));
        Assert.Equal(file, File.ReadAllBytes(aside));
        Assert.False(File.Exists(f.BalanceFile));

        // The game goes on and its next save is a sound file.
        f.Step(10);
        BalanceController.EarnCurrency(Currency.Dollar, 10);
        f.StepSeconds(1.05f);
        Assert.Equal(EconomyFixture.Ints(1, 0, 110), File.ReadAllBytes(f.BalanceFile));
    }

    [Fact]
    public void The_file_is_read_once_at_first_use()
    {
        using var f = new EconomyFixture();
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        File.WriteAllBytes(f.BalanceFile, EconomyFixture.Ints(1, 0, 5000));
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
    }

    [Fact]
    public void Save_now_writes_a_pending_change_at_once_and_nothing_otherwise()
    {
        using var f = new EconomyFixture();
        var store = BalanceStore.For(f.World);
        BalanceController.SaveNow();
        Assert.Equal(0, store.WriteCount);

        BalanceController.EarnCurrency(Currency.Dollar, 25);
        BalanceController.SaveNow();
        Assert.Equal(EconomyFixture.Ints(1, 0, 125), File.ReadAllBytes(f.BalanceFile));
        Assert.Null(BalanceController.SaveBalancesRoutine);

        // The cancelled delayed save does not write a second time.
        f.StepSeconds(2f);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Closing_the_window_writes_a_pending_change_at_once()
    {
        using var f = new EconomyFixture();
        BalanceController.EarnCurrency(Currency.Dollar, 40);
        f.World.Quit();
        Assert.Equal(EconomyFixture.Ints(1, 0, 140), File.ReadAllBytes(f.BalanceFile));
    }
}
