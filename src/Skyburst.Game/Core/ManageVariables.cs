using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;

namespace Skyburst.Game.Core;

/// <summary>
/// The configuration record: the plane catalogue, pictures, sounds, colours, ad identifiers, links and a few numbers.
/// </summary>
/// <remarks>
/// Loaded once from content/ManageVariablesContainer.json and fetched by every component under the name
/// <see cref="ResourceName"/>; all fetches return this one shared instance, which nothing writes after loading.
/// </remarks>
public sealed class ManageVariables
{
    public const string ResourceName = "ManageVariablesContainer";

    public List<shopItemData> planes = new();
    public Sprite? titleImg;
    public Sprite? playImg;
    public Sprite? leaderboardImg;
    public Sprite? soundOnImg;
    public Sprite? soundOffImg;
    public Sprite? moreStarImg;
    public Sprite? starImg;
    public Sprite? facebookImg;
    public Sprite? twitterImg;
    public Sprite? gameOverEnemyKilledImg;
    public Sprite? gameOverTimeImg;
    public Sprite? shareImg;
    public Sprite? retryImg;
    public Sprite? homeImg;
    public Sprite? rateImg;
    public Color32 gameOverScoreTextColor;
    public Color32 gameOverBestScoreTextColor;
    public Color32 inGameTimeTextColor;
    public Color32 inGameStarTextColor;
    public Color32 starPriceTextColor;
    public Color32 starTextColor;
    public Color32 gameOverStarPointTextColor;
    public Color32 gameOverEnemyKilledPointTextColor;
    public Color32 gameOverTimePointTextColor;
    public Sprite? lifePowerUp;
    public Sprite? minePowerUp;
    public Sprite? missilePowerUp;
    public Sprite? extraPlanePowerUp;
    public Sprite? doubleBulletPowerUp;
    public Sprite? shieldPowerUp;
    public Sprite? cloud1;
    public Sprite? cloud2;
    public Sprite? cloud3;
    public Sprite? cloud4;
    public Sprite? missileSign;
    public Sprite? starSign;
    public Sprite? starSprite;
    public Sprite? pickUpsSign;
    public Sprite? explosionEffect;
    public AudioClip? buttonSound;
    public AudioClip? missileSound;
    public AudioClip? missileExplosionSound;
    public AudioClip? planeExplosionSound;
    public AudioClip? planeSound;
    public AudioClip? pickUpSound;
    public string adMobInterstitialID = "";
    public string adMobBannerID = "";
    public string admobAppID = "";
    public string rateButtonUrl = "";
    public string leaderBoardID = "";
    public string facebookBtnUrl = "";
    public string twitterBtnUrl = "";
    public int showInterstitialAfter;
    public int bannerAdPoisiton;
    public bool admobActive;
    public bool googlePlayActive;

    /// <summary>Fetches the shared record by name; null when nothing of this type is registered.</summary>
    public static ManageVariables? Fetch(Skyburst.Engine.Assets.AssetCache resources) =>
        resources.Get<ManageVariables>(ResourceName);
}
