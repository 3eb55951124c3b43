/*
 * Plays the carnival in the full park scene, each test from a save in its own temporary folder, so
 * that chosen stalls start dirty. A test seeds and flushes a Preferences, opens GameTestWorld on
 * the same folder, loads scene 1 and taps the stick for the first touch. From there it steps the
 * world until a condition holds or its time runs out, and reads the save back through a new
 * Preferences. The first test moves the keeper with the nested StickWalker, which works through
 * pointer input; the second leaves the work to the cleaner.
 */
namespace Orvane.Tests.Park;

/// <summary>The carnival in the real park: a customer plays, the keeper cleans with the stick and sweeps up the bills.</summary>
public sealed class ParkCarnivalTests
{
    private static readonly Vector2 StickCentre = new(540, 700);

    [Fact]
    public void In_the_real_park_a_customer_plays_a_stall_and_the_keeper_cleans_it_and_collects_the_price()
    {
        // The Guid gives each run its own folder, so no run reads another's save.
        var data = Path.Combine(Path.GetTempPath(), "orvane-carnival-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var seed = new Preferences(data, new Log(new CaptureLogSink()));
        seed.SetInt("/Units/Carnival" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        // 0 is the saved value of a dirty stall: stall 3 is found dirty below, and the same kind
        // of key must read 1 after a clean.
        seed.SetFloat("/Units/Carnival_3", 0f);
        // The flush has to come before the world is created, because the world loads its save from
        // this folder.
        seed.Flush();

        using var t = new GameTestWorld(dataPath: data);
        try
        {
            t.World.LoadSceneNow(1);
            t.Step();
            // Press and release are each followed by a step, so the game sees the finger go down
            // and come up on different frames.
            t.Press(StickCentre);
            t.Step();
            t.Release(StickCentre);
            t.Step();

            var game = (BallThrowGame)GameController.Instance.AreaController.AreaMap[Area.AreaType.Carnival].units.Single();
            Assert.Equal("/Units/Carnival", game.Transform.PathFromRoot());
            Assert.True(game.IsAvailable);
            Assert.Equal(4, game.throwGroups.Length);
            Assert.False(game.throwGroups[3].IsClean);
            Assert.True(game.throwGroups[3].cleaningArea.GameObject.ActiveInHierarchy);
            // Stalls 0 to 2 have balls and stall 3 is dirty, which is why the customer may only
            // turn up at an index from 0 to 2.
            for (var i = 0; i < 3; i++)
                Assert.True(game.throwGroups[i].HasBalls);

            // A customer walks the real mesh from the walk to the head of the line and is served.
            var c = GameController.Instance.PoolManager.GetNewCustomer();
            c.Init();
            c.NavAgent!.Warp(new Vector3(1f, 0f, 62f));
            c.ConfigureVisualsRandom();
            game.customerQueue.Join(c);
            Assert.True(t.StepUntil(() => c.inCarnivalGame, 15f), "the customer was never served");
            // The lookup has to happen while the customer is still playing. With no match
            // FindIndex gives -1, which the range check below rejects.
            var played = Array.FindIndex(game.throwGroups, s => s.CurrentCustomer == c);
            Assert.InRange(played, 0, 2);
            var stall = game.throwGroups[played];
            // A bill is worth 10, so a tenth of the price is the number of bills on the grid.
            Assert.Equal(ParkCarnival.Price / 10, game.moneyCollectArea.CollectableMoneys.Count);
            Assert.True(t.StepUntil(() => !c.inCarnivalGame, 10f), "the customer never finished");
            Assert.False(stall.IsClean);

            // Read before the keeper moves, so bills picked up on the way to the stalls still
            // count toward the rise.
            var balance = BalanceController.GetBalance(Currency.Dollar);
            var keeper = new StickWalker(t);
            Assert.True(keeper.WalkTo(new Vector3(0f, 0f, 62f)));
            foreach (var dirty in new[] { stall, game.throwGroups[3] })
            {
                Assert.True(keeper.WalkTo(dirty.CleanPos, 0.3f), "could not reach the cleaning pad");
                // With the finger up the keeper stays on the pad while the cleaning runs.
                keeper.LiftFinger();
                Assert.True(t.StepUntil(() => dirty.IsClean, 2.5f), "the stall was not cleaned");
                Assert.False(GameController.Instance.Player.isSweeping);
                // A new Preferences reads from the folder, so this shows that the clean was
                // written out and not just held in memory.
                Assert.Equal(1f, new Preferences(data, new Log(new CaptureLogSink())).GetFloat(game.KeyOf(Array.IndexOf(game.throwGroups, dirty))));
            }

            Assert.True(t.StepUntil(() => stall.HasBalls, 2f));
            Assert.True(keeper.WalkTo(game.moneyCollectArea.FirstMoneyPos!.Transform.Position, 0.3f), "could not reach the grid");
            keeper.LiftFinger();
            // The balance must hit the exact sum: one bill too few and the wait times out.
            Assert.True(t.StepUntil(() => BalanceController.GetBalance(Currency.Dollar) == balance + ParkCarnival.Price, 5f), "the bills never reached the balance");
            Assert.Equal(0, game.moneyCollectArea.MoneyCount);
            Assert.Empty(t.Log.Errors);
        }
        finally
        {
            // The world is disposed only after this block, when its using scope ends, so a file
            // may still be in use. A folder that can't be deleted must not fail the test or hide
            // its real result.
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void In_the_real_park_a_bought_cleaner_room_sends_its_cleaner_to_a_stall_saved_dirty_and_back_home()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-cleaner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var seed = new Preferences(data, new Log(new CaptureLogSink()));
        seed.SetInt("/Units/Carnival" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        seed.SetInt("/Units/" + ParkCleaner.RoomName + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        seed.SetFloat("/Units/Carnival_0", 0f);
        seed.Flush();

        using var t = new GameTestWorld(dataPath: data);
        try
        {
            t.World.LoadSceneNow(1);
            t.Step();
            t.Press(StickCentre);
            t.Step();
            t.Release(StickCentre);
            t.Step();

            var game = (BallThrowGame)GameController.Instance.AreaController.AreaMap[Area.AreaType.Carnival].units.Single();
            // The employee area is searched by type and name, and Single fails if the room is
            // missing or doubled.
            var room = GameController.Instance.AreaController.AreaMap[Area.AreaType.Employee].units.OfType<StaffUnit>().Single(u => u.Name == ParkCleaner.RoomName);
            var cleaner = Assert.IsType<Cleaner>(room.staff);
            Assert.True(cleaner.GameObject.ActiveInHierarchy);
            Assert.Equal(game.throwGroups.Length, cleaner.targets.Length);
            var stall = game.throwGroups[0];
            Assert.False(stall.IsClean);

            Assert.True(t.StepUntil(() => stall.IsEmployeeCleaning, 15f), "the cleaner never reached the stall");
            Assert.True(cleaner.isSweeping);
            // The clock starts once cleaning has been seen to begin, so 0.2 s is enough slack over
            // the cleaning time.
            Assert.True(t.StepUntil(() => stall.IsClean, Prefabs.CleanerCleaningDuration + 0.2f), "the stall was not cleaned in time");
            Assert.Equal(1f, new Preferences(data, new Log(new CaptureLogSink())).GetFloat(game.KeyOf(0)));
            // Distance is taken from above, ignoring height, and judged by the cleaner's own
            // arrival distance.
            Assert.True(t.StepUntil(() => General.GetTopDownDistance(cleaner.Transform.Position, ParkCleaner.Home) <= Cleaner.ArriveDistance, 15f), "the cleaner never got home");
            Assert.False(cleaner.isSweeping);
            Assert.Empty(t.Log.Errors);
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Walks the keeper with the on-screen stick; the default camera looks north, so pushing up walks +z.</summary>
    private sealed class StickWalker(GameTestWorld t)
    {
        /// <summary>
        /// True while the finger is held; it decides between a new press and a move of the pointer.
        /// </summary>
        private bool _down;

        /// <summary>
        /// Steers straight at the target with no path finding, so the caller picks legs free of
        /// obstacles. It returns true on the first frame within reach and false once the given
        /// simulated seconds are used up. Both ways the finger stays down, so a second call carries
        /// on with the same press and LiftFinger is needed to stop.
        /// </summary>
        public bool WalkTo(Vector3 target, float reach = 0.4f, float seconds = 60f)
        {
            var player = GameController.Instance.Player;
            var radius = GameController.Instance.InputController.JoystickRadius;
            for (var time = 0f; time < seconds; time += GameTestWorld.Frame)
            {
                var d = target - player.Transform.Position;
                var flat = new Vector2(d.X, d.Z);
                // Returning here also keeps a zero-length vector away from Normalize below.
                if (flat.Length() <= reach)
                    return true;
                // The push eases off near the target to avoid overshooting: from 0.65 away it is
                // full, and at 0.45 away it is 0.8 of the radius.
                var stick = Vector2.Normalize(flat) * radius * MathF.Min(1f, 0.35f + flat.Length());
                if (!_down)
                {
                    // The first frame only puts the finger on the centre; the push starts on the
                    // next one.
                    t.Press(StickCentre);
                    _down = true;
                }
                else
                {
                    t.World.Input.MovePointer(StickCentre + stick);
                }

                t.World.Step(GameTestWorld.Frame);
            }

            return false;
        }

        public void LiftFinger()
        {
            // Clearing the flag makes the next walk press again, and the step lets the release
            // take effect before the caller checks anything.
            t.Release(StickCentre + new Vector2(1, 0));
            _down = false;
            t.Step();
        }
    }
}
