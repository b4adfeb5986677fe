namespace Skyburst.Platform;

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
