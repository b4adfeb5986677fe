/*
 * Ends a run against a given record, opens the share panel and checks the score, the new-best mark
 * and the best line.
 */
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.Services;

/// <summary>The share panel gives the run's final score and its record beside the picture of the crash.</summary>
public sealed class SharePanelScoreTests
{
    [Theory]
    [InlineData(0, 12, true, "Best 12")]
    [InlineData(40, 12, false, "Best 40")]
    public void The_panel_shows_the_final_score_and_whether_it_is_a_new_best(int record, int score, bool newBest, string best)
    {
        using var h = new ServicesHarness();
        h.Tick();
        // Set before the run ends, so the score is measured against it: 12 beats 0 and gives Best
        // 12, but leaves 40 standing.
        h.Gm.hiScore = record;
        h.StartRun();
        h.EndRun(score);
        ServicesHarness.Click(h.Gui.shareBtn!);
        h.Tick();
        var panel = SharePanel.instance!;
        Assert.True(panel.IsOpen);
        Assert.True(panel.finalScore!.IsActive, "no final score beside the picture");
        Assert.Equal(score.ToString(), panel.finalScore.Text);
        Assert.Equal(newBest, panel.newBest!.gameObject.ActiveInHierarchy);
        Assert.Equal(best, panel.bestLine!.Text);
    }
}
