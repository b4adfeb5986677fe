using System.ComponentModel;
using System.Diagnostics;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop;

/// <summary>
/// Opens web and app links with the desktop's opener (<c>xdg-open</c>, <c>open</c> on macOS, the shell on Windows),
/// without waiting for it.
/// </summary>
/// <remarks>
/// Only absolute http, https and fb links are opened; anything else is refused with one log line. The link goes to
/// the opener as one argument of its own, never through a shell, so nothing in it is interpreted; and since it starts
/// with a scheme it cannot pass for an option. A failure to start the opener is logged, never thrown.
/// </remarks>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "fb"];
    private readonly GameLog _log;

    /// <param name="program">The opener to run; null picks the platform's. A test points it at a script that records its arguments.</param>
    public DesktopUrlOpener(GameLog log, string? program = null)
    {
        _log = log;
        Program = program ?? (OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>The opener started for each link; null on Windows, where the shell opens the link itself.</summary>
    public string? Program { get; }

    /// <summary>The link as it will be handed over, or null when it is not one we open.</summary>
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (Array.IndexOf(AllowedSchemes, uri.Scheme) < 0) return null;
        return uri.AbsoluteUri;
    }

    public bool Open(string url)
    {
        var link = Normalize(url);
        if (link == null)
        {
            _log.Warn("link refused (only absolute http, https and fb links are opened): " + LogText.Printable(url));
            return false;
        }
        var start = Program == null
            ? new ProcessStartInfo { FileName = link, UseShellExecute = true }
            : new ProcessStartInfo { FileName = Program, UseShellExecute = false, ArgumentList = { link } };
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Warn("cannot open the link " + link + " with " + (Program ?? "the shell") + ": " + e.Message);
            return false;
        }
    }
}
