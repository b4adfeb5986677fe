namespace Skyburst.Engine.Platform;

/// <summary>The platform services a game reaches: links, the share sheet, ads, the leaderboard, the clipboard.</summary>
/// <remarks>Each may be absent (null): a caller then does nothing.</remarks>
public sealed class PlatformServices
{
    public IUrlOpener? UrlOpener { get; set; }
    public IShareSheet? ShareSheet { get; set; }
    public IAdsSdk? Ads { get; set; }
    public ILeaderboardService? Leaderboard { get; set; }
    public IGlobalBoard? GlobalBoard { get; set; }
    public IClipboard? Clipboard { get; set; }
    public IScreenCapture? ScreenCapture { get; set; }
    public IFileOpener? FileOpener { get; set; }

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

/// <summary>Opens a file of the data folder (a screenshot) with the desktop's own viewer, without waiting for it.</summary>
public interface IFileOpener
{
    /// <summary>Returns false (and logs why) when the file is missing or no viewer can be started.</summary>
    bool Open(string path);
}

/// <summary>Grabs the last drawn frame as a PNG picture.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Reads the last drawn frame back now, at the end of the frame on the game's thread, and encodes it elsewhere: the
    /// task's result is the PNG file's bytes (null when the picture could not be made). Null at once when no frame can
    /// be captured (before the first frame is drawn, or between frames).
    /// </summary>
    Task<byte[]?>? CaptureLastFrame();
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

/// <summary>The size of a banner. <see cref="SmartBanner"/> spans the full width, with a height the SDK picks for the window.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize SmartBanner = new(-1, -1);
    public bool IsSmart => Width < 0;
}

/// <summary>The event data of a failed load: the SDK's message.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>A banner ad. Loading is asynchronous; the result arrives through the events, with the ad as sender.</summary>
/// <remarks>A loaded banner is displayed by the SDK itself at its position until hidden or destroyed.</remarks>
public interface IBannerAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler? Closed;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-window ad shown between runs. An interstitial is shown at most once; a new one is made for the next.</summary>
public interface IInterstitialAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The advertising SDK the ad manager relies on.</summary>
public interface IAdsSdk
{
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}

public sealed record LeaderboardEntry(int Rank, long Score, DateTime When);

/// <summary>What a leaderboard shows: its best entries, best first, and how many scores it holds.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Top, int Count);

/// <summary>A leaderboard of scores.</summary>
/// <remarks>
/// Calls come from the game's main thread and never wait for the store: a score is handed over and stored later, in
/// the order reported; a read is answered later, after every score reported before it was tried. A score that cannot
/// be stored yet is kept and tried again. A store that cannot be read or written is logged; the game goes on.
/// </remarks>
public interface ILeaderboardService
{
    /// <summary>False once the store has failed and until it works again.</summary>
    bool IsAvailable { get; }

    /// <summary>Scores handed over and not stored yet.</summary>
    int Waiting { get; }

    /// <summary>Hands one score over to be stored; returns at once.</summary>
    void ReportScore(long score, string leaderboardId);

    /// <summary>Asks for the <paramref name="count"/> best scores, best first (ties: the earlier first); returns at once.</summary>
    LeaderboardRead Read(string leaderboardId, int count);
}
