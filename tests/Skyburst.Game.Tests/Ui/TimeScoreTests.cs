namespace Skyburst.Game.Tests.Ui;

/// <summary>The run's score from time survived, the best score that follows it, and when either is saved.</summary>
public class TimeScoreTests
{
    // Frames after the play button's frame (which counts 1/60 s itself): (seconds per frame, how many), in order.
    [Theory]
    [InlineData(new[] { 1f / 60f }, new[] { 57 }, 0)]
    [InlineData(new[] { 1f / 60f }, new[] { 62 }, 1)]
    [InlineData(new[] { 0.25f }, new[] { 10 }, 2)]
    [InlineData(new[] { 0.25f }, new[] { 12 }, 3)]
    [InlineData(new[] { 0.25f, 0.15f }, new[] { 15, 1 }, 3)]
    [InlineData(new[] { 0.25f, 1f / 60f }, new[] { 20, 121 }, 7)]
    public void The_score_gains_a_point_per_whole_second_in_flight_and_the_text_and_the_record_follow(float[] dts, int[] counts, int seconds)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        var savesBefore = g.Store.SavesWritten;
        g.StartRun();
        var savesAtStart = g.Store.SavesWritten;
        for (var k = 0; k < dts.Length; k++)
            for (var i = 0; i < counts[k]; i++) g.Frame(dts[k]);

        Assert.Equal(seconds, g.Gm.currentScore);
        Assert.Equal(seconds, (int)g.Gui.TimePoints);
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Gui.timeText!.Text);
        Assert.Equal(seconds, g.Gm.hiScore);
        // One save per point above the stored record of 0 (the play button's own save is the centred plane's).
        Assert.Equal(seconds, g.Store.SavesWritten - savesAtStart);
        Assert.True(savesAtStart - savesBefore <= 1);
        Assert.Equal(seconds, g.SavedData().getHiScore());
        Assert.False(g.Gm.isGameOver);
    }

    // The record stands at `record` when a run of `seconds` whole seconds begins.
    [Theory]
    [InlineData(50, 3, 0, 50)]
    [InlineData(2, 4, 2, 4)]
    [InlineData(3, 3, 0, 3)]
    [InlineData(0, 2, 2, 2)]
    public void Only_a_score_above_the_stored_record_is_saved_and_every_rise_above_it_is(int record, int seconds, int saves, int newRecord)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.Gm.hiScore = record;
        g.Gm.Save();
        g.StartRun();
        var before = g.Store.SavesWritten;
        var timesSaved = new List<int>();
        while (g.Gui.TimePoints < seconds)
        {
            var n = g.Store.SavesWritten;
            g.H.Tick();
            if (g.Store.SavesWritten != n) timesSaved.Add(g.Gm.currentScore);
        }
        g.H.Tick(30);

        Assert.Equal(seconds, g.Gm.currentScore);
        Assert.Equal(saves, g.Store.SavesWritten - before);
        Assert.Equal(Enumerable.Range(newRecord - saves + 1, saves), timesSaved);
        Assert.Equal(newRecord, g.Gm.hiScore);
        Assert.Equal(newRecord, g.SavedData().getHiScore());
    }

    // A kill (what a projectile does to the counters) raises the score at once; the in-game text waits for the next whole
    // second, but the record follows the kill in that very frame.
    [Fact]
    public void A_kill_raises_the_record_at_once_and_the_score_text_at_the_next_whole_second()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.TickUntil(() => g.Gui.TimePoints >= 1f);
        g.H.Tick(10);
        Assert.Equal("1", g.Gui.timeText!.Text);
        var saves = g.Store.SavesWritten;

        g.Gm.currentScore += 1;
        g.Gm.currentEnemyKilled += 1;
        g.H.Tick();
        Assert.Equal(2, g.Gm.hiScore);
        Assert.Equal(saves + 1, g.Store.SavesWritten);
        Assert.Equal("1", g.Gui.timeText.Text);

        g.H.TickUntil(() => g.Gui.TimePoints >= 2f);
        Assert.Equal("3", g.Gui.timeText.Text);
        Assert.Equal(g.Gui.TimePoints + g.Gm.currentEnemyKilled + 2 * g.Gm.currentStars, g.Gm.currentScore);
    }

    [Fact]
    public void The_score_stands_still_from_the_end_of_the_run_and_on_the_game_over_screen()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(2.5);
        g.EndRunByDamage();
        var score = g.Gm.currentScore;
        var time = g.Gui.TimePoints;
        var saves = g.Store.SavesWritten;
        g.H.Seconds(3);
        Assert.Equal(2, score);
        Assert.Equal(score, g.Gm.currentScore);
        Assert.Equal(time, g.Gui.TimePoints);
        Assert.Equal(saves, g.Store.SavesWritten);
        Assert.False(g.Gui.GameStarted);
    }

    [Fact]
    public void The_menu_counts_nothing_before_play_is_pressed()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Seconds(3);
        Assert.Equal(0, g.Gm.currentScore);
        Assert.Equal(0f, g.Gui.TimePoints);
        Assert.Equal("0", g.Gui.timeText!.Text);
        Assert.False(g.Gui.GameStarted);
    }
}
