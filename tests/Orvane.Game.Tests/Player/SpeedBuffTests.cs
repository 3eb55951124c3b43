/*
 * Checks the timed speed buff that puts the keeper in a car, and the camera lean toward a ride.
 * Most tests build a core through the nested Keeper, activate the buff or the lean directly, and
 * step frames around the moment where it should end. The seat test uses the customer fixture for a
 * real follower, and the last test loads the game scene and moves the keeper onto a ride's pad.
 * Timing is the main concern: the buff ends in one frame and the car disappears in the next, so
 * the place of a step between two assertions matters.
 */
using Orvane.Tests.Characters;

namespace Orvane.Tests.Player;

public sealed class SpeedBuffTests
{
    private const float Radius = 100f;
    private static readonly Vector2 Centre = new(540, 700);

    /// <summary>The game core (keeper, car, follow camera) on flat ground, the keeper walking at 4 at level 0.</summary>
    private sealed class Keeper : IDisposable
    {
        public readonly GameTestWorld T = new();
        public GameController C = null!;

        public Keeper()
        {
            T.World.Build(() =>
            {
                C = GameScene.BuildCore(T.World);
                C.IncrementalManager.IncrementalConfigs = new List<IncrementalConfig>
                {
                    new() { Name = Constants.Incrementals.CAPACITY, CostList = new List<int> { 10, 20, 30, 40, 50 } },
                    new() { Name = Constants.Incrementals.SPEED, CostList = new List<int> { 10, 20, 30, 40 } },
                };
                C.Player.initialMoveSpeed = 4f;
                // The ground reaches 200 units each way, leaving ample room for a keeper driving
                // at 12.
                ParkLayers.GroundCollider(T.World, null, "Ground", -200f, -200f, 200f, 200f);
            });
            T.Step();
            C.InputController.JoystickRadius = Radius;
        }

        public PlayerController P => C.Player;

        public PlayerController.SpeedBuffVisual Car => P.speedBuffVisuals[0];

        public Transform Figure => P.characterRig!;

        /// <summary>
        /// Rounds to whole frames, so 0.05 s is 3 frames and 0.1 s is 6.
        /// </summary>
        public void Seconds(float s) => T.Step((int)MathF.Round(s / GameTestWorld.Frame));

        public float Speed(int frames = 30)
        {
            var from = P.Transform.Position;
            T.Step(frames);
            var d = P.Transform.Position - from;
            return new Vector2(d.X, d.Z).Length() / (frames * GameTestWorld.Frame);
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(60f, 60)]
    [InlineData(59.9f, 59)]
    [InlineData(3f, 3)]
    public void The_buff_lasts_the_whole_seconds_of_its_duration(float duration, int seconds)
    {
        using var k = new Keeper();
        k.P.ActivateSpeedBuff(duration, SpeedBuffType.Car);
        Assert.True(k.P.IsSpeedBuffActive);

        // The checks sit three frames either side of the end. For 3 s that's frame 177, still
        // active, and frame 183, over. A duration of 59.9 counts as 59 because the fraction is
        // dropped.
        k.Seconds(seconds - 0.05f);
        Assert.True(k.P.IsSpeedBuffActive);
        k.Seconds(0.1f);
        Assert.False(k.P.IsSpeedBuffActive);
    }

    [Fact]
    public void A_second_buff_twenty_seconds_in_ends_sixty_seconds_after_the_second_purchase()
    {
        using var k = new Keeper();
        k.P.ActivateSpeedBuff(60f, SpeedBuffType.Car);
        k.Seconds(20f);
        k.P.ActivateSpeedBuff(60f, SpeedBuffType.Car);

        // This reaches 79.95 s from the start, past the 60 s end of the first buff. The second
        // purchase restarts the time: it neither adds to the 40 s left nor lets the old end cut it
        // short.
        k.Seconds(59.95f);
        Assert.True(k.P.IsSpeedBuffActive);
        Assert.True(k.Car.visualObject!.ActiveSelf);
        k.Seconds(0.1f);
        Assert.False(k.P.IsSpeedBuffActive);
        Assert.False(k.Car.visualObject.ActiveSelf);
    }

    [Fact]
    public void The_keeper_drives_at_twelve_during_the_buff_and_walks_at_its_level_speed_after()
    {
        using var k = new Keeper();
        k.P.ActivateSpeedBuff(2f, SpeedBuffType.Car);
        // The finger goes down after the buff has started and stays down to the end, so both
        // speeds come from the same full push.
        k.T.Press(Centre);
        k.T.Step();
        k.T.World.Input.MovePointer(Centre + new Vector2(0f, Radius));

        Assert.Equal(12f, k.Speed(), 3);
        // The measurement above used half a second, so two more seconds go safely past the end of
        // the 2 s buff.
        k.Seconds(2f);
        Assert.Equal(4f, k.Speed(), 3);
    }

