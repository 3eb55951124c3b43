/*
 * Drives a toilet block through its paper stock, its empty icon and paper shelf, deliveries by the
 * keeper and the paying line, using the game's managers that ToiletFixture builds. A test sets
 * capacities and saved values in the fixture's setUp, before the cabins wake, or writes a saved
 * value later and calls Init so the cabin reads it again. GetOccupied takes the paper and saves
 * the stock, while EndOccupation makes an empty cabin ask for a roll and show its icon, so the two
 * calls must come in that order. Cabins are either called directly or reached by stepping frames
 * while customers and the keeper walk. Outcomes are read from the live objects, from recorded
 * events and from a second Preferences opened on the same data.
 */
namespace Orvane.Tests.Park;

public sealed class ToiletTests
{
    /// <summary>
    /// The capacity is set inside setUp because cabins clamp their stock to it as they wake. The
    /// extra callback runs after that, still before wake-up, so it can add saved values that the
    /// cabins will read.
    /// </summary>
    private static ToiletFixture WithCapacity(int capacity, string? dataPath = null, Action<ToiletFixture>? more = null) =>
        new(dataPath: dataPath, setUp: f =>
        {
            foreach (var cabin in f.Cabins)
                cabin.toiletPaperCapacity = capacity;
            more?.Invoke(f);
        });

    /// <summary>
    /// The key is the cabin's path in the scene plus a suffix, so renaming or moving an object on
    /// that path changes where the stock is saved.
    /// </summary>
    private static string KeyOf(ToiletCabin cabin) => cabin.Transform.PathFromRoot() + "_RemainingPaper";

    /// <summary>One full visit of a cabin, as the customer's toilet state makes it.</summary>
    private static void Use(ToiletCabin cabin)
    {
        // Takes one unit of paper and saves the new count; the icon does not react yet.
        cabin.GetOccupied();
        // Only here does a cabin that ran out ask for a roll and pop its icon.
        cabin.EndOccupation();
    }

    /// <summary>
    /// Columns are the saved value, capacity, stock read, icon shown and stock after one use. A
    /// saved 9 with capacity 5 reads as 5 and drops to 4; a saved -4 reads as 0, shows the icon at
    /// wake-up and stays 0 after a use.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 3, false, 2)]
    [InlineData(1, 3, 1, false, 0)]
    [InlineData(0, 3, 0, true, 0)]
    [InlineData(9, 5, 5, false, 4)]
    [InlineData(-4, 5, 0, true, 0)]
    public void A_cabins_stock_is_read_from_its_save_clamped_to_the_capacity_and_each_use_saves_it(int saved, int capacity, int read, bool icon, int afterUse)
    {
        using var f = WithCapacity(capacity, more: t =>
        {
            // In these rows -1 stands for a save without the key, so nothing is written and the
            // cabin starts full, at 3 of 3.
            if (saved != -1)
                t.World.Prefs.SetInt(KeyOf(t.Cabins[0]), saved);
        });
        var cabin = f.Cabins[0];
        Assert.Equal("/Site/Toilets_A/Unlocked/Cabin1_RemainingPaper", cabin.PaperCountKey);
        Assert.Equal(read, cabin.CurrentToiletPaper);
        // A warning is expected for 9 of 5 and for -4, the values that had to be clamped. The -1
        // row is left out because no value was stored.
        Assert.Equal(saved > capacity || saved < -1, f.T.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("_RemainingPaper", StringComparison.Ordinal)));
        Assert.Equal(icon, cabin.noPaperIcon.ActiveSelf);
        Assert.Equal(read > 0, cabin.IsAvailable());
        // An empty cabin wants one roll whatever its capacity, since a single roll refills it
        // completely.
        Assert.Equal(read <= 0 ? 1 : 0, cabin.WaitingPropCount);

