/*
 * Follows a money bill from the pool through its flights: Place lands it on a spot, and
 * GetCollected lifts it, homes on a keeper and pays out on arrival. Both run as tweens advanced by
 * the frame step, so the tests count frames of 1/60 s to check the last frame before an event and
 * the event itself. A finished collection or a recycled landing returns the bill to its pool, and
 * one interrupted on the way must pay nothing. The balance is read through the static
 * BalanceController; it starts at 100 and a bill adds 10.
 */
namespace Orvane.Tests.Player;

public sealed class CollectableMoneyTests
{
    private static int Dollars => BalanceController.GetBalance(Currency.Dollar);

    private static bool Near(Vector3 a, Vector3 b, float eps = 1e-3f) => Vector3.Distance(a, b) < eps;

    /// <summary>
    /// Compares the angle between the two turns, so small rounding from the tweens does not matter.
    /// </summary>
    private static bool SameTurn(Quaternion a, Quaternion b) => MathUtil.Angle(a, b) < 0.05f;

    [Fact]
    public void A_recycled_landing_calls_back_then_recycles_plays_no_squash_and_switches_the_collider_on()
    {
        using var f = new EconomyFixture();
        var pools = f.Controller.PoolManager;
        var bill = pools.GetNewCollectableMoney();
        bill.Transform.Position = new Vector3(0, 1, 0);
        // Switched off before the flight, so the collider being on later can be credited to the
        // landing.
        bill.ForceCollisionDisable();
        var seen = new List<string>();
        bill.Place(new Vector3(2, 0, 3), new Vector3(-90, 45, 0), 4f, 0.15f, true,
            () => seen.Add($"callback active {bill.GameObject.ActiveSelf} collider {bill.CollisionEnabled}"));

        // A flight of 0.15 s takes 9 frames: nothing may happen in the first 8, and the landing
        // falls in the next.
        f.Step(8);
        Assert.Empty(seen);
        f.Step(1);

        // The callback runs before the bill is recycled and before its collider returns, so a
        // handler still sees it active.
        Assert.Equal(["callback active True collider False"], seen);
        Assert.False(bill.GameObject.ActiveSelf);
        Assert.True(bill.CollisionEnabled);
        // As many idle bills as were made means this one went back to the pool.
        Assert.Equal(pools.MadeMoneyCount, pools.IdleMoneyCount);
        Assert.False(Tweens.For(f.World).IsTweening(bill.Transform));
        // Recycling parks the bill far below the ground.
        Assert.Equal(new Vector3(0, -100, 0), bill.Transform.Position);
    }

    [Fact]
    public void A_grid_landing_squashes_and_settles_on_its_spot_at_the_landing_angles()
    {
        using var f = new EconomyFixture();
        var bill = f.Controller.PoolManager.GetNewCollectableMoney();
        bill.Transform.Position = new Vector3(0, 2, 0);
        var spot = new Vector3(-9.1f, 0.4f, 14.8f);
        var turn = new Vector3(-90, 90, 0);
        bill.ForceCollisionDisable();

        bill.Place(spot, turn, 1.5f, 0.4f, false, null);
        // A flight of 0.4 s takes 24 frames, so this stops one frame short of the landing.
        f.Step(23);
        Assert.False(bill.CollisionEnabled);
        f.Step(1);

        // Landed this frame: collider on, squash under way from the next frame.
        Assert.True(bill.CollisionEnabled);
        Assert.True(Near(spot, bill.Transform.Position));
        f.Step(6);
        Assert.True(bill.Transform.LocalScale.Y < 0.8f);
        f.Step(9);
        var tiltedAt = bill.Transform.Rotation;
        // The squash also tilts the bill; without this check, the settled angles below would pass
        // even if no tilt had played.
        Assert.False(SameTurn(MathUtil.FromEuler(turn), tiltedAt));

        // Another 24 frames, 39 since the landing, are enough for the squash to end and the scale
        // and angles to return.
        f.StepSeconds(0.4f);
        Assert.True(Near(spot, bill.Transform.Position));
        Assert.True(Near(Vector3.One, bill.Transform.LocalScale));
        Assert.True(SameTurn(MathUtil.FromEuler(turn), bill.Transform.Rotation));
        Assert.True(bill.GameObject.ActiveSelf);
        Assert.False(Tweens.For(f.World).IsTweening(bill.Transform));
    }

