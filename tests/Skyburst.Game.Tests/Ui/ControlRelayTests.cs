/*
 * Drives a whole game scene through GuiGame, by pointer, by key or by calling the screen
 * controller, and reads the outcome from the plane, the object pools and the UI. Tests that need a
 * plane begin with Flying, which starts a run and proves that the controller holds that same
 * plane. Input is changed first and a frame is ticked afterwards, so assertions come after the
 * tick that delivers the change. The pools and the controller are reached through static
 * instances, so they are read only once the scene exists.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The on-screen flight and weapon controls, through the screen controller's relays, reach the plane.</summary>
public class ControlRelayTests
{
    /// <summary>
    /// Pooled objects stay in the list when idle, so the ones in play are told apart by being
    /// active, not by the list's length.
    /// </summary>
    private static int Active(List<GameObject> pool) => pool.Count(o => o.ActiveInHierarchy);

    /// <summary>
    /// Takes the place from the laid-out screen rectangle, so the press goes through hit testing as
    /// a player's would and fails if the control is covered or moved away.
    /// </summary>
    private static Vector2 Centre(GuiGame g, string button)
    {
        var rect = g.H.Button(button).gameObject.GetComponent<UiRect>()!;
        return rect.ScreenRect.Centre;
    }

    /// <summary>
    /// The move comes before the press so that the press lands on the target, and the tick lets the
    /// scene see both. The button stays down until ReleasePointer.
    /// </summary>
    private static void HoldPointer(GuiGame g, Vector2 at)
    {
        g.H.MovePointer(at);
        g.H.HoldMouse();
        g.H.Tick();
    }

    private static void ReleasePointer(GuiGame g, Vector2 at)
    {
        g.H.MovePointer(at);
        g.H.ReleaseMouse();
        g.H.Tick();
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. The quiet sky keeps enemies from
    /// changing health or ending the run in the middle of a test.
    /// </summary>
    private static GuiGame Flying()
    {
        var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Tick();
        Assert.Same(g.Plane, g.Gui.player);
        return g;
    }

    // Turning left is counter-clockwise: the plane's rotation grows while the left control is held.
    [Theory]
    [InlineData("TurnLeft", true, 1f)]
    [InlineData("TurnRight", false, -1f)]
    public void A_turn_control_turns_the_plane_while_held_and_letting_go_ends_the_turn(string control, bool left, float sign)
    {
        using var g = Flying();
        var plane = g.Plane!;
        var at = Centre(g, control);
        HoldPointer(g, at);
        Assert.True(plane.takeTurn);
        Assert.Equal(left, plane.turnLeft);
        var start = plane.gameObject.Rotation;
        g.H.Seconds(0.5);
        var turned = plane.gameObject.Rotation - start;
        // Half a second should give about half of angleIncrease, with a tenth of it allowed either
        // way. Multiplying by sign makes a right turn positive too: -50 times -1 is 50, inside 40
        // to 60 for an angleIncrease of 100.
        Assert.InRange(turned * sign, plane.angleIncrease * 0.4f, plane.angleIncrease * 0.6f);

        ReleasePointer(g, at);
        Assert.False(plane.takeTurn);
        var after = plane.gameObject.Rotation;
        g.H.Seconds(0.5);
        Assert.Equal(after, plane.gameObject.Rotation, 3);
        // The one click counted is the play button's from StartRun, so the turn control itself
        // must have added none.
        Assert.Equal(0, g.Clicks - 1);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    public void The_fire_control_fires_the_gun_while_held(string how)
    {
        using var g = Flying();
        var plane = g.Plane!;
        var bullets = ObjectPooling.instance!.SpawnBullet;
        var at = Centre(g, "Fire");
        // An idle second first shows that the gun does not fire by itself; otherwise the later
        // count would prove nothing about the control.
        g.H.Seconds(1);
        Assert.Equal(0, Active(bullets));

        if (how == "key") g.H.HoldKey(Key.Space);
        else HoldPointer(g, at);
        g.H.Tick();
        Assert.True(plane.gunShoot);
        g.H.Seconds(1);
        // One bullet could come from the press alone; a second one shows that holding keeps the
        // gun firing.
        Assert.True(Active(bullets) >= 2, "held fire shot " + Active(bullets) + " bullets in a second");

        if (how == "key") g.H.ReleaseKey(Key.Space);
        else ReleasePointer(g, at);
        g.H.Tick();
        Assert.False(plane.gunShoot);
        // Bullets already in flight need time to leave play. A count of zero then shows both that
        // they went inactive and that no new ones were fired.
        g.H.Seconds(2);
        Assert.Equal(0, Active(bullets));
    }

    [Theory]
    [InlineData("Missile", Key.M)]
    [InlineData("Mine", Key.N)]
    public void Missile_and_mine_controls_launch_one_each_press_until_none_is_left(string control, Key key)
    {
        using var g = Flying();
        var plane = g.Plane!;
        var pool = control == "Missile" ? ObjectPooling.instance!.SpawnMissile : ObjectPooling.instance!.SpawnMine;
        // A local function, so each call reads the plane's counter as it stands now and not as it
        // was before the launches.
        int Left() => control == "Missile" ? plane.currentMissiles : plane.currentMines;
        var text = control == "Missile" ? g.Gui.currentMissiles! : g.Gui.currentMines!;
        var max = control == "Missile" ? plane.maxMissiles : plane.maxMines;
        Assert.True(max >= 1);
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);

        var launched = 0;
        // One press more than the plane carries, to cover the empty case: with a max of 3 the
        // count left goes 2, 1, 0, 0. Even turns use the key and odd turns the on-screen control,
        // so both paths draw on the same stock.
        for (var i = 0; i < max + 1; i++)
        {
            if (i % 2 == 0) g.H.PressKey(key);
            else g.H.Click(control);
            g.H.Seconds(0.6);
            // Keeps the highest number seen, since a launched one may be inactive again by the
            // time the loop ends.
            launched = Math.Max(launched, Active(pool));
            Assert.Equal(Math.Max(0, max - i - 1), Left());
            Assert.Equal(Left().ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        }
        Assert.True(launched >= 1, "no " + control + " left the plane");
        Assert.Equal(0, Left());
        // The flight and weapon controls play no click; the play button's is the only one.
        Assert.Equal(1, g.Clicks);
    }

    [Fact]
    public void Relays_with_no_plane_in_flight_do_nothing()
    {
        // No run is started here, so the controller has no player. The relays are called directly,
        // and the tick after them gives any delayed failure a chance to be counted.
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        Assert.Null(g.Gui.player);
        g.Gui.PlayerTurnBtn(true);
        g.Gui.PlayerRemoveBtn();
        g.Gui.PlayerBulletBtn(true);
        g.Gui.PlayerMissileBtn();
        g.Gui.PlayerMineBtn();
        g.H.Tick();
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
        Assert.False(g.Gui.GameStarted);
    }

    // The health bar: set up full, then a hit at a time (enemy bullets take one), down past zero; a health
    // power-up fills it again.
    [Fact]
    public void The_health_bar_shows_the_planes_health_as_a_fraction_and_is_empty_at_zero_or_below()
    {
        using var g = Flying();
        var plane = g.Plane!;
        var bar = g.Gui.playerHealthBar!;
        var max = plane.maxHealth;
        Assert.True(max >= 3);
        Assert.Equal(1f, bar.FillAmount);

        // With a max of 5 the bar goes 4/5, full, 1/5, then 0 as health drops to -1. The step to
        // 1/5 also proves that the refill capped health itself: had it risen to 9, taking 4 would
        // leave the bar full.
        plane.ReduceHealth(1);
        Assert.Equal((max - 1) / (float)max, bar.FillAmount, 5);
        plane.IncreaseHealth(max);
        Assert.Equal(1f, bar.FillAmount);
        plane.ReduceHealth(max - 1);
        Assert.Equal(1f / max, bar.FillAmount, 5);
        plane.ReduceHealth(2);
        Assert.Equal(0f, bar.FillAmount);
        Assert.True(g.Gm.isGameOver);
    }

    /// <summary>
    /// Calls the bar's update directly, with no plane, so health values a run would not easily
    /// reach can be tried. A current of -2 must give 0 and not a negative fill.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0f)]
    [InlineData(2, 3, 2f / 3f)]
    [InlineData(3, 3, 1f)]
    [InlineData(-2, 3, 0f)]
    [InlineData(7, 9, 7f / 9f)]
    public void UpdateHealthBar_fills_current_over_max(int current, int max, float fill)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.Gui.UpdateHealthBar(current, max);
        Assert.Equal(fill, g.Gui.playerHealthBar!.FillAmount, 5);
    }

    // Held fire, then the pause; the player lets go under the pause veil. Going on, the gun must have stopped.
    [Theory]
    [InlineData("fire control")]
    [InlineData("sky")]
    [InlineData("space")]
    public void Fire_let_go_during_a_pause_has_stopped_when_the_game_goes_on(string how)
    {
        using var g = Flying();
        var plane = g.Plane!;
        // The sky case presses a point with no control beneath it, which the Hovered check below
        // confirms, so the gun is fired by the open sky and not by a button.
        var at = how == "sky" ? new Vector2(270f, 420f) : Centre(g, "Fire");
        if (how == "space") g.H.HoldKey(Key.Space);
        else HoldPointer(g, at);
        g.H.Tick();
        Assert.True(plane.gunShoot);
        if (how == "sky") Assert.Null(g.H.Runtime.Ui.Hovered);

        // The release happens while the loop is paused and 30 ticks pass before it resumes, so it
        // must be noticed during the pause or picked up in the first frame after it.
        g.H.Loop.Paused = true;
        if (how == "space") g.H.ReleaseKey(Key.Space);
        else g.H.ReleaseMouse();
        g.H.Tick(30);
        g.H.Loop.Paused = false;
        g.H.Tick();

        Assert.False(plane.gunShoot);
        Assert.False(g.H.Button("Fire").IsHeld);
        Assert.Equal(1, g.Clicks);
    }
}
