/*
 * Plays the game in a throwaway save folder by repeating one choice until the last unlock step is
 * next or the time limit passes. Each turn tries, in this order, a cheap kiosk upgrade, an
 * affordable pad, leading the customers already following, gathering money, and fetching a new
 * group. After a purchase attempt or a lead the loop starts over, so each choice sees the new
 * balance. Run owns the world and the loop, the helpers only price and collect, and PointerKeeper
 * carries out the moves and keeps the game clock.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Engine;
using Orvane.Playthrough;

namespace Orvane.Bench;

/// <summary>
/// A fresh save played to the last step by the pointer alone: the keeper leads groups from the receptions to their
/// rides, picks up the money and pays the open pads, cheapest first. Prints each purchase's game time and the total.
/// </summary>
public static class PlaythroughBench
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Game time, compared only between two actions, so a long action can run past it.
    /// </summary>
    private const float GiveUpMinutes = 180f;

    public static int Run()
    {
        // A new GUID gives each run an empty folder, so no earlier save is loaded; the finally
        // block deletes it.
        var data = Path.Combine(Path.GetTempPath(), "orvane-playthrough-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var world = new World(new WorldOptions { Seed = 7, PersistentDataPath = data, Scenes = GameScenes.All, LogSink = new NullLogSink() });
            world.LoadSceneNow(1);
            world.Step(Frame);
            var keeper = new PointerKeeper(world, Frame);
            keeper.Tap(PointerKeeper.StickCentre);
            var unlock = PointerKeeper.Game.UnlockController;
            // The loop ends when the step with this index is the next to unlock; that step itself
            // is not bought.
            var last = unlock.unlockSteps.Count - 1;
            var spawner = PointerKeeper.Game.CustomerSpawner;
            var turn = 0;
            // Single throws unless the areas hold exactly one upgrade unit.
            var kiosk = PointerKeeper.Game.AreaController.areas.SelectMany(a => a.units).OfType<UpgradeUnit>().Single();
            var upgrades = new[] { Constants.Incrementals.CAPACITY, Constants.Incrementals.SPEED };
            Console.WriteLine("playthrough from a fresh save, by the pointer alone (game time mm:ss, step, purchase, price)");
            while (unlock.NextStepToUnlock < last && keeper.Minutes < GiveUpMinutes)
            {
                if (Upgrade(keeper, kiosk, upgrades) is { } upgrade)
                {
                    // Read before buying, because the row's current cost can change with the
                    // purchase.
                    var cost = UpgradeCost(kiosk, upgrade);
                    if (keeper.BuyUpgrade(kiosk, upgrade))
                        Console.WriteLine($"  {Clock(keeper.Minutes)}  kiosk    {upgrade,-28} {cost,6}");
                    continue;
                }

                if (Affordable(keeper) is { } pad)
                {
                    // Also read before paying, since the payment can move the step on.
                    var step = unlock.NextStepToUnlock;
                    var name = pad.Transform.Parent!.Name + "/" + pad.Name;
                    keeper.Pay(pad);
                    // A pad that has gone inactive counts as bought; otherwise nothing is printed
                    // and the loop chooses again.
                    if (!pad.GameObject.ActiveSelf)
                        Console.WriteLine($"  {Clock(keeper.Minutes)}  step {step,2}  {name,-28} {pad.Price,6}");
                    continue;
                }

                if (keeper.Player.customers.Count > 0)
                {
                    keeper.LeadGroup();
                    CollectNear(keeper, 12f);
                    continue;
                }

                if (NeedsMoney(keeper))
                {
                    CollectAll(keeper);
                    // If the collected money still pays for no pad, control falls through and
                    // fetches another group.
                    if (Affordable(keeper) != null)
                        continue;
                }

                // The open receptions by turns, those with customers waiting first.
                var open = spawner.sections.Select(s => s.receptionUnit).Where(r => r.GameObject.ActiveInHierarchy).ToList();
                // Equal queues keep the order of the sections; First throws when no reception is
                // open.
                var reception = open.OrderByDescending(r => r.CustomerQueue.Count).ThenBy(_ => turn).First();
                // The counter moves only while two or more receptions are open. Turn 0 keeps the
                // longest queue, turn 1 takes the first open reception other than that one, turn 2
                // the longest again.
                if (open.Count > 1 && turn++ % 2 == 1)
                    reception = open.First(r => r != reception);
                keeper.TakeGroup(reception);
            }

            var done = unlock.NextStepToUnlock >= last;
            Console.WriteLine(done
                ? $"  total {Clock(keeper.Minutes)} of game time, {keeper.Minutes:0.0} minutes"
                : $"  gave up at step {unlock.NextStepToUnlock} after {keeper.Minutes:0.0} minutes");
            return done ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // The cheaper of the next upgrades, bought once the kiosk stands and it costs at most half the cheapest open pad.
    private static string? Upgrade(PointerKeeper keeper, UpgradeUnit kiosk, string[] upgrades)
    {
        if (kiosk.state != UnitStateEnum.Purchased)
            return null;
        string? best = null;
        foreach (var u in upgrades)
        {
            // The strict comparison keeps the earlier entry, capacity, when both cost the same.
            if (best == null || UpgradeCost(kiosk, u) < UpgradeCost(kiosk, best))
                best = u;
        }

        var cost = UpgradeCost(kiosk, best!);
        if (cost > keeper.Balance)
            return null;
        var cheapest = int.MaxValue;
        foreach (var pad in PointerKeeper.OpenPads())
            cheapest = Math.Min(cheapest, pad.RemainingPrice);
        // With the cheapest pad at 100 left to pay, an upgrade at 50 passes and one at 51 does
        // not, as 102 exceeds 100. With no open pad the limit stays at int.MaxValue.
        return cost * 2 <= cheapest ? best : null;
    }

    private static int UpgradeCost(UpgradeUnit kiosk, string upgrade)
    {
        foreach (var row in kiosk.incrementalPanel.Rows)
        {
            if (row.Config?.Name == upgrade)
                return row.GetCurrentCost();
        }

        // An upgrade without a row gets the highest price, so it loses to one that has a row.
        return int.MaxValue;
    }

    // The cheapest open pad that the balance pays in full.
    private static PaymentField? Affordable(PointerKeeper keeper)
    {
        PaymentField? best = null;
        foreach (var pad in PointerKeeper.OpenPads())
        {
            // Compares what is left to pay, not the full price. A balance of 120 against pads at
            // 150, 100 and 100 picks the first 100.
            if (pad.RemainingPrice <= keeper.Balance && (best == null || pad.RemainingPrice < best.RemainingPrice))
                best = pad;
        }

        return best;
    }

    // Enough lying about to pay the cheapest open pad.
    private static bool NeedsMoney(PointerKeeper keeper)
    {
        var cheapest = int.MaxValue;
        foreach (var pad in PointerKeeper.OpenPads())
            cheapest = Math.Min(cheapest, pad.RemainingPrice);
        if (cheapest == int.MaxValue)
            return false;
        var lying = 0;
        foreach (var grid in keeper.Grids())
            lying += PointerKeeper.LyingCount(grid) * 10;
        return keeper.Balance + lying >= cheapest;
    }

    private static void CollectAll(PointerKeeper keeper)
    {
        // ToList fixes the fullest-first order before the keeper moves; the counts are read again
        // in the loop because they may have changed by then.
        foreach (var grid in keeper.Grids().OrderByDescending(PointerKeeper.LyingCount).ToList())
        {
            if (PointerKeeper.LyingCount(grid) > 0 && grid.GameObject.ActiveInHierarchy)
                keeper.CollectGrid(grid);
            if (Affordable(keeper) != null)
                return;
        }
    }

    private static void CollectNear(PointerKeeper keeper, float within)
    {
        foreach (var grid in keeper.Grids())
        {
            // The keeper's position is read anew for each grid, so the circle follows the keeper
            // from one collection to the next.
            if (PointerKeeper.LyingCount(grid) > 0 && Vector3.Distance(grid.Transform.Position, keeper.Player.Transform.Position) < within)
                keeper.CollectGrid(grid);
        }
    }

    private static string Clock(float minutes)
    {
        // The cast drops part seconds: 1.51 minutes is 90.6 seconds and prints 01:30. From 100
        // minutes on, the minutes take three digits.
        var s = (int)(minutes * 60f);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
    }
}
