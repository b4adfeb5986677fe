using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Platform;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using static Skyburst.Game.Authoring.UiKit;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.StandIns;

/// <summary>
/// Where the house-ads SDK draws: the banner at its edge and the interstitial over the whole window, on a canvas above
/// the game's. It lives as long as the app, like a phone's ad view above the game's, and it is the SDK's main-thread
/// side: each frame it applies finished loads (<see cref="HouseAdsSdk.Pump"/>) and shows what the SDK says is on screen.
/// </summary>
/// <remarks>
/// The interstitial closes with its close control or Backspace (Escape belongs to the desktop's pause). While it is
/// up the game's buttons are out of reach, as under a phone's full-screen ad. The banner is not a control: the
/// pointer passes through it.
/// </remarks>
public sealed class HouseAdsView : Component, IFrameHook
{
    public const int CanvasOrder = 100;
    public const Key CloseKey = Key.Backspace;

    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Veil = new(0, 0, 0, 60);

    public static HouseAdsView? instance;

    private readonly ModalInput _modal = new();
    private readonly string[] _interLines = new string[3];
    private HouseAdsSdk? _sdk;

    private GameObject? _banner;
    private UiRect? _bannerRect;
    private UiImage? _bannerBack;
    private UiImage? _bannerStripe;
    private UiRect? _bannerStripeRect;
    private UiRect? _bannerGroupRect;
    private UiImage? _bannerIcon;
    private UiText? _bannerHeadline;
    private UiText? _bannerLine;
    private UiRect? _bannerBadgeRect;
    private UiText? _bannerBadge;

    private GameObject? _inter;
    private UiImage? _interBack;
    private UiImage? _interPicture;
    private UiText? _interHeadline;
    private readonly UiText?[] _interText = new UiText?[3];
    private UiImage? _interCtaBack;
    private UiText? _interCta;
    private UiText? _interBadge;

    private HouseBannerAd? _shownBanner;
    private HouseAdCreative? _shownBannerCreative;
    private bool _bannerVisible;
    private HouseInterstitialAd? _shownInter;

    /// <summary>The interstitial's close control (a test or the bot clicks it).</summary>
    public UiButton? CloseButton { get; private set; }

    /// <summary>The interstitial's call to action: it closes the ad and does what the creative says (see <see cref="HouseAdAction"/>).</summary>
    public UiButton? CallToActionButton { get; private set; }

    private HouseAdCreative? _interCreative;

    public bool InterstitialOnScreen => _shownInter != null;
    public bool BannerOnScreen => _bannerVisible;

    protected override void OnCreate()
    {
        if (!SurviveReloadsAs(ref instance)) return;
        _sdk = Runtime.Platform.Ads as HouseAdsSdk;
        if (_sdk != null) _sdk.Fits = FitsPlayer;
        Build();
        Scene.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Scene.SceneLoaded -= OnSceneLoaded;
        _modal.Release();
    }

    // A reload brings fresh buttons; under an interstitial that is still up they must be out of reach too.
    private void OnSceneLoaded(GameScene scene)
    {
        if (_shownInter != null && _inter != null) _modal.Block(scene, _inter);
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (_sdk == null) return;
        _sdk.Pump();
        SyncBanner();
        SyncInterstitial();
    }

    private void SyncBanner()
    {
        var b = _sdk!.Banner;
        var visible = b != null && b.IsVisible && b.Creative != null;
        if (visible && (b != _shownBanner || b!.Creative != _shownBannerCreative))
        {
            _shownBanner = b;
            _shownBannerCreative = b!.Creative;
            ApplyBanner(b, b.Creative!);
        }
        if (visible == _bannerVisible) return;
        _bannerVisible = visible;
        _banner?.SetActive(visible);
    }

    private void SyncInterstitial()
    {
        var ad = _sdk!.Showing;
        if (ad == _shownInter) return;
        _shownInter = ad;
        if (ad?.Creative != null) ApplyInterstitial(ad, ad.Creative);
        _inter?.SetActive(ad != null);
        if (ad != null && _inter != null) _modal.Block(Scene, _inter);
        else _modal.Release();
    }

