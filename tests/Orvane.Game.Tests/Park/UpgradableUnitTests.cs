/*
 * Checks how a unit gains levels through its payment pads and how it answers questions about
 * purchase steps. A ParkFixture builds the park, its callback makes the unit and registers it in
 * an area, and the tests then complete pads or call the unit directly. The level doubles as the
 * index of the next pad: a unit at level 0 opens pad 0, and a level equal to the pad count leaves
 * nothing to open. The restart test runs two fixtures in turn on one data folder, so the first is
 * disposed before the second is built.
 */
namespace Orvane.Tests.Park;

public sealed class UpgradableUnitTests
{
    private sealed class Upgradable : UpgradableUnit
    {
    }

    [Fact]
    public void Level_pads_open_in_turn_hide_once_paid_and_the_level_survives_a_restart()
    {
        // A fresh GUID keeps leftovers of another run out; both fixtures below must share this
        // path for the reload to find the level.
        var data = Path.Combine(Path.GetTempPath(), "orvane-up-" + Guid.NewGuid().ToString("N"));
        Upgradable u = null!;
        using (var f = new ParkFixture(data))
        {
            f.Build(p =>
            {
                u = p.MakeUnit<Upgradable>("Ride", Vector3.Zero, levelPads: 3);
                // The second build sets neither state nor level, so the closing checks depend on
                // what this run left in the folder.
                u.state = UnitStateEnum.Purchased;
                p.AddArea(Area.AreaType.ThemePark, u);
                for (var level = 1; level <= 3; level++)
                    p.AddStep((u, PurchaseType.Level, level, level * 100));
                p.AddStep();
            });
            Assert.All(u.paymentFields, pad => Assert.False(pad.GameObject.ActiveSelf));
            f.Touch();
            for (var k = 0; k < 3; k++)
            {
                // No frame is stepped after Complete, so the level and the next pad must change
                // inside that call. For k = 1 the expected pattern is false, true, false.
                var open = u.paymentFields.Select(pad => pad.GameObject.ActiveSelf).ToArray();
                Assert.Equal(Enumerable.Range(0, 3).Select(i => i == k).ToArray(), open);
                Assert.Equal((k + 1) * 100, u.paymentFields[k].Price);
                u.paymentFields[k].Complete();
                Assert.Equal(k + 1, u.level);
            }

            Assert.All(u.paymentFields, pad => Assert.False(pad.GameObject.ActiveSelf));
        }

        using var again = new ParkFixture(data);
        again.Build(p =>
        {
            u = p.MakeUnit<Upgradable>("Ride", Vector3.Zero, levelPads: 3);
            p.AddArea(Area.AreaType.ThemePark, u);
        });
        Assert.Equal(3, u.level);
        Assert.Equal(UnitStateEnum.Purchased, u.State);
    }

    // level, step type, step level → purchased?
    [Theory]
    [InlineData(0, PurchaseType.Level, 1, false)]
    [InlineData(1, PurchaseType.Level, 1, true)]
    [InlineData(2, PurchaseType.Level, 1, false)]
    [InlineData(0, PurchaseType.Standard, 0, false)]
    [InlineData(0, (PurchaseType)7, 0, false)]
    public void Is_purchased_asks_for_the_exact_level(int level, PurchaseType type, int stepLevel, bool expected)
    {
        using var f = new ParkFixture();
        Upgradable u = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<Upgradable>("Ride", Vector3.Zero, levelPads: 3);
            u.level = level;
            p.AddArea(Area.AreaType.ThemePark, u);
        });
        // Equality decides, not having passed the level: a unit at level 2 answers false for the
        // level 1 step.
        Assert.Equal(expected, u.IsPurchased(new PurchaseStep { unit = u, unlockType = type, level = stepLevel }));
    }

    [Fact]
    public void A_level_pad_opened_twice_levels_up_once_and_a_unit_out_of_pads_opens_nothing()
    {
        using var f = new ParkFixture();
        Upgradable u = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<Upgradable>("Ride", Vector3.Zero, levelPads: 1);
            p.AddArea(Area.AreaType.ThemePark, u);
        });
        var step = new PurchaseStep { unit = u, unlockType = PurchaseType.Level, level = 1, price = 10 };
        u.EnablePaymentField(step);
        // If this second opening added another handler, the single Complete below would raise the
        // level to 2.
        u.EnablePaymentField(step);
        u.paymentFields[0].Complete();
        Assert.Equal(1, u.level);
        // At level 1 the pad index is 1, past the one pad, so the call must return without
        // throwing or reopening pad 0.
        u.EnablePaymentField(step);
        Assert.False(u.paymentFields[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_focus_of_a_level_step_is_the_pad_at_the_current_level_under_a_rotated_unit()
    {
        using var f = new ParkFixture();
        Upgradable u = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<Upgradable>("Ride", new Vector3(-8, 0, 24), levelPads: 2);
            u.Transform.EulerAngles = new Vector3(0, 180, 0);
            u.level = 1;
            p.AddArea(Area.AreaType.ThemePark, u);
        });
        var level = new PurchaseStep { unit = u, unlockType = PurchaseType.Level, level = 2 };
        // Level pad 1 sits at local (2, 0, 1); half a turn puts it at (-2, 0, -1) from the unit.
        Assert.True(Vector3.Distance(new Vector3(-10, 0, 23), u.GetPurchaseFocusPos(level)) < 1e-4f);
        // Index 2 is past the two pads, so the focus falls back to the unit's own position.
        u.level = 2;
        Assert.Equal(u.Transform.Position, u.GetPurchaseFocusPos(level));
        Assert.True(Vector3.Distance(new Vector3(-8, 0, 27), u.GetPurchaseFocusPos(new PurchaseStep { unit = u })) < 1e-4f);
    }
}
