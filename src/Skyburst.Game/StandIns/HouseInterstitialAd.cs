using Skyburst.Platform;

namespace Skyburst.Game.StandIns;

/// <summary>The house-ads interstitial: covers the window until the player closes it. Each one is shown at most once.</summary>
public sealed class HouseInterstitialAd : HouseAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdsSdk sdk, string adUnitId) : base(sdk, adUnitId)
    {
    }

    public bool WasShown { get; private set; }

    public bool IsLoaded() => State == LoadState.Loaded && !WasShown;

    /// <summary>Shows the ad over the game if it has loaded and has not been shown; otherwise does nothing.</summary>
    public void Show()
    {
        if (!IsLoaded() || !Sdk.TryPresent(this)) return;
        WasShown = true;
    }

    internal void OnClosed() => RaiseClosed();
}
