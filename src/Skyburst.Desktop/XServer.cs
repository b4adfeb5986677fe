using System.Runtime.InteropServices;

namespace Skyburst.Desktop;

/// <summary>What came of asking an X server for a connection.</summary>
public enum XConnection
{
    Opened,
    Refused,
    NoLibrary,
}

/// <summary>
/// Asks the X server of a display for a connection through libX11. The window library, given a display it cannot open,
/// crashes the process instead of failing; this asks first, so the player gets a sentence.
/// </summary>
/// <remarks>
/// The connection that answered is kept open until <see cref="Release"/>, which the window calls once it has its own:
/// an X server whose last client leaves resets itself, and a window library connecting in that moment is refused (a
/// virtual display with no window manager does this), so closing the question's connection at once would make the
/// very failure it asks about. For the same reason a refusal is asked again for up to a second before it is believed.
/// </remarks>
internal static unsafe class XServer
{
    public const string Library = "libX11.so.6";

    /// <summary>The X resize-and-rotate extension's library, which tells the monitors apart.</summary>
    public const string MonitorLibrary = "libXrandr.so.2";

    private const int RefusedAttempts = 20;
    private const int RefusedPauseMs = 50;

    private static readonly object Gate = new();
    private static IntPtr _held;
    private static string? _heldDisplay;
    private static IntPtr _close;

    public static XConnection TryOpen(string display)
    {
        lock (Gate)
        {
            if (_held != IntPtr.Zero && _heldDisplay == display) return XConnection.Opened;
            // Loaded by hand, not by import: a machine without libX11 still gets its message, not a missing-library crash.
            if (!NativeLibrary.TryLoad(Library, out var lib)) return XConnection.NoLibrary;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return XConnection.NoLibrary;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                // A server resetting after its last client left refuses for a moment: ask again for up to a second.
                var connection = IntPtr.Zero;
                for (var attempt = 0; attempt < RefusedAttempts && connection == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(RefusedPauseMs);
                    connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                }
                if (connection == IntPtr.Zero) return XConnection.Refused;
                ReleaseHeld();
                (_held, _heldDisplay, _close) = (connection, display, close);
                _monitor = AskOnlyMonitor(lib, connection);
                return XConnection.Opened;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
    }

    private static (int Width, int Height)? _monitor;

    /// <summary>
    /// The size of the display's monitor when it has exactly one, as the connection <see cref="TryOpen"/> keeps found it;
    /// null with several (the window's own is known only once it is open), when the server does not say, or once the
    /// connection is released.
    /// </summary>
    /// <remarks>
    /// Asked on the display check's own connection, so that the window can be opened at a size that fits instead of
    /// asking the window system once it is open: those are several round trips to the server before the first frame.
    /// </remarks>
    public static (int Width, int Height)? OnlyMonitor
    {
        get
        {
            lock (Gate) return _monitor;
        }
    }

    // XRRMonitorInfo, as libXrandr lays it out on a 64-bit system.
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public nuint Name;
        public int Primary;
        public int Automatic;
        public int Outputs;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int WidthMm;
        public int HeightMm;
        public IntPtr OutputList;
    }

    private static (int Width, int Height)? AskOnlyMonitor(IntPtr x11, IntPtr connection)
    {
        if (IntPtr.Size != 8 || sizeof(MonitorInfo) != 56) return null;
        if (!NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootOf)) return null;
        if (!NativeLibrary.TryLoad(MonitorLibrary, out var randr)
            || !NativeLibrary.TryGetExport(randr, "XRRGetMonitors", out var getMonitors)
            || !NativeLibrary.TryGetExport(randr, "XRRFreeMonitors", out var freeMonitors)) return null;
        var root = ((delegate* unmanaged<IntPtr, nuint>)rootOf)(connection);
        int count;
        var monitors = ((delegate* unmanaged<IntPtr, nuint, int, int*, MonitorInfo*>)getMonitors)(connection, root, 1, &count);
        if (monitors == null) return null;
        try
        {
            if (count != 1) return null;
            var m = monitors[0];
            return m.Width > 0 && m.Height > 0 ? (m.Width, m.Height) : null;
        }
        finally
        {
            ((delegate* unmanaged<MonitorInfo*, void>)freeMonitors)(monitors);
        }
    }

    /// <summary>Closes the connection the last successful <see cref="TryOpen"/> kept; nothing when there is none.</summary>
    public static void Release()
    {
        lock (Gate) ReleaseHeld();
    }

    private static void ReleaseHeld()
    {
        if (_held == IntPtr.Zero) return;
        _ = ((delegate* unmanaged<IntPtr, int>)_close)(_held);
        (_held, _heldDisplay, _monitor) = (IntPtr.Zero, null, null);
    }
}
