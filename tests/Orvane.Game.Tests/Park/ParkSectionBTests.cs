/*
 * Plays section B of the real park from a prepared save and checks two journeys end to end: a
 * guide's trip from reception to the top spin and back, and a customer's visit to the toilets.
 * Each test builds a Run with a seed and the names of the bought units, then steps the simulated
 * world until a condition holds or a limit in seconds runs out. The checks follow the order of the
 * journey, since each stage starts from the state the stage before it left. Both tests end by
 * requiring an empty error log.
 */
namespace Orvane.Tests.Park;

public sealed class ParkSectionBTests
{
    private static readonly Vector2 Finger = new(540, 700);

    /// <summary>The real park on a save where the garden gate and the given units are bought; the first touch already made.</summary>
    private sealed class Run : IDisposable
    {
        public readonly GameTestWorld T;

        /// <summary>
        /// The order matters: the purchases are written and flushed to a fresh folder, the world is
        /// opened on that same folder, and only then is the scene loaded. The GUID in the folder
        /// name keeps runs from sharing a save.
        /// </summary>
        public Run(int seed, params string[] bought)
        {
            var data = Path.Combine(Path.GetTempPath(), "orvane-section-b-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            // This throwaway World only supplies the log that Preferences asks for; the park under
            // test lives in T.
            var prefs = new Preferences(data, new World(new WorldOptions { LogSink = new NullLogSink() }).Log);
            foreach (var unit in bought)
                prefs.SetInt($"/Units/{unit}{Unit.StateSuffix}", (int)UnitStateEnum.Purchased);
            prefs.SetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK, 1);
            prefs.Flush();
            T = new GameTestWorld(seed, data);
            T.World.LoadSceneNow(1);
            T.Step();
            // The press and the release each get a step of their own, so the game sees the finger
            // down in one frame and up in a later one.
            T.Press(Finger);
            T.Step();
            T.Release(Finger);
            T.Step();
        }

        public GameController C => GameController.Instance;

        /// <summary>
        /// Array.Find gives null for an unknown name and the ! only quiets the compiler, so a
        /// misspelt unit shows up as a null reference where the result is first used.
        /// </summary>
        public Unit Member(Area.AreaType type, string name) => Array.Find(C.AreaController.AreaMap[type].units, u => u.Name == name)!;

