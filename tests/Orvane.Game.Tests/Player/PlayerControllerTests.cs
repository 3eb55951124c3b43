/*
 * Runs the player's keeper inside a built game core and checks its walking speed and heading,
 * carrying capacity, bill sweep and ground snap by where it ends up after stepped frames. A test
 * creates its own nested Keeper, which stores the upgrade levels, builds the core, steps one frame
 * and fixes the joystick radius. Walking tests then call Hold, which presses at the centre, lets
 * that frame pass and moves the pointer, and they compare positions before and after further
 * steps. Sweep and snap tests place the keeper or bills directly and step 0.02 s at a time, so
 * that a frame matches a physics step.
 */
namespace Orvane.Tests.Player;

public sealed class PlayerControllerTests
{
    private const float Radius = 100f;
    private static readonly Vector2 Centre = new(540, 700);

    /// <summary>The game core on flat ground, the keeper walking from 4 at level 0 to 7 at level 4 of 4.</summary>
    private sealed class Keeper : IDisposable
    {
        public readonly GameTestWorld T = new();
        public GameController C = null!;

        public Keeper(int speedLevel = 0, int capacityLevel = 0, bool ground = true, bool withSpeedRecord = true)
        {
            // Both levels must be in Prefs before the core is built, because the tests read the
            // resulting speed and capacity right after construction.
            T.World.Prefs.SetInt(IncrementalConfig.PrefKeyPrefix + Constants.Incrementals.SPEED, speedLevel);
            T.World.Prefs.SetInt(IncrementalConfig.PrefKeyPrefix + Constants.Incrementals.CAPACITY, capacityLevel);
            T.World.Build(() =>
            {
                C = GameScene.BuildCore(T.World);
                // The number of costs sets the top level: five for capacity, and four for speed,
                // so a stored speed level of 6 counts as 4.
                C.IncrementalManager.IncrementalConfigs = new List<IncrementalConfig>
                {
                    new() { Name = Constants.Incrementals.CAPACITY, CostList = new List<int> { 10, 20, 30, 40, 50 } },
                };
                // Without this record the speed lookup has nothing to find, which is the failure
                // the init test provokes.
                if (withSpeedRecord)
                    C.IncrementalManager.IncrementalConfigs.Add(new IncrementalConfig { Name = Constants.Incrementals.SPEED, CostList = new List<int> { 10, 20, 30, 40 } });
                // Speed grows by 0.75 a level from this base: 4 + 2 × 0.75 = 5.5 at level 2, and 7
                // at level 4.
                C.Player.initialMoveSpeed = 4f;
                if (ground)
                    ParkLayers.GroundCollider(T.World, null, "Ground", -40f, -40f, 40f, 40f);
            });
            T.Step();
            // With this radius a stick length of 1 is 100 pixels of pointer travel from the press
            // point.
            C.InputController.JoystickRadius = Radius;
        }

        public PlayerController P => C.Player;

        public Vector3 At => P.Transform.Position;

        /// <summary>Puts a finger down at the centre (a frame in which nothing walks) and pushes the stick.</summary>
        public void Hold(Vector2 stick)
        {
            // The press needs its own frame at the centre, so that the later move is measured as a
            // push from there.
            T.Press(Centre);
            T.Step();
            Push(stick);
        }

        /// <summary>
        /// The stick isn't clamped here: a length of 3 puts the pointer 300 pixels out, and the
        /// game has to cap it to a full push.
        /// </summary>
        public void Push(Vector2 stick) => T.World.Input.MovePointer(Centre + stick * Radius);

        /// <summary>Ground speed over some frames of walking.</summary>
        public float Speed(int frames = 30)
        {
            // Height is left out of the distance, so a ground snap can't pass for walking. The
            // result is an average: 2 units over 30 frames of 1/60 s is 4.
            var from = At;
            T.Step(frames);
            var d = At - from;
            return new Vector2(d.X, d.Z).Length() / (frames * GameTestWorld.Frame);
        }

        /// <summary>Turns the view: the brain takes the follow camera's heading in the next frame.</summary>
        public void CameraYaw(float yaw)
        {
            var follow = CameraRegistry.For(T.World).Newest!;
            // The camera keeps its downward pitch of 55 degrees, so the walking tests also show
            // that the pitch doesn't leak into the walking direction.
            follow.Transform.EulerAngles = new Vector3(55f, yaw, 0f);
            T.Step();
        }

