/*
 * Runs LeaderboardWorker against a scripted store that can refuse, throw or be held still, to
 * check that callers never wait for storage and that reported scores survive an outage. Scores go
 * in through ReportScore and are stored on another thread; Read returns at once with an object the
 * test waits on. Tests use a finished read as a sign that the worker has met the store's current
 * state, then change the store's flags and watch Waiting and Rows. Dispose ends the worker after
 * one last try.
 */
using Skyburst.Desktop.Services;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop.Tests;

/// <summary>The leaderboard's worker: the caller never does the store's work, and no score is lost or stored twice.</summary>
public sealed class LeaderboardWorkerTests
{
    /// <summary>
    /// An upper bound for waits that should end quickly; it is used up only when something is
    /// stuck.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly GameLog _log = new(null, echoToStderr: false, keepLines: true);

    /// <summary>A store that refuses or throws while told to, can be held still, and records who called it.</summary>
    private sealed class ScriptedStore : ILeaderboardStore
    {
        /// <summary>
        /// Guards _rows, Threads and Attempts, which the worker's thread changes while a test is
        /// running.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<ScoreRecord> _rows = new();
        /// <summary>
        /// Starts open, so calls pass straight through until a test calls Hold.
        /// </summary>
        private readonly ManualResetEventSlim _open = new(true);

        /// <summary>
        /// Volatile because the test's thread sets it while the worker's thread reads it.
        /// </summary>
        public volatile bool Refuse;
        public volatile bool Throw;
        public readonly HashSet<int> Threads = new();
        public int Attempts;

        public List<ScoreRecord> Rows
        {
            get
            {
                // Returns a copy, so a test can enumerate it while the worker goes on adding rows.
                lock (_gate) return _rows.ToList();
            }
        }

        public void Hold() => _open.Reset();
        public void Release() => _open.Set();

        public bool Store(ScoreRecord score)
        {
            // Comes before the checks, so refused and throwing calls are counted as attempts too.
            Enter();
            if (Throw) throw new IOException("the disk went away");
            if (Refuse) return false;
            lock (_gate) _rows.Add(score);
            return true;
        }

        public LeaderboardPage? Read(string leaderboardId, int count)
        {
            Enter();
            if (Throw) throw new IOException("the disk went away");
            if (Refuse) return null;
            lock (_gate)
            {
                var top = _rows.Where(r => r.LeaderboardId == leaderboardId).OrderByDescending(r => r.Score).Take(count)
                    .Select((r, i) => new LeaderboardEntry(i + 1, r.Score, r.At)).ToList();
                return new LeaderboardPage(top, _rows.Count(r => r.LeaderboardId == leaderboardId));
            }
        }

        /// <summary>
        /// Records the call before waiting, so a held call is already counted. The wait is outside
        /// the lock; otherwise Rows could not be read while the store is held. Its time limit keeps
        /// a store that is never released from blocking the worker for good.
        /// </summary>
        private void Enter()
        {
            lock (_gate)
            {
                Threads.Add(Environment.CurrentManagedThreadId);
                Attempts++;
            }
            _open.Wait(Patience);
        }
    }

