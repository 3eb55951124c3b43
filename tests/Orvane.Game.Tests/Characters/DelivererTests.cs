/*
 * Steps a simulated world frame by frame to check how a deliverer moves between its waiting,
 * picking-up and delivering states as cabins run out of paper. Each test builds a Run, whose
 * constructor returns only when the deliverer is in its waiting state, then empties cabins and
 * reads the state, the rolls carried and the refill log. The log is fed by the cabins' own event,
 * so a refill made by the test in the keeper's place lands there beside the deliverer's. Cabins
 * hold one roll by default, so one delivery fills one cabin.
 */
using Orvane.Tests.Park;

namespace Orvane.Tests.Characters;

public sealed class DelivererTests
{
    /// <summary>The real toilet block with one deliverer serving its four cabins from its shelf, switched on as its room would.</summary>
    private sealed class Run : IDisposable
    {
        public readonly ToiletFixture F;
        /// <summary>
        /// Assigned by the set-up callback, which has run by the time the fixture's constructor
        /// returns; nothing may read it before then.
        /// </summary>
        public DeliveringStaff D = null!;
        public readonly List<(float Time, ToiletCabin Cabin)> Refills = new();

        public Run(int seed = 1, int carried = 0, int capacity = 1)
        {
            // The callback works on its parameter f because F is not assigned until this
            // constructor call returns.
            F = new ToiletFixture(seed, setUp: f =>
            {
                foreach (var cabin in f.Cabins)
                    cabin.toiletPaperCapacity = capacity;
                D = Prefabs.BuildDeliverer(f.World, "Deliverer");
                D.Transform.Position = ParkDeliverers.StartA + ToiletFixture.Offset;
                var spot = new GameObject(f.World, "WaitingSpot");
                spot.Transform.Position = Spot;
                Prefabs.WireDeliverer(D, spot, f.Shelf, f.Cabins.Select(c => c.GameObject).ToArray());
            });
            D.Initialize(0);
            D.StartGame();
            // Subscribing after the build keeps set-up out of the log. Emptying a cabin adds no
            // entry, so the count equals the number of refills.
            foreach (var cabin in F.Cabins)
                cabin.RequestCountChange += (r, _) => Refills.Add((F.World.Time.Time, (ToiletCabin)r));
            if (carried > 0)
            {
                for (var i = 0; i < carried; i++)
                    D.PropHolder!.AddProp(F.World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!);
            }

            // Gives the deliverer time to walk from its start to the waiting spot while every
            // cabin is full, so a test starts with no request pending.
            F.Seconds(3f);
            Assert.IsType<DSWaiting>(State);
        }

        public static Vector3 Spot => ParkDeliverers.WaitingSpotA + ToiletFixture.Offset;

        public State? State => D.stateMachine.CurrentState;
        public int Carried => D.PropHolder!.PropCount;

