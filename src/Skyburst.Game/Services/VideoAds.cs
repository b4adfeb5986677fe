using Skyburst.Engine.Scene;

namespace Skyburst.Game.Services;

/// <summary>Counts game overs and asks for an interstitial every few of them.</summary>
public sealed class VideoAds : Component
{
    public static VideoAds? instance;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    public void ShowRewardedAd()
    {
    }

    public void ShowAd()
    {
    }
}
