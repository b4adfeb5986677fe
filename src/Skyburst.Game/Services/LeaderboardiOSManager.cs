using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.StandIns;
using Skyburst.Platform;

namespace Skyburst.Game.Services;

/// <summary>The second leaderboard manager, with the leaderboard's identifier; on the desktop it reaches the same local board.</summary>
/// <remarks>Lives from the first scene until the app ends. Nothing in the game calls its hooks.</remarks>
public sealed class LeaderboardiOSManager : LeaderboardManager
{
    public const string PlaceholderId = "PROVIDE_YOUR_LEADERBOARD_ID_HERE";

    public static LeaderboardiOSManager? instance;

    public string leaderBoardID = PlaceholderId;

    /// <summary>How many scene loads the handler has seen (one subscription: one per load).</summary>
    public int LoadsSeen { get; private set; }

    protected override void OnCreate() => MakeInstance();

    private void MakeInstance() => SurviveReloadsAs(ref instance);

    protected override void OnFirstFrame()
    {
        if (vars != null) leaderBoardID = vars.leaderBoardID;
    }

    /// <summary>Signs the player in; the local board knows only this player, so there is nothing to do.</summary>
    public static void AuthenticateToGameCenter()
    {
    }

    /// <summary>Reports a score to the named leaderboard.</summary>
    public static void ReportScore(long score, string leaderboardID)
    {
        var m = instance;
        if (!Component.IsAlive(m)) return;
        m!.Runtime.Platform.Leaderboard?.ReportScore(score, leaderboardID);
    }

    public void ShowLeaderboard()
    {
        var panel = LeaderboardPanel.instance;
        if (IsLiveHere(panel)) panel!.Open(Runtime.Platform.Leaderboard, leaderBoardID);
    }

    protected override void OnLevelFinishedLoading(GameScene scene)
    {
        if (instance == this) LoadsSeen++;
    }
}
