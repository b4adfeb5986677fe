using Skyburst.Platform;

namespace Skyburst.Game.StandIns;

/// <summary>What the banner and the interstitial of the house-ads SDK share: the unit, the request, the load and its events.</summary>
/// <remarks>
/// The state changes and the events happen in <see cref="HouseAdsSdk.Pump"/>, on the game's main thread, once the
/// loader thread has read the creatives.
/// </remarks>
public abstract class HouseAd
{
    private protected HouseAd(HouseAdsSdk sdk, string adUnitId)
    {
        Sdk = sdk;
        AdUnitId = adUnitId;
    }

    public enum LoadState
    {
        NotLoaded,
        Loading,
        Loaded,
        Failed,
    }

    internal HouseAdsSdk Sdk { get; }
    public string AdUnitId { get; }
    public LoadState State { get; private set; }

    /// <summary>The creative this ad shows, once loaded.</summary>
    public HouseAdCreative? Creative { get; private set; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request { get; private set; }

    /// <summary>A request that names test devices gets test ads: the ad says so on its label.</summary>
    public bool IsTest => Request != null && Request.TestDevices.Count > 0;

    public string? LastError { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    /// <summary>Starts loading on the loader thread; a load already under way is left to finish.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State == LoadState.Loading) return;
        Request = request;
        State = LoadState.Loading;
        Sdk.StartLoad(this);
    }

    /// <summary>Every creative the load found, and the place of this ad's turn among them.</summary>
    internal IReadOnlyList<HouseAdCreative> Choices { get; private set; } = Array.Empty<HouseAdCreative>();
    internal int Turn { get; private set; }

    internal void Replace(HouseAdCreative creative) => Creative = creative;

    internal void Deliver(IReadOnlyList<HouseAdCreative> choices, HouseAdCreative? creative, string? error)
    {
        Choices = choices;
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i] == creative) Turn = i;
        }
        if (creative != null)
        {
            Creative = creative;
            LastError = null;
            State = LoadState.Loaded;
            Loaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            LastError = error ?? "no house ad";
            State = LoadState.Failed;
            FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(LastError));
        }
    }

    private protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
