/*
 * Checks how DataFolder.Resolve picks the folder for saved data. Env replaces the real environment
 * with a lookup function, so the cases depend on nothing set on the machine. Blank candidates are
 * passed over, and only the XDG and home choices get a skyburst subfolder.
 */
using Skyburst.Engine.Platform;

namespace Skyburst.Engine.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// Answers null for any other name, just as an unset variable would.
    /// </summary>
    private static Func<string, string?> Env(string? own, string? xdg, string? home) => name => name switch
    {
        DataFolder.EnvironmentVariable => own,
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };

    [Theory]
    [InlineData("/tmp/cli", "/tmp/own", "/tmp/xdg", "/home/p", "/tmp/cli")]
    [InlineData(null, "/tmp/own", "/tmp/xdg", "/home/p", "/tmp/own")]
    [InlineData("  ", "/tmp/own", "/tmp/xdg", "/home/p", "/tmp/own")]
    [InlineData(null, null, "/tmp/xdg", "/home/p", "/tmp/xdg/skyburst")]
    [InlineData(null, "", "/tmp/xdg", "/home/p", "/tmp/xdg/skyburst")]
    // A relative XDG_DATA_HOME is invalid and ignored.
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/skyburst")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/skyburst")]
    public void The_data_folder_is_the_command_line_then_the_variable_then_xdg_then_home(
        string? commandLine, string? own, string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(commandLine, Env(own, xdg, home)));
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        var resolved = DataFolder.Resolve("saves", Env(null, null, "/home/p"));
        Assert.True(Path.IsPathRooted(resolved));
        // A relative path from the command line is resolved against the current directory, not
        // against the home folder.
        Assert.Equal(Path.GetFullPath("saves"), resolved);
    }
}
