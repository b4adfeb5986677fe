/*
 * Checks that StartupProfile.DataDirArgument picks the data folder out of the raw arguments, or
 * gives null when none is named.
 */
namespace Skyburst.Game.Tests.Startup;

/// <summary>The data folder is found before the command line is parsed, to start recording the compiled methods there.</summary>
[Collection("start-up profile, beside the scenes")]
public sealed class StartupProfileTests
{
    /// <summary>
    /// The value may follow as the next argument or after = or :. When the option is repeated the
    /// last one wins, at the very end it has no value and gives null, and --data-dirt shows that a
    /// longer name does not match.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--mute", "--seconds", "3" }, null)]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a")]
    [InlineData(new[] { "--data-dir=/tmp/b", "--mute" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir:/tmp/c" }, "/tmp/c")]
    [InlineData(new[] { "--data-dir", "/tmp/a", "--data-dir", "/tmp/d" }, "/tmp/d")]
    [InlineData(new[] { "--mute", "--data-dir" }, null)]
    [InlineData(new[] { "--data-dirt", "/tmp/e" }, null)]
    [InlineData(new[] { "--report", "--data-dir" }, null)]
    public void The_data_dir_option_is_read_in_all_its_spellings(string[] args, string? expected)
    {
        Assert.Equal(expected, StartupProfile.DataDirArgument(args));
    }
}
