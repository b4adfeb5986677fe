using System.Diagnostics;
using System.Text;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The built program, <c>dotnet Skyburst.dll …</c>, as a child process with its output collected: run to its end, or
/// killed outright (SIGKILL, no chance to tidy up) at a moment the test picks. Disposing it kills it if it still runs.
/// </summary>
internal sealed class ProgramRun : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _gate = new();

    private ProgramRun(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <param name="environment">Variables to set (a null value removes one). The run never sees a display, the
    /// caller's data folder or content folder unless given here.</param>
    public static ProgramRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(ReliabilityPaths.GameDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var name in (string[])["DISPLAY", "WAYLAND_DISPLAY", "SKYBURST_DATA_DIR", "SKYBURST_CONTENT"]) start.Environment.Remove(name);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        }

        var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start dotnet");
        p.StandardInput.Close();
        return new ProgramRun(p);
    }

    public bool HasExited => _process.HasExited;

    public string StandardError
    {
        get
        {
            lock (_gate) return _stderr.ToString();
        }
    }

    public string AllOutput
    {
        get
        {
            lock (_gate) return "--- stdout ---\n" + _stdout + "--- stderr ---\n" + _stderr;
        }
    }

    /// <summary>Waits for the program to end by itself; fails the test (with its output) when it does not in time.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        if (!_process.WaitForExit(limit))
        {
            Kill();
            Assert.Fail("the program did not exit within " + limit.TotalSeconds + " s\n" + AllOutput);
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends SIGKILL and waits until the process is gone; false when it had already ended by itself.</summary>
    public bool Kill()
    {
        var killed = false;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                killed = true;
            }
        }
        catch (InvalidOperationException)
        {
        }

        // The timed wait alone may return before the output handlers have seen the last line.
        if (_process.WaitForExit(10_000)) _process.WaitForExit();
        return killed;
    }

    /// <summary>The run with everything (stack traces, the runtime's own crash report) that must never reach a player.</summary>
    public bool ShowsAStackTrace()
    {
        var err = StandardError;
        return err.Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase) ||
               err.Contains("\n   at ", StringComparison.Ordinal) || err.StartsWith("   at ", StringComparison.Ordinal);
    }

    private void Append(StringBuilder sb, string? line)
    {
        if (line == null) return;
        lock (_gate) sb.Append(line).Append('\n');
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
