/*
 * Checks behaviour at the edges of a World: which world is current during callbacks, what quitting
 * does, when the local SDK reports ready and how static batching is recorded. Each test builds its
 * own world and drives it directly with Step, Quit or Destroy. The first test needs two worlds,
 * since a callback that resolved to the wrong one would go unnoticed with a single world.
 */
namespace Orvane.Engine.Tests;

public sealed class WorldSeamTests
{
    /// <summary>Notes the world that statics resolve through in each callback it gets.</summary>
    private sealed class CurrentWorldProbe : Behaviour
    {
        /// <summary>
        /// Entries stay in call order, so one list proves both the callback sequence and the world
        /// seen in each.
        /// </summary>
        public readonly List<(string Callback, World? Current)> Seen = new();

        protected internal override void Awake() => Seen.Add(("Awake", World.Current));
        protected internal override void OnEnable() => Seen.Add(("OnEnable", World.Current));
        protected internal override void OnDisable() => Seen.Add(("OnDisable", World.Current));
        protected internal override void OnDestroy() => Seen.Add(("OnDestroy", World.Current));
    }

    [Fact]
    public void callbacks_set_off_from_outside_a_frame_resolve_to_their_own_world_and_leave_the_current_one_alone()
    {
        var a = new World(new WorldOptions { LogSink = new NullLogSink() });
        var go = new GameObject(a, "Probe");
        // Creating the second world makes it the current one, so callbacks on the first world's
        // object must switch to their own world and then switch back.
        var b = new World(new WorldOptions { LogSink = new NullLogSink() });
        Assert.Same(b, World.Current);

        var probe = go.AddComponent<CurrentWorldProbe>();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(b, World.Current);
        // The object is active when destroyed, so OnDisable is expected once more before
        // OnDestroy. The step gives the destruction a frame to take effect before the list is
        // checked.
        a.Destroy(go);
        a.Step(0.02f);

        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, probe.Seen.Select(s => s.Callback));
        Assert.All(probe.Seen, s => Assert.Same(a, s.Current));
    }

    [Fact]
    public void quitting_runs_every_handler_even_after_one_fails_then_flushes_preferences()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-quit");
        try
        {
            var log = new CaptureLogSink();
            var world = new World(new WorldOptions { PersistentDataPath = dir.FullName, LogSink = log });
            var ran = new List<string>();
            // The failing handler is added first, so the second runs only if the exception is
            // caught for each handler separately.
            world.Quitting += () => throw new InvalidOperationException("boom");
            world.Quitting += () => ran.Add("balance");
            world.Prefs.SetInt("MusicOn", 0);

            world.Quit();
            // The repeated call must do nothing: one entry in the list and one logged error show
            // that no handler ran twice.
            world.Quit();

            Assert.Equal(new[] { "balance" }, ran);
            Assert.Single(log.Errors);
            // A fresh Preferences reads the same directory. The fallback is 1 and the stored value
            // 0, so getting 0 proves that it was written to disk.
            Assert.Equal(0, new Preferences(dir.FullName, world.Log).GetInt("MusicOn", 1));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void the_local_sdk_reports_ready_in_the_frame_after_it_is_initialised()
    {
        var world = new World(new WorldOptions { LogSink = new NullLogSink() });
        var sdk = LocalPublisherSdk.For(world);
        var ready = 0;
        sdk.AddReadyListener(() => ready++);
        sdk.Initialize();
        Assert.Equal(0, ready);
        world.Step(0.02f);
        // The second frame shows that the listener is not called again.
        world.Step(0.02f);
        Assert.Equal(1, ready);
    }

    [Fact]
    public void static_batching_marks_every_renderer_under_the_root_and_records_the_batch()
    {
        var world = new World(new WorldOptions { LogSink = new NullLogSink() });
        var root = new GameObject(world, "Scenery");
        var child = new GameObject(world, "Tree");
        child.Transform.SetParent(root.Transform);
        // The child is switched off before batching, so the search under the root has to include
        // inactive objects.
        child.SetActive(false);
        var a = root.AddComponent<MeshRenderer>();
        var b = child.AddComponent<MeshRenderer>();
        var loose = new GameObject(world, "Keeper").AddComponent<MeshRenderer>();

        var batch = StaticBatching.Combine(root);

        Assert.True(a.IsStaticBatched && b.IsStaticBatched);
        Assert.False(loose.IsStaticBatched);
        Assert.Equal(2, batch.Renderers.Count);
        // One Combine in a new world brings the version to 1.
        Assert.Equal(1, StaticBatches.For(world).Version);
    }
}