        // Called in the empty rows too, to show that the stock stops at 0 instead of going
        // negative.
        cabin.GetOccupied();
        Assert.True(cabin.IsOccupied);
        Assert.False(cabin.IsAvailable());
        Assert.Equal(afterUse, cabin.CurrentToiletPaper);
        // Flushed at once: a run starting now reads it from disk.
        Assert.Equal(afterUse, f.OnDisk().GetInt(KeyOf(cabin), int.MinValue));
        Assert.Equal(1, cabin.doorAnimator.PlayCount);
    }

    /// <summary>
    /// Capacity 3 goes 3, 2, 1, 0 over three uses. The last use is split into its two calls so the
    /// state can be checked while the customer is still inside.
    /// </summary>
    [Fact]
    public void The_third_use_of_a_three_roll_cabin_empties_it_pops_its_icon_and_the_first_time_ever_shows_the_icon_then_the_shelf()
    {
        using var f = WithCapacity(3);
        var cabin = f.Cabins[1];
        var requests = new List<(IPropRequester, int)>();
        cabin.RequestingProp += (r, n) => requests.Add((r, n));
        var focus = f.C.FocusCamera;

        Use(cabin);
        Use(cabin);
        Assert.Empty(requests);
        Assert.False(cabin.noPaperIcon.ActiveSelf);
        Assert.True(cabin.IsAvailable());

        // The stock is 0 and a roll is already wanted here, but the request event, the icon and
        // the tutorial key wait until the customer comes out.
        cabin.GetOccupied();
        Assert.Equal(0, cabin.CurrentToiletPaper);
        Assert.Equal(1, cabin.WaitingPropCount);
        Assert.False(cabin.noPaperIcon.ActiveSelf);
        Assert.False(f.World.Prefs.HasKey(ToiletCabin.TutorialKey));
        cabin.EndOccupation();

        Assert.Equal([(cabin, 1)], requests);
        Assert.False(cabin.IsAvailable());
        // The door plays once on entering and once on leaving, so three uses make 6.
        Assert.Equal(6, cabin.doorAnimator.PlayCount);
        Assert.True(cabin.noPaperIcon.ActiveSelf);
        // The icon is switched on at zero scale and grows from there, so being active does not yet
        // mean it can be seen.
        Assert.Equal(Vector3.Zero, cabin.noPaperIcon.Transform.LocalScale);
        Assert.True(f.OnDisk().HasKey(ToiletCabin.TutorialKey));
        // No frame has run since EndOccupation, so both camera stops are still queued, the icon
        // ahead of the shelf.
        Assert.Equal(
            [
                new(FocusCamera.FocusType.Point, 10f, 0f, cabin.noPaperIcon.Transform.Position, null),
                new FocusCamera.FocusQueueElement(FocusCamera.FocusType.Point, 10f, 0f, f.Shelf.Transform.Position, null),
            ],
            focus.Queue);
        f.Seconds(0.15f);
        var half = cabin.noPaperIcon.Transform.LocalScale.X;
        // The range is wide on purpose: it proves the icon is part way through growing without
        // fixing the curve.
        Assert.InRange(half, 0.05f, 0.95f);
        f.Seconds(0.2f);
        Assert.Equal(Vector3.One, cabin.noPaperIcon.Transform.LocalScale);

        // Another cabin running out later pops its own icon, and the camera stays where it is.
        f.Seconds(5f);
        // The five seconds let both camera stops play out, so anything found in the queue later
        // would come from the second cabin.
        Assert.Empty(focus.Queue);
        var other = f.Cabins[3];
        for (var i = 0; i < 3; i++)
            Use(other);
        Assert.True(other.noPaperIcon.ActiveSelf);
        Assert.Empty(focus.Queue);
        Assert.False(focus.IsRunning);
        Assert.Empty(f.T.Log.Errors);
    }

    /// <summary>
    /// Two fixtures share one data folder in turn, which stands for quitting the game and starting
    /// it again.
    /// </summary>
    [Fact]
    public void The_camera_hint_never_plays_again_once_any_run_has_played_it()
    {
        // A fresh name for each run keeps saves of other runs out of this one.
        var data = Path.Combine(Path.GetTempPath(), "orvane-toilets-" + Guid.NewGuid().ToString("N"));
        // The block disposes the first world before the second one opens the same folder.
        using (var first = WithCapacity(1, data))
        {
            Use(first.Cabins[0]);
            Assert.Equal(2, first.C.FocusCamera.Queue.Count);
        }

        using var again = WithCapacity(1, data);
        // The emptied cabin kept its stock and its icon across the restart.
        Assert.Equal(0, again.Cabins[0].CurrentToiletPaper);
        Assert.True(again.Cabins[0].noPaperIcon.ActiveSelf);
        // Cabin 2 was not used in the first run, so it still has its one roll and truly runs out
        // here. Its icon pops, but the saved tutorial key keeps the camera still.
        Use(again.Cabins[2]);
        Assert.True(again.Cabins[2].noPaperIcon.ActiveSelf);
        Assert.Empty(again.C.FocusCamera.Queue);
        Directory.Delete(data, true);
    }

    /// <summary>
    /// The stock counts at the moment of the call and the roll's flight only delays the visuals.
    /// One roll takes the cabin from 0 to its full capacity of 2.
    /// </summary>
    [Fact]
    public void A_roll_given_to_an_empty_cabin_refills_it_at_once_and_the_icon_shrinks_away_once_the_roll_has_landed()
    {
        using var f = WithCapacity(2);
        var cabin = f.Cabins[0];
        Use(cabin);
        Use(cabin);
        // Lets the icon finish growing, so the full scale checked during the roll's flight is a
        // settled one.
        f.Seconds(0.5f);
        var changes = new List<(IPropRequester, int)>();
        cabin.RequestCountChange += (r, n) => changes.Add((r, n));
        var roll = f.World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!;
        roll.Transform.Position = cabin.Transform.Position + new Vector3(3f, 1f, -4f);

        cabin.GetProp(roll, true);

        Assert.Equal([(cabin, 0)], changes);
        Assert.Equal(2, cabin.CurrentToiletPaper);
        Assert.Equal(2, f.OnDisk().GetInt(KeyOf(cabin)));
        Assert.True(cabin.IsAvailable());
        Assert.Equal(0, cabin.WaitingPropCount);
        // The roll is still in the air at 0.3 s and has landed by 0.4 s. The icon starts shrinking
        // only then, and is switched off by 0.65 s.
        f.Seconds(0.3f);
        Assert.False(roll.IsDestroyed);
        Assert.Equal(Vector3.One, cabin.noPaperIcon.Transform.LocalScale);
        f.Seconds(0.1f);
        // This roll was instantiated directly and belongs to no shelf, so landing destroys it.
        Assert.True(roll.IsDestroyed);
        Assert.True(cabin.noPaperIcon.ActiveSelf);
        f.Seconds(0.25f);
        Assert.False(cabin.noPaperIcon.ActiveSelf);
    }

    [Fact]
    public void A_shelf_roll_a_cabin_has_used_goes_back_to_its_shelf_and_is_the_next_one_handed_out_as_if_new()
    {
        using var f = WithCapacity(1);
        var cabin = f.Cabins[0];
        Use(cabin);
        f.Seconds(0.5f);
        // Stays out of the shelf as the untouched model for rotation and scale, and so cannot be
        // the roll handed out next.
        var fresh = f.Shelf.GetRandomProp();
        var roll = f.Shelf.GetRandomProp();
        // Spoils the rotation, so the comparison with the fresh roll holds only if the shelf
        // resets it.
        roll.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f);

        cabin.GetProp(roll, true);
        f.Seconds(0.5f);

        Assert.Equal(1, cabin.CurrentToiletPaper);
        Assert.False(roll.IsDestroyed);
        // A shelf roll is switched off and kept for reuse instead of being destroyed.
        Assert.False(roll.GameObject.ActiveSelf);
        var again = f.Shelf.GetRandomProp();
        // A returned roll goes out before the others, so here the choice is not random.
        Assert.Same(roll, again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Null(again.Transform.Parent);
        Assert.Contains(again.Transform.Position, f.Shelf.PropRackUnits.Select(p => p.Transform.Position));
        Assert.Equal(fresh.Transform.Rotation, again.Transform.Rotation);
        Assert.Equal(fresh.Transform.LocalScale, again.Transform.LocalScale);
        // Rolls made elsewhere are not the shelf's to take back.
        var stranger = f.World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!;
        Assert.Throws<ArgumentException>(() => f.Shelf.TakeBack(stranger));
    }

    /// <summary>
    /// Covers a refill between GetOccupied and EndOccupation: the stock goes 1, 0, 1 before the
    /// customer leaves.
    /// </summary>
    [Fact]
    public void A_roll_given_while_the_last_customer_is_still_inside_leaves_no_icon_when_it_comes_out()
    {
        using var f = WithCapacity(1);
        var cabin = f.Cabins[0];
        var requests = 0;
        cabin.RequestingProp += (_, _) => requests++;
        cabin.GetOccupied();
        Assert.Equal(1, cabin.WaitingPropCount);
        // With no roll object there is no flight to wait for, and the stock is still refilled.
        cabin.GetProp(null, false);
        Assert.Equal(0, cabin.WaitingPropCount);
        // Paper alone is not enough: a cabin is available only when it has stock and nobody is
        // inside.
        Assert.False(cabin.IsAvailable());

        cabin.EndOccupation();
        Assert.True(cabin.IsAvailable());
        // The cabin looks at its stock when the customer leaves, finds 1 and so asks for nothing.
        Assert.Equal(0, requests);
        Assert.False(cabin.noPaperIcon.ActiveSelf);
        // Waits longer than the icon's growth takes, so a late pop would show up.
        f.Seconds(1f);
        Assert.False(cabin.noPaperIcon.ActiveSelf);
        Assert.False(f.World.Prefs.HasKey(ToiletCabin.TutorialKey));
    }

    [Fact]
    public void The_keeper_walking_into_an_empty_cabin_hands_over_the_top_roll_only_and_one_with_paper_takes_nothing()
    {
        using var f = WithCapacity(1);
        var empty = f.Cabins[0];
        Use(empty);
        // The second roll picked up, rolls[1], lies on top of the stack and is the one given away
        // first.
        var rolls = f.GiveKeeperRolls(2);
        var front = empty.EntryPoint;

        // Walking into a cabin that still has paper takes nothing.
        f.WalkKeeper(f.Cabins[2].EntryPoint + new Vector3(0f, 0f, 0.4f));
        Assert.Equal(2, f.Keeper.PropHolder!.PropCount);
        // Backs out first, so the way to the other cabin runs along the front of the block.
        f.WalkKeeper(f.Cabins[2].EntryPoint + new Vector3(0f, 0f, -2.5f));

        f.WalkKeeper(new Vector3(front.X, 0f, front.Z - 2.5f));
        // Ends 0.4 beyond the entry point, far enough in for the contact that hands over the roll.
        f.WalkKeeper(front + new Vector3(0f, 0f, 0.4f));
        Assert.Equal(1, f.Keeper.PropHolder.PropCount);
        Assert.Equal(1, empty.CurrentToiletPaper);
        // The roll flies on its own: the keeper walking off does not take it along.
        Assert.Null(rolls[1].Transform.Parent);
        f.Seconds(0.5f);
        Assert.True(rolls[1].IsDestroyed);
        Assert.False(rolls[0].IsDestroyed);

        // Out and in again: the cabin is full now, so the last roll stays.
        f.WalkKeeper(new Vector3(front.X, 0f, front.Z - 2.5f));
        f.WalkKeeper(front + new Vector3(0f, 0f, 0.4f));
        Assert.Equal(1, f.Keeper.PropHolder.PropCount);
        Assert.Empty(f.T.Log.Errors);
    }

    /// <summary>
    /// Neither walker carries a roll, so touching the empty cabin must leave its stock at 0 and its
    /// wish at one roll.
    /// </summary>
    [Fact]
    public void Customers_and_an_empty_handed_keeper_walking_into_an_empty_cabin_change_nothing()
    {
        using var f = WithCapacity(1);
        var cabin = f.Cabins[0];
        Use(cabin);
        // An idle customer has no visit running, so it walks in without occupying the cabin or
        // paying.
        var walker = f.Idle(cabin.EntryPoint + new Vector3(0f, 0f, -2f));
        walker.MoveAndCheckDist(cabin.SitPoint, 0.2f);
        f.Seconds(2f);
        f.WalkKeeper(cabin.EntryPoint + new Vector3(0f, 0f, 0.4f));
        Assert.Equal(0, cabin.CurrentToiletPaper);
        Assert.Equal(1, cabin.WaitingPropCount);
        Assert.Empty(f.T.Log.Errors);
    }

    /// <summary>
    /// The seeds vary where the search for a cabin starts. With cabin 1 taken and cabin 2 empty, it
    /// must end at cabin 0 or 3 from any of them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void With_one_cabin_taken_and_one_empty_the_front_customer_pays_one_bill_and_gets_a_usable_one_whatever_the_random_start(int seed)
    {
        using var f = new ToiletFixture(seed);
        f.Cabins[1].GetOccupied();
        // Empty, but still free: only its stock keeps it from being chosen.
        f.World.Prefs.SetInt(KeyOf(f.Cabins[2]), 0);
        // The cabin read its stock at wake-up, so it needs another Init to take in the value just
        // saved.
        f.Cabins[2].Init();
        var c = f.Idle(ToiletFixture.Head);
        f.Unit.CustomerQueue.Join(c);
        f.Step(2);

        Assert.False(c.inQueue);
        Assert.Equal(0, f.Unit.CustomerQueue.Count);
        Assert.Contains(c.targetCabin, new IToiletCabin[] { f.Cabins[0], f.Cabins[3] });
        Assert.Single(f.Unit.moneyCollectArea.CollectableMoneys);
        // The block does not mark the cabin: it is taken only when the customer walks in.
        Assert.True(((ToiletCabin)c.targetCabin!).IsAvailable());
    }

    /// <summary>
    /// Three cabins are taken and the fourth is free but has no paper, so the search finds none.
    /// </summary>
    [Fact]
    public void With_every_cabin_taken_or_empty_the_front_customer_waits_at_the_head_and_the_block_takes_customers_while_its_line_has_room()
    {
        using var f = new ToiletFixture();
        f.Cabins[0].GetOccupied();
        f.Cabins[1].GetOccupied();
        f.Cabins[2].GetOccupied();
        f.World.Prefs.SetInt(KeyOf(f.Cabins[3]), 0);
        f.Cabins[3].Init();
        var line = new List<Customer>();
        for (var i = 0; i < ParkToilets.QueueLimit; i++)
        {
            // Checked before each join: the block stays available until QueueLimit customers stand
            // in line.
            Assert.True(f.Unit.IsAvailable);
            var c = f.Idle(ToiletFixture.Head + new Vector3(0f, 0f, -1f - i));
            f.Unit.CustomerQueue.Join(c);
            line.Add(c);
        }

        Assert.False(f.Unit.IsAvailable);
        // Gives the block ample time to serve someone by mistake; the line must stay whole and
        // unpaid.
        f.Seconds(3f);
        Assert.Equal(ParkToilets.QueueLimit, f.Unit.CustomerQueue.Count);
        Assert.True(line[0].inQueue);
        Assert.Empty(f.Unit.moneyCollectArea.CollectableMoneys);

        // A cabin frees: the front customer gets it in the next frame, and the block has room again.
        f.Cabins[1].EndOccupation();
        f.Step();
        Assert.Same(f.Cabins[1], line[0].targetCabin);
        Assert.False(line[0].inQueue);
        Assert.True(f.Unit.IsAvailable);
        // The bill is paid when a cabin is assigned, not on joining, so a full line has paid only
        // once so far.
        Assert.Single(f.Unit.moneyCollectArea.CollectableMoneys);
    }

    /// <summary>
    /// Full cabins and an empty line do not make a block available while it is not bought.
    /// </summary>
    [Fact]
    public void A_locked_block_takes_no_customers()
    {
        using var f = new ToiletFixture(bought: false);
        Assert.False(f.Unit.IsAvailable);
        Assert.False(f.Unit.unlockedObjects.ActiveSelf);
        // Cabins still read their stock, so a deliverer finds them ready once the block is bought.
        Assert.All(f.Cabins, c => Assert.Equal(ParkToilets.PaperCapacity, c.CurrentToiletPaper));
    }

    [Fact]
    public void Customers_on_a_toilet_visit_pay_a_bill_each_use_a_cabin_for_three_seconds_and_leave()
    {
        using var f = WithCapacity(2);
        // With one cabin and a capacity of 2, the visitors must go one after the other and the
        // second empties it.
        f.Unit.toilets = [f.Cabins[0]];
        var cabin = f.Cabins[0];
        var visitors = new[] { f.Visitor(ToiletFixture.Head + new Vector3(2f, 0f, -3f)), f.Visitor(ToiletFixture.Head + new Vector3(-2f, 0f, -4f)) };
        f.Step();
        Assert.All(visitors, v => Assert.IsType<CSToilet>(v.stateMachine.CurrentState));
        Assert.Equal(2, f.Unit.CustomerQueue.Count);

        Assert.True(f.StepUntil(() => cabin.IsOccupied, 10f));
        // Exactly one customer must have left the line before the one no longer in it can be
        // called the first.
        var first = f.Unit.CustomerQueue.Count == 1 ? visitors.Single(v => !v.inQueue) : throw new Xunit.Sdk.XunitException("no one left the line");
        Assert.Single(f.Unit.moneyCollectArea.CollectableMoneys);
        // The cabin counts as occupied before the customer reaches the seat, so its arrival is
        // awaited separately.
        Assert.True(f.StepUntil(() => General.GetTopDownDistance(first.Transform.Position, cabin.SitPoint) < 0.5f, 10f));
        Assert.True(f.StepUntil(() => !cabin.IsOccupied, 5f));
        Assert.IsType<CSExiting>(first.stateMachine.CurrentState);

        // The second one follows and empties the cabin; its icon shows as it comes out.
        Assert.True(f.StepUntil(() => cabin.IsOccupied, 10f));
        // The first bill is still lying there, as the keeper stands far from the block and does
        // not collect.
        Assert.Equal(2, f.Unit.moneyCollectArea.CollectableMoneys.Count);
        Assert.True(f.StepUntil(() => !cabin.IsOccupied, 15f));
        Assert.Equal(0, cabin.CurrentToiletPaper);
        Assert.True(cabin.noPaperIcon.ActiveSelf);
        Assert.Empty(f.T.Log.Errors);
    }
}
