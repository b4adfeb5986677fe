/*
 * Runs the house ads inside a whole game scene built by ServicesHarness, with HouseAdsSdk as the
 * ad service. Start sets the banner position and the number of game overs before an interstitial,
 * then ticks until the ads have loaded. From there the tests play runs, press keys or click, tick
 * the scene, and read the result from HouseAdsView, the SDK, the log and the screen rectangles of
 * named objects. Layout is checked by comparing those rectangles with the band the banner takes
 * up.
 */
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;
using Skyburst.Game.Tests.Services;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.Tests.StandIns;

/// <summary>The house ads in the game: the banner at its edge, the interstitial over the game, and how they fit the screens.</summary>
public sealed class HouseAdsViewTests : IDisposable
{
    /// <summary>
    /// The height of the strip a banner covers. With H it gives the bottom strip as starting at H -
    /// Band, in the same canvas units as ScreenRect.
    /// </summary>
    private const float Band = HouseAdsSdk.BannerHeight;
    private const float H = GameCanvas.Height;

    private readonly HouseAdsFolder _folder = new(2);
    /// <summary>
    /// Stays null until a test builds its harness, hence the null check in Dispose.
    /// </summary>
    private ServicesHarness? _h;

    public void Dispose()
    {
        // The harness goes before the folder, so the files its SDK reads from are still there
        // while it shuts down.
        _h?.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Builds the harness with its own SDK and ticks twice, after which the banner is up and the
    /// first interstitial loaded. configure runs last, so it can override position and after.
    /// </summary>
    private (ServicesHarness H, HouseAdsSdk Sdk) Start(int position = 0, int after = 1, Action<Skyburst.Game.Core.ManageVariables>? configure = null)
    {
        var sdk = new HouseAdsSdk(_folder.Path, new GameLog(null, echoToStderr: false), waitForLoads: true);
        _h = new ServicesHarness(v =>
        {
            v.bannerAdPoisiton = position;
            v.showInterstitialAfter = after;
            configure?.Invoke(v);
        }, ads: sdk);
        _h.Tick(2);
        return (_h, sdk);
    }

    /// <summary>
    /// Throws with the name in the message, so a renamed object is reported as such and not as a
    /// null reference.
    /// </summary>
    private static GameObject Find(ServicesHarness h, string name) =>
        h.Scene.FindByName(name) ?? throw new InvalidOperationException("no " + name);

    private static RectF RectOf(ServicesHarness h, string name) => Find(h, name).GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: a widget ending
    /// exactly at H - Band is clear of a bottom banner.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Positions 0 and 2 belong to the bottom edge, 3 and 4 to the top. Whatever the corner, the
    /// banner spans the full canvas width.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_loaded_banner_spans_the_width_at_its_edge(int position, bool top)
    {
        var (h, sdk) = Start(position);
        var view = HouseAdsView.instance!;
        Assert.True(view.BannerOnScreen);
        Assert.True(sdk.BannerLoaded);
        var r = RectOf(h, "HouseBanner");
        Assert.Equal(new RectF(0, top ? 0 : H - Band, GameCanvas.Width, Band), r);
        // The banner's load starts before the interstitial's, so it takes the first creative and
        // leaves "Headline 1" to the interstitial.
        Assert.Equal("Headline 0", Find(h, "HouseBanner").Find("Content/Headline")!.GetComponent<UiText>()!.Text);
        Assert.Contains("HandleAdLoaded event received", h.Log.Lines);
        Assert.Contains("HandleInterstitialLoaded event received.", h.Log.Lines);
    }

    [Fact]
    public void A_position_outside_the_table_shows_nothing_and_the_game_goes_on()
    {
        // 9 creates no banner, but interstitials do not depend on it: with after at 1, the first
        // game over still shows one.
        var (h, sdk) = Start(position: 9);
        Assert.Null(sdk.Banner);
        Assert.False(HouseAdsView.instance!.BannerOnScreen);
        h.StartRun();
        h.EndRun(3);
        h.Tick();
        Assert.Equal(1, sdk.InterstitialsShown);
        ServicesHarness.Click(HouseAdsView.instance.CloseButton!);
        h.Tick();
        h.Retry();
        Assert.True(h.Gui.GameStarted);
        // Checks the runtime's count as well, because an exception in a script need not surface as
        // a failed assertion.
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_banner_stays_up_through_a_run_and_its_end_and_never_covers_the_in_game_controls(int position)
    {
        var (h, _) = Start(position);
        var view = HouseAdsView.instance!;
        var band = position >= 3 ? new RectF(0, 0, GameCanvas.Width, Band) : new RectF(0, H - Band, GameCanvas.Width, Band);
        h.StartRun();
        h.Tick(2);
        // The tick sits in the loop header, so every one of the 30 frames is checked before the
        // next begins.
        for (var frame = 0; frame < 30; frame++, h.Tick()) AssertClear(h, view, band, "in the run, frame " + frame);

        // The plane's death: the controls stay on screen while the explosion plays, up to the game-over screen.
        h.Gm.currentScore = 4;
        // The end of the run is played step by step here, not through EndRun, so that the frames
        // between the death and the game-over screen can be checked too.
        ShareScreenShot.instance!.TakeScreenshot();
        h.Gm.isGameOver = true;
        h.Gui.GameOver();
        // Stops as soon as the game-over screen is active, or after 60 frames. The assertion below
        // tells the two apart.
        for (var frame = 0; frame < 60 && !h.Gui.gameOverMenu!.ActiveSelf; frame++, h.Tick()) AssertClear(h, view, band, "after the run, frame " + frame);
        Assert.True(h.Gui.gameOverMenu!.ActiveSelf, "the game-over screen did not come up");
        Assert.True(view.BannerOnScreen);
    }

    // Every widget of the run's screen that shows is out of the banner's band, and the banner is up.
    private static void AssertClear(ServicesHarness h, HouseAdsView view, RectF band, string when)
    {
        Assert.True(view.BannerOnScreen, "the banner is not on screen " + when);
        var game = Find(h, "GameMenu");
        var shown = 0;
        foreach (var rect in Rects(game))
        {
            // Stretching rectangles are left out, since a container that fills the screen would
            // meet any band. Hidden widgets cover nothing and are left out as well.
            if (rect.Stretch || !rect.gameObject.ActiveInHierarchy) continue;
            shown++;
            Assert.False(Overlap(rect.ScreenRect, band), rect.gameObject.Name + " is under the banner " + when + ": " + rect.ScreenRect);
        }
        // Guards against passing with nothing compared. An empty screen is accepted only once the
        // game-over screen has replaced it.
        Assert.True(shown > 0 || h.Gui.gameOverMenu!.ActiveSelf, "nothing of the run's screen shows " + when);
    }

    /// <summary>
    /// Walks the tree depth first and goes into the children even when the object itself has no
    /// UiRect.
    /// </summary>
    private static IEnumerable<UiRect> Rects(GameObject o)
    {
        var r = o.GetComponent<UiRect>();
        if (r != null) yield return r;
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var c in Rects(o.GetChild(i))) yield return c;
        }
    }

