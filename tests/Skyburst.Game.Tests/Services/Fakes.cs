/*
 * In-memory versions of the platform services, which let tests see what the game asked for and
 * choose how the service answers. The ad SDK keeps the same banner and interstitial objects it
 * hands out, so a test can inspect their loads or raise their events on the manager's handlers.
 * The leaderboard, clipboard and file opener store their calls in lists, and the two captures
 * differ in when their task completes.
 */
using Skyburst.Platform;

namespace Skyburst.Game.Tests.Services;

/// <summary>An ad SDK that records what the ad manager asks of it; its ads load at once unless told otherwise.</summary>
internal sealed class RecordingAdsSdk : IAdsSdk
{
    public readonly List<FakeBanner> Banners = new();
    public readonly List<FakeInterstitial> Interstitials = new();

    /// <summary>Whether the next interstitials report loaded when asked to load.</summary>
    public bool InterstitialsLoad { get; set; } = true;

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    /// <summary>
    /// The value of InterstitialsLoad is taken at creation, so changing it later leaves existing
    /// interstitials as they were.
    /// </summary>
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new FakeInterstitial(adUnitId, InterstitialsLoad);
        Interstitials.Add(i);
        return i;
    }

    public int Shows => Interstitials.Sum(i => i.Shows);
}

internal sealed class FakeBanner : IBannerAd
{
    public FakeBanner(string id, AdSize size, AdPosition position)
    {
        Id = id;
        Size = size;
        Position = position;
    }

    public string Id { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public readonly List<AdRequest> Loads = new();
    public readonly List<string> Calls = new();

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    /// <summary>
    /// An event without subscribers is null and counts 0. A handler attached twice counts twice, so
    /// a repeated subscription shows up in the sum.
    /// </summary>
    public int HandlerCount => (Loaded?.GetInvocationList().Length ?? 0) + (FailedToLoad?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);

    public void Load(AdRequest request) => Loads.Add(request);
    public void Show() => Calls.Add("show");
    public void Hide() => Calls.Add("hide");
    public void Destroy() => Calls.Add("destroy");

    public void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailed(string m) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(m));
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}

internal sealed class FakeInterstitial : IInterstitialAd
{
    private readonly bool _loads;

    public FakeInterstitial(string id, bool loads)
    {
        Id = id;
        _loads = loads;
    }

    public string Id { get; }
    public readonly List<AdRequest> Loads = new();
    public bool Ready { get; set; }
    public int Shows { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    public int HandlerCount => (Loaded?.GetInvocationList().Length ?? 0) + (FailedToLoad?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// No event is raised here; a test raises Loaded or FailedToLoad itself. When _loads is false,
    /// Ready keeps whatever value the test gave it.
    /// </summary>
    public void Load(AdRequest request)
    {
        Loads.Add(request);
        if (_loads) Ready = true;
    }

    /// <summary>
    /// An interstitial is good for one show: after that this is false even though Ready stays true.
    /// Show itself doesn't check readiness, so showing an unloaded ad would still be counted.
    /// </summary>
    public bool IsLoaded() => Ready && Shows == 0;
    public void Show() => Shows++;
    public void RaiseFailed(string m) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(m));
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
    public void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
}

internal sealed class RecordingLeaderboard : ILeaderboardService
{
    public readonly List<(long Score, string Board)> Reports = new();
    public bool IsAvailable { get; set; } = true;
    /// <summary>
    /// Nothing is ever queued: a score is recorded at once or, while unavailable, dropped.
    /// </summary>
    public int Waiting => 0;

    public void ReportScore(long score, string leaderboardId)
    {
        if (IsAvailable) Reports.Add((score, leaderboardId));
    }

    /// <summary>
    /// Ranks the scores recorded for one board, best first. After 5, 9 and 7, a count of 2 gives 9
    /// at rank 1 and 7 at rank 2, with a total of 3. The date is fixed so results don't depend on
    /// the clock.
    /// </summary>
    public LeaderboardRead Read(string leaderboardId, int count)
    {
        if (!IsAvailable) return LeaderboardRead.Answered(null);
        var mine = Reports.Where(r => r.Board == leaderboardId).Select(r => r.Score).OrderByDescending(s => s).ToList();
        var top = mine.Take(count).Select((s, i) => new LeaderboardEntry(i + 1, s, new DateTime(2031, 7, 4))).ToList();
        return LeaderboardRead.Answered(new LeaderboardPage(top, mine.Count));
    }
}

internal sealed class RecordingClipboard : IClipboard
{
    public readonly List<string> Texts = new();
    public void SetText(string text) => Texts.Add(text);
}

internal sealed class RecordingFileOpener : IFileOpener
{
    public readonly List<string> Paths = new();
    public void Reset() => Paths.Clear();

    public bool Open(string path)
    {
        Paths.Add(path);
        return true;
    }
}

/// <summary>A capture whose picture is encoded at once: <see cref="Png"/>.</summary>
internal sealed class FixedCapture : IScreenCapture
{
    public FixedCapture(byte[]? png) => Png = png;
    public byte[]? Png { get; set; }
    public int Calls { get; private set; }

    public Task<byte[]?>? CaptureLastFrame()
    {
        // A null Png still yields a completed task, whose result is null; the task itself is never
        // null.
        Calls++;
        return Task.FromResult(Png);
    }
}

/// <summary>A capture whose encoding finishes when the test says so (<see cref="Finish"/>), or fails.</summary>
internal sealed class LaterCapture : IScreenCapture
{
    private TaskCompletionSource<byte[]?>? _pending;

    public int Calls { get; private set; }

    public Task<byte[]?>? CaptureLastFrame()
    {
        Calls++;
        // Each call replaces the pending source, so Finish and Fail reach only the latest capture
        // and an earlier unfinished one never completes. Continuations run asynchronously, so the
        // waiting code doesn't run inside the test's call to Finish.
        _pending = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _pending.Task;
    }

    /// <summary>
    /// Needs a capture to have been requested first, and each capture can be ended once: a second
    /// SetResult or SetException throws.
    /// </summary>
    public void Finish(byte[]? png) => _pending!.SetResult(png);

    public void Fail(Exception e) => _pending!.SetException(e);
}
