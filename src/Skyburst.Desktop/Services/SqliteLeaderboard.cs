using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Engine.Files;

namespace Skyburst.Desktop.Services;

/// <summary>
/// The desktop's leaderboard store: every reported score is a row of a small SQLite file in the data folder, with its
/// board, score and local date and time.
/// </summary>
/// <remarks>
/// <para>Each call opens the file, does its work and closes it again, so another program can use the same file in
/// between; a call may wait up to <see cref="BusyTimeoutSeconds"/> for another program's lock, which is why only the
/// <see cref="LeaderboardWorker"/>'s thread calls it.</para>
/// <para>Every call checks what the file holds when it opens it: the game's own table and index and nothing else.
/// A file that is not a database, or a database holding anything the game did not make (triggers, views, other tables
/// or indexes, a scores table of other columns), is set aside as <c>leaderboard.db.bad</c> by a rename, and a new
/// board is started. A file that cannot be opened, read or written (locked for too long, no permission, a full disk)
/// is logged once until it works again and the call answers "unavailable" (false or null); it is left as it is.</para>
/// <para>Rows the game did not write are left out of a read: a score that is not a whole number, a date that is not
/// one of ours (shown as no date).</para>
/// </remarks>
public sealed class SqliteLeaderboard : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";
    public const int BusyTimeoutSeconds = 1;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private const string TableSql =
        "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, board TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL)";
    private const string IndexSql = "CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, id)";
    private static readonly string[] Columns = ["id", "board", "score", "at"];

    // SQLite's primary result codes (the low byte of an extended one) for a file that is not a database and a damaged one.
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private readonly GameLog _log;
    private readonly string _connection;
    private bool _schemaReady;

    public SqliteLeaderboard(string path, GameLog log)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
    }

    public string FilePath { get; }
    public string BadPath => FilePath + ".bad";

    /// <summary>False once the file has failed and until it works again.</summary>
    public bool IsAvailable { get; private set; } = true;

    public bool Store(ScoreRecord score)
    {
        return Use("store a score", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (board, score, at) VALUES ($board, $score, $at)";
            cmd.Parameters.AddWithValue("$board", score.LeaderboardId ?? "");
            cmd.Parameters.AddWithValue("$score", score.Score);
            cmd.Parameters.AddWithValue("$at", score.At.ToString(TimeFormat, CultureInfo.InvariantCulture));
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
            total.CommandText = "SELECT COUNT(*) FROM scores WHERE board = $board AND typeof(score) = 'integer'";
            total.Parameters.AddWithValue("$board", board);
            var n = Convert.ToInt32(total.ExecuteScalar(), CultureInfo.InvariantCulture);
            var top = new List<LeaderboardEntry>(Math.Max(0, Math.Min(count, n)));
            if (count > 0)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT score, at FROM scores WHERE board = $board AND typeof(score) = 'integer' " +
                    "ORDER BY score DESC, id ASC LIMIT $count";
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
                    top.Add(new LeaderboardEntry(rank, score, ParseTime(r.IsDBNull(1) ? null : r.GetValue(1) as string)));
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
            // The database library opens by name and follows links: a link or a special file there is refused first.
            if (DataFile.KindOf(FilePath) is { } kind && kind != "a file") throw new NotARegularFileException(FilePath, kind);
            var result = Open(c => work(c));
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
            if (wasAvailable) _log.Warn("the leaderboard " + FilePath + " is unavailable: cannot " + what + " (" + e.Message + "); the scores wait until it works again");
            return false;
        }
    }

    // Opens the file, checks it, and runs the work; a file that is not the game's is set aside and a new one made. The
    // check runs at every opening, as another program may change the file between two of them.
    private bool Open(Func<SqliteConnection, bool> work)
    {
        string? foreign;
        using (var c = new SqliteConnection(_connection))
        {
            c.Open();
            try
            {
                foreign = Foreign(c);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xff) is NotADatabase or Corrupt)
            {
                foreign = "it is not a database (" + e.Message + ")";
            }
            if (foreign == null)
            {
                if (!_schemaReady) CreateSchema(c);
                return work(c);
            }
        }
        SetAside(foreign);
        using var fresh = new SqliteConnection(_connection);
        fresh.Open();
        if (Foreign(fresh) is { } still) throw new InvalidOperationException("a new board cannot be started: " + still);
        CreateSchema(fresh);
        return work(fresh);
    }

    private void CreateSchema(SqliteConnection c)
    {
        using var schema = c.CreateCommand();
        schema.CommandText = TableSql + ";" + IndexSql + ";";
        schema.ExecuteNonQuery();
        _schemaReady = true;
    }

    /// <summary>What the database holds that the game did not make, or null when it holds only the game's own (or nothing).</summary>
    private static string? Foreign(SqliteConnection c)
    {
        using (var cmd = c.CreateCommand())
        {
            // Names come from the file and go to the log as printable text. Indexes SQLite makes itself for constraints have no SQL; every other object is someone's.
            cmd.CommandText = "SELECT type, name FROM sqlite_master WHERE sql IS NOT NULL ORDER BY rowid";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var type = r.GetString(0);
                var name = r.GetString(1);
                if ((type == "table" && name == "scores") || (type == "index" && name == "scores_by_rank")) continue;
                return "it holds the " + type + " \"" + LogText.Printable(name) + "\", which the game did not make";
            }
        }
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('scores') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            var names = new List<string>(Columns.Length);
            while (r.Read()) names.Add(r.GetString(0));
            if (names.Count > 0 && !names.SequenceEqual(Columns))
                return "its scores table has the columns " + LogText.Printable(string.Join(", ", names)) + ", not the game's";
        }
        return null;
    }

    // The file and its journal files are renamed aside together, so the new board never picks up another's journal.
    private void SetAside(string why)
    {
        foreach (var suffix in (string[])["-journal", "-wal", "-shm"])
        {
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, BadPath + suffix, overwrite: true);
        }
        File.Move(FilePath, BadPath, overwrite: true);
        _log.Warn("the leaderboard " + FilePath + " is not the game's: " + why + "; set aside as " + BadPath + ", a new board starts");
    }
}
