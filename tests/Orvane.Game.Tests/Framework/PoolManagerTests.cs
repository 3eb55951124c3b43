/*
 * Checks the pool of money bills that the built game scene owns: how many are made ahead, what
 * state they idle in, and how a recycled or fresh bill is placed. Tests reach PoolManager through
 * the fixture's controller and compare its counts with what is really found in the world. The bill
 * size is held against the spacing constants, so that bills laid out on a grid do not overlap.
 */
namespace Orvane.Tests.Framework;

public sealed class PoolManagerTests
{
    [Fact]
    public void The_game_scene_makes_100_idle_bills_and_enough_to_fill_every_grid_at_the_top_level()
    {
        using var f = new EconomyFixture();
        var pools = f.Controller.PoolManager;
        var grids = new List<MoneyCollectArea>();
        foreach (var root in f.World.RootObjects)
            root.GetComponentsInChildren(grids, true);
        Assert.NotEmpty(grids);
        // A grid holds rows times columns times stack height, with a capacity below 1 counted as
        // 1: 4 by 3 with capacity 0 needs 12 bills.
        var full = grids.Sum(g => g.row * g.column * Math.Max(1, g.stackCapacity));
        Assert.Equal(PoolManager.BillsMadeAhead + full, pools.IdleMoneyCount);

        var bills = new List<CollectableMoney>();
        // Looks at root objects only, so a bill left under a parent would be missing from the
        // count.
        foreach (var root in f.World.RootObjects)
        {
            var bill = root.GetComponent<CollectableMoney>();
            if (bill != null)
                bills.Add(bill);
        }

        Assert.Equal(PoolManager.BillsMadeAhead + full, bills.Count);
        Assert.All(bills, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.All(bills, b => Assert.Equal(f.World.Layers.NameToLayer("Money"), b.GameObject.Layer));
    }

    [Fact]
    public void A_recycled_bill_is_reset_unparented_parked_below_the_park_and_handed_out_next()
    {
        using var f = new EconomyFixture();
        var pools = f.Controller.PoolManager;
        var holder = new GameObject(f.World, "Holder");
        // The holder is moved, turned and scaled so that anything the bill keeps from its parent
        // shows up after recycling.
        holder.Transform.Position = new Vector3(3, 1, 2);
        holder.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);

        var bill = pools.GetNewCollectableMoney();
        Assert.True(bill.GameObject.ActiveInHierarchy);
        bill.Transform.SetParent(holder.Transform, false);
        bill.Transform.LocalPosition = new Vector3(1, 1, 1);
        bill.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        bill.Transform.LocalScale = new Vector3(1.2f, 0.5f, 1.2f);

        pools.RecycleMoney(bill);

        Assert.Null(bill.Transform.Parent);
        Assert.False(bill.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, -100, 0), bill.Transform.Position);
        Assert.Equal(Vector3.One, bill.Transform.LocalScale);
        // Compares by angle because a rotation read back carries rounding, and because q and -q
        // are the same rotation.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(-90, 0, 0), bill.Transform.Rotation) < 0.01f);
        // With the only bill in use returned, made and idle counts must agree again.
        Assert.Equal(pools.MadeMoneyCount, pools.IdleMoneyCount);
        Assert.Same(bill, pools.GetNewCollectableMoney());
    }

    [Fact]
    public void A_reset_bill_lies_flat_and_fits_the_grid_spacing()
    {
        using var f = new EconomyFixture();
        var bill = f.Controller.PoolManager.GetNewCollectableMoney();
        var body = bill.Transform.GetChild(0);
        // Takes the body's corner at half extents to world space as an offset from the bill;
        // doubling its absolute parts gives the full size along each axis, provided the body is
        // centred on the bill.
        var corner = body.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f)) - bill.Transform.Position;
        var size = new Vector3(MathF.Abs(corner.X), MathF.Abs(corner.Y), MathF.Abs(corner.Z)) * 2f;

        // The upper bounds keep neighbouring bills from overlapping, and the lower ones catch a
        // bill that shrank or lies on the wrong side.
        Assert.InRange(size.X, 0.5f, Constants.Numbers.COLLECTABLE_MONEY_LENGTH);
        Assert.InRange(size.Z, 0.9f, Constants.Numbers.COLLECTABLE_MONEY_WIDTH);
        Assert.InRange(size.Y, 0.1f, Constants.Numbers.COLLECTABLE_MONEY_HEIGHT);
    }
}
