using Skyburst.Game.Core;
using Skyburst.Platform;

namespace Skyburst.Game.Core;

/// <summary>Hands a finished run to the global board, when there is one: the score with its parts, as the game-over
/// screen tallies them, the seconds flown and the plane.</summary>
public static class GlobalBoardReport
{
    public static void Send(IGlobalBoard? board, GameManager gm, int timePoints, float secondsFlown)
    {
        if (board == null || gm.currentScore <= 0) return;
        var planes = gm.vars?.planes;
        var plane = planes != null && gm.selectedSkin >= 0 && gm.selectedSkin < planes.Count ? planes[gm.selectedSkin].name : "";
        board.Submit(new FinishedRun(gm.currentScore, timePoints, gm.currentStars, gm.currentEnemyKilled, secondsFlown,
            string.IsNullOrWhiteSpace(plane) ? "Plane " + (gm.selectedSkin + 1) : plane));
    }
}
