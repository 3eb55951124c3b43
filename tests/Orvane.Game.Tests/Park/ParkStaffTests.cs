/*
 * Checks the staff of a bought guide room in the real park: when the guide appears, how it leads a
 * group to the Kettle and returns, and what each room level changes on the guide and the sign. A
 * Run loads the scene from a prepared save but leaves the first touch to the test, which calls
 * Touch when it wants the staff to start. After that the tests step the world and read the state
 * of the room, guide and ride directly.
 */
namespace Orvane.Tests.Park;

public sealed class ParkStaffTests
{
    private static readonly Vector2 Finger = new(540, 700);

    /// <summary>The real park on a save where the Kettle and guide room A1 are bought; the first touch already made.</summary>
    private sealed class Run : IDisposable
    {
        public readonly GameTestWorld T;

        /// <summary>
        /// Writes and flushes the save before the world opens the same folder. It stops after one
        /// step with no touch, so a test can still see the staff as they are before play begins.
        /// </summary>
        public Run(int seed, params string[] bought)
        {
            var data = Path.Combine(Path.GetTempPath(), "orvane-staff-park-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            var prefs = new Preferences(data, new World(new WorldOptions { LogSink = new NullLogSink() }).Log);
            foreach (var unit in bought)
                prefs.SetInt($"/Units/{unit}{Unit.StateSuffix}", (int)UnitStateEnum.Purchased);
            prefs.SetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK, 1);
            prefs.Flush();
            T = new GameTestWorld(seed, data);
            T.World.LoadSceneNow(1);
            T.Step();
        }

        public GameController C => GameController.Instance;

        public StaffUnit Room(string name) => (StaffUnit)Array.Find(C.AreaController.AreaMap[Area.AreaType.Employee].units, u => u.Name == name)!;

        /// <summary>
        /// Gives the game its first touch, with one step for the press and one for the release. A
        /// bought room's staff member is inactive before this call and active after it.
        /// </summary>
        public void Touch()
        {
            T.Press(Finger);
            T.Step();
            T.Release(Finger);
            T.Step();
        }

        public void Dispose()
        {
            T.Dispose();
            try
            {
                Directory.Delete(T.DataPath, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Single throws if no descendant or more than one has the name, so a missing or duplicated
    /// part fails here and not in a later check.
    /// </summary>
    private static Transform Part(Component owner, string name) => owner.Transform.GetAllDescendantTransforms(false).Single(t => t.Name == name);

    [Fact]
    public void A_bought_guide_room_sends_its_guide_to_reception_A_and_the_guide_leads_a_full_group_to_the_kettle_and_back()
    {
        using var r = new Run(3, "Kettle", "GuideRoom_A1");
        var room = r.Room("GuideRoom_A1");
        var guide = (Guide)room.staff;
        // Buying the room is not enough to show the guide: A1 is bought and its guide is still
        // inactive until the touch below.
        Assert.False(guide.GameObject.ActiveSelf);
        Assert.False(r.Room("GuideRoom_A2").staff.GameObject.ActiveSelf);
        Assert.Empty(SceneCheck.Run(r.T.World));

        r.Touch();
        Assert.True(guide.GameObject.ActiveSelf);
        Assert.Equal(ParkStaff.GuideCapacityA, guide.FollowPointCount);
        var kettle = r.C.AreaController.AreaMap[Area.AreaType.ThemePark].units.OfType<BasicThemeParkUnit>().Single(u => u.Name == "Kettle");

        // The keeper stays off the reception's pad: only the guide takes customers.
        Assert.True(r.T.StepUntil(() => guide.reception.guides.Contains(guide), 15f), $"guide at {guide.Transform.Position}");
        Assert.True(r.T.StepUntil(() => guide.IsLeading, 30f));
        Assert.Same(kettle, guide.CurrentTargetToy);
        // A copy is kept because the guide's own list empties at the ride, while these same
        // customers are checked again afterwards.
        var group = guide.customers.Cast<Customer>().ToList();
        Assert.Equal(3, group.Count);
        Assert.All(group, c => Assert.Equal(ThemeParkToy.Kettle, c.targetToyClass));
        // The group belongs to the guide alone; the keeper must not have picked up anyone on the
        // way.
        Assert.Empty(r.C.Player.customers);

        Assert.True(r.T.StepUntil(() => guide.customers.Count == 0, 30f), $"guide at {guide.Transform.Position}");
        Assert.True(General.GetTopDownDistance(guide.Transform.Position, kettle.GuideTargetPoint) <= Guide.RideThreshold + 0.1f);
        Assert.True(r.T.StepUntil(() => group.All(c => kettle.CustomerQueue.Contains(c) || kettle.SittingCustomers.Contains(c)), 20f));

        // Being listed in the reception's guides again is what counts as back on duty, so the
        // whole round trip is covered.
        Assert.True(r.T.StepUntil(() => guide.reception.guides.Contains(guide), 30f));
        Assert.Empty(r.T.Log.Errors);
    }

    [Fact]
    public void Each_level_of_a_guide_room_dresses_its_guide_and_lights_a_mark_on_the_rooms_sign()
    {
        using var r = new Run(4, "Kettle", "GuideRoom_A1");
        r.Touch();
        var room = r.Room("GuideRoom_A1");
        var guide = room.staff;
        GameObject Look(string name) => Part(guide, name).GameObject;
        GameObject Mark(int i) => Part(room, "Mark" + i).GameObject;
        Assert.False(Look("Vest").ActiveSelf);
        Assert.False(Mark(1).ActiveSelf);

        // Levels count from 1 and paymentFields from 0, so level 1 completes paymentFields[0] and
        // level 2 completes paymentFields[1]. The levels must be taken in turn, as each pass
        // builds on the one before.
        for (var level = 1; level <= ParkStaff.LevelPads; level++)
        {
            room.EnablePaymentField(new PurchaseStep { unit = room, unlockType = PurchaseType.Level, level = level, price = 10 });
            // Complete finishes the payment directly, so the keeper does not have to walk to the
            // pad or own the price of 10.
            room.paymentFields[level - 1].Complete();
            r.T.Step();
            Assert.Equal(level, room.level);
            Assert.True(Look("Vest").ActiveSelf);
            // The vest and the first mark appear at level 1 and stay. The badge, hat and second
            // mark are expected at level 2 only, so at level 1 these comparisons require them to
            // be off.
            Assert.Equal(level == 2, Look("Badge").ActiveSelf);
            Assert.Equal(level == 2, Look("Hat").ActiveSelf);
            Assert.True(Mark(1).ActiveSelf);
            Assert.Equal(level == 2, Mark(2).ActiveSelf);
            // The burst is read one step after the level up, while its particles are still alive;
            // a longer wait could miss it.
            Assert.True(Part(guide, "LevelBurst").GameObject.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        }

        // One log entry is expected for each level, which ties the 2 here to the number of passes
        // through the loop.
        Assert.Equal(2, r.T.Log.Entries.Count(e => e.Message == "Level up"));
    }
}
