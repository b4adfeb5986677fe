using System.ComponentModel;
using System.Diagnostics;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>
/// Opens a file (a screenshot) with the desktop's own viewer: <c>xdg-open</c>, <c>open</c> on macOS, the shell on
/// Windows, without waiting for it.
/// </summary>
/// <remarks>
/// Only an existing file is opened. Its full path goes to the opener as one argument of its own, never through a shell,
/// so nothing in the name is interpreted; and since a full path starts with the root it cannot pass for an option.
/// A failure to start the opener is logged, never thrown; a path in the log is one printable line, whatever its name holds.
/// </remarks>
public sealed class DesktopFileOpener : IFileOpener
{
    private readonly GameLog _log;

    /// <param name="program">The opener to run; null picks the platform's. A test points it at a script that records its arguments.</param>
    public DesktopFileOpener(GameLog log, string? program = null)
    {
        _log = log;
        Program = program ?? (OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string? Program { get; }

    public bool Open(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warn("cannot open the file \"" + LogText.Printable(path) + "\": " + e.Message);
            return false;
        }
        if (!File.Exists(full))
        {
            _log.Warn("cannot open " + LogText.Printable(full) + ": there is no such file");
            return false;
        }
        var start = Program == null
            ? new ProcessStartInfo { FileName = full, UseShellExecute = true }
            : new ProcessStartInfo { FileName = Program, UseShellExecute = false, ArgumentList = { full } };
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Warn("cannot open " + LogText.Printable(full) + " with " + (Program ?? "the shell") + ": " + e.Message);
            return false;
        }
    }
}
