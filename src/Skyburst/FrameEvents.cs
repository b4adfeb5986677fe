using Skyburst.Engine;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.Ui;

namespace Skyburst;

/// <summary>The things a run does only a few times, which may allocate; a frame with none of them must allocate nothing.</summary>
[Flags]
internal enum FrameEvent
{
    None = 0,

    /// <summary>The scene was built, in this frame or the one before (where the new scene's components have their first frame).</summary>
    SceneBuilt = 1,

    /// <summary>A run started or ended (the play control, game over, the game-over tally), in this frame or the one before.</summary>
    RunStartedOrEnded = 2,

    /// <summary>New scene objects were made: a pool grew, the shop laid out its strip.</summary>
    ObjectsMade = 4,

    /// <summary>A file was written or handed over to be written: a save, a screenshot, a score for the leaderboard.</summary>
    FileWritten = 8,

    /// <summary>A line went to the log (a run's end, an ad's events, a warning).</summary>
    LogLine = 16,

    /// <summary>The window's renderer loaded a picture or the font for its first showing.</summary>
    ContentLoaded = 32,
}

/// <summary>The counters a frame's events are told from, read before and after the frame; reading them allocates nothing.</summary>
internal readonly record struct FrameCounters(
    int Loads, int Objects, long LogLines, int Saves, int Screenshots, int LeaderboardReports, bool RunStarted, bool GameOver,
    int ContentLoads)
{
    /// <param name="rt">The running game.</param>
    /// <param name="contentLoads">The renderer's count of pictures and fonts loaded, when there is a window.</param>
    public static FrameCounters Read(Runtime rt, Func<int>? contentLoads)
    {
        var gm = GameManager.instance;
        var gui = GuiManager.instance;
        var tally = ServicesTally.instance;
        var hasTally = Engine.Scene.Component.IsAlive(tally);
        return new FrameCounters(
            rt.Scene.LoadCount,
            rt.Scene.ObjectsMade,
            rt.Log.LinesWritten,
            gm?.Store?.SavesWritten ?? 0,
            hasTally ? tally!.screenshots : 0,
            hasTally ? tally!.leaderboardReports : 0,
            gui != null && gui.GameStarted,
            gm != null && gm.isGameOver,
            contentLoads?.Invoke() ?? 0);
    }

    /// <summary>What happened between <paramref name="before"/> and this reading.</summary>
    public FrameEvent Since(in FrameCounters before)
    {
        var e = FrameEvent.None;
        if (Loads != before.Loads) e |= FrameEvent.SceneBuilt;
        if (RunStarted != before.RunStarted || GameOver != before.GameOver) e |= FrameEvent.RunStartedOrEnded;
        if (Objects != before.Objects) e |= FrameEvent.ObjectsMade;
        if (Saves != before.Saves || Screenshots != before.Screenshots || LeaderboardReports != before.LeaderboardReports) e |= FrameEvent.FileWritten;
        if (LogLines != before.LogLines) e |= FrameEvent.LogLine;
        if (ContentLoads != before.ContentLoads) e |= FrameEvent.ContentLoaded;
        return e;
    }
}
