/*
 * Taps the sound button and checks that the game state, the master volume, the button's picture
 * and the save agree, within one scene, through a reload and in a second game on the same data
 * folder. AssertSound compares the first three in one go, and SoundPicture supplies the picture.
 * Saves and clicks are counted separately, one of each per tap.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Ui;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The sound button: the master volume, the button's two pictures, the saved switch, across reloads and starts.</summary>
public class SoundSwitchTests
{
    /// <summary>
    /// Looks the button up anew on every call, so after a reload it reads the new scene's picture
    /// and not a destroyed one.
    /// </summary>
    private static Sprite? SoundPicture(GuiGame g) => g.H.Button("SoundButton").gameObject.GetComponent<UiImage>()!.Sprite;

    private static void AssertSound(GuiGame g, bool on)
    {
        Assert.Equal(on, g.Gm.isMusicOn);
        Assert.Equal(on ? 1f : 0f, g.Audio.MasterVolume);
        // The picture shows what a tap would do: "off" while sound plays.
        Assert.Same(on ? g.H.Vars.soundOffImg : g.H.Vars.soundOnImg, SoundPicture(g));
    }

    [Fact]
    public void Each_tap_switches_the_volume_and_the_picture_saves_the_switch_and_clicks_once()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        // Both pictures must exist and differ, or the comparisons in AssertSound could not tell on
        // from off.
        Assert.NotNull(g.H.Vars.soundOnImg);
        Assert.NotSame(g.H.Vars.soundOnImg, g.H.Vars.soundOffImg);
        AssertSound(g, on: true);

        var saves = g.Store.SavesWritten;
        g.H.Click("SoundButton");
        AssertSound(g, on: false);
        Assert.False(g.SavedData().getIsMusicOn());
        Assert.Equal(saves + 1, g.Store.SavesWritten);
        Assert.Equal(1, g.Clicks);

        g.H.Click("SoundButton");
        AssertSound(g, on: true);
        Assert.True(g.SavedData().getIsMusicOn());
        Assert.Equal(saves + 2, g.Store.SavesWritten);
        Assert.Equal(2, g.Clicks);
    }

    // The click is requested before the switch: with sound going off it still plays, at the new volume of nothing.
    [Fact]
    public void With_sound_off_buttons_still_request_their_click_at_zero_volume()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.H.Click("SoundButton");
        Assert.Equal(0f, g.Audio.MasterVolume);
        g.H.Click("LeaderboardButton");
        // One click from the sound button and two from the leaderboard button.
        Assert.Equal(3, g.Clicks);
        Assert.Equal(0f, g.Audio.MasterVolume);
    }

    [Theory]
    [InlineData("HomeButton")]
    [InlineData("RetryButton")]
    public void Sound_switched_off_stays_off_through_a_reload(string onward)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.H.Click("SoundButton");
        g.StartRun();
        g.EndRunByDamage();
        var gui = g.Gui;
        g.H.Click(onward);
        g.H.Tick();

        Assert.NotSame(gui, g.Gui);
        AssertSound(g, on: false);
        // Searches everything after the first 0 for a return to 1. Changes of 1, 0, 0 pass; 1, 0,
        // 1, 0 fail although they end silent, because sound would have been heard during the
        // reload.
        Assert.DoesNotContain(1f, g.Audio.VolumeChanges.Skip(g.Audio.VolumeChanges.IndexOf(0f)));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_next_program_start_opens_with_the_saved_switch(int taps, bool on)
    {
        using var first = new GuiGame(quietSky: true);
        first.H.Tick();
        for (var i = 0; i < taps; i++) first.H.Click("SoundButton");

        // The first game is still open when the second starts, so the switch must have reached the
        // disk at the tap and not at shutdown.
        using var second = new GuiGame(dataFolder: first.H.DataFolder, quietSky: true);
        second.H.Tick();
        AssertSound(second, on);
    }
}
