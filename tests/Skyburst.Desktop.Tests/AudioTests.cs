/*
 * Runs the built game as a child process on the virtual display and judges its sound from what can
 * be seen outside: its exit code, its error output and the sound server's client list. One test
 * points the game at a server that does not exist, the other needs a real one. Both read the error
 * output only after the game has exited, when all of it has been collected.
 */
using Skyburst.Desktop.Tests.Fixture;

namespace Skyburst.Desktop.Tests;

/// <summary>The game's sound device, seen from outside: opened when there is a server, and a quiet game when not.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioTests
{
    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _output;

    public AudioTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        _display.Require();
        using var folder = new TempFolder("no-sound");
        // The socket path does not exist, so the connection fails even on a machine that has a
        // sound server.
        using var game = GameProcess.Start(_display.Display,
            ["--data-dir", folder.File("data"), "--seconds", "2", "--seed", "3"],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/pulse" });
        // The window must appear although there is no sound; the result itself is not needed.
        GameWindow.Find(_display.Display!, game);
        Assert.Equal(0, game.WaitForExit());

        var lines = game.StandardError.Split('\n').Where(l => l.Contains(RaylibAudioBackend.NoDeviceMessage, StringComparison.Ordinal)).ToList();
        // Both none and two fail: the message has to appear, and must not be repeated.
        Assert.True(lines.Count == 1, "expected one \"" + RaylibAudioBackend.NoDeviceMessage + "\" line\n" + game.AllOutput);
        // raylib says why the device did not open; any other failure is one.
        game.AssertNoRaylibFailures("AUDIO:");
    }

    [SkippableFact]
    public void With_a_sound_server_the_game_opens_its_device()
    {
        _display.Require();
        SoundServer.Require();
        using var folder = new TempFolder("sound");
        using var game = GameProcess.Start(_display.Display, ["--data-dir", folder.File("data"), "--seconds", "4", "--seed", "3"]);
        var window = GameWindow.Find(_display.Display!, game);
        // Waits for a drawn picture before the clients are listed, because the game has to be
        // running, within its 4 seconds, to show up there.
        window.WaitForPicture(folder.File("first.png"), game);
        var clients = Tool.Run("pactl", ["list", "clients"]);
        Assert.True(clients.Ok, clients.Error);
        // The closing quote belongs to the match: without it, process 12 would also be found in an
        // entry for 123.
        Assert.Contains("application.process.id = \"" + game.Id + "\"", clients.Output, StringComparison.Ordinal);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(RaylibAudioBackend.NoDeviceMessage, game.StandardError, StringComparison.Ordinal);
        game.AssertNoRaylibFailures();
    }
}
