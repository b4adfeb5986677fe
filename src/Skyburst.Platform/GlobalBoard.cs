namespace Skyburst.Platform;

/// <summary>A finished run as the global board takes it: the score and the parts it was tallied from.</summary>
public sealed record FinishedRun(long Score, long TimePoints, long Stars, long Kills, double Seconds, string Plane);

/// <summary>One line of the global board.</summary>
public sealed record GlobalBoardEntry(long Rank, string Name, long Score, string Plane, DateTimeOffset At);

/// <summary>
/// What the global board last heard from its server: the top entries, the player's own best entry (null before their
/// first run arrives), how many runs still wait to be sent, and whether the server answered the last time it was asked.
/// </summary>
public sealed record GlobalBoardView(IReadOnlyList<GlobalBoardEntry> Top, GlobalBoardEntry? Own, int Waiting, bool Reachable, bool HasRead)
{
    public static readonly GlobalBoardView Nothing = new(Array.Empty<GlobalBoardEntry>(), null, 0, false, false);
}

/// <summary>
/// The shared, online leaderboard. All of its work (files, network) happens off the frame: the calls below only hand
/// over or read what is already there.
/// </summary>
public interface IGlobalBoard
{
    /// <summary>The name the player shows on the board; null until they chose one.</summary>
    string? DisplayName { get; }

    /// <summary>Keeps the name (in the settings) for this and later runs.</summary>
    void SetDisplayName(string name);

    /// <summary>Queues a finished run to be sent; it is kept on disk until the server has it.</summary>
    void Submit(FinishedRun run);

    /// <summary>Asks for the boards to be read again soon.</summary>
    void Refresh();

    /// <summary>The latest view; never waits.</summary>
    GlobalBoardView View { get; }
}
