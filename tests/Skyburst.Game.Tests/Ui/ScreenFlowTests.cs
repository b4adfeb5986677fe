/*
 * Follows the player between the main menu, the in-game screen and the game-over screen, and
 * checks which panels are shown, whether a plane exists and how many clicks, loads and saves the
 * way cost. Retry and Home each reload the scene, so tests keep the old GuiManager or plane and
 * require a different object afterwards. Press lets the same test run by pointer and by key. The
 * retry test also watches drawn frames for the menu's texts.
 */
using Skyburst.Engine.Input;
using Skyburst.Engine.Ui;
using Skyburst.Game.Player;

namespace Skyburst.Game.Tests.Ui;

/// <summary>Home and retry from the game-over screen, each through a scene reload, by pointer and by key.</summary>
public class ScreenFlowTests
{
    /// <summary>
    /// The key counts only when how is "key"; in a pointer row it is ignored and merely fills the
    /// parameter.
    /// </summary>
    private static void Press(GuiGame g, string how, string button, Key key)
    {
        if (how == "key") g.H.PressKey(key);
        else g.H.Click(button);
    }

    /// <summary>Texts only the main menu shows.</summary>
    private static HashSet<string> MenuTexts(GuiGame g)
    {
        var texts = new List<UiText>();
        g.Gui.menuPanel!.GetComponentsInChildren(texts);
        // Texts of one or two characters are dropped because other screens can draw them too: a
        // "0" on the menu would match the new run's score. The check for "Scores" then guards
        // against an empty set, with which no drawn text could ever count as the menu's.
        var set = new HashSet<string>(texts.Select(t => t.Text).Where(t => t.Length > 2));
        Assert.Contains("Scores", set);
        return set;
    }

    [Theory]
    [InlineData("pointer", Key.R)]
    [InlineData("key", Key.R)]
    [InlineData("key", Key.Enter)]
    public void Retry_goes_straight_into_a_new_run_without_showing_the_main_menu(string how, Key key)
    {
        using var g = new GuiGame(quietSky: true, draw: true);
        g.H.Tick();
        var menuTexts = MenuTexts(g);
        g.StartRun();
        var oldPlane = g.Plane!;
        g.H.Seconds(1.5);
        g.EndRunByDamage();
        var oldGui = g.Gui;
        var loads = g.H.Scene.LoadCount;
        var clicks = g.Clicks;
        var saves = g.Store.SavesWritten;
        var selected = g.Gm.selectedSkin;

        var drawnMenu = new List<string>();
        // Before each new frame the hook looks through the picture of the one before, so a menu
        // that flashed up for a single frame is caught even though the final state looks right.
        g.H.BeforeFrame = _ =>
        {
            foreach (var c in g.Renderer!.LastFrame)
                if (c.Kind == "text" && c.Name != null && menuTexts.Contains(c.Name)) drawnMenu.Add(c.Name);
        };
        Press(g, how, "RetryButton", key);
        g.H.Tick(3);
        g.H.BeforeFrame = null;

        Assert.Equal(loads + 1, g.H.Scene.LoadCount);
        // g.Gui gives the live scene's object, so a different reference proves that the reload
        // replaced it.
        Assert.NotSame(oldGui, g.Gui);
        Assert.True(g.Gui.GameStarted);
        Assert.False(g.Gm.isGameOver);
        // The restart request must be used up by the new run; left standing, it would still be
        // there at the next reload.
        Assert.False(g.Gm.restart);
        Assert.False(g.Shown(g.Gui.menuPanel));
        Assert.True(g.Shown(g.Gui.gameMenu));
        Assert.False(g.Shown(g.Gui.gameOverMenu));
        Assert.Empty(drawnMenu);
        var plane = g.Plane;
        Assert.NotNull(plane);
        Assert.NotSame(oldPlane, plane);
        Assert.True(plane!.gameObject.ActiveInHierarchy);
        Assert.Same(plane, g.Gui.player);
        Assert.Equal(selected, g.Gm.selectedSkin);
        // The retry's click and the new run's play click; the shop is not asked (it would save the centred plane).
        Assert.Equal(clicks + 2, g.Clicks);
        Assert.Equal(saves, g.Store.SavesWritten);
        Assert.Equal(0, g.Gm.currentScore);
        Assert.Equal("0", g.Gui.timeText!.Text);

        // Just over a second of flight gives 1 point. Had the old run's 1.5 seconds been carried
        // over, the total would be about 2.7 and the score 2.
        g.H.Seconds(1.2);
        Assert.Equal(1, g.Gm.currentScore);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    public void Home_reloads_to_the_main_menu_with_no_run_and_no_plane(string how)
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(1.5);
        g.EndRunByDamage();
        var oldGui = g.Gui;
        var clicks = g.Clicks;

        Press(g, how, "HomeButton", Key.H);
        g.H.Tick(2);

        Assert.NotSame(oldGui, g.Gui);
        Assert.False(g.Gui.GameStarted);
        Assert.False(g.Gm.restart);
        Assert.True(g.Shown(g.Gui.menuPanel));
        Assert.False(g.Shown(g.Gui.gameMenu));
        Assert.False(g.Shown(g.Gui.gameOverMenu));
        Assert.False(g.Shown(g.Gui.shopMenu));
        Assert.True(g.Gui.gameUIItems!.ActiveSelf);
        Assert.Null(g.Plane);
        Assert.Null(g.Gui.player);
        // One click, against two for a retry, because no new run presses play.
        Assert.Equal(clicks + 1, g.Clicks);
        Assert.Equal(0, g.Gm.currentScore);

        // Two seconds on the menu must score nothing, and the run started next shows that the
        // reloaded scene is fully playable.
        g.H.Seconds(2);
        Assert.Equal(0, g.Gm.currentScore);
        g.StartRun();
        Assert.NotNull(g.Plane);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_scene_opens_on_the_main_menu_and_play_swaps_it_for_the_in_game_screen()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        Assert.True(g.Shown(g.Gui.menuPanel));
        // The in-game items are shown within the in-game screen, which is hidden.
        Assert.True(g.Gui.gameUIItems!.ActiveSelf);
        Assert.False(g.Shown(g.Gui.gameMenu));
        Assert.False(g.Shown(g.Gui.gameOverMenu));
        Assert.False(g.Shown(g.Gui.shopMenu));
        Assert.Null(g.Plane);

        // Enter stands for the play button here, as it stands for retry on the game-over screen.
        g.H.PressKey(Key.Enter);
        Assert.True(g.Gui.GameStarted);
        Assert.False(g.Shown(g.Gui.menuPanel));
        Assert.True(g.Shown(g.Gui.gameMenu));
        Assert.True(g.Shown(g.Gui.gameUIItems));
        Assert.NotNull(g.Plane);
        Assert.Equal(1, g.Clicks);
    }
}
