/*
 * Keeps runs, players and best scores in SQL tables and answers the leaderboard's questions from
 * them. A subclass supplies connections, transactions and locks; the statements here are shared by
 * each database. Submitting, reading and pinging first pass through InitializeAsync, which brings
 * the schema up to date once and then returns at once. A submission writes the run, the player's
 * name and two boards in one transaction, then counts its rank. Board reads fetch rows in board
 * order without ranks, and Ranked numbers them from the slice's first rank and position.
 */
using System.Data;
using System.Data.Common;
using Skyburst.Server.Api;

namespace Skyburst.Server.Storage;

/// <summary>
/// The store's SQL, written once for both databases (both speak <c>ON CONFLICT</c> and take <c>@name</c> parameters).
/// </summary>
/// <remarks>
/// <c>runs</c> holds every run once, keyed by the client's run id, so a retried submission is never stored twice.
/// <c>bests</c> keeps each player's best run per board (the all-time board and one per week), updated in the same
/// transaction, so a board is read off an index instead of ranking every run. Names live in <c>players</c>: the
/// name a player used last is the one every board shows. Times are milliseconds since 1970 (UTC) in both stores.
/// </remarks>
public abstract class SqlScoreStore : IScoreStore
{
    /// <summary>Each step takes the schema one version further; a database is never taken back.</summary>
    protected static readonly string[] Migrations =
    [
        """
        CREATE TABLE runs (
            run_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            score BIGINT NOT NULL,
            time_points BIGINT NOT NULL,
            stars BIGINT NOT NULL,
            kills BIGINT NOT NULL,
            seconds DOUBLE PRECISION NOT NULL,
            plane TEXT NOT NULL,
            version TEXT NOT NULL,
            address TEXT NOT NULL,
            at_ms BIGINT NOT NULL
        );
        CREATE INDEX runs_by_player ON runs (player_id, at_ms);
        CREATE TABLE players (
            player_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            seen_ms BIGINT NOT NULL
        );
        CREATE TABLE bests (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL,
            score BIGINT NOT NULL,
            at_ms BIGINT NOT NULL,
            run_id TEXT NOT NULL,
            plane TEXT NOT NULL,
            PRIMARY KEY (board, player_id)
        );
        CREATE INDEX bests_by_rank ON bests (board, score DESC, at_ms, player_id);
        """,
    ];

    // A board's order: higher score first; of equal scores, who got there first; the player id settles the rest.
    private const string Before = "(b.score > @s OR (b.score = @s AND (b.at_ms < @a OR (b.at_ms = @a AND b.player_id < @p))))";
    /// <summary>
    /// The mirror of Before: with the player's own row, the two conditions split a board into three
    /// parts that never overlap. Both need the alias b and the parameters that AddOrder binds.
    /// </summary>
    private const string After = "(b.score < @s OR (b.score = @s AND (b.at_ms > @a OR (b.at_ms = @a AND b.player_id > @p))))";
    /// <summary>
    /// Holds the FROM and JOIN as well, so a query goes on with WHERE. ReadEntries reads these
    /// columns by index, so their order must match it. The inner join drops a best without a
    /// players row, which is why SubmitAsync writes both in one transaction.
    /// </summary>
    private const string EntryColumns = "b.player_id, p.name, b.score, b.plane, b.at_ms FROM bests b JOIN players p ON p.player_id = b.player_id";

    /// <summary>
    /// Lets one caller at a time in this process run the migration; the lock between servers is
    /// LockForMigrationAsync.
    /// </summary>
    private readonly SemaphoreSlim _initGate = new(1, 1);
    /// <summary>
    /// Set once the schema is committed, and volatile because InitializeAsync reads it before
    /// taking the gate.
    /// </summary>
    private volatile bool _ready;

    public abstract string Kind { get; }

