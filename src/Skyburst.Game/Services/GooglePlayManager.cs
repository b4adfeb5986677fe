using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.StandIns;
using Skyburst.Platform;

namespace Skyburst.Game.Services;

/// <summary>The leaderboard manager: reports the run after each scene load and opens the leaderboard.</summary>
/// <remarks>
/// Lives from the first scene until the app ends. After every scene load it reports <c>currentScore</c>, which still
/// holds the run that the reload ended (the new scene's screen controller clears it on its first frame, later); a score
/// of 0, as after a reload without a run, is not a run and is not reported. The service is the platform's
/// (<see cref="Skyburst.Platform.PlatformServices.Leaderboard"/>): on the desktop a local one. Reporting hands the score
/// over and returns at once; the service stores it in its own time.
/// </remarks>
public sealed class GooglePlayManager : LeaderboardManager
{
    public const int TableSize = 10;

    public static GooglePlayManager? singleton;

    public AudioSource? sound;

    protected override void OnCreate() => MakeInstance();

    private void MakeInstance() => SurviveReloadsAs(ref singleton);

    protected override void OnFirstFrame() => sound = GetComponent<AudioSource>();

    /// <summary>Opens the leaderboard: the in-game table of the best runs.</summary>
    public void OpenLeaderboardsScore()
    {
        var panel = LeaderboardPanel.instance;
        if (IsLiveHere(panel)) panel!.Open(Runtime.Platform.Leaderboard, vars?.leaderBoardID ?? "");
    }

    private void ReportScore(int score)
    {
        if (score <= 0) return;
        var service = Runtime.Platform.Leaderboard;
        if (service == null) return;
        service.ReportScore(score, vars?.leaderBoardID ?? "");
        var tally = ServicesTally.instance;
        if (IsAlive(tally)) tally!.leaderboardReports++;
    }

    protected override void OnLevelFinishedLoading(GameScene scene)
    {
        if (singleton != this || IsDestroyed) return;
        ReportScore(GameManager.instance!.currentScore);
    }
}
