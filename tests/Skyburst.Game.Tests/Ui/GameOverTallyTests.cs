using System.Globalization;
using Skyburst.Bot;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The game-over sequence: a quarter second after the end, the run's tally, the best score, and the screens.</summary>
public class GameOverTallyTests
{
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private sealed record Tally(string Score, string Best, string Time, string Stars, string Kills);

    private static Tally Read(GuiGame g) => new(
        g.Gui.gameOverScore!.Text, g.Gui.gameOverBestScore!.Text, g.Gui.gameOverTimePoints!.Text, g.Gui.gameOverStarPoints!.Text,
        g.TextOf("KillPoints").Text);

    // A played run (the autopilot flies it through the controls: stars taken, enemies shot down) until the plane is lost.
    [Fact]
    public void A_played_run_ends_with_its_score_its_three_parts_and_the_record_as_it_stood()
    {
        using var g = new GuiGame(seed: 2);
        var pilot = new Autopilot();
        g.H.BeforeFrame = pilot.Drive;
        Assert.True(g.H.TickUntil(() => g.Gui.GameStarted, 300), "the autopilot did not start a run");
        var starsOwned = g.Gm.stars;
        var recordAtStart = g.Gm.hiScore;
        var framesInRun = 0;
        var recordBeforeFrame = 0;
        var recordWhenShown = -1;
        for (var i = 0; i < 60 * 120 && recordWhenShown < 0; i++)
        {
            if (!g.Gm.isGameOver) framesInRun++;
            recordBeforeFrame = g.Gm.hiScore;
            g.H.Tick();
            if (g.Shown(g.Gui.gameOverMenu)) recordWhenShown = recordBeforeFrame;
        }
        g.H.BeforeFrame = null;
        Assert.True(recordWhenShown >= 0, "the run did not end within two minutes");

        var gm = g.Gm;
        var time = (int)g.Gui.TimePoints;
        Assert.True(gm.currentStars > 0 && gm.currentEnemyKilled > 0, "this seed's run takes stars and shoots enemies down");
        Assert.Equal(new Tally(N(gm.currentScore), "Best " + N(recordWhenShown), "+" + N(time), "+" + N(2 * gm.currentStars), "+" + N(gm.currentEnemyKilled)), Read(g));
        Assert.Equal(gm.currentScore, time + 2 * gm.currentStars + gm.currentEnemyKilled);
        Assert.InRange(time, framesInRun / 60 - 1, framesInRun / 60);
        Assert.Equal(0, recordAtStart);
        Assert.Equal(gm.currentScore, gm.hiScore);
        Assert.Equal(gm.hiScore, g.SavedData().getHiScore());
        // Stars went to the balance as they were taken; the tally adds none.
        Assert.Equal(starsOwned + gm.currentStars, gm.stars);
        Assert.Equal(gm.stars, g.SavedData().getStars());
        Assert.False(g.Gui.GameStarted);
        Assert.False(g.Gui.gameUIItems!.ActiveSelf);
        Assert.True(g.Shown(g.Gui.gameOverMenu));

        // The log has the card's tally in one line, for a reader outside the game (the window tests read it there).
        var shown = Read(g);
        // The counts are there apart from their points: the stars taken, not the points they gave.
        var line = $"game over: score {shown.Score}, best {shown.Best["Best ".Length..]}, time {shown.Time}, stars {gm.currentStars} ({shown.Stars}), kills {gm.currentEnemyKilled} ({shown.Kills})";
        Assert.Single(g.H.Log.Lines, l => l.StartsWith("game over:", StringComparison.Ordinal));
        Assert.Contains(line, g.H.Log.Lines);

        // Bullets and mines still in play may shoot enemies down later: the counters move, the screen and the log do not.
        g.H.Seconds(2);
        Assert.Equal(shown, Read(g));
        Assert.Single(g.H.Log.Lines, l => l.StartsWith("game over:", StringComparison.Ordinal));
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    // A quiet run of whole seconds only, against a record that stood at `record`.
    [Theory]
    [InlineData(0, 3, "Best 3", 3, 0)]
    [InlineData(50, 3, "Best 50", 50, 0)]
    [InlineData(3, 3, "Best 3", 3, 0)]
    public void The_best_text_shows_the_record_and_the_sequence_saves_only_what_the_run_left_unsaved(int record, int seconds, string best, int newRecord, int sequenceSaves)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.Gm.hiScore = record;
        g.Gm.Save();
        g.StartRun();
        g.H.TickUntil(() => g.Gui.TimePoints >= seconds);
        g.H.Tick(20);
        var saves = g.Store.SavesWritten;
        g.EndRunByDamage();

        Assert.Equal(new Tally(N(seconds), best, "+" + N(seconds), "+0", "+0"), Read(g));
        Assert.Equal(newRecord, g.Gm.hiScore);
        Assert.Equal(sequenceSaves, g.Store.SavesWritten - saves);
        Assert.Equal(newRecord, g.SavedData().getHiScore());
    }

