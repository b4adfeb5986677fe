/*
 * Loads the real score server, run as a separate process, with concurrent HTTP clients, then times
 * bare inserts into another store of the same kind and prints both rates, both 99th percentiles
 * and their ratio. RunAsync takes SQLite first, then PostgreSQL if a connection string is set, and
 * owns the temporary folder and the schemas. For each store Measure starts the server, waits for
 * Healthy, and calls Drive twice, keeping the second result. The raw store must be initialized
 * before RawInserts, which creates no tables itself.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Skyburst.Server;
using Skyburst.Server.Storage;

namespace Skyburst.Bench;

/// <summary>
/// The score server under load, per store: many clients on loopback submitting finished runs (and reading a board
/// every fourth request) for a fixed time against the real server program, giving acknowledged submissions per second
/// and the 99th percentile of a submission's latency; beside it, the limit: a raw loop inserting the same rows into
/// the same kind of store, one commit each, with no HTTP, checks or boards.
/// </summary>
/// <remarks>PostgreSQL is measured when <c>SKYBURST_BENCH_POSTGRES</c> (or the tests' <c>SKYBURST_TEST_POSTGRES</c>)
/// holds a connection string; each run works in a schema of its own, dropped afterwards.</remarks>
internal static class ServerScenario
{
    /// <summary>
    /// Also caps the HTTP connections and sets the number of raw PostgreSQL writers, so changing it
    /// moves both sides of the comparison.
    /// </summary>
    private const int Clients = 32;
    private static readonly TimeSpan Load = TimeSpan.FromSeconds(8);
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Blocks until the work ends; GetResult rethrows the first failure itself, not wrapped in an
    /// AggregateException.
    /// </summary>
    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyburst-bench-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await Measure("sqlite", Path.Combine(folder, "served"), null, Path.Combine(folder, "raw"), null);
            // An empty SKYBURST_BENCH_POSTGRES counts as unset and falls through to the tests'
            // variable.
            var pg = Environment.GetEnvironmentVariable("SKYBURST_BENCH_POSTGRES") is { Length: > 0 } b ? b : Environment.GetEnvironmentVariable("SKYBURST_TEST_POSTGRES");
            if (string.IsNullOrEmpty(pg))
            {
                Figures.Skip("server postgresql", "SKYBURST_BENCH_POSTGRES is not set (a connection string to a PostgreSQL server)");
                return;
            }
            var served = await NewSchema(pg);
            var raw = await NewSchema(pg);
            try
            {
                await Measure("postgresql", Path.Combine(folder, "pg"), served, null, raw);
            }
            finally
            {
                // Measure has killed the server and waited for its exit by now, so the server no
                // longer works in the schema being dropped.
                await DropSchema(pg, served);
                await DropSchema(pg, raw);
            }
        }
        finally
        {
            // A file still held open must not turn finished measurements into a failure; the
            // folder then stays in the temporary directory.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task Measure(string kind, string dataDir, string? postgres, string? rawDir, string? rawPostgres)
    {
        var port = FreePort();
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "Skyburst.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir };
        if (postgres != null) args.AddRange(["--postgres", postgres]);
        // All clients come from the one loopback address, so the limits are set far above what a
        // run can send; refused submissions are not counted and would hold the rate down.
        args.AddRange(["--limits:address-submits-per-minute", "100000000", "--limits:address-reads-per-minute", "100000000", "--limits:player-burst", "100000000"]);
        var info = new ProcessStartInfo("dotnet", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        using var server = Process.Start(info)!;
        // The text is thrown away, but both pipes have to be drained: once a redirected pipe is
        // full, the server would block on its next write.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var url = new Uri($"http://127.0.0.1:{port}/");
            if (!await Healthy(url, server))
            {
                Figures.Skip("server " + kind, "the server program did not start");
                return;
            }
            // Each client has one request under way at a time, so with a connection apiece none
            // waits in the handler and adds that wait to its latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };
            await Drive(http, WarmUp);
            var (count, p99, reads) = await Drive(http, Load);
            Figures.Note($"server {kind}: {count} runs stored and {reads} boards read in {Load.TotalSeconds:0} s by {Clients} clients");
            Figures.Print("server_" + kind + "_submits_per_s", count / Load.TotalSeconds, 0);
            Figures.Print("server_" + kind + "_submit_p99_ms", p99, 2);

            // The server's own store class prepares the raw store, so both sides insert into the
            // same tables. It is disposed explicitly to be closed before the raw loop starts; the
            // await using covers a failing InitializeAsync and disposes a second time on the
            // normal path. The "-raw" folder is used only for PostgreSQL, where rawDir is null.
            await using var store = ScoreServer.OpenStore(new ServerOptions { DataDir = rawDir ?? dataDir + "-raw", Postgres = rawPostgres });
            await store.InitializeAsync(default);
            await store.DisposeAsync();
            var (rawCount, rawP99) = await RawInserts(rawDir, rawPostgres, Load);
            Figures.Print("raw_" + kind + "_inserts_per_s", rawCount / Load.TotalSeconds, 0);
            Figures.Print("raw_" + kind + "_insert_p99_ms", rawP99, 2);
            // A ratio of counts over equal times: 4000 runs against 10000 raw inserts print 0.40.
            // The Max avoids dividing by zero when no insert finished.
            Figures.Print("server_" + kind + "_ratio", count / (double)Math.Max(rawCount, 1), 2);
        }
        finally
        {
            // Reached on the early return and on exceptions too. The wait matters because the
            // caller next deletes the folder or drops the schemas the server was using.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit();
        }
    }

    /// <summary>All clients for the given time: the runs acknowledged, the p99 of their latency in ms, the boards read.</summary>
    private static async Task<(long Count, double P99, long Reads)> Drive(HttpClient http, TimeSpan length)
    {
        // Each client fills a list of its own and hands it over once at the end, so the timed
        // loops share only the reads counter.
        var latencies = new ConcurrentBag<double[]>();
        long reads = 0;
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            // The client's number sets the seeds apart within a run, the tick count between runs.
            var random = new Random(c * 7919 + Environment.TickCount);
            var mine = new List<double>(8192);
            var players = Enumerable.Range(0, 64).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
            // The clock is checked only before a request, so one under way at the deadline is
            // still finished and counted.
            for (var i = 0; Stopwatch.GetTimestamp() < end; i++)
            {
                // Turns 3, 7, 11 and so on read the board, leaving three of four for submissions;
                // reads are counted but not timed.
                if (i % 4 == 3)
                {
                    using var board = await http.GetAsync("api/v1/boards/weekly?limit=10");
                    if (board.IsSuccessStatusCode) Interlocked.Increment(ref reads);
                    continue;
                }
                using var body = new StringContent(Body(players[random.Next(players.Length)], random), Encoding.UTF8, "application/json");
                var t0 = Stopwatch.GetTimestamp();
                using var answer = await http.PostAsync("api/v1/scores", body);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // PostAsync returns once the whole answer is buffered, so the latency includes its
                // body. Any status but 201 is left out of both count and latencies, while a
                // request that throws makes the whole Drive fail.
                if (answer.StatusCode == HttpStatusCode.Created) mine.Add(ms);
            }
            latencies.Add(mine.ToArray());
        })));
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Nearest rank: 250 samples give ceil(247.5) - 1, index 247. With no samples the result is
        // 0 instead of an index error.
        return (all.Length, all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, Math.Ceiling(all.Length * 0.99) - 1)], reads);
    }

    /// <summary>
    /// The score is computed from its parts so that the fields agree: time 100, 10 stars and 5
    /// kills give 125, with 100.5 seconds.
    /// </summary>
    private static string Body(string player, Random random)
    {
        var time = random.Next(5, 400);
        var stars = random.Next(0, 40);
        var kills = random.Next(0, 30);
        return $$"""{"runId":"{{Guid.NewGuid():D}}","playerId":"{{player}}","name":"Bench {{player[..4]}}","score":{{time + 2 * stars + kills}},"timePoints":{{time}},"stars":{{stars}},"kills":{{kills}},"seconds":{{time + 0.5}},"plane":"Skylark","version":"bench"}""";
    }

    /// <summary>The same rows straight into the store: SQLite with one writer (it takes one at a time), PostgreSQL
    /// with as many connections as the load has clients.</summary>
    private static async Task<(long Count, double P99)> RawInserts(string? sqliteDir, string? postgres, TimeSpan length)
    {
        var writers = postgres != null ? Clients : 1;
        var latencies = new ConcurrentBag<double[]>();
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            await using DbConnection c = postgres != null
                ? new NpgsqlConnection(postgres)
                : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(sqliteDir!, SqliteScoreStore.FileName) }.ToString());
            await c.OpenAsync();
            if (c is SqliteConnection)
            {
                // The synchronous setting belongs to the connection, so it is made on the one that
                // inserts. In WAL mode, FULL syncs the log at each commit, so every insert pays
                // for reaching the disk.
                await using var pragma = c.CreateCommand();
                pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;";
                await pragma.ExecuteNonQueryAsync();
            }
            var random = new Random(w);
            var mine = new List<double>(8192);
            var player = Guid.NewGuid().ToString("D");
            while (Stopwatch.GetTimestamp() < end)
            {
                var t0 = Stopwatch.GetTimestamp();
                // The block ends before the latency is taken, so each sample spans begin, insert,
                // commit and disposal of the transaction.
                await using (var t = await c.BeginTransactionAsync())
                {
                    await using var cmd = c.CreateCommand();
                    // Microsoft.Data.Sqlite refuses to execute a command that lacks the
                    // connection's open transaction.
                    cmd.Transaction = t;
                    cmd.CommandText = "INSERT INTO runs (run_id, player_id, name, score, time_points, stars, kills, seconds, plane, version, address, at_ms) " +
                                      "VALUES (@r, @p, 'Bench', @s, @tp, @st, @k, @sec, 'Skylark', 'bench', '127.0.0.1', @at)";
                    var time = random.Next(5, 400);
                    Add(cmd, "@r", Guid.NewGuid().ToString("D"));
                    Add(cmd, "@p", player);
                    // Follows the same sum as Body with one star and no kills: time 100 gives 102.
                    Add(cmd, "@s", (long)time + 2);
                    Add(cmd, "@tp", (long)time);
                    Add(cmd, "@st", 1L);
                    Add(cmd, "@k", 0L);
                    Add(cmd, "@sec", time + 0.5);
                    Add(cmd, "@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    await cmd.ExecuteNonQueryAsync();
                    await t.CommitAsync();
                }
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            latencies.Add(mine.ToArray());
        })));
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return (all.Length, all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, Math.Ceiling(all.Length * 0.99) - 1)]);
    }

    /// <summary>
    /// Works through the ADO.NET base classes, so one insert serves both providers. No type is set,
    /// so the provider infers it from the boxed value, and the callers' casts to long decide what
    /// is sent.
    /// </summary>
    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// Up to 600 tries with 100 ms pauses: about a minute when connections are refused at once,
    /// longer when tries run into the 2 s timeout. A server that exits ends the wait early.
    /// </summary>
    private static async Task<bool> Healthy(Uri url, Process server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 600 && !server.HasExited; i++)
        {
            try
            {
                // Until the server listens, a refused connection or a timeout is expected and only
                // means another try.
                if ((await http.GetAsync(new Uri(url, "health"))).IsSuccessStatusCode) return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        return false;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is read while the listener is open;
        // disposal on return releases it for the server to bind.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static async Task<string> NewSchema(string connection)
    {
        // Letters, digits and an underscore only, all lower case, so the name can stand unquoted
        // in the statement, where a parameter is not allowed.
        var name = "bench_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(connection))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("CREATE SCHEMA " + name, c);
            await cmd.ExecuteNonQueryAsync();
        }
        // With the search path in the connection string, unqualified names such as runs resolve to
        // this schema, for the server and the raw loop alike.
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = name }.ToString();
    }

    private static async Task DropSchema(string connection, string inSchema)
    {
        // Closes the idle connections this process still pools from the raw loop before their
        // schema goes.
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        // The name is read back from the string NewSchema built. CASCADE is needed because the
        // schema still holds its tables.
        await using var cmd = new NpgsqlCommand("DROP SCHEMA IF EXISTS " + new NpgsqlConnectionStringBuilder(inSchema).SearchPath + " CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
