/*
 * Runs the house-ad SDK in the game harness and checks which creative appears at a game over and
 * what its buttons do. Start points the SDK at a folder of creatives, either the shipped ones or a
 * temporary folder written by the test, and asks for an ad at each game over. Ownership is set
 * through skinUnlocked, and the result is read from the SDK's Showing and from the menus. The last
 * test reads a creative directly, with no game running.
 */
using Skyburst.Engine.Diagnostics;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;
using Skyburst.Game.Tests.StandIns;

namespace Skyburst.Game.Tests.Services;

/// <summary>
/// The interstitial of the game over: never an ad for a plane the player owns, and a call to action that does what
/// it says (the shop's ads open the shop, "Fly again" flies again).
/// </summary>
public sealed class InterstitialOfferTests : IDisposable
{
    private static readonly string ShippedAds = Path.Combine(GameHarness.ContentRoot, "ads");

    private ServicesHarness? _h;

    /// <summary>
    /// The harness is null in a test that never calls Start, hence the conditional call.
    /// </summary>
    public void Dispose() => _h?.Dispose();

    /// <summary>
    /// The harness is kept in _h so that Dispose can release it; callers don't dispose it
    /// themselves. The two ticks let the manager make its requests before a test looks at the
    /// waiting ad.
    /// </summary>
    private (ServicesHarness H, HouseAdsSdk Sdk) Start(string folder)
    {
        var sdk = new HouseAdsSdk(folder, new GameLog(null, echoToStderr: false), waitForLoads: true);
        _h = new ServicesHarness(v =>
        {
            v.showInterstitialAfter = 1;
            // Six planes, as the shop sells: the shipped ads name planes 1 and 5.
            while (v.planes.Count < 6) v.planes.Add(new shopItemData { health = 3, missiles = 1, mines = 1, rotationAngle = 150 });
        }, ads: sdk);
        _h.Tick(2);
        return (_h, sdk);
    }

    /// <summary>Ends the run under way, notes the interstitial, closes it and retries: the next run is under way.</summary>
    private static HouseAdCreative? RunAndSeeTheAd(ServicesHarness h, HouseAdsSdk sdk)
    {
        h.EndRun(3);
        h.Tick();
        // The creative is noted before the close button is clicked, because Showing no longer
        // holds the ad once it is closed. The result is null when no interstitial came up.
        var shown = sdk.Showing?.Creative;
        if (sdk.Showing != null) ServicesHarness.Click(HouseAdsView.instance!.CloseButton!);
        h.Tick();
        h.Retry();
        return shown;
    }

    /// <summary>
    /// The four combinations of owning planes 1 and 5, from neither to both.
    /// </summary>
    public static TheoryData<int[]> Owned => new() { new int[0], new[] { 1 }, new[] { 5 }, new[] { 1, 5 } };

    [Theory]
    [MemberData(nameof(Owned))]
    public void Over_many_game_overs_no_shipped_ad_offers_a_plane_the_player_owns(int[] owned)
    {
        var (h, sdk) = Start(ShippedAds);
        foreach (var p in owned) h.Gm.skinUnlocked[p] = true;
        h.StartRun();
        var planesOffered = new HashSet<int>();
        var shown = 0;
        for (var run = 0; run < 12; run++)
        {
            var ad = RunAndSeeTheAd(h, sdk);
            // A game over without an ad is tolerated, but at least 10 of the 12 must show one;
            // otherwise the check that no owned plane was offered could pass on an empty set.
            if (ad == null) continue;
            shown++;
            if (ad.Plane is int p) planesOffered.Add(p);
        }
        Assert.True(shown >= 10, "only " + shown + " interstitials were shown");
        Assert.Empty(planesOffered.Intersect(owned));
        // What is not owned is still advertised.
        foreach (var p in new[] { 1, 5 }.Except(owned)) Assert.Contains(p, planesOffered);
    }

