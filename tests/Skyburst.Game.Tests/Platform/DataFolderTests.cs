/*
 * Checks DataFolder.Resolve with a lookup function in place of the real environment, so the
 * expected paths do not depend on the machine's variables. The first theory covers the Linux
 * order, the second the other desktop systems, and the last test covers relative paths.
 */
using Skyburst.Platform;

namespace Skyburst.Game.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// Gives back a lookup that knows four names; anything else reads as unset, as does a name
    /// whose argument is null.
    /// </summary>
    private static Func<string, string?> Env(string? own, string? xdg, string? home, string? appData = null) => name => name switch
    {
        DataFolder.EnvironmentVariable => own,
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        "APPDATA" => appData,
        _ => null,
    };

    /// <summary>
    /// Going down the rows, the stronger sources drop out one by one. A blank command line or an
    /// empty variable counts as not given. The first two sources are used as they stand, while the
    /// XDG and home folders get the game's own folder added.
    /// </summary>
    [Theory]
    [InlineData("/tmp/cli", "/tmp/own", "/tmp/xdg", "/home/p", "/tmp/cli")]
    [InlineData(null, "/tmp/own", "/tmp/xdg", "/home/p", "/tmp/own")]
    [InlineData("  ", "/tmp/own", "/tmp/xdg", "/home/p", "/tmp/own")]
    [InlineData(null, null, "/tmp/xdg", "/home/p", "/tmp/xdg/skyburst")]
    [InlineData(null, "", "/tmp/xdg", "/home/p", "/tmp/xdg/skyburst")]
    // A relative XDG_DATA_HOME is invalid and ignored.
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/skyburst")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/skyburst")]
    public void On_linux_the_data_folder_is_the_command_line_then_the_variable_then_xdg_then_home(
        string? commandLine, string? own, string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(commandLine, Env(own, xdg, home), DesktopSystem.Linux));
    }

    [Theory]
    [InlineData(DesktopSystem.Windows, null, null, "/users/p/AppData/Roaming/Skyburst")]
    [InlineData(DesktopSystem.Windows, "/tmp/cli", null, "/tmp/cli")]
    [InlineData(DesktopSystem.Windows, null, "/tmp/own", "/tmp/own")]
    [InlineData(DesktopSystem.MacOS, null, null, "/Users/p/Library/Application Support/Skyburst")]
    [InlineData(DesktopSystem.MacOS, "/tmp/cli", "/tmp/own", "/tmp/cli")]
    [InlineData(DesktopSystem.MacOS, null, "/tmp/own", "/tmp/own")]
    public void Elsewhere_the_systems_own_folder_comes_after_the_command_line_and_the_variable(
        DesktopSystem system, string? commandLine, string? own, string expected)
    {
        // XDG_DATA_HOME belongs to Linux: set here, it must not move the folder on the other systems.
        var env = Env(own, "/tmp/xdg", system == DesktopSystem.MacOS ? "/Users/p" : "/users/p", appData: "/users/p/AppData/Roaming");
        Assert.Equal(expected, DataFolder.Resolve(commandLine, env, system));
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        // The relative path is taken from the process's current directory, which is also what
        // Path.GetFullPath uses for the expected value.
        var resolved = DataFolder.Resolve("saves", Env(null, null, "/home/p"));
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.GetFullPath("saves"), resolved);
    }
}
