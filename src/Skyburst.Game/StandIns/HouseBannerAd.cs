using Skyburst.Platform;

namespace Skyburst.Game.StandIns;

/// <summary>The house-ads banner: full width at the edge its position names, drawn by the SDK's own view once loaded.</summary>
public sealed class HouseBannerAd : HouseAd, IBannerAd
{
    internal HouseBannerAd(HouseAdsSdk sdk, string adUnitId, AdSize size, AdPosition position) : base(sdk, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>True while the banner is on screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => State == LoadState.Loaded && !Hidden && !Destroyed;

    public bool AtTop => Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;

    public void Show() => Hidden = false;

    public void Hide() => Hidden = true;

    /// <summary>Takes the banner off the screen for good; a loaded banner reports that it closed.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        if (State == LoadState.Loaded) RaiseClosed();
    }
}
