using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Services;

/// <summary>Counts game overs and asks for an interstitial every few of them.</summary>
/// <remarks>
/// One per scene: <see cref="i"/> goes from 0 to 1 at the scene's game over and only a fresh scene brings it back, so
/// every run is counted once however long its game-over screen stays.
/// </remarks>
public sealed class VideoAds : Component, IFrameHook
{
    public static VideoAds? instance;

    public int i;
    public ManageVariables? vars;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame() => i = 0;

    void IFrameHook.OnFrame(float dt)
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.isGameOver || i != 0) return;
        i = 1;
        gm.gamesPlayed = Counter.Plus(gm.gamesPlayed, 1);
        if (gm.gamesPlayed >= (vars?.showInterstitialAfter ?? 0))
        {
            gm.gamesPlayed = 0;
            if (IsAlive(AdsManager.instance)) AdsManager.instance!.ShowInterstitial();
        }
    }

    /// <summary>Meant for a rewarded video; the game has no reward, so it does nothing.</summary>
    public void ShowRewardedAd()
    {
    }

    /// <summary>Meant for a video ad; nothing calls it.</summary>
    public void ShowAd()
    {
    }
}
