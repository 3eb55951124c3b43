namespace Orvane.Tests.Park;

public sealed class MoneyCollectAreaTests
{
    private const float L = Constants.Numbers.COLLECTABLE_MONEY_LENGTH;
    private const float W = Constants.Numbers.COLLECTABLE_MONEY_WIDTH;
    private const float H = Constants.Numbers.COLLECTABLE_MONEY_HEIGHT;

    /// <summary>The game core with one grid, turned by 30° and moved off the origin, its first stack off its corner.</summary>
    private sealed class Grid : IDisposable
    {
        public static readonly Vector3 Origin = new(-9.1f, 0.2f, 14.8f);
        public static readonly Vector3 FirstLocal = new(0.5f, 0.1f, -0.3f);
        public const float Yaw = 30f;

        public readonly GameTestWorld T = new();
        public GameController C = null!;
        public MoneyCollectArea Area = null!;
        public FeedbackPlayer Pop = null!;
        public FeedbackPlayer AllCollected = null!;

        public Grid(int rows = 6, int columns = 3, bool init = true)
        {
            T.World.Build(() =>
            {
                C = GameScene.BuildCore(T.World);
                if (Camera.MainOf(T.World) == null)
                {
                    var cam = new GameObject(T.World, "Main Camera").AddComponent<Camera>();
                    cam.GameObject.Tag = Camera.MainCameraTag;
                    cam.Transform.EulerAngles = new Vector3(55, 0, 0);
                }

                var go = new GameObject(T.World, "MoneyGrid");
                go.Transform.Position = Origin;
                go.Transform.EulerAngles = new Vector3(0, Yaw, 0);
                Area = go.AddComponent<MoneyCollectArea>();
                Area.row = rows;
                Area.column = columns;
                Area.FirstMoneyPos = ParkFixture.Child(go, "FirstMoneyPos", FirstLocal);
                Pop = ParkFixture.Child(go, "Pop", Vector3.Zero).AddComponent<FeedbackPlayer>();
                AllCollected = ParkFixture.Child(go, "AllCollected", Vector3.Zero).AddComponent<FeedbackPlayer>();
                Area.popFeedback = Pop;
                Area.allCollectFeedback = AllCollected;
            });
            T.Step();

            // Out of the way: the keeper's sweep would take bills thrown near the origin.
            C.Player.Transform.Position = new Vector3(60, 0, -60);
            if (init)
                Area.Init();
        }

        public Transform Keeper => C.Player.Transform;

        public int Dollars => BalanceController.GetBalance(Currency.Dollar);

        /// <summary>Places bills and lets them land.</summary>
        public void Place(int count)
        {
            for (var i = 0; i < count; i++)
                Area.PlaceMoney(new Vector3(-6, 1, 20));
            T.Step(60);
        }

        /// <summary>Where a bill of stack (r, c) at height n should rest, worked out from the grid's pose by hand.</summary>
        public static Vector3 Expected(int r, int c, int n)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
            var local = FirstLocal + new Vector3(r * L, n * H, c * W);
            return Origin + Vector3.Transform(local, turn);
        }

        public void Dispose() => T.Dispose();
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void Bills_fill_the_turned_grid_row_major_layer_by_layer_and_the_nineteenth_tops_the_first_stack()
    {
        using var g = new Grid();
        var main = Camera.MainOf(g.T.World)!;
        var spawn = new Vector3(3, 0.75f, 7);
        g.Area.PlaceMoney(spawn);
        var first = g.Area.CollectableMoneys[0];
        Assert.True(Near(spawn - main.Transform.Forward, first.Transform.Position));
        Assert.True(first.GameObject.ActiveSelf);

        g.Place(18);

        Assert.Equal(19, g.Area.CollectableMoneys.Count);
        for (var i = 0; i < 19; i++)
        {
            var (r, c, n) = (i / 3 % 6, i % 3, i / 18);
            var bill = g.Area.CollectableMoneys[i];
            Assert.True(Near(Grid.Expected(r, c, n), bill.Transform.Position), $"bill {i} at {bill.Transform.Position}, wanted ({r},{c}) height {n}");
            Assert.Same(bill, g.Area.StackAt(r, c)[n]);
            Assert.True(MathUtil.Angle(g.Area.Transform.Rotation, bill.Transform.Rotation) < 0.05f);
            Assert.True(bill.CollisionEnabled);
        }

        Assert.Equal(2, g.Area.StackAt(0, 0).Length);
        Assert.Single(g.Area.StackAt(5, 2));
    }

    [Fact]
    public void A_scaled_grid_spreads_its_stacks_with_its_scale()
    {
        using var g = new Grid(rows: 2, columns: 2);
        g.Area.Transform.LocalScale = new Vector3(2, 1.5f, 0.5f);
        g.Place(5);

        var bill = g.Area.CollectableMoneys[4];
        var expected = g.Area.Transform.TransformPoint(Grid.FirstLocal + new Vector3(0, H, 0));
        Assert.True(Near(expected, bill.Transform.Position));
        var step = g.Area.CollectableMoneys[3].Transform.Position - g.Area.CollectableMoneys[2].Transform.Position;
        Assert.Equal(W * 0.5f, step.Length(), 3);
    }