        public CollectableMoney Bill(Vector3 at)
        {
            // The bill comes from the pool without a PlayerInRange listener from this helper; a
            // test adds its own when it wants to hear the touch.
            var bill = C.PoolManager.GetNewCollectableMoney();
            bill.Transform.Position = at;
            return bill;
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(0, 1f, false, false, 4f)]
    [InlineData(2, 1f, false, false, 5.5f)]
    [InlineData(4, 1f, false, false, 7f)]
    [InlineData(6, 1f, false, false, 7f)]
    [InlineData(2, 0.5f, false, false, 5.5f * 0.25f)]
    [InlineData(2, 0.1f, false, false, 5.5f * 0.01f)]
    [InlineData(2, 1f, true, false, 2.75f)]
    [InlineData(0, 1f, false, true, 12f)]
    [InlineData(4, 1f, true, true, 6f)]
    [InlineData(2, 3f, false, false, 5.5f)]
    public void The_keeper_walks_at_its_upgrade_speed_by_the_square_of_the_stick(int level, float stick, bool sweeping, bool buffed, float expected)
    {
        // Expected speed is the level speed times the stick squared: 5.5 × 0.5² = 1.375 for half a
        // push at level 2. Sweeping halves it to 2.75. The buff puts 12 in place of the level
        // speed, and sweeping halves that too, giving 6 even at level 4.
        using var k = new Keeper(speedLevel: level);
        if (sweeping)
            k.P.SweepFloor();
        // Sixty seconds far outlast the 30 measured frames, so the buff can't end during the
        // measurement.
        if (buffed)
            k.P.ActivateSpeedBuff(60f, SpeedBuffType.Car);

        k.Hold(new Vector2(0f, stick));

        Assert.Equal(expected, k.Speed(), 3);
        Assert.Equal(0f, k.At.Y, 4);
    }

