/*
 * Checks how areas bring up the units handed to them and how an area draws one of its units at
 * random. Each test builds a park through ParkFixture, setting the unit states before AddArea, and
 * then reads the fixture's call log or the area found in AreaMap.
 */
namespace Orvane.Tests.Park;

public sealed class AreaTests
{
    [Fact]
    public void Areas_initialise_and_start_their_units_in_order_and_keep_their_own_flag_false()
    {
        using var f = new ParkFixture();
        ParkSection a = null!, b = null!, c = null!;
        f.Build(p =>
        {
            a = p.MakeUnit<ParkSection>("A", Vector3.Zero);
            b = p.MakeUnit<ParkSection>("B", Vector3.Zero);
            c = p.MakeUnit<ParkSection>("C", Vector3.Zero);
            a.state = b.state = c.state = UnitStateEnum.Purchased;
            p.AddArea(Area.AreaType.Toilet, a, b);
            p.AddArea(Area.AreaType.Carnival, c);
        });
        // Each unit finishes both of its calls before the next one begins, and areas follow the
        // order in which they were added.
        Assert.Equal(new[] { "A:ExecuteBeforeInit", "A:ExecuteOnAnyUnlock", "B:ExecuteBeforeInit", "B:ExecuteOnAnyUnlock", "C:ExecuteBeforeInit", "C:ExecuteOnAnyUnlock" }, f.Log);
        var map = f.C.AreaController.AreaMap;
        Assert.Equal(Area.AreaType.Toilet, map[Area.AreaType.Toilet].Type);
        Assert.Same(c, map[Area.AreaType.Carnival].units.Single());
        Assert.False(map[Area.AreaType.Toilet].Initialized);
        Assert.True(a.Initialized);
        Assert.Throws<KeyNotFoundException>(() => map[Area.AreaType.ThemePark]);

        f.Log.Clear();
        // A later touch repeats only the unlock call; ExecuteBeforeInit must not run again.
        f.Touch();
        Assert.Equal(new[] { "A:ExecuteOnAnyUnlock", "B:ExecuteOnAnyUnlock", "C:ExecuteOnAnyUnlock" }, f.Log);
    }

    [Fact]
    public void A_random_available_unit_is_drawn_only_from_purchased_active_units_and_replays_under_a_seed()
    {
        string Draws()
        {
            using var f = new ParkFixture();
            var units = new ParkSection[4];
            f.Build(p =>
            {
                for (var i = 0; i < 4; i++)
                {
                    units[i] = p.MakeUnit<ParkSection>("T" + i, Vector3.Zero);
                    units[i].state = i == 1 ? UnitStateEnum.Locked : UnitStateEnum.Purchased;
                }

                p.AddArea(Area.AreaType.Toilet, units);
            });
            // T1 is locked and T3 is now switched off, which leaves T0 and T2 to draw from.
            units[3].GameObject.SetActive(false);
            var area = f.C.AreaController.AreaMap[Area.AreaType.Toilet];
            var picks = new List<string>();
            for (var i = 0; i < 30; i++)
            {
                Assert.True(area.FindRandomAvailableUnit(out var unit));
                picks.Add(unit!.Name);
            }

            Assert.Equal(new[] { "T0", "T2" }, picks.Distinct().OrderBy(n => n));
            foreach (var u in units)
                u.GameObject.SetActive(false);
            Assert.False(area.FindRandomAvailableUnit(out var none));
            Assert.Null(none);
            return string.Join(",", picks);
        }

        // Each call builds a fresh fixture with the same default seed, so all 30 picks must match
        // in order, not just as a set.
        Assert.Equal(Draws(), Draws());
    }
}
