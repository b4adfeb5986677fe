using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The blinking "Click to fly" prompt of the main menu.</summary>
public class BlinkTests
{
    // The prompt is authored to show for 0.7 s and hide for 0.35 s.
    private const int OnFrames = 42;
    private const int OffFrames = 21;

    /// <summary>Lengths, in frames, of the runs of one state, after the first (which depends on where the cycle was).</summary>
    private static List<(bool Shown, int Frames)> Runs(GuiGame g, GameObject prompt, int frames)
    {
        var runs = new List<(bool, int)>();
        var state = prompt.ActiveSelf;
        var length = 0;
        for (var i = 0; i < frames; i++)
        {
            g.H.Tick();
            if (prompt.ActiveSelf == state)
            {
                length++;
                continue;
            }
            runs.Add((state, length));
            state = prompt.ActiveSelf;
            length = 1;
        }
        return runs;
    }

    private static void AssertBlinks(List<(bool Shown, int Frames)> runs, int cycles)
    {
        Assert.True(runs.Count >= 2 * cycles, "only " + runs.Count + " changes");
        foreach (var (shown, frames) in runs.Skip(1))
            Assert.InRange(frames, (shown ? OnFrames : OffFrames) - 1, (shown ? OnFrames : OffFrames) + 1);
    }

    [Fact]
    public void The_play_prompt_shows_for_its_on_time_and_hides_for_its_off_time_from_the_first_frame()
    {
        using var g = new GuiGame(quietSky: true);
        var prompt = g.H.Object("PlayPrompt");
        Assert.True(prompt.ActiveSelf);
        var runs = Runs(g, prompt, 60 * 5);
        Assert.Equal((true, OnFrames), runs[0]);
        AssertBlinks(runs, 4);
    }

    // Back from the shop the prompt must blink again, and not be left hidden by a cycle the shop interrupted.
    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    public void Back_from_the_shop_the_prompt_blinks_again(int framesBeforeShop)
    {
        using var g = new GuiGame(quietSky: true);
        var prompt = g.H.Object("PlayPrompt");
        g.H.Tick(framesBeforeShop);
        Assert.Equal(framesBeforeShop < OnFrames, prompt.ActiveSelf);
        g.H.PressKey(Key.Tab);
        Assert.True(g.Shown(g.Gui.shopMenu));
        g.H.Seconds(2);
        g.H.PressKey(Key.Backspace);
        Assert.True(g.Shown(g.Gui.menuPanel));

        Assert.True(prompt.ActiveSelf);
        AssertBlinks(Runs(g, prompt, 60 * 4), 3);
    }

    [Fact]
    public void The_prompt_goes_with_the_main_menu_when_a_run_starts()
    {
        using var g = new GuiGame(quietSky: true);
        var prompt = g.H.Object("PlayPrompt");
        g.StartRun();
        g.H.Seconds(3);
        Assert.False(prompt.ActiveInHierarchy);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }
}
