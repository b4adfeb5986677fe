/*
 * Checks what is on screen as a run ends: which controls show, how the card presents the score,
 * and whether the ad banner overlaps anything. The first class plays runs through GuiGame, ending
 * them with damage and then reading the card's objects. The second uses ServicesHarness with a
 * house-ads SDK, because it needs a banner on screen, and ends the run by calling the controller
 * itself. Both look at the state frame by frame where a wrong picture could last only a moment.
 */
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The moments around the game over: the controls leave at once, a new best is celebrated, the score stays the Part's.</summary>
public sealed class GameOverMomentsTests
{
    /// <summary>
    /// Scene object names, looked up by string: renaming one of these controls in the scene breaks
    /// the lookup.
    /// </summary>
    private static readonly string[] Controls = ["TurnLeft", "TurnRight", "Fire", "Missile", "Mine"];

    [Fact]
    public void The_on_screen_controls_leave_in_the_frame_the_run_ends_and_come_back_with_the_next_run()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Tick();
        var controls = Controls.Select(n => g.H.Object(n)).ToArray();
        Assert.All(controls, c => Assert.True(c.ActiveInHierarchy, c.Name + " is not shown in flight"));

        // Damage equal to the health left ends the run at once. Only one frame is ticked, so a
        // control that lingers until the card appears fails the check.
        g.Plane!.ReduceHealth(g.Plane.currentHealth);
        g.H.Tick();
        // The score and the counters stay until the card, as the game-over sequence has them.
        Assert.True(g.Gui.gameUIItems!.ActiveSelf);
        Assert.All(controls, c => Assert.False(c.ActiveInHierarchy, c.Name + " stayed on screen after the run ended"));

        g.WaitForGameOverScreen();
        g.H.Click("RetryButton");
        g.H.Tick(2);
        Assert.True(g.Gui.GameStarted);
        // The names are looked up afresh instead of reusing the earlier array, so the check is
        // made on the objects of the scene as it stands after the retry.
        Assert.All(Controls.Select(n => g.H.Object(n)), c => Assert.True(c.ActiveInHierarchy, c.Name + " did not come back"));
    }

    [Fact]
    public void A_new_best_shows_New_best_and_counts_its_score_up_while_the_score_text_keeps_the_score()
    {
        using var g = new GuiGame(quietSky: true);
        // A record of 0 makes any positive score a new best. In a quiet sky the score is whole
        // seconds alone, so 6.5 seconds give at least 6.
        g.Gm.hiScore = 0;
        g.StartRun();
        g.H.Seconds(6.5);
        g.EndRunByDamage();
        var score = g.Gm.currentScore;
        Assert.True(score >= 6);
        Assert.True(g.Gui.NewBest);
        Assert.True(g.Gui.newBestBadge!.gameObject.ActiveInHierarchy, "no \"New best!\" on the card");
        Assert.Equal("New best!", g.Gui.newBestBadge.Text);
        Assert.Equal(GuiManager.Num(score), g.Gui.gameOverScore!.Text);

        var shown = new List<int>();
        Assert.True(g.Gui.CountingUp);
        // While the count runs, the score text already holds the final value but is fully
        // transparent, and scoreCount is what the player sees. Each pass samples one frame; the
        // limit of 120 samples stops the test from hanging if the count never finishes.
        while (g.Gui.CountingUp)
        {
            Assert.True(g.Gui.scoreCount!.gameObject.ActiveInHierarchy);
            Assert.Equal(0, g.Gui.gameOverScore.Color.A);
            shown.Add(int.Parse(g.Gui.scoreCount.Text));
            g.H.Tick();
            Assert.True(shown.Count < 120, "the count-up does not end");
        }
        Assert.True(shown.Count > 10, "the count-up is too quick to see");
        // Comparing with the sorted copy proves that the number never goes down, while still
        // allowing the same value in neighbouring frames.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.True(shown[0] < score);
        Assert.False(g.Gui.scoreCount!.gameObject.ActiveInHierarchy);
        // The two texts swap at the end: the counter is hidden and the real score becomes opaque,
        // its text unchanged throughout.
        Assert.Equal(255, g.Gui.gameOverScore.Color.A);
        Assert.Equal(GuiManager.Num(score), g.Gui.gameOverScore.Text);
    }

    [Fact]
    public void A_run_short_of_the_record_shows_no_celebration()
    {
        using var g = new GuiGame(quietSky: true);
        // The run scores about 2 points, far below 500, so the badge, the count-up and the
        // transparent score must all be absent.
        g.Gm.hiScore = 500;
        g.StartRun();
        g.H.Seconds(2.5);
        g.EndRunByDamage();
        Assert.False(g.Gui.NewBest);
        Assert.False(g.Gui.newBestBadge!.gameObject.ActiveInHierarchy);
        Assert.False(g.Gui.CountingUp);
        Assert.Equal(255, g.Gui.gameOverScore!.Color.A);
    }

    [Fact]
    public void The_card_keeps_its_retry_clear_of_its_rim_and_home_share_and_rate_have_captions()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.EndRunByDamage();
        g.H.Tick();
        var card = g.H.Object("Card").GetComponent<UiRect>()!.ScreenRect;
        var retry = g.H.Object("RetryButton").GetComponent<UiRect>()!.ScreenRect;
        // Screen Y grows downwards, so the card's bottom minus the button's bottom is the gap
        // between them; a button reaching past the rim gives a negative number and fails.
        Assert.True(card.Bottom - retry.Bottom >= 24, "retry is " + (card.Bottom - retry.Bottom) + " px from the card's rim");
        foreach (var (button, caption) in new[] { ("HomeButton", "Home"), ("ShareButton", "Share"), ("RateButton", "Rate") })
        {
            var b = g.H.Object(button);
            var text = b.Find(caption + "Caption")?.GetComponent<UiText>();
            Assert.True(text != null && text.gameObject.ActiveInHierarchy, button + " has no caption");
            Assert.Equal(caption, text!.Text);
            // The caption may overlap its button by up to 4 pixels: for a button ending at 400, a
            // caption starting at 396 passes and one at 395 fails.
            Assert.True(text.gameObject.GetComponent<UiRect>()!.ScreenRect.Y >= b.GetComponent<UiRect>()!.ScreenRect.Bottom - 4, caption + " is not under its button");
        }
    }
}

