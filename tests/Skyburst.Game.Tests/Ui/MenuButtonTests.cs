/*
 * Drives the menu and game-over buttons through a fresh GuiGame per test and checks what a press
 * leaves behind: requested clicks, opened links, saves, stars, the leaderboard panel and
 * exceptions. The usual path is ShowScreenOf to reach the button's screen, a reading of the
 * counters, the press, some frames, then a comparison with the readings. Comparing differences
 * keeps clicks made on the way to the screen out of the result. The services are varied between
 * tests: no link opener, no platform service, or the scene's service object destroyed.
 */
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The outside links, and the share, leaderboard and more-stars buttons with their services there or not.</summary>
public class MenuButtonTests
{
    /// <summary>Brings up the screen a button lives on: the main menu, or the game-over screen after a short run.</summary>
    private static void ShowScreenOf(GuiGame g, string button)
    {
        g.H.Tick();
        // Names not listed here stay on the main menu, so another button of the game-over screen
        // has to be added to this pattern before its test can press it.
        if (button is "RateButton" or "ShareButton")
        {
            g.StartRun();
            g.H.Seconds(1.2);
            g.EndRunByDamage();
        }
    }

    /// <summary>
    /// Presses a button as a player does; the more-stars button, wired but not shown (no reward exists on the desktop),
    /// through its click event, as a control bound to it would.
    /// </summary>
    private static void Press(GuiGame g, string button)
    {
        // Invoking the event goes round the pointer, which could not reach a hidden button, so a
        // frame is run by hand afterwards.
        if (button == "MoreStarsButton")
        {
            g.H.Button(button).Clicked.Invoke();
            g.H.Tick();
            return;
        }
        g.H.Click(button);
    }