    private void Close() => _sdk?.CloseInterstitial();

    /// <summary>No ad for a plane the player already owns.</summary>
    public static bool FitsPlayer(HouseAdCreative c)
    {
        var gm = Core.GameManager.instance;
        if (c.Plane is not int p || gm == null) return true;
        return !(p < gm.skinUnlocked.Length && gm.skinUnlocked[p]);
    }

    // Closes the ad, then: the shop opens from the main menu, or a new run starts, or the game simply goes on.
    private void CallToAction()
    {
        var action = _interCreative?.Action ?? HouseAdAction.Close;
        Close();
        var gm = Core.GameManager.instance;
        if (action == HouseAdAction.Close || gm == null || !IsAlive(gm)) return;
        if (action == HouseAdAction.Shop) gm.openShop = true;
        else gm.restart = true;
        Scene.Reload();
    }

    private void Build()
    {
        var scene = Scene;
        var root = gameObject;
        root.AddComponent(new UiCanvas { SortingOrder = CanvasOrder });
        root.AddComponent(new UiRect { Stretch = true });

        _banner = Rect(scene, root, "HouseBanner", Bottom, Vector2.Zero, new Vector2(GameCanvas.Width, HouseAdsSdk.BannerHeight), active: false);
        _bannerRect = _banner.GetComponent<UiRect>();
        _bannerBack = _banner.AddComponent(new UiImage { Color = White });
        var stripe = Rect(scene, _banner, "Stripe", TopLeft, Vector2.Zero, new Vector2(GameCanvas.Width, 3));
        _bannerStripeRect = stripe.GetComponent<UiRect>();
        _bannerStripe = stripe.AddComponent(new UiImage { Color = White });
        var group = Rect(scene, _banner, "Content", Centre, Vector2.Zero, new Vector2(400, HouseAdsSdk.BannerHeight));
        _bannerGroupRect = group.GetComponent<UiRect>();
        _bannerIcon = Image(scene, group, "Icon", null, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(40, 40));
        _bannerHeadline = Text(scene, group, "Headline", "", 21, new Vector2(0f, 0.5f), new Vector2(220, -10), new Vector2(340, 24), TextAlign.Left);
        _bannerLine = Text(scene, group, "Line", "", 14, new Vector2(0f, 0.5f), new Vector2(220, 12), new Vector2(340, 18), TextAlign.Left);
        _bannerHeadline.Shadow = Color32.Clear;
        _bannerLine.Shadow = Color32.Clear;
        var badge = Rect(scene, _banner, "Badge", new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(56, 20));
        _bannerBadgeRect = badge.GetComponent<UiRect>();
        badge.AddComponent(new UiImage { Color = new Color32(255, 255, 255, 70) });
        _bannerBadge = Text(scene, badge, "Label", "Ad", 13, Centre, Vector2.Zero, new Vector2(56, 20));
        _bannerBadge.Shadow = Color32.Clear;

        _inter = Panel(scene, root, "HouseInterstitial", active: false);
        _interBack = _inter.AddComponent(new UiImage { Color = White, RaycastTarget = true });
        Block(scene, _inter, "Veil", Veil, stopsPointer: false);
        _interPicture = Image(scene, _inter, "Picture", null, Centre, new Vector2(0, -170), new Vector2(300, 300));
        _interHeadline = Text(scene, _inter, "Headline", "", 40, Centre, new Vector2(0, 40), new Vector2(500, 56));
        for (var i = 0; i < _interText.Length; i++)
        {
            _interText[i] = Text(scene, _inter, "Text" + (i + 1), "", 23, Centre, new Vector2(0, 100 + 32 * i), new Vector2(500, 32));
        }
        var cta = Rect(scene, _inter, "CallToAction", Centre, new Vector2(0, 250), new Vector2(320, 66));
        _interCtaBack = cta.AddComponent(new UiImage { Color = White });
        CallToActionButton = cta.AddComponent(new UiButton());
        CallToActionButton.Clicked.AddListener(CallToAction);
        _interCta = Text(scene, cta, "Label", "", 28, Centre, Vector2.Zero, new Vector2(320, 66));
        _interCta.Shadow = Color32.Clear;
        var badgeBox = Rect(scene, _inter, "Badge", TopLeft, new Vector2(70, 34), new Vector2(110, 32));
        badgeBox.AddComponent(new UiImage { Color = new Color32(0, 0, 0, 90) });
        _interBadge = Text(scene, badgeBox, "Label", "Ad", 18, Centre, Vector2.Zero, new Vector2(110, 32));
        CloseButton = Button(scene, _inter, "InterstitialClose", Assets.LoadSprite("btn_close.png"), TopRight, new Vector2(-46, 46), new Vector2(68, 68), CloseKey);
        CloseButton.Clicked.AddListener(Close);
        var hint = Text(scene, _inter, "Hint", "Backspace closes the ad", 19, Bottom, new Vector2(0, -70), new Vector2(500, 30));
        hint.Color = new Color32(255, 255, 255, 200);
    }

