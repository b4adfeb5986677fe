/*
 * Tests the display check at two levels. The first test starts the real game with a chosen
 * environment and reads its exit status and both output streams. The second calls DisplayProblem
 * with a fake environment and a fake connection answer, so every outcome can be had without a
 * matching X server. The third asks XServer itself. Each begins with NeedsX11, which skips on
 * Windows and macOS, or fails there on CI.
 */
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Tests.Shared;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// A display that is named but cannot be used must give the player a sentence and status 1: the window library,
/// left to find out by itself, crashes the process.
/// </summary>
public sealed class DisplayCheckTests
{
    private static void NeedsX11()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) MachineLacks.Skip("X11", "the display check asks an X server, which this system does not use");
    }

    /// <summary>
    /// Both levels expect this text: bare from DisplayProblem, and after "skyburst: " from the
    /// running game.
    /// </summary>
    private const string Wayland = "cannot open a window on Wayland without an X display (DISPLAY, as XWayland gives): use --headless";

    [SkippableTheory]
    [InlineData(":987", null, "skyburst: cannot open display :987: use --headless")]
    [InlineData("garbage", null, "skyburst: cannot open display garbage: use --headless")]
    [InlineData("", "wayland-0", "skyburst: " + Wayland)]
    public void An_unusable_display_is_refused_in_one_line_with_status_1(string display, string? wayland, string expected)
    {
        NeedsX11();
        // A local X server for display 987 listens on this socket; if one were running, the
        // connection would succeed and the ":987" row would fail for the wrong reason.
        Assert.False(File.Exists("/tmp/.X11-unix/X987"), "a display :987 is running here; this test needs it absent");
        using var folder = new TempFolder("bad-display");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        using var game = GameProcess.Start(null, ["--data-dir", folder.File("data"), "--seconds", "1", "--mute"], environment);
        Assert.Equal(1, game.WaitForExit());
        var line = Assert.Single(game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, line);
        // Nothing else: no library's chatter on the other stream either.
        Assert.Equal("", game.StandardOutput.Trim());
    }

    [SkippableTheory]
    [InlineData(":0", null, XConnection.Opened, null)]
    [InlineData(":0", "wayland-0", XConnection.Opened, null)]
    [InlineData(":987", null, XConnection.Refused, "cannot open display :987: use --headless")]
    [InlineData(":0", null, XConnection.NoLibrary, "cannot open display :0: libX11 (libX11.so.6) is not installed: use --headless")]
    [InlineData(":0\n\u001b[2J", null, XConnection.Refused, "cannot open display :0\\u000A\\u001B[2J: use --headless")]
    [InlineData(null, "wayland-0", XConnection.Opened, Wayland)]
    [InlineData("", "", XConnection.Opened, DesktopHost.NoDisplayMessage)]
    [InlineData(null, null, XConnection.Opened, DesktopHost.NoDisplayMessage)]
    public void The_window_needs_an_X_display_whose_server_answers(string? x, string? wayland, XConnection answer, string? expected)
    {
        NeedsX11();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland };
        var asked = new List<string>();
        var problem = DesktopHost.DisplayProblem(name => env.GetValueOrDefault(name), d =>
        {
            asked.Add(d);
            return answer;
        });
        Assert.Equal(expected, problem);
        // The server is asked exactly once, with the raw name and not the escaped one, and not at
        // all when DISPLAY is null or empty; the "Opened" in those rows is never used.
        Assert.Equal(string.IsNullOrEmpty(x) ? [] : [x], asked);
    }

    [SkippableFact]
    public void A_refused_connection_is_told_apart_from_an_open_one()
    {
        NeedsX11();
        // A well-formed name with no server and a name that is no display at all give the same
        // answer.
        Assert.Equal(XConnection.Refused, XServer.TryOpen(":987"));
        Assert.Equal(XConnection.Refused, XServer.TryOpen("garbage"));
    }
}