    [Fact]
    public void The_more_stars_button_is_wired_and_hidden_and_a_press_only_clicks()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        var more = g.H.Button("MoreStarsButton");
        Assert.False(more.gameObject.ActiveSelf);
        var clicks = g.Clicks;
        var stars = g.Gm.stars;
        var saves = g.Store.SavesWritten;
        Press(g, "MoreStarsButton");
        // The extra frames give a late effect, such as a reward or a save, time to show before the
        // counters are compared.
        g.H.Tick(5);
        Assert.Equal(clicks + 1, g.Clicks);
        Assert.Equal(stars, g.Gm.stars);
        Assert.Equal(saves, g.Store.SavesWritten);
        Assert.True(g.Gui.menuPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("SocialButton1", "fb://page/" + GuiGame.FacebookPage)]
    [InlineData("SocialButton2", GuiGame.TwitterLink)]
    [InlineData("RateButton", GuiGame.StoreLink)]
    public void An_outside_link_button_clicks_then_opens_its_configured_link_once(string button, string url)
    {
        using var g = new GuiGame(quietSky: true);
        ShowScreenOf(g, button);
        var clicks = g.Clicks;
        // Starts at -1, a count that cannot occur, and is overwritten inside the opener with the
        // click count of that moment. With 0 clicks before the press it must read 1, which proves
        // the click was requested before the link opened; 0 would mean the reverse order.
        var clicksAtOpen = -1;
        g.Urls.OnOpen = () => clicksAtOpen = g.Clicks;

        g.H.Click(button);
        Assert.Equal([url], g.Urls.Opened);
        Assert.Equal(clicks + 1, clicksAtOpen);
        Assert.Equal(clicks + 1, g.Clicks);
        // Ten more frames would reveal a second opening of the same link.
        g.H.Tick(10);
        Assert.Single(g.Urls.Opened);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData("SocialButton1")]
    [InlineData("SocialButton2")]
    [InlineData("RateButton")]
    public void Without_a_link_opener_a_link_button_only_clicks(string button)
    {
        using var g = new GuiGame(quietSky: true, urlOpener: false);
        // The recorder in g.Urls exists here too, which lets the test assert that it stayed empty.
        ShowScreenOf(g, button);
        var clicks = g.Clicks;
        g.H.Click(button);
        g.H.Tick(5);
        Assert.Equal(clicks + 1, g.Clicks);
        Assert.Empty(g.Urls.Opened);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    // The scene's service objects are there but the platform offers no share sheet, leaderboard store or ads.
    [Theory]
    [InlineData("ShareButton", 1)]
    [InlineData("LeaderboardButton", 2)]
    [InlineData("MoreStarsButton", 1)]
    public void Without_the_platforms_service_a_button_clicks_and_the_game_goes_on(string button, int clicks)
    {
        using var g = new GuiGame(quietSky: true);
        ShowScreenOf(g, button);
        var before = g.Clicks;
        var stars = g.Gm.stars;
        var saves = g.Store.SavesWritten;

        Press(g, button);
        g.H.Tick(5);
        // The leaderboard button's row expects 2 because that button requests two clicks for one
        // press; the other rows expect 1.
        Assert.Equal(before + clicks, g.Clicks);
        Assert.Equal(stars, g.Gm.stars);
        Assert.Equal(saves, g.Store.SavesWritten);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
        // The panel has to be closed again before the end of the test, because PlayButton is not
        // interactable while it is open.
        if (button == "LeaderboardButton")
        {
            Assert.True(LeaderboardPanel.instance!.IsOpen);
            Assert.Equal(LeaderboardPanel.Unavailable, LeaderboardPanel.instance.message!.Text);
            g.H.PressKey(Key.Backspace);
            Assert.False(LeaderboardPanel.instance.IsOpen);
        }
        if (button == "ShareButton") Assert.True(g.H.Log.Contains("share:"));

        // And the way on still works.
        if (g.Shown(g.Gui.gameOverMenu)) g.H.Click("RetryButton");
        else g.H.Click("PlayButton");
        g.H.Tick();
        Assert.True(g.Gui.GameStarted);
    }

    // The service objects themselves are gone (a scene authored without them): the click, and nothing else.
    [Theory]
    [InlineData("ShareButton", "ShareScreenShot", 1)]
    [InlineData("LeaderboardButton", "GooglePlayManager", 2)]
    [InlineData("MoreStarsButton", "VideoAds", 1)]
    public void Without_the_service_object_a_button_only_clicks(string button, string service, int clicks)
    {
        using var g = new GuiGame(quietSky: true);
        ShowScreenOf(g, button);
        // The frame after Destroy runs before the count is read, so the press meets a scene that
        // has already lost the object.
        g.H.Scene.Destroy(g.H.Object(service));
        g.H.Tick();
        var before = g.Clicks;

        Press(g, button);
        g.H.Tick(5);
        Assert.Equal(before + clicks, g.Clicks);
        // The panel does not depend on the destroyed object for its existence, but without
        // GooglePlayManager the button leaves it closed while still requesting both clicks.
        Assert.False(LeaderboardPanel.instance!.IsOpen);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_leaderboard_button_asks_for_two_overlapping_clicks_in_one_frame()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        var frameOf = new List<long>();
        var seen = 0;
        g.H.BeforeFrame = rt =>
        {
            // Adds one entry per click not yet seen, stamped with the current frame number. Two
            // clicks requested together are picked up by the same call and get equal numbers;
            // requested a frame apart, they would be picked up by different calls and differ.
            for (; seen < g.Clicks; seen++) frameOf.Add(rt.Clock.FrameCount);
        };
        g.H.Click("LeaderboardButton");
        // The hook runs ahead of a frame, so one more frame is needed for it to see clicks made in
        // the last one.
        g.H.Tick();
        Assert.Equal(2, frameOf.Count);
        Assert.Equal(frameOf[0], frameOf[1]);
    }

    [Fact]
    public void Every_menu_button_clicks_once_before_its_work_and_the_flight_controls_never_do()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        // A running total from zero rather than a difference: nothing has clicked yet in this new
        // game, and a stray click anywhere in the sequence breaks the next comparison.
        var expected = 0;
        foreach (var b in new[] { "SoundButton", "SoundButton", "SocialButton1", "SocialButton2", "MoreStarsButton" })
        {
            Press(g, b);
            Assert.Equal(++expected, g.Clicks);
        }
        g.H.Click("PlayButton");
        Assert.Equal(++expected, g.Clicks);
        foreach (var b in new[] { "TurnLeft", "TurnRight", "Fire", "Missile", "Mine" }) g.H.Click(b);
        Assert.Equal(expected, g.Clicks);
        // The total is carried over unchanged, so ending the run by damage must not request a
        // click either.
        g.EndRunByDamage();
        foreach (var b in new[] { "ShareButton", "RateButton" })
        {
            g.H.Click(b);
            Assert.Equal(++expected, g.Clicks);
        }
        g.H.Click("HomeButton");
        Assert.Equal(++expected, g.Clicks);
        Assert.True(GameObject.IsAlive(g.H.Object("PlayButton")));
    }
}
