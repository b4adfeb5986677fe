/*
 * Builds the widgets of the pause card and then hands them to the PauseMenu component, which sits
 * on the canvas itself. The canvas is flagged to show only while the game is paused, so nothing
 * here has to hide or show the card. The menu is added to the canvas before its button fields are
 * set, so it can use them only once Build has finished.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;
using static Skyburst.Game.Authoring.UiKit;

namespace Skyburst.Game.Authoring;

/// <summary>
/// The pause card: its own canvas over everything, shown only while the game is paused, with a veil and a small card
/// above the plane (which flies at the middle of the view) holding Resume, Home and the sound switch.
/// </summary>
public static class PauseAuthoring
{
    /// <summary>Over the screens, the panels and the ads.</summary>
    public const int CanvasOrder = 1000;

    /// <summary>
    /// An alpha of 170 out of 255 is two thirds, so the view behind stays faintly visible.
    /// </summary>
    public static readonly Color32 Veil = new(8, 12, 28, 170);
    private static readonly Color32 Soft = new(205, 225, 250);

    public static PauseMenu Build(GameScene scene, GameContent content)
    {
        var canvas = scene.CreateObject("PauseCanvas");
        canvas.AddComponent(new UiCanvas { SortingOrder = CanvasOrder, ShownWhilePaused = true });
        canvas.AddComponent(new UiRect { Stretch = true });
        var pause = canvas.AddComponent(new PauseMenu());

        Block(scene, canvas, "Veil", Veil, stopsPointer: true);
        var card = Rect(scene, canvas, "PauseCard", Top, new Vector2(0, 250), new Vector2(380, 290));
        card.AddComponent(new UiImage { Sprite = content.Sprite("panel.png") });
        var title = Text(scene, card, "Title", "Paused", 46, Top, new Vector2(0, 50), new Vector2(340, 56));
        title.Color = UiAuthoring.Gold;

        var home = Button(scene, card, "PauseHome", content.Vars.homeImg ?? content.Sprite("btn_home.png"), Top, new Vector2(-118, 150), new Vector2(88, 88), Key.H);
        // Three keys resume the game: P, Escape and the gamepad's start button. The hint text
        // below names the first two and must change with them.
        var resume = Button(scene, card, "PauseResume", content.Sprite("btn_resume.png"), Top, new Vector2(0, 145), new Vector2(112, 112), Key.P);
        resume.Hotkey2 = Key.Escape;
        resume.Hotkey3 = Key.GamepadStart;
        var sound = Button(scene, card, "PauseSound", content.Vars.soundOffImg, Top, new Vector2(118, 150), new Vector2(88, 88));
        // Each caption is centred 18 units below its button's edge: 150 + 44 + 18 = 212 for the
        // small buttons, 145 + 56 + 18 = 219 for the larger one.
        Caption(scene, card, "Home", new Vector2(-118, 212));
        Caption(scene, card, "Resume", new Vector2(0, 219));
        Caption(scene, card, "Sound", new Vector2(118, 212));
        var hint = Text(scene, card, "Hint", "P or Esc to go on", 17, Top, new Vector2(0, 256), new Vector2(340, 24));
        hint.Color = Soft;

        pause.resumeBtn = resume;
        pause.homeBtn = home;
        pause.soundBtn = sound;
        // The menu also gets the button's image, so it can change the picture without looking it
        // up.
        pause.soundImage = sound.gameObject.GetComponent<UiImage>();
        return pause;
    }

    private static void Caption(GameScene scene, GameObject card, string text, Vector2 at)
    {
        var t = Text(scene, card, text + "Caption", text, 19, Top, at, new Vector2(120, 26));
        t.Color = new Color32(235, 245, 255);
    }
}
