/*
 * Gathers the widgets of the main menu, shop, running game and game-over card in four plain
 * records, gives them the configuration's pictures and colours, and plays the menus' click.
 * Activation fetches the configuration, the first frame takes the click clip from it, and from
 * then on a button press can sound. Theming is separate from that sequence: it is static and works
 * only on the hub and configuration passed to it.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;

namespace Skyburst.Game.Ui;

/// <summary>The scene's hub for the menus' look and the button click.</summary>
public sealed class UIObjects : Component
{
    public static UIObjects? instance;

    private AudioSource? audioS;
    private AudioClip? buttonClick;
    public ManageVariables? vars;
    /// <summary>
    /// Callers such as PauseMenu read through this record without a null check, so it must stay
    /// non-null; the widgets inside it may be null.
    /// </summary>
    public MainMenuUI mainMenuUI = new();
    public ShopMenuUI shopMenuUI = new();
    public GameMenuUI gameMenuUI = new();
    public GameOverMenuUI gameOverMenuUI = new();
    public UiText[] mainFont = Array.Empty<UiText>();
    public UiText[] secondFont = Array.Empty<UiText>();

    protected override void OnCreate()
    {
        // A second hub does not displace one that IsLiveHere accepts, so callers keep reaching the
        // same widgets and click.
        if (!IsLiveHere(instance)) instance = this;
        audioS = GetComponent<AudioSource>();
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame() => buttonClick = vars?.buttonSound;

    /// <summary>Plays the click once, overlapping any click still playing; it obeys the master volume.</summary>
    public void ButtonPress()
    {
        // Until the first frame has set the clip, a press is silent. Callers such as
        // ShopManager.SelectPlane click first and then act, so returning quietly here lets their
        // action go on.
        if (buttonClick == null || audioS == null) return;
        audioS.PlayOneShot(buttonClick);
    }

    /// <summary>Copies the configuration's theme pictures and colours onto the widgets of the four records.</summary>
    public static void ApplyTheme(UIObjects ui, ManageVariables v)
    {
        static void Img(UiImage? i, Engine.Rendering.Sprite? s)
        {
            // A picture missing from the configuration leaves the widget's present sprite in
            // place.
            if (i != null && s != null) i.Sprite = s;
        }
        static void Col(UiText? t, Engine.Rendering.Color32 c)
        {
            // A colour has no missing case, so it overwrites the widget's own even when it is
            // fully transparent.
            if (t != null) t.Color = c;
        }
        var m = ui.mainMenuUI;
        Img(m.titleImage, v.titleImg);
        Img(m.playImage, v.playImg);
        Img(m.leaderboardBtnImage, v.leaderboardImg);
        // Sets the off picture without consulting the sound state, so theming again replaces
        // whichever picture the button was showing.
        Img(m.soundImage, v.soundOffImg);
        Img(m.moreStarsBtn, v.moreStarImg);
        Img(m.starImage, v.starImg);
        Img(m.facebookBtn, v.facebookImg);
        Img(m.twitterBtn, v.twitterImg);
        Col(m.starText, v.starTextColor);
        Img(ui.shopMenuUI.starImage, v.starImg);
        Col(ui.shopMenuUI.starPriceText, v.starPriceTextColor);
        Img(ui.gameMenuUI.starImage, v.starImg);
        Col(ui.gameMenuUI.timeText, v.inGameTimeTextColor);
        Col(ui.gameMenuUI.starCountText, v.inGameStarTextColor);
        var g = ui.gameOverMenuUI;
        Img(g.gameOverStarImage, v.starImg);
        Img(g.gameOverTimeImage, v.gameOverTimeImg);
        Img(g.gameOverEnemyKilledImage, v.gameOverEnemyKilledImg);
        Img(g.shareImage, v.shareImg);
        Img(g.retryBtnImage, v.retryImg);
        Img(g.homeImage, v.homeImg);
        Img(g.rateImage, v.rateImg);
        Col(g.gameOverStarPointText, v.gameOverStarPointTextColor);
        Col(g.gameOverTimePointText, v.gameOverTimePointTextColor);
        Col(g.gameOverEnemyKilledPointText, v.gameOverEnemyKilledPointTextColor);
        Col(g.gameOverScoreText, v.gameOverScoreTextColor);
        Col(g.gameOverBestScoreText, v.gameOverBestScoreTextColor);
    }
}

public sealed class MainMenuUI
{
    public UiImage? titleImage;
    public UiImage? playImage;
    public UiImage? leaderboardBtnImage;
    /// <summary>
    /// PauseMenu compares this widget's sprite with its own by reference and copies it when they
    /// differ, so a change here also reaches the pause card.
    /// </summary>
    public UiImage? soundImage;
    public UiImage? moreStarsBtn;
    public UiImage? starImage;
    public UiImage? facebookBtn;
    public UiImage? twitterBtn;
    public UiText? starText;
}

public sealed class ShopMenuUI
{
    public UiImage? starImage;
    public UiText? starPriceText;
}

public sealed class GameMenuUI
{
    public UiImage? starImage;
    public UiText? timeText;
    public UiText? starCountText;
}

/// <summary>
/// ApplyTheme skips null entries, so a card without, say, a share button is still themed.
/// </summary>
public sealed class GameOverMenuUI
{
    public UiImage? gameOverStarImage;
    public UiImage? gameOverTimeImage;
    public UiImage? gameOverEnemyKilledImage;
    public UiImage? shareImage;
    public UiImage? retryBtnImage;
    public UiImage? homeImage;
    public UiImage? rateImage;
    public UiText? gameOverStarPointText;
    public UiText? gameOverTimePointText;
    public UiText? gameOverEnemyKilledPointText;
    public UiText? gameOverScoreText;
    public UiText? gameOverBestScoreText;
}
