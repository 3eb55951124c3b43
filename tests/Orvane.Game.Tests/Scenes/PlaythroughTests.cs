/*
 * Buys the first six unlock steps of a fresh park with a scripted keeper, then checks the result
 * in the saved files and in a second world opened on the same folder. OpenPads finds what can be
 * paid for at the moment, and PlayFirstRide earns the first money when the tutorial holds a pad
 * back. The first world is disposed before its files are read. Money granted, earned and spent is
 * summed along the way, so one expected balance serves for the live game, the file and the second
 * run.
 */
using Orvane.Playthrough;

namespace Orvane.Tests.Scenes;

/// <summary>A scripted keeper plays the real park from a fresh save; a second run reads back what it bought.</summary>
public sealed class PlaythroughTests
{
    private static readonly Vector2 StickCentre = PointerKeeper.StickCentre;

    /// <summary>The tutorial's loop: a group from the reception to the Kettle, one ride, its money picked up; returns the money earned.</summary>
    private static int PlayFirstRide(GameTestWorld t, PointerKeeper keeper)
    {
        var c = GameController.Instance;
        // The result is the difference from this balance, so nothing may be spent before the
        // method returns.
        var before = BalanceController.GetBalance(Currency.Dollar);
        var kettle = (BasicThemeParkUnit)c.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == "Kettle");
        Assert.True(keeper.WalkTo(ParkReceptions.PadA), "could not reach the reception");
        keeper.LiftFinger();
        Assert.True(t.StepUntil(() => keeper.Player.customers.Count == 3, 20f), "no group at the reception");
        // The group is led by way of a fixed point and only then to the Kettle's interaction area.
        foreach (var to in new[] { new Vector3(-1.5f, 0f, 12f), kettle.interactionArea.Transform.Position })
        {
            Assert.True(keeper.WalkTo(to), $"could not reach {to}");
            keeper.LiftFinger();
        }

        var grid = kettle.moneyCollectArea;
        Assert.True(t.StepUntil(() => kettle.payAtTheStart && grid.CollectableMoneys.Count > 0, 60f), "the Kettle never paid");
        t.Step(60);
        // The first bill is looked up afresh each round because picking up changes the list; the
        // loop ends when the grid has none left.
        while (grid.CollectableMoneys.FirstOrDefault() is { } bill)
        {
            Assert.True(keeper.WalkTo(bill.Transform.Position, 0.3f), "could not reach a bill");
            keeper.LiftFinger();
            t.Step(30);
        }