/// <summary>The banner and the run's controls never cross, in flight or as the run ends.</summary>
public sealed class BannerAndControlsTests
{
    [Fact]
    public void In_no_frame_does_the_banner_cut_across_a_control_shown()
    {
        using var folder = new StandIns.HouseAdsFolder(2);
        var sdk = new Skyburst.Game.StandIns.HouseAdsSdk(folder.Path, new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false), waitForLoads: true);
        using var h = new Services.ServicesHarness(ads: sdk);
        h.Tick(2);
        h.StartRun();
        var controls = new[] { "TurnLeft", "TurnRight", "Fire", "Missile", "Mine" }.Select(n => h.Scene.FindByName(n)!).ToArray();
        var banner = h.Scene.FindByName("HouseBanner")!.GetComponent<Skyburst.Engine.Ui.UiRect>()!;
        var crossings = new List<string>();
        var bannerFrames = 0;
        // Records crossings for the current frame only. Frames without a banner are skipped and
        // the rest counted, so an empty list of crossings cannot pass merely because no banner
        // ever came up.
        void Look(string when)
        {
            if (!Skyburst.Game.StandIns.HouseAdsView.instance!.BannerOnScreen) return;
            bannerFrames++;
            var b = banner.ScreenRect;
            foreach (var c in controls)
            {
                if (!c.ActiveInHierarchy) continue;
                var r = c.GetComponent<Skyburst.Engine.Ui.UiRect>()!.ScreenRect;
                // Two rectangles cross only if they overlap on both axes. The comparisons are
                // strict, so a control whose bottom edge lies exactly on the banner's top edge
                // does not count.
                if (r.X < b.Right && r.Right > b.X && r.Y < b.Bottom && r.Bottom > b.Y) crossings.Add(when + ": " + c.Name);
            }
        }
        for (var i = 0; i < 30; i++)
        {
            h.Tick();
            Look("in flight");
        }
        // Ends the run without damage, so the flag is set by hand before the sequence starts. The
        // 30 frames that follow outlast the quarter-second wait, covering both the flight screen's
        // last frames and the card's first.
        h.Gm.isGameOver = true;
        h.Gui.GameOver();
        for (var i = 0; i < 30; i++)
        {
            h.Tick();
            Look("at the end");
        }
        Assert.True(bannerFrames > 0, "the banner never showed");
        Assert.Empty(crossings);
    }
}
