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
/// Asks the X server of a display for a connection through libX11, and closes it again. The window library, given a
/// display it cannot open, crashes the process instead of failing; this asks first, so the player gets a sentence.
/// </summary>
internal static unsafe class XServer
{
    public const string Library = "libX11.so.6";

    public static XConnection TryOpen(string display)
    {
        // Loaded by hand, not by import: a machine without libX11 still gets its message, not a missing-library crash.
        if (!NativeLibrary.TryLoad(Library, out var lib)) return XConnection.NoLibrary;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return XConnection.NoLibrary;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero) return XConnection.Refused;
            _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return XConnection.Opened;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
