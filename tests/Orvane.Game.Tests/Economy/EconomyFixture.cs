namespace Orvane.Tests;

/// <summary>The game scene in a headless world, with a data folder that can be filled before the scene loads.</summary>
internal sealed class EconomyFixture : IDisposable
{
    private readonly GameTestWorld _world;

    public EconomyFixture(bool buildScene = true, Action<string>? prepareDataFolder = null, bool saveInBackground = false)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        prepareDataFolder?.Invoke(dataPath);
        _world = new GameTestWorld(dataPath: dataPath, saveInBackground: saveInBackground);
        if (buildScene)
            World.Build(() => Controller = GameScene.Build(World));
    }

    public World World => _world.World;
    public CaptureLogSink Log => _world.Log;
    public string DataPath => _world.DataPath;
    public GameController Controller { get; private set; } = null!;
    public string BalanceFile => Path.Combine(DataPath, "IntegerBalance.dat");

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Steps whole 60 Hz frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-6;
        while (World.Time.TimeAsDouble < end)
            World.Step(GameTestWorld.Frame);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Little-endian 32-bit integers, as the balance file holds them.</summary>
    public static byte[] Ints(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }
}
