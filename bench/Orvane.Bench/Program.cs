/*
 * Runs the benchmark named by the first argument and hands its return value back as the process
 * exit code.
 */
namespace Orvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "nav":
                return NavBench.Run();
            case "figures":
                return FiguresBench.Run();
            case "park":
                return ParkBench.Run();
            case "park-drawn":
                return ParkDrawnBench.Run();
            case "bills":
                return BillsBench.Run();
            case "launch":
                // The game folder is optional; null tells the bench that none was given.
                return LaunchBench.Run(args.Length > 1 ? args[1] : null);
            case "launch-bare":
                return LaunchBench.Bare();
            case "render":
                return RenderBench.Run();
            case "playthrough":
                return PlaythroughBench.Run();
            // No argument gives an empty mode, which lands here with the unknown ones: usage goes
            // to the error stream and the code is 2.
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Orvane.Bench -- <mode>   (modes: nav, park, park-drawn, bills, figures, render, launch [game folder], playthrough)");
                return 2;
        }
    }
}
