/*
 * Drives HouseAdsSdk without a game around it: a test creates an ad, calls Load, and then calls
 * Pump, which delivers the finished results and raises the events on the calling thread. Until
 * that Pump the ad is still loading, so the order Load, Pump, Show matters throughout. Most tests
 * pass waitForLoads: true so that one Pump is enough; one leaves it off and polls. The nested
 * Events class turns raised events into strings, which lets a test compare their order, number and
 * sender at once.
 */
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.StandIns;

/// <summary>The house-ads SDK on its own: loading on the loader thread, results on the main thread, show and close.</summary>
[Collection("house ads, beside the scenes")]
public sealed class HouseAdsSdkTests : IDisposable
{
    /// <summary>
    /// Three creatives, ad0 to ad2: the test of turns counts on this number.
    /// </summary>
    private readonly HouseAdsFolder _folder = new(3);
    /// <summary>
    /// The lines are kept in memory so that a test can look for a logged exception.
    /// </summary>
    private readonly GameLog _log = new(null, echoToStderr: false, keepLines: true);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Records events as text in the order they are raised, such as "loaded unit.i" or "failed"
    /// with the message.
    /// </summary>
    private sealed class Events
    {
        public readonly List<string> Seen = new();

        public void Attach(IInterstitialAd ad)
        {
            ad.Loaded += (s, _) => Seen.Add("loaded " + Sender(s));
            ad.FailedToLoad += (s, e) => Seen.Add("failed " + e.Message);
            ad.Closed += (s, _) => Seen.Add("closed " + Sender(s));
        }

        public void Attach(IBannerAd ad)
        {
            ad.Loaded += (s, _) => Seen.Add("loaded " + Sender(s));
            ad.FailedToLoad += (s, e) => Seen.Add("failed " + e.Message);
            ad.Closed += (s, _) => Seen.Add("closed " + Sender(s));
        }

        /// <summary>
        /// Gives "?" when the sender is not a HouseAd, so an expected "loaded unit.i" also proves
        /// that the ad itself was passed as sender.
        /// </summary>
        private static string Sender(object? s) => (s as HouseAd)?.AdUnitId ?? "?";
    }

