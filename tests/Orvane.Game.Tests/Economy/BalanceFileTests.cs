/*
 * Tests the balance file on disk: when it is written after a change, and how sound, odd and
 * damaged files load. The file holds a record count followed by a currency and a balance per
 * record, all 32-bit integers, so one Dollar record takes 12 bytes. Tests on loading put the file
 * in place through prepareDataFolder, because it is read once, at first use. Tests on saving
 * change the balance, step game time or force a save, and compare the bytes.
 */
namespace Orvane.Tests.Economy;

public sealed class BalanceFileTests
{
    // In place the save is written 1 s after the first earning; in the background it begins early enough to be
    // on disk by then.
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void A_first_run_starts_at_100_and_has_12_bytes_on_disk_one_second_after_the_first_earning(bool inBackground, float begins)
    {
        using var f = new EconomyFixture(saveInBackground: inBackground);
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        f.Step(30);
        Assert.False(File.Exists(f.BalanceFile));

        BalanceController.EarnCurrency(Currency.Dollar, 10);
        // Stops 0.05 s before the write may begin: at 0.95 s in place and 0.45 s in the
        // background. The save is pending but no file exists yet.
        f.StepSeconds(begins - 0.05f);
        Assert.False(File.Exists(f.BalanceFile));
        Assert.NotNull(BalanceController.SaveBalancesRoutine);
        // Brings the time since the earning to 1.05 s in both cases, by adding 0.1 s or 0.6 s.
        f.StepSeconds(1.05f - (begins - 0.05f));

        Assert.Equal(EconomyFixture.Ints(1, 0, 110), File.ReadAllBytes(f.BalanceFile));
        Assert.Null(BalanceController.SaveBalancesRoutine);
        Assert.False(File.Exists(f.BalanceFile + ".tmp"));
    }

    [Fact]
    public void Money_that_keeps_changing_is_on_disk_at_most_one_second_after_each_change()
    {
        using var f = new EconomyFixture();
        var store = BalanceStore.For(f.World);
        var history = new List<(double Time, int Balance)>();
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            // A keeper sweeping a large grid: a bill every few frames for four seconds.
            if (frame % 4 == 0)
                BalanceController.EarnCurrency(Currency.Dollar, 10);
            // Recorded before the step, so the time is that of the change itself.
            history.Add((f.World.Time.TimeAsDouble, BalanceController.GetBalance(Currency.Dollar)));
            f.Step();
            // Offset 8 skips the count and the currency. Before the first write the starting
            // balance of 100 stands in.
            var onDisk = File.Exists(f.BalanceFile) ? BitConverter.ToInt32(File.ReadAllBytes(f.BalanceFile), 8) : 100;
            var now = f.World.Time.TimeAsDouble;
            // The newest balance at least one second old, or 100 during the first second. Balances
            // here can only grow, so the value on disk must lie between this and the current one.
            var aSecondAgo = history.LastOrDefault(h => h.Time <= now - 1.0 - 1e-6, (0, 100)).Balance;
            Assert.InRange(onDisk, aSecondAgo, BalanceController.GetBalance(Currency.Dollar));
        }

