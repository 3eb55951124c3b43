/*
 * Checks how a ThemeParkArea sorts its units into rides by kind and picks the closest open one.
 * Build makes a park with the listed rides plus one kiosk and returns the park, the area and the
 * rides, which the tests compare by reference with what GetClosestToy gives back. The caller owns
 * the returned park and disposes it with a using block.
 */
namespace Orvane.Tests.Park;

public sealed class ThemeParkAreaTests
{
    /// <summary>
    /// A unit that is no ride, there to show that the area's grouping skips it.
    /// </summary>
    private sealed class Kiosk : UpgradableUnit
    {
    }

    /// <summary>Rides of the given kinds at the given spots, in that order in the area; all bought unless listed.</summary>
    private static (ParkFixture F, ThemeParkArea Area, BasicThemeParkUnit[] Rides) Build(params (ThemeParkToy Kind, Vector3 At, bool Bought)[] rides)
    {
        var f = new ParkFixture();
        ThemeParkArea area = null!;
        var made = new BasicThemeParkUnit[rides.Length];
        f.Build(p =>
        {
            var units = new List<Unit>();
            for (var i = 0; i < rides.Length; i++)
            {
                // One level with one car of one seat is the least a ride needs here, since just
                // its kind, place and state matter.
                made[i] = RideFixture.MakeRide(p, "Ride" + i, rides[i].At, rides[i].Kind, new[] { new[] { 1 } });
                if (rides[i].Bought)
                    made[i].state = UnitStateEnum.Purchased;
                units.Add(made[i]);
            }

            // The kiosk goes second, between the rides, so grouping has to step over it. At least
            // one ride must be given, or inserting at 1 throws. The returned array leaves it out,
            // so indices still match the arguments.
            units.Insert(1, p.MakeUnit<Kiosk>("Kiosk", Vector3.Zero));
            area = new GameObject(p.World, "Rides").AddComponent<ThemeParkArea>();
            area.units = units.ToArray();
            p.C.AreaController.areas = new Area[] { area };
        });
        return (f, area, made);
    }

    [Fact]
    public void Rides_are_grouped_by_kind_in_area_order_and_other_units_are_left_out()
    {
        var (f, area, rides) = Build(
            (ThemeParkToy.Kettle, new Vector3(0, 0, 10), true),
            (ThemeParkToy.Flower, new Vector3(0, 0, 20), true),
            (ThemeParkToy.Kettle, new Vector3(0, 0, 30), true));
        using (f)
        {
            Assert.Equal(Area.AreaType.ThemePark, area.Type);
            // The groups are filled even though the area is not initialized yet, so looking up a
            // ride does not depend on that.
            Assert.False(area.Initialized);
            // Kinds come in order of first appearance, and the second Kettle joins the existing
            // group instead of adding a key.
            Assert.Equal(new[] { ThemeParkToy.Kettle, ThemeParkToy.Flower }, area.toys.Keys.ToArray());
            Assert.Equal(new[] { rides[0], rides[2] }, area.toys[ThemeParkToy.Kettle]);
            Assert.Null(area.GetClosestToy(ThemeParkToy.RollerCoaster, Vector3.Zero));
        }
    }

    [Fact]
    public void The_nearest_ride_is_measured_top_down_and_a_tie_goes_to_the_later_ride()
    {
        var (f, area, rides) = Build(
            (ThemeParkToy.Kettle, new Vector3(-5, 0, 0), true),
            (ThemeParkToy.Kettle, new Vector3(5, 0, 0), true),
            (ThemeParkToy.Kettle, new Vector3(0, 0, 3), true));
        using (f)
        {
            // The first two rides are both about 20.6 away, the root of 25 + 400, and the third is
            // 23 away. The tie goes to index 1.
            Assert.Same(rides[1], area.GetClosestToy(ThemeParkToy.Kettle, new Vector3(0, 0, -20)));
            // Straight above a ride it is at distance 0, however high.
            Assert.Same(rides[2], area.GetClosestToy(ThemeParkToy.Kettle, new Vector3(0, 80, 3)));
            // Seen from above, the distances are 1, 9 and 5, so the first ride wins; the height of
            // -3 does not count.
            Assert.Same(rides[0], area.GetClosestToy(ThemeParkToy.Kettle, new Vector3(-4, -3, 0)));
        }
    }

    [Fact]
    public void Locked_rides_and_rides_whose_object_is_off_are_never_chosen()
    {
        // The locked ride stands right at the query point and the open one 50 away, so distance
        // alone would pick the wrong one.
        var (f, area, rides) = Build(
            (ThemeParkToy.Hurricane, new Vector3(0, 0, 0), false),
            (ThemeParkToy.Hurricane, new Vector3(0, 0, 50), true));
        using (f)
        {
            Assert.Same(rides[1], area.GetClosestToy(ThemeParkToy.Hurricane, Vector3.Zero));
            rides[1].GameObject.SetActive(false);
            // With one ride locked and the other switched off none is left, and the result is null
            // rather than a fallback.
            Assert.Null(area.GetClosestToy(ThemeParkToy.Hurricane, Vector3.Zero));
        }
    }
}