    [Fact]
    public void A_collected_bill_rises_away_homes_on_the_moving_keeper_and_earns_10_on_arrival_only()
    {
        using var f = new EconomyFixture();
        var bill = f.Controller.PoolManager.GetNewCollectableMoney();
        var p = new Vector3(4, 0.4f, 10);
        bill.Transform.Position = p;
        var keeper = new GameObject(f.World, "Keeper").Transform;
        keeper.Position = new Vector3(2, 0, 10);
        Vector3? arrivedAt = null;
        var keeperAtArrival = Vector3.Zero;
        // Positions are caught at the moment of payment, because recycling moves the bill away
        // before the step returns.
        BalanceController.BalanceChanged += (_, _) =>
        {
            arrivedAt = bill.Transform.Position;
            keeperAtArrival = keeper.Position;
        };

        bill.GetCollected(keeper, 0.1f);
        Assert.False(bill.CollisionEnabled);

        // The delay of 0.1 s is 6 frames, during which the bill does not stir.
        f.Step(6);
        Assert.True(Near(p, bill.Transform.Position));
        // The rise takes 15 frames. Half of the offset (2, 0.4, 0) plus 3 up brings the bill to
        // (5, 3.6, 10).
        f.Step(15);
        // Up and away from the keeper as it stood when the collection began.
        Assert.True(Near(p + 0.5f * (p - new Vector3(2, 0, 10)) + new Vector3(0, 3, 0), bill.Transform.Position));

        for (var i = 0; i < 14; i++)
        {
            // The keeper walks on during the homing, so a bill aimed at its old place would miss.
            // Homing takes 15 frames: 14 here without pay, and the last one below.
            keeper.Position += new Vector3(0, 0, 0.2f);
            f.Step();
            Assert.Equal(100, Dollars);
        }

        keeper.Position += new Vector3(0, 0, 0.2f);
        f.Step();

        Assert.Equal(110, Dollars);
        Assert.NotNull(arrivedAt);
        // The bill aims one unit above the keeper's position.
        Assert.True(Near(keeperAtArrival + Vector3.UnitY, arrivedAt!.Value));
        Assert.False(bill.GameObject.ActiveSelf);
        Assert.Equal(f.Controller.PoolManager.MadeMoneyCount, f.Controller.PoolManager.IdleMoneyCount);
    }

