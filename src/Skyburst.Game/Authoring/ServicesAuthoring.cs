/*
 * Creates the service objects first, each on its own scene object, and then one canvas that holds
 * the share panel and both leaderboards. Every panel is built the same way: a hidden full-screen
 * root, a card on it, widgets on the card, and a panel component that keeps references to them.
 * The local leaderboard must be built before the global one, which adds a button to its card. The
 * card, button and heading helpers are shared with the global board, so a change to them alters
 * both boards.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Services;
using static Skyburst.Game.Authoring.UiKit;
using Skyburst.Game.StandIns;
using Skyburst.Game.Core;

namespace Skyburst.Game.Authoring;

/// <summary>
/// The platform services' objects: the ad manager and the ads' own view, the two leaderboard managers and the tally
/// (all surviving reloads; each reload's copies remove themselves), then the scene's own: the game-over counter, the
/// screenshot, the banner's fit, and the share and leaderboard panels on a canvas above the screens.
/// </summary>
public static class ServicesAuthoring
{
    /// <summary>
    /// Must stay below PauseAuthoring.CanvasOrder (1000), so that the pause card covers these
    /// panels.
    /// </summary>
    public const int PanelCanvasOrder = 10;
    public const string ShareSubject = "Skyburst";
    public const string ShareMessage = "Can you beat my score in Skyburst?";

    private static readonly Color32 Dim = new(8, 20, 45, 170);
    internal static readonly Color32 Soft = new(200, 215, 240);
    /// <summary>
    /// On the 540 by 900 canvas this leaves 30 units at each side and 80 above and below. The
    /// global board repeats the same size for its table and name prompt, so change them together.
    /// </summary>
    private static readonly Vector2 CardSize = new(480, 740);

    public static void Build(GameScene scene, GameContent content, UiAuthoring.Screens screens)
    {
        // The house ads are our own, so players see them as plain ads; tests send test requests themselves.
        scene.CreateObject("AdsManager").AddComponent(new AdsManager { isTesting = false, Device_ID = "" });
        scene.CreateObject("HouseAds").AddComponent(new HouseAdsView());
        var play = scene.CreateObject("GooglePlayManager");
        play.AddComponent(new AudioSource());
        play.AddComponent(new GooglePlayManager());
        scene.CreateObject("LeaderboardiOSManager").AddComponent(new LeaderboardiOSManager());
        scene.CreateObject("ServicesTally").AddComponent(new ServicesTally());

        scene.CreateObject("VideoAds").AddComponent(new VideoAds());
        scene.CreateObject("ShareScreenShot").AddComponent(new ShareScreenShot { subject = ShareSubject, message = ShareMessage });
        // The fit works on the four screens made earlier by UiAuthoring. The panels on the canvas
        // below are not in this list.
        scene.CreateObject("BannerLayout").AddComponent(new BannerLayout
        {
            screens = [screens.MenuPanel, screens.ShopMenu, screens.GameMenu, screens.GameOverMenu],
        });

        var canvas = scene.CreateObject("ServicesCanvas");
        canvas.AddComponent(new UiCanvas { SortingOrder = PanelCanvasOrder });
        canvas.AddComponent(new UiRect { Stretch = true });
        // The panel component goes on the canvas, not on its own root. The root starts inactive
        // and is switched on and off, while the component stays on an object that this does not
        // affect.
        canvas.AddComponent(BuildSharePanel(scene, canvas, content));
        var local = BuildLeaderboardPanel(scene, canvas, content);
        canvas.AddComponent(local);
        canvas.AddComponent(GlobalBoardAuthoring.Build(scene, canvas, content, local));

    }

    /// <summary>
    /// Returns the card, the parent for a panel's widgets, and gives out the root, the object to
    /// switch on and off so that the dimming and the card go together. The card must remain the
    /// root's last child, because GlobalBoardAuthoring finds it that way.
    /// </summary>
    internal static GameObject Card(GameScene scene, GameObject canvas, GameContent content, string name, out GameObject root)
    {
        root = Panel(scene, canvas, name, active: false);
        // Stops the pointer across the whole root, so a press beside the card does not reach the
        // buttons of the screen below.
        Block(scene, root, "Dim", Dim, stopsPointer: true);
        var card = Rect(scene, root, "Card", Centre, Vector2.Zero, CardSize);
        // Opaque: the buttons and the logo of the screen below never show through.
        card.AddComponent(new UiImage { Sprite = content.Sprite("panel_solid.png") });
        return card;
    }

    /// <summary>
    /// The button's Top anchor makes the given place count from the top middle of the parent.
    /// Buttons are 140 wide, so neighbours 150 apart, as at -150, 0 and 150, keep a gap of 10.
    /// </summary>
    internal static UiButton LabelledButton(GameScene scene, GameObject parent, GameContent content, string name, string label, Vector2 at, Key hotkey = Key.None)
    {
        var b = Button(scene, parent, name, content.Sprite("btn_select.png"), Top, at, new Vector2(140, 56), hotkey);
        // Lets the picture stretch to the full 140 by 56, whatever its own proportions are.
        b.gameObject.GetComponent<UiImage>()!.PreserveAspect = false;
        Text(scene, b.gameObject, "Label", label, 20, Centre, new Vector2(0, -2), new Vector2(140, 56));
        return b;
    }

    /// <summary>
    /// Builds the widgets with placeholder texts and no picture, and leaves attaching the component
    /// to the caller. The picture and the text that replaces it share the middle of the frame, so
    /// only one of them should show at a time.
    /// </summary>
    private static SharePanel BuildSharePanel(GameScene scene, GameObject canvas, GameContent content)
    {
        var card = Card(scene, canvas, content, "SharePanel", out var root);
        var panel = new SharePanel { root = root };
        panel.title = Text(scene, card, "Title", ShareScreenShot.ChooserTitle, 32, Top, new Vector2(0, 44), new Vector2(440, 50));
        panel.title.Color = UiAuthoring.Gold;
        // The picture on the left, the run's final score and its record on the right: the picture is the moment of the
        // crash and can show a score a few points short of the final one.
        var frame = Rect(scene, card, "PictureFrame", Top, new Vector2(-95, 250), new Vector2(222, 362));
        frame.AddComponent(new UiImage { Color = new Color32(255, 255, 255, 60) });
        // Smaller than the frame by 12 in both directions, which leaves a border of 6 on each
        // side.
        panel.picture = Image(scene, frame, "Picture", null, Centre, Vector2.Zero, new Vector2(210, 350));
        panel.noPicture = Text(scene, frame, "NoPicture", "No picture of this run", 20, Centre, Vector2.Zero, new Vector2(210, 40));
        panel.noPicture.Color = Soft;
        var scoreLabel = Text(scene, card, "FinalScoreLabel", "Final score", 22, Top, new Vector2(135, 150), new Vector2(180, 30));
        scoreLabel.Color = Soft;
        panel.finalScore = Text(scene, card, "FinalScore", "0", 64, Top, new Vector2(135, 205), new Vector2(180, 76));
        panel.newBest = Text(scene, card, "NewBest", "New best!", 28, Top, new Vector2(135, 262), new Vector2(180, 36));
        panel.newBest.Color = UiAuthoring.Gold;
        panel.bestLine = Text(scene, card, "BestLine", "Best 0", 22, Top, new Vector2(135, 300), new Vector2(180, 30));
        panel.bestLine.Color = Soft;
        panel.textLines = new UiText[3];
        for (var i = 0; i < panel.textLines.Length; i++)
        {
            // Lines fall at 470, 500 and 530. A fourth, at 560, would reach down to 575 and touch
            // the buttons, whose top edge is at 600 - 28 = 572.
            panel.textLines[i] = Text(scene, card, "Text" + (i + 1), "", 20, Top, new Vector2(0, 470 + 30 * i), new Vector2(440, 30));
        }
        panel.copyButton = LabelledButton(scene, card, content, "CopyText", "Copy text", new Vector2(-150, 600));
        panel.openButton = LabelledButton(scene, card, content, "OpenPicture", "Open picture", new Vector2(0, 600));
        panel.closeButton = LabelledButton(scene, card, content, "CloseShare", "Close", new Vector2(150, 600), Key.Backspace);
        panel.status = Text(scene, card, "Status", "", 18, Top, new Vector2(0, 668), new Vector2(440, 30));
        panel.status.Color = Soft;
        return panel;
    }

    /// <summary>
    /// Builds the local board with its rows straight on the card. The place at (150, 660), right of
    /// the Close button, is left free here because GlobalBoardAuthoring puts its Global button
    /// there.
    /// </summary>
    private static LeaderboardPanel BuildLeaderboardPanel(GameScene scene, GameObject canvas, GameContent content)
    {
        var card = Card(scene, canvas, content, "LeaderboardPanel", out var root);
        var panel = new LeaderboardPanel { root = root };
        panel.title = Text(scene, card, "Title", "Best runs", 36, Top, new Vector2(0, 44), new Vector2(440, 50));
        panel.title.Color = UiAuthoring.Gold;
        const float rankX = -165f, scoreX = -40f, dateX = 125f;
        Heading(scene, card, "RankHeading", "Rank", rankX, 60);
        Heading(scene, card, "ScoreHeading", "Score", scoreX, 140);
        Heading(scene, card, "DateHeading", "Date", dateX, 180);
        // The same constant sizes the global board, so both tables have equally many rows. The
        // three arrays run in parallel: one index stands for one row.
        const int rows = GooglePlayManager.TableSize;
        panel.ranks = new UiText[rows];
        panel.scores = new UiText[rows];
        panel.dates = new UiText[rows];
        for (var i = 0; i < rows; i++)
        {
            // The first row is one step of 40 below the headings at 100. A larger table would run
            // down towards the best score at 580: index 11 would already sit at that height.
            var y = 140f + 40f * i;
            panel.ranks[i] = Text(scene, card, "Rank" + (i + 1), "", 24, Top, new Vector2(rankX, y), new Vector2(60, 36));
            panel.scores[i] = Text(scene, card, "Score" + (i + 1), "", 24, Top, new Vector2(scoreX, y), new Vector2(140, 36));
            panel.scores[i].Color = UiAuthoring.Gold;
            panel.dates[i] = Text(scene, card, "Date" + (i + 1), "", 20, Top, new Vector2(dateX, y), new Vector2(180, 36));
        }
        panel.message = Text(scene, card, "Message", "", 24, Top, new Vector2(0, 300), new Vector2(440, 40));
        panel.best = Text(scene, card, "Best", "Best 0", 30, Top, new Vector2(0, 580), new Vector2(440, 44));
        panel.best.Color = UiAuthoring.Gold;
        panel.closeButton = LabelledButton(scene, card, content, "CloseLeaderboard", "Close", new Vector2(0, 660), Key.Backspace);
        return panel;
    }

    /// <summary>
    /// The height is fixed at 100 and only the column's centre and width vary, so headings line up
    /// on both boards. The parent may be any object of the card's size, and the global board passes
    /// its table.
    /// </summary>
    internal static void Heading(GameScene scene, GameObject card, string name, string text, float x, float width)
    {
        var t = Text(scene, card, name, text, 18, Top, new Vector2(x, 100), new Vector2(width, 28));
        t.Color = Soft;
    }
}
