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
            case "render":
                return RenderBench.Run();
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Orvane.Bench -- <mode>   (modes: nav, park, park-drawn, bills, figures, render)");
                return 2;
        }
    }
}
