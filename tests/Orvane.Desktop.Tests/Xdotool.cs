using System.Diagnostics;

namespace Orvane.Desktop.Tests;

/// <summary>Runs xdotool on the tests' display, as a person at the machine would move and press.</summary>
internal static class Xdotool
{
    public static string Run(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }
}
