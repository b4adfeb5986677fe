/*
 * Plays a drawn game into flight, opens the pause card by key and checks both sides of the pause:
 * time, score and plane stand still, while the card's own buttons work. InFlight gives the common
 * start and CardDrawn tells from the renderer's last frame whether the card was on screen, so
 * games that use it must be built with drawing on. The state of the pause itself is read from the
 * runtime. The last test pauses over the leaderboard panel instead of a run.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The pause card: the keys that open and close it, its Resume, Home and sound switch, and what it keeps still.</summary>
public class PauseCardTests
{
    /// <summary>
    /// The caller owns the returned game and disposes it. One and a half seconds of flight take the
    /// score off zero, so a frozen score can be told from one that was reset.
    /// </summary>
    private static GuiGame InFlight()
    {
        var g = new GuiGame(quietSky: true, draw: true);
        g.H.Tick();
        g.StartRun();
        g.H.Seconds(1.5);
        return g;
    }

    /// <summary>
    /// Judges the picture last drawn, not the pause state, so a frame must be drawn after a change
    /// before the answer reflects it.
    /// </summary>
    private static bool CardDrawn(GuiGame g) => g.Renderer!.LastFrame.Any(c => c.Kind == "text" && c.Name == "Paused");

    /// <summary>
    /// The last row opens with one key and closes with another, which shows that the closing key
    /// need not match the opening one.
    /// </summary>
    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.GamepadStart, Key.GamepadStart)]
    [InlineData(Key.P, Key.Escape)]
    public void A_pause_key_stops_the_game_under_the_card_and_a_pause_key_on_the_card_goes_on(Key open, Key close)
    {
        using var g = InFlight();
        Assert.False(CardDrawn(g));
        g.H.PressKey(open);
        Assert.True(g.H.Runtime.Paused);
        Assert.True(CardDrawn(g));

        var time = g.H.Time;
        var score = g.Gm.currentScore;
        var plane = g.Plane!.gameObject.Position;
        // Frames go on running for these three seconds; it is the game's clock that must not
        // advance.
        g.H.Seconds(3);
        Assert.Equal(time, g.H.Time);
        Assert.Equal(score, g.Gm.currentScore);
        Assert.Equal(plane, g.Plane!.gameObject.Position);
        Assert.True(g.H.Runtime.Paused, "the card closed by itself");

        g.H.PressKey(close);
        Assert.False(g.H.Runtime.Paused);
        // Draws a frame without the card, since the last picture may still be the paused one, and
        // lets the clock move past the stored time.
        g.H.Tick();
        Assert.False(CardDrawn(g));
        Assert.True(g.H.Time > time);
        Assert.True(g.Gui.GameStarted);
    }

    [Fact]
    public void Resume_on_the_card_goes_on_with_a_click()
    {
        using var g = InFlight();
        g.H.PressKey(Key.Escape);
        // Read after the card is open, so that the difference belongs to Resume alone.
        var clicks = g.Clicks;
        g.H.Click("PauseResume");
        Assert.False(g.H.Runtime.Paused);
        Assert.Equal(clicks + 1, g.Clicks);
        Assert.True(g.Gui.GameStarted);
        Assert.False(g.Gm.isGameOver);
    }

    [Fact]
    public void Home_on_the_card_ends_the_pause_on_the_main_menu()
    {
        using var g = InFlight();
        // One more load shows that Home brings the menu by reloading the scene, not just by hiding
        // the card over the flight.
        var loads = g.H.Scene.LoadCount;
        g.H.PressKey(Key.P);
        g.H.Click("PauseHome");
        g.H.Tick(2);
        Assert.False(g.H.Runtime.Paused);
        Assert.Equal(loads + 1, g.H.Scene.LoadCount);
        Assert.True(g.Gui.menuPanel!.ActiveSelf);
        Assert.False(g.Gui.GameStarted);
        Assert.False(CardDrawn(g));
    }

    [Fact]
    public void The_cards_sound_switch_switches_and_saves_and_the_card_stays_up()
    {
        using var g = InFlight();
        g.H.PressKey(Key.P);
        var picture = g.H.Button("PauseSound").gameObject.GetComponent<UiImage>()!;
        Assert.Same(g.H.Vars.soundOffImg, picture.Sprite);
        var saves = g.Store.SavesWritten;

        // One press must change the switch, the volume, the save and two pictures: the card's own
        // and that of the menu's SoundButton, which would otherwise disagree about the same
        // setting.
        g.H.Click("PauseSound");
        Assert.True(g.H.Runtime.Paused);
        Assert.False(g.Gm.isMusicOn);
        Assert.Equal(0f, g.Audio.MasterVolume);
        Assert.Equal(saves + 1, g.Store.SavesWritten);
        Assert.Same(g.H.Vars.soundOnImg, picture.Sprite);
        Assert.Same(g.H.Vars.soundOnImg, g.H.Button("SoundButton").gameObject.GetComponent<UiImage>()!.Sprite);

        g.H.Click("PauseSound");
        Assert.True(g.Gm.isMusicOn);
        Assert.Same(g.H.Vars.soundOffImg, picture.Sprite);
    }

    [Fact]
    public void Under_the_card_the_flight_controls_hear_nothing_and_the_card_takes_no_input_in_flight()
    {
        using var g = InFlight();
        var fire = g.H.Button("Fire");
        var resume = g.H.Button("PauseResume");
        // In flight the card is not there: a click where Resume would be reaches nothing of it.
        var resumeAt = new Vector2(270f, 250f);
        // The point must be where the card lays out Resume, or the check says nothing about it;
        // move it along with the button. The frame after HoldMouse lets the buttons take up the
        // press before IsHeld is read.
        g.H.MovePointer(resumeAt);
        g.H.HoldMouse();
        g.H.Tick();
        Assert.False(resume.IsHeld);
        g.H.ReleaseMouse();
        g.H.Tick();

        g.H.PressKey(Key.P);
        // Aims at the centre of Fire's real rectangle, so this half follows the layout by itself.
        // Holding there for three frames must neither mark the button held nor make the plane
        // shoot.
        var fireRect = fire.gameObject.GetComponent<UiRect>()!.ScreenRect;
        g.H.MovePointer(fireRect.Centre);
        g.H.HoldMouse();
        g.H.Tick(3);
        Assert.False(fire.IsHeld);
        Assert.False(g.Plane!.gunShoot);
        g.H.ReleaseMouse();
        g.H.Tick();
        Assert.True(g.H.Runtime.Paused);
    }

    // A panel over the menu makes every other button deaf to its keys; the pause card over it must still go on.
    [Fact]
    public void The_pause_over_the_leaderboard_panel_goes_on_and_leaves_the_panel_as_it_was()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.H.Click("LeaderboardButton");
        g.H.Tick(2);
        Assert.True(Skyburst.Game.StandIns.LeaderboardPanel.instance!.IsOpen);

        g.H.PressKey(Key.Escape);
        Assert.True(g.H.Runtime.Paused);
        g.H.PressKey(Key.Escape);
        Assert.False(g.H.Runtime.Paused);

        // Pauses a second time so that both ways out, the key and the Resume button, are tried
        // with the panel open.
        g.H.PressKey(Key.P);
        g.H.Click("PauseResume");
        Assert.False(g.H.Runtime.Paused);
        Assert.True(Skyburst.Game.StandIns.LeaderboardPanel.instance.IsOpen);
        Assert.False(g.H.Button("PlayButton").Interactable, "the panel no longer holds the menu's keys");
    }
}
