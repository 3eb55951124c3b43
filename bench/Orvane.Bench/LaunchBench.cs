using System.Diagnostics;
using Orvane.Desktop.Platform;
using Raylib_cs;

namespace Orvane.Bench;

/// <summary>
/// Launch to the first frame that shows the park and takes the first touch (the game with a one-frame limit, on a
/// fresh data folder), against a bare raylib window drawing one frame: whole processes, taken in turn. The game is
/// its own build of the same configuration (src/Orvane.Desktop/bin/…), or the folder given.
/// </summary>
public static class LaunchBench
{
    private const int Runs = 10;

    public static int Run(string? gameDir)
    {
        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"launch bench: {why}.");
            return 3;
        }

        var dir = gameDir != null ? Path.GetFullPath(gameDir) : DesktopOutput();
        var game = Path.Combine(dir, "Orvane.Desktop");
        var bench = Path.Combine(AppContext.BaseDirectory, "Orvane.Bench");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"launch bench: no game at {game}.");
            return 2;
        }

        var data = Path.Combine(Path.GetTempPath(), "orvane-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One of each first, untimed: the disk cache and the X server settle.
            Time(game, "--frames", "1", "--data-dir", data);
            Time(bench, "launch-bare");
            var ours = new double[Runs];
            var bare = new double[Runs];
            var ratios = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                // A fresh folder each run: the first start of a new player, nothing saved to read.
                Directory.Delete(data, true);
                ours[i] = Time(game, "--frames", "1", "--data-dir", data);
                bare[i] = Time(bench, "launch-bare");
                ratios[i] = ours[i] / bare[i];
            }

            Console.WriteLine($"launch, whole process, median of {Runs} runs taken in turn: {game}");
            Console.WriteLine($"  game to its first park frame {Median(ours):0.000} s (min {ours.Min():0.000}, max {ours.Max():0.000})");
            Console.WriteLine($"  bare raylib window, one frame {Median(bare):0.000} s (min {bare.Min():0.000}, max {bare.Max():0.000})");
            Console.WriteLine($"  ratio {Median(ratios):0.00}x (median of the pairs; goal: within 2.00x)");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    /// <summary>The game's own build beside this one (same configuration): what the README's commands run.</summary>
    private static string DesktopOutput()
    {
        var here = AppContext.BaseDirectory;
        var mark = Path.Combine("bench", "Orvane.Bench", "bin");
        var at = here.LastIndexOf(mark, StringComparison.Ordinal);
        return at < 0 ? here : here[..at] + Path.Combine("src", "Orvane.Desktop", "bin") + here[(at + mark.Length)..];
    }

    /// <summary>The bare window: what any raylib program pays to show one frame.</summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Orvane Park bench");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Time(string exe, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var seconds = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} exited with {p.ExitCode}.");
        return seconds;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
