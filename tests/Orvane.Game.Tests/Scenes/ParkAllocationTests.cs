using Orvane.Bench;
using Orvane.Playthrough;

namespace Orvane.Tests.Scenes;

/// <summary>The full park in swing, once its pools have filled: what a frame allocates, events and saves included.</summary>
public sealed class ParkAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_full_park_in_swing_allocates_nothing_per_frame_once_its_pools_have_filled()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-park-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        FullParkSave.Write(data);
        try
        {
            // Saves are written as the game writes them: by the writer thread, the frame only snapshotting.
            using var t = new GameTestWorld(seed: 5, dataPath: data, saveInBackground: true);
            t.World.LoadSceneNow(1);
            t.Step(1, Frame);
            var keeper = new PointerKeeper(t.World, Frame);
            keeper.Tap(PointerKeeper.StickCentre);
            var game = GameController.Instance;
            var receptions = game.CustomerSpawner.sections.Select(s => s.receptionUnit).ToArray();
            var rides = game.AreaController.AreaMap[Area.AreaType.ThemePark].units.Cast<BasicThemeParkUnit>().ToArray();
            var cabins = new List<ToiletCabin>();
            foreach (var root in t.World.RootObjects)
                root.GetComponentsInChildren(cabins, true);

            // What happens while the frames are measured; the handlers count into fields and allocate nothing.
            var measuring = false;
            int emptied = 0, started = 0, rolls = 0, spawned = 0, balanceShown = 0;
            long labelBytes = 0;
            foreach (var ride in rides)
            {
                ride.ToyPlaying += _ => started += measuring ? 1 : 0;
                ride.ToyEndedPlaying += _ => emptied += measuring ? 1 : 0;
            }

            foreach (var cabin in cabins)
                cabin.RequestCountChange += (_, _) => rolls += measuring ? 1 : 0;
            // The balance's label is made when the balance changes, and only then: that string is the one
            // allocation a frame may make, and it is counted to the byte.
            Action<Currency, int> onBalance = (currency, amount) =>
            {
                if (!measuring || currency != Currency.Dollar)
                    return;
                balanceShown++;
                labelBytes += StringBytes(amount);
            };
            BalanceController.BalanceChanged += onBalance;

            var perFrame = new long[60 * 60 * 5];
            var expected = new long[perFrame.Length];
            var frames = 0;
            long before = 0, labelBefore = 0;
            var nextSpawn = 0f;
            keeper.BeforeFrame = () =>
            {
                if (!measuring)
                    return;
                labelBefore = labelBytes;
                before = GC.GetAllocatedBytesForCurrentThread();
            };
            keeper.OnFrame = () =>
            {
                if (!measuring || frames >= perFrame.Length)
                    return;
                perFrame[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
                expected[frames++] = labelBytes - labelBefore;
                if (game.CustomerSpawner.NextSpawnTime != nextSpawn)
                {
                    nextSpawn = game.CustomerSpawner.NextSpawnTime;
                    spawned++;
                }
            };

            var next = 0;
            var collected = 0;
            void Play(float untilMinutes)
            {
                while (keeper.Minutes < untilMinutes && frames < perFrame.Length)
                {
                    keeper.TakeGroup(receptions[next++ % receptions.Length]);
                    if (keeper.Player.customers.Count > 0)
                        keeper.LeadGroup();
                    var grid = keeper.Grids().MaxBy(g => g.MoneyCount);
                    if (grid != null && grid.MoneyCount > 0)
                    {
                        var earned = keeper.CollectGrid(grid, 8f);
                        collected += measuring ? earned : 0;
                    }
                }
            }

            // Six minutes first: the park fills, its lines and the customer pool grow to what they hold, every ride cycles.
            Play(6f);
            var madeCustomers = game.PoolManager.MadeCustomerCount;
            var madeBills = game.PoolManager.MadeMoneyCount;
            var savedBefore = LastWrite(data);
            nextSpawn = game.CustomerSpawner.NextSpawnTime;
            measuring = true;
            Play(10f);
            measuring = false;
            keeper.LiftFinger();
            t.World.Quit();

            Assert.Equal(madeCustomers, game.PoolManager.MadeCustomerCount);
            Assert.Equal(madeBills, game.PoolManager.MadeMoneyCount);
            // The window held the park's events: rides filled, ran and emptied, bills were collected (their label
            // shown), rolls were delivered, customers spawned, and saves were written.
            var seen = $"over {frames} frames: {started} rides started, {emptied} emptied, {collected} collected in {balanceShown} balance changes, {rolls} rolls delivered, {spawned} spawns";
            Assert.True(started > 10 && emptied > 10 && collected > 0 && balanceShown > 0 && rolls > 0 && spawned > 10, seen);
            Assert.True(LastWrite(data) > savedBefore, "no save was written while the frames were measured");

            var off = new List<string>();
            for (var k = 0; k < frames; k++)
            {
                if (perFrame[k] != expected[k])
                    off.Add($"frame {k}: {perFrame[k]} B (label {expected[k]} B)");
            }

            // The runtime's own one-off work (code tiering under a loaded test run) may land in a single frame.
            Assert.True(off.Count <= 1, seen + "; " + string.Join(", ", off.Take(30)));
            Assert.DoesNotContain(t.Log.Entries, e => e.Level >= LogLevel.Error);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // A string of the number's digits: header and length, then two bytes a character and a terminator, in 8-byte steps.
    // Counted without making the string, which would itself allocate in the frame measured.
    private static long StringBytes(int amount)
    {
        var chars = amount < 0 ? 2 : 1;
        for (var v = Math.Abs((long)amount); v >= 10; v /= 10)
            chars++;
        return (20 + 2 * (chars + 1) + 7) & ~7;
    }

    private static DateTime LastWrite(string folder)
    {
        var latest = DateTime.MinValue;
        foreach (var f in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            var w = File.GetLastWriteTimeUtc(f);
            if (w > latest)
                latest = w;
        }

        return latest;
    }
}
