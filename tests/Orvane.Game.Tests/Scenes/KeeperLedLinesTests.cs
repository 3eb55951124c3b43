/*
 * Plays the shared full park from RideLinesRun with a scripted keeper who visits the sections'
 * receptions in turn until the run's game minutes are up, then asks the watch whether the lines
 * held.
 */
namespace Orvane.Tests.Scenes;

/// <summary>The full park for 20 game minutes with the keeper leading groups from the receptions as fast as they come.</summary>
public sealed class KeeperLedLinesTests
{
    [Fact]
    public void A_keeper_leading_groups_as_fast_as_they_come_keeps_every_line_within_its_forecourt()
    {
        var (t, keeper, watch) = RideLinesRun.FullPark();
        using (t)
        {
            var receptions = GameController.Instance.CustomerSpawner.sections.Select(s => s.receptionUnit).ToArray();
            var next = 0;
            var led = 0;
            while (keeper.Minutes < RideLinesRun.Minutes)
            {
                keeper.TakeGroup(receptions[next++ % receptions.Length]);
                // LeadGroup runs only when customers follow the keeper, and a group counts only
                // when it returns true.
                led += keeper.Player.customers.Count > 0 && keeper.LeadGroup() ? 1 : 0;
            }

            watch.AssertHeld();
            Assert.True(led > 40, $"the keeper led {led} groups");
            Assert.InRange(watch.MostCustomers, 40, 200);
            Assert.DoesNotContain(t.Log.Entries, e => e.Level >= LogLevel.Error);
        }
    }
}
