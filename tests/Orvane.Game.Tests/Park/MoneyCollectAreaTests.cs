/*
 * Exercises the money grid inside a running game world: how thrown bills fill its stacks, settle,
 * are picked up and pay out. Each test builds its own Grid, which assembles the game core, places
 * one turned MoneyCollectArea and moves the keeper far away. Bills enter through PlaceMoney and
 * leave through OnPlayerInRange, called directly or set off by moving the keeper into reach.
 * Nothing moves until the world is stepped, so a test must step far enough for bills to land
 * before it checks resting places, and again for them to reach the keeper before it checks the
 * balance.
 */
namespace Orvane.Tests.Park;

public sealed class MoneyCollectAreaTests
{
    /// <summary>
    /// Spacing of the grid in its own frame: L separates rows along x, W separates columns along z,
    /// and H separates the layers of a stack along y.
    /// </summary>
    private const float L = Constants.Numbers.COLLECTABLE_MONEY_LENGTH;
    private const float W = Constants.Numbers.COLLECTABLE_MONEY_WIDTH;
    private const float H = Constants.Numbers.COLLECTABLE_MONEY_HEIGHT;

    /// <summary>The game core with one grid, turned by 30° and moved off the origin, its first stack off its corner.</summary>
    private sealed class Grid : IDisposable
    {
        /// <summary>
        /// The position, the yaw and the first stack's offset are all non-zero, so mixing up local
        /// and world space, or leaving out one of the three, moves a bill off its expected spot.
        /// </summary>
        public static readonly Vector3 Origin = new(-9.1f, 0.2f, 14.8f);
        public static readonly Vector3 FirstLocal = new(0.5f, 0.1f, -0.3f);
        public const float Yaw = 30f;

        public readonly GameTestWorld T;
        /// <summary>
        /// These are filled in by the Build callback during construction, which is why they start
        /// as null! and are used right after the build without a check.
        /// </summary>
        public GameController C = null!;
        public MoneyCollectArea Area = null!;
        public FeedbackPlayer Pop = null!;
        public FeedbackPlayer AllCollected = null!;

        public Grid(int rows = 6, int columns = 3, bool init = true, int capacity = MoneyCollectArea.DefaultStackCapacity, bool saveInBackground = false)
        {
            T = new GameTestWorld(saveInBackground: saveInBackground);
            T.World.Build(() =>
            {
                C = GameScene.BuildCore(T.World);
                // The start of a throw depends on the main camera's forward direction, so one is
                // added when the core brings none. An existing one is kept, and tests read its
                // direction instead of assuming the 55° pitch.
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
                Area.stackCapacity = capacity;
                // As a child of the grid, the first stack's position turns and scales along with
                // it.
                Area.FirstMoneyPos = ParkFixture.Child(go, "FirstMoneyPos", FirstLocal);
                Pop = ParkFixture.Child(go, "Pop", Vector3.Zero).AddComponent<FeedbackPlayer>();
                AllCollected = ParkFixture.Child(go, "AllCollected", Vector3.Zero).AddComponent<FeedbackPlayer>();
                Area.popFeedback = Pop;
                Area.allCollectFeedback = AllCollected;
            });
            T.Step();

            // Out of the way: the keeper's sweep would take bills thrown near the origin.
            C.Player.Transform.Position = new Vector3(60, 0, -60);
            // With init false the area stays as it is before Init, which is how its refusal of
            // early bills is tested. Rows, columns and capacity have been set by this point.
            if (init)
                Area.Init();
        }

        public Transform Keeper => C.Player.Transform;

        /// <summary>
        /// Tests compare this with a value read earlier in the same test, so the balance the world
        /// starts with does not matter.
        /// </summary>
        public int Dollars => BalanceController.GetBalance(Currency.Dollar);

        /// <summary>
        /// Lists stacks row by row, the order in which an even grid fills: (0,0), (0,1), (0,2),
        /// (1,0) and so on for three columns.
        /// </summary>
        public IEnumerable<(int R, int C)> Stacks =>
            Enumerable.Range(0, Area.row).SelectMany(r => Enumerable.Range(0, Area.column).Select(c => (r, c)));

