using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Services;

/// <summary>
/// The app's ad manager: creates and loads the banner and the interstitial, shows the interstitial when asked and
/// logs the SDK's events. It lives from the first scene until the app ends.
/// </summary>
/// <remarks>
/// The SDK comes from the platform services; without one every request quietly does nothing. The event handlers only
/// write their log line: they may run on whichever thread the SDK reports on, so they touch no game state.
/// </remarks>
public sealed class AdsManager : Component
{
    public static AdsManager? instance;

    public ManageVariables? vars;
    public bool isTesting = true;
    public string Device_ID = "";
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;

    // Kept from creation so the handlers never reach through the scene object from another thread.
    private GameLog? _log;

    protected override void OnCreate()
    {
        if (!SurviveReloadsAs(ref instance)) return;
        _log = Log;
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        RequestBanner();
        RequestInterstitial();
    }

    private IAdsSdk? Sdk => Runtime.Platform.Ads;

    private void RequestBanner()
    {
        var sdk = Sdk;
        if (sdk == null) return;
        var code = vars?.bannerAdPoisiton ?? 0;
        if (code < 0 || code > 5)
        {
            _log?.Warn("banner position " + code + " is not one of 0 to 5 (bottom, bottom left, bottom right, top, top left, top right): no banner is shown");
            return;
        }
        bannerView = sdk.CreateBanner(vars?.adMobBannerID ?? "", AdSize.SmartBanner, (AdPosition)code);
        var request = new AdRequest();
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Closed += HandleAdClosed;
        if (isTesting) request = createAdRequest();
        bannerView.Load(request);
    }

    private void RequestInterstitial()
    {
        var sdk = Sdk;
        if (sdk == null) return;
        interstitial = sdk.CreateInterstitial(vars?.adMobInterstitialID ?? "");
        var request = new AdRequest();
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Closed += HandleInterstitialClosed;
        if (isTesting) request = createAdRequest();
        interstitial.Load(request);
    }

    private AdRequest createAdRequest() => new AdRequest().AddTestDevice("SIMULATOR").AddTestDevice(Device_ID);

    /// <summary>Shows the interstitial if it has loaded; in every case a fresh one is requested.</summary>
    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        RequestInterstitial();
    }

    public void ShowBannerAds() => bannerView?.Show();

    public void HideBannerAds() => bannerView?.Hide();

    public void DestroyBannerAds() => bannerView?.Destroy();

    public void HandleAdLoaded(object? sender, EventArgs args) => _log?.Debug("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        _log?.Debug("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdClosed(object? sender, EventArgs args) => _log?.Debug("HandleAdClosed event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => _log?.Debug("HandleInterstitialLoaded event received.");

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        _log?.Debug("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialClosed(object? sender, EventArgs args) => _log?.Debug("HandleInterstitialClosed event received");
}
