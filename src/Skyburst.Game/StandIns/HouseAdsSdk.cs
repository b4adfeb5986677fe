using System.Collections.Concurrent;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Game.StandIns;

/// <summary>
/// The game's own advertising SDK for the desktop: it advertises the game's planes and features with the creatives
/// of content/ads and needs no network.
/// </summary>
/// <remarks>
/// Loads read the creatives on a background thread; their results are handed back to the main thread and applied in
/// <see cref="Pump"/>, which the SDK's view (<see cref="HouseAdsView"/>) calls once per frame: the load events are
/// raised there, on the main thread. With <c>waitForLoads</c> (headless runs) the pump waits for every load that was
/// started before it, so a run with the same seed sees its ads load in the same frame every time.
/// Each load takes the next creative in turn. One banner is on screen at a time (the newest) and one interstitial.
/// </remarks>
public sealed class HouseAdsSdk : IAdsSdk
{
    /// <summary>The smart banner's height on the 540 × 900 canvas, as phones give a portrait screen of that size.</summary>
    public const float BannerHeight = 50f;

    private readonly GameLog _log;
    private readonly bool _waitForLoads;
    private readonly ConcurrentQueue<(HouseAd Ad, IReadOnlyList<HouseAdCreative> Choices, int Turn, string? Error)> _done = new();
    private readonly List<Task> _pending = new(4);
    private int _next;

    public HouseAdsSdk(string? folder, GameLog log, bool waitForLoads = false)
    {
        Folder = folder;
        _log = log;
        _waitForLoads = waitForLoads;
    }

    public string? Folder { get; }

    /// <summary>The newest banner, which the view shows once loaded.</summary>
    public HouseBannerAd? Banner { get; private set; }

    /// <summary>The interstitial on screen, or null.</summary>
    public HouseInterstitialAd? Showing { get; private set; }

    public int InterstitialsShown { get; private set; }
    public int LoadsStarted { get; private set; }
    public bool BannerLoaded => Banner is { State: HouseAd.LoadState.Loaded, Destroyed: false };

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new HouseBannerAd(this, adUnitId, size, position);
        Banner = b;
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    internal void StartLoad(HouseAd ad)
    {
        LoadsStarted++;
        var folder = Folder;
        var turn = _next++;
        _pending.Add(Task.Run(() =>
        {
            try
            {
                var result = HouseAdLibrary.Load(folder);
                _done.Enqueue((ad, result.Creatives, turn, result.Creatives.Count > 0 ? null : result.Error));
            }
            catch (Exception e)
            {
                // The loader must always answer, or the ad would stay "loading" for ever.
                _done.Enqueue((ad, Array.Empty<HouseAdCreative>(), turn, "the house ads could not be loaded: " + e.Message));
            }
        }));
    }

    /// <summary>Applies the loads that have finished and raises their events; call it on the main thread, once per frame.</summary>
    public void Pump()
    {
        if (_pending.Count == 0) return;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var t = _pending[i];
            if (_waitForLoads && !t.IsCompleted) t.Wait();
            if (t.IsCompleted) _pending.RemoveAt(i);
        }
        while (_done.TryDequeue(out var r))
        {
            try
            {
                r.Ad.Deliver(r.Choices, Pick(r.Choices, r.Turn), r.Error ?? (r.Choices.Count > 0 ? "no house ad fits this player" : null));
            }
            catch (Exception e)
            {
                // A handler's fault must not stop the other results from arriving.
                _log.Error("an ad event handler failed: " + e);
            }
        }
    }

    /// <summary>
    /// Whether a creative may be shown to this player now (the game's answer: no plane the player owns); asked on the
    /// main thread when an ad loads and again when an interstitial is shown. None: every creative fits.
    /// </summary>
    public Func<HouseAdCreative, bool>? Fits { get; set; }

    /// <summary>The creative of the turn, or the next one after it that fits; null when none fits.</summary>
    internal HouseAdCreative? Pick(IReadOnlyList<HouseAdCreative> choices, int turn)
    {
        for (var k = 0; k < choices.Count; k++)
        {
            var c = choices[(turn + k) % choices.Count];
            if (Fits == null || Fits(c)) return c;
        }
        return null;
    }

    internal bool TryPresent(HouseInterstitialAd ad)
    {
        if (Showing != null)
        {
            _log.Info("an interstitial is already on screen; the new one is not shown");
            return false;
        }
        // A purchase since the load may have made its plane one the player owns.
        if (ad.Creative != null && Fits != null && !Fits(ad.Creative))
        {
            var other = Pick(ad.Choices, ad.Turn + 1);
            if (other == null)
            {
                _log.Info("no house ad fits this player now; the interstitial is not shown");
                return false;
            }
            ad.Replace(other);
        }
        Showing = ad;
        InterstitialsShown++;
        return true;
    }

    /// <summary>Closes the interstitial on screen (its close control, or the key); it reports that it closed.</summary>
    public void CloseInterstitial()
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        ad.OnClosed();
    }
}
