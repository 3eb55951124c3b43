using Orvane.Desktop.Platform;

namespace Orvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Orvane Park: {error}. Options: --data-dir DIR, --size WxH, --frames N, --screenshot PATH, --probe PATH, --no-audio");
            return 2;
        }

        var why = DisplayProbe.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine($"Orvane Park: {why}.");
            return 3;
        }

        var world = new World(new WorldOptions
        {
            Scenes = GameScenes.All,
            PersistentDataPath = options.DataDir ?? World.DefaultDataPath(),
        });
        Directory.CreateDirectory(world.PersistentDataPath);
        using var host = new DesktopHost(world, options);
        if (options.ProbePath != null)
            new InputProbe(world, options.ProbePath).Attach(host);
        return host.Run();
    }
}
