using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>Puts the global board into the platform services when a leaderboard server is set; without one the game
/// stays offline, exactly as before.</summary>
public static class GlobalBoardSetup
{
    /// <summary>The board, or null when none is set or the address is unusable (logged).</summary>
    /// <param name="urlOption">The command line's <c>--leaderboard-url</c>; it wins over the settings.</param>
    public static GlobalBoardClient? AddTo(PlatformServices services, DesktopSettings settings, string? urlOption, string dataFolder, GameLog log,
        GlobalBoardTiming? timing = null)
    {
        var text = !string.IsNullOrWhiteSpace(urlOption) ? urlOption : settings.LeaderboardUrl;
        var server = GlobalBoardClient.ParseServer(text, out var problem);
        if (problem != null) log.Warn("leaderboard: the server address " + problem + "; the game stays offline");
        if (server == null) return null;
        var player = PlayerIdentity.Load(dataFolder, log);
        var client = new GlobalBoardClient(server, player, dataFolder, settings.LeaderboardName, log, name =>
        {
            settings.LeaderboardName = name;
            settings.Save(dataFolder, log);
        }, timing);
        services.GlobalBoard = client;
        log.Info("leaderboard: runs go to " + server + " as player " + player.ToString("D"));
        return client;
    }
}