        t.Step(60);
        return BalanceController.GetBalance(Currency.Dollar) - before;
    }

    /// <summary>
    /// Collects each unit's own pad and, for upgradable units, the level pads, keeping those active
    /// in the hierarchy, so a pad under a hidden parent is left out. The list is new on each call,
    /// so paying a pad while looping over it does not disturb the loop.
    /// </summary>
    private static List<PaymentField> OpenPads()
    {
        var pads = new List<PaymentField>();
        foreach (var area in GameController.Instance.AreaController.areas)
        {
            foreach (var unit in area.units)
            {
                if (unit.PaymentField.GameObject.ActiveInHierarchy)
                    pads.Add(unit.PaymentField);
                if (unit is UpgradableUnit up)
                    pads.AddRange(up.paymentFields.Where(p => p.GameObject.ActiveInHierarchy));
            }
        }

        return pads;
    }

    [Fact]
    public void A_fresh_park_is_bought_step_by_step_and_a_second_run_shows_the_same_park()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-play-" + Guid.NewGuid().ToString("N"));
        const int granted = 5000;
        // Declared outside the using block because the checks after the first world is gone need
        // both sums.
        int spent;
        var earned = 0;
        using (var t = new GameTestWorld(dataPath: data))
        {
            t.World.LoadSceneNow(1);
            t.Step();
            var keeper = new PointerKeeper(t.World);
            t.Press(StickCentre);
            t.Step();
            keeper.LiftFinger();

            // The money the rides would have earned by now.
            BalanceController.EarnCurrency(Currency.Dollar, granted);
            var unlock = GameController.Instance.UnlockController;
            var bought = new List<string>();
            for (var step = 0; step < 6; step++)
            {
                var index = unlock.NextStepToUnlock;

                // On a fresh save the tutorial keeps the Flower's pad hidden until the Kettle's first money is picked up.
                if (OpenPads().Any(p => !p.interactionField.GameObject.ActiveInHierarchy))
                    earned += PlayFirstRide(t, keeper);
                // Asked again, since playing the ride above may have changed which pads are open.
                var pads = OpenPads();
                Assert.NotEmpty(pads);
                foreach (var pad in pads)
                {
                    Assert.True(keeper.WalkTo(pad.Transform.Position), $"could not reach {pad.Transform.PathFromRoot()}");
                    keeper.LiftFinger();
                    // A paid pad switches itself off; ActiveSelf looks at the pad alone, so a
                    // hidden parent cannot pass for a payment.
                    Assert.True(t.StepUntil(() => !pad.GameObject.ActiveSelf, 30f), $"{pad.Transform.PathFromRoot()} was not paid");
                    bought.Add(pad.Transform.Parent!.Name + "/" + pad.Name);
                }

                // The step moves on by exactly one once its pads are paid, neither early nor
                // twice.
                Assert.Equal(index + 1, unlock.NextStepToUnlock);
            }

            // Six names from six rounds that each had at least one pad also prove that each step
            // offered exactly one.
            Assert.Equal(new[] { "Kettle/UnitPad", "Flower/UnitPad", "Toilets_A/UnitPad", "UpgradeKiosk/UnitPad", "Kettle/LevelPad1", "GuideRoom_A1/UnitPad" }, bought);
            // The prices in the order bought, 1240 in all, so the balance ends 3760 plus the
            // ride's earnings above the default.
            spent = 100 + 90 + 150 + 150 + 250 + 500;
            Assert.True(earned > 0);
            Assert.Equal(BalanceController.DEFAULT_MONEY + granted + earned - spent, BalanceController.GetBalance(Currency.Dollar));
            t.Step(120);
            Assert.Empty(t.Log.Errors);
        }

        // Opens the saved preferences straight from the folder; the extra World only supplies a
        // log.
        var prefs = new Preferences(data, new World(new WorldOptions { LogSink = new NullLogSink() }).Log);
        Assert.Equal(6, prefs.GetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK));
        Assert.Equal(1, prefs.GetInt("/Units/UpgradeKiosk_state"));
        Assert.Equal(1, prefs.GetInt("/Units/Toilets_A_state"));
        foreach (var (unit, level) in new[] { ("Kettle", 1), ("Flower", 0), ("GuideRoom_A1", 0) })
        {
            Assert.Equal(1, prefs.GetInt($"/Units/{unit}_state"));
            Assert.Equal(level, prefs.GetInt($"/Units/{unit}_level"));
        }

        // A ride that was not bought must leave no state key at all.
        Assert.False(prefs.HasKey("/Units/BalloonRace_state"));
        var file = File.ReadAllBytes(Path.Combine(data, "IntegerBalance.dat"));
        // The balance is read as a 32-bit integer from bytes 8 to 11 of the file.
        Assert.Equal(BalanceController.DEFAULT_MONEY + granted + earned - spent, BitConverter.ToInt32(file, 8));

        using var again = new GameTestWorld(dataPath: data);
        again.World.LoadSceneNow(1);
        again.Step();
        var rides = GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark].units;
        Assert.Equal(new[] { "Kettle", "Flower" }, rides.Where(u => u.State == UnitStateEnum.Purchased).Select(u => u.Name));
        Assert.All(rides.Take(2), u => Assert.True(u.unlockedObjects.ActiveSelf));
        Assert.Equal(BalanceController.DEFAULT_MONEY + granted + earned - spent, BalanceController.GetBalance(Currency.Dollar));
        again.Press(StickCentre);
        again.Step();
        // With six steps restored, the only pad open is one under Flower, so the second run
        // carries on at the seventh step.
        Assert.Equal(new[] { "Flower" }, OpenPads().Select(p => p.Transform.Parent!.Name));
    }
}
