using System.Diagnostics;

namespace Orvane.Desktop.Tests;

/// <summary>The built game in a process of its own, as a player starts it.</summary>
internal static class GameProcess
{
    public static Process Start(string args, bool display = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Orvane.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display)
            psi.Environment["DISPLAY"] = TestDisplay.Name;
        return Process.Start(psi)!;
    }

    /// <summary>Runs the game to its end; kills it after <paramref name="timeoutMs"/>.</summary>
    public static (int Code, string Out, string Err) Run(string args, int timeoutMs = 20000)
    {
        using var p = Start(args, display: false);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            p.WaitForExit();
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Reads the --probe file until <paramref name="done"/> holds or the time is up; answers its lines.</summary>
    public static List<string> WaitForProbe(string probe, Func<List<string>, bool> done, int timeoutMs = 8000)
    {
        var sw = Stopwatch.StartNew();
        List<string> lines = new();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            lines = File.Exists(probe) ? File.ReadAllLines(probe).ToList() : new List<string>();
            if (done(lines))
                return lines;
            Thread.Sleep(30);
        }

        return lines;
    }
}
