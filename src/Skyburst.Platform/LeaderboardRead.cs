namespace Skyburst.Platform;

/// <summary>One read of a leaderboard: asked for on the main thread, answered when the store has been read.</summary>
/// <remarks>
/// A frame looks at <see cref="IsDone"/> and never waits; <see cref="Wait"/> is for the end of the program, where a
/// bounded wait is fine. The answer is given once; a later one is ignored.
/// </remarks>
public sealed class LeaderboardRead
{
    private readonly object _gate = new();
    private LeaderboardPage? _page;
    private volatile bool _done;

    /// <summary>True once the answer is there.</summary>
    public bool IsDone => _done;

    /// <summary>The answer: null while not done and when the board could not be read.</summary>
    public LeaderboardPage? Page => _done ? _page : null;

    /// <summary>A read answered already, for a board that needs no waiting.</summary>
    public static LeaderboardRead Answered(LeaderboardPage? page)
    {
        var read = new LeaderboardRead();
        read.Answer(page);
        return read;
    }

    /// <summary>Gives the answer (null: the board could not be read) and wakes whoever waits for it.</summary>
    public void Answer(LeaderboardPage? page)
    {
        lock (_gate)
        {
            if (_done) return;
            _page = page;
            _done = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the answer; true when it is there.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (!_done)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }
}
