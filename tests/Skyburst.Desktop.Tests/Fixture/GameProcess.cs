using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// The real game, <c>dotnet Skyburst.dll …</c>, running as a child process on the test display, with its output
/// collected. Disposing it kills it if it is still running.
/// </summary>
public sealed partial class GameProcess : ChildProgram
{
    private GameProcess(Process process) : base(process)
    {
    }

    protected override string What => "the game";

    /// <param name="display">The X display, or null to start the game with no display at all.</param>
    /// <param name="environment">Variables to set (a null value removes one).</param>
    public static GameProcess Start(string? display, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        if (display != null) VirtualDisplay.WaitUntilAnswering(display);
        var all = new Dictionary<string, string?> { ["DISPLAY"] = display };
        if (environment != null)
        {
            foreach (var (k, v) in environment) all[k] = v;
        }
        return new GameProcess(Launch(ProgramLocator.GameDll(), args,
            ["WAYLAND_DISPLAY", "SKYBURST_DATA_DIR", DesktopHost.ScreenshotEnvironmentVariable], all));
    }

    /// <summary>raylib's warnings ("WARNING: …": a load that failed, a texture it cannot filter as asked), minus those a test expects.</summary>
    public IReadOnlyList<string> RaylibFailures(params string[] expected)
    {
        var found = new List<string>();
        foreach (var line in (StandardOutput + "\n" + StandardError).Split('\n'))
        {
            if (!RaylibFailure().IsMatch(line)) continue;
            if (expected.Any(e => line.Contains(e, StringComparison.OrdinalIgnoreCase))) continue;
            found.Add(line.TrimEnd());
        }
        return found;
    }

    /// <summary>Fails the test when raylib warned of anything.</summary>
    public void AssertNoRaylibFailures(params string[] expected)
    {
        var failures = RaylibFailures(expected);
        Assert.True(failures.Count == 0, "raylib reported failures:\n" + string.Join("\n", failures) + "\n" + AllOutput);
    }

    [GeneratedRegex(@"^\s*WARNING: ")]
    private static partial Regex RaylibFailure();
}
