/*
 * Runs the real program with --version in a process of its own and checks its exit code, the
 * printed line and that no home folder was created.
 */
using System.Text.RegularExpressions;
using Skyburst.Game.Tests.Reliability;

namespace Skyburst.Game.Tests.Startup;

public class VersionTests
{
    [Fact]
    public void Version_prints_the_games_version_and_touches_no_data_folder()
    {
        // Only a path, never created here, so if it exists afterwards the program made it.
        var home = Path.Combine(Path.GetTempPath(), "skyburst-version-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = ProgramRun.Start(["--version"], new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });
            Assert.True(run.WaitForExit() == 0, run.AllOutput);
            var version = typeof(Skyburst.Program).Assembly.GetName().Version!;
            var line = run.StandardOutput.Trim();
            // Three version numbers, optionally followed by + and lowercase hex digits, such as
            // 1.2.3 or 1.2.3+ab12.
            Assert.Matches(new Regex("^" + Regex.Escape(version.ToString(3)) + @"(\+[0-9a-f]+)?$"), line);
            Assert.False(Directory.Exists(home), "--version created " + home);
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }
}
