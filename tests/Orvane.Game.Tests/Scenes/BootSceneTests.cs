/*
 * Checks that the boot scene starts the publisher SDK and moves on to the game scene once it
 * reports ready. BootWorld creates a world with boot at index 0 and a recording game scene at
 * index 1. One test supplies an SDK that reports ready very early, and the other relies on the
 * default local one.
 */
namespace Orvane.Tests.Scenes;

public sealed class BootSceneTests
{
    /// <summary>An SDK that reports ready inside its own initialisation and notes the order of calls.</summary>
    private sealed class EagerSdk : IPublisherSdk
    {
        private Action? _ready;

        public List<string> Calls { get; } = new();

        public void AddReadyListener(Action listener)
        {
            Calls.Add("listen");
            _ready += listener;
        }

        public void Initialize(IReadOnlyDictionary<string, string>? settings = null)
        {
            Calls.Add(settings == null ? "init" : "init with settings");
            // Ready fires before Initialize returns, so a listener added after that call would
            // miss it.
            _ready?.Invoke();
        }
    }

    private static World BootWorld(out List<string> loaded)
    {
        // A lambda can't capture an out parameter, so the scene records into this local, and the
        // caller gets the same list.
        var seen = new List<string>();
        loaded = seen;
        return new World(new WorldOptions
        {
            LogSink = new NullLogSink(),
            Scenes = new[]
            {
                new Scene(BootScene.Name, BootScene.Build),
                new Scene("Game", w => seen.Add("game")),
            },
        });
    }

    [Fact]
    public void a_ready_report_during_initialisation_still_opens_the_game_scene()
    {
        var world = BootWorld(out var loaded);
        var sdk = new EagerSdk();
        // The SDK must be registered before the boot scene loads and looks for it.
        world.SetService<IPublisherSdk>(sdk);
        world.LoadSceneNow(0);

        Assert.Equal(new[] { "listen", "init" }, sdk.Calls);
        // The ready report only requests the change; the game scene is built in the next step.
        Assert.Empty(loaded);
        world.Step(1f / 60f);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Equal(new[] { "game" }, loaded);
    }

    [Fact]
    public void the_local_sdk_opens_the_game_scene_in_the_first_frame_and_the_boot_scene_never_returns()
    {
        var world = BootWorld(out var loaded);
        world.LoadSceneNow(0);
        Assert.NotNull(world.RootObjects[0].GetComponent<GameManager>());
        // Ten frames leave time for a wrong second load, which would add another entry.
        for (var i = 0; i < 10; i++)
            world.Step(1f / 60f);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Equal(new[] { "game" }, loaded);
    }
}
