using Skyburst.Server.Api;

namespace Skyburst.Server.Storage;

/// <summary>Where the runs live: an SQLite file of the server's own, or a PostgreSQL database shared by several
/// servers. Every operation is safe to call from many requests at once.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql", for the log and the figures.</summary>
    string Kind { get; }

    /// <summary>Creates or migrates the schema; every other call waits for it. A second call does nothing.</summary>
    Task InitializeAsync(CancellationToken cancel);

    /// <summary>
    /// Stores a run once: a run whose id is stored already is left as it is and answered as <see cref="SubmitOutcome.Repeated"/>
    /// (or <see cref="SubmitOutcome.Conflict"/> when the stored run is a different one).
    /// </summary>
    Task<SubmitResult> SubmitAsync(Submission run, string address, DateTimeOffset at, CancellationToken cancel);

    /// <summary>The best of each player on a board, best first, equal scores sharing a rank.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int limit, CancellationToken cancel);

    /// <summary>The player's entry on a board with up to <paramref name="radius"/> entries above and below it, or
    /// null when the player has no run on that board.</summary>
    Task<IReadOnlyList<BoardEntry>?> AroundAsync(string board, Guid player, int radius, CancellationToken cancel);

    /// <summary>The player's latest runs, newest first (an empty list for a player with none).</summary>
    Task<IReadOnlyList<RunRecord>> RecentRunsAsync(Guid player, int limit, CancellationToken cancel);

    /// <summary>True when the store answers a trivial query.</summary>
    Task<bool> PingAsync(CancellationToken cancel);
}

public enum SubmitOutcome
{
    Stored,
    Repeated,
    Conflict,
}

/// <summary>The run's outcome and the rank its score has on the all-time board.</summary>
public readonly record struct SubmitResult(SubmitOutcome Outcome, long Rank);

public sealed record BoardEntry(long Rank, Guid PlayerId, string Name, long Score, string Plane, DateTimeOffset At);

public sealed record RunRecord(Guid RunId, string Name, long Score, long TimePoints, long Stars, long Kills, double Seconds, string Plane, DateTimeOffset At);