    [Fact]
    public void A_stick_inside_the_dead_zone_neither_turns_nor_moves_the_keeper()
    {
        using var k = new Keeper();
        k.P.Transform.EulerAngles = new Vector3(0, 30, 0);
        var start = k.At;

        // This is 9.99 pixels from the centre, just inside the zone. A stick of 0.1 already walks,
        // at 5.5 × 0.01 = 0.055 in the speed test above.
        k.Hold(new Vector2(-0.0999f, 0f));
        k.T.Step(20);

        Assert.Equal(start, k.At);
        Assert.Equal(30f, k.P.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -0.6f, -0.8f, -0.6f, 0f, -0.8f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(-45f, 0f, 1f, -0.70711f, 0f, 0.70711f)]
    [InlineData(180f, 0f, 1f, 0f, 0f, -1f)]
    public void The_stick_walks_the_keeper_relative_to_the_camera_heading(float yaw, float sx, float sy, float wx, float wy, float wz)
    {
        using var k = new Keeper();
        // The view turns before the finger goes down, so the whole walk uses one heading. At yaw
        // 90 a push up walks along +X and a push right along -Z.
        k.CameraYaw(yaw);
        // Confirms that the main camera has really taken the heading; otherwise a wrong walk could
        // come from the setup.
        Assert.Equal(yaw, YawOf(Camera.MainOf(k.T.World)!.Transform.Forward), 2);

        k.Hold(new Vector2(sx, sy));
        var from = k.At;
        k.T.Step(10);

        // Only the direction matters here, and the keeper must have moved, as a zero vector has no
        // direction to normalize.
        var walked = Vector3.Normalize(k.At - from);
        var wanted = new Vector3(wx, wy, wz);
        Assert.True(Vector3.Distance(wanted, walked) < 1e-3f, $"walked {walked}, wanted {wanted}");
        Assert.True(Vector3.Distance(wanted, k.P.Transform.Forward) < 1e-3f, $"faces {k.P.Transform.Forward}");
    }

    private static float YawOf(Vector3 forward)
    {
        // X comes first in Atan2 so that +Z gives 0 and +X gives 90, matching yaw angles.
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // A half turn can come out as -180 or 180 depending on rounding, so values next to -180
        // are lifted to 180 to match the test row. A heading of -45 passes through unchanged.
        return yaw < -179.99f ? yaw + 360f : yaw;
    }

    [Fact]
    public void The_movement_switch_holds_one_subscription_stops_the_keeper_at_once_and_resumes_under_the_same_finger()
    {
        using var k = new Keeper();
        // Repeated switching on, with one switch off between, must still leave a single handler.
        // Assert.Single fails on a second match as well as on none.
        k.P.SetInputEnabled(true);
        k.P.SetInputEnabled(true);
        k.P.SetInputEnabled(false);
        k.P.SetInputEnabled(true);
        k.P.SetInputEnabled(true);
        Assert.Single(k.C.InputController.JoystickInput!.GetInvocationList(), d => d.Target == k.P);

        // One handler walks once a frame: twice would double the speed.
        k.Hold(new Vector2(0f, 1f));
        Assert.Equal(4f, k.Speed(), 3);

        k.P.SetInputEnabled(false);
        // The list can be read here only while another subscriber remains, since a delegate with
        // its last handler removed becomes null.
        Assert.DoesNotContain(k.C.InputController.JoystickInput!.GetInvocationList(), d => d.Target == k.P);
        // The finger is still down and pushed, so any movement in the next 15 frames would come
        // from a handler left behind.
        var stoppedAt = k.At;
        k.T.Step(15);
        Assert.Equal(stoppedAt, k.At);

        // No new press is made. Measuring the full 4 over all 30 frames also shows that walking
        // resumes in the first of them.
        k.P.SetInputEnabled(true);
        Assert.Equal(4f, k.Speed(), 3);
    }

    [Fact]
    public void Capacity_is_the_start_capacity_plus_the_capacity_level_and_grows_with_each_purchase()
    {
        using var k = new Keeper(speedLevel: 1, capacityLevel: 2);
        // A stored capacity level of 2 on a start capacity of 3 gives 5, with one follow point for
        // each place.
        Assert.Equal(5, k.P.currentCapacity);
        Assert.Equal(5, k.P.FollowPointCount);
        // One speed level adds 0.75 to the base of 4.
        Assert.Equal(4.75f, k.P.CurrentSpeed, 4);

        // The balance is filled first so that it covers both purchases below.
        BalanceController.EarnCurrency(Currency.Dollar, 1000);
        // 30 is the third capacity cost, the price of going from level 2 to 3. The 20 used for
        // speed below is likewise its second cost.
        k.C.IncrementalManager.IncrementalPurchased(Constants.Incrementals.CAPACITY, 30);
        Assert.Equal(6, k.P.currentCapacity);
        Assert.Equal(6, k.P.FollowPointCount);
        // The new point is a root object, not a child of the player, and its name counts from one.
        Assert.Contains(k.T.World.RootObjects, go => go.Name == "Player_FollowPos6");

        k.C.IncrementalManager.IncrementalPurchased(Constants.Incrementals.SPEED, 20);
        Assert.Equal(5.5f, k.P.CurrentSpeed, 4);
        // Buying speed must leave the capacity as it was.
        Assert.Equal(6, k.P.currentCapacity);
    }

    [Fact]
    public void A_keeper_without_a_speed_record_fails_its_init_loudly()
    {
        using var k = new Keeper(withSpeedRecord: false);
        // The failure is looked for in the log because the constructor returns normally; the
        // keeper just stays uninitialized.
        Assert.Contains(k.T.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Speed'"));
        Assert.False(k.P.Initialized);
    }

    [Fact]
    public void The_sweep_reports_only_the_first_bill_of_a_physics_step_and_the_next_one_in_a_later_step()
    {
        using var k = new Keeper();
        k.P.Transform.Position = new Vector3(5, 0, 5);
        // Low and high lie 0.3 and 0.4 from the keeper on the ground plane, within reach. Far is
        // 2.5 away and must not be reported.
        var low = k.Bill(new Vector3(5.3f, 0.2f, 5));
        var high = k.Bill(new Vector3(5, 0.6f, 5.4f));
        var far = k.Bill(new Vector3(7.5f, 0.2f, 5));
        var seen = new List<string>();
        var step = 0;
        // Disabling the touched bill takes it out of the sweep, which lets the next step find the
        // other one. The closure reads the shared step counter, so an entry carries the number of
        // the step that raised it.
        void Touched(CollectableMoney m)
        {
            seen.Add($"{step}:{(m == low ? "low" : m == high ? "high" : "far")}");
            m.ForceCollisionDisable();
        }

        low.PlayerInRange += Touched;
        high.PlayerInRange += Touched;
        far.PlayerInRange += Touched;

        // One frame of 0.02 s is one physics step.
        for (step = 1; step <= 3; step++)
            k.T.Step(1, 0.02f);

        // The third step adds nothing: both near bills are disabled and the far one stays out of
        // reach.
        Assert.Equal(["1:low", "2:high"], seen);
    }

    [Fact]
    public void A_bill_nobody_listens_to_still_ends_the_sweep_and_other_layers_are_not_swept()
    {
        using var k = new Keeper();
        k.P.Transform.Position = new Vector3(-5, 0, -5);
        // This bill gets no listener and lies lowest, so it takes the sweep's single hit at every
        // step while it's enabled.
        var silent = k.Bill(new Vector3(-5, 0.2f, -5));
        var wrongLayer = k.Bill(new Vector3(-5, 0.4f, -5));
        wrongLayer.GameObject.Layer = 0;
        var heard = k.Bill(new Vector3(-5, 0.6f, -5));
        var seen = 0;
        wrongLayer.PlayerInRange += _ => seen++;
        heard.PlayerInRange += _ => seen++;

        k.T.Step(5, 0.02f);
        // Five steps pass without a call, so an unheard hit still uses up the step and the sweep
        // doesn't go on to the next bill.
        Assert.Equal(0, seen);

        // With the blocking bill disabled, a single step is enough for a listener to be called.
        silent.ForceCollisionDisable();
        k.T.Step(1, 0.02f);
        Assert.Equal(1, seen);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(15f, false)]
    public void The_ground_snap_holds_the_keeper_on_gentle_slopes_only(float slope, bool snapped)
    {
        using var k = new Keeper(ground: false);
        // The flat ground is left out so that the ramp is the only surface the snap can find.
        var ramp = ParkLayers.GroundCollider(k.T.World, null, "Ramp", -10f, -10f, 10f, 10f);
        ramp.Transform.Position = new Vector3(0, 0, 20);
        ramp.Transform.EulerAngles = new Vector3(slope, 0, 0);

        // The ramp's top face: through the box's top centre, facing its up.
        var top = ramp.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
        var up = ramp.Transform.Up;
        var (x, z) = (1.5f, 22f);
        // Solves the plane through the top point for Y at the keeper's X and Z. The ramp turns
        // about X alone, so the X term drops out and the height changes by the tangent of the
        // slope, about 0.087 per unit of Z at 5 degrees.
        var surface = top.Y - (up.X * (x - top.X) + up.Z * (z - top.Z)) / up.Y;
        // Starting 0.3 above the surface makes a snap visible as a drop of that size.
        var start = new Vector3(x, surface + 0.3f, z);
        k.P.Transform.Position = start;

        k.T.Step(1, 0.02f);

        // At 15 degrees the keeper stays at its starting height; the limit lies somewhere above
        // 9.9.
        Assert.Equal(snapped ? surface : start.Y, k.At.Y, 4);
        Assert.Equal(x, k.At.X);
        Assert.Equal(z, k.At.Z);
    }

    [Fact]
    public void With_no_ground_below_the_keeper_keeps_its_height()
    {
        using var k = new Keeper(ground: false);
        k.P.Transform.Position = new Vector3(1, 3, 1);
        // No collider exists here, and three physics steps must not pull the keeper down from
        // height 3.
        k.T.Step(3, 0.02f);
        Assert.Equal(new Vector3(1, 3, 1), k.At);
    }

    [Fact]
    public void Walking_over_a_grid_collects_its_bills_into_the_balance()
    {
        using var k = new Keeper();
        MoneyCollectArea area = null!;
        // The grid gets its size and first position inside the build callback, and Init has to run
        // before any money is placed.
        k.T.World.Build(() =>
        {
            var go = new GameObject(k.T.World, "Grid");
            go.Transform.Position = new Vector3(-1, 0, 6);
            area = go.AddComponent<MoneyCollectArea>();
            area.row = 3;
            area.column = 2;
            area.FirstMoneyPos = new GameObject(k.T.World, "First");
            area.FirstMoneyPos.Transform.SetParent(go.Transform, false);
        });
        area.Init();
        for (var i = 0; i < 12; i++)
            area.PlaceMoney(new Vector3(0, 1, 3));
        // The bills get a second to settle, and the balance is read only after it, before the walk
        // begins.
        k.T.Step(60);
        var start = BalanceController.GetBalance(Currency.Dollar);
        var allCollected = 0;
        area.AllMoneyCollected += _ => allCollected++;

        k.Hold(new Vector2(0f, 1f));
        // Three seconds at speed 4 cover about 12 units, which takes the keeper through the grid
        // at Z 6 and out beyond 10.
        k.T.Step(180);

        Assert.True(k.At.Z > 10f);
        Assert.Equal(1, allCollected);
        // Twelve bills add 120, so one is worth 10.
        Assert.Equal(start + 120, BalanceController.GetBalance(Currency.Dollar));
        Assert.Equal(0, area.MoneyCount);
    }
}
