namespace Orvane.Tests.Scenes;

/// <summary>The full park for 20 game minutes with guides alone leading the groups.</summary>
public sealed class GuideLedLinesTests
{
    [Fact]
    public void Guides_alone_keep_every_line_within_its_forecourt_and_every_ride_seating()
    {
        var (t, keeper, watch) = RideLinesRun.FullPark();
        using (t)
        {
            keeper.Wait(RideLinesRun.Minutes * 60f);
            watch.AssertHeld();
            Assert.DoesNotContain(t.Log.Entries, e => e.Level >= LogLevel.Error);
        }
    }
}
