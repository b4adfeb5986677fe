namespace Skyburst.Platform;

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