        /// <summary>Touches the bottom bill of every stack that shows one, as the keeper's sweep would.</summary>
        public void CollectAll()
        {
            foreach (var (r, c) in Stacks)
            {
                // The list pattern skips an empty stack. One touch is enough for a stack, because
                // a touched bill takes the whole stack with it, value kept past its capacity
                // included.
                if (Area.StackAt(r, c) is [var bottom, ..])
                    bottom.OnPlayerInRange();
            }
        }

        /// <summary>Places bills and lets them land.</summary>
        public void Place(int count)
        {
            // The bills are thrown in one frame, so each must be counted in its stack while still
            // in the air, or they would all pick the same one. The 60 frames cover the flight,
            // which ends shortly after frame 23, and the settling.
            for (var i = 0; i < count; i++)
                Area.PlaceMoney(new Vector3(-6, 1, 20));
            T.Step(60);
        }

        /// <summary>Where a bill of stack (r, c) at height n should rest, worked out from the grid's pose by hand.</summary>
        public static Vector3 Expected(int r, int c, int n) => At(new Vector3(r * L, n * H, c * W));

        /// <summary>The world point at <paramref name="offset"/> from the first stack's base, in the grid's frame.</summary>
        public static Vector3 At(Vector3 offset)
        {
            // Repeats the grid's transform without asking it, so an error there cannot hide in the
            // expectation. Scale is left out, so this holds just for an unscaled grid.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
            return Origin + Vector3.Transform(FirstLocal + offset, turn);
        }

