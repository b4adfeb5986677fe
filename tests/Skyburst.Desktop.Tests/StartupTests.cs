using Skyburst.Desktop.Tests.Fixture;

namespace Skyburst.Desktop.Tests;

/// <summary>What the program does before any window: without a display it must say so, not crash.</summary>
public sealed class StartupTests
{
    [Fact]
    public void Without_a_display_the_program_exits_1_and_says_to_use_headless()
    {
        using var folder = new TempFolder("no-display");
        using var game = GameProcess.Start(null, ["--data-dir", folder.Path, "--seconds", "1", "--mute"]);
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(DesktopHost.NoDisplayMessage, game.StandardError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", "wayland-1", true)]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    public void A_display_is_an_X_or_a_Wayland_one(string? x, string? wayland, bool expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DesktopHost.HasDisplay(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("--seconds abc", "--seconds needs a number, not 'abc'")]
    [InlineData("--seconds -1", "--seconds must be a non-negative number")]
    [InlineData("--seconds NaN", "--seconds must be a non-negative number")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--width 50", "--width must be from 100 to 16384")]
    [InlineData("--height tall", "--height needs a whole number, not 'tall'")]
    [InlineData("--bogus", "--bogus")]
    public void A_bad_command_line_is_refused_in_one_line_with_status_2(string args, string message)
    {
        using var folder = new TempFolder("bad-args");
        using var game = GameProcess.Start(null, [.. args.Split(' '), "--headless", "--data-dir", folder.Path]);
        Assert.Equal(2, game.WaitForExit());
        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder.Path, "GameInfo.dat")), "nothing may run on a refused command line");
    }
}
