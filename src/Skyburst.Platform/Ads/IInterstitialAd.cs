namespace Skyburst.Platform;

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