    [Fact]
    public void A_stack_collected_with_staggered_delays_earns_one_bill_per_arrival()
    {
        using var f = new EconomyFixture();
        var keeper = new GameObject(f.World, "Keeper").Transform;
        for (var i = 0; i < 3; i++)
        {
            var bill = f.Controller.PoolManager.GetNewCollectableMoney();
            bill.Transform.Position = new Vector3(5, 0.4f * i, 5);
            bill.GetCollected(keeper, 0.05f * i);
        }

        var arrivals = new List<int>();
        // Declared outside the loop so the handler reads the number of the frame being stepped.
        var frame = 0;
        BalanceController.BalanceChanged += (_, _) => arrivals.Add(frame);
        for (frame = 1; frame <= 60; frame++)
            f.Step();

        // A flight without delay lasts 30 frames; delays of 0, 0.05 and 0.1 s add 0, 3 and 6.
        Assert.Equal([30, 33, 36], arrivals);
        Assert.Equal(130, Dollars);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    public void A_bill_switched_off_in_flight_earns_nothing(int frames)
    {
        using var f = new EconomyFixture();
        var bill = f.Controller.PoolManager.GetNewCollectableMoney();
        bill.Transform.Position = new Vector3(3, 0, 3);
        var keeper = new GameObject(f.World, "Keeper").Transform;

        bill.GetCollected(keeper, 0f);
        // Ten frames fall in the rise and 25 in the homing, so both parts of the flight are
        // interrupted.
        f.Step(frames);
        bill.GameObject.SetActive(false);
        f.StepSeconds(2f);

        Assert.Equal(100, Dollars);
        // The interruption must also be quiet: no entry other than Info may be logged.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_bill_recycled_mid_flight_is_reset_and_earns_nothing()
    {
        using var f = new EconomyFixture();
        var pools = f.Controller.PoolManager;
        var bill = pools.GetNewCollectableMoney();
        var keeper = new GameObject(f.World, "Keeper").Transform;
        bill.GetCollected(keeper, 0f);
        f.Step(5);

        pools.RecycleMoney(bill);
        Assert.False(Tweens.For(f.World).IsTweening(bill.Transform));
        Assert.True(SameTurn(MathUtil.FromEuler(-90, 0, 0), bill.Transform.Rotation));
        // Well past frame 30, when a flight that survived the recycling would have paid.
        f.StepSeconds(2f);
        Assert.Equal(100, Dollars);
    }
    [Fact]
    public void The_bill_box_on_the_money_layer_is_found_by_a_sweep_only_while_its_collision_is_on_and_blocks_no_walker()
    {
        using var f = new EconomyFixture();
        var physics = Physics.For(f.World);
        var money = 1 << f.World.Layers.NameToLayer(ParkLayers.MONEY);
        var hits = new RaycastHit[4];
        var bill = f.Controller.PoolManager.GetNewCollectableMoney();
        bill.Transform.Position = new Vector3(20, 0.2f, 20);
        // Sweeps a small sphere upwards from below the bill, looking at the money layer alone.
        int Sweep() => physics.SphereCastNonAlloc(new Vector3(20, -5, 20), 0.2f, Vector3.UnitY, hits, float.PositiveInfinity, money);

        Assert.Equal(1, Sweep());
        Assert.Same(bill.mCollider, hits[0].Collider);
        var others = physics.SphereCastNonAlloc(new Vector3(20, -5, 20), 0.2f, Vector3.UnitY, hits, float.PositiveInfinity, ~money);
        // Limited to the hits just reported: the buffer still holds the bill from the earlier
        // sweep in entries this cast did not overwrite.
        Assert.DoesNotContain(hits.AsSpan(0, others).ToArray(), h => h.Collider == bill.mCollider);

        // Lying flat: 0.58 across x, 1.04 along z.
        Assert.Equal(0, physics.SphereCastNonAlloc(new Vector3(20.5f, -5, 20), 0.1f, Vector3.UnitY, hits, float.PositiveInfinity, money));
        // Half the length is 0.52, so z + 0.45 is still over the bill. Half the width is 0.29, so
        // the cast at x + 0.5 with radius 0.1 reaches no nearer than 0.4 and misses.
        Assert.Equal(1, physics.SphereCastNonAlloc(new Vector3(20, -5, 20.45f), 0.1f, Vector3.UnitY, hits, float.PositiveInfinity, money));

        var walker = new GameObject(f.World, "Walker").AddComponent<CharacterController>();
        walker.Transform.Position = new Vector3(18, 0, 20);
        walker.Center = new Vector3(0, 1, 0);
        // The path from x = 18 to 22 leads straight through the bill at x = 20; a blocking box
        // would stop the walker short.
        walker.Move(new Vector3(4, 0, 0));
        Assert.Equal(22f, walker.Transform.Position.X, 3);

        bill.ForceCollisionDisable();
        Assert.False(bill.mCollider!.Enabled);
        Assert.Equal(0, Sweep());

        // Back in the pool it stays off until its next landing.
        f.Controller.PoolManager.RecycleMoney(bill);
        // Recycling alone does not switch the collider on; the landing does that.
        Assert.False(bill.mCollider.Enabled);
    }
}
