/*
 * Plays scripted games against an SDK that records each banner, interstitial, load and show, then
 * checks what the ad manager asked for. Start builds the harness, sets the test switches and ticks
 * once, which is when the first requests go out; PlayRuns then steps through game overs and
 * retries. The manager is reached through a static instance, so a test must build its harness
 * before reading it.
 */
using Skyburst.Platform;
using Skyburst.Game.Services;

namespace Skyburst.Game.Tests.Services;

/// <summary>The ad manager and the game-over counter, against a recording SDK.</summary>
public sealed class AdsManagerTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. The switches are set after the
    /// harness exists but before the tick, because the requests made in that tick carry them; set
    /// later, they would miss the banner's single load.
    /// </summary>
    private static (ServicesHarness H, RecordingAdsSdk Sdk) Start(Action<Skyburst.Game.Core.ManageVariables>? configure = null, bool testing = false, string device = "")
    {
        var sdk = new RecordingAdsSdk();
        var h = new ServicesHarness(configure, ads: sdk);
        AdsManager.instance!.isTesting = testing;
        AdsManager.instance.Device_ID = device;
        h.Tick();
        return (h, sdk);
    }

    /// <summary>
    /// Plays <paramref name="runs"/> runs from the main menu, each ended and retried (the retry starts the next one);
    /// returns the number of interstitials shown after each.
    /// </summary>
    private static List<int> PlayRuns(ServicesHarness h, RecordingAdsSdk sdk, int runs)
    {
        // Shows are noted between EndRun and Retry, and the figures are cumulative: with an
        // interval of 3, seven runs give 0, 0, 1, 1, 1, 2, 2, as ads come at the third and sixth
        // game over. An interval of 0 or below acts like 1.
        var shows = new List<int>();
        h.StartRun();
        for (var r = 0; r < runs; r++)
        {
            h.EndRun(5 + r);
            shows.Add(sdk.Shows);
            h.Retry();
        }
        return shows;
    }

    [Theory]
    [InlineData(3, new[] { 0, 0, 1, 1, 1, 2, 2 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(-2, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(2, new[] { 0, 1, 1, 2, 2, 3, 3 })]
    public void Interstitials_follow_every_configured_number_of_game_overs(int after, int[] shownAfterEachRun)
    {
        var (h, sdk) = Start(v => v.showInterstitialAfter = after);
        using var _ = h;
        Assert.Equal(shownAfterEachRun, PlayRuns(h, sdk, shownAfterEachRun.Length));
    }

    /// <summary>
    /// With an interval of 2, counting this one game over on each of its 600 extra ticks would
    /// reach the limit and show an ad. The count must stay at 1, and Retry must carry it into the
    /// next run.
    /// </summary>
    [Fact]
    public void A_game_over_that_stays_on_screen_is_counted_once()
    {
        var (h, sdk) = Start(v => v.showInterstitialAfter = 2);
        using var _ = h;
        h.StartRun();
        h.EndRun(7);
        h.Tick(600);
        Assert.Equal(1, h.Gm.gamesPlayed);
        Assert.Equal(1, VideoAds.instance!.i);
        Assert.Equal(0, sdk.Shows);
        h.Retry();
        Assert.Equal(0, VideoAds.instance!.i);
        Assert.Equal(1, h.Gm.gamesPlayed);
    }

    /// <summary>
    /// The ad due at the second game over is made unready, so nothing shows, yet the count returns
    /// to 0: the next attempt is a full interval away, not at the following game over.
    /// </summary>
    [Fact]
    public void A_skipped_interstitial_still_resets_the_count()
    {
        var (h, sdk) = Start(v => v.showInterstitialAfter = 2);
        using var _ = h;
        sdk.Interstitials[0].Ready = false;
        PlayRuns(h, sdk, 2);
        Assert.Equal(0, sdk.Shows);
        Assert.Equal(0, h.Gm.gamesPlayed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_show_request_makes_and_loads_a_fresh_interstitial(bool loaded)
    {
        var (h, sdk) = Start(v => v.showInterstitialAfter = 1);
        using var _ = h;
        Assert.Single(sdk.Interstitials);
        // Start has already made the first interstitial, so its readiness is set by hand;
        // InterstitialsLoad affects just those created afterwards.
        sdk.Interstitials[0].Ready = loaded;
        sdk.InterstitialsLoad = loaded;

        PlayRuns(h, sdk, 3);

        // One interstitial from the start plus one after each of three game overs makes 4, whether
        // or not the ads could be shown.
        Assert.Equal(4, sdk.Interstitials.Count);
        Assert.All(sdk.Interstitials, i => Assert.Single(i.Loads));
        Assert.All(sdk.Interstitials, i => Assert.Equal(3, i.HandlerCount));
        Assert.Equal(loaded ? 3 : 0, sdk.Shows);
        Assert.Same(sdk.Interstitials[^1], AdsManager.instance!.interstitial);
        Assert.Equal(0, sdk.Interstitials[^1].Shows);
    }

    [Fact]
    public void Test_requests_name_the_simulator_then_the_device_even_when_empty()
    {
        var (h, sdk) = Start(testing: true, device: "");
        using var _ = h;
        Assert.Equal(new[] { "SIMULATOR", "" }, sdk.Banners.Single().Loads.Single().TestDevices);
        Assert.Equal(new[] { "SIMULATOR", "" }, sdk.Interstitials.Single().Loads.Single().TestDevices);
    }

    [Theory]
    [InlineData(true, "desk-42", new[] { "SIMULATOR", "desk-42" })]
    [InlineData(false, "desk-42", new string[0])]
    public void The_test_switch_decides_the_request(bool testing, string device, string[] devices)
    {
        var (h, sdk) = Start(testing: testing, device: device);
        using var _ = h;
        Assert.Equal(devices, sdk.Banners.Single().Loads.Single().TestDevices);
        Assert.Equal(devices, sdk.Interstitials.Single().Loads.Single().TestDevices);
    }

    [Theory]
    [InlineData(0, AdPosition.Bottom)]
    [InlineData(1, AdPosition.BottomLeft)]
    [InlineData(2, AdPosition.BottomRight)]
    [InlineData(3, AdPosition.Top)]
    [InlineData(4, AdPosition.TopLeft)]
    [InlineData(5, AdPosition.TopRight)]
    public void The_banner_is_a_smart_banner_at_the_configured_position(int code, AdPosition position)
    {
        var (h, sdk) = Start(v => v.bannerAdPoisiton = code);
        using var _ = h;
        var b = sdk.Banners.Single();
        Assert.Equal(position, b.Position);
        Assert.True(b.Size.IsSmart);
        Assert.Equal("unit.banner", b.Id);
        Assert.Equal("unit.interstitial", sdk.Interstitials.Single().Id);
        Assert.Single(b.Loads);
        Assert.Equal(3, b.HandlerCount);
    }

    /// <summary>
    /// A rejected position costs just the banner: the interstitial is still made, and the show,
    /// hide and destroy calls must tolerate a null bannerView.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_position_outside_0_to_5_makes_no_banner_and_says_why(int code)
    {
        var (h, sdk) = Start(v => v.bannerAdPoisiton = code);
        using var _ = h;
        Assert.Empty(sdk.Banners);
        Assert.Null(AdsManager.instance!.bannerView);
        Assert.Contains(h.Log.Lines, l => l.Contains("banner position " + code, StringComparison.Ordinal) && l.Contains("no banner", StringComparison.Ordinal));
        Assert.Single(sdk.Interstitials);
        AdsManager.instance.ShowBannerAds();
        AdsManager.instance.HideBannerAds();
        AdsManager.instance.DestroyBannerAds();
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_handlers_write_exactly_their_lines()
    {
        var (h, sdk) = Start();
        using var _ = h;
        var b = sdk.Banners.Single();
        var i = sdk.Interstitials.Single();
        b.RaiseLoaded();
        b.RaiseFailed("no fill");
        b.RaiseClosed();
        i.RaiseLoaded();
        i.RaiseFailed("timeout");
        i.RaiseClosed();
        // The prefix drops unrelated log lines; the rest must match to the character and in the
        // order raised. Only the interstitial's loaded line ends with a full stop.
        var lines = h.Log.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "HandleAdLoaded event received",
            "HandleFailedToReceiveAd event received with message: no fill",
            "HandleAdClosed event received",
            "HandleInterstitialLoaded event received.",
            "HandleInterstitialFailedToLoad event received with message: timeout",
            "HandleInterstitialClosed event received",
        }, lines);
    }

    /// <summary>
    /// The scene has loaded three times by the end, so a later load must neither replace the first
    /// manager nor request a second banner.
    /// </summary>
    [Fact]
    public void The_manager_survives_reloads_and_asks_for_its_banner_once()
    {
        var (h, sdk) = Start();
        using var _ = h;
        var first = AdsManager.instance;
        h.StartRun();
        h.EndRun(3);
        h.Retry();
        h.EndRun(4);
        h.Home();
        Assert.Same(first, AdsManager.instance);
        Assert.Single(h.Scene.Objects, o => !o.IsDestroyed && o.GetComponent<AdsManager>() != null);
        Assert.Single(sdk.Banners);
        Assert.True(VideoAds.instance!.IsActive);
        Assert.Equal(3, h.Scene.LoadCount);
    }

    [Fact]
    public void Without_an_sdk_nothing_is_asked_and_nothing_fails()
    {
        var h = new ServicesHarness();
        using var _ = h;
        // Cleared before the first tick, when the requests would otherwise be made.
        h.Services.Ads = null;
        h.Tick();
        h.StartRun();
        h.EndRun(4);
        Assert.Null(AdsManager.instance!.interstitial);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }
}
