/*
 * Exercises the score HTTP API end to end, against a server running in process with a real store
 * behind it. Each test calls Start for a session of its own, builds submissions with Run or
 * Scored, sends them through s.Server.Submit or the raw s.Client, and reads the outcome back
 * through the Board and Around helpers. AssertRefused holds the shared contract for refusals:
 * status, JSON error text and no exception details. Tests that depend on time set s.Server.Clock,
 * and a few open s.Store directly to see what the API does not show. The abstract class holds the
 * cases; the two sealed classes at the end choose the store.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Skyburst.Server.Tests.Fixture;
using static Skyburst.Server.Tests.Fixture.Runs;

namespace Skyburst.Server.Tests;

/// <summary>The API against the real server in process; every case runs once per store (the classes below).</summary>
public abstract class ScoreApiSuite(Store kind)
{
    /// <summary>
    /// Passes on the store kind from the constructor, so no test names its database. The settings
    /// override the server's configuration, as the rate limit tests need. Callers hold the result
    /// with await using, which ends the session even when an assertion fails.
    /// </summary>
    protected Task<ServerSession> Start(IReadOnlyDictionary<string, string>? settings = null) => ServerSession.StartAsync(kind, settings);

    [SkippableFact]
    public async Task A_run_is_stored_once_and_a_repeat_is_answered_with_the_same_body()
    {
        await using var s = await Start();
        var run = Run(Guid.NewGuid(), "Ace", 40, stars: 6, kills: 5);

        // The same object is sent twice, so the run id and every number match; that makes the
        // second call a repeat and not a conflict. 201 means newly stored, 200 means already
        // known.
        var first = await s.Server.Submit(run);
        var again = await s.Server.Submit(run);

        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var body = await first.Content.ReadAsStringAsync();
        Assert.Equal("{\"rank\":1}", body);
        Assert.Equal(body, await again.Content.ReadAsStringAsync());
        var board = await Board(s, "all-time");
        var entry = Assert.Single(board);
        // The score is 40 time points + 2 × 6 stars + 5 kills = 57.
        Assert.Equal(57, entry.GetProperty("score").GetInt64());
        Assert.Equal("Skylark", entry.GetProperty("plane").GetString());
        // Exact equality works because the session's clock only moves when a test sets it.
        Assert.Equal(s.Server.Clock.Now, entry.GetProperty("at").GetDateTimeOffset());
    }

    [SkippableFact]
    public async Task A_run_id_used_again_for_other_numbers_is_refused()
    {
        await using var s = await Start();
        var player = Guid.NewGuid();
        var runId = Guid.NewGuid();
        await s.Server.Submit(Run(player, "Ace", 40, runId: runId));

        // Same player and run id, but 400 points where 40 were stored: the id alone must not make
        // this count as a repeat.
        var forged = await s.Server.Submit(Run(player, "Ace", 400, runId: runId));

        await AssertRefused(forged, HttpStatusCode.Conflict, "runId");
        // The first run must survive unchanged; neither an overwrite nor a second entry is
        // acceptable.
        Assert.Equal(40, Assert.Single(await Board(s, "all-time")).GetProperty("score").GetInt64());
    }

    [SkippableFact]
    public async Task The_same_run_sent_many_times_at_once_is_stored_once()
    {
        await using var s = await Start();
        var run = Run(Guid.NewGuid(), "Ace", 12);

        // WhenAll enumerates the Select and so starts all 16 submissions before any is awaited,
        // which makes them compete for the same run id.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => s.Server.Submit(run)));

        // Exactly one request may win the insert. The other 15 must get the repeat's 200, not a
        // conflict or a server error caused by the race.
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.Created);
        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK, a.StatusCode.ToString()));
        // The board shows one entry per player and would hide a duplicate row, so the player's
        // runs are read from the store itself.
        await using var store = s.Store.Open();
        Assert.Single(await store.RecentRunsAsync(Guid.Parse((string)run["playerId"]!), 100, default));
    }

    [SkippableFact]
    public async Task A_board_holds_each_players_best_best_first_with_equal_scores_sharing_a_rank()
    {
        await using var s = await Start();
        var (a, b, c, d) = (Guid.NewGuid(), Guid.NewGuid(), Guid.NewGuid(), Guid.NewGuid());
        await s.Server.Submit(Scored(a, "Alpha", 50));
        await s.Server.Submit(Scored(a, "Alpha", 20));
        await s.Server.Submit(Scored(b, "Bravo", 70));
        // Charlie reaches Bravo's 70 a minute later. The clock step makes the order within the tie
        // certain: the earlier run is listed first.
        s.Server.Clock.Now += TimeSpan.FromMinutes(1);
        await s.Server.Submit(Scored(c, "Charlie", 70));
        await s.Server.Submit(Scored(d, "Delta", 30));
        // A later run under a new name renames the player everywhere, its best stays.
        await s.Server.Submit(Scored(a, "Alfa", 10));

        var board = await Board(s, "all-time");

        // A rank is one more than the number of better entries: two players share 1, so Alfa at 50
        // is 3, not 2. Alfa's 20 and 10 do not appear, because only a player's best counts.
        Assert.Equal(
            [(1L, "Bravo", 70L), (1L, "Charlie", 70L), (3L, "Alfa", 50L), (4L, "Delta", 30L)],
            board.Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64())));
        // A new player with 50 ties with Alfa behind the two 70s, so the submission's own answer
        // must give rank 3, by the same rule as the board.
        var rank = await s.Server.Submit(Scored(Guid.NewGuid(), "Echo", 50));
        Assert.Equal(3, (await rank.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("rank").GetInt64());
    }

    [SkippableFact]
    public async Task The_weekly_board_starts_afresh_on_monday_and_the_all_time_board_keeps_every_run()
    {
        await using var s = await Start();
        // The two submissions lie two minutes apart on either side of Monday 00:00 UTC, so only
        // the week boundary can separate them.
        s.Server.Clock.Now = new DateTimeOffset(2026, 12, 20, 23, 59, 0, TimeSpan.Zero); // a Sunday
        await s.Server.Submit(Scored(Guid.NewGuid(), "Sunday", 90));
        s.Server.Clock.Now = new DateTimeOffset(2026, 12, 21, 0, 1, 0, TimeSpan.Zero);
        await s.Server.Submit(Scored(Guid.NewGuid(), "Monday", 10));

        // The clock still stands on Monday here, and the weekly board is read for that week;
        // Sunday's higher score of 90 must be missing from it.
        Assert.Equal(["Monday"], (await Board(s, "weekly")).Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(["Sunday", "Monday"], (await Board(s, "all-time")).Select(e => e.GetProperty("name").GetString()));
    }

    /// <summary>
    /// 0 and 101 lie just outside the two ends of the range. A repeated parameter is refused as
    /// well, instead of one value being picked silently.
    /// </summary>
    [SkippableTheory]
    [InlineData("?limit=0")]
    [InlineData("?limit=101")]
    [InlineData("?limit=-1")]
    [InlineData("?limit=ten")]
    [InlineData("?limit=1&limit=2")]
    public async Task A_bad_limit_is_refused_with_its_range(string query)
    {
        await using var s = await Start();
        await AssertRefused(await s.Client.GetAsync("/api/v1/boards/all-time" + query), HttpStatusCode.BadRequest, "limit: a whole number from 1 to 100");
    }

    [SkippableFact]
    public async Task A_limit_cuts_the_board()
    {
        await using var s = await Start();
        // Each score gets a new player, since five runs of one player would fill only one place on
        // the board.
        for (var i = 1; i <= 5; i++) await s.Server.Submit(Scored(Guid.NewGuid(), "P" + i, i * 10));
        Assert.Equal([50L, 40L], (await Board(s, "all-time", "?limit=2")).Select(e => e.GetProperty("score").GetInt64()));
        Assert.Equal(5, (await Board(s, "weekly")).Count);
    }

    [SkippableFact]
    public async Task Around_a_player_are_the_entries_above_and_below_with_their_ranks()
    {
        await using var s = await Start();
        var players = Enumerable.Range(0, 9).Select(_ => Guid.NewGuid()).ToArray();
        // Scores 90, 80, 70, 70, 60, ... : the player at 60 is fifth.
        long[] scores = [90, 80, 70, 70, 60, 50, 40, 30, 20];
        for (var i = 0; i < players.Length; i++) await s.Server.Submit(Scored(players[i], "P" + i, scores[i]));

        // Player 4 has neighbours on both sides, player 0 has none above and player 8 none below,
        // so the window is tested in the middle and at both ends.
        var middle = await Around(s, players[4], 2);
        var top = await Around(s, players[0], 3);
        var bottom = await Around(s, players[8], 1);

        Assert.Equal(5, middle.GetProperty("rank").GetInt64());
        // Radius 2 takes two entries above and two below. Both entries above are the tied 70s with
        // rank 3, so the player follows at 5.
        Assert.Equal([(3L, 70L), (3L, 70L), (5L, 60L), (6L, 50L), (7L, 40L)], Entries(middle));
        // At the top the window is cut, not shifted or filled up: radius 3 gives the player and
        // three below, four entries in all.
        Assert.Equal([(1L, 90L), (2L, 80L), (3L, 70L), (3L, 70L)], Entries(top));
        Assert.Equal([(8L, 30L), (9L, 20L)], Entries(bottom));
    }

    /// <summary>
    /// The GUID is well formed but has no runs, hence 404 when nothing else is wrong. With a bad
    /// radius or board the same GUID gives 400, so a faulty query is reported ahead of the unknown
    /// player.
    /// </summary>
    [SkippableTheory]
    [InlineData("/api/v1/players/not-a-guid/around", HttpStatusCode.BadRequest, "playerId: not a GUID")]
    [InlineData("/api/v1/players/6a0e3c39-4a24-4b9e-8a39-0e8e4a1d6a11/around", HttpStatusCode.NotFound, "no run")]
    [InlineData("/api/v1/players/6a0e3c39-4a24-4b9e-8a39-0e8e4a1d6a11/around?radius=26", HttpStatusCode.BadRequest, "radius: a whole number from 0 to 25")]
    [InlineData("/api/v1/players/6a0e3c39-4a24-4b9e-8a39-0e8e4a1d6a11/around?board=monthly", HttpStatusCode.BadRequest, "board: all-time or weekly")]
    [InlineData("/api/v2/boards/all-time", HttpStatusCode.NotFound, "no such path")]
    public async Task Reads_of_what_is_not_there_are_answered_with_a_reason(string path, HttpStatusCode status, string reason)
    {
        await using var s = await Start();
        await AssertRefused(await s.Client.GetAsync(path), status, reason);
    }

    /// <summary>
    /// Each row holds the fields that replace those of a valid run (40 time points, 6 stars, 5
    /// kills, score 57) and a part of the expected reason. Where a row changes the score too, it
    /// can keep the sum right so that another rule must refuse it: 30 kills with score 82 satisfies
    /// 40 + 12 + 30, leaving only the kills limit. The limits in brackets depend on the run's
    /// seconds, so they move if Run's seconds change.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { """{"score": 999, "timePoints": 40, "stars": 6, "kills": 5}""", "score: 999 is not timePoints + 2 × stars + kills = 57" },
        { """{"timePoints": 50, "score": 60, "stars": 5}""", "timePoints: more than a run of these seconds can reach (40)" },
        { """{"kills": -1, "score": 51}""", "kills: negative" },
        { """{"score": -5}""", "score: negative" },
        { """{"stars": 44, "score": 128}""", "stars: more than a run of these seconds can reach (43)" },
        { """{"kills": 30, "score": 82}""", "kills: more than a run of these seconds can reach (25)" },
        { """{"score": 1e300}""", "score: more than a run can reach" },
        { """{"score": 99999999999999999999999}""", "score: more than a run can reach" },
        { """{"stars": 1.5}""", "stars: not a whole number" },
        { """{"stars": "6"}""", "stars: not a whole number" },
        { """{"seconds": 100000}""", "seconds: more than a run can last (86400)" },
        { """{"seconds": -1}""", "seconds: negative" },
        { """{"seconds": null}""", "seconds: missing" },
        { """{"name": "Ace\u0007"}""", "name: holds a control character" },
        { """{"name": "Ace\nBravo"}""", "name: holds a control character" },
        { """{"name": "\u202Eeca"}""", "name: holds a character that cannot be shown" },
        { """{"name": "\uD800x"}""", "name: holds a broken character" },
        { """{"name": "   "}""", "name: empty" },
        { """{"name": "abcdefghijklmnopqrstuvwxy"}""", "name: longer than 24 characters" },
        { """{"name": 7}""", "name: not a text" },
        { """{"plane": "<b>\u0000"}""", "plane: holds a control character" },
        { """{"runId": "00000000-0000-0000-0000-000000000000"}""", "runId: not a GUID" },
        { """{"playerId": "me"}""", "playerId: not a GUID" },
    };

    [SkippableTheory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_submission_is_refused_with_its_reason_and_nothing_is_stored(string overrides, string reason)
    {
        await using var s = await Start();
        // Spliced as text: some overrides (a lone surrogate) are not even texts a serializer would write.
        var body = Run(Guid.NewGuid(), "Ace", 40, stars: 6, kills: 5);
        // Drops the fields about to be overridden, so the spliced text holds each name once. Only
        // names are read from the parsed overrides; a lone surrogate in a value would throw if it
        // were read as a string.
        foreach (var p in JsonDocument.Parse(overrides).RootElement.EnumerateObject()) body.Remove(p.Name);
        // Cuts the closing brace off the run and the opening brace off the overrides, then joins
        // them with a comma: {"a":1} and {"b":2} become {"a":1,"b":2}.
        var json = JsonSerializer.Serialize(body)[..^1] + "," + overrides.Trim()[1..];

        await AssertRefused(await s.Client.PostAsync("/api/v1/scores", new StringContent(json, Encoding.UTF8, "application/json")), HttpStatusCode.BadRequest, reason);
        // The session began with an empty store, so any entry here would come from the refused
        // run.
        Assert.Empty(await Board(s, "all-time"));
    }

    /// <summary>
    /// The same empty object gives 415 as text/plain and 400 as JSON, so the content type is judged
    /// before the fields. The last row is well-formed JSON seven levels deep, refused because of
    /// its nesting.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"runId\": ", "application/json", HttpStatusCode.BadRequest, "the body is not valid JSON")]
    [InlineData("[1, 2]", "application/json", HttpStatusCode.BadRequest, "the body must be a JSON object")]
    [InlineData("{}", "application/json", HttpStatusCode.BadRequest, "runId: missing")]
    [InlineData("{}", "text/plain", HttpStatusCode.UnsupportedMediaType, "Content-Type: application/json")]
    [InlineData("{\"a\":[[[[[[1]]]]]]}", "application/json", HttpStatusCode.BadRequest, "the body is not valid JSON")]
    public async Task A_body_that_is_not_a_run_is_refused_with_its_reason(string body, string type, HttpStatusCode status, string reason)
    {
        await using var s = await Start();
        await AssertRefused(await s.Client.PostAsync("/api/v1/scores", new StringContent(body, Encoding.UTF8, type)), status, reason);
    }

    [SkippableFact]
    public async Task An_oversized_body_is_refused_unread()
    {
        await using var s = await Start();
        var body = Run(Guid.NewGuid(), "Ace", 40);
        // The run itself is valid; 5000 characters of padding alone push the body past the 4096
        // byte limit.
        body["padding"] = new string('x', 5000);

        await AssertRefused(await s.Server.Submit(body), HttpStatusCode.RequestEntityTooLarge, "larger than 4096 bytes");
        Assert.Empty(await Board(s, "all-time"));
    }

    [SkippableFact]
    public async Task A_name_is_stored_trimmed_and_otherwise_as_given()
    {
        await using var s = await Start();
        // Only the outer spaces may go. Markup, the entity, the accent and the emoji must come
        // back unchanged, so whoever displays a name has to escape it.
        await s.Server.Submit(Run(Guid.NewGuid(), "  Zoë 🚀 <b>&amp;  ", 10));
        Assert.Equal("Zoë 🚀 <b>&amp;", Assert.Single(await Board(s, "all-time")).GetProperty("name").GetString());
    }

    [SkippableFact]
    public async Task A_flood_from_one_player_is_refused_beyond_the_players_burst()
    {
        // A burst of 3 with a refill of one per minute lets three runs through at once and leaves
        // nothing for the fourth.
        await using var s = await Start(new Dictionary<string, string> { ["limits:player-burst"] = "3", ["limits:player-per-minute"] = "1" });
        var player = Guid.NewGuid();
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Created, (await s.Server.Submit(Scored(player, "Ace", 10 + i))).StatusCode);

        var refused = await s.Server.Submit(Scored(player, "Ace", 99));

        await AssertRefused(refused, HttpStatusCode.TooManyRequests, "too many runs from this player");
        // Delta is null when the header is missing, and null compared with > is false, so this
        // also proves that the header is there.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Another player from the same client still gets through, so the allowance belongs to the
        // player.
        Assert.Equal(HttpStatusCode.Created, (await s.Server.Submit(Scored(Guid.NewGuid(), "Other", 5))).StatusCode);
        // The accepted runs scored 10, 11 and 12; a maximum of 12 shows that the refused 99 was
        // not stored.
        Assert.Equal(12, (await Board(s, "all-time")).Max(e => e.GetProperty("score").GetInt64()));
    }

    [SkippableFact]
    public async Task A_flood_from_one_address_is_refused_beyond_the_addresss_limits()
    {
        await using var s = await Start(new Dictionary<string, string>
        {
            ["limits:address-submits-per-minute"] = "4",
            ["limits:address-reads-per-minute"] = "2",
        });
        // Each submission comes from a new player, so the limit per player cannot be the one that
        // refuses the fifth.
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.Created, (await s.Server.Submit(Scored(Guid.NewGuid(), "P", 10))).StatusCode);
        await AssertRefused(await s.Server.Submit(Scored(Guid.NewGuid(), "P", 10)), HttpStatusCode.TooManyRequests, "too many requests from this address");

        // Both reads succeed although the submissions are used up, so the two allowances are
        // counted apart.
        for (var i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.OK, (await s.Client.GetAsync("/api/v1/boards/weekly")).StatusCode);
        // The page at the root draws on the same read allowance as the boards, and two board reads
        // have spent it.
        await AssertRefused(await s.Client.GetAsync("/"), HttpStatusCode.TooManyRequests, "too many requests from this address");
        // Health checks must still be answered once the address has used up its reads.
        Assert.Equal(HttpStatusCode.OK, (await s.Client.GetAsync("/health")).StatusCode);
    }

    [SkippableFact]
    public async Task Health_tells_whether_the_store_answers_and_a_broken_store_is_answered_without_a_stack_trace()
    {
        await using var s = await Start();
        var health = await s.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Contains(kind == Store.Sqlite ? "sqlite" : "postgresql", await health.Content.ReadAsStringAsync());

        // Removes the tables under the running server, so the requests below meet a store that
        // fails after a good start.
        await Damage.DropTablesAsync(s.Store);

        var broken = await s.Server.Submit(Scored(Guid.NewGuid(), "P", 10));
        await AssertRefused(broken, HttpStatusCode.ServiceUnavailable, "the score store is not answering");
        var page = await s.Client.GetAsync("/");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        // " at " is how the frames of a .NET stack trace begin. AssertRefused is not used because
        // it would demand a JSON body of this page.
        Assert.DoesNotContain(" at ", await page.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Client.GetAsync("/health")).StatusCode);
    }

    [SkippableFact]
    public async Task A_store_made_by_a_newer_server_is_refused_and_an_old_one_is_kept()
    {
        await using var s = await Start();
        await s.Server.Submit(Scored(Guid.NewGuid(), "Kept", 33));
        // Stops the server first, so that the store is reopened as on a restart. The session's
        // store outlives the server.
        await s.Server.DisposeAsync();

        // A second start on the same store migrates nothing and keeps the runs.
        await using (var again = s.Store.Open())
        {
            await again.InitializeAsync(default);
            Assert.Equal(33, Assert.Single(await again.TopAsync(Storage.Boards.AllTime, 10, default)).Score);
        }
        // 99 is above the version 1 this server knows, as if a later release had upgraded the
        // store.
        await Damage.SetSchemaVersionAsync(s.Store, 99);
        await using var newer = s.Store.Open();
        // Opening succeeds; it is InitializeAsync that compares versions and refuses, with both
        // numbers in the message.
        var refused = await Assert.ThrowsAsync<Storage.StoreException>(() => newer.InitializeAsync(default));
        Assert.Contains("schema version 99, newer than this server's 1", refused.Message);
    }

    /// <summary>
    /// Reads a board and returns its entries in the order served. The query is appended as it
    /// stands, so it must bring its own question mark. The status is checked first, so a refused
    /// read fails here and not as a missing property.
    /// </summary>
    private static async Task<List<JsonElement>> Board(ServerSession s, string board, string query = "")
    {
        var answer = await s.Client.GetAsync("/api/v1/boards/" + board + query);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var json = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return json.GetProperty("entries").EnumerateArray().ToList();
    }

    /// <summary>
    /// Returns the whole answer, not just the entries, because the player's own rank stands beside
    /// them.
    /// </summary>
    private static async Task<JsonElement> Around(ServerSession s, Guid player, int radius)
    {
        var answer = await s.Client.GetAsync($"/api/v1/players/{player}/around?radius={radius}");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Reduces each entry to rank and score, so that a window can be compared with a plain list of
    /// pairs.
    /// </summary>
    private static IEnumerable<(long, long)> Entries(JsonElement around) =>
        around.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64()));

    /// <summary>
    /// Checks one refusal completely. The body is read before the status is compared so that a
    /// mismatch can print it. The reason needs only to be contained in the error, and the content
    /// type only to start as given, since a charset may follow.
    /// </summary>
    internal static async Task AssertRefused(HttpResponseMessage answer, HttpStatusCode status, string reason)
    {
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(status == answer.StatusCode, $"expected {status}, got {answer.StatusCode}: {text}");
        Assert.StartsWith("application/json", answer.Content.Headers.ContentType?.ToString());
        var error = JsonDocument.Parse(text).RootElement.GetProperty("error").GetString()!;
        Assert.Contains(reason, error);
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain(" at ", text);
    }
}

/// <summary>
/// Has no tests of its own: xUnit runs the inherited ones for each concrete class and skips the
/// abstract base.
/// </summary>
public sealed class SqliteScoreApiTests() : ScoreApiSuite(Store.Sqlite);

/// <summary>
/// Runs the same cases on PostgreSQL, so a test added to the suite must hold for both stores.
/// </summary>
public sealed class PostgresScoreApiTests() : ScoreApiSuite(Store.Postgres);
