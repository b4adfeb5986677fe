using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>How the board's worker paces itself; tests shorten the waits.</summary>
public sealed record GlobalBoardTiming
{
    /// <summary>The wait after the first failed attempt; it doubles with each failure in a row, up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryFirst { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan RetryMax { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
}

/// <summary>
/// The game's side of the global leaderboard: a worker thread that sends the finished runs from the outbox to the
/// server, oldest first, with retries and a growing wait while the server cannot be reached, and reads the boards
/// when asked. The frame only hands runs over (<see cref="Submit"/>) and reads the last <see cref="View"/>.
/// </summary>
/// <remarks>
/// A run is written to the outbox by the worker before it is sent and removed only once the server has answered that
/// it has it (201, or 200 for a run id it had already), so a run is sent again after a lost answer, a crash or a
/// restart, and the server's one-row-per-run-id rule makes sure it counts once. A run the server refuses with a
/// reason (a 4xx other than 408 and 429) is set aside, never retried.
/// </remarks>
public sealed class GlobalBoardClient : IGlobalBoard, IDisposable
{
    public const int TopCount = 10;
    public const string DefaultNamePrefix = "Pilot ";

    private readonly HttpClient _http;
    private readonly ScoreOutbox _outbox;
    private readonly GameLog _log;
    private readonly GlobalBoardTiming _timing;
    private readonly Action<string>? _saveName;
    private readonly ConcurrentQueue<(Guid RunId, byte[] Body)> _incoming = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;
    private readonly string _version;
    private volatile GlobalBoardView _view = GlobalBoardView.Nothing;
    private volatile string? _name;
    private volatile bool _refresh = true;
    private volatile string? _nameToSave;
    private int _failures;
    private DateTime _nextSend = DateTime.MinValue;
    private bool _reachable = true;
    private int _waiting;

    public GlobalBoardClient(Uri server, Guid playerId, string dataFolder, string? displayName, GameLog log,
        Action<string>? saveName = null, GlobalBoardTiming? timing = null, HttpMessageHandler? handler = null)
    {
        Server = server;
        PlayerId = playerId;
        _log = log;
        _timing = timing ?? new GlobalBoardTiming();
        _saveName = saveName;
        _name = displayName;
        _outbox = new ScoreOutbox(dataFolder, log);
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        _http.Timeout = _timing.RequestTimeout;
        _http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        _version = typeof(GlobalBoardClient).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        _waiting = _outbox.Pending().Count;
        // Reachable until a request says otherwise: the board reads "reading" rather than "offline" at first.
        _view = GlobalBoardView.Nothing with { Waiting = _waiting, Reachable = true };
        _worker = new Thread(Work) { IsBackground = true, Name = "leaderboard" };
        _worker.Start();
    }

    public Uri Server { get; }

    public Guid PlayerId { get; }

    public string? DisplayName => _name;

    public GlobalBoardView View => _view;

    /// <summary>Runs handed over and not yet acknowledged by the server (in the outbox or on their way to it).</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>Requests that failed for a reason worth retrying, in a row; 0 once one goes through.</summary>
    public int FailuresInARow => Volatile.Read(ref _failures);

    /// <summary>The name shown for a player who has not chosen one: "Pilot" and the start of their id.</summary>
    public string NameOnBoard => _name ?? DefaultNamePrefix + PlayerId.ToString("N")[..4].ToUpperInvariant();

    /// <summary>Checks the settings' server address: an absolute http or https address, or null with the reason.</summary>
    public static Uri? ParseServer(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "\"" + text + "\" is not an http or https address";
            return null;
        }
        // Paths are relative to the address, so it needs its trailing slash.
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    public void SetDisplayName(string name)
    {
        _name = name;
        _nameToSave = name;
        _refresh = true;
        _wake.Set();
    }

    /// <summary>The submission's JSON, written field by field (no reflection, so the build compiled ahead of time sends the same).</summary>
    private byte[] SubmissionBody(Guid runId, FinishedRun run)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("runId", runId.ToString("D"));
            w.WriteString("playerId", PlayerId.ToString("D"));
            w.WriteString("name", NameOnBoard);
            w.WriteNumber("score", run.Score);
            w.WriteNumber("timePoints", run.TimePoints);
            w.WriteNumber("stars", run.Stars);
            w.WriteNumber("kills", run.Kills);
            w.WriteNumber("seconds", Math.Round(run.Seconds, 3));
            w.WriteString("plane", run.Plane);
            w.WriteString("version", _version);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public void Submit(FinishedRun run)
    {
        var runId = Guid.NewGuid();
        var body = SubmissionBody(runId, run);
        Interlocked.Increment(ref _waiting);
        _incoming.Enqueue((runId, body));
        _wake.Set();
    }

    public void Refresh()
    {
        _refresh = true;
        _wake.Set();
    }