    // An enemy shot down by a mine still in play after the end and before the tally: the score is above the record
    // the run had raised, the best text shows the record as it stood, and the sequence raises it and saves.
    [Fact]
    public void Points_earned_during_the_quarter_second_raise_the_record_at_the_tally()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.TickUntil(() => g.Gui.TimePoints >= 3f);
        g.H.Tick(5);
        var plane = g.Plane!;
        plane.ReduceHealth(plane.currentHealth);
        g.H.Tick(5);
        g.Gm.currentScore += 1;
        g.Gm.currentEnemyKilled += 1;
        var saves = g.Store.SavesWritten;
        g.WaitForGameOverScreen();

        Assert.Equal(new Tally("4", "Best 3", "+3", "+0", "+1"), Read(g));
        Assert.Equal(4, g.Gm.hiScore);
        Assert.Equal(saves + 1, g.Store.SavesWritten);
        Assert.Equal(4, g.SavedData().getHiScore());
    }

    [Fact]
    public void The_screen_comes_up_a_quarter_second_after_the_end_and_the_run_is_started_until_then()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(1.5);
        var plane = g.Plane!;
        plane.ReduceHealth(plane.currentHealth);
        Assert.True(g.Gm.isGameOver);
        for (var frame = 1; frame < 15; frame++)
        {
            g.H.Tick();
            Assert.True(g.Gui.GameStarted, "frame " + frame);
            Assert.True(g.Gui.gameUIItems!.ActiveSelf, "frame " + frame);
            Assert.False(g.Shown(g.Gui.gameOverMenu), "frame " + frame);
        }
        g.H.Tick();
        Assert.False(g.Gui.GameStarted);
        Assert.False(g.Gui.gameUIItems!.ActiveSelf);
        Assert.True(g.Shown(g.Gui.gameOverMenu));
        Assert.True(g.Shown(g.Gui.gameMenu));
    }

    // Hit and rammed within the same quarter second: two sequences, the later one writing the same tally again.
    [Fact]
    public void A_second_sequence_for_the_same_run_writes_the_same_tally_and_saves_nothing_more()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(2.5);
        g.Plane!.ReduceHealth(g.Plane.currentHealth);
        g.H.Tick(5);
        g.Gui.GameOver();
        g.WaitForGameOverScreen();
        var first = Read(g);
        var saves = g.Store.SavesWritten;
        g.H.Tick(10);
        Assert.Equal(first, Read(g));
        Assert.Equal(new Tally("2", "Best 2", "+2", "+0", "+0"), first);
        Assert.Equal(saves, g.Store.SavesWritten);
    }

    [Fact]
    public void A_reload_during_the_quarter_second_ends_the_sequence_unfinished()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(1.5);
        g.Plane!.ReduceHealth(g.Plane.currentHealth);
        g.H.Tick(5);
        g.H.Scene.Reload();
        g.H.Tick(30);
        Assert.False(g.Shown(g.Gui.gameOverMenu));
        Assert.True(g.Shown(g.Gui.menuPanel));
        Assert.Equal("0", g.Gui.gameOverScore!.Text);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }
}
