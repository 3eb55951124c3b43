namespace Orvane.Engine.Tests;

/// <summary>A headless world with a captured log and its own data folder.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "orvane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        World = new World(new WorldOptions { Seed = seed, PersistentDataPath = DataPath, LogSink = Log });
    }

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string DataPath { get; }

    /// <summary>Steps frames of a fixed length.</summary>
    public void Step(int frames = 1, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++)
            World.Step(dt);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