    [Fact]
    public void A_plane_bought_after_its_ad_loaded_is_not_shown_at_the_next_game_over()
    {
        using var folder = new HouseAdsFolder(0);
        // In name order the banner's load takes the first, the interstitial's the second.
        folder.Write("a.json", HouseAdsFolder.Creative("A feature", "t", "star.png"));
        folder.Write("b.json", "{ \"headline\": \"Plane one\", \"text\": \"t\", \"sprite\": \"plane1.png\", \"plane\": 1, \"background\": \"#102030\", \"accent\": \"#FFD650\" }");
        var (h, sdk) = Start(folder.Path);
        h.StartRun();
        // The ad that waits for this game over is plane 1's; then the plane is bought.
        var waiting = (HouseInterstitialAd)AdsManager.instance!.interstitial!;
        Assert.Equal(1, waiting.Creative!.Plane);
        // The purchase falls between the load and the game over, so filtering by ownership at load
        // time isn't enough. The waiting ad for plane 1 must give way when it is about to be
        // shown, here to the feature ad.
        h.Gm.skinUnlocked[1] = true;
        h.EndRun(3);
        h.Tick();
        Assert.NotNull(sdk.Showing);
        Assert.Equal("A feature", sdk.Showing!.Creative!.Headline);
    }

    /// <summary>
    /// With no creative left to offer, the game over must go by without an interstitial, rather
    /// than fall back on an ad for an owned plane.
    /// </summary>
    [Fact]
    public void With_every_advertised_plane_owned_and_nothing_else_no_interstitial_shows()
    {
        using var folder = new HouseAdsFolder(0);
        folder.Write("a.json", "{ \"headline\": \"Plane one\", \"text\": \"t\", \"sprite\": \"plane1.png\", \"plane\": 1, \"background\": \"#102030\", \"accent\": \"#FFD650\" }");
        var (h, sdk) = Start(folder.Path);
        h.Gm.skinUnlocked[1] = true;
        h.StartRun();
        Assert.Null(RunAndSeeTheAd(h, sdk));
        Assert.Equal(0, sdk.InterstitialsShown);
    }

    /// <summary>
    /// Each row gives the action, whether the shop must be open and whether a run must be under
    /// way. The ad has to be gone in all three cases; for "close", where neither follows, the
    /// game-over card must still be there.
    /// </summary>
    [Theory]
    [InlineData("shop", true, false)]
    [InlineData("play", false, true)]
    [InlineData("close", false, false)]
    public void The_call_to_action_closes_the_ad_and_does_what_it_says(string action, bool shop, bool flying)
    {
        using var folder = new HouseAdsFolder(0);
        folder.Write("a.json", "{ \"headline\": \"H\", \"text\": \"t\", \"cta\": \"Go\", \"action\": \"" + action + "\", \"sprite\": \"star.png\", \"background\": \"#102030\", \"accent\": \"#FFD650\" }");
        var (h, sdk) = Start(folder.Path);
        h.StartRun();
        h.EndRun(3);
        h.Tick();
        Assert.NotNull(sdk.Showing);
        ServicesHarness.Click(HouseAdsView.instance!.CallToActionButton!);
        // The click takes effect over the following ticks, so the checks come after them.
        h.Tick(3);
        Assert.Null(sdk.Showing);
        Assert.False(HouseAdsView.instance.InterstitialOnScreen);
        Assert.Equal(shop, h.Gui.shopMenu!.ActiveSelf);
        Assert.Equal(flying, h.Gui.GameStarted);
        if (!shop && !flying) Assert.True(h.Gui.gameOverMenu!.ActiveSelf, "closing the ad left the game-over card");
    }

    [Fact]
    public void A_bad_plane_or_action_in_a_creative_is_named_and_the_creative_skipped()
    {
        using var folder = new HouseAdsFolder(0);
        // Both faults, the plane of -1 and the unknown action "fly", must be named in the one
        // message, so reading can't stop at the first.
        var bad = HouseAdLibrary.Read(Write(folder, "p.json", "{ \"headline\": \"H\", \"text\": \"t\", \"plane\": -1, \"action\": \"fly\", \"sprite\": \"star.png\", \"background\": \"#102030\", \"accent\": \"#FFD650\" }"), out var problem);
        Assert.Null(bad);
        Assert.Contains("\"plane\"", problem);
        Assert.Contains("\"action\"", problem);
    }

    /// <summary>
    /// HouseAdLibrary.Read takes a file path, so the full path of the new file is returned.
    /// </summary>
    private static string Write(HouseAdsFolder f, string name, string json)
    {
        f.Write(name, json);
        return Path.Combine(f.Path, name);
    }
}
