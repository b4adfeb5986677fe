/*
 * Assembles the global leaderboard card from the same card, button and heading helpers as the
 * local board, and returns a panel whose fields point at the widgets. Build needs the finished
 * local panel, because it hangs the Global button on that panel's card. No scores are filled in
 * here: the texts start empty, and the panel joins the scene when the caller adds it to the
 * services canvas.
 */
using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Services;
using static Skyburst.Game.Authoring.UiKit;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Authoring;

/// <summary>
/// The Global tab of the leaderboard: a card like the local board's, with the server's top ten, the player's own rank,
/// the runs waiting to be sent, and the name prompt of the first visit; a Global button on the local card and a Local
/// button on this one switch between the two.
/// </summary>
public static class GlobalBoardAuthoring
{
    private static readonly Color32 FieldColour = new(8, 20, 45, 200);

    public static GlobalBoardPanel Build(GameScene scene, GameObject canvas, GameContent content, LeaderboardPanel local)
    {
        // The local card is found by its position: ServicesAuthoring.Card makes the dimming block
        // first and the card second, so the card is the root's last child. If that order changed,
        // the Global button would land on another object.
        var localCard = local.root!.Children[^1];
        var panel = new GlobalBoardPanel
        {
            globalTab = ServicesAuthoring.LabelledButton(scene, localCard, content, "GlobalTab", "Global", new Vector2(150, 660)),
        };
        var card = ServicesAuthoring.Card(scene, canvas, content, "GlobalBoardPanel", out var root);
        panel.root = root;
        var title = Text(scene, card, "Title", "Global board", 36, Top, new Vector2(0, 44), new Vector2(440, 50));
        title.Color = UiAuthoring.Gold;

        var table = Rect(scene, card, "Table", Centre, Vector2.Zero, new Vector2(480, 740));
        // Column centres, measured from the middle. With the widths used below, ranks span -210 to
        // -150, names -140 to 80 and scores 90 to 210, which leaves 10 units between columns.
        const float rankX = -180f, nameX = -30f, scoreX = 150f;
        ServicesAuthoring.Heading(scene, table, "RankHeading", "Rank", rankX, 60);
        ServicesAuthoring.Heading(scene, table, "NameHeading", "Name", nameX, 220);
        ServicesAuthoring.Heading(scene, table, "ScoreHeading", "Score", scoreX, 120);
        const int rows = GooglePlayManager.TableSize;
        panel.ranks = new UiText[rows];
        panel.names = new UiText[rows];
        panel.scores = new UiText[rows];
        for (var i = 0; i < rows; i++)
        {
            // Rows step down by 40: 140, 180, 220 and so on. Index 4 gives 300, the height of the
            // message, so the message and that row share one place.
            var y = 140f + 40f * i;
            panel.ranks[i] = Text(scene, table, "Rank" + (i + 1), "", 24, Top, new Vector2(rankX, y), new Vector2(60, 36));
            panel.names[i] = Text(scene, table, "Name" + (i + 1), "", 22, Top, new Vector2(nameX, y), new Vector2(220, 36));
            panel.scores[i] = Text(scene, table, "Score" + (i + 1), "", 24, Top, new Vector2(scoreX, y), new Vector2(120, 36));
            panel.scores[i].Color = UiAuthoring.Gold;
        }
        panel.message = Text(scene, table, "Message", "", 22, Top, new Vector2(0, 300), new Vector2(440, 40));
        panel.own = Text(scene, table, "Own", "", 28, Top, new Vector2(0, 560), new Vector2(440, 40));
        panel.own.Color = UiAuthoring.Gold;
        panel.waiting = Text(scene, table, "Waiting", "", 18, Top, new Vector2(0, 604), new Vector2(440, 28));
        panel.waiting.Color = ServicesAuthoring.Soft;
        panel.table = table;

        // Takes the same area as the table and starts inactive, so that the two do not cover each
        // other at first.
        var prompt = Rect(scene, card, "NamePrompt", Centre, Vector2.Zero, new Vector2(480, 740), active: false);
        Text(scene, prompt, "Ask", "Choose the name others see", 26, Top, new Vector2(0, 200), new Vector2(440, 40));
        var box = Rect(scene, prompt, "Field", Top, new Vector2(0, 270), new Vector2(380, 56));
        box.AddComponent(new UiImage { Color = FieldColour });
        var shown = Text(scene, box, "Text", "", 26, Centre, Vector2.Zero, new Vector2(360, 50));
        // The limit of 16 counts characters as a reader sees them, so an emoji stored as two chars
        // uses up one.
        panel.nameField = new UiTextField { Display = shown, MaxLength = 16, Placeholder = "Your name" };
        box.AddComponent(panel.nameField);
        Text(scene, prompt, "Hint", "Type it, then Enter", 18, Top, new Vector2(0, 320), new Vector2(440, 28)).Color = ServicesAuthoring.Soft;
        panel.nameOk = ServicesAuthoring.LabelledButton(scene, prompt, content, "NameOk", "OK", new Vector2(0, 390));
        panel.nameProblem = Text(scene, prompt, "Problem", "", 20, Top, new Vector2(0, 450), new Vector2(440, 30));
        panel.namePrompt = prompt;

        // Same place and size as the Global button on the local card, so the tab stays put when
        // the boards switch.
        panel.localTab = ServicesAuthoring.LabelledButton(scene, card, content, "LocalTab", "Local", new Vector2(150, 660));
        panel.closeButton = ServicesAuthoring.LabelledButton(scene, card, content, "CloseGlobalBoard", "Close", new Vector2(0, 660), Engine.Input.Key.Backspace);
        return panel;
    }
}
