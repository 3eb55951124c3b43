/*
 * Checks the stack of props that a figure carries: its order, spacing, capacity and count events.
 * Fixture hangs a Stack transform on a figure, gives it to an ItemCarrier and collects the raised
 * counts in Counts. The tests add props with AddProp, step the world until the hop onto the stack
 * has ended, and take props back with GetProp.
 */
namespace Orvane.Tests.Player;

public sealed class ItemCarrierTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly ItemCarrier Carrier;
        public readonly Transform Stack;
        public readonly List<int> Counts = new();

        public Fixture(int capacity)
        {
            var figure = new GameObject(T.World, "Figure");
            figure.Transform.Position = new Vector3(3, 0, 4);
            var stack = new GameObject(T.World, "Stack");
            stack.Transform.SetParent(figure.Transform, false);
            // Both the figure and the stack lie away from their parents' origins, so a prop placed
            // in world space instead of the stack's local space would fail the position checks.
            stack.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
            Stack = stack.Transform;
            Carrier = figure.AddComponent<ItemCarrier>();
            Carrier.capacity = capacity;
            Carrier.StackStartPos = Stack;
            // Capacity and start position are set before Init. The counter subscribes after it, so
            // Counts holds only what the tests cause.
            Carrier.Init();
            Carrier.OnPropCountChanged += Counts.Add;
        }

        public Prop Roll(Vector3 at)
        {
            var p = T.World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!;
            p.Transform.Position = at;
            return p;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Props_stack_a_step_apart_and_come_out_last_in_first_out()
    {
        using var f = new Fixture(3);
        var a = f.Roll(new Vector3(10, 0, 0));
        var b = f.Roll(new Vector3(10, 0, 1));
        var c = f.Roll(new Vector3(10, 0, 2));
        f.Carrier.AddProp(a);
        f.Carrier.AddProp(b);
        f.Carrier.AddProp(c);

        // The hop starts where the prop lay and lands in 0.15 s.
        Assert.Equal(new Vector3(10, 0, 1), b.Transform.Position);
        // Ten steps are enough for the 0.15 s hop, so the props rest in their places when they are
        // measured.
        f.T.Step(10);
        for (var i = 0; i < 3; i++)
        {
            var p = new[] { a, b, c }[i];
            Assert.Same(f.Stack, p.Transform.Parent);
            // Each place is 0.4 above the one before: 0, 0.4 and 0.8 for a, b and c.
            Assert.True(Vector3.Distance(new Vector3(0, 0.4f * i, 0), p.Transform.LocalPosition) < 1e-4f);
        }

        Assert.True(f.Carrier.GetProp(out var first));
        Assert.True(f.Carrier.GetProp(out var second));
        Assert.True(f.Carrier.GetProp(out var third));
        Assert.Equal(new[] { c, b, a }, new[] { first, second, third });
        // The event carries the count after the change: three adds raise 1, 2, 3 and three
        // handovers raise 2, 1, 0.
        Assert.Equal(new[] { 1, 2, 3, 2, 1, 0 }, f.Counts);
        // Handing over leaves the prop where it is for the receiver to move.
        Assert.Same(f.Stack, c.Transform.Parent);
    }

    [Fact]
    public void A_full_stack_takes_nothing_raises_nothing_and_leaves_the_prop_where_it_lay()
    {
        using var f = new Fixture(2);
        f.Carrier.AddProp(f.Roll(Vector3.Zero));
        f.Carrier.AddProp(f.Roll(Vector3.Zero));
        Assert.False(f.Carrier.IsAvailableToPickUp());
        var spare = f.Roll(new Vector3(7, 0, 7));
        // The two adds that filled the stack have raised counts already. Clearing them leaves only
        // what the refused add might raise.
        f.Counts.Clear();

        f.Carrier.AddProp(spare);
        f.T.Step(10);

        Assert.Equal(2, f.Carrier.PropCount);
        Assert.Empty(f.Counts);
        Assert.Null(spare.Transform.Parent);
        Assert.Equal(new Vector3(7, 0, 7), spare.Transform.Position);
    }

    [Fact]
    public void The_next_prop_after_a_handover_takes_the_freed_height()
    {
        using var f = new Fixture(3);
        f.Carrier.AddProp(f.Roll(Vector3.Zero));
        f.Carrier.AddProp(f.Roll(Vector3.Zero));
        f.Carrier.GetProp(out _);
        var next = f.Roll(Vector3.Zero);
        f.Carrier.AddProp(next);
        f.T.Step(10);
        // One prop is left after the handover, so the next one takes the second place at 0.4 and
        // not the third at 0.8.
        Assert.True(Vector3.Distance(new Vector3(0, 0.4f, 0), next.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_carrier_without_capacity_or_props_gives_and_takes_nothing()
    {
        // With capacity 0 the carrier is full and empty at once, so both ways of refusing are
        // checked on one fixture.
        using var f = new Fixture(0);
        Assert.False(f.Carrier.IsAvailableToPickUp());
        f.Carrier.AddProp(f.Roll(Vector3.Zero));
        Assert.Equal(0, f.Carrier.PropCount);
        Assert.False(f.Carrier.GetProp(out var none));
        Assert.Null(none);
        Assert.Empty(f.Counts);
    }

    [Fact]
    public void Subscribers_see_the_new_count_before_the_prop_moves()
    {
        using var f = new Fixture(3);
        var roll = f.Roll(new Vector3(5, 0, 5));
        // It starts as a value that is not null, so the test fails if the event never comes. A
        // null afterwards can only have been read by the handler, while the prop still had no
        // parent.
        Transform? parentSeen = roll.Transform;
        f.Carrier.OnPropCountChanged += _ => parentSeen = roll.Transform.Parent;
        f.Carrier.AddProp(roll);
        Assert.Null(parentSeen);
    }
}