        // Sixty earnings share three or four writes. A delay restarted by every change would write
        // nothing here, as changes come four frames apart.
        Assert.InRange(store.WriteCount, 3, 4);
    }

    /// <summary>
    /// Files that load without an error though they are unusual. A count of 0 gives 0 dollars, not
    /// the default of 100, and of two Dollar records 50 and 70 the later one stays and is saved
    /// back alone.
    /// </summary>
    public static TheoryData<string, byte[], int, byte[]> Quirks => new()
    {
        // name, file, Dollar balance after load, bytes of the next save (after spending 0)
        { "count 0 loads an empty table", EconomyFixture.Ints(0), 0, EconomyFixture.Ints(1, 0, 0) },
        { "the last record of a currency wins", EconomyFixture.Ints(2, 0, 50, 0, 70), 70, EconomyFixture.Ints(1, 0, 70) },
    };

    [Theory]
    [MemberData(nameof(Quirks))]
    public void The_file_loads_as_written(string name, byte[] file, int dollars, byte[] nextSave)
    {
        _ = name;
        using var f = new EconomyFixture(prepareDataFolder: dir => File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat"), file));

        Assert.Equal(dollars, BalanceController.GetBalance(Currency.Dollar));
        Assert.Empty(f.Log.Errors);
        // Spending 0 forces a save without altering the balance that was loaded.
        Assert.True(BalanceController.SpendCurrency(Currency.Dollar, 0));
        f.StepSeconds(1.05f);
        Assert.Equal(nextSave, File.ReadAllBytes(f.BalanceFile));
    }

    /// <summary>
    /// Damage in one place rejects the whole file: the unknown currency 7 is followed by a sound
    /// Dollar record of 40, yet the balance must be the default. A null file stands for a directory
    /// under the file's name.
    /// </summary>
    public static TheoryData<string, byte[]?> Unreadable()
    {
        var junk = new byte[3 << 20];
        new Random(5).NextBytes(junk);
        var random = new byte[12];
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]?>
        {
            { "empty", [] },
            { "shorter than its count", [1, 0, 0] },
            { "a record cut short", [.. EconomyFixture.Ints(1, 0), 110, 0] },
            { "garbage announcing more records than it holds", [0x7B, 0x22, 0x6B, 0x65, 0x79, 0x22, 0x3A, 0x20, 0x31, 0x7D] },
            { "random bytes", random },
            { "a negative count", EconomyFixture.Ints(-5, 0, 999) },
            { "a huge count", EconomyFixture.Ints(int.MaxValue, 0, 999) },
            { "a sound start and a junk tail", [.. EconomyFixture.Ints(1, 0, 30), .. junk] },
            { "a few bytes past its records", [.. EconomyFixture.Ints(1, 0, 30), 1, 2, 3, 4, 5] },
            { "an unknown currency", EconomyFixture.Ints(2, 7, 5, 0, 40) },
            { "a directory in its place", null },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_logged_kept_aside_and_the_game_runs_from_the_default(string name, byte[]? file)
    {
        _ = name;
        var balanceFile = "IntegerBalance.dat";
        using var f = new EconomyFixture(prepareDataFolder: dir =>
        {
            if (file != null)
                File.WriteAllBytes(Path.Combine(dir, balanceFile), file);
            else
                Directory.CreateDirectory(Path.Combine(dir, balanceFile, "inside"));
        });

        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        var error = Assert.Single(f.Log.Errors);
        Assert.StartsWith("Error loading data: ", error);
        // The rejected entry survives under a .bad- name with its content unchanged, be it file or
        // directory.
        var aside = Assert.Single(Directory.GetFileSystemEntries(f.DataPath, balanceFile + ".bad-*"));
        if (file != null)
            Assert.Equal(file, File.ReadAllBytes(aside));
        else
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));

        // A sound file takes its place at the next save, with no change needed.
        f.Step(10);
        f.World.Prefs.Flush();
        Assert.Equal(EconomyFixture.Ints(1, 0, 100), File.ReadAllBytes(f.BalanceFile));
        BalanceController.EarnCurrency(Currency.Dollar, 10);
        f.StepSeconds(1.05f);
        Assert.Equal(EconomyFixture.Ints(1, 0, 110), File.ReadAllBytes(f.BalanceFile));
        Assert.Single(f.Log.Errors);
    }

    [Fact]
    public void A_damaged_file_gives_the_balance_of_the_save_before_it_with_a_warning_naming_it()
    {
        using var f = new EconomyFixture(prepareDataFolder: dir =>
        {
            // The count promises one record, but the file ends before its balance.
            File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat"), EconomyFixture.Ints(1, 0));
            File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat.prev"), EconomyFixture.Ints(1, 0, 740));
        });

        Assert.Equal(740, BalanceController.GetBalance(Currency.Dollar));
        Assert.StartsWith("Error loading data: ", Assert.Single(f.Log.Errors));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("IntegerBalance.dat.prev", StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_saved_balance_is_read_as_0_with_a_warning()
    {
        using var f = new EconomyFixture(prepareDataFolder: dir => File.WriteAllBytes(Path.Combine(dir, "IntegerBalance.dat"), EconomyFixture.Ints(1, 0, -70)));
        Assert.Equal(0, BalanceController.GetBalance(Currency.Dollar));
        // A balance of -70 is corrected to 0, not treated as damage, so no error may appear.
        Assert.Empty(f.Log.Errors);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("-70", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_read_once_at_first_use()
    {
        using var f = new EconomyFixture();
        Assert.Equal(100, BalanceController.GetBalance(Currency.Dollar));
        // The balance is in memory by now, so a change from outside is not picked up.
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
        // Writes within the call, without a frame step, and clears the pending save.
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
        // No frame runs after this, so the write must finish inside Quit.
        f.World.Quit();
        Assert.Equal(EconomyFixture.Ints(1, 0, 140), File.ReadAllBytes(f.BalanceFile));
    }
}