    [Fact]
    public void A_load_reports_on_the_main_thread_at_the_next_pump()
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: true);
        var ad = (HouseInterstitialAd)sdk.CreateInterstitial("unit.i");
        var events = new Events();
        events.Attach(ad);
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // A second handler, beside the one in Events, notes the thread that raises the event.
        ad.Loaded += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        ad.Load(new AdRequest());
        // Even with waitForLoads the result is held back: the ad stays in Loading, and no event is
        // raised inside Load.
        Assert.Equal(HouseAd.LoadState.Loading, ad.State);
        Assert.False(ad.IsLoaded());
        Assert.Empty(events.Seen);

        sdk.Pump();
        Assert.True(ad.IsLoaded());
        Assert.Equal(new[] { "loaded unit.i" }, events.Seen);
        Assert.Equal(new[] { mainThread }, threads);
        // A result is delivered once, so a further Pump adds no second "loaded".
        sdk.Pump();
        Assert.Single(events.Seen);
    }

    [Fact]
    public void Without_waiting_the_result_still_arrives()
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: false);
        var ad = sdk.CreateInterstitial("unit.i");
        ad.Load(new AdRequest());
        // Pumps inside the loop, because a load that has finished on another thread becomes
        // visible only through Pump. At 500 rounds of 10 ms it gives up after about five seconds,
        // and the assertion below fails.
        for (var i = 0; i < 500 && !ad.IsLoaded(); i++)
        {
            sdk.Pump();
            if (!ad.IsLoaded()) Thread.Sleep(10);
        }
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void An_interstitial_shows_once_and_reports_when_it_closes()
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: true);
        var ad = (HouseInterstitialAd)sdk.CreateInterstitial("unit.i");
        var events = new Events();
        events.Attach(ad);
        // Show before a load has no effect: nothing is showing afterwards.
        ad.Show();
        Assert.Null(sdk.Showing);

        ad.Load(new AdRequest());
        sdk.Pump();
        ad.Show();
        Assert.Same(ad, sdk.Showing);
        // Showing uses up the load. The ad is no longer loaded while it is on screen, so the
        // second Show below does not raise the count.
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.Equal(1, sdk.InterstitialsShown);

        var next = sdk.CreateInterstitial("unit.i2");
        next.Load(new AdRequest());
        sdk.Pump();
        // Only one interstitial is up at a time. This Show is turned down while the first is open,
        // but next keeps its load and can be shown after the close.
        next.Show();
        Assert.Same(ad, sdk.Showing);
        Assert.True(next.IsLoaded());

        sdk.CloseInterstitial();
        // Closing with nothing open does nothing, which is why only one "closed unit.i" is
        // expected.
        sdk.CloseInterstitial();
        Assert.Null(sdk.Showing);
        Assert.Equal(new[] { "loaded unit.i", "closed unit.i" }, events.Seen);
        next.Show();
        Assert.Same(next, sdk.Showing);
        Assert.Equal(2, sdk.InterstitialsShown);
    }

    [Fact]
    public void Each_load_takes_the_next_creative_in_turn()
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: true);
        var seen = new List<string>();
        // Four loads over three creatives make the turn wrap: ad0, ad1, ad2, then ad0 again. The
        // place in the turn carries on from one CreateInterstitial call to the next.
        for (var i = 0; i < 4; i++)
        {
            var ad = (HouseInterstitialAd)sdk.CreateInterstitial("unit.i");
            ad.Load(new AdRequest());
            sdk.Pump();
            seen.Add(ad.Creative!.Id);
        }
        Assert.Equal(new[] { "ad0", "ad1", "ad2", "ad0" }, seen);
        Assert.Equal(4, sdk.LoadsStarted);
    }

    [Fact]
    public void No_creatives_fail_the_load_with_a_message()
    {
        using var empty = new HouseAdsFolder(0);
        var sdk = new HouseAdsSdk(empty.Path, _log, waitForLoads: true);
        var banner = sdk.CreateBanner("unit.b", AdSize.SmartBanner, AdPosition.Top);
        var events = new Events();
        events.Attach(banner);
        banner.Load(new AdRequest());
        sdk.Pump();
        // The text after "failed " is the library's own message, folder path included, handed on
        // through the event.
        Assert.Equal("failed no house ads (*.json) in " + empty.Path, events.Seen.Single());
        Assert.False(sdk.BannerLoaded);
        Assert.False(((HouseBannerAd)banner).IsVisible);
    }

    [Fact]
    public void A_banner_shows_itself_once_loaded_until_hidden_or_destroyed()
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: true);
        var banner = (HouseBannerAd)sdk.CreateBanner("unit.b", AdSize.SmartBanner, AdPosition.TopRight);
        var events = new Events();
        events.Attach(banner);
        Assert.Same(banner, sdk.Banner);
        Assert.True(banner.AtTop);
        banner.Load(new AdRequest());
        Assert.False(banner.IsVisible);
        // The banner appears by itself when its load is delivered, with no call to Show; Show is
        // needed only after Hide.
        sdk.Pump();
        Assert.True(banner.IsVisible);
        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        // Destroy can be repeated and raises Closed once. It is also final: the Show that follows
        // does not bring the banner back.
        banner.Destroy();
        banner.Show();
        Assert.False(banner.IsVisible);
        Assert.False(sdk.BannerLoaded);
        Assert.Equal(new[] { "loaded unit.b", "closed unit.b" }, events.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_naming_test_devices_gets_test_ads(bool testing)
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: true);
        var ad = (HouseInterstitialAd)sdk.CreateInterstitial("unit.i");
        var request = new AdRequest();
        if (testing) request.AddTestDevice("SIMULATOR").AddTestDevice("");
        ad.Load(request);
        sdk.Pump();
        Assert.Equal(testing, ad.IsTest);
        Assert.Same(request, ad.Request);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_other_results()
    {
        var sdk = new HouseAdsSdk(_folder.Path, _log, waitForLoads: true);
        var a = sdk.CreateInterstitial("a");
        var b = sdk.CreateInterstitial("b");
        // a was loaded first, so its handler throws before b's result is delivered. The exception
        // has to end in the log, with a still counted as loaded and the same Pump going on to b.
        a.Loaded += (_, _) => throw new InvalidOperationException("boom");
        a.Load(new AdRequest());
        b.Load(new AdRequest());
        sdk.Pump();
        Assert.True(a.IsLoaded());
        Assert.True(b.IsLoaded());
        Assert.Contains(_log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
