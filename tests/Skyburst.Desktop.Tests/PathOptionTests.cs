using Skyburst.Desktop.Tests.Fixture;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// Options that name a file or a folder are checked before anything runs: an empty name or a folder where a file is
/// wanted would otherwise only show at exit, after the whole run, with a misleading "access denied".
/// </summary>
public sealed class PathOptionTests
{
    [Theory]
    [InlineData("--report", "empty", "--report needs a file name, not an empty text")]
    [InlineData("--report", "blank", "--report needs a file name, not an empty text")]
    [InlineData("--report", "folder", "--report needs a file name, not the folder ")]
    [InlineData("--report", "slash", "--report needs a file name, not the folder ")]
    [InlineData("--screenshot", "empty", "--screenshot needs a file name, not an empty text")]
    [InlineData("--screenshot", "folder", "--screenshot needs a file name, not the folder ")]
    [InlineData("--screenshot", "slash", "--screenshot needs a file name, not the folder ")]
    [InlineData("--data-dir", "empty", "--data-dir needs a folder name, not an empty text")]
    [InlineData("--data-dir", "blank", "--data-dir needs a folder name, not an empty text")]
    public void An_unusable_path_is_refused_at_start_in_one_line_with_status_2(string option, string value, string message)
    {
        using var folder = new TempFolder("path-option");
        var data = folder.File("data");
        var given = value switch
        {
            "empty" => "",
            "blank" => "  ",
            "folder" => folder.Path,
            "slash" => folder.File("not-yet") + "/",
            _ => throw new ArgumentException("no such value: " + value),
        };
        var args = new List<string> { "--headless", "--bot", "--seconds", "1", option, given };
        if (option != "--data-dir") args.AddRange(["--data-dir", data]);
        // The data folder option is the one under test: the environment must not supply another.
        using var game = GameProcess.Start(null, args, new Dictionary<string, string?> { ["XDG_DATA_HOME"] = folder.File("xdg"), ["HOME"] = folder.File("home") });
        Assert.Equal(2, game.WaitForExit());
        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("skyburst: " + message, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "nothing may run on a refused command line");
        Assert.False(Directory.Exists(folder.File("xdg")) || Directory.Exists(folder.File("home")), "the default data folder was made");
        Assert.False(Directory.Exists(folder.File("not-yet")));
    }
}
