using Skyburst.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>Where a <see cref="LeaderboardWorker"/> keeps its scores: a file, a server.</summary>
/// <remarks>
/// Called only from the worker's own thread, one call at a time, so a call may take as long as its store needs. A
/// call that fails says so by its answer (and logs why, once per outage); it does not throw.
/// </remarks>
public interface ILeaderboardStore
{
    /// <summary>Stores one score; false when it could not be stored now (the worker keeps it and tries again).</summary>
    bool Store(ScoreRecord score);

    /// <summary>The <paramref name="count"/> best scores of a board, best first; null when the store cannot be read now.</summary>
    LeaderboardPage? Read(string leaderboardId, int count);
}
