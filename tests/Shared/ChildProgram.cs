using System.Diagnostics;
using System.Text;

namespace Skyburst.Tests.Shared;

/// <summary>
/// The built program, <c>dotnet Skyburst.dll …</c>, as a child process with its standard output and error collected.
/// Disposing it kills it if it still runs. The test projects' own fixtures build on it: the reliability tests' run,
/// the window tests' game on the test display.
/// </summary>
/// <remarks>Compiled into each test project that needs it (tests/Shared), so that it is written once.</remarks>
public abstract class ChildProgram : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _gate = new();

    protected ChildProgram(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts <c>dotnet <paramref name="dll"/> <paramref name="args"/></c> with its standard input closed. The variables
    /// in <paramref name="removed"/> are taken out of the inherited environment, then <paramref name="environment"/>
    /// is applied (a null value removes one).
    /// </summary>
    /// <param name="runAs">A command that runs <c>dotnet</c> for the test (<c>runuser -u nobody --</c>), or null.</param>
    protected static Process Launch(string dll, IEnumerable<string> args, IEnumerable<string> removed, IReadOnlyDictionary<string, string?>? environment,
        IReadOnlyList<string>? runAs = null)
    {
        var start = new ProcessStartInfo(runAs is { Count: > 0 } ? runAs[0] : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (runAs is { Count: > 0 })
        {
            foreach (var a in runAs.Skip(1)) start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var name in removed) start.Environment.Remove(name);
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
        return p;
    }

    /// <summary>What the test calls the program in its failure messages ("the program", "the game").</summary>
    protected abstract string What { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string StandardOutput
    {
        get
        {
            lock (_gate) return _stdout.ToString();
        }
    }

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
        if (!ExitsWithin(limit))
        {
            Kill();
            Assert.Fail(What + " did not exit within " + limit.TotalSeconds + " s\n" + AllOutput);
        }
        return _process.ExitCode;
    }

    /// <summary>True when the program ends by itself within <paramref name="limit"/> (its output then all read).</summary>
    public bool ExitsWithin(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>The exit status, once the program has ended.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Sends SIGKILL and waits until the process is gone; false when it had already ended by itself.</summary>
    public bool Kill()
    {
        var killed = false;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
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

    /// <summary>
    /// Stops the program where it stands (SIGSTOP) until the result is disposed (SIGCONT), so a test can look at it, or
    /// at its window, without its game time running on meanwhile, however slow the machine is at that moment.
    /// </summary>
    /// <remarks>A stopped program's window keeps its last picture on the X server. Back to running, its next frame is
    /// one long one, which the game clamps like any other stall.</remarks>
    public IDisposable Freeze()
    {
        Signal(_process.Id, SigStop);
        return new Thaw(_process.Id);
    }

    /// <summary>True while the program stands stopped by a signal (state T in /proc), as one that stops itself does.</summary>
    public bool IsStopped
    {
        get
        {
            try
            {
                // The state follows the command name in parentheses, which may itself hold spaces or parentheses.
                var stat = File.ReadAllText("/proc/" + _process.Id + "/stat");
                var end = stat.LastIndexOf(')');
                return end > 0 && end + 2 < stat.Length && stat[end + 2] is 'T' or 't';
            }
            catch (IOException)
            {
                return false;
            }
        }
    }

    /// <summary>Waits until the program stops itself (true), or ends, or <paramref name="limit"/> passes (false).</summary>
    public bool StopsWithin(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && !_process.HasExited)
        {
            if (IsStopped) return true;
            Thread.Sleep(10);
        }
        return IsStopped;
    }

    /// <summary>Waits until a line holding <paramref name="text"/> has appeared on either output (true), or the program ends or <paramref name="limit"/> passes.</summary>
    public bool PrintsWithin(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            lock (_gate)
            {
                if (_stdout.ToString().Contains(text, StringComparison.Ordinal) || _stderr.ToString().Contains(text, StringComparison.Ordinal)) return true;
            }
            if (_process.HasExited) return false;
            Thread.Sleep(5);
        }
        return false;
    }

    private sealed class Thaw(int pid) : IDisposable
    {
        public void Dispose() => Signal(pid, SigCont);
    }

    private const int SigStop = 19;
    private const int SigCont = 18;

    private static void Signal(int pid, int signal)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("stopping a program is done with Linux's signal numbers");
        // A program that has ended meanwhile (ESRCH) has nothing left to stop or start.
        _ = kill(pid, signal);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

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
