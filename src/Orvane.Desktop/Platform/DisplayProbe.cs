using System.Runtime.InteropServices;

namespace Orvane.Desktop.Platform;

/// <summary>Whether an X display can be opened: raylib crashes the process (not an exception) when it cannot.</summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    private static int _threadsReady;

    /// <summary>Null when a window can open; else the reason, in one line.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run under a desktop session or xvfb-run)";
        try
        {
            // The pointer poller talks to X from its own thread; Xlib must be told before its first call.
            if (Interlocked.Exchange(ref _threadsReady, 1) == 0)
                XInitThreads();
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
                return $"no display: cannot open X display '{display}'";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "no display: libX11.so.6 is not installed";
        }
    }
}