    [Fact]
    public void A_banner_at_the_bottom_covers_none_of_the_main_menu_or_the_shop()
    {
        // Adds a plane with a price, so that the shop has one on sale to turn to later in the
        // test.
        var (h, _) = Start(0, configure: v => v.planes.Add(new Skyburst.Game.Core.shopItemData { planePrice = 40, health = 4, missiles = 2, mines = 2, rotationAngle = 160 }));
        Assert.True(HouseAdsView.instance!.BannerOnScreen);
        var banner = new RectF(0, H - Band, GameCanvas.Width, Band);
        foreach (var widget in new[] { "PlayButton", "ShopButton", "LeaderboardButton", "SoundButton", "SocialButton1", "SocialButton2", "FollowCaption", "NewsCaption", "FlyingPlane", "KeysHint" })
        {
            Assert.False(Overlap(RectOf(h, widget), banner), widget + " is under the banner: " + RectOf(h, widget));
        }

        // The shop opens over the menu with the banner still up: its controls stay clear of it, for an owned plane
        // and for one on sale.
        h.PressKey(Key.Tab);
        h.Tick(2);
        Assert.True(HouseAdsView.instance!.BannerOnScreen);
        foreach (var widget in new[] { "ShopPlayButton", "CloseButton", "StatsCard", "KeysHint" })
        {
            Assert.False(Overlap(ShopRect(h, widget), banner), widget + " is under the banner: " + ShopRect(h, widget));
        }

        // Right turns to the added plane. The ticks give the shop time to settle before its buying
        // controls are measured.
        h.PressKey(Key.Right);
        h.Tick(30);
        Assert.True(Find(h, "ShopBuy").ActiveInHierarchy, "the second plane is on sale");
        foreach (var widget in new[] { "Price", "BuyButton" })
        {
            Assert.False(Overlap(RectOf(h, widget), banner), widget + " is under the banner: " + RectOf(h, widget));
        }
    }

    /// <summary>
    /// Searches below ShopMenu, because a name can occur twice: KeysHint is in the main menu's list
    /// above as well as in the shop's.
    /// </summary>
    private static RectF ShopRect(ServicesHarness h, string name) =>
        Find(h, "ShopMenu").Find(name)!.GetComponent<UiRect>()!.ScreenRect;

