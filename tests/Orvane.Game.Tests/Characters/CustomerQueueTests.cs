/*
 * Runs a CustomerQueue inside a stepped CustomerFixture world to pin where it places people, when
 * it raises CustomerArrivedAtFront and how its owner takes the front out. Each test builds its own
 * fixture, gets a line from Queue, which initialises it unless told not to, and adds idle
 * customers through Join. Nothing moves and no arrival is raised until the fixture steps frames,
 * so the counts of raised events below are counts of frames. Taking someone out is left to the
 * test, which plays the line's owner.
 */
namespace Orvane.Tests.Characters;

public sealed class CustomerQueueTests
{
    private static readonly Vector3 Head = new(0f, 0f, 5f);

    [Fact]
    public void Each_customer_is_walked_to_its_place_and_a_fourth_stands_three_places_back()
    {
        using var f = new CustomerFixture();
        // Facing +x: the line grows along −x.
        var q = f.Queue(Head, yaw: 90f);
        // A yaw of 90 turns forward to +x, so the back points to −x. The turn leaves small
        // rounding errors, hence the comparison by distance.
        Assert.Equal(new Vector3(-1f, 0f, 0f), q.BackDirection, new Vector3Comparer(1e-5f));
        var four = new Customer[4];
        for (var i = 0; i < 4; i++)
        {
            four[i] = f.Idle(new Vector3(-10f + i, 0f, -8f));
            q.Join(four[i]);
            Assert.True(four[i].inQueue);
        }

        bool AllPlaced()
        {
            for (var i = 0; i < 4; i++)
            {
                if (Vector3.Distance(four[i].Transform.Position, q.PlaceOf(i)) > 0.2f)
                    return false;
            }

            return true;
        }

        Assert.True(f.StepUntil(AllPlaced));
        // Places are one unit apart from the head: place 3 is (0, 0, 5) + (−3, 0, 0) = (−3, 0, 5).
        Assert.Equal(Head + new Vector3(-3f, 0f, 0f), q.PlaceOf(3), new Vector3Comparer(1e-5f));
        Assert.Same(four[0], q.Front);
    }

    // The head test is three-dimensional: height counts as much as ground distance.
    [Theory]
    [InlineData(0f, 0.15f, 0f, false)]
    [InlineData(0f, 0.09f, 0f, true)]
    [InlineData(0.09f, 0f, 0f, true)]
    [InlineData(0.06f, 0.06f, 0.06f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void The_front_counts_as_arrived_only_within_a_tenth_of_the_head(float dx, float dy, float dz, bool arrived)
    {
        using var f = new CustomerFixture();
        var q = f.Queue(Head);
        var c = f.Idle(Head);
        // With its agent on, the customer would be walked to the head and the offset under test
        // would be lost.
        c.NavAgent!.Enabled = false;
        c.Transform.Position = Head + new Vector3(dx, dy, dz);
        var raised = 0;
        q.CustomerArrivedAtFront += (_, _) => raised++;
        q.Join(c);
        f.Step(3);
        // One raise per frame gives 3 for three steps. In the diagonal case each axis is below a
        // tenth, but the distance is √(3 × 0.06²) ≈ 0.104, so it is not an arrival.
        Assert.Equal(arrived ? 3 : 0, raised);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 3, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void Availability_reads_the_limit_while_joining_ignores_it(int limit, int waiting, bool available)
    {
        using var f = new CustomerFixture();
        var q = f.Queue(Head, limit: limit);
        for (var i = 0; i < waiting; i++)
            q.Join(f.Idle(new Vector3(i, 0f, 0f)));
        Assert.Equal(waiting, q.Count);
        // A limit of 0 means closed even when nobody waits; with a limit of 2, one waiting leaves
        // room and two fill it.
        Assert.Equal(available, q.IsAvailable());
    }

    [Fact]
    public void The_arrival_is_raised_every_frame_until_the_owner_takes_the_front_out()
    {
        using var f = new CustomerFixture();
        var q = f.Queue(Head);
        var seen = new List<Customer>();
        q.CustomerArrivedAtFront += (queue, c) =>
        {
            Assert.Same(q, queue);
            seen.Add(c);
        };
        f.Step(5);
        Assert.Empty(seen);

        var first = f.Idle(Head + new Vector3(0f, 0f, -6f));
        var second = f.Idle(Head + new Vector3(0f, 0f, -8f));
        q.Join(first);
        q.Join(second);
        Assert.True(f.StepUntil(() => seen.Count > 0));
        Assert.True(Vector3.Distance(first.Transform.Position, q.StartPos) < 0.1f);
        f.Step(4);
        // The wait stops at the first raise, and four more frames add one each: 1 + 4 = 5.
        Assert.Equal(5, seen.Count);
        Assert.All(seen, c => Assert.Same(first, c));

        Assert.Same(first, q.LeaveQueue());
        Assert.False(first.inQueue);
        Assert.True(second.inQueue);
        Assert.Same(second, q.Front);
        seen.Clear();
        Assert.True(f.StepUntil(() => seen.Count > 0));
        Assert.Same(second, seen[0]);
    }

    [Fact]
    public void The_owner_may_take_the_front_out_inside_the_arrival_and_an_empty_line_refuses()
    {
        using var f = new CustomerFixture();
        var q = f.Queue(Head);
        var taken = new List<Customer>();
        // The line shrinks while it is still raising its own event, so its update must cope with
        // the front vanishing under it.
        q.CustomerArrivedAtFront += (queue, _) => taken.Add(queue.LeaveQueue());
        var c = f.Idle(Head);
        q.Join(c);
        f.Step(3);
        Assert.Equal([c], taken);
        Assert.Equal(0, q.Count);
        Assert.Throws<InvalidOperationException>(() => q.LeaveQueue());
    }

    [Fact]
    public void A_line_does_nothing_before_init_and_a_new_init_forgets_its_customers()
    {
        using var f = new CustomerFixture();
        var q = f.Queue(Head, init: false);
        var raised = 0;
        q.CustomerArrivedAtFront += (_, _) => raised++;
        var c = f.Idle(Head);
        q.Join(c);
        f.Step(3);
        Assert.Equal(0, raised);

        q.Init();
        // The customer still stands on the head, so a forgotten entry would raise an arrival in
        // the steps that follow.
        Assert.Equal(0, q.Count);
        f.Step(3);
        Assert.Equal(0, raised);
    }

    /// <summary>Two points within a distance of each other.</summary>
    internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
