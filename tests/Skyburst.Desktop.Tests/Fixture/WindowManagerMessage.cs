using System.Runtime.InteropServices;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// Sends a window the message a window manager sends when its close button is clicked (a WM_PROTOCOLS client message
/// carrying WM_DELETE_WINDOW), through Xlib.
/// </summary>
/// <remarks>
/// xdotool can only destroy a window or kill its client, neither of which lets the game end as a player's close does
/// (it would lose the save of the window size and the report). The event is the 192-byte XEvent union holding an
/// XClientMessageEvent, laid out for 64-bit Linux.
/// </remarks>
internal static class WindowManagerMessage
{
    private const string Xlib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void SendDeleteWindow(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, "cannot open the display " + display);
        var ev = Marshal.AllocHGlobal(EventSize);
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            for (var i = 0; i < EventSize; i += 8) Marshal.WriteInt64(ev, i, 0);
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, d);
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)protocols);
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)delete);
            Assert.True(XSendEvent(d, (UIntPtr)window, 0, IntPtr.Zero, ev) != 0, "XSendEvent refused the close message");
            XFlush(d);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(d);
        }
    }

    [DllImport(Xlib)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Xlib)]
    private static extern UIntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(Xlib)]
    private static extern int XSendEvent(IntPtr display, UIntPtr window, int propagate, IntPtr eventMask, IntPtr ev);

    [DllImport(Xlib)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(IntPtr display);
}
