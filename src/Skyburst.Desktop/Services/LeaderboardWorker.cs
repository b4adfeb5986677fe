using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>
/// The leaderboard the game talks to: scores and reads go into a queue and a thread of its own does the store's work,
/// so a slow or locked store never holds up a frame.
/// </summary>
/// <remarks>
/// <para>Scores are stored in the order reported, each once. A score the store refuses stays first in line and is tried
/// again <see cref="RetryDelay"/> later, or at once when another score is reported; the scores behind it wait with it.
/// Reads are answered in order, after the scores reported before them were tried; while the store is failing a read
/// is still tried (and answered null when the store cannot be read).</para>
/// <para><see cref="Dispose"/> makes a last try of the waiting scores and the open reads, waits up to
/// <see cref="StopWait"/> for it and logs the scores that are still not stored; after it, scores are ignored and
/// reads answered null. Every member may be called from any thread; the game calls them from its main thread.</para>
/// </remarks>
public sealed class LeaderboardWorker : ILeaderboardService, IDisposable
{
    /// <summary>How long a refused score waits before it is tried again, unless another score comes first.</summary>
    public static readonly TimeSpan DefaultRetryDelay = TimeSpan.FromSeconds(5);

    /// <summary>How long the end of the program waits for the last try.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(3);

    /// <summary>Scores kept while the store refuses them; past this the oldest goes, with one log line.</summary>
    public const int MaxWaiting = 10_000;

    private readonly ILeaderboardStore _store;
    private readonly GameLog _log;
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();
    private readonly List<ScoreRecord> _waiting = new();
    private readonly Queue<(LeaderboardRead Read, string Board, int Count)> _reads = new();
    private readonly Thread _thread;
    private bool _refused;
    private bool _tryNow;
    private bool _stopping;
    private bool _droppedLogged;
    private bool _throwLogged;
    private long _retryAtMs;
    private volatile bool _available = true;
    private int _stored;

    /// <param name="store">The store, used from the worker's thread only.</param>
    /// <param name="log">Where the worker says what it lost.</param>
    /// <param name="now">The local time a score is dated with, read when it is reported.</param>
    /// <param name="retryDelay">How long a refused score waits; <see cref="DefaultRetryDelay"/> when null.</param>
    public LeaderboardWorker(ILeaderboardStore store, GameLog log, Func<DateTime>? now = null, TimeSpan? retryDelay = null)
    {
        _store = store;
        _log = log;
        _now = now ?? (() => DateTime.Now);
        RetryDelay = retryDelay ?? DefaultRetryDelay;
        _thread = new Thread(Work) { IsBackground = true, Name = "leaderboard" };
        _thread.Start();
    }

    public TimeSpan RetryDelay { get; }

    public bool IsAvailable => _available;

    public int Waiting
    {
        get
        {
            lock (_gate) return _waiting.Count;
        }
    }

    /// <summary>Scores stored since the worker started.</summary>
    public int Stored => Volatile.Read(ref _stored);

    public void ReportScore(long score, string leaderboardId)
    {
        var record = new ScoreRecord(leaderboardId ?? "", score, _now());
        lock (_gate)
        {
            if (_stopping) return;
            if (_waiting.Count >= MaxWaiting)
            {
                // The first in line may be with the store right now: the next oldest makes room.
                _waiting.RemoveAt(1);
                if (!_droppedLogged) _log.Warn("the leaderboard keeps at most " + MaxWaiting + " scores while it cannot store them: the oldest are dropped");
                _droppedLogged = true;
            }
            _waiting.Add(record);
            _tryNow = true;
            Monitor.Pulse(_gate);
        }
    }

    public LeaderboardRead Read(string leaderboardId, int count)
    {
        var read = new LeaderboardRead();
        lock (_gate)
        {
            if (!_stopping)
            {
                _reads.Enqueue((read, leaderboardId ?? "", count));
                Monitor.Pulse(_gate);
                return read;
            }
        }
        read.Answer(null);
        return read;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            _tryNow = true;
            Monitor.Pulse(_gate);
        }
        _thread.Join(StopWait);
        int left;
        lock (_gate)
        {
            left = _waiting.Count;
            while (_reads.Count > 0) _reads.Dequeue().Read.Answer(null);
        }
        if (left > 0) _log.Warn(left + (left == 1 ? " score" : " scores") + " could not be stored in the leaderboard before the game ended");
    }

    private void Work()
    {
        while (true)
        {
            ScoreRecord? score = null;
            (LeaderboardRead Read, string Board, int Count)? read = null;
            lock (_gate)
            {
                while (true)
                {
                    if (_waiting.Count > 0 && (!_refused || _tryNow))
                    {
                        score = _waiting[0];
                        _tryNow = false;
                        break;
                    }
                    if (_reads.Count > 0)
                    {
                        read = _reads.Dequeue();
                        break;
                    }
                    if (_stopping) return;
                    if (_waiting.Count == 0)
                    {
                        Monitor.Wait(_gate);
                        continue;
                    }
                    // Refused: the next try is due a retry delay after the last one, whatever woke the worker since.
                    var left = _retryAtMs - Environment.TickCount64;
                    if (left <= 0) _tryNow = true;
                    else Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
                }
            }

            if (score is { } next)
            {
                var ok = Try(() => _store.Store(next), false);
                lock (_gate)
                {
                    _refused = !ok;
                    if (ok)
                    {
                        _waiting.RemoveAt(0);
                        _stored++;
                    }
                    else
                    {
                        _retryAtMs = Environment.TickCount64 + (long)RetryDelay.TotalMilliseconds;
                    }
                }
                _available = ok;
            }
            else if (read is var (asked, board, count))
            {
                var page = Try(() => _store.Read(board, count), null);
                _available = page != null;
                asked.Answer(page);
            }
        }
    }

    // A store should not throw; one that does fails that call (logged once until a call works again), and the worker
    // goes on.
    private T Try<T>(Func<T> call, T failed)
    {
        try
        {
            var result = call();
            _throwLogged = false;
            return result;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_throwLogged) _log.Error("the leaderboard's store failed: " + e.GetType().Name + ": " + e.Message);
            _throwLogged = true;
            return failed;
        }
    }
}
