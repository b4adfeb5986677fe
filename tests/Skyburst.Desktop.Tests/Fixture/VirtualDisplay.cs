using System.Diagnostics;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// An X display for the game's window: the one in DISPLAY when set, else an Xvfb of our own on a free display number
/// (1280 × 1024, 24-bit), stopped again when the tests are done.
/// </summary>
/// <remarks>
/// When no display can be had (no Xvfb, no xdotool, no ImageMagick), <see cref="Problem"/> says why; a test then
/// fails on CI and is left out, with a note, elsewhere (see <see cref="Require"/>).
/// </remarks>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        foreach (var tool in new[] { "xdotool", "import", "xdpyinfo" })
        {
            if (Tool.Find(tool) != null) continue;
            Problem = tool + " is not installed (apt-get install xdotool imagemagick x11-utils)";
            return;
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            if (Answers(existing))
            {
                Display = existing;
                return;
            }
            Problem = "DISPLAY=" + existing + " is set but does not answer";
            return;
        }
        if (Tool.Find("Xvfb") == null)
        {
            Problem = "no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        for (var n = 90 + Environment.ProcessId % 100; n < 400; n++)
        {
            if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n)) continue;
            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { ":" + n, "-screen", "0", ScreenWidth + "x" + ScreenHeight + "x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var xvfb = Process.Start(start);
            if (xvfb == null) continue;
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            var display = ":" + n;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !xvfb.HasExited && !Answers(display)) Thread.Sleep(100);
            // Another test run may have started a server on the same number a moment earlier: ours then exits, but
            // not before the other one answers. The lock file names the server that holds the number.
            if (!xvfb.HasExited && Answers(display) && HoldsLock(n, xvfb))
            {
                _xvfb = xvfb;
                Display = display;
                return;
            }
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
        Problem = "could not start Xvfb on any free display number";
    }

    /// <summary>The display to give the game (":99"), or null when none could be had.</summary>
    public string? Display { get; }

    public string? Problem { get; }

    /// <summary>Goes on when the display is there; otherwise the test is skipped with the reason (failed on CI).</summary>
    public void Require()
    {
        if (Display == null) MachineLacks.Skip("a display for the window tests", Problem ?? "no display");
    }

    /// <summary>Waits (up to a few seconds) until the X server takes connections, so a game is not started into a
    /// moment when a loaded machine's server is not answering.</summary>
    public static void WaitUntilAnswering(string display)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Answers(display) && DateTime.UtcNow < deadline) Thread.Sleep(100);
    }

    private static bool HoldsLock(int n, Process xvfb)
    {
        try
        {
            return int.TryParse(File.ReadAllText("/tmp/.X" + n + "-lock").Trim(), out var pid) && pid == xvfb.Id && !xvfb.HasExited;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Answers(string display) => Tool.Run("xdpyinfo", ["-display", display], timeoutMs: 5_000).Ok;

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // A polite stop lets Xvfb remove its lock file and socket; a kill would leave them behind.
            if (!_xvfb.HasExited) Tool.Run("kill", ["-TERM", _xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], timeoutMs: 5_000);
            if (!_xvfb.WaitForExit(5_000)) _xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    // One display, one window at a time: the tests read the whole screen.
    public const string Name = "window";
}
