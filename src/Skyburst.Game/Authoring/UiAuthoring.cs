/*
 * Builds the canvas and, under it, the object trees of the main menu, the HUD and the game-over
 * screen, plus an empty panel for the shop. Build puts UIObjects and GuiManager on the canvas
 * first, because the screen builders store the widgets they make in those two components. Many
 * images are made with a null sprite, so the theme is applied only after the three builders have
 * filled the records. The returned Screens then goes to ShopAuthoring.Build, which fills the shop
 * panel and adds the listeners that open and close it.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Indicators;
using Skyburst.Game.Ui;
using static Skyburst.Game.Authoring.UiKit;

namespace Skyburst.Game.Authoring;

/// <summary>
/// The screens of the scene: main menu, in-game HUD, game-over tally, and the shop's screen object, wired into
/// <see cref="GuiManager"/> and the widget records of <see cref="UIObjects"/>.
/// </summary>
public static class UiAuthoring
{
    /// <summary>
    /// Shared with ShopAuthoring, which uses it for the shop's title and as the price colour when
    /// the theme's own has zero alpha.
    /// </summary>
    public static readonly Color32 Gold = new(255, 214, 80);
    public static readonly Color32 Ink = new(20, 38, 70);

    /// <summary>
    /// What later authoring steps need from Build. The members are required and init-only, so a new
    /// one must be set in Build's initializer or the code won't compile.
    /// </summary>
    public sealed class Screens
    {
        public required GameObject Canvas { get; init; }
        public required GuiManager Gui { get; init; }
        /// <summary>
        /// ShopAuthoring still writes to its shopMenuUI record after Build has returned, hence
        /// after the theme was applied, and so sets those widgets' picture and colour itself.
        /// </summary>
        public required UIObjects Objects { get; init; }
        public required GameObject MenuPanel { get; init; }
        /// <summary>
        /// Inactive and without children when Build returns; ShopAuthoring.Build adds the contents.
        /// </summary>
        public required GameObject ShopMenu { get; init; }
        public required GameObject GameMenu { get; init; }
        public required GameObject GameOverMenu { get; init; }
        /// <summary>
        /// Nothing in this class listens to its click. ShopAuthoring adds the handler that hides
        /// the menu panel and shows the shop.
        /// </summary>
        public required UiButton ShopOpenButton { get; init; }
        /// <summary>
        /// The image sits on an inactive object, so that object has to be activated before a flash
        /// can be seen.
        /// </summary>
        public required UiImage HitVignette { get; init; }
    }

    /// <summary>
    /// Call once per scene and before ShopAuthoring.Build, which needs the result. The order inside
    /// matters: components, then screens, then the lookup of HUD areas and the theme, which both
    /// read what the screens created.
    /// </summary>
    public static Screens Build(GameScene scene, GameContent content)
    {
        var v = content.Vars;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiCanvas { SortingOrder = 0 });
        canvas.AddComponent(new UiRect { Stretch = true });
        canvas.AddComponent(new AudioSource());
        // Both components must exist before the builders below run, since each builder assigns
        // widgets to their fields.
        var ui = canvas.AddComponent(new UIObjects());
        var gui = canvas.AddComponent(new GuiManager());

        var menu = BuildMainMenu(scene, canvas, content, ui, gui, out var shopOpen);
        gui.shopOpenBtn = shopOpen;
        var game = BuildGameScreen(scene, canvas, content, ui, gui, out var vignette);
        var over = BuildGameOver(scene, canvas, content, ui, gui);
        var shop = Panel(scene, canvas, "ShopMenu", active: false);

        // Needs the finished HUD, because HudAreas finds the widgets by name beneath the game
        // panel. The object is created without a parent, so it does not belong to any screen that
        // is switched on and off.
        var keepOut = scene.CreateObject("SignKeepOut").AddComponent(new SignKeepOut());
        keepOut.areas = HudAreas(game);

        gui.menuPanel = menu;
        gui.gameMenu = game;
        gui.gameOverMenu = over;
        gui.shopMenu = shop;
        // Has to follow the three builders: before them the records hold no widgets to theme.
        UIObjects.ApplyTheme(ui, v);
        return new Screens
        {
            Canvas = canvas,
            Gui = gui,
            Objects = ui,
            MenuPanel = menu,
            ShopMenu = shop,
            GameMenu = game,
            GameOverMenu = over,
            ShopOpenButton = shopOpen,
            HitVignette = vignette,
        };
    }

    /// <summary>
    /// Makes the menu panel, the one screen that starts active. Widgets go into the menu record of
    /// ui, into gui, or into both; shopOpen is handed out so that Build can pass it on to the shop.
    /// </summary>
    private static GameObject BuildMainMenu(GameScene scene, GameObject canvas, GameContent content, UIObjects ui, GuiManager gui, out UiButton shopOpen)
    {
        var menu = Panel(scene, canvas, "MenuPanel");
        // The assignments through m must land in the record that ui holds, which works only while
        // that record is a reference type. The HUD and game-over builders rely on the same.
        var m = ui.mainMenuUI;
        m.titleImage = Image(scene, menu, "Title", null, Top, new Vector2(0, 150), new Vector2(460, 150));

        var starGroup = Rect(scene, menu, "StarTotal", TopRight, new Vector2(-95, 36), new Vector2(160, 48));
        // The icon covers 4 to 44 of the group's 160 units (centre 24, width 40), and the text box
        // starts at 45 (centre 100, width 110), so they do not overlap.
        m.starImage = Image(scene, starGroup, "StarIcon", null, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(40, 40));
        m.starText = Text(scene, starGroup, "StarText", "0", 34, new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(110, 48), TextAlign.Left);
        // The same text is in the record and in gui. Closing the shop rewrites it through gui, as
        // a purchase may have changed the balance.
        gui.totalStarCount = m.starText;

        // The record, opposite the star total.
        var bestGroup = Rect(scene, menu, "BestScore", TopLeft, new Vector2(105, 36), new Vector2(190, 48));
        Image(scene, bestGroup, "Trophy", content.Sprite("icon_trophy.png"), new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(40, 40));
        var best = Text(scene, bestGroup, "BestText", "Best 0", 30, new Vector2(0f, 0.5f), new Vector2(114, 0), new Vector2(140, 48), TextAlign.Left);

        // The shop's fly button invokes this button's Clicked, so its listeners also run while the
        // menu panel is hidden. They should not assume that the menu is showing.
        var play = Button(scene, menu, "PlayButton", null, Centre, new Vector2(0, -80), new Vector2(200, 200), Key.Enter);
        gui.playBtn = play;
        m.playImage = play.gameObject.GetComponent<UiImage>();
        var prompt = Text(scene, menu, "PlayPrompt", "Click to fly", 28, Centre, new Vector2(0, 50), new Vector2(300, 36));
        prompt.Color = new Color32(255, 255, 255);
        // The blinker gets an object of its own beside the prompt, so its object stays active when
        // the prompt's is switched off.
        var blinker = scene.CreateObject("PlayPromptBlink", menu);
        blinker.AddComponent(new OnOff()).Configure(prompt.gameObject, 0.7f, 0.35f);

        // The plane that play takes up; a click on it opens the shop, where another can be chosen.
        var flying = Rect(scene, menu, "FlyingPlane", Top, new Vector2(0, 548), new Vector2(260, 56));
        var planeButton = Button(scene, flying, "FlyingPlaneButton", null, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(56, 56));
        var planeName = Text(scene, flying, "FlyingPlaneName", "", 26, new Vector2(0f, 0.5f), new Vector2(183, -10), new Vector2(150, 32), TextAlign.Left);
        var ready = Text(scene, flying, "FlyingPlaneCaption", "ready to fly", 16, new Vector2(0f, 0.5f), new Vector2(183, 15), new Vector2(150, 22), TextAlign.Left);
        ready.Color = new Color32(225, 238, 255, 220);
        // MenuInfo is the only holder of these three widgets; neither gui nor the menu record
        // refers to them. The name starts empty and the picture without a sprite.
        var info = menu.AddComponent(new MenuInfo { bestText = best, planeImage = planeButton.gameObject.GetComponent<UiImage>(), planeName = planeName });
        _ = info;

        const float rowY = 660f;
        shopOpen = Button(scene, menu, "ShopButton", content.Sprite("btn_shop.png"), Top, new Vector2(-110, rowY), new Vector2(96, 96), Key.Tab);
        // A lambda cannot capture an out parameter, so the button is copied to a local for the
        // listener below.
        var openShop = shopOpen;
        // Invoking the shop button's event, instead of repeating its work, means the handler that
        // ShopAuthoring adds later runs for this click too.
        planeButton.Clicked.AddListener(() => openShop.Clicked.Invoke());
        var board = Button(scene, menu, "LeaderboardButton", null, Top, new Vector2(0, rowY), new Vector2(96, 96));
        gui.leaderboardBtn = board;
        m.leaderboardBtnImage = board.gameObject.GetComponent<UiImage>();
        var sound = Button(scene, menu, "SoundButton", null, Top, new Vector2(110, rowY), new Vector2(96, 96));
        gui.soundBtn = sound;
        m.soundImage = sound.gameObject.GetComponent<UiImage>();
        // Nothing on the desktop grants stars for watching: the button stays wired as the scene expects, and hidden.
        var more = Button(scene, menu, "MoreStarsButton", null, Top, new Vector2(165, rowY), new Vector2(96, 96));
        // Its place overlaps the sound button: it spans 117 to 213 across, the other 62 to 158.
        // Showing it would mean spacing the row again.
        more.gameObject.SetActive(false);
        gui.moreStarBtn = more;
        m.moreStarsBtn = more.gameObject.GetComponent<UiImage>();
        // The offset of 64 leaves 3 units under the buttons: they end at 660 + 48 = 708, and a
        // 26-high caption centred on 724 starts at 711.
        Caption(scene, menu, "Shop", new Vector2(-110, rowY + 64));
        Caption(scene, menu, "Scores", new Vector2(0, rowY + 64));
        Caption(scene, menu, "Sound", new Vector2(110, rowY + 64));

        // Tied to the row above: its captions end at 737, and the 68-high buttons centred here
        // start at 738. Moving one row means moving the other.
        const float linkY = 772f;
        var fb = Button(scene, menu, "SocialButton1", null, Top, new Vector2(-60, linkY), new Vector2(68, 68));
        gui.fbBtn = fb;
        m.facebookBtn = fb.gameObject.GetComponent<UiImage>();
        var tw = Button(scene, menu, "SocialButton2", null, Top, new Vector2(60, linkY), new Vector2(68, 68));
        gui.twitterBtn = tw;
        m.twitterBtn = tw.gameObject.GetComponent<UiImage>();
        Caption(scene, menu, "Follow", new Vector2(-60, linkY + 50));
        Caption(scene, menu, "News", new Vector2(60, linkY + 50));

        // Under the title, clear of the play button: two lines, shown only when the save file is left alone.
        var saveProblem = new UiText[2];
        for (var i = 0; i < saveProblem.Length; i++)
        {
            // The step of 24 equals the box height, so the lines meet without overlapping: 222 to
            // 246, then 246 to 270. Each starts empty and inactive.
            saveProblem[i] = Text(scene, menu, "SaveProblem" + (i + 1), "", 17, Top, new Vector2(0, 234 + 24 * i), new Vector2(520, 24));
            saveProblem[i].Color = new Color32(255, 214, 120);
            saveProblem[i].gameObject.SetActive(false);
        }
        gui.saveProblemText = saveProblem;

        // Fits between the plane group, which ends at 576, and the button row, which starts at
        // 612; its box runs from 581 to 607.
        var hint = Text(scene, menu, "KeysHint", "Arrows turn  ·  Space fires  ·  M missile  ·  N mine", 17, Top, new Vector2(0, 594), new Vector2(520, 26));
        hint.Color = new Color32(230, 240, 255, 210);
        return menu;
    }

    /// <summary>
    /// A caption placed on the panel itself, in the same top-centre coordinates as the buttons. It
    /// does not follow a button that moves; ButtonCaption does. The object's name comes from the
    /// text, so two equal captions under one parent would share a name.
    /// </summary>
    private static void Caption(GameScene scene, GameObject parent, string text, Vector2 at)
    {
        var t = Text(scene, parent, text + "Caption", text, 19, Top, at, new Vector2(110, 26));
        t.Color = new Color32(235, 245, 255);
    }

    /// <summary>
    /// Makes the HUD, inactive until a run shows it. The object names under GameUIItems are looked
    /// up by HudAreas, so renaming one there means changing HudAreaNames as well.
    /// </summary>
    private static GameObject BuildGameScreen(GameScene scene, GameObject canvas, GameContent content, UIObjects ui, GuiManager gui, out UiImage vignette)
    {
        var game = Panel(scene, canvas, "GameMenu", active: false);
        // The red edge of a hit taken: under the HUD, shown only while it flashes.
        vignette = Panel(scene, game, "HitVignette", active: false).AddComponent(new UiImage { Sprite = content.Sprite("hit_vignette.png") });
        // The counters and controls have a panel of their own beside the vignette, so gui can hide
        // them without touching it. HudAreas uses this name in its path.
        var items = Panel(scene, game, "GameUIItems");
        gui.gameUIItems = items;
        var g = ui.gameMenuUI;

        var scoreBox = Rect(scene, items, "ScoreBox", Top, new Vector2(0, 46), new Vector2(200, 60));
        g.timeText = Text(scene, scoreBox, "TimeText", "0", 48, Centre, Vector2.Zero, new Vector2(200, 60));
        gui.timeText = g.timeText;

        var stars = Rect(scene, items, "RunStars", TopLeft, new Vector2(80, 40), new Vector2(140, 44));
        g.starImage = Image(scene, stars, "StarIcon", null, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(36, 36));
        g.starCountText = Text(scene, stars, "StarCountText", "0", 32, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(100, 44), TextAlign.Left);
        gui.starCountText = g.starCountText;

        var bar = Rect(scene, items, "HealthBar", TopRight, new Vector2(-100, 40), new Vector2(160, 22));
        bar.AddComponent(new UiImage { Sprite = content.Sprite("bar_back.png") });
        // Same size as the bar and centred on it, so the fill lines up with its back.
        var fill = Rect(scene, bar, "HealthFill", Centre, Vector2.Zero, new Vector2(160, 22));
        gui.playerHealthBar = fill.AddComponent(new UiImage { Sprite = content.Sprite("bar_fill.png"), Filled = true });
        // Gui gets all three fills, and the bar starts with the high one. Which health uses which
        // is not decided here.
        gui.healthHigh = content.Sprite("bar_fill.png");
        gui.healthMid = content.Sprite("bar_fill_amber.png");
        gui.healthLow = content.Sprite("bar_fill_red.png");

        // Flight and weapon controls: press and release relay to the plane; the keys press the same buttons.
        var left = Button(scene, items, "TurnLeft", content.Sprite("hud_left.png"), BottomLeft, new Vector2(70, -80), new Vector2(110, 110));
        left.Pressed.AddListener(() => gui.PlayerTurnBtn(true));
        // Both turn buttons release into the same handler, which receives no direction; only the
        // press says left (true) or right (false).
        left.Released.AddListener(gui.PlayerRemoveBtn);
        var right = Button(scene, items, "TurnRight", content.Sprite("hud_right.png"), BottomLeft, new Vector2(190, -80), new Vector2(110, 110));
        right.Pressed.AddListener(() => gui.PlayerTurnBtn(false));
        right.Released.AddListener(gui.PlayerRemoveBtn);

        var fire = Button(scene, items, "Fire", content.Sprite("hud_fire.png"), BottomRight, new Vector2(-80, -90), new Vector2(130, 130), Key.Space);
        fire.Hotkey2 = Key.GamepadA;
        // Fire reports both press and release, so it can act for as long as it is held. Missile
        // and mine react to the press alone.
        fire.Pressed.AddListener(() => gui.PlayerBulletBtn(true));
        fire.Released.AddListener(() => gui.PlayerBulletBtn(false));
        var missile = Button(scene, items, "Missile", content.Sprite("hud_missile.png"), BottomRight, new Vector2(-200, -60), new Vector2(96, 96), Key.M);
        missile.Hotkey2 = Key.GamepadB;
        missile.Pressed.AddListener(gui.PlayerMissileBtn);
        var mine = Button(scene, items, "Mine", content.Sprite("hud_mine.png"), BottomRight, new Vector2(-80, -215), new Vector2(96, 96), Key.N);
        mine.Hotkey2 = Key.GamepadX;
        mine.Pressed.AddListener(gui.PlayerMineBtn);
        // Holds the whole button objects, so the count badges, being children of two of them, go
        // along with their buttons.
        gui.runControls = [left.gameObject, right.gameObject, fire.gameObject, missile.gameObject, mine.gameObject];
        gui.currentMissiles = Badge(scene, missile.gameObject, "MissileCount");
        gui.currentMines = Badge(scene, mine.gameObject, "MineCount");
        return game;
    }

    /// <summary>The HUD widgets no edge sign may cover: the counters, the health bar and the on-screen controls.</summary>
    public static readonly string[] HudAreaNames =
        ["RunStars", "ScoreBox", "HealthBar", "TurnLeft", "TurnRight", "Fire", "Missile", "Mine"];

    /// <summary>
    /// Turns each name in HudAreaNames into its rectangle, in the same order. A name with no widget
    /// throws while the scene is built, instead of leaving a gap in the areas.
    /// </summary>
    private static UiRect[] HudAreas(GameObject game)
    {
        var areas = new UiRect[HudAreaNames.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            // The path reaches direct children of the items panel, for example GameUIItems/Fire; a
            // widget nested deeper would not match.
            var o = game.Find("GameUIItems/" + HudAreaNames[i]) ?? throw new InvalidOperationException("the HUD has no " + HudAreaNames[i]);
            // The named widgets are made by Rect or Button, and both add a UiRect, so the result
            // is not null here.
            areas[i] = o.GetComponent<UiRect>()!;
        }
        return areas;
    }

    /// <summary>The world behind the game-over card.</summary>
    public static readonly Color32 DimColour = new(8, 20, 45, 190);

    /// <summary>A caption just under a button, moving with it.</summary>
    private static void ButtonCaption(GameScene scene, GameObject button, string text)
    {
        // Anchored to the button's lower edge: the centre is 16 below it and the box 26 high, so
        // the text box starts 3 units under the button.
        var t = Text(scene, button, text + "Caption", text, 19, Bottom, new Vector2(0, 16), new Vector2(120, 26));
        t.Color = new Color32(235, 245, 255);
    }

    /// <summary>
    /// A count at the button's top right corner, made as its child so that it moves and hides with
    /// the button. The caller keeps the returned text to update it.
    /// </summary>
    private static UiText Badge(GameScene scene, GameObject button, string name)
    {
        var t = Text(scene, button, name, "0", 26, TopRight, new Vector2(-8, 10), new Vector2(44, 32));
        t.Color = Gold;
        return t;
    }

    /// <summary>
    /// Makes the game-over screen, inactive at first: a dimming layer, the card with the tally and
    /// retry, and a row of buttons below the card. The texts start with placeholders that gui's
    /// fields give access to.
    /// </summary>
    private static GameObject BuildGameOver(GameScene scene, GameObject canvas, GameContent content, UIObjects ui, GuiManager gui)
    {
        var over = Panel(scene, canvas, "GameOverMenu", active: false);
        // Dark enough that the stars, power-ups and signs left in the sky never read as part of the card.
        Block(scene, over, "Dim", DimColour, stopsPointer: true);
        // Spans 350 above the canvas centre to 210 below it (-70 plus or minus 280). The button
        // row starts at 245, which leaves 35 between them.
        var card = Rect(scene, over, "Card", Centre, new Vector2(0, -70), new Vector2(420, 560));
        card.AddComponent(new UiImage { Sprite = content.Sprite("panel_solid.png") });
        var g = ui.gameOverMenuUI;

        var heading = Text(scene, card, "Heading", "Game Over", 44, Top, new Vector2(0, 50), new Vector2(400, 60));
        heading.Color = Gold;
        g.gameOverScoreText = Text(scene, card, "Score", "0", 84, Top, new Vector2(0, 135), new Vector2(400, 100));
        gui.gameOverScore = g.gameOverScoreText;
        // Lies exactly over the score text, with the same box and size, so only one of the two
        // should be active at a time; this one starts hidden.
        gui.scoreCount = Text(scene, card, "ScoreCount", "0", 84, Top, new Vector2(0, 135), new Vector2(400, 100));
        gui.scoreCount.gameObject.SetActive(false);
        g.gameOverBestScoreText = Text(scene, card, "Best", "Best 0", 30, Top, new Vector2(0, 200), new Vector2(400, 40));
        gui.gameOverBestScore = g.gameOverBestScoreText;
        var newBest = Text(scene, card, "NewBest", "New best!", 34, Top, new Vector2(0, 246), new Vector2(400, 42));
        newBest.Color = Gold;
        // Hidden from the start, so the badge has to be switched on through gui for a run that
        // sets a record.
        newBest.gameObject.SetActive(false);
        gui.newBestBadge = newBest;

        // Icons run from 274 to 330 and points from 334 to 374. The three columns are 120 apart
        // and the point boxes 120 wide, so these touch but do not overlap.
        const float iconY = 302f, pointsY = 354f;
        g.gameOverTimeImage = Image(scene, card, "TimeIcon", null, Top, new Vector2(-120, iconY), new Vector2(56, 56));
        g.gameOverTimePointText = Text(scene, card, "TimePoints", "+0", 34, Top, new Vector2(-120, pointsY), new Vector2(120, 40));
        gui.gameOverTimePoints = g.gameOverTimePointText;
        g.gameOverStarImage = Image(scene, card, "StarIcon", null, Top, new Vector2(0, iconY), new Vector2(56, 56));
        g.gameOverStarPointText = Text(scene, card, "StarPoints", "+0", 34, Top, new Vector2(0, pointsY), new Vector2(120, 40));
        gui.gameOverStarPoints = g.gameOverStarPointText;
        g.gameOverEnemyKilledImage = Image(scene, card, "KillsIcon", null, Top, new Vector2(120, iconY), new Vector2(56, 56));
        g.gameOverEnemyKilledPointText = Text(scene, card, "KillPoints", "+0", 34, Top, new Vector2(120, pointsY), new Vector2(120, 40));

        // Clear of the card's rim: 35 px below it to the card's edge.
        var retry = Button(scene, card, "RetryButton", null, Top, new Vector2(0, 465), new Vector2(120, 120), Key.R);
        retry.Hotkey2 = Key.Enter;
        gui.restartBtn = retry;
        g.retryBtnImage = retry.gameObject.GetComponent<UiImage>();

        // A child of the screen, not of the card, so moving the card leaves the row in place.
        // Buttons 100 wide at steps of 130 have gaps of 30.
        var row = Rect(scene, over, "Buttons", Centre, new Vector2(0, 300), new Vector2(420, 110));
        var home = Button(scene, row, "HomeButton", null, Centre, new Vector2(-130, 0), new Vector2(100, 100), Key.H);
        gui.homeBtn = home;
        g.homeImage = home.gameObject.GetComponent<UiImage>();
        var share = Button(scene, row, "ShareButton", null, Centre, new Vector2(0, 0), new Vector2(100, 100));
        gui.shareBtn = share;
        g.shareImage = share.gameObject.GetComponent<UiImage>();
        var rate = Button(scene, row, "RateButton", null, Centre, new Vector2(130, 0), new Vector2(100, 100));
        gui.rateUsBtn = rate;
        ButtonCaption(scene, home.gameObject, "Home");
        ButtonCaption(scene, share.gameObject, "Share");
        ButtonCaption(scene, rate.gameObject, "Rate");
        g.rateImage = rate.gameObject.GetComponent<UiImage>();
        return over;
    }
}
