namespace Skyburst.Engine.Platform;

/// <summary>The platform services a game reaches: links, the share sheet, ads, the leaderboard, the clipboard.</summary>
/// <remarks>Each may be absent (null): a caller then does nothing.</remarks>
public sealed class PlatformServices
{
    public IUrlOpener? UrlOpener { get; set; }
    public IShareSheet? ShareSheet { get; set; }
    public IAdsSdk? Ads { get; set; }
    public ILeaderboardService? Leaderboard { get; set; }
    public IClipboard? Clipboard { get; set; }
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>The local date and time; a test sets a fixed clock.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;
}

/// <summary>Opens a web or app link with the desktop's own opener.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (and logs why) when the link is refused; opening is fire-and-forget.</summary>
    bool Open(string url);
}

/// <summary>Offers a picture and a text to the player to share.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

public sealed record ShareRequest(string Title, string Text, string Subject, string? ImagePath, string MimeType);

public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Grabs the last drawn frame as PNG bytes (null when nothing can be captured, e.g. headless).</summary>
public interface IScreenCapture
{
    byte[]? CaptureLastFramePng();
}

/// <summary>Banner position codes 0 to 5: bottom centred, bottom left, bottom right, top centred, top left, top right.</summary>
public enum AdPosition
{
    Bottom = 0,
    BottomLeft = 1,
    BottomRight = 2,
    Top = 3,
    TopLeft = 4,
    TopRight = 5,
}

public sealed class AdRequest
{
    public List<string> TestDevices { get; } = new();
    public AdRequest AddTestDevice(string id)
    {
        TestDevices.Add(id);
        return this;
    }
}

/// <summary>A banner ad. Loading is asynchronous; events may arrive on any thread.</summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Closed;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-window ad shown between runs.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The advertising SDK the ad manager relies on.</summary>
public interface IAdsSdk
{
    IBannerAd CreateBanner(string adUnitId, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}

public sealed record LeaderboardEntry(int Rank, long Score, DateTime When);

/// <summary>A leaderboard of scores.</summary>
public interface ILeaderboardService
{
    bool IsAvailable { get; }
    void ReportScore(long score, string leaderboardId);
    IReadOnlyList<LeaderboardEntry> Top(string leaderboardId, int count);
    long? Best(string leaderboardId);

    /// <summary>Opens the leaderboard for the player (the desktop shows an in-game panel).</summary>
    void Show(string leaderboardId);
}