    [Fact]
    public void An_emptied_stack_is_refilled_first_and_ties_go_to_the_earliest_stack()
    {
        using var g = new Grid();
        g.Place(36);
        g.Area.StackAt(2, 1)[0].OnPlayerInRange();
        Assert.Empty(g.Area.StackAt(2, 1));
        Assert.Equal((2, 1), (g.Area.GetSmallestStack().Row, g.Area.GetSmallestStack().Column));

        g.Place(2);
        Assert.Equal(2, g.Area.StackAt(2, 1).Length);
        Assert.True(Near(Grid.Expected(2, 1, 1), g.Area.StackAt(2, 1)[1].Transform.Position));

        g.Place(1);
        Assert.Equal(3, g.Area.StackAt(0, 0).Length);
    }

    [Fact]
    public void Touching_the_middle_bill_sends_its_whole_stack_top_first_with_staggered_delays_and_each_earns_10()
    {
        using var g = new Grid(rows: 2, columns: 2);
        g.Place(12);
        var stack = g.Area.StackAt(1, 0);
        var start = g.Dollars;
        var arrivals = new List<(int Frame, CollectableMoney? Bill)>();
        var frame = 0;
        BalanceController.BalanceChanged += (_, _) =>
        {
            // A bill earns on arrival, one unit above the keeper, before it goes back to the pool.
            var at = g.Keeper.Position + Vector3.UnitY;
            arrivals.Add((frame, Array.Find(stack, b => Near(at, b.Transform.Position))));
        };

        stack[1].OnPlayerInRange();
        Assert.All(stack, b => Assert.False(b.CollisionEnabled));
        Assert.Empty(g.Area.StackAt(1, 0));
        Assert.Equal(3, g.Area.StackAt(0, 0).Length);
        Assert.Equal(9, g.Area.MoneyCount);

        for (frame = 1; frame <= 60; frame++)
            g.T.Step();

        Assert.Equal([30, 33, 36], arrivals.ConvertAll(a => a.Frame));
        Assert.Equal([stack[2], stack[1], stack[0]], arrivals.ConvertAll(a => a.Bill!));
        Assert.Equal(start + 30, g.Dollars);
        Assert.True(g.Area.StackAt(0, 0)[2].CollisionEnabled);
    }

    [Fact]
    public void A_picked_up_bill_no_longer_reaches_the_grid_when_it_comes_back_from_the_pool()
    {
        using var g = new Grid(rows: 1, columns: 2);
        g.Place(2);
        var bill = g.Area.StackAt(0, 0)[0];
        bill.OnPlayerInRange();
        Assert.Null(bill.PlayerInRange);
        g.T.Step(60);
        Assert.Equal(1, g.Pop.PlayCount);

        // The pool hands the same bill out again: one subscription, one stack.
        g.Place(1);
        Assert.Same(bill, g.Area.StackAt(0, 0)[0]);
        Assert.Equal(3, g.Area.CollectableMoneys.Count);
        bill.OnPlayerInRange();
        Assert.Equal(2, g.Pop.PlayCount);
        Assert.Single(g.Area.StackAt(0, 1));
    }

    [Fact]
    public void Every_pickup_pops_and_only_a_pickup_that_empties_the_grid_raises_all_collected_before_its_feedback()
    {
        using var g = new Grid(rows: 1, columns: 2);
        var seen = new List<string>();
        g.Area.AllMoneyCollected += a => seen.Add($"all({(a == g.Area ? "area" : "other")}) pop {g.Pop.PlayCount} allFeedback {g.AllCollected.PlayCount}");

        g.Place(3);
        g.Area.StackAt(0, 0)[1].OnPlayerInRange();
        Assert.Empty(seen);
        Assert.Equal((1, 0), (g.Pop.PlayCount, g.AllCollected.PlayCount));

        g.Area.StackAt(0, 1)[0].OnPlayerInRange();
        Assert.Equal(["all(area) pop 2 allFeedback 0"], seen);
        Assert.Equal(1, g.AllCollected.PlayCount);

        g.T.Step(60);
        g.Place(1);
        g.Area.StackAt(0, 0)[0].OnPlayerInRange();
        Assert.Equal(2, seen.Count);
        Assert.Equal((3, 2), (g.Pop.PlayCount, g.AllCollected.PlayCount));
    }

    [Fact]
    public void A_bill_in_no_stack_moves_nothing_but_still_pops_and_reports_an_empty_grid()
    {
        using var g = new Grid(rows: 1, columns: 2);
        var stray = g.C.PoolManager.GetNewCollectableMoney();
        var raised = 0;
        g.Area.AllMoneyCollected += _ => raised++;
        g.Area.PlaceMoney(Vector3.Zero);
        g.T.Step(60);

        g.Area.OnMoneyCollected(stray);
        Assert.Equal((1, 0), (g.Pop.PlayCount, raised));
        Assert.Single(g.Area.StackAt(0, 0));
        Assert.True(stray.CollisionEnabled);

        g.Area.StackAt(0, 0)[0].OnPlayerInRange();
        g.Area.OnMoneyCollected(stray);
        Assert.Equal((3, 2), (g.Pop.PlayCount, raised));
    }

    [Fact]
    public void Before_init_there_is_no_stack_and_a_bill_placed_then_is_refused_with_an_error()
    {
        using var g = new Grid(init: false);
        Assert.Equal((null, -1, -1), g.Area.GetSmallestStack());
        var idle = g.C.PoolManager.IdleMoneyCount;

        g.Area.PlaceMoney(Vector3.Zero);

        Assert.Equal(idle, g.C.PoolManager.IdleMoneyCount);
        Assert.Contains(g.T.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("MoneyGrid"));
    }
}
