using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using Skyburst.Server.Tests.Fixture;
using static Skyburst.Server.Tests.Fixture.Runs;

namespace Skyburst.Server.Tests;

/// <summary>
/// Many clients submit and read against the real server program while it is killed with SIGKILL and started again:
/// every submission it acknowledged is in the store afterwards, and the clients' retries of the same runs store
/// nothing twice. Once per store. (How fast it goes is the bench's business, not this test's.)
/// </summary>
public abstract class KillDuringLoadSuite(Store kind, ITestOutputHelper output)
{
    private const int Clients = 12;
    private const int RunsPerClient = 40;

    [SkippableFact]
    public async Task A_server_killed_in_the_middle_of_the_load_loses_no_acknowledged_run_and_stores_none_twice()
    {
        await using var store = await StoreLocation.CreateAsync(kind);
        await using var server = new ServerProcess(store);
        await server.StartAsync();
        var acknowledged = new ConcurrentDictionary<string, byte>();
        var retried = 0;
        var sent = 0;
        var players = Enumerable.Range(0, 50).Select(_ => Guid.NewGuid()).ToArray();
        using var killed = new ManualResetEventSlim();
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(1) })
        {
            BaseAddress = server.Url,
            Timeout = TimeSpan.FromSeconds(10),
        };

        async Task Client(int c)
        {
            var random = new Random(c);
            for (var i = 0; i < RunsPerClient; i++)
            {
                var run = Run(players[random.Next(players.Length)], "P" + c, random.Next(1, 500), stars: random.Next(0, 3), kills: random.Next(0, 3));
                var runId = (string)run["runId"]!;
                // A client keeps sending the same run until the server says it has it, as the game's outbox does.
                for (var attempt = 0; ; attempt++)
                {
                    if (attempt > 0) Interlocked.Increment(ref retried);
                    Interlocked.Increment(ref sent);
                    try
                    {
                        using var answer = await http.PostAsJsonAsync("api/v1/scores", run);
                        if (answer.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK)
                        {
                            acknowledged[runId] = 0;
                            break;
                        }
                        Assert.True((int)answer.StatusCode >= 500, "refused: " + answer.StatusCode + " " + await answer.Content.ReadAsStringAsync());
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                    }
                    await Task.Delay(20);
                    if (attempt > 3000) Assert.Fail("a run was never acknowledged");
                }
                if (i % 4 == 3)
                {
                    try
                    {
                        using var _ = await http.GetAsync("api/v1/boards/weekly?limit=10");
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                    }
                }
            }
        }

        var load = Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))));
        // The kill lands once a third of the runs are in, while every client is still sending.
        await Eventually.True(() => acknowledged.Count >= Clients * RunsPerClient / 3, "a third of the runs are acknowledged");
        server.Kill();
        var atKill = acknowledged.Count;
        await server.StartAsync();
        await load;

        var stored = await Damage.RunIdsAsync(store);
        var rows = await Damage.ScalarAsync(store, "SELECT COUNT(*) FROM runs");
        output.WriteLine($"{kind}: {sent} requests, {acknowledged.Count} runs acknowledged ({atKill} before the kill), {retried} retries, {rows} rows stored");
        Assert.Equal(Clients * RunsPerClient, acknowledged.Count);
        var lost = acknowledged.Keys.Where(id => !stored.Contains(id)).ToList();
        Assert.True(lost.Count == 0, lost.Count + " acknowledged runs are not in the store");
        Assert.Equal(Clients * RunsPerClient, rows);
        Assert.Equal(rows, stored.Count);
        // Each player's best on the board is their best stored run: the board was kept with the runs.
        var bests = await Damage.ScalarAsync(store, "SELECT COUNT(*) FROM bests b WHERE b.score <> (SELECT MAX(r.score) FROM runs r WHERE r.player_id = b.player_id) AND b.board = 'all'");
        Assert.Equal(0, bests);
    }
}

public sealed class SqliteKillDuringLoadTests(ITestOutputHelper output) : KillDuringLoadSuite(Store.Sqlite, output);

public sealed class PostgresKillDuringLoadTests(ITestOutputHelper output) : KillDuringLoadSuite(Store.Postgres, output);