    [Fact]
    public void The_keeper_sits_in_the_shown_car_and_stands_up_with_the_car_hidden_one_frame_after_the_end()
    {
        using var k = new Keeper();
        var figure = k.Figure;
        // The rig must be separate from the player's root, because the rig alone is moved into the
        // car while the root keeps walking.
        Assert.NotSame(k.P.Transform, figure);
        Assert.False(k.Car.visualObject!.ActiveSelf);

        k.P.ActivateSpeedBuff(1f, SpeedBuffType.Car);
        Assert.True(k.Car.visualObject.ActiveSelf);
        Assert.Same(k.Car.speedBuffParent, figure.Parent);
        // A zero local position puts the figure exactly on its new parent, both in the car and
        // back on the player.
        Assert.Equal(Vector3.Zero, figure.LocalPosition);
        Assert.Equal(Constants.Animations.SIT_IDLE, k.P.CharacterAnimator!.GetCurrentStateInfo(0).Name);

        // Stops in the very frame the buff ends. The figure is already standing under the player
        // there, while the car is still shown.
        Assert.True(k.T.StepUntil(() => !k.P.IsSpeedBuffActive, 2f));
        Assert.Same(k.P.Transform, figure.Parent);
        Assert.Equal(Vector3.Zero, figure.LocalPosition);
        Assert.Equal(Constants.Animations.IDLE, k.P.CharacterAnimator.GetCurrentStateInfo(0).Name);
        Assert.True(k.Car.visualObject.ActiveSelf);
        // The car is hidden in this further frame, and the figure's scale is checked once that is
        // done.
        k.T.Step();
        Assert.False(k.Car.visualObject.ActiveSelf);
        Assert.Equal(k.P.DefaultCharacterScale, figure.LocalScale);
    }

    [Fact]
    public void A_buff_bought_in_the_frame_the_last_one_ended_keeps_its_car()
    {
        using var k = new Keeper();
        k.P.ActivateSpeedBuff(1f, SpeedBuffType.Car);
        Assert.True(k.T.StepUntil(() => !k.P.IsSpeedBuffActive, 2f));
        // This falls between the end of the first buff and the delayed hiding of its car.
        k.P.ActivateSpeedBuff(5f, SpeedBuffType.Car);
        // Three frames pass the moment when the old hiding would take effect, which must not touch
        // the new buff's car.
        k.T.Step(3);
        Assert.True(k.Car.visualObject!.ActiveSelf);
        Assert.Same(k.Car.speedBuffParent, k.Figure.Parent);
    }

    [Fact]
    public void A_buff_under_a_second_ends_at_once_with_the_keeper_standing_and_the_car_gone_a_frame_later()
    {
        using var k = new Keeper();
        k.P.ActivateSpeedBuff(0.5f, SpeedBuffType.Car);
        // Half a second holds no whole second, so the buff starts and ends inside the call,
        // without a frame between.
        Assert.False(k.P.IsSpeedBuffActive);
        Assert.Same(k.P.Transform, k.Figure.Parent);
        Assert.Equal(Constants.Animations.IDLE, k.P.CharacterAnimator!.GetCurrentStateInfo(0).Name);
        // Hiding the car still takes its extra frame, even though the buff never ran.
        k.T.Step();
        Assert.False(k.Car.visualObject!.ActiveSelf);
    }

    [Fact]
    public void Followers_take_the_cars_seats_by_their_index_while_the_buff_runs_and_their_follow_points_after()
    {
        using var f = new CustomerFixture();
        var keeper = f.Keeper;
        var line = f.Queue(new Vector3(0f, 0f, 6f));
        var a = f.Visitor(line, new Vector3(0f, 0f, 6f), null, Customer.CustomerActions.AmusementPark);
        // The visitor leaves the line before it's given a place behind the keeper.
        line.LeaveQueue();
        keeper.ReserveFollowPosition(a, true);
        f.Step();
        // Kept from before the buff, to prove that the very same follow point comes back
        // afterwards.
        var walkPoint = keeper.GetFollowTransform(0);

        keeper.ActivateSpeedBuff(2f, SpeedBuffType.Car);
        var seat = keeper.speedBuffVisuals[0].customerSitPoints[0];
        Assert.Same(seat, keeper.GetFollowTransform(0));
        // The keeper has a single follower, yet index 7 gives a seat as well: the lookup depends
        // on the index, not on who follows.
        Assert.Same(keeper.speedBuffVisuals[0].customerSitPoints[7], keeper.GetFollowTransform(7));
        // Gives the follower time to get seated while the 2 s buff still runs.
        f.StepSeconds(0.7f);
        Assert.Same(seat, a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);

        // Brings the total to 2.2 s, just past the buff's end.
        f.StepSeconds(1.5f);
        Assert.Same(walkPoint, keeper.GetFollowTransform(0));
        // The follower must be released from the car and have its agent enabled again, or it
        // couldn't walk behind the keeper.
        Assert.Null(a.Transform.Parent);
        Assert.True(a.NavAgent!.Enabled);
    }

