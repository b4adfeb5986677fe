using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Platform;

namespace Skyburst.Desktop.Services;

/// <summary>
/// The desktop's leaderboard: every reported score is a row of a small SQLite file in the data folder, with its board,
/// score and local date and time.
/// </summary>
/// <remarks>
/// Each call opens the file, does its work and closes it again, so another copy of the game can use the same file in
/// between. A file that cannot be opened, read or written (not a database, locked by another program for longer than
/// <see cref="BusyTimeoutSeconds"/>, no permission) is logged once until it works again, the call answers "unavailable"
/// (false or null), and the next call tries again; the file is never deleted or replaced. Main thread only.
/// </remarks>
public sealed class SqliteLeaderboard : ILeaderboardService
{
    public const string FileName = "leaderboard.db";
    public const int BusyTimeoutSeconds = 1;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private readonly GameLog _log;
    private readonly Func<DateTime> _now;
    private readonly string _connection;
    private bool _schemaReady;

    public SqliteLeaderboard(string path, GameLog log, Func<DateTime>? now = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _now = now ?? (() => DateTime.Now);
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
    }

    public string FilePath { get; }
    public bool IsAvailable { get; private set; } = true;

    public bool ReportScore(long score, string leaderboardId)
    {
        return Use("store a score", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (board, score, at) VALUES ($board, $score, $at)";
            cmd.Parameters.AddWithValue("$board", leaderboardId ?? "");
            cmd.Parameters.AddWithValue("$score", score);
            cmd.Parameters.AddWithValue("$at", _now().ToString(TimeFormat, CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
            return true;
        });
    }

    public LeaderboardPage? Read(string leaderboardId, int count)
    {
        var page = default(LeaderboardPage);
        var ok = Use("read the scores", c =>
        {
            var board = leaderboardId ?? "";
            using var total = c.CreateCommand();
            total.CommandText = "SELECT COUNT(*) FROM scores WHERE board = $board";
            total.Parameters.AddWithValue("$board", board);
            var n = Convert.ToInt32(total.ExecuteScalar(), CultureInfo.InvariantCulture);
            var top = new List<LeaderboardEntry>(Math.Max(0, Math.Min(count, n)));
            if (count > 0)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT score, at FROM scores WHERE board = $board ORDER BY score DESC, id ASC LIMIT $count";
                cmd.Parameters.AddWithValue("$board", board);
                cmd.Parameters.AddWithValue("$count", count);
                using var r = cmd.ExecuteReader();
                var rank = 0;
                long previous = 0;
                while (r.Read())
                {
                    var score = r.GetInt64(0);
                    // Equal scores share a rank; the next different score takes its place in the list.
                    if (top.Count == 0 || score != previous) rank = top.Count + 1;
                    previous = score;
                    top.Add(new LeaderboardEntry(rank, score, ParseTime(r.IsDBNull(1) ? null : r.GetString(1))));
                }
            }
            page = new LeaderboardPage(top, n);
            return true;
        });
        return ok ? page : null;
    }

    private static DateTime ParseTime(string? s) =>
        s != null && DateTime.TryParseExact(s, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : default;

    private bool Use(string what, Func<SqliteConnection, bool> work)
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var c = new SqliteConnection(_connection);
            c.Open();
            if (!_schemaReady)
            {
                using var schema = c.CreateCommand();
                schema.CommandText =
                    "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, board TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL);" +
                    "CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, id);";
                schema.ExecuteNonQuery();
                _schemaReady = true;
            }
            var result = work(c);
            if (!IsAvailable) _log.Info("the leaderboard " + FilePath + " can be used again");
            IsAvailable = true;
            return result;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _schemaReady = false;
            var wasAvailable = IsAvailable;
            IsAvailable = false;
            // One line per outage: a full disk or a locked file fails every score of every run until it is over.
            if (wasAvailable) _log.Warn("the leaderboard " + FilePath + " is unavailable: cannot " + what + " (" + e.Message + "); the game goes on without it");
            return false;
        }
    }
}
