namespace Orvane.Tests;

/// <summary>A headless world for game tests: its own data folder, a captured log, a 60 Hz clock.</summary>
internal sealed class GameTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="saveInBackground">Saves written by a writer thread, as in the game, instead of in place.</param>
    public GameTestWorld(int seed = 1, string? dataPath = null, bool saveInBackground = false)
    {
        _ownsFolder = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        World = new World(new WorldOptions { Seed = seed, PersistentDataPath = DataPath, LogSink = Log, Scenes = GameScenes.All, SaveInBackground = saveInBackground });
    }

    private readonly bool _ownsFolder;

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string DataPath { get; }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 10f, float dt = Frame)
    {
        for (var t = 0f; t < seconds; t += dt)
        {
            if (condition())
                return true;
            World.Step(dt);
        }

        return condition();
    }

    public void Press(Vector2 p) => World.Input.PointerDown(p);

    public void Release(Vector2 p) => World.Input.PointerUp(p);

    public void Dispose()
    {
        // A folder handed in outlives the world: a second run reads it.
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