    /// <summary>Opens a connection ready for use.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Begins the transaction of a write; SQLite takes its write lock here, up front.</summary>
    protected virtual Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken cancel) =>
        c.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel).AsTask();

    /// <summary>Begins a transaction that only reads, seeing one state of the store throughout.</summary>
    protected virtual Task<DbTransaction> BeginReadAsync(DbConnection c, CancellationToken cancel) =>
        c.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel).AsTask();

    /// <summary>Keeps other servers starting at the same moment out of the migration until this one is done.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction t, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Lets a write through; SQLite has one writer at a time and queues the rest here instead of in its lock.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// A database at version n has had the first n steps applied, so a schema change is a new step
    /// at the end of the array.
    /// </summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>
    /// Checks or migrates the schema in a single transaction. If a step throws, nothing is
    /// committed and _ready stays false, so the next call tries again from the start.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancel)
    {
        if (_ready) return;
        // The wait stands outside the try: if it is cancelled, the gate was not taken and must not
        // be released.
        await _initGate.WaitAsync(cancel);
        try
        {
            // Callers that queued while another one migrated find the work done here.
            if (_ready) return;
            await using var c = await OpenAsync(cancel);
            await using var t = await BeginWriteAsync(c, cancel);
            // The lock has to come before the version is read. A second server waits here, then
            // reads the version the first one committed and has no steps left to run.
            await LockForMigrationAsync(c, t, cancel);
            await Execute(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
            // MAX over an empty table still returns one row, holding NULL, so a new database
            // arrives as DBNull and counts as version 0.
            var found = await Scalar(c, t, "SELECT MAX(version) FROM schema_version", cancel);
            var version = found is null or DBNull ? 0 : Convert.ToInt32(found);
            if (version > Migrations.Length)
                throw new StoreException($"the database has schema version {version}, newer than this server's {Migrations.Length}: run a newer server");
            // Version v has steps 0 to v-1 behind it, so the loop starts at index v: with one
            // migration, version 0 runs Migrations[0] and version 1 runs nothing.
            for (var v = version; v < Migrations.Length; v++) await Execute(c, t, Migrations[v], cancel);
            if (version < Migrations.Length)
            {
                // Delete and insert leave a single row with the current version; a database
                // already up to date is not written to here.
                await Execute(c, t, "DELETE FROM schema_version", cancel);
                await Execute(c, t, "INSERT INTO schema_version (version) VALUES (" + Migrations.Length + ")", cancel);
            }
            await t.CommitAsync(cancel);
            // Only after the commit, or other callers could query tables that are then rolled
            // back.
            _ready = true;
        }
        finally
        {
            _initGate.Release();
        }
    }

    /// <summary>
    /// Stores a run at most once and returns its all-time rank. A run id already present goes to
    /// Repeated, which tells a retry from a clash. Leaving early by an exception disposes the
    /// transaction uncommitted, so no part of the run remains.
    /// </summary>
    public async Task<SubmitResult> SubmitAsync(Submission run, string address, DateTimeOffset at, CancellationToken cancel)
    {
        await InitializeAsync(cancel);
        // Taken before the connection and the transaction, and so released last: the next writer
        // enters only when this transaction has ended.
        using var turn = await EnterWriteAsync(cancel);
        await using var c = await OpenAsync(cancel);
        await using var t = await BeginWriteAsync(c, cancel);
        var runId = Key(run.RunId);
        var playerId = Key(run.PlayerId);
        var ms = at.ToUnixTimeMilliseconds();
        await using (var insert = Command(c, t,
            """
            INSERT INTO runs (run_id, player_id, name, score, time_points, stars, kills, seconds, plane, version, address, at_ms)
            VALUES (@r, @p, @n, @s, @tp, @st, @k, @sec, @pl, @v, @ad, @a)
            ON CONFLICT (run_id) DO NOTHING
            """))
        {
            Add(insert, "r", runId);
            Add(insert, "p", playerId);
            Add(insert, "n", run.Name);
            Add(insert, "s", run.Score);
            Add(insert, "tp", run.TimePoints);
            Add(insert, "st", run.Stars);
            Add(insert, "k", run.Kills);
            Add(insert, "sec", run.Seconds);
            Add(insert, "pl", run.Plane);
            Add(insert, "v", run.Version);
            Add(insert, "ad", address);
            Add(insert, "a", ms);
            // Zero rows means the run id was already there. Returning here keeps a retry from
            // touching the player's name or bests again.
            if (await insert.ExecuteNonQueryAsync(cancel) == 0)
            {
                var repeat = await Repeated(c, t, run, cancel);
                await t.CommitAsync(cancel);
                return repeat;
            }
        }
        // The name of the latest stored run overwrites the previous one, which gives the boards
        // one current name per player.
        await using (var player = Command(c, t,
            """
            INSERT INTO players (player_id, name, seen_ms) VALUES (@p, @n, @a)
            ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, seen_ms = excluded.seen_ms
            """))
        {
            Add(player, "p", playerId);
            Add(player, "n", run.Name);
            Add(player, "a", ms);
            await player.ExecuteNonQueryAsync(cancel);
        }
        // The week comes from the submission's time, not from the clock at the moment of writing.
        // The strict comparison keeps the older row on an equal score, so a player who ties their
        // own best keeps the earlier time and its place among equals.
        foreach (var board in new[] { Boards.AllTime, Boards.Weekly(at) })
        {
            await using var best = Command(c, t,
                """
                INSERT INTO bests (board, player_id, score, at_ms, run_id, plane) VALUES (@b, @p, @s, @a, @r, @pl)
                ON CONFLICT (board, player_id) DO UPDATE
                SET score = excluded.score, at_ms = excluded.at_ms, run_id = excluded.run_id, plane = excluded.plane
                WHERE excluded.score > bests.score
                """);
            Add(best, "b", board);
            Add(best, "p", playerId);
            Add(best, "s", run.Score);
            Add(best, "a", ms);
            Add(best, "r", runId);
            Add(best, "pl", run.Plane);
            await best.ExecuteNonQueryAsync(cancel);
        }
        // Counted inside the transaction, so it sees the bests just written. It is the rank of
        // this run's score: a player with a best of 900 who submits 700 has that 900 counted above
        // it.
        var rank = await RankOf(c, t, run.Score, cancel);
        await t.CommitAsync(cancel);
        return new SubmitResult(SubmitOutcome.Stored, rank);
    }

    /// <summary>
    /// Compares the stored run with the one sent again under the same id. Player, score, time
    /// points, stars and kills must match; a difference in name, plane, seconds or version still
    /// counts as a repeat. A mismatch gives Conflict with rank 0, as no run was stored.
    /// </summary>
    private static async Task<SubmitResult> Repeated(DbConnection c, DbTransaction t, Submission run, CancellationToken cancel)
    {
        await using var cmd = Command(c, t, "SELECT player_id, score, time_points, stars, kills FROM runs WHERE run_id = @r");
        Add(cmd, "r", Key(run.RunId));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) throw new StoreException("a run vanished while it was being stored");
        var same = r.GetString(0) == Key(run.PlayerId) && r.GetInt64(1) == run.Score && r.GetInt64(2) == run.TimePoints
            && r.GetInt64(3) == run.Stars && r.GetInt64(4) == run.Kills;
        // The reader is closed before RankOf runs another command on the same connection, since
        // Npgsql allows one open reader per connection.
        await r.CloseAsync();
        if (!same) return new SubmitResult(SubmitOutcome.Conflict, 0);
        return new SubmitResult(SubmitOutcome.Repeated, await RankOf(c, t, run.Score, cancel));
    }

    /// <summary>
    /// One plus the number of players whose all-time best is strictly higher, so equal scores share
    /// a rank.
    /// </summary>
    private static async Task<long> RankOf(DbConnection c, DbTransaction? t, long score, CancellationToken cancel)
    {
        await using var cmd = Command(c, t, "SELECT COUNT(*) FROM bests WHERE board = @b AND score > @s");
        Add(cmd, "b", Boards.AllTime);
        Add(cmd, "s", score);
        return 1 + Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel));
    }

    /// <summary>
    /// The slice starts at the top of the board, so its first row has rank 1 and position 0. A
    /// single statement sees one state by itself and needs no transaction.
    /// </summary>
    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int limit, CancellationToken cancel)
    {
        await InitializeAsync(cancel);
        await using var c = await OpenAsync(cancel);
        await using var cmd = Command(c, null, $"SELECT {EntryColumns} WHERE b.board = @b ORDER BY b.score DESC, b.at_ms ASC, b.player_id ASC LIMIT @l");
        Add(cmd, "b", board);
        Add(cmd, "l", limit);
        var rows = await ReadEntries(cmd, cancel);
        return Ranked(rows, 1, 0);
    }

    /// <summary>
    /// Returns the player's row with up to radius rows on either side, in board order, or null if
    /// the player is not on the board. A list that is returned therefore has at least one row.
    /// </summary>
    public async Task<IReadOnlyList<BoardEntry>?> AroundAsync(string board, Guid player, int radius, CancellationToken cancel)
    {
        await InitializeAsync(cancel);
        await using var c = await OpenAsync(cancel);
        // The rows, the position and the rank come from separate queries; one snapshot keeps a run
        // stored in between from making them disagree.
        await using var t = await BeginReadAsync(c, cancel);
        await using var mine = Command(c, t, $"SELECT {EntryColumns} WHERE b.board = @b AND b.player_id = @p");
        Add(mine, "b", board);
        Add(mine, "p", Key(player));
        var me = await ReadEntries(mine, cancel);
        if (me.Count == 0) return null;
        var at = me[0].At.ToUnixTimeMilliseconds();

        // Sorted backwards, so that LIMIT keeps the rows nearest to the player rather than the top
        // of the board; Reverse then restores board order.
        var above = await Neighbours(c, t, board, me[0], at, Before, "b.score ASC, b.at_ms DESC, b.player_id DESC", radius, cancel);
        above.Reverse();
        var below = await Neighbours(c, t, board, me[0], at, After, "b.score DESC, b.at_ms ASC, b.player_id ASC", radius, cancel);
        var rows = new List<BoardEntry>(above.Count + 1 + below.Count);
        rows.AddRange(above);
        rows.Add(me[0]);
        rows.AddRange(below);

        // Rows before the player, less those fetched, give the zero-based position of the first
        // row. For scores 900, 900, 700, 500 with the player at 700 and radius 1, that is 2 - 1 =
        // 1.
        await using var position = Command(c, t, $"SELECT COUNT(*) FROM bests b WHERE b.board = @b AND {Before}");
        AddOrder(position, board, me[0], at);
        var firstPosition = Convert.ToInt64(await position.ExecuteScalarAsync(cancel)) - above.Count;
        // The first row may tie with rows outside the slice, so its rank is counted and not taken
        // from its position: in the same example the second 900 is at position 1 but has rank 1.
        var firstRank = await RankOn(c, t, board, rows[0].Score, cancel);
        await t.CommitAsync(cancel);
        return Ranked(rows, firstRank, firstPosition);
    }

    /// <summary>
    /// Newest first, with the run id settling equal times so the order is stable. An unknown player
    /// gives an empty list, not null.
    /// </summary>
    public async Task<IReadOnlyList<RunRecord>> RecentRunsAsync(Guid player, int limit, CancellationToken cancel)
    {
        await InitializeAsync(cancel);
        await using var c = await OpenAsync(cancel);
        await using var cmd = Command(c, null,
            "SELECT run_id, name, score, time_points, stars, kills, seconds, plane, at_ms FROM runs WHERE player_id = @p ORDER BY at_ms DESC, run_id LIMIT @l");
        Add(cmd, "p", Key(player));
        Add(cmd, "l", limit);
        var list = new List<RunRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel))
        {
            list.Add(new RunRecord(Guid.Parse(r.GetString(0)), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5),
                r.GetDouble(6), r.GetString(7), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(8))));
        }
        return list;
    }

    /// <summary>
    /// Once the schema is ready InitializeAsync does nothing, so the small query is what tests the
    /// database. The listed failures become false; a cancellation is not among them and reaches the
    /// caller.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken cancel)
    {
        try
        {
            await InitializeAsync(cancel);
            await using var c = await OpenAsync(cancel);
            await using var cmd = Command(c, null, "SELECT COUNT(*) FROM schema_version");
            await cmd.ExecuteScalarAsync(cancel);
            return true;
        }
        catch (Exception e) when (e is DbException or StoreException or InvalidOperationException or IOException or TimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// Subclasses call this first and then release what they own. The store must not be used
    /// afterwards, as the gate is gone.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        _initGate.Dispose();
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The side and order texts are spliced into the SQL, so they must be constants of this class;
    /// values go in as parameters. Near an end of the board fewer than radius rows come back.
    /// </summary>
    private static async Task<List<BoardEntry>> Neighbours(DbConnection c, DbTransaction t, string board, BoardEntry me, long at, string side, string order, int radius, CancellationToken cancel)
    {
        if (radius == 0) return [];
        await using var cmd = Command(c, t, $"SELECT {EntryColumns} WHERE b.board = @b AND {side} ORDER BY {order} LIMIT @l");
        AddOrder(cmd, board, me, at);
        Add(cmd, "l", radius);
        return await ReadEntries(cmd, cancel);
    }

    /// <summary>
    /// Binds the player's place for Before and After. The time is passed in milliseconds, as
    /// stored, so that equality matches exactly.
    /// </summary>
    private static void AddOrder(DbCommand cmd, string board, BoardEntry me, long at)
    {
        Add(cmd, "b", board);
        Add(cmd, "s", me.Score);
        Add(cmd, "a", at);
        Add(cmd, "p", Key(me.PlayerId));
    }

    /// <summary>
    /// The same count as RankOf, on a board of the caller's choice: with 900, 900, 700, both 900s
    /// get 1 and 700 gets 3.
    /// </summary>
    private static async Task<long> RankOn(DbConnection c, DbTransaction t, string board, long score, CancellationToken cancel)
    {
        await using var cmd = Command(c, t, "SELECT COUNT(*) FROM bests WHERE board = @b AND score > @s");
        Add(cmd, "b", board);
        Add(cmd, "s", score);
        return 1 + Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel));
    }

    /// <summary>Gives each row of an ordered slice its rank: equal scores share one, the next score takes its
    /// place in the whole board (1, 1, 3).</summary>
    private static List<BoardEntry> Ranked(List<BoardEntry> rows, long firstRank, long firstPosition)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            // A new score takes its one-based position in the board. With first rank 1 and first
            // position 1, the scores 900, 700, 500 get 1, then 1 + 1 + 1 = 3, then 1 + 2 + 1 = 4.
            var rank = i == 0 ? firstRank : rows[i].Score == rows[i - 1].Score ? rows[i - 1].Rank : firstPosition + i + 1;
            rows[i] = rows[i] with { Rank = rank };
        }
        return rows;
    }

    /// <summary>
    /// Rank is left at 0 here, because a row alone does not tell it; Ranked must run before the
    /// entries are handed out.
    /// </summary>
    private static async Task<List<BoardEntry>> ReadEntries(DbCommand cmd, CancellationToken cancel)
    {
        var list = new List<BoardEntry>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel))
        {
            list.Add(new BoardEntry(0, Guid.Parse(r.GetString(0)), r.GetString(1), r.GetInt64(2), r.GetString(3),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4))));
        }
        return list;
    }

    /// <summary>
    /// Ids are stored and compared as text, so each one must be written in this one form, lowercase
    /// with hyphens, or lookups would miss.
    /// </summary>
    private static string Key(Guid id) => id.ToString("D");

    /// <summary>
    /// A command that belongs to a transaction must be given it; null is for single reads outside
    /// one. The caller disposes the command.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        return cmd;
    }

    private static async Task Execute(DbConnection c, DbTransaction t, string sql, CancellationToken cancel)
    {
        await using var cmd = Command(c, t, sql);
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Null means no row came back, DBNull that the value was NULL; the caller has to handle both.
    /// </summary>
    private static async Task<object?> Scalar(DbConnection c, DbTransaction t, string sql, CancellationToken cancel)
    {
        await using var cmd = Command(c, t, sql);
        return await cmd.ExecuteScalarAsync(cancel);
    }

    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = "@" + name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