    [Fact]
    public void A_store_that_is_held_still_never_holds_up_the_caller_and_is_never_called_on_its_thread()
    {
        var store = new ScriptedStore();
        store.Hold();
        using var worker = new LeaderboardWorker(store, _log);

        worker.ReportScore(5, "best");
        worker.ReportScore(9, "best");
        var read = worker.Read("best", 10);

        // Both calls came back while the store is still held: the scores wait and the read is not answered yet.
        Assert.False(read.IsDone);
        // The worker may already be inside Store with the first score, but a score counts as
        // waiting until the store has accepted it.
        Assert.Equal(2, worker.Waiting);
        store.Release();
        Assert.True(read.Wait(Patience));
        // Ordered by score, not by arrival: 5 was reported before 9.
        Assert.Equal([9L, 5L], read.Page!.Top.Select(e => e.Score));
        Assert.Equal(0, worker.Waiting);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, store.Threads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scores_the_store_refuses_are_kept_in_order_and_stored_once_each_when_it_works_again(bool throws)
    {
        // Exactly one kind of failure is switched on per run: returning false or throwing.
        var store = new ScriptedStore { Refuse = !throws, Throw = throws };
        using var worker = new LeaderboardWorker(store, _log, now: () => new DateTime(2031, 7, 4), retryDelay: TimeSpan.FromMilliseconds(10));

        for (var s = 1; s <= 5; s++) worker.ReportScore(s * 10, "best");
        var refused = worker.Read("best", 10);
        Assert.True(refused.Wait(Patience));
        Assert.Null(refused.Page);
        Assert.False(worker.IsAvailable);
        Assert.Equal(5, worker.Waiting);
        // No score is reported during this wait, so the attempts can only climb past 20 through
        // the 10 ms retries.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref store.Attempts) > 20, Patience), "a refused score is not tried again");
        Assert.Empty(store.Rows);

        store.Refuse = false;
        store.Throw = false;
        Assert.True(SpinWait.SpinUntil(() => worker.Waiting == 0, Patience));
        // Equality with the whole list checks order, loss and duplicates at once, after many
        // failed tries.
        Assert.Equal([10L, 20L, 30L, 40L, 50L], store.Rows.Select(r => r.Score));
        Assert.All(store.Rows, r => Assert.Equal(new DateTime(2031, 7, 4), r.At));
        Assert.Equal(5, worker.Stored);
        Assert.True(worker.IsAvailable);
        var read = worker.Read("best", 3);
        Assert.True(read.Wait(Patience));
        Assert.Equal([50L, 40L, 30L], read.Page!.Top.Select(e => e.Score));
        // A store that throws is logged once for the whole outage, not at every try.
        Assert.Equal(throws ? 1 : 0, _log.Lines.Count(l => l.Contains("the disk went away", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_score_tries_the_waiting_ones_at_once_without_waiting_for_the_retry()
    {
        var store = new ScriptedStore { Refuse = true };
        // A retry delay of a day far outlasts Patience, so only the new score can set off the
        // second try.
        using var worker = new LeaderboardWorker(store, _log, retryDelay: TimeSpan.FromDays(1));
        worker.ReportScore(1, "best");
        // Makes sure the worker has met the refusal before the store starts to accept again.
        Assert.True(worker.Read("best", 1).Wait(Patience));
        Assert.Equal(1, worker.Waiting);

        store.Refuse = false;
        worker.ReportScore(2, "best");
        Assert.True(SpinWait.SpinUntil(() => worker.Waiting == 0, Patience));
        Assert.Equal([1L, 2L], store.Rows.Select(r => r.Score));
    }

    [Fact]
    public void The_end_makes_a_last_try_and_says_what_is_lost_and_later_calls_do_nothing()
    {
        var store = new ScriptedStore { Refuse = true };
        var worker = new LeaderboardWorker(store, _log, retryDelay: TimeSpan.FromDays(1));
        worker.ReportScore(3, "best");
        worker.ReportScore(4, "best");
        Assert.True(worker.Read("best", 1).Wait(Patience));
        // Taken after the refused read and with the next retry a day off, so a higher count after
        // Dispose has to come from the last try.
        var attempts = Volatile.Read(ref store.Attempts);

        worker.Dispose();
        Assert.True(store.Attempts > attempts, "no last try at the end");
        Assert.Contains(_log.Lines, l => l.Contains("2 scores could not be stored", StringComparison.Ordinal));

        worker.ReportScore(5, "best");
        // A read made after the end comes back already done and without a page, so a caller
        // waiting on it can't hang.
        var late = worker.Read("best", 1);
        Assert.True(late.IsDone);
        Assert.Null(late.Page);
        worker.Dispose();
        Assert.Empty(store.Rows);
    }

    [Fact]
    public void Scores_waiting_at_the_end_are_stored_by_the_last_try()
    {
        var store = new ScriptedStore();
        store.Hold();
        var worker = new LeaderboardWorker(store, _log);
        worker.ReportScore(6, "best");
        worker.ReportScore(8, "best");
        // Must come before Dispose, because a held store would keep the last try waiting. The
        // worker may store the scores before Dispose or during it; the rows come out the same.
        store.Release();
        worker.Dispose();
        Assert.Equal([6L, 8L], store.Rows.Select(r => r.Score));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be stored", StringComparison.Ordinal));
    }
}
