namespace Skyburst.Platform;

/// <summary>The advertising SDK the ad manager relies on.</summary>
public interface IAdsSdk
{
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}
