using System.Globalization;
using System.Text.Json.Nodes;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Tests.Shared;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP close the real program as the window's close does: everything a normal exit writes is
/// written, nothing half-written is left, and the status is 0. Each signal is sent only once the program has said it
/// is running, so no test races its start.
/// </summary>
public sealed class SignalTests
{
    public static TheoryData<string> Signals() => new() { "INT", "TERM", "HUP" };

    [Theory]
    [MemberData(nameof(Signals))]
    public void Headless_a_signal_ends_the_run_with_its_report_and_status_0(string signal)
    {
        using var folder = new TempFolder("signal-headless-" + signal);
        var data = folder.File("data");
        var report = folder.File("report.json");
        Running.Deliverable(signal);
        using var game = GameProcess.Start(null, ["--headless", "--bot", "--seed", "5", "--data-dir", data, "--report", report]);
        Running.WaitFor(game, "first frame done");
        Running.Send(game, signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("SIG" + signal + " received: closing the game", game.StandardError, StringComparison.Ordinal);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True(json["frames"]!.GetValue<long>() >= 1, File.ReadAllText(report));
        Assert.True(File.Exists(Path.Combine(data, "GameInfo.dat")), "no save was written\n" + game.AllOutput);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}

/// <summary>The same in the window: the screenshot, the settings file (the window's size) and the report are written.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSignalTests
{
    private readonly VirtualDisplay _display;

    public WindowSignalTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableTheory]
    [MemberData(nameof(SignalTests.Signals), MemberType = typeof(SignalTests))]
    public void In_the_window_a_signal_closes_it_as_its_close_button_does(string signal)
    {
        _display.Require();
        using var folder = new TempFolder("signal-window-" + signal);
        var data = folder.File("data");
        var shot = folder.File("last.png");
        var report = folder.File("report.json");
        Running.Deliverable(signal);
        using var game = GameProcess.Start(_display.Display,
            ["--data-dir", data, "--seed", "7", "--mute", "--width", "600", "--height", "800", "--screenshot", shot, "--report", report]);
        Running.WaitFor(game, DesktopHost.FirstFrameMessage);
        Running.Send(game, signal);

        Assert.Equal(0, game.WaitForExit());
        game.AssertNoRaylibFailures();
        Assert.Contains("SIG" + signal + " received: closing the game", game.StandardError, StringComparison.Ordinal);
        Assert.True(PngImage.Load(shot).DistinctColours() >= 16, "the screenshot at exit looks blank");
        Assert.True(File.Exists(report), "no report\n" + game.AllOutput);
        var settings = DesktopSettings.Load(data, new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false));
        Assert.Equal((600, 800), (settings.WindowWidth, settings.WindowHeight));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}

internal static class Running
{
    /// <summary>Waits until the program has written <paramref name="line"/> to its standard error (its log).</summary>
    public static void WaitFor(GameProcess game, string line)
    {
        var deadline = DateTime.UtcNow + ChildProgram.DefaultTimeout;
        while (!game.StandardError.Contains(line, StringComparison.Ordinal))
        {
            if (game.HasExited) Assert.Fail("the game exited before it said \"" + line + "\"\n" + game.AllOutput);
            if (DateTime.UtcNow > deadline) Assert.Fail("the game never said \"" + line + "\"\n" + game.AllOutput);
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Gives the signal its default disposition in this process, so that the game started next inherits that. A test
    /// run started in the background of a script (under nohup, or with <c>&amp;</c> where the shell has no job control)
    /// ignores SIGHUP or SIGINT, and a program started from it rightly keeps ignoring them: the test would then wait
    /// for an exit that a player's terminal would have had.
    /// </summary>
    public static void Deliverable(string signal)
    {
        var number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentException(signal) };
        var ignored = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))[7..].Trim();
        if ((ulong.Parse(ignored, NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (number - 1))) != 0) _ = signal_default(number, IntPtr.Zero);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr signal_default(int signum, IntPtr handler);

    public static void Send(GameProcess game, string signal)
    {
        var r = Tool.Run("kill", ["-s", signal, game.Id.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(r.Ok, "kill -s " + signal + " failed: " + r.Error);
    }
}
