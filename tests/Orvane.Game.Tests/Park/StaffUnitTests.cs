/*
 * Checks when a StaffUnit shows, starts and levels up its staff member, and where it sends the
 * camera. Build makes a room, a recording member and a second unit, all writing to the park's
 * single log, so the tests can assert the order of calls across unit and member. A test then gives
 * the first touch, completes payment pads and reads the log and the focus queue. Purchases outlive
 * a park only through its data path, which one test uses to play a second run.
 */
namespace Orvane.Tests.Park;

public sealed class StaffUnitTests
{
    /// <summary>A staff member that writes down what its room asks of it.</summary>
    private sealed class RecordingStaff : StaffBase
    {
        /// <summary>
        /// Has to be set before the room first calls Initialize or LevelUp, since both add to it at
        /// once. Build points it at the park's own log.
        /// </summary>
        public List<string> Log = null!;

        public override void Initialize(int level)
        {
            // Logged before the base call, so the entry shows whether the object was already
            // active when the room made the call.
            Log.Add($"Initialize({level}) active={GameObject.ActiveSelf}");
            base.Initialize(level);
        }

        /// <summary>
        /// Leaves out the base call, so the member does no work of its own that could disturb the
        /// log or the camera.
        /// </summary>
        public override void StartGame() => Log.Add("StartGame");

        public override void LevelUp(int newLevel)
        {
            Log.Add($"LevelUp({newLevel})");
            base.LevelUp(newLevel);
        }
    }

    private sealed class Room
    {
        public StaffUnit Unit = null!;
        public RecordingStaff Staff = null!;
        public UpgradableUnit Next = null!;
    }

    /// <summary>A room with two level pads and its member at the scene root, and a second unit the sequence opens after each of its steps.</summary>
    private static Room Build(ParkFixture f, int level, bool purchased, bool withSteps = true)
    {
        var room = new Room();
        f.Build(p =>
        {
            room.Unit = p.MakeUnit<StaffUnit>("GuideRoom", new Vector3(-12f, 0f, 11f), levelPads: 2);
            room.Unit.level = level;
            if (purchased)
                room.Unit.state = UnitStateEnum.Purchased;
            var staff = new GameObject(p.World, "Guide");
            // The member is not a child of the room, so hiding the room's objects does not hide
            // it; the room has to switch it through its staff reference.
            staff.Transform.Position = new Vector3(-10.5f, 0f, 12.8f);
            room.Staff = staff.AddComponent<RecordingStaff>();
            room.Staff.Log = p.Log;
            room.Unit.staff = room.Staff;
            room.Next = p.MakeUnit<UpgradableUnit>("Next", new Vector3(8f, 0f, 20f));
            p.AddArea(Area.AreaType.Employee, room.Unit, room.Next);
            // Without steps the purchase sequence has nothing to open, which keeps its pads and
            // camera moves out of the test.
            if (withSteps)
            {
                p.AddStep((room.Unit, PurchaseType.Standard, 0, 100));
                p.AddStep((room.Unit, PurchaseType.Level, 1, 40));
                p.AddStep((room.Next, PurchaseType.Standard, 0, 60));
                // An empty step closes the sequence, so there is still a step to move to once the
                // one for the second unit is done.
                p.AddStep();
            }
        });
        return room;
    }

