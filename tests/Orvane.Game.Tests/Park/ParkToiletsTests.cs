/*
 * Runs the section A toilets in the real game scene, covering a paying customer, an empty cabin
 * refilled by the keeper, and the same refill done by a bought deliverer. Run sets the unit
 * states, loads the scene and can steer the keeper with a simulated joystick, so walking goes
 * through the game's own input. Cabins are emptied by calling their occupation methods directly,
 * after which the tests step the world and watch paper, carried rolls and icons. WalkTo and
 * LiftFinger share one finger state, so a walk must end with LiftFinger if the keeper is to stand
 * still.
 */
namespace Orvane.Tests.Park;

public sealed class ParkToiletsTests
{
    private static readonly Vector2 StickCentre = new(540, 700);

    /// <summary>The real game scene with Toilets_A already bought in an earlier run.</summary>
    private sealed class Run : IDisposable
    {
        public readonly GameTestWorld T = new(7);
        /// <summary>
        /// Tells whether the finger is already on the stick. It outlives a WalkTo call, so the next
        /// walk continues the same drag without a second press.
        /// </summary>
        private bool _down;

        public Run(bool deliverer = false)
        {
            // The states go into the prefs before the scene loads, so the units start out as
            // bought. No touch is made here, which leaves the deliverer inactive until a test
            // touches the screen.
            T.World.Prefs.SetInt("/Units/Toilets_A_state", 1);
            if (deliverer)
                T.World.Prefs.SetInt("/Units/DelivererRoom_A_state", 1);
            T.World.LoadSceneNow(1);
            T.Step();
            Unit = (ToiletUnit)Controller.AreaController.AreaMap[Area.AreaType.Toilet].units.Single(u => u.Name == "Toilets_A");
        }

        public GameController Controller => GameController.Instance;
        public PlayerController Keeper => Controller.Player;
        public ToiletUnit Unit { get; }

        /// <summary>Walks the keeper with the stick, through its own controller, until it stands within reach.</summary>
        public bool WalkTo(Vector3 target, float reach = 0.3f, float seconds = 40f)
        {
            var radius = Controller.InputController.JoystickRadius;
            for (var time = 0f; time < seconds; time += GameTestWorld.Frame)
            {
                var d = target - Keeper.Transform.Position;
                // Height is ignored: world X and Z become the stick's x and y, and reach is
                // measured on the ground plane.
                var flat = new Vector2(d.X, d.Z);
                if (flat.Length() <= reach)
                    return true;
                // The push shrinks near the target to avoid overshooting: at 0.4 away it is 0.75
                // of the radius, and from 0.65 outwards it is full. Normalize never gets a zero
                // vector with a reach of zero or more, because that distance has already returned
                // true.
                var stick = Vector2.Normalize(flat) * radius * MathF.Min(1f, 0.35f + flat.Length());
                if (!_down)
                {
                    // The press lands on the centre and gives no direction yet; the stick is first
                    // moved on the next pass of the loop.
                    T.Press(StickCentre);
                    _down = true;
                }
                else
                {
                    T.World.Input.MovePointer(StickCentre + stick);
                }

                T.World.Step(GameTestWorld.Frame);
            }

            return false;
        }