        /// <summary>
        /// Uses the paper up through whole visits instead of setting the count, so the cabin itself
        /// goes through running dry. A cabin already at zero is left alone.
        /// </summary>
        public void Empty(ToiletCabin cabin)
        {
            while (cabin.CurrentToiletPaper > 0)
            {
                cabin.GetOccupied();
                cabin.EndOccupation();
            }
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_cabin_running_dry_sends_a_deliverer_holding_one_roll_to_the_shelf_two_seconds_later_to_fill_up_and_then_to_the_cabin()
    {
        using var r = new Run(carried: 1);
        Assert.True(General.GetTopDownDistance(r.D.Transform.Position, Run.Spot) < 0.3f);
        var cabin = r.F.Cabins[2];
        r.Empty(cabin);
        // One frame lets the waiting state notice the dry cabin. It stays the current state but is
        // marked as exiting, and the two seconds are measured from here.
        r.F.Step();
        var seen = r.F.World.Time.Time;
        Assert.True(((DSWaiting)r.State!).IsExiting);
        Assert.True(r.F.StepUntil(() => r.State is not DSWaiting, 3f));
        Assert.IsType<DSPickingUp>(r.State);
        // The lower bound gives a millisecond for float rounding, the upper one two frames because
        // the state can only change on a frame.
        Assert.InRange(r.F.World.Time.Time - seen, 2.0f - 0.001f, 2.0f + 2 * GameTestWorld.Frame);

        // At the shelf: a roll every half second until the stack is full, then off to the cabin.
        var takes = new List<float>();
        var last = r.Carried;
        // Starting from one roll, the count goes 1, 2, 3, which gives the two takes expected
        // below. The step that leaves the state is still inspected, so a roll taken in that frame
        // is not lost; 600 frames bound the loop.
        for (var i = 0; i < 600 && r.State is DSPickingUp; i++)
        {
            r.F.Step();
            if (r.Carried > last)
                takes.Add(r.F.World.Time.Time);
            last = r.Carried;
        }

        Assert.IsType<DSDelivering>(r.State);
        Assert.Equal(Prefabs.DelivererCarrier, r.Carried);
        Assert.Equal(2, takes.Count);
        Assert.True(takes[1] - takes[0] > 0.5f);
        Assert.True(General.GetTopDownDistance(r.D.Transform.Position, r.F.Shelf.AIPickUpPos) <= 0.2f);

        Assert.True(r.F.StepUntil(() => r.Refills.Count == 1, 15f));
        Assert.Same(cabin, r.Refills[0].Cabin);
        Assert.Equal(1, cabin.CurrentToiletPaper);
        Assert.Equal(Prefabs.DelivererCarrier - 1, r.Carried);
        Assert.True(General.GetTopDownDistance(r.D.Transform.Position, cabin.Transform.Position) <= 2.0f);
        // No one else waits: back to the spot with the rolls left.
        r.F.Step();
        Assert.IsType<DSWaiting>(r.State);
        Assert.True(r.F.StepUntil(() => General.GetTopDownDistance(r.D.Transform.Position, Run.Spot) < 0.3f, 10f));
        r.F.Seconds(1f);
        Assert.True(r.F.StepUntil(() => !cabin.noPaperIcon.ActiveSelf, 1f));
        Assert.Empty(r.F.T.Log.Errors);
    }

    /// <summary>
    /// Without rolls the trip to the shelf is seen and ends with three carried. With three rolls
    /// delivering starts and ends inside one step, so only waiting is ever sampled, the early break
    /// is not reached and all 900 frames run.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(DSPickingUp))]
    [InlineData(3, typeof(DSDelivering))]
    public void A_refill_by_the_keeper_during_the_two_seconds_still_sends_the_deliverer_and_it_comes_back_with_its_rolls(int carried, Type sentTo)
    {
        using var r = new Run(carried: carried);
        var cabin = r.F.Cabins[0];
        r.Empty(cabin);
        r.F.Step();
        // Plays the keeper's part one frame after the cabin was seen dry, well inside the two
        // seconds.
        cabin.GetProp(null, false);
        var states = new List<Type>();
        for (var i = 0; i < 900; i++)
        {
            r.F.Step();
            var type = r.State!.GetType();
            if (states.Count == 0 || states[^1] != type)
                states.Add(type);
            if (states.Count > 1 && type == typeof(DSWaiting))
                break;
        }

        // The switch to delivering runs its entry at once: with no cabin waiting it is back to waiting in that frame.
        Type[] expected = sentTo == typeof(DSPickingUp) ? [typeof(DSWaiting), typeof(DSPickingUp), typeof(DSWaiting)] : [typeof(DSWaiting)];
        Assert.Equal(expected, states);
        Assert.Equal(Prefabs.DelivererCarrier, r.Carried);
        // The one entry is the keeper's refill, so the deliverer gave no roll away.
        Assert.Single(r.Refills);
    }

    [Fact]
    public void Two_dry_cabins_get_one_roll_each_in_random_order_at_least_a_fifth_of_a_second_apart()
    {
        // Collects which cabin came first for each seed; both names must turn up over the eight
        // seeds, which a fixed serving order would not give.
        var firsts = new HashSet<string>();
        for (var seed = 1; seed <= 8; seed++)
        {
            using var r = new Run(seed, carried: 3);
            var a = r.F.Cabins[1];
            var b = r.F.Cabins[2];
            r.Empty(a);
            r.Empty(b);
            Assert.True(r.F.StepUntil(() => r.Refills.Count == 2, 20f), $"seed {seed}");
            Assert.Equal(new HashSet<ToiletCabin> { a, b }, r.Refills.Select(x => x.Cabin).ToHashSet());
            Assert.True(r.Refills[1].Time - r.Refills[0].Time >= 0.2f - 1e-4f);
            Assert.Equal(1, r.Carried);
            firsts.Add(r.Refills[0].Cabin.Name);
            r.F.Step();
            Assert.IsType<DSWaiting>(r.State);
        }

        Assert.Equal(2, firsts.Count);
    }

    [Fact]
    public void When_the_keeper_refills_the_cabin_the_deliverer_heads_for_it_turns_to_another_dry_one_next_frame_or_goes_back_to_waiting()
    {
        using var r = new Run(carried: 3);
        r.Empty(r.F.Cabins[0]);
        r.Empty(r.F.Cabins[3]);
        Assert.True(r.F.StepUntil(() => r.State is DSDelivering, 3f));
        // The state object is kept so that the later check proves the target changed within the
        // same delivery, without a return to waiting.
        var delivering = (DSDelivering)r.State!;
        var first = (ToiletCabin)delivering.Target!;
        // Which cabin is picked first is random, so the other one is worked out from the target.
        var other = first == r.F.Cabins[0] ? r.F.Cabins[3] : r.F.Cabins[0];
        first.GetProp(null, false);
        r.F.Step();
        Assert.Same(other, delivering.Target);

        other.GetProp(null, false);
        r.F.Step();
        Assert.IsType<DSWaiting>(r.State);
        Assert.Equal(3, r.Carried);
    }

    [Fact]
    public void With_every_cabin_dry_and_three_rolls_it_serves_three_then_fetches_more_for_the_fourth()
    {
        using var r = new Run(carried: 3);
        foreach (var cabin in r.F.Cabins)
            r.Empty(cabin);
        Assert.True(r.F.StepUntil(() => r.Refills.Count == 3, 20f));
        // Only the first three refills are compared, since the fourth comes after a trip to the
        // shelf: three rolls for four cabins leave the hands empty with one still dry.
        for (var i = 1; i < 3; i++)
            Assert.True(r.Refills[i].Time - r.Refills[i - 1].Time >= 0.2f - 1e-4f);
        Assert.True(r.F.StepUntil(() => r.State is DSPickingUp, 1f));
        Assert.True(r.F.StepUntil(() => r.Refills.Count == 4, 30f));
        Assert.All(r.F.Cabins, c => Assert.Equal(0, c.WaitingPropCount));
        Assert.Empty(r.F.T.Log.Errors);
    }
}