    [Fact]
    public void The_car_seats_every_follower_the_keeper_can_have()
    {
        using var k = new Keeper();
        // The largest possible following is the start capacity plus all capacity upgrades, here 3
        // + 5 = 8. Raising either one calls for more seats in the car.
        var most = k.P.startCapacity + k.C.IncrementalManager.Incrementals[Constants.Incrementals.CAPACITY].MaxLevel;
        Assert.True(k.Car.customerSitPoints.Length >= most);
    }

    // 60 pixels per unit (1920 / 2 / 16); the depth of 40 units takes part in the direction, so the lean falls just short of 1.5.
    [Theory]
    [InlineData(8f, 0f, 1.5f * 480f / 481.6638f, 0f)]
    [InlineData(-8f, 0f, -1.5f * 480f / 481.6638f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_camera_leans_toward_a_ride_in_one_second_and_stays_there(float dx, float dz, float x, float y)
    {
        using var k = new Keeper();
        var follow = k.P.cameraOffset!.VirtualCamera!;
        // The resting offset is read before any lean, because the lean is added to it below.
        var rest = follow.FollowOffset;
        // A few frames let the camera take its place before points are computed from its position.
        k.T.Step(5);
        var main = Camera.MainOf(k.T.World)!;
        // A point straight under the middle of the screen, moved sideways along the camera's right.
        var centre = main.Transform.Position + main.Transform.Forward * 40f;
        var ride = centre + new Vector3(dx, 0f, dz);

        k.P.LookAtTheToy(ride);
        k.T.Step(30);
        // Halfway through, the lean must already respect its limit of 1.5, so the easing can't
        // overshoot.
        Assert.True(MathF.Abs(k.P.cameraOffset.Offset.X) <= 1.5f);
        k.Seconds(1.05f);
        var reached = k.P.cameraOffset.Offset;
        // Eight units are 480 pixels, and with the depth of 40 the length is √(480² + 40²) =
        // 481.6638. That gives 1.5 × 480 / 481.6638, about 1.4948.
        Assert.Equal(x, reached.X, 4);
        Assert.Equal(y, reached.Y, 4);
        // The depth part shortens the sideways lean but is never applied to the camera itself.
        Assert.Equal(0f, reached.Z);
        Assert.Equal(rest + reached, follow.FollowOffset);
        k.Seconds(2f);
        Assert.Equal(reached, k.P.cameraOffset.Offset);
    }

    [Fact]
    public void Leaving_a_ride_early_eases_back_from_wherever_the_lean_is()
    {
        using var k = new Keeper();
        k.T.Step(5);
        var main = Camera.MainOf(k.T.World)!;
        k.P.LookAtTheToy(main.Transform.Position + main.Transform.Forward * 40f + new Vector3(8f, 0f, 0f));
        k.Seconds(0.3f);
        var partway = k.P.cameraOffset!.Offset.X;
        // Makes sure the lean is really under way, neither at rest nor finished, or the return
        // below would prove nothing.
        Assert.InRange(partway, 0.1f, 1.49f);

        k.P.ResetCamera();
        k.T.Step();
        // The first frame after the reset still shows the partial lean, so the return starts from
        // there without a jump to the full lean; movement begins in the next frame.
        Assert.Equal(partway, k.P.cameraOffset.Offset.X, 4);
        k.T.Step();
        Assert.True(k.P.cameraOffset.Offset.X < partway);
        k.Seconds(1.05f);
        Assert.Equal(Vector3.Zero, k.P.cameraOffset.Offset);
    }

    [Fact]
    public void Stepping_onto_a_ride_pad_leans_the_camera_toward_the_ride_and_stepping_off_leans_it_back()
    {
        using var t = new GameTestWorld();
        // The Kettle's state has to be stored before the scene loads, so that the ride comes up
        // purchased.
        t.World.Prefs.SetInt("/Units/Kettle" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        t.World.LoadSceneNow(1);
        t.Step(3);
        var keeper = GameController.Instance.Player;
        var area = (ThemeParkArea)GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark];
        var kettle = area.toys[ThemeParkToy.Kettle][0];

        var pad = kettle.interactionArea.Transform.Position;
        // The keeper is set on the pad directly, and the game's own detection has to start the
        // lean.
        keeper.Transform.Position = pad;
        // Ninety frames are 1.5 s, enough for the one-second lean to finish, both here and on the
        // way back.
        t.Step(90);
        var lean = keeper.cameraOffset!.Offset;
        // The ride may lie in any screen direction, so the length is checked. It stays just under
        // 1.5 because depth takes a share.
        Assert.InRange(new Vector2(lean.X, lean.Y).Length(), 1.45f, 1.5f);
        // The Kettle stands left of the walk.
        Assert.True(lean.X < 0f);

        keeper.Transform.Position = pad + new Vector3(0f, 0f, -6f);
        t.Step(90);
        Assert.Equal(Vector3.Zero, keeper.cameraOffset.Offset);
    }
}