        /// <summary>
        /// Ends the drag and steps once so the game sees the release. Clearing _down makes the next
        /// WalkTo start with a new press.
        /// </summary>
        public void LiftFinger()
        {
            T.Release(StickCentre + new Vector2(1, 0));
            _down = false;
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void In_the_park_a_customer_pays_uses_a_cabin_and_leaves_and_the_keeper_refills_an_empty_cabin_with_a_roll_from_the_shelf()
    {
        using var r = new Run();
        Assert.Empty(SceneCheck.Run(r.T.World));
        var unit = r.Unit;
        Assert.True(unit.IsAvailable);
        Assert.Equal(4, unit.toilets.Length);
        Assert.All(unit.toilets, c => Assert.Equal(ParkToilets.PaperCapacity, c.CurrentToiletPaper));
        var shelf = unit.toilets[0].toiletPaperPoint.GetComponent<Shelf>()!;
        Assert.Equal(ParkToilets.PickUpA, shelf.AIPickUpPos, new Vector3Near(1e-3f));

        // A customer whose visit is the toilet, coming up the service strip.
        var c = r.Controller.PoolManager.GetNewCustomer();
        // A bare object serves as the exit, because this customer comes from the pool and not
        // through a spawner section.
        var exit = new GameObject(r.T.World, "TestExit");
        exit.Transform.Position = new Vector3(6f, 0f, -7f);
        c.exitTransform = exit.Transform;
        c.Initialize([Customer.CustomerActions.Toilet]);
        c.NavAgent!.Warp(new Vector3(-1f, 0f, 64f));
        c.ConfigureVisualsRandom();
        r.T.Step();
        Assert.True(unit.CustomerQueue.Contains(c));

        Assert.True(r.T.StepUntil(() => c.targetCabin != null, 20f), "the customer never reached the head of the line");
        var cabin = (ToiletCabin)c.targetCabin!;
        Assert.Single(unit.moneyCollectArea.CollectableMoneys);
        Assert.True(r.T.StepUntil(() => General.GetTopDownDistance(c.Transform.Position, cabin.SitPoint) < 0.5f, 15f), $"the customer stopped at {c.Transform.Position}, short of the seat {cabin.SitPoint}");
        Assert.True(cabin.IsOccupied);
        Assert.Equal(ParkToilets.PaperCapacity - 1, cabin.CurrentToiletPaper);
        Assert.True(r.T.StepUntil(() => c.stateMachine.CurrentState is CSExiting, 6f));
        Assert.False(cabin.IsOccupied);

        // Another cabin has run dry; the keeper fetches rolls at the shelf and walks into it.
        var dry = unit.toilets[3];
        // Each pair of calls uses one unit of paper as a customer's visit would, so PaperCapacity
        // pairs leave the cabin empty.
        for (var i = 0; i < ParkToilets.PaperCapacity; i++)
        {
            dry.GetOccupied();
            dry.EndOccupation();
        }

        Assert.True(dry.noPaperIcon.ActiveSelf);
        r.T.Step(400); // the camera shows the icon and the shelf, holding the keeper still meanwhile
        // The keeper cannot be steered while the focus camera runs, so this has to hold before the
        // walk begins.
        Assert.False(r.Controller.FocusCamera.IsRunning);

        var pad = shelf.InteractionArea.Transform.Position;
        Assert.True(r.WalkTo(new Vector3(0f, 0f, 66.5f)));
        Assert.True(r.WalkTo(pad));
        r.LiftFinger();
        Assert.True(r.T.StepUntil(() => r.Keeper.PropHolder!.PropCount == 2, 1f));
        // This stops in front of the cabin, in line with its entry, so the last short walk leads
        // straight in.
        Assert.True(r.WalkTo(new Vector3(dry.EntryPoint.X, 0f, 69.5f)));
        // The count is read here and not at the shelf, since more rolls can be picked up before
        // the keeper is off the pad. Anything from 2 to 4 is accepted.
        var carried = r.Keeper.PropHolder!.PropCount;
        Assert.InRange(carried, 2, 4);
        Assert.True(r.WalkTo(dry.EntryPoint + new Vector3(0f, 0f, 0.3f)));
        Assert.Equal(ParkToilets.PaperCapacity, dry.CurrentToiletPaper);
        // One roll fills the whole cabin: with 3 carried, 2 are left, however many units of paper
        // the cabin was short.
        Assert.Equal(carried - 1, r.Keeper.PropHolder.PropCount);
        // The icon is given 60 more steps to go away, as it need not vanish in the step that
        // refills the cabin.
        r.T.Step(60);
        Assert.False(dry.noPaperIcon.ActiveSelf);
        Assert.Empty(r.T.Log.Errors);
    }

    [Fact]
    public void In_the_park_the_bought_deliverer_fetches_rolls_at_the_shelf_and_refills_a_dry_cabin_by_itself()
    {
        using var r = new Run(deliverer: true);
        var room = (StaffUnit)r.Controller.AreaController.AreaMap[Area.AreaType.Employee].units.Single(u => u.Name == ParkDeliverers.RoomA);
        var deliverer = (DeliveringStaff)room.staff;
        // The room is bought, yet its deliverer stays inactive until the first touch, which is
        // made next.
        Assert.False(deliverer.GameObject.ActiveSelf);
        r.T.Press(StickCentre);
        r.T.Step();
        r.LiftFinger();
        Assert.True(deliverer.GameObject.ActiveSelf);
        Assert.IsType<DSWaiting>(deliverer.stateMachine.CurrentState);
        Assert.True(r.T.StepUntil(() => General.GetTopDownDistance(deliverer.Transform.Position, ParkDeliverers.WaitingSpotA) < 0.3f, 10f));

        var dry = r.Unit.toilets[0];
        for (var i = 0; i < ParkToilets.PaperCapacity; i++)
        {
            dry.GetOccupied();
            dry.EndOccupation();
        }

        // Nobody sends the deliverer; the empty cabin alone must move it from waiting to picking
        // up within 3 seconds.
        Assert.True(r.T.StepUntil(() => deliverer.stateMachine.CurrentState is DSPickingUp, 3f));
        Assert.True(r.T.StepUntil(() => dry.CurrentToiletPaper == ParkToilets.PaperCapacity, 40f), $"the deliverer stopped at {deliverer.Transform.Position} in {deliverer.stateMachine.CurrentState?.GetKey()}");
        // It set out with a full carrier and spent one roll on the cabin, so exactly one is
        // missing.
        Assert.Equal(Prefabs.DelivererCarrier - 1, deliverer.PropHolder!.PropCount);
        Assert.True(r.T.StepUntil(() => General.GetTopDownDistance(deliverer.Transform.Position, ParkDeliverers.WaitingSpotA) < 0.3f, 15f));
        Assert.IsType<DSWaiting>(deliverer.stateMachine.CurrentState);
        Assert.Empty(r.T.Log.Errors);
    }

    /// <summary>
    /// Lets Assert.Equal accept positions that differ by no more than the tolerance, measured as
    /// straight distance and not per axis.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal values must share a hash code, and two nearby vectors count as equal here, so a
        /// constant is the simple value that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
