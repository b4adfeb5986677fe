using Skyburst.Tests.Shared;
namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// A stand-in for the desktop's opener: a script that writes each argument it gets to a file, each ended by a NUL
/// byte, so an argument holding a newline or a space still reads back as one argument.
/// </summary>
public sealed class RecordingOpener
{
    public RecordingOpener(TempFolder folder)
    {
        Record = folder.File("argv.bin");
        Program = folder.File("opener.sh");
        File.WriteAllText(Program, "#!/bin/sh\n" + ProbeLine + "printf '%s\\0' \"$@\" > \"" + Record + ".part\"\nmv \"" + Record + ".part\" \"" + Record + "\"\n");
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        WaitUntilRunnable(Program);
    }

    /// <summary>Skips the running test (on Windows), where the stand-in cannot run: it is a POSIX shell script.</summary>
    /// <remarks>
    /// Called as <c>if (OperatingSystem.IsWindows()) { SkipWithoutShell(); return; }</c>: the platform analyser follows
    /// the guard and its return, not a method that never returns.
    /// </remarks>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void SkipWithoutShell() => MachineLacks.Skip("a POSIX shell", "the tests' stand-in for the desktop's opener is a shell script");

    /// <summary>The first line after the shebang of a test script: a probe run exits at once.</summary>
    public const string ProbeLine = "[ \"$1\" = " + Probe + " ] && exit 0\n";

    private const string Probe = "--recording-opener-probe";

    // A script just written cannot be run while any process still holds it open for writing, and a process that
    // another test thread forks in that moment inherits the descriptor until it execs ("text file busy"). Run the
    // script once with a probe argument until the system lets it run, so the code under test never meets that race.
    public static void WaitUntilRunnable(string program)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, Probe) { UseShellExecute = false })!;
                p.WaitForExit();
                return;
            }
            catch (System.ComponentModel.Win32Exception) when (attempt < 100)
            {
                Thread.Sleep(20);
            }
        }
    }

    public string Program { get; }
    public string Record { get; }

    /// <summary>The arguments of the run, once it has written them (fails the test if it never does).</summary>
    public string[] WaitForArguments()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(Record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(Record), "the opener was not run");
        var text = File.ReadAllText(Record);
        Assert.EndsWith("\0", text, StringComparison.Ordinal);
        return text[..^1].Split('\0');
    }

    /// <summary>True when no run has written anything within a moment.</summary>
    public bool NeverRan()
    {
        Thread.Sleep(200);
        return !File.Exists(Record);
    }
}
