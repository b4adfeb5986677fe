using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// The real game, <c>dotnet Skyburst.dll …</c>, running as a child process on the test display, with its output
/// collected. Disposing it kills it if it is still running.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <param name="display">The X display, or null to start the game with no display at all.</param>
    /// <param name="environment">Variables to set (a null value removes one).</param>
    public static GameProcess Start(string? display, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        if (display != null) VirtualDisplay.WaitUntilAnswering(display);
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(ProgramLocator.GameDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SKYBURST_DATA_DIR");
        start.Environment.Remove(DesktopHost.ScreenshotEnvironmentVariable);
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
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
        return new GameProcess(p);
    }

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

    public string AllOutput => "--- stdout ---\n" + StandardOutput + "--- stderr ---\n" + StandardError;

    /// <summary>Waits for the game to end by itself; fails the test (with its output) when it does not in time.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        if (!_process.WaitForExit(limit))
        {
            Kill();
            Assert.Fail("the game did not exit within " + limit.TotalSeconds + " s\n" + AllOutput);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>raylib's lines that report a failure ("WARNING: … failed"), minus those a test expects.</summary>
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

    /// <summary>Fails the test when raylib reported a failure.</summary>
    public void AssertNoRaylibFailures(params string[] expected)
    {
        var failures = RaylibFailures(expected);
        Assert.True(failures.Count == 0, "raylib reported failures:\n" + string.Join("\n", failures) + "\n" + AllOutput);
    }

    [GeneratedRegex(@"WARNING:.*fail", RegexOptions.IgnoreCase)]
    private static partial Regex RaylibFailure();

    private void Append(StringBuilder sb, string? line)
    {
        if (line == null) return;
        lock (_gate) sb.Append(line).Append('\n');
    }

    private void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
