/*
 * Each test starts its own headless game, drives it by clicks, frames and game time, and then
 * reads what its audio was told: the looping sounds, the one-shots asked for and the master
 * volume. The menu, flight and switch tests compare exact lists of music loops; the two about the
 * end of a run look at volume and one-shots as well.
 */
using Skyburst.Game.Authoring;
using Skyburst.Game.Tests.Ui;

namespace Skyburst.Game.Tests.Feedback;

/// <summary>The music of the real scene: which loop plays where, under the sound switch and the silence after a death.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// Loops without the prefix are left out, so the exact-list checks fail on a missing or second
    /// music loop but not on other looping sounds.
    /// </summary>
    private static List<string> Music(GuiGame g) =>
        g.Audio.Looping().Where(n => n.StartsWith("music_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_menus_play_their_loop_and_a_run_plays_the_flight_loop()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick(2);
        Assert.Equal(new[] { FeedbackAuthoring.MenuMusic }, Music(g));
        g.StartRun();
        g.H.Tick(2);
        Assert.Equal(new[] { FeedbackAuthoring.FlightMusic }, Music(g));
    }

    [Fact]
    public void The_sound_switch_stops_the_music_and_brings_it_back()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick(2);
        g.H.Click("SoundButton");
        g.H.Tick(2);
        Assert.Empty(Music(g));
        g.H.Click("SoundButton");
        g.H.Tick(2);
        Assert.Equal(new[] { FeedbackAuthoring.MenuMusic }, Music(g));
        // The sound is on again here, so this click turns it off before the run starts, and the
        // flight loop must not begin either.
        g.H.Click("SoundButton");
        g.StartRun();
        g.H.Tick(30);
        Assert.Empty(Music(g));
    }

    [Fact]
    public void Two_seconds_after_the_plane_explodes_everything_is_silent_music_included()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(3);
        g.Plane!.ReduceHealth(g.Plane.currentHealth);
        var died = g.H.Time;
        // The checks at 1.9 and 2.05 seconds sit on both sides of the two-second mark, leaving a
        // few 1/60 s frames of room each way.
        g.H.TickUntil(() => g.H.Time - died >= 1.9);
        Assert.Equal(1f, g.Audio.MasterVolume);
        g.H.TickUntil(() => g.H.Time - died >= 2.05);
        Assert.Equal(0f, g.Audio.MasterVolume);
        g.H.Tick(2);
        Assert.Empty(Music(g));
        // The card's own sting was asked for before the silence.
        Assert.Contains(g.Audio.OneShots, n => n is "new_best.wav" or "game_over.wav");
    }

    [Theory]
    [InlineData(0, "new_best.wav")]
    [InlineData(1000, "game_over.wav")]
    public void The_card_greets_a_new_record_with_a_fanfare_and_any_other_end_with_the_game_over_sting(int best, string sting)
    {
        using var g = new GuiGame(quietSky: true);
        g.Gm.hiScore = best;
        g.StartRun();
        g.H.Seconds(3);
        g.EndRunByDamage();
        Assert.Equal(best == 0, g.Gui.NewBest);
        Assert.Contains(sting, g.Audio.OneShots);
        Assert.DoesNotContain(best == 0 ? "game_over.wav" : "new_best.wav", g.Audio.OneShots);
    }
}
