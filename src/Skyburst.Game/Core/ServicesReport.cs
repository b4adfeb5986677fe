using System.Text.Json;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;
using Skyburst.Platform;

namespace Skyburst.Game.Core;

/// <summary>The platform services' part of the program's report: "ads", "screenshots" and "leaderboard".</summary>
public static class ServicesReport
{
    private static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(3);

    public static void WriteAds(Utf8JsonWriter w)
    {
        var ads = AdsManager.instance;
        var sdk = Component.IsAlive(ads) ? ads!.Runtime.Platform.Ads as HouseAdsSdk : null;
        w.WriteStartObject("ads");
        w.WriteNumber("interstitialsShown", sdk?.InterstitialsShown ?? 0);
        w.WriteBoolean("bannerLoaded", sdk?.BannerLoaded ?? false);
        w.WriteNumber("loads", sdk?.LoadsStarted ?? 0);
        w.WriteEndObject();
    }

    public static void WriteScreenshots(Utf8JsonWriter w)
    {
        var tally = ServicesTally.instance;
        w.WriteStartObject("screenshots");
        w.WriteNumber("written", Component.IsAlive(tally) ? tally!.screenshots : 0);
        w.WriteEndObject();
    }

    public static void WriteLeaderboard(Utf8JsonWriter w)
    {
        var tally = ServicesTally.instance;
        var manager = GooglePlayManager.singleton;
        var service = Component.IsAlive(manager) ? manager!.Runtime.Platform.Leaderboard : null;
        // The report is written once, at the end: here waiting for the board is fine, and it comes after every score
        // reported before it was tried.
        var read = service?.Read(manager!.vars?.leaderBoardID ?? "", 0);
        read?.Wait(ReadWait);
        var page = read?.Page;
        w.WriteStartObject("leaderboard");
        w.WriteNumber("reported", Component.IsAlive(tally) ? tally!.leaderboardReports : 0);
        w.WriteNumber("waiting", service?.Waiting ?? 0);
        w.WriteBoolean("available", page != null);
        w.WriteNumber("rows", page?.Count ?? 0);
        w.WriteEndObject();
    }
}
