namespace Skyburst.Platform;

/// <summary>A leaderboard of scores.</summary>
/// <remarks>
/// Calls come from the game's main thread and never wait for the store: a score is handed over and stored later, in
/// the order reported; a read is answered later, after every score reported before it was tried. A score that cannot
/// be stored yet is kept and tried again. A store that cannot be read or written is logged; the game goes on.
/// </remarks>
public interface ILeaderboardService
{
    /// <summary>False once the store has failed and until it works again.</summary>
    bool IsAvailable { get; }

    /// <summary>Scores handed over and not stored yet.</summary>
    int Waiting { get; }

    /// <summary>Hands one score over to be stored; returns at once.</summary>
    void ReportScore(long score, string leaderboardId);

    /// <summary>Asks for the <paramref name="count"/> best scores, best first (ties: the earlier first); returns at once.</summary>
    LeaderboardRead Read(string leaderboardId, int count);
}

public sealed record LeaderboardEntry(int Rank, long Score, DateTime When);

/// <summary>What a leaderboard shows: its best entries, best first, and how many scores it holds.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Top, int Count);
