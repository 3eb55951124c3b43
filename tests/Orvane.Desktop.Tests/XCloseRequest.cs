using System.Runtime.InteropServices;

namespace Orvane.Desktop.Tests;

/// <summary>
/// Sends a window what a window manager's close button sends: a WM_PROTOCOLS client message
/// carrying WM_DELETE_WINDOW, through the X server on a connection of its own.
/// </summary>
internal static partial class XCloseRequest
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void Send(nuint window)
    {
        var display = XOpenDisplay(TestDisplay.Name);
        Assert.NotEqual(IntPtr.Zero, display);
        var ev = Marshal.AllocHGlobal(EventSize);
        try
        {
            for (var i = 0; i < EventSize; i += 8)
                Marshal.WriteInt64(ev, i, 0);

            // XClientMessageEvent on 64-bit Linux: type, serial, send_event, display, window, message_type, format, data.
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, display);
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(display, "WM_PROTOCOLS", 0));
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
            Marshal.WriteInt64(ev, 64, 0);
            Assert.NotEqual(0, XSendEvent(display, window, 0, 0, ev));
            XSync(display, 0);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(display);
        }
    }

    /// <summary>The X window of the one window titled <paramref name="title"/> on the tests' display.</summary>
    public static nuint FindWindow(string title)
    {
        var ids = Xdotool.Run($"search --name \"^{title}$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        return nuint.Parse(ids[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);
}
