/*
 * Runs game clients and a separate server process side by side and checks three places: the
 * client's own view, the files in its data folder and the rows in the store. Sending happens in
 * the background, so a test submits, polls with Eventually until the client reports the state it
 * needs, and only then asserts. Locals are disposed in reverse order: games first, then the
 * server, then the store under it. The suite is abstract, and a subclass for each store picks the
 * database.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Skyburst.Desktop;
using Skyburst.Desktop.Services;
using Skyburst.Engine.Diagnostics;
using Skyburst.Server.Tests.Fixture;
using Skyburst.Platform;

namespace Skyburst.Server.Tests;

/// <summary>The game's global board against the real server program on loopback, once per store.</summary>
public abstract class GameClientSuite(Store kind) : IDisposable
{
    /// <summary>
    /// Short retry waits let a test see several failed attempts, or a recovery once the server is
    /// up, well within Eventually's limit.
    /// </summary>
    private static readonly GlobalBoardTiming Quick = new()
    {
        RetryFirst = TimeSpan.FromMilliseconds(50),
        RetryMax = TimeSpan.FromMilliseconds(400),
        RequestTimeout = TimeSpan.FromSeconds(20),
    };

    private readonly TempFolder _games = new();
    /// <summary>
    /// Keeps its lines in memory so that a test can assert on what the client logged.
    /// </summary>
    private readonly GameLog _log = new(null, echoToStderr: false, keepLines: true);

    /// <summary>
    /// Builds a run whose score is its tally, which the server insists on: 30 time points, 4 stars
    /// and 2 kills give 30 + 2 × 4 + 2 = 40.
    /// </summary>
    private static FinishedRun Run(long timePoints, long stars = 0, long kills = 0) =>
        new(timePoints + 2 * stars + kills, timePoints, stars, kills, timePoints + 0.4, "Skylark");

    private string GameFolder(string name) => Path.Combine(_games.Path, name);

    /// <summary>
    /// The folder name decides the identity: opening the same name again finds the same player id
    /// and the runs still waiting, while another name is another player.
    /// </summary>
    private GlobalBoardClient Game(string folder, Uri server, string? name = null)
    {
        var settings = new DesktopSettings { LeaderboardUrl = server.ToString(), LeaderboardName = name };
        return GlobalBoardSetup.AddTo(new PlatformServices(), settings, null, GameFolder(folder), _log, Quick)!;
    }

    [SkippableFact]
    public async Task Two_games_on_two_data_folders_send_their_runs_and_each_sees_the_others_on_the_board()
    {
        await using var store = await StoreLocation.CreateAsync(kind);
        await using var server = new ServerProcess(store);
        await server.StartAsync();
        using var ann = Game("ann", server.Url, "Ann");
        using var bob = Game("bob", server.Url, "Bob");

        ann.Submit(Run(30, stars: 4, kills: 2));
        // Scores 10, below Ann's 40, so it must be stored without changing her place on the board.
        ann.Submit(Run(10));
        bob.Submit(Run(50, kills: 7));
        // Both outboxes must be empty before the refresh, or Ann could read a board that lacks
        // Bob's run.
        await Eventually.True(() => ann.Waiting == 0 && bob.Waiting == 0, "both games have sent their runs");
        ann.Refresh();
        await Eventually.True(() => ann.View.HasRead && ann.View.Top.Count == 2 && ann.View.Own != null, "Ann's board shows both players");

        // Bob's 50 + 7 = 57 beats Ann's 40, and each player has one entry although three runs are
        // stored.
        Assert.Equal([("Bob", 57L), ("Ann", 40L)], ann.View.Top.Select(e => (e.Name, e.Score)));
        Assert.Equal(2, ann.View.Own!.Rank);
        Assert.True(ann.View.Reachable);
        Assert.Equal(0, ann.View.Waiting);
        Assert.Equal(3, (await Damage.RunIdsAsync(store)).Count);
        Assert.Empty(Directory.GetFiles(Path.Combine(GameFolder("ann"), ScoreOutbox.FolderName), "*.json"));
        Assert.NotEqual(ann.PlayerId, bob.PlayerId);
    }

    [SkippableFact]
    public async Task Runs_played_while_the_server_is_down_wait_across_a_restart_of_the_game_and_arrive_once_each()
    {
        await using var store = await StoreLocation.CreateAsync(kind);
        // Constructing the server only reserves an address; until StartAsync nothing answers
        // there, so the game's attempts fail.
        await using var server = new ServerProcess(store);
        Guid player;
        using (var offline = Game("pilot", server.Url, "Pilot"))
        {
            offline.Submit(Run(20));
            offline.Submit(Run(25, stars: 1));
            await Eventually.True(() => offline.FailuresInARow >= 3, "the game has tried and failed a few times");
            offline.Refresh();
            await Eventually.True(() => !offline.View.Reachable && offline.View.Waiting == 2, "the board says two runs wait");
            // Submitted right before the game closes, so this run too must reach the disk without
            // having been sent.
            offline.Submit(Run(5));
            player = offline.PlayerId;
        }
        // The game was closed: the runs are in the outbox, and the player id stays the data folder's.
        Assert.Equal(3, Directory.GetFiles(Path.Combine(GameFolder("pilot"), ScoreOutbox.FolderName), "*.json").Length);

        using var again = Game("pilot", server.Url, "Pilot");
        Assert.Equal(player, again.PlayerId);
        // Checked before the server starts, so the count of 3 can only come from the files left in
        // the folder.
        Assert.Equal(3, again.View.Waiting);
        await server.StartAsync();
        await Eventually.True(() => again.Waiting == 0, "the waiting runs have been sent");

        Assert.Equal(3, (await Damage.RunIdsAsync(store)).Count);
        // Counts rows, since the set of ids above would hide a run stored twice; the filter also
        // proves that all three kept the player id from before the restart.
        Assert.Equal(3, await Damage.ScalarAsync(store, "SELECT COUNT(*) FROM runs WHERE player_id = '" + player.ToString("D") + "'"));
        Assert.Contains(_log.Lines, l => l.Contains("are sent later"));
    }

    [SkippableFact]
    public async Task A_run_the_server_refuses_is_set_aside_with_its_reason_and_the_others_still_go()
    {
        await using var store = await StoreLocation.CreateAsync(kind);
        await using var server = new ServerProcess(store);
        await server.StartAsync();
        using var game = Game("cheat", server.Url, "Cheat");

        // Built directly because Run cannot produce a false score: 9999 is claimed where the tally
        // is 10 + 2 × 0 + 0 = 10.
        game.Submit(new FinishedRun(9999, 10, 0, 0, 10.5, "Skylark"));
        game.Submit(Run(12));
        // A refused run stops counting as waiting, so 0 here means one run was stored and the
        // other set aside.
        await Eventually.True(() => game.Waiting == 0, "both runs are done with");

        var refused = Path.Combine(GameFolder("cheat"), ScoreOutbox.FolderName, "refused");
        Assert.Single(Directory.GetFiles(refused, "*.json"));
        Assert.Contains("400: score: 9999 is not timePoints + 2 × stars + kills = 10", File.ReadAllText(Assert.Single(Directory.GetFiles(refused, "*.txt"))));
        Assert.Single(await Damage.RunIdsAsync(store));
        Assert.Equal(0, game.FailuresInARow);
    }

    [SkippableFact]
    public async Task A_name_chosen_later_renames_the_player_and_is_kept_in_the_settings()
    {
        await using var store = await StoreLocation.CreateAsync(kind);
        await using var server = new ServerProcess(store);
        await server.StartAsync();
        using var game = Game("namer", server.Url);
        Assert.Null(game.DisplayName);

        game.Submit(Run(8));
        // The first run has to be gone before the name changes, so that the rename meets a player
        // the server already knows.
        await Eventually.True(() => game.Waiting == 0, "the first run is sent");
        game.SetDisplayName("Maverick");
        // Scores less than the first run, so the board must take the new name while keeping the
        // best score of 8.
        game.Submit(Run(3));
        await Eventually.True(() => game.Waiting == 0, "the second run is sent");
        game.Refresh();
        await Eventually.True(() => game.View.Own?.Name == "Maverick", "the board shows the new name");

        // Reads the board straight from the server, so the check does not rest on the client's own
        // view.
        using var http = new HttpClient { BaseAddress = server.Url };
        var board = await http.GetFromJsonAsync<JsonElement>("api/v1/boards/all-time");
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(("Maverick", 8L), (entry.GetProperty("name").GetString(), entry.GetProperty("score").GetInt64()));
        await Eventually.True(() => DesktopSettings.Load(GameFolder("namer"), _log).LeaderboardName == "Maverick", "the name is in settings.json");
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, when the test's own
    /// games are already closed and no longer use the log or the folders.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _games.Dispose();
    }
}

/// <summary>
/// The runner skips the abstract suite itself; this subclass inherits its tests and runs them on
/// SQLite, the next one on PostgreSQL.
/// </summary>
public sealed class SqliteGameClientTests() : GameClientSuite(Store.Sqlite);

public sealed class PostgresGameClientTests() : GameClientSuite(Store.Postgres);
