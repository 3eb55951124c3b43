namespace Orvane.Tests.Characters;

public sealed class CustomerAllocationTests
{
    [Fact]
    public void A_hundred_walking_customers_allocate_nothing_per_frame()
    {
        using var f = new CustomerFixture();
        var line = f.Queue(new Vector3(0f, 0f, 30f), limit: 200);
        var guides = new BaseEmployee[5];
        for (var g = 0; g < guides.Length; g++)
            guides[g] = f.Guide("Guide" + g, new Vector3(-20f + g * 10f, 0f, -20f), capacity: 10);

        var customers = new List<Customer>();
        for (var i = 0; i < 100; i++)
        {
            // Half walk out of the park, half follow a guide; the rest of the line is the reception's.
            var exit = f.Point("Exit" + i, new Vector3(-35f + i * 0.7f, 0f, 35f));
            var c = f.Visitor(line, new Vector3(-30f + i * 0.6f, 0f, -30f + (i % 7)), exit,
                i < 50 ? [] : [Customer.CustomerActions.AmusementPark]);
            customers.Add(c);
        }

        for (var i = 0; i < 100; i++)
        {
            var c = line.LeaveQueue();
            if (i >= 50)
                guides[(i - 50) / 10].ReserveFollowPosition(c, true);
            else
                c.NavAgent!.Speed = Constants.Numbers.CUSTOMER_WALK_SPEED;
        }

        foreach (var g in guides)
        {
            g.navMeshAgent!.Speed = 4f;
            g.navMeshAgent.Destination = g.Transform.Position + new Vector3(5f, 0f, 45f);
        }

        // Long enough for the runtime to settle its compiled code; everyone is still on the way.
        f.StepSeconds(5f);
        Assert.All(customers, c => Assert.True(c.GameObject.ActiveSelf));
        var perFrame = new long[120];
        for (var k = 0; k < perFrame.Length; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            perFrame[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var walking = 0;
        foreach (var c in customers)
            walking += c.IsRunning ? 1 : 0;
        Assert.Equal(100, walking);
        // The runtime's own one-off work (code tiering under a loaded test run) may land in a single frame;
        // anything the frame itself allocates would show in every frame.
        Assert.True(perFrame.Count(b => b != 0) <= 1, string.Join(",", perFrame));
    }
}