    [Theory]
    [InlineData(3, "StarTotal")]
    public void Menu_widgets_at_the_banner_edge_move_out_of_its_way_and_back(int position, string widget)
    {
        var (h, _) = Start(position);
        var top = position >= 3;
        var rect = Find(h, widget).GetComponent<UiRect>()!;
        // Measured with the banner up. The same UiRect is read again after the banner is
        // destroyed, so the two values show the move.
        var moved = rect.ScreenRect;
        Assert.True(top ? moved.Y >= Band : moved.Bottom <= H - Band, widget + " is under the banner: " + moved);

        AdsManager.instance!.DestroyBannerAds();
        h.Tick(2);
        Assert.False(HouseAdsView.instance!.BannerOnScreen);
        var back = rect.ScreenRect;
        // The resting place has to reach into the band. Otherwise the first check would pass for a
        // widget that never had to move.
        Assert.True(top ? back.Y < Band : back.Bottom > H - Band, widget + " did not move back: " + back);
        Assert.Equal(moved.X, back.X);
        Assert.Contains("HandleAdClosed event received", h.Log.Lines);
    }

    [Fact]
    public void An_interstitial_covers_the_game_after_the_configured_game_overs_and_closes_with_its_control()
    {
        // With after at 2 the first game over shows nothing and the second brings the
        // interstitial.
        var (h, sdk) = Start(after: 2);
        var view = HouseAdsView.instance!;
        h.StartRun();
        h.EndRun(3);
        h.Tick();
        Assert.False(view.InterstitialOnScreen);
        h.Retry();
        h.EndRun(5);
        h.Tick();
        Assert.True(view.InterstitialOnScreen);
        Assert.True(Find(h, "HouseInterstitial").ActiveInHierarchy);
        Assert.Equal("Headline 1", Find(h, "HouseInterstitial").Find("Headline")!.GetComponent<UiText>()!.Text);
        // The buttons under the interstitial are switched off while it is up and come back when it
        // closes.
        Assert.False(h.Gui.restartBtn!.Interactable);
        Assert.False(h.Gui.homeBtn!.Interactable);

        ServicesHarness.Click(view.CloseButton!);
        h.Tick();
        Assert.False(view.InterstitialOnScreen);
        Assert.True(h.Gui.restartBtn.Interactable);
        Assert.Contains("HandleInterstitialClosed event received", h.Log.Lines);
        // Two creatives over three loads go ad0, ad1, ad0. "Headline 1" therefore belongs to the
        // second load, made at the start, so that interstitial was kept through Retry.
        Assert.Equal(3, sdk.LoadsStarted);
    }

    [Fact]
    public void Backspace_closes_the_interstitial_and_the_keys_of_the_screens_under_it_do_nothing()
    {
        var (h, sdk) = Start(after: 1);
        var view = HouseAdsView.instance!;
        h.StartRun();
        h.EndRun(3);
        h.Tick();
        Assert.True(view.InterstitialOnScreen);
        // The scene's load count shows whether a key got through, since a restart loads the scene
        // again.
        var loads = h.Scene.LoadCount;

        h.PressKey(Key.R);
        h.PressKey(Key.Enter);
        h.PressKey(Key.H);
        Assert.Equal(loads, h.Scene.LoadCount);
        Assert.True(view.InterstitialOnScreen);

        h.PressKey(HouseAdsView.CloseKey);
        Assert.False(view.InterstitialOnScreen);
        Assert.Null(sdk.Showing);
        // The same key now loads the scene exactly once, which proves that R was held back by the
        // interstitial and not simply without effect.
        h.PressKey(Key.R);
        h.Tick();
        Assert.Equal(loads + 1, h.Scene.LoadCount);
        Assert.True(h.Gui.GameStarted);
    }

    [Fact]
    public void A_test_request_labels_its_ads()
    {
        var sdk = new HouseAdsSdk(_folder.Path, new GameLog(null, echoToStderr: false), waitForLoads: true);
        _h = new ServicesHarness(ads: sdk);
        // Set before the first tick, ahead of the ad requests. Start cannot be used here because
        // it ticks before returning.
        AdsManager.instance!.isTesting = true;
        _h.Tick(2);
        Assert.Equal("Test ad", Find(_h, "HouseBanner").Find("Badge/Label")!.GetComponent<UiText>()!.Text);
        AdsManager.instance.ShowInterstitial();
        _h.Tick();
        Assert.Equal("Test ad", Find(_h, "HouseInterstitial").Find("Badge/Label")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_ads_view_survives_reloads_as_one()
    {
        // 99 keeps interstitials out of the way, so the two game overs lead straight to Retry and
        // Home.
        var (h, _) = Start(after: 99);
        var view = HouseAdsView.instance;
        h.StartRun();
        h.EndRun(2);
        h.Retry();
        h.EndRun(3);
        h.Home();
        Assert.Same(view, HouseAdsView.instance);
        // Destroyed objects are filtered out, so only live copies count. A second one would mean
        // that a reload had built the view again.
        Assert.Single(h.Scene.Objects, o => !o.IsDestroyed && o.GetComponent<HouseAdsView>() != null);
        Assert.Single(h.Scene.Objects, o => !o.IsDestroyed && o.Name == "HouseBanner");
    }
}
