/*
 * Gives a test a world with a fixed seed, a captured log and a data folder of its own. The
 * constructor creates the folder, lets the caller fill it, then creates the world and, if asked,
 * the scene; the test then steps time by hand and disposes the fixture to delete the folder.
 */
namespace Orvane.Tests;

/// <summary>A headless world in its own data folder; optionally with the game scene built.</summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameFixture(bool buildScene = true, Action<string>? prepareDataFolder = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "orvane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        // Runs before the world exists, so a save file written here is present when the world and
        // scene start.
        prepareDataFolder?.Invoke(DataPath);
        World = new World(new WorldOptions { PersistentDataPath = DataPath, Seed = 1, LogSink = Log });
        if (buildScene)
            World.Build(() => Controller = GameScene.Build(World));
    }

    public CaptureLogSink Log { get; } = new();
    public World World { get; }
    public string DataPath { get; }
    /// <summary>
    /// Stays null when the scene is not built.
    /// </summary>
    public GameController Controller { get; private set; } = null!;
    public string BalanceFile => Path.Combine(DataPath, "IntegerBalance.dat");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        // The small allowance keeps rounding in the summed frame times from costing an extra
        // frame.
        var end = World.Time.TimeAsDouble + seconds - 1e-6;
        while (World.Time.TimeAsDouble < end)
            World.Step(Frame);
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

    /// <summary>
    /// Packs four bytes per value, low byte first on any machine: 1234 becomes D2 04 00 00.
    /// </summary>
    public static byte[] Ints(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }
}
