using Orvane.Tests.Park;

namespace Orvane.Tests.Characters;

public sealed class ToiletAllocationTests
{
    [Fact]
    public void A_full_line_waiting_for_a_cabin_and_a_deliverer_walking_to_the_shelf_allocate_nothing_per_frame()
    {
        DeliveringStaff d = null!;
        using var f = new ToiletFixture(setUp: t =>
        {
            // The camera hint has played in an earlier run: it would queue its own waits.
            t.World.Prefs.SetInt(ToiletCabin.TutorialKey, 1);
            d = Prefabs.BuildDeliverer(t.World, "Deliverer");
            d.Transform.Position = ParkDeliverers.StartA + ToiletFixture.Offset;
            var spot = new GameObject(t.World, "WaitingSpot");
            spot.Transform.Position = ParkDeliverers.WaitingSpotA + ToiletFixture.Offset;
            Prefabs.WireDeliverer(d, spot, t.Shelf, t.Cabins.Select(c => c.GameObject).ToArray());
        });
        d.Initialize(0);
        d.StartGame();
        foreach (var cabin in f.Cabins)
            cabin.GetOccupied();
        var line = new List<Customer>();
        for (var i = 0; i < ParkToilets.QueueLimit; i++)
        {
            var c = f.Idle(ToiletFixture.Head + new Vector3(1f, 0f, -2f - i));
            f.Unit.CustomerQueue.Join(c);
            line.Add(c);
        }

        f.Seconds(5f);
        // The last cabin runs dry with its customer still inside: the deliverer sets off 2 s later.
        var dry = f.Cabins[3];
        while (dry.CurrentToiletPaper > 0)
            dry.GetOccupied();
        f.Seconds(2.1f);
        Assert.IsType<DSPickingUp>(d.stateMachine.CurrentState);

        var perFrame = new long[60];
        for (var k = 0; k < perFrame.Length; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            perFrame[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(d.IsRunning);
        Assert.Equal(0, d.PropHolder!.PropCount);
        Assert.True(line[0].inQueue);
        Assert.Equal(ParkToilets.QueueLimit, f.Unit.CustomerQueue.Count);
        // As in the other allocation tests: the runtime's own one-off work may land in a single frame.
        Assert.True(perFrame.Count(b => b != 0) <= 1, string.Join(",", perFrame));
    }
}