    private void Work()
    {
        var cancel = _stop.Token;
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                Step(cancel);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The worker never dies: the board would silently stop for the rest of the session.
                _log.Warn("leaderboard: " + e.GetType().Name + ": " + e.Message);
            }
            var wait = _incoming.IsEmpty && !_refresh ? NextWait() : TimeSpan.Zero;
            if (wait > TimeSpan.Zero) WaitHandle.WaitAny([_wake, cancel.WaitHandle], wait);
        }
    }

    private TimeSpan NextWait()
    {
        if (Waiting == 0) return Timeout.InfiniteTimeSpan;
        var left = _nextSend - DateTime.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.FromMilliseconds(1);
    }

    private void Step(CancellationToken cancel)
    {
        while (_incoming.TryDequeue(out var run))
        {
            if (!_outbox.Add(run.RunId, run.Body)) Interlocked.Decrement(ref _waiting);
        }
        if (_nameToSave is { } name)
        {
            _nameToSave = null;
            _saveName?.Invoke(name);
        }
        var sentAny = false;
        if (DateTime.UtcNow >= _nextSend)
        {
            foreach (var (_, path) in _outbox.Pending())
            {
                if (cancel.IsCancellationRequested || !_incoming.IsEmpty) break;
                if (!Send(path, cancel)) break;
                sentAny = true;
            }
            Volatile.Write(ref _waiting, _outbox.Pending().Count + _incoming.Count);
        }
        if (_refresh || sentAny)
        {
            _refresh = false;
            Read(cancel);
        }
        else
        {
            Publish(_view.Top, _view.Own, _view.HasRead);
        }
    }

    /// <summary>Sends one run; false when the server could not be reached (the rest wait for the next try).</summary>
    private bool Send(string path, CancellationToken cancel)
    {
        var body = _outbox.Read(path);
        if (body == null) return true;
        HttpResponseMessage answer;
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            answer = _http.PostAsync("api/v1/scores", content, cancel).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            Failed("cannot reach " + Server + " (" + Describe(e) + ")");
            return false;
        }
        using (answer)
        {
            var status = (int)answer.StatusCode;
            if (answer.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK)
            {
                _outbox.Delivered(path);
                Succeeded();
                return true;
            }
            var text = answer.Content.ReadAsStringAsync(cancel).GetAwaiter().GetResult();
            if (status is >= 400 and < 500 && status is not 408 and not 429)
            {
                var reason = ScoreOutbox.ReasonOf(text);
                _log.Warn("leaderboard: the server refused a run (" + status + ": " + reason + "); kept aside in " + _outbox.Folder + "/refused");
                _outbox.Refused(path, status + ": " + reason);
                Succeeded();
                return true;
            }
            var wait = answer.Headers.RetryAfter?.Delta;
            Failed("the server answered " + status + " (" + ScoreOutbox.ReasonOf(text) + ")", wait);
            return false;
        }
    }

    private void Read(CancellationToken cancel)
    {
        try
        {
            var top = Entries(Get("api/v1/boards/all-time?limit=" + TopCount, cancel) ?? throw new HttpRequestException("no board"));
            var around = Get("api/v1/players/" + PlayerId.ToString("D") + "/around?radius=0", cancel);
            GlobalBoardEntry? own = around == null ? null : Entries(around).FirstOrDefault();
            _reachable = true;
            Publish(top, own, true);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException
                                       || e is TaskCanceledException && !cancel.IsCancellationRequested)
        {
            if (_reachable) _log.Info("leaderboard: cannot read the boards of " + Server + " (" + Describe(e) + ")");
            _reachable = false;
            Publish(_view.Top, _view.Own, _view.HasRead);
        }
    }

    /// <summary>The answer's body, or null for a 404 (a player with no run yet); other statuses throw.</summary>
    private JsonDocument? Get(string path, CancellationToken cancel)
    {
        using var answer = _http.GetAsync(path, cancel).GetAwaiter().GetResult();
        if (answer.StatusCode == HttpStatusCode.NotFound) return null;
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException("the server answered " + (int)answer.StatusCode);
        return JsonDocument.Parse(answer.Content.ReadAsStream(cancel));
    }

    private static List<GlobalBoardEntry> Entries(JsonDocument doc)
    {
        using (doc)
        {
            var list = new List<GlobalBoardEntry>();
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            {
                list.Add(new GlobalBoardEntry(e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString() ?? "",
                    e.GetProperty("score").GetInt64(), e.GetProperty("plane").GetString() ?? "", e.GetProperty("at").GetDateTimeOffset()));
            }
            return list;
        }
    }

    private void Publish(IReadOnlyList<GlobalBoardEntry> top, GlobalBoardEntry? own, bool hasRead)
    {
        var v = _view;
        var waiting = Waiting;
        if (ReferenceEquals(v.Top, top) && v.Own == own && v.Waiting == waiting && v.Reachable == _reachable && v.HasRead == hasRead) return;
        _view = new GlobalBoardView(top, own, waiting, _reachable, hasRead);
    }

    private void Succeeded()
    {
        if (_failures > 0) _log.Info("leaderboard: " + Server + " answers again");
        Volatile.Write(ref _failures, 0);
        _reachable = true;
        _nextSend = DateTime.MinValue;
    }

    private void Failed(string what, TimeSpan? serverWait = null)
    {
        var failures = Interlocked.Increment(ref _failures);
        if (failures == 1) _log.Info("leaderboard: " + what + "; the runs wait in " + _outbox.Folder + " and are sent later");
        _reachable = false;
        var doubling = _timing.RetryFirst.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 20));
        var wait = Math.Min(doubling, _timing.RetryMax.TotalMilliseconds);
        // A little spread, so many games that lost one server do not all come back at the same moment.
        wait *= 0.75 + 0.5 * Random.Shared.NextDouble();
        if (serverWait is { } s && s.TotalMilliseconds > wait) wait = Math.Min(s.TotalMilliseconds, _timing.RetryMax.TotalMilliseconds);
        _nextSend = DateTime.UtcNow.AddMilliseconds(wait);
    }

    private static string Describe(Exception e) => e is TaskCanceledException ? "no answer in time" : e.InnerException?.Message ?? e.Message;

    /// <summary>Stops the worker; runs handed over and not yet in the outbox are written there first.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _worker.Join(TimeSpan.FromSeconds(5));
        while (_incoming.TryDequeue(out var run)) _outbox.Add(run.RunId, run.Body);
        _http.Dispose();
        _wake.Dispose();
    }
}
