/*
 * Starts the desktop host in steps that each depend on the one before: options, data folder,
 * display check, world, host, optional probe, run. A step that fails prints one line to standard
 * error and ends with its own exit code, 2 for a bad option or path and 3 for no display.
 */
using Orvane.Desktop.Platform;

namespace Orvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        // Checked before Help, so a bad argument wins even when --help came earlier.
        if (error != null)
            return Fail(2, $"{error} (--help lists the options)");
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }

        var dataDir = options.DataDir ?? World.DefaultDataPath();
        if (HostOptions.PrepareDataDir(dataDir, options.DataDir != null) is { } bad)
            return Fail(2, bad);

        // Must precede the host, because raylib would crash without a display.
        var why = DisplayProbe.WhyNoDisplay();
        if (why != null)
            return Fail(3, why);

        var world = new World(new WorldOptions
        {
            Scenes = GameScenes.All,
            PersistentDataPath = dataDir,
            SaveInBackground = true,
        });
        using var host = new DesktopHost(world, options);
        if (options.ProbePath != null)
        {
            try
            {
                // The constructor empties the file, so an unwritable path fails here, before the
                // run.
                new InputProbe(world, options.ProbePath).Attach(host);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(2, $"--probe takes a file that can be written, and \"{options.ProbePath}\" cannot ({e.Message.TrimEnd('.')})");
            }
        }

        return host.Run();
    }

    private static int Fail(int code, string message)
    {
        // Adds the final full stop, so messages are passed without one.
        Console.Error.WriteLine($"Orvane Park: {message}.");
        return code;
    }
}
