using System.Diagnostics;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The built program, <c>dotnet Skyburst.dll …</c>, as a child process with its output collected: run to its end, or
/// killed outright (SIGKILL, no chance to tidy up) at a moment the test picks. Disposing it kills it if it still runs.
/// </summary>
internal sealed class ProgramRun : ChildProgram
{
    private ProgramRun(Process process) : base(process)
    {
    }

    protected override string What => "the program";

    /// <param name="environment">Variables to set (a null value removes one). The run never sees a display, the
    /// caller's data folder or content folder unless given here.</param>
    /// <param name="runAs">A command that runs the program as another user (<c>runuser -u nobody --</c>), or null.</param>
    public static ProgramRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? runAs = null) =>
        new(Launch(ReliabilityPaths.GameDll(), args, ["DISPLAY", "WAYLAND_DISPLAY", "SKYBURST_DATA_DIR", "SKYBURST_CONTENT"], environment, runAs));

    /// <summary>The run with everything (stack traces, the runtime's own crash report) that must never reach a player.</summary>
    public bool ShowsAStackTrace()
    {
        var err = StandardError;
        return err.Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase) ||
               err.Contains("\n   at ", StringComparison.Ordinal) || err.StartsWith("   at ", StringComparison.Ordinal);
    }
}
