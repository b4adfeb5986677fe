/*
 * Starts a helper program directly, without a shell, and collects its exit code and both output
 * streams under a time limit. Find searches PATH, so a caller can check that a program exists
 * before calling Run, which throws when the program can't be started. A program that overruns its
 * limit is killed and reported as a failed Result rather than an exception, so callers can judge
 * both kinds of failure by Ok.
 */
using System.Diagnostics;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>Runs a helper program (xdotool, import, xdpyinfo) to completion with a time limit.</summary>
public static class Tool
{
    public readonly record struct Result(int ExitCode, string Output, string Error)
    {
        public bool Ok => ExitCode == 0;
    }

    public static Result Run(string program, IEnumerable<string> args, string? display = null, int timeoutMs = 20_000)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + program);
        // Both pipes are drained while the program runs; a child that filled an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try
            {
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            // Taking Result from an unfinished read would block past the time limit, so partial
            // output is dropped.
            return new Result(-1, stdout.IsCompleted ? stdout.Result : "", program + " did not finish in " + timeoutMs + " ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static Result Run(string program, params string[] args) => Run(program, (IEnumerable<string>)args);

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
