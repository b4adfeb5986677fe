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
                return XConnection.Opened;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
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
        (_held, _heldDisplay) = (IntPtr.Zero, null);
    }
}