        public void Dispose() => T.Dispose();
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Six rows of three make a layer of 18, so bill 17 closes the layer at (5,2) and bill 18, the
    /// nineteenth, lands on (0,0) at height 1.
    /// </summary>
    [Fact]
    public void Bills_fill_the_turned_grid_row_major_layer_by_layer_and_the_nineteenth_tops_the_first_stack()
    {
        using var g = new Grid();
        var main = Camera.MainOf(g.T.World)!;
        var spawn = new Vector3(3, 0.75f, 7);
        g.Area.PlaceMoney(spawn);
        var first = g.Area.CollectableMoneys[0];
        // Checked before any step, while the bill is still at its start: one unit back from the
        // spawn point against the camera's view direction.
        Assert.True(Near(spawn - main.Transform.Forward, first.Transform.Position));
        Assert.True(first.GameObject.ActiveSelf);

        g.Place(18);

        Assert.Equal(19, g.Area.CollectableMoneys.Count);
        for (var i = 0; i < 19; i++)
        {
            // Bill 7, for example, gives row 7 / 3 % 6 = 2, column 7 % 3 = 1 and height 7 / 18 =
            // 0.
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
        // Grid.Expected knows nothing of scale, so the area's own transform gives the target here.
        // Bill 4 is the fifth on four stacks, hence one layer up on (0,0).
        var expected = g.Area.Transform.TransformPoint(Grid.FirstLocal + new Vector3(0, H, 0));
        Assert.True(Near(expected, bill.Transform.Position));
        // Bills 2 and 3 lie at (1,0) and (1,1), one column apart. Columns run along local z, which
        // is scaled by 0.5, and the yaw does not change the length.
        var step = g.Area.CollectableMoneys[3].Transform.Position - g.Area.CollectableMoneys[2].Transform.Position;
        Assert.Equal(W * 0.5f, step.Length(), 3);
    }

    [Fact]
    public void An_emptied_stack_is_refilled_first_and_ties_go_to_the_earliest_stack()
    {
        using var g = new Grid();
        // 36 bills are two full layers of 18, so after the pickup the stack at (2,1) is the only
        // one below two.
        g.Place(36);
        g.Area.StackAt(2, 1)[0].OnPlayerInRange();
        Assert.Empty(g.Area.StackAt(2, 1));
        Assert.Equal((2, 1), (g.Area.GetSmallestStack().Row, g.Area.GetSmallestStack().Column));

        g.Place(2);
        Assert.Equal(2, g.Area.StackAt(2, 1).Length);
        Assert.True(Near(Grid.Expected(2, 1, 1), g.Area.StackAt(2, 1)[1].Transform.Position));

        // With each stack back at two the choice is a tie, and the earliest stack, (0,0), gets the
        // third layer.
        g.Place(1);
        Assert.Equal(3, g.Area.StackAt(0, 0).Length);
    }

    [Fact]
    public void Touching_the_middle_bill_sends_its_whole_stack_top_first_with_staggered_delays_and_each_earns_10()
    {
        using var g = new Grid(rows: 2, columns: 2);
        // Twelve bills on four stacks give three each.
        g.Place(12);
        // This array still holds the three bills after the pickup empties the stack, so they can
        // be followed on their way to the keeper.
        var stack = g.Area.StackAt(1, 0);
        var start = g.Dollars;
        var arrivals = new List<(int Frame, CollectableMoney? Bill)>();
        // Declared outside the loop because the balance handler captures it. The loop raises it
        // before each step, so the first step after the touch counts as frame 1.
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
        // The count drops at the touch, 12 - 3 = 9, while the money is earned later, on arrival.
        Assert.Equal(9, g.Area.MoneyCount);

        for (frame = 1; frame <= 60; frame++)
            g.T.Step();

        // The top bill arrives after 30 frames and each one below it three frames later.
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
        // Long enough for the bill to reach the keeper and return to the pool, from which the next
        // throw takes it.
        g.T.Step(60);
        Assert.Equal(1, g.Pop.PlayCount);

        // The pool hands the same bill out again: one subscription, one stack.
        g.Place(1);
        Assert.Same(bill, g.Area.StackAt(0, 0)[0]);
        Assert.Equal(2, g.Area.CollectableMoneys.Count);
        bill.OnPlayerInRange();
        // The second pickup adds exactly one pop. A subscription left from the first use would add
        // another.
        Assert.Equal(2, g.Pop.PlayCount);
        Assert.Single(g.Area.StackAt(0, 1));
    }

    [Fact]
    public void Every_pickup_pops_and_only_a_pickup_that_empties_the_grid_raises_all_collected_before_its_feedback()
    {
        using var g = new Grid(rows: 1, columns: 2);
        var seen = new List<string>();
        g.Area.AllMoneyCollected += a => seen.Add($"all({(a == g.Area ? "area" : "other")}) pop {g.Pop.PlayCount} allFeedback {g.AllCollected.PlayCount}");

        // Three bills on two stacks put two on (0,0) and one on (0,1), so the first pickup takes
        // two bills with one pop and leaves the grid non-empty.
        g.Place(3);
        g.Area.StackAt(0, 0)[1].OnPlayerInRange();
        Assert.Empty(seen);
        Assert.Equal((1, 0), (g.Pop.PlayCount, g.AllCollected.PlayCount));

        g.Area.StackAt(0, 1)[0].OnPlayerInRange();
        // The text is recorded inside the event, which shows the order within a pickup: pop first,
        // then the event, then the all-collected feedback. It happens at the touch, without
        // waiting for the bills to arrive.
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
        // Taken from the pool but never placed, so no stack knows it.
        var stray = g.C.PoolManager.GetNewCollectableMoney();
        var raised = 0;
        g.Area.AllMoneyCollected += _ => raised++;
        g.Area.PlaceMoney(Vector3.Zero);
        g.T.Step(60);

        g.Area.OnMoneyCollected(stray);
        Assert.Equal((1, 0), (g.Pop.PlayCount, raised));
        Assert.Single(g.Area.StackAt(0, 0));
        Assert.True(stray.CollisionEnabled);

        // This pickup empties the grid, giving pop 2 and event 1. Reporting the stray on the empty
        // grid then gives pop 3 and event 2.
        g.Area.StackAt(0, 0)[0].OnPlayerInRange();
        g.Area.OnMoneyCollected(stray);
        Assert.Equal((3, 2), (g.Pop.PlayCount, raised));
    }

    [Fact]
    public void Before_init_there_is_no_stack_and_a_bill_placed_then_is_refused_with_an_error()
    {
        using var g = new Grid(init: false);
        Assert.Equal((null, -1, -1), g.Area.GetSmallestStack());
        // Read before the throw: an unchanged idle count afterwards shows that the refused bill
        // did not leave the pool.
        var idle = g.C.PoolManager.IdleMoneyCount;

        g.Area.PlaceMoney(Vector3.Zero);

        Assert.Equal(idle, g.C.PoolManager.IdleMoneyCount);
        Assert.Contains(g.T.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("MoneyGrid"));
    }

    /// <summary>
    /// The cases show 1 of 7, 12 of 50 and 54 of 200 bills; the rest, 6, 38 and 146, is kept as
    /// value only.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 7)]
    [InlineData(2, 2, 3, 50)]
    [InlineData(6, 3, 3, 200)]
    public void Full_stacks_keep_further_bills_as_value_and_collecting_every_stack_earns_every_bill(int rows, int columns, int capacity, int bills)
    {
        using var g = new Grid(rows, columns, capacity: capacity);
        var start = g.Dollars;
        for (var i = 0; i < bills; i++)
        {
            g.Area.PlaceMoney(new Vector3(-6, 1, 20));
            // Stepping after each fifth bill mixes throws within one frame with throws made while
            // earlier bills are in the air.
            if (i % 5 == 4)
                g.T.Step();
        }

        g.T.Step(60);
        Assert.Equal(bills, g.Area.MoneyCount);
        var shown = g.Stacks.Sum(s => g.Area.StackAt(s.R, s.C).Length);
        Assert.Equal(Math.Min(bills, rows * columns * capacity), shown);
        // CollectableMoneys lists the bills that exist as objects, while MoneyCount also includes
        // the value kept past full stacks.
        Assert.Equal(shown, g.Area.CollectableMoneys.Count);
        Assert.All(g.Stacks, s => Assert.True(g.Area.StackAt(s.R, s.C).Length <= capacity));
        Assert.All(g.Area.CollectableMoneys, b => Assert.True(b.Transform.Position.Y < g.Area.FullStackTop));

        // The value kept past full stacks spreads evenly, as the bills would have.
        var kept = g.Stacks.Select(s => g.Area.KeptAt(s.R, s.C)).ToList();
        Assert.Equal(bills - shown, kept.Sum());
        // In the second case 38 kept bills over four stacks make 10, 10, 9 and 9, so the spread
        // may not exceed one.
        Assert.True(kept.Max() - kept.Min() <= 1, string.Join(",", kept));

        g.CollectAll();
        g.T.Step(60);
        Assert.Equal(start + 10 * bills, g.Dollars);
        Assert.Equal(0, g.Area.MoneyCount);
        Assert.Empty(g.Area.CollectableMoneys);
    }

    [Fact]
    public void Stacks_collected_while_bills_are_still_thrown_onto_them_lose_and_double_nothing()
    {
        using var g = new Grid(2, 2, capacity: 3);
        var start = g.Dollars;
        var placed = 0;
        var stacks = g.Stacks.ToList();
        for (var frame = 0; frame < 240; frame++)
        {
            g.Area.PlaceMoney(new Vector3(-6, 1, 20));
            g.Area.PlaceMoney(new Vector3(-6, 1, 20));
            placed += 2;

            // Stacks taken in every state: with bills in the air toward them, settling, lying, kept as value.
            if (frame % 7 == 0)
            {
                // A pickup comes each seventh frame and goes round the four stacks: frames 0, 7,
                // 14 and 21 take stacks 0 to 3, and frame 28 starts again.
                var (r, c) = stacks[frame / 7 % stacks.Count];
                // Touches the top bill, the one most likely to be still in the air, and passes
                // over an empty stack.
                if (g.Area.StackAt(r, c) is [.., var top])
                    top.OnPlayerInRange();
            }

            g.T.Step();
            // Twelve is 2 × 2 stacks of 3. Bills already flying to the keeper no longer count
            // against it.
            Assert.True(g.Area.CollectableMoneys.Count <= 12);
        }

        g.T.Step(60);
        g.CollectAll();
        g.T.Step(60);
        // Two bills in each of 240 frames make 480, so exactly 4800 must be earned over the whole
        // run.
        Assert.Equal(start + 10 * placed, g.Dollars);
        Assert.Equal(0, g.Area.MoneyCount);
    }

    [Fact]
    public void A_settled_bill_lies_still_off_the_frame_and_the_physics_drawn_with_the_grids_batch_and_found_through_its_stack()
    {
        using var g = new Grid(2, 2, capacity: 3);
        // Six bills on four stacks leave two on (0,0) and (0,1) and one on (1,0) and (1,1).
        g.Place(6);
        var lying = g.Area.CollectableMoneys.ToList();
        Assert.Equal(6, lying.Count);
        Assert.All(lying, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.All(lying, b => Assert.False(Tweens.For(g.T.World).IsTweening(b.Transform)));

        // One copy per lying bill, at its pose, of the bill's own four shapes.
        var batch = g.Area.GetComponentInChildren<InstancedRenderer>()!;
        Assert.Equal(4, batch.Parts.Count);
        // The batch need not hold its copies in the order of the bills, so both sides are sorted
        // by the translation in the matrices before they are compared.
        Assert.Equal(
            lying.Select(b => b.Transform.LocalToWorldMatrix).OrderBy(m => m.M41).ThenBy(m => m.M42).ThenBy(m => m.M43),
            batch.Instances.ToArray().OrderBy(m => m.M41).ThenBy(m => m.M42).ThenBy(m => m.M43));

        // The physics sees a collider per stack, not per bill.
        var found = new Collider[16];
        var mask = 1 << g.T.World.Layers.NameToLayer(ParkLayers.MONEY);
        // The radius covers the whole grid and the buffer has room for 16, so a collider per bill
        // would show up as more than four.
        var n = Physics.For(g.T.World).OverlapSphereNonAlloc(Grid.Expected(0, 0, 0), 4f, found, mask);
        Assert.Equal(4, n);
        Assert.All(found.Take(n), c => Assert.NotNull(c.GetComponent<MoneyStack>()));

        // The keeper just off the corner of stack (1, 1), in reach of it alone, takes its bill through the stack's collider.
        var start = g.Dollars;
        // The point is one unit past stack (1,1) along the rows and 0.55 along the columns, then
        // put at ground height. Here the physics must find the stack, as no bill is touched by
        // hand.
        g.Keeper.Position = Grid.At(new Vector3(L + 1f, 0f, W + 0.55f)) with { Y = 0f };
        g.T.Step(3);
        Assert.Empty(g.Area.StackAt(1, 1));
        Assert.Equal(5, g.Area.MoneyCount);
        Assert.Equal(5, batch.InstanceCount);
        g.Keeper.Position = new Vector3(60, 0, -60);
        g.T.Step(60);
        Assert.Equal(start + 10, g.Dollars);
    }

    [Fact]
    public void A_bill_in_the_air_is_out_of_the_keepers_reach_until_it_lands()
    {
        using var g = new Grid(1, 1);
        var spot = Grid.Expected(0, 0, 0);
        g.Keeper.Position = spot with { Y = 0f };
        // A throw starts one unit back along this direction, so adding it to the spawn point
        // cancels the shift and the bill starts exactly above its spot.
        var forward = Camera.MainOf(g.T.World)!.Transform.Forward;

        // Thrown from straight above the spot: the keeper's upward sweep covers the whole flight.
        g.Area.PlaceMoney(spot + new Vector3(0f, 3f, 0f) + forward);
        var bill = g.Area.CollectableMoneys[0];
        var start = g.Dollars;
        for (var frame = 1; frame < 24; frame++)
        {
            g.T.Step();
            Assert.False(bill.CollisionEnabled, $"frame {frame}");
            // The bill belongs to its stack from the throw on, although it cannot be touched yet.
            Assert.Same(bill, g.Area.StackAt(0, 0).Single());
        }

        // The bill lands within these frames and the waiting keeper takes it without a call to
        // OnPlayerInRange.
        g.T.Step(3);
        Assert.Empty(g.Area.StackAt(0, 0));
        g.T.Step(40);
        Assert.Equal(start + 10, g.Dollars);
    }

    [Fact]
    public void A_bill_taken_with_its_stack_while_still_in_the_air_flies_to_the_keeper_without_landing()
    {
        using var g = new Grid(1, 1);
        g.Place(1);
        var lying = g.Area.StackAt(0, 0)[0];
        g.Area.PlaceMoney(new Vector3(-6, 1, 20));
        var thrown = g.Area.StackAt(0, 0)[1];
        // Ten frames are well short of the landing, so the second bill is still in the air when
        // the first is touched.
        g.T.Step(10);
        var start = g.Dollars;

        lying.OnPlayerInRange();
        for (var frame = 0; frame < 60; frame++)
        {
            g.T.Step();
            // The bill turns inactive once it is back in the pool, and from then on its scale and
            // collision say nothing about the flight.
            if (!thrown.GameObject.ActiveSelf)
                break;
            // A landing would squash the bill, so an unchanged scale shows that it never landed.
            Assert.Equal(Vector3.One, thrown.Transform.LocalScale);
            Assert.False(thrown.CollisionEnabled);
        }

        // The top bill arrives first, so the one below it needs a few more frames before both have
        // paid.
        g.T.Step(10);
        Assert.Equal(start + 20, g.Dollars);
        Assert.Empty(g.Area.CollectableMoneys);
    }

    [Fact]
    public void Once_warmed_bills_settling_into_the_grid_and_stacks_picked_up_allocate_nothing()
    {
        // Saves written as the game writes them: the balance's save lands among these frames, and written in place its
        // file work allocates and took the one frame left for the runtime.
        using var g = new Grid(capacity: 3, saveInBackground: true);
        var tops = new List<CollectableMoney>(g.Area.row * g.Area.column);
        // Overwritten in each round, as is pickups, so the final checks see the fourth round alone
        // and the first three serve as warm-up.
        var settling = new long[35];
        long pickups = 0;
        for (var round = 0; round < 4; round++)
        {
            // 60 bills exceed the 54 places of 18 stacks of three, so value kept past full stacks
            // is part of the run.
            for (var i = 0; i < 60; i++)
                g.Area.PlaceMoney(new Vector3(-6, 1, 20));
            g.T.Step(25);

            // Landed: the squashes end and the bills lie down over the next frames.
            for (var frame = 0; frame < settling.Length; frame++)
            {
                // Counts the bytes allocated by this thread alone, so work done on another thread
                // does not show.
                var before = GC.GetAllocatedBytesForCurrentThread();
                g.T.Step();
                settling[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            tops.Clear();
            // The bills are gathered before the measurement, so that only the pickups themselves
            // are counted.
            foreach (var (r, c) in g.Stacks)
                tops.Add(g.Area.StackAt(r, c)[^1]);
            var start = GC.GetAllocatedBytesForCurrentThread();
            foreach (var top in tops)
                top.OnPlayerInRange();
            pickups = GC.GetAllocatedBytesForCurrentThread() - start;
            g.T.Step(60);
        }

        Assert.Equal(0, g.Area.MoneyCount);
        Assert.Equal(0, pickups);

        // The runtime's own one-off work may land in a single frame.
        Assert.True(settling.Count(b => b != 0) <= 1, string.Join(",", settling));
    }
}
