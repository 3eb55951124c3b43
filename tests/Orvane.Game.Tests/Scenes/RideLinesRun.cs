/*
 * Prepares a fully bought park for a long playthrough and records what happens to its customers,
 * guides and ride lines. FullPark writes a save to a new temp folder, loads the scene from it,
 * taps to start the game and hooks Watch.Frame to the keeper's OnFrame. The caller then plays
 * through the keeper's Step, and Watch gathers its findings frame by frame without failing.
 * AssertHeld judges them at the end, so it must come after at least one recorded frame. Frames
 * stepped directly on the world, as Tap and Click do, are not recorded.
 */
using Orvane.Bench;
using Orvane.Playthrough;

namespace Orvane.Tests.Scenes;

/// <summary>The real park with every unit bought, played for 20 game minutes, and what the run saw of its lines.</summary>
internal static class RideLinesRun
{
    private const float Frame = 1f / 30f;
    public const float Minutes = 20f;
    /// <summary>
    /// Game seconds, not frames: at 1/30 second a frame this is 5400 frames without a change.
    /// </summary>
    private const float StuckLimit = 180f;

    /// <summary>What the run saw: the longest line of each ride, customers off the park's ground, and who stood still in one state too long.</summary>
    public sealed class Watch
    {
        private readonly World _world;
        private readonly List<BasicThemeParkUnit> _rides = new();
        private readonly Dictionary<Customer, (State? State, float Since)> _customers = new();
        /// <summary>
        /// A guide is judged by its follower count and whether it waits at the reception; a change
        /// in either restarts its clock.
        /// </summary>
        private readonly Dictionary<BaseEmployee, (int Followers, bool Waiting, float Since)> _guides = new();
        private readonly List<Customer> _scratch = new();

        /// <summary>
        /// Needs a loaded scene, since it reads GameController.Instance and the root objects. Rides
        /// and guides are gathered here once, so a guide spawned later is not watched.
        /// </summary>
        public Watch(World world)
        {
            _world = world;
            foreach (var unit in GameController.Instance.AreaController.AreaMap[Area.AreaType.ThemePark].units)
                _rides.Add((BasicThemeParkUnit)unit);
            foreach (var root in world.RootObjects)
            {
                if (root.GetComponent<Guide>() is { } g)
                    _guides[g] = (0, false, 0f);
            }
        }

        public readonly Dictionary<string, int> Longest = new();
        public readonly HashSet<string> Seated = new();
        public readonly List<string> Outside = new();
        public readonly List<string> Stuck = new();
        public int MostCustomers;

        public void Frame()
        {
            var now = _world.Time.Time;
            foreach (var ride in _rides)
            {
                var line = ride.customerQueue;
                // Keeps the peak: counts of 3, 5 and 2 leave 5. An empty line still gets an entry
                // of 0, which AssertHeld needs for its lookup.
                Longest[ride.Name] = Math.Max(Longest.GetValueOrDefault(ride.Name), line.Count);
                if (ride.SittingCustomerCount > 0)
                    Seated.Add(ride.Name);
            }

            _scratch.Clear();
            var count = 0;
            foreach (var root in _world.RootObjects)
            {
                if (!root.ActiveInHierarchy || root.GetComponent<Customer>() is not { } c)
                    continue;
                count++;
                var p = c.Transform.Position;
                // The cap counts entries, not customers: one customer off the ground for 20 frames
                // fills the list.
                if (!OnParkGround(p) && Outside.Count < 20)
                    Outside.Add($"{c.Name} at {p} in {c.stateMachine.CurrentState?.GetKey()}");
                var state = c.stateMachine.CurrentState;
                if (!_customers.TryGetValue(c, out var seen) || seen.State != state)
                    _customers[c] = (state, now);
                else if (now - seen.Since > StuckLimit && Stuck.Count < 20)
                {
                    // Restarting the clock after a report gives one entry per limit instead of one
                    // per frame. A customer stuck from 100 s is reported just after 280 s and
                    // again just after 460 s.
                    Stuck.Add($"{c.Name} in {state?.GetKey()} since {seen.Since:0}s");
                    _customers[c] = (state, now);
                }
            }

            MostCustomers = Math.Max(MostCustomers, count);

            // Loops over a copy because the body writes back into _guides.
            foreach (var (g, seen) in _guides.ToList())
            {
                if (!g.GameObject.ActiveInHierarchy)
                    continue;
                var waiting = ((Guide)g).reception.guides.Contains(g);
                if (seen.Followers != g.customers.Count || seen.Waiting != waiting)
                    _guides[g] = (g.customers.Count, waiting, now);
                else if (now - seen.Since > StuckLimit && Stuck.Count < 20)
                {
                    Stuck.Add($"{g.Name} with {g.customers.Count} followers, waiting {waiting}, since {seen.Since:0}s");
                    _guides[g] = (g.customers.Count, waiting, now);
                }
            }
        }

        public void AssertHeld()
        {
            foreach (var ride in _rides)
                Assert.True(Longest[ride.Name] <= ride.customerQueue.QueueLimit, $"{ride.Name}'s line reached {Longest[ride.Name]} of {ride.customerQueue.QueueLimit}");
            Assert.Empty(Outside);
            Assert.Empty(Stuck);
            // Both sides are sorted because the set has no order of its own; equality means each
            // ride seated someone at least once.
            Assert.Equal(_rides.Select(r => r.Name).OrderBy(n => n), Seated.OrderBy(n => n));
        }

        // Inside the hedge, or on the aprons where customers arrive and leave.
        private static bool OnParkGround(Vector3 p) =>
            (p.X >= ParkLayout.MinX && p.X <= ParkLayout.MaxX && p.Z >= ParkLayout.MinZ && p.Z <= ParkLayout.MaxZ)
            || (p.X >= -8f && p.X <= 8f && p.Z >= -9f && p.Z <= ParkLayout.MinZ)
            || (p.X >= ParkLayout.MaxX && p.X <= 21f && p.Z >= 82f && p.Z <= 90f);
    }

    public static (GameTestWorld T, PointerKeeper Keeper, Watch Watch) FullPark()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-lines-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        FullParkSave.Write(data);
        var t = new GameTestWorld(seed: 3, dataPath: data);
        t.World.LoadSceneNow(1);
        t.Step(1, Frame);
        var keeper = new PointerKeeper(t.World, Frame);
        keeper.Tap(PointerKeeper.StickCentre);
        var watch = new Watch(t.World);
        // OnFrame holds this recorder from here on; a caller that assigns its own handler must add
        // to it with +=, or the watch stops recording.
        keeper.OnFrame = watch.Frame;
        return (t, keeper, watch);
    }
}