        public void Dispose()
        {
            // The world is disposed before its data folder is deleted. An IOException from the
            // delete is swallowed, so a leftover folder cannot fail a test.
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

    [Fact]
    public void With_the_gate_bought_a_B_guide_takes_a_full_group_from_reception_B_to_the_top_spin_and_comes_back()
    {
        using var r = new Run(5, "Kettle", "GardenGate", "TopSpin", "GuideRoom_B1");
        Assert.Empty(SceneCheck.Run(r.T.World));
        var guide = (Guide)((StaffUnit)r.Member(Area.AreaType.Employee, "GuideRoom_B1")).staff;
        Assert.True(guide.GameObject.ActiveSelf);
        Assert.False(((StaffUnit)r.Member(Area.AreaType.Employee, "GuideRoom_B2")).staff.GameObject.ActiveSelf);
        var receptionB = r.C.CustomerSpawner.sections[1].receptionUnit;
        Assert.Same(receptionB, guide.reception);
        Assert.Equal(ParkStaff.GuideCapacityB, guide.FollowPointCount);
        var topSpin = (BasicThemeParkUnit)r.Member(Area.AreaType.ThemePark, "TopSpin");

        Assert.True(r.T.StepUntil(() => receptionB.guides.Contains(guide), 20f), $"guide at {guide.Transform.Position}");
        Assert.True(r.T.StepUntil(() => guide.IsLeading, 40f), $"reception B's line holds {receptionB.CustomerQueue.Count}");
        Assert.Same(topSpin, guide.CurrentTargetToy);
        // ToList takes a copy, because guide.customers is empty once the ride is reached and the
        // group still has to be followed after that.
        var group = guide.customers.Cast<Customer>().ToList();
        Assert.Equal(ParkStaff.GuideCapacityB, group.Count);
        Assert.All(group, c => Assert.Equal(ThemeParkToy.TopSpin, c.targetToyClass));

        Assert.True(r.T.StepUntil(() => guide.customers.Count == 0, 40f), $"guide at {guide.Transform.Position}");
        // The guide moves on between the hand-over and this check only by what one step allows, so
        // 0.1 of slack is added to the threshold.
        Assert.True(General.GetTopDownDistance(guide.Transform.Position, topSpin.GuideTargetPoint) <= Guide.RideThreshold + 0.1f);
        // A customer may already have gone from the queue to a seat, so either place counts as
        // having arrived at the ride.
        Assert.True(r.T.StepUntil(() => group.All(c => topSpin.CustomerQueue.Contains(c) || topSpin.SittingCustomers.Contains(c)), 20f));
        Assert.True(r.T.StepUntil(() => receptionB.guides.Contains(guide), 40f));
        Assert.Empty(r.T.Log.Errors);
    }

    [Fact]
    public void A_customer_of_section_B_pays_at_toilets_B_uses_a_cabin_and_its_paper_and_heads_for_exit_B()
    {
        using var r = new Run(6, "Kettle", "GardenGate", "Toilets_B", "DelivererRoom_B");
        var unit = (ToiletUnit)r.Member(Area.AreaType.Toilet, "Toilets_B");
        Assert.True(unit.IsAvailable);
        Assert.False(r.Member(Area.AreaType.Toilet, "Toilets_A").IsAvailable);
        var shelf = unit.toilets[0].toiletPaperPoint.GetComponent<Shelf>()!;
        Assert.Equal("Shelf_B", shelf.Name);
        // Shelf B's pick-up point is expected at shelf A's point moved by OffsetB, so the two
        // sections have to keep the same layout.
        Assert.True(General.GetTopDownDistance(shelf.AIPickUpPos, ParkToilets.PickUpA + ParkToilets.OffsetB) < 1e-3f);
        var deliverer = (DeliveringStaff)((StaffUnit)r.Member(Area.AreaType.Employee, ParkDeliverers.RoomB)).staff;
        Assert.True(r.T.StepUntil(() => General.GetTopDownDistance(deliverer.Transform.Position, ParkDeliverers.WaitingSpotB) < 0.3f, 15f), $"deliverer B stopped at {deliverer.Transform.Position}");

        var c = r.C.PoolManager.GetNewCustomer();
        // The exit is set by hand because this customer comes straight from the pool; index 1 of
        // sections is section B.
        c.exitTransform = r.C.CustomerSpawner.sections[1].customerExitPos;
        c.Initialize([Customer.CustomerActions.Toilet]);
        c.NavAgent!.Warp(new Vector3(-1f, 0f, 140f));
        c.ConfigureVisualsRandom();
        r.T.Step();
        Assert.True(unit.CustomerQueue.Contains(c));

        Assert.True(r.T.StepUntil(() => c.targetCabin != null, 20f), $"the customer stopped at {c.Transform.Position}, short of the head of the line");
        var cabin = (ToiletCabin)c.targetCabin!;
        Assert.Contains(cabin, unit.toilets);
        // A single entry in the money area shows that payment has been made by the time a cabin is
        // assigned, before the customer reaches the seat.
        Assert.Single(unit.moneyCollectArea.CollectableMoneys);
        Assert.True(r.T.StepUntil(() => General.GetTopDownDistance(c.Transform.Position, cabin.SitPoint) < 0.5f, 15f), $"the customer stopped at {c.Transform.Position}, short of the seat {cabin.SitPoint}");
        Assert.True(cabin.IsOccupied);
        // One visit uses one unit of paper, and it is already taken off while the customer is
        // still seated.
        Assert.Equal(ParkToilets.PaperCapacity - 1, cabin.CurrentToiletPaper);
        Assert.True(r.T.StepUntil(() => c.stateMachine.CurrentState is CSExiting, 6f));
        Assert.False(cabin.IsOccupied);
        // Coming within 1.5 of the exit or being switched off both count as leaving, since the
        // object may go inactive before a step catches it that close.
        Assert.True(r.T.StepUntil(() => General.GetTopDownDistance(c.Transform.Position, ParkReceptions.ExitB) < 1.5f || !c.GameObject.ActiveSelf, 40f), $"the customer stopped at {c.Transform.Position}");
        Assert.Empty(r.T.Log.Errors);
    }
}
