using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Orvane.Desktop.Platform;

/// <summary>
/// Watches the left button on its own X connection and thread, about once a millisecond, and queues
/// every press and release in order with where it happened. Raylib only compares button states from
/// one poll to the next, and it cannot poll while a frame is drawn, so a short press made then would
/// leave no trace; here it still does. Presses outside the window are ignored.
/// </summary>
internal sealed partial class XPointerPoller : IDisposable
{
    private const uint Button1Mask = 1u << 8;

    private readonly ConcurrentQueue<Edge> _edges = new();
    private readonly Thread _thread;
    private readonly IntPtr _display;
    private readonly nuint _root;
    private volatile bool _running = true;
    private int _winX, _winY, _winW, _winH;

    private XPointerPoller(IntPtr display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _thread = new Thread(Loop) { IsBackground = true, Name = "pointer poller" };
        _thread.Start();
    }

    /// <summary>A poller on the session's display, or null where there is no X display.</summary>
    public static XPointerPoller? TryStart()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var d = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            return d == IntPtr.Zero ? null : new XPointerPoller(d);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Where the window's drawing area is on the screen, for the poller's inside test.</summary>
    public void SetWindow(int x, int y, int width, int height)
    {
        Volatile.Write(ref _winX, x);
        Volatile.Write(ref _winY, y);
        Volatile.Write(ref _winW, width);
        Volatile.Write(ref _winH, height);
    }

    /// <summary>Reports the queued presses and releases, in order, in window pixels from the bottom-left.</summary>
    public void Drain(InputState input)
    {
        while (_edges.TryDequeue(out var e))
        {
            var pos = new System.Numerics.Vector2(e.X - Volatile.Read(ref _winX), Volatile.Read(ref _winH) - (e.Y - Volatile.Read(ref _winY)));
            if (e.Down)
                input.PointerDown(pos);
            else
                input.PointerUp(pos);
        }
    }

    private void Loop()
    {
        var down = false;
        while (_running)
        {
            if (XQueryPointer(_display, _root, out _, out _, out var rx, out var ry, out _, out _, out var mask) != 0)
            {
                var now = (mask & Button1Mask) != 0;
                if (now != down)
                {
                    int x = Volatile.Read(ref _winX), y = Volatile.Read(ref _winY);
                    var inside = rx >= x && ry >= y && rx < x + Volatile.Read(ref _winW) && ry < y + Volatile.Read(ref _winH);
                    // A press counts only inside the window; its release counts wherever it happens.
                    if (!now || inside)
                    {
                        _edges.Enqueue(new Edge(now, rx, ry));
                        down = now;
                    }
                }
            }

            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        _running = false;

        // Closing the connection under a query still running would crash the process: leak it instead.
        if (_thread.Join(5000))
            XCloseDisplay(_display);
    }

    private readonly record struct Edge(bool Down, int X, int Y);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
