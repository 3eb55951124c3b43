using System.Globalization;

namespace Orvane.SaveHost;

/// <summary>
/// Plays the real park headless from a data folder, as fast as it can, until it is killed; the save tests kill it
/// at random instants. On stdout, one line each: "L wealth" once the save is loaded, "S key=value…" the progress it
/// loaded, "C wealth" as each commit of the data folder begins (the wealth its snapshot holds), "F time wealth balance" after every frame, and
/// "E text" / "W text" for logged errors and warnings.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] != "--data" || args[2] != "--seed" || !int.TryParse(args[3], CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: Orvane.SaveHost --data DIR --seed N");
            return 2;
        }

        var data = args[1];
        var fresh = !Directory.Exists(data) || Directory.GetFileSystemEntries(data).Length == 0;
        Directory.CreateDirectory(data);
        var world = new World(new WorldOptions { Seed = seed, PersistentDataPath = data, Scenes = GameScenes.All, LogSink = new LineSink(), SaveInBackground = true });
        if (fresh)
        {
            // The first ride's tutorial is played by other tests; this player starts past it.
            world.Prefs.SetInt("/Tutorial" + GatherMoneyTutorial.CompleteSuffix, 1);
            world.Prefs.Flush();
        }

        var park = new ParkView();

        // Memory is read as the snapshot is taken; the line is written when the writer begins that commit. A
        // snapshot a newer one replaced before it was written never begins.
        long taken = -1;
        world.Saves.AtStage = stage =>
        {
            if (stage == CommitStage.Snapshotted)
                taken = park.Ready ? park.Wealth() : -1;
            else if (stage == CommitStage.Begun && taken >= 0)
                Console.Out.WriteLine("C " + taken.ToString(CultureInfo.InvariantCulture));
        };
        world.LoadSceneNow(1);
        park.Attach(world);
        Console.Out.WriteLine("L " + park.Wealth().ToString(CultureInfo.InvariantCulture));
        Console.Out.WriteLine("S " + park.Progress());
        new Player(world, park, new Random(seed)).PlayForever();
        return 0;
    }

    private sealed class LineSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Info)
                return;
            Console.Out.WriteLine((level == LogLevel.Error ? "E " : "W ") + message.ReplaceLineEndings(" | "));
        }
    }
}
