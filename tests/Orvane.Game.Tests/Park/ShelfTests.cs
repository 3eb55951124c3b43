/*
 * Checks how a shelf hands toilet rolls to the keeper: standing on the pad is not enough, a finger
 * lift there starts the giving, and one roll then follows every 0.2 s while there is room. Each
 * test makes its own ToiletFixture, walks the keeper from a point off the pad onto it, lifts the
 * finger through LiftFinger and counts the props in the holder. The order matters, because the
 * lift has to come after the keeper has arrived. One test leaves the pad out and takes rolls from
 * the shelf directly.
 */
namespace Orvane.Tests.Park;

public sealed class ShelfTests
{
    private static readonly Vector2 Finger = new(540, 900);

    /// <summary>
    /// A frame runs between press and release so that the game sees the finger down before it sees
    /// it lifted, and another runs so that the lift has been handled on return.
    /// </summary>
    private static void LiftFinger(ToiletFixture f)
    {
        f.T.Press(Finger);
        f.Step();
        f.T.Release(Finger);
        f.Step();
    }

    /// <summary>
    /// Four units to the side and one back, far enough that the pad no longer counts the keeper as
    /// inside.
    /// </summary>
    private static Vector3 Off(ToiletFixture f) => f.Shelf.InteractionArea.Transform.Position + new Vector3(4f, 0f, -1f);

    [Fact]
    public void A_keeper_with_room_for_three_gets_fresh_rolls_every_fifth_of_a_second_after_lifting_the_finger_and_then_none()
    {
        using var f = new ToiletFixture();
        // One roll in hand out of a final four leaves room for exactly three.
        f.GiveKeeperRolls(1);
        var shelf = f.Shelf;
        var rackPoses = shelf.PropRackUnits.Select(p => p.Transform.Position).ToArray();
        var holder = f.Keeper.PropHolder!;
        f.WalkKeeper(Off(f));
        f.WalkKeeper(shelf.InteractionArea.Transform.Position);
        Assert.True(shelf.InteractionArea.IsPlayerInside);
        // A full second on the pad would be time for five rolls, so an unchanged count shows that
        // nothing is given before the lift.
        f.Seconds(1f);
        Assert.Equal(1, holder.PropCount);

        LiftFinger(f);
        // Read after LiftFinger has already run its last frame, so the times below count from the
        // end of the frame that handled the lift.
        var lifted = f.World.Time.Time;
        var times = new List<float>();
        var last = holder.PropCount;
        for (var i = 0; i < 90; i++)
        {
            f.Step();
            if (holder.PropCount != last)
            {
                times.Add(f.World.Time.Time - lifted);
                last = holder.PropCount;
            }
        }

        Assert.Equal(4, holder.PropCount);
        Assert.Equal(3, times.Count);
        // Each roll may come up to one frame late, since giving happens on frame boundaries. The
        // second, for i = 1, must fall between 0.399 s and 0.401 s plus a frame.
        for (var i = 0; i < 3; i++)
            Assert.InRange(times[i], 0.2f * (i + 1) - 0.001f, 0.2f * (i + 1) + GameTestWorld.Frame + 0.001f);
        // The rack's own rolls stay on the rack.
        Assert.Equal(rackPoses, shelf.PropRackUnits.Select(p => p.Transform.Position).ToArray());
        Assert.All(shelf.PropRackUnits, p => Assert.False(p.IsDestroyed));
        Assert.Empty(f.T.Log.Errors);
    }

    /// <summary>
    /// Guards against a shelf that loses its link to pad or finger when its object is disabled and
    /// does not regain it when enabled.
    /// </summary>
    [Fact]
    public void A_shelf_switched_off_and_on_again_still_gives_rolls_after_a_finger_lift()
    {
        using var f = new ToiletFixture();
        var shelf = f.Shelf;
        shelf.GameObject.SetActive(false);
        f.Step();
        shelf.GameObject.SetActive(true);
        f.Step();

        f.WalkKeeper(Off(f));
        f.WalkKeeper(shelf.InteractionArea.Transform.Position);
        LiftFinger(f);
        f.Seconds(0.5f);
        Assert.True(f.Keeper.PropHolder!.PropCount > 0);
    }

    [Fact]
    public void Each_roll_is_a_new_object_standing_first_where_a_rack_roll_stands()
    {
        using var f = new ToiletFixture();
        var shelf = f.Shelf;
        var rack = shelf.PropRackUnits.Select(p => p.Transform.Position).ToList();
        Assert.Equal(6, rack.Count);
        // Forty draws must hit all six rack places, so a pick that favoured one fixed place would
        // fail here. Positions compare exactly because a new roll takes over a rack roll's
        // position unchanged.
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            var roll = shelf.GetRandomProp();
            Assert.DoesNotContain(roll, shelf.PropRackUnits);
            Assert.Contains(roll.Transform.Position, rack);
            Assert.Null(roll.Transform.Parent);
            seen.Add(roll.Transform.Position);
        }

        Assert.Equal(6, seen.Count);
        // Taking rolls on one's own, as staff do, starts no giving.
        f.Seconds(1f);
        Assert.Equal(0, f.Keeper.PropHolder!.PropCount);
    }

    [Fact]
    public void Walking_off_stops_the_giving_walking_back_on_gives_nothing_until_the_finger_is_lifted_again()
    {
        using var f = new ToiletFixture();
        var pad = f.Shelf.InteractionArea.Transform.Position;
        var holder = f.Keeper.PropHolder!;
        f.WalkKeeper(Off(f));
        f.WalkKeeper(pad);
        LiftFinger(f);
        // With the frame LiftFinger adds, this still stops short of the 0.2 s at which the first
        // roll is due.
        f.Seconds(0.1f);
        // Off before the first fifth of a second: no roll.
        f.Keeper.Transform.Position = Off(f);
        f.Step();
        Assert.False(f.Shelf.InteractionArea.IsPlayerInside);
        f.Seconds(1f);
        Assert.Equal(0, holder.PropCount);

        f.WalkKeeper(pad);
        f.Seconds(1f);
        Assert.Equal(0, holder.PropCount);

        LiftFinger(f);
        // The second roll is due 0.4 s after the lift. The keeper must then be off the pad before
        // the third, 0.2 s later, for the count to stay at 2.
        Assert.True(f.StepUntil(() => holder.PropCount == 2, 1f));
        f.WalkKeeper(Off(f));
        f.Seconds(1f);
        Assert.Equal(2, holder.PropCount);
    }

    [Fact]
    public void A_full_stack_keeps_the_shelf_waiting_and_a_roll_handed_over_makes_room_for_the_next()
    {
        using var f = new ToiletFixture(setUp: t => t.Cabins[0].toiletPaperCapacity = 1);
        var holder = f.Keeper.PropHolder!;
        f.GiveKeeperRolls(holder.capacity);
        var pad = f.Shelf.InteractionArea.Transform.Position;
        f.WalkKeeper(Off(f));
        f.WalkKeeper(pad);
        LiftFinger(f);
        f.Seconds(1f);
        Assert.Equal(holder.capacity, holder.PropCount);

        // The keeper stays on the pad; a roll leaving the stack is replaced at the next tick.
        Assert.True(f.Keeper.GiveToiletPaper(out var roll));
        f.World.Destroy(roll.GameObject);
        // A quarter second covers one 0.2 s tick plus some frames. No new lift is made, so the
        // giving begun earlier must have been waiting rather than ended by the full stack.
        Assert.True(f.StepUntil(() => holder.PropCount == holder.capacity, 0.25f));
    }
}