    [Fact]
    public void A_room_saved_as_bought_shows_and_starts_its_member_at_the_first_touch_after_its_unlock_reaction()
    {
        using var f = new ParkFixture();
        var room = Build(f, level: 2, purchased: true, withSteps: false);
        // A frame before any touch shows that a bought room alone does not reveal its member.
        f.T.Step();
        Assert.False(room.Staff.GameObject.ActiveSelf);
        f.Log.Clear();

        f.Touch();

        Assert.True(room.Staff.GameObject.ActiveSelf);
        // Entries of the second unit are filtered out because they are not part of this order: the
        // unlock hook first, then Initialize on an active object, then StartGame.
        Assert.Equal(["GuideRoom:ExecuteOnAnyUnlock", "Initialize(2) active=True", "StartGame"], f.Log.Where(l => !l.StartsWith("Next", StringComparison.Ordinal)));
        // Restoring a saved purchase queues no camera move, unlike buying the room during play.
        Assert.Empty(f.C.FocusCamera.Queue);
        f.T.Step(30);
        Assert.Single(f.Log, l => l.StartsWith("Initialize", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_room_keeps_its_member_hidden_and_idle_at_the_first_touch()
    {
        using var f = new ParkFixture();
        var room = Build(f, level: 0, purchased: false);
        f.Touch();
        f.T.Step(10);
        Assert.False(room.Staff.GameObject.ActiveSelf);
        Assert.DoesNotContain(f.Log, l => l.StartsWith("Initialize", StringComparison.Ordinal) || l == "StartGame");
    }

    [Fact]
    public void Buying_the_room_starts_its_member_once_with_the_camera_on_it_and_a_new_run_starts_it_once_again()
    {
        // A fresh folder name for each run keeps saves of earlier runs from making the room look
        // bought.
        var data = Path.Combine(Path.GetTempPath(), "orvane-staff-" + Guid.NewGuid().ToString("N"));
        using (var f = new ParkFixture(data))
        {
            var room = Build(f, level: 0, purchased: false);
            f.Touch();
            Assert.True(room.Unit.PaymentField.GameObject.ActiveSelf);
            f.Log.Clear();

            room.Unit.PaymentField.Complete();

            Assert.True(room.Staff.GameObject.ActiveSelf);
            // The unlock hook is logged twice, once ahead of the member's start and once after it,
            // and the two first-unlock entries come last. The list pins the whole order, so moving
            // the start within the purchase fails here.
            Assert.Equal(
                [
                    "GuideRoom:ExecuteOnAnyUnlock", "Initialize(0) active=True", "StartGame",
                    "GuideRoom:ExecuteOnAnyUnlock", "GuideRoom:OnFirstUnlockEvent", "GuideRoom:OnFirstUnlockAction",
                ],
                f.Log.Where(l => !l.StartsWith("Next", StringComparison.Ordinal)));
            var focus = f.C.FocusCamera.Queue.First();
            Assert.Same(room.Staff.Transform, focus.FocusTransform);
            Assert.Equal(StaffUnit.FocusSize, focus.OrthoSize);
            Assert.Equal(0f, focus.StartDelay);
            // The sequence's focus on the level pad it opened waits behind the member's.
            Assert.True(f.C.FocusCamera.Queue.Count >= 2);

            // A pad reopened in the same run does not start the member again.
            room.Unit.EnablePaymentField(new PurchaseStep { unit = room.Unit, unlockType = PurchaseType.Standard, price = 100 });
            room.Unit.PaymentField.Complete();
            f.T.Step(30);
            Assert.Single(f.Log, l => l.StartsWith("Initialize", StringComparison.Ordinal));
            Assert.Single(f.Log, l => l == "StartGame");
        }

        // The first park has been disposed by now. Build again asks for an unbought room, so the
        // bought state can come only from what the first run saved under this path.
        using var again = new ParkFixture(data);
        var next = Build(again, level: 0, purchased: false);
        again.T.Step();
        Assert.False(next.Staff.GameObject.ActiveSelf);
        again.Touch();
        again.T.Step(30);
        Assert.Equal(["Initialize(0) active=True", "StartGame"], again.Log.Where(l => l.StartsWith("Initialize", StringComparison.Ordinal) || l == "StartGame"));
    }

    [Fact]
    public void Buying_a_level_logs_it_levels_the_member_up_and_puts_the_camera_on_it_ahead_of_the_next_steps_pads()
    {
        using var f = new ParkFixture();
        var room = Build(f, level: 0, purchased: true);
        f.Touch();
        var pad = room.Unit.paymentFields[0];
        Assert.True(pad.GameObject.ActiveSelf);
        // The frames let the effects of the first touch play out, and both logs are then emptied,
        // so the entries checked below stem from completing the pad.
        f.T.Step(200);
        f.Log.Clear();
        f.T.Log.Clear();

        pad.Complete();

        Assert.Equal(1, room.Unit.level);
        Assert.Equal(["LevelUp(1)"], f.Log.Where(l => l.StartsWith("LevelUp", StringComparison.Ordinal)));
        // This is the logger's list, separate from the park's event log above; Single also fails
        // if the message were written twice.
        Assert.Single(f.T.Log.Entries, e => e is { Level: LogLevel.Info, Message: "Level up" });
        // The sequence moved on to the next unit's pad and queued a look at it; the member's focus went in front.
        Assert.True(room.Next.PaymentField.GameObject.ActiveSelf);
        var queue = f.C.FocusCamera.Queue.ToList();
        Assert.True(queue.Count >= 2, $"{queue.Count} focuses");
        // Being at index 0 although the sequence queued its own look during the same purchase
        // shows that the member's focus is put in front, not appended.
        Assert.Same(room.Staff.Transform, queue[0].FocusTransform);
        Assert.Equal(StaffUnit.FocusSize, queue[0].OrthoSize);
    }
}
