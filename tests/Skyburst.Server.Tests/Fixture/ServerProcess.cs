using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Skyburst.Server.Tests.Fixture;

/// <summary>
/// The real server program, started as its own process on a loopback port of the test's, on a store of the test's.
/// It can be stopped (SIGKILL, as a crash or a power cut would) and started again on the same port and store.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Skyburst.Server.dll");

    private readonly StoreLocation _store;
    private readonly IReadOnlyList<string> _extra;
    private Process? _process;

    public ServerProcess(StoreLocation store, int? port = null, params string[] extra)
    {
        _store = store;
        _extra = extra;
        Port = port ?? FreePort();
        Url = new Uri($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    public Uri Url { get; }

    public bool IsRunning => _process is { HasExited: false };

    /// <summary>What the server wrote, for a failing test's message.</summary>
    public string Output => _output.ToString();

    private readonly System.Text.StringBuilder _output = new();

    /// <summary>A loopback port nothing listens on now.</summary>
    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Starts the program and waits until its health check answers.</summary>
    public async Task StartAsync()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{Port}");
        foreach (var a in _store.Arguments()) info.ArgumentList.Add(a);
        // Generous limits unless a test sets its own: the load comes from one address.
        foreach (var a in (string[])["--limits:address-submits-per-minute", "10000000", "--limits:address-reads-per-minute", "10000000", "--limits:player-burst", "100000"])
            info.ArgumentList.Add(a);
        foreach (var a in _extra) info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = "0";
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _process = p;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (p.HasExited) throw new InvalidOperationException("the server exited with " + p.ExitCode + ":\n" + Output);
            try
            {
                if ((await http.GetAsync(new Uri(Url, "health"))).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server did not answer its health check within a minute:\n" + Output);
    }

    /// <summary>Ends the process at once, with no chance to finish anything.</summary>
    public void Kill()
    {
        if (_process == null) return;
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        return ValueTask.CompletedTask;
    }
}
