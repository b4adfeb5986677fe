using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>Adds the desktop's leaderboard (a SQLite file in the data folder) and file opener to the platform services.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Fills in what is not set yet; the leaderboard dates its scores with the services' own clock and does its file's
    /// work on a thread of its own, which <see cref="Stop"/> ends.
    /// </summary>
    public static void AddTo(PlatformServices services, string dataFolder, GameLog log)
    {
        services.Leaderboard ??= new LeaderboardWorker(new SqliteLeaderboard(Path.Combine(dataFolder, SqliteLeaderboard.FileName), log), log,
            () => services.LocalNow());
        services.FileOpener ??= new DesktopFileOpener(log);
    }

    /// <summary>
    /// At the end of the program: the leaderboard makes its last try to store what waits, within a bounded time, and
    /// the global board's worker stops, with every run not yet sent kept in its outbox for the next start.
    /// </summary>
    public static void Stop(PlatformServices services)
    {
        (services.GlobalBoard as IDisposable)?.Dispose();
        (services.Leaderboard as IDisposable)?.Dispose();
    }
}
