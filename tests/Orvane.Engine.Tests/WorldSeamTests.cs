namespace Orvane.Engine.Tests;

public sealed class WorldSeamTests
{
    [Fact]
    public void quitting_runs_every_handler_even_after_one_fails_then_flushes_preferences()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-quit");
        try
        {
            var log = new CaptureLogSink();
            var world = new World(new WorldOptions { PersistentDataPath = dir.FullName, LogSink = log });
            var ran = new List<string>();
            world.Quitting += () => throw new InvalidOperationException("boom");
            world.Quitting += () => ran.Add("balance");
            world.Prefs.SetInt("MusicOn", 0);

            world.Quit();
            world.Quit();

            Assert.Equal(new[] { "balance" }, ran);
            Assert.Single(log.Errors);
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
        child.SetActive(false);
        var a = root.AddComponent<MeshRenderer>();
        var b = child.AddComponent<MeshRenderer>();
        var loose = new GameObject(world, "Keeper").AddComponent<MeshRenderer>();

        var batch = StaticBatching.Combine(root);

        Assert.True(a.IsStaticBatched && b.IsStaticBatched);
        Assert.False(loose.IsStaticBatched);
        Assert.Equal(2, batch.Renderers.Count);
        Assert.Equal(1, StaticBatches.For(world).Version);
    }
}
