using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>Adds the desktop's leaderboard (a SQLite file in the data folder) and file opener to the platform services.</summary>
public static class DesktopServices
{
    /// <summary>Fills in what is not set yet; the leaderboard dates its scores with the services' own clock.</summary>
    public static void AddTo(PlatformServices services, string dataFolder, GameLog log)
    {
        services.Leaderboard ??= new SqliteLeaderboard(Path.Combine(dataFolder, SqliteLeaderboard.FileName), log, () => services.LocalNow());
        services.FileOpener ??= new DesktopFileOpener(log);
    }
}
