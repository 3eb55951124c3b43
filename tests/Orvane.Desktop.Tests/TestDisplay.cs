/*
 * Picks one X display for the whole test process and hands out its name. SkipReason only looks: it
 * probes DISPLAY and searches the PATH for Xvfb, but starts nothing. Name goes through a Lazy
 * value, so Start runs once and later reads get the same answer, even when that answer is null and
 * Name throws. A server launched by Start is kept in _xvfb until Stop kills it at process exit.
 */
using System.Diagnostics;
using Orvane.Desktop.Platform;

namespace Orvane.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY works, else an Xvfb
/// started here for the test run. Tests skip, saying why, only when neither can be had.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<string?> _display = new(Start);
    private static Process? _xvfb;

    public static string? SkipReason
    {
        get
        {
            var d = Environment.GetEnvironmentVariable("DISPLAY");
            // A DISPLAY that is set can still point at a dead server, so the probe has to succeed
            // as well.
            if (!string.IsNullOrEmpty(d) && DisplayProbe.WhyNoDisplay() == null)
                return null;
            return FindXvfb() == null ? "no X display and no Xvfb on this machine (CI installs xvfb, xauth and xdotool)" : null;
        }
    }

    /// <summary>The display name, starting Xvfb on first use; the native environment is pointed at it.</summary>
    public static string Name => _display.Value ?? throw new InvalidOperationException("No X display could be started.");

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p))
                return p;
        }

        return null;
    }

    private static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && DisplayProbe.WhyNoDisplay() == null)
            return existing;
        var xvfb = FindXvfb();
        if (xvfb == null)
            return null;
        // The process id spreads parallel test runs over different starting numbers: id 12345
        // gives 90 + 45 = 135. The search then moves upwards and gives up after 399.
        for (var n = 90 + Environment.ProcessId % 100; n < 400; n++)
        {
            // A socket or a lock file means the number is taken, possibly by a server that is
            // still starting.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
                continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            var name = $":{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            // Polls for up to ten seconds, and stops early if Xvfb exits, for example because
            // another process took the number first.
            while (DateTime.UtcNow < until && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    // The probe looks at the native environment, so DISPLAY must be set before it
                    // is asked.
                    NativeEnvironment.Set("DISPLAY", name);
                    if (DisplayProbe.WhyNoDisplay() == null)
                    {
                        _xvfb = p;
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                        return name;
                    }
                }

                Thread.Sleep(50);
            }

            if (!p.HasExited)
                p.Kill();
        }

        return null;
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false })
                _xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