    private void ApplyBanner(HouseBannerAd b, HouseAdCreative c)
    {
        var top = b.AtTop;
        var edge = top ? 0f : 1f;
        _bannerRect!.Anchor = new Vector2(0.5f, edge);
        _bannerRect.Pivot = new Vector2(0.5f, edge);
        // The accent line runs along the banner's inner edge, the one that faces the game.
        _bannerStripeRect!.Anchor = new Vector2(0f, top ? 1f : 0f);
        _bannerStripeRect.Pivot = new Vector2(0f, top ? 1f : 0f);
        var x = b.Position switch
        {
            AdPosition.BottomLeft or AdPosition.TopLeft => 0f,
            AdPosition.BottomRight or AdPosition.TopRight => 1f,
            _ => 0.5f,
        };
        _bannerGroupRect!.Anchor = new Vector2(x, 0.5f);
        _bannerGroupRect.Pivot = new Vector2(x, 0.5f);
        _bannerGroupRect.Position = new Vector2(x == 1f ? -70f : x == 0f ? 6f : -20f, 0f);
        // The label keeps to the side the content leaves free.
        var badgeRight = x != 1f;
        _bannerBadgeRect!.Anchor = new Vector2(badgeRight ? 1f : 0f, 0.5f);
        _bannerBadgeRect.Position = new Vector2(badgeRight ? -36f : 36f, 0f);
        _bannerBack!.Color = c.Background;
        _bannerStripe!.Color = c.Accent;
        _bannerIcon!.Sprite = Assets.LoadSprite(c.Sprite);
        _bannerHeadline!.Text = c.Headline;
        _bannerHeadline.Color = c.Accent;
        // A banner has room for a few words: the call to action when there is one, else the start of the text.
        _bannerLine!.Text = c.CallToAction.Length > 0 ? c.CallToAction : c.Text.Length > 52 ? c.Text[..51] + "…" : c.Text;
        _bannerBadge!.Text = b.IsTest ? "Test ad" : "Ad";
        _bannerBadgeRect.Size = new Vector2(b.IsTest ? 64 : 34, 20);
    }

    private void ApplyInterstitial(HouseInterstitialAd ad, HouseAdCreative c)
    {
        _interBack!.Color = c.Background;
        _interPicture!.Sprite = Assets.LoadSprite(c.Sprite);
        _interHeadline!.Text = c.Headline;
        _interHeadline.Color = c.Accent;
        TextWrap.Fill(c.Text, 38, _interLines);
        for (var i = 0; i < _interText.Length; i++) _interText[i]!.Text = _interLines[i];
        _interCreative = c;
        _interCta!.Text = c.CallToAction;
        CallToActionButton!.Interactable = c.CallToAction.Length > 0;
        _interCta.Color = c.Ink;
        _interCtaBack!.Color = c.CallToAction.Length > 0 ? c.Accent : Color32.Clear;
        _interBadge!.Text = ad.IsTest ? "Test ad" : "Ad";
    }
}
