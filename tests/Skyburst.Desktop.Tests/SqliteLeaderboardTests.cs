/*
 * Checks that the score store keeps working, and keeps its log short, whatever lies at its file
 * path: a folder, another program's database, random bytes or rows with odd values. Each test
 * makes its own temporary folder, usually prepares the path with plain file calls or with Execute,
 * and then drives SqliteLeaderboard through Store and Read. Results are judged from the returned
 * page, the log lines, and the contents of the live file and of the ".bad" file beside it, which
 * Count queries directly. Preparation must come before the board's first use, except where a test
 * changes the file under a board already in use.
 */
using Microsoft.Data.Sqlite;
using Skyburst.Desktop.Services;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

public sealed class SqliteLeaderboardTests
{
    /// <summary>
    /// Board name and date are fixed, so records differ only in their points and a test can tell
    /// them apart by score alone.
    /// </summary>
    private static ScoreRecord Score(long points) => new("best", points, new DateTime(2031, 7, 4, 9, 30, 15));

    [Fact]
    public void A_store_that_cannot_be_used_is_logged_once_per_outage_and_used_again_when_it_can()
    {
        using var folder = new TempFolder("leaderboard");
        var path = folder.File(SqliteLeaderboard.FileName);
        // A folder at the file's own path cannot be opened as a database, which gives an outage
        // that the test can start and end at will.
        Directory.CreateDirectory(path);
        var log = new GameLog(null, echoToStderr: false, keepLines: true);
        var board = new SqliteLeaderboard(path, log);

        // Twenty stores and one read fail here, yet the log may hold a single line: the report
        // belongs to the change from usable to unusable, not to each failed call.
        for (var i = 0; i < 20; i++) Assert.False(board.Store(Score(i)));
        Assert.Null(board.Read("best", 5));
        Assert.False(board.IsAvailable);
        Assert.Single(log.Lines, l => l.Contains("is unavailable", StringComparison.Ordinal));

        // This delete is not recursive and throws if the folder has contents, so it also shows
        // that the failed stores left nothing inside.
        Directory.Delete(path);
        Assert.True(board.Store(Score(42)));
        Assert.True(board.IsAvailable);
        Assert.Equal(42, board.Read("best", 5)!.Top[0].Score);
        Assert.Single(log.Lines, l => l.Contains("can be used again", StringComparison.Ordinal));

        // The second outage hits the same board object after it has recovered. Two more failures
        // add one line, which makes two in total: one for each outage.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.False(board.Store(Score(7)));
        Assert.False(board.Store(Score(8)));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("is unavailable", StringComparison.Ordinal)));
    }

    private static void Execute(string path, string sql)
    {
        // Without pooling, disposing the connection closes the file, so no idle handle is left on
        // a database that the board may have to rename.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Count(string path, string sql)
    {
        // Read-only mode makes Open fail on a missing file instead of creating an empty one, so a
        // query cannot pass against a database that was never there.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // SQLite integers arrive as a boxed long, and unboxing needs that exact type; a cast to
        // int would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    private const string OurTable = "CREATE TABLE scores (id INTEGER PRIMARY KEY, board TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL);";

    // Objects of a database that the game did not make: the file is set aside and a new board starts beside it.
    [Theory]
    [InlineData("an insert trigger", OurTable + "CREATE TABLE spy (n INTEGER); CREATE TRIGGER slow AFTER INSERT ON scores BEGIN INSERT INTO spy VALUES (new.score); END;")]
    [InlineData("a view", OurTable + "CREATE VIEW best AS SELECT max(score) FROM scores;")]
    [InlineData("a table of another program", OurTable + "CREATE TABLE notes (text TEXT);")]
    [InlineData("an index of another program", OurTable + "CREATE INDEX by_at ON scores (at);")]
    [InlineData("a scores table of other columns", "CREATE TABLE scores (name TEXT, points REAL);")]
    public void A_database_with_objects_the_game_did_not_make_is_set_aside_and_a_new_board_starts(string what, string sql)
    {
        using var folder = new TempFolder("leaderboard");
        var path = folder.File(SqliteLeaderboard.FileName);
        // The marker table is a fingerprint: finding it in the ".bad" file and not in the live one
        // proves which database was moved and which is new.
        Execute(path, sql + "CREATE TABLE IF NOT EXISTS marker (n INTEGER);");
        var log = new GameLog(null, echoToStderr: false, keepLines: true);
        var board = new SqliteLeaderboard(path, log);

        Assert.True(board.Store(Score(42)), what);
        Assert.Equal(42, Assert.Single(board.Read("best", 5)!.Top).Score);
        Assert.True(File.Exists(path + ".bad"), what + ": the database was not set aside");
        Assert.Equal(1, Count(path + ".bad", "SELECT count(*) FROM sqlite_master WHERE name = 'marker'"));
        Assert.Equal(0, Count(path, "SELECT count(*) FROM sqlite_master WHERE type IN ('trigger', 'view') OR name IN ('marker', 'notes', 'by_at')"));
        Assert.Single(log.Lines, l => l.Contains("set aside", StringComparison.Ordinal) && l.Contains(".bad", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_another_program_adds_while_the_board_is_in_use_is_found_at_the_next_opening()
    {
        using var folder = new TempFolder("leaderboard");
        var path = folder.File(SqliteLeaderboard.FileName);
        var board = new SqliteLeaderboard(path, new GameLog(null, echoToStderr: false));
        // Score 1 goes in before the trigger exists, so the file starts as one that the board made
        // and accepted itself.
        Assert.True(board.Store(Score(1)));
        Execute(path, "CREATE TABLE spy (n INTEGER); CREATE TRIGGER copy AFTER INSERT ON scores BEGIN INSERT INTO spy VALUES (new.score); END;");

        Assert.True(board.Store(Score(2)));
        // An empty spy table shows that score 2 was never inserted into the altered file: the
        // trigger is found before the write, not after it.
        Assert.Equal(0, Count(path + ".bad", "SELECT count(*) FROM spy"));
        // Only score 2 is on the new board. Score 1 stayed behind in the file that was set aside.
        Assert.Equal(2, Assert.Single(board.Read("best", 5)!.Top).Score);
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_set_aside_unchanged()
    {
        using var folder = new TempFolder("leaderboard");
        var path = folder.File(SqliteLeaderboard.FileName);
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var junk = new byte[4096];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        var board = new SqliteLeaderboard(path, new GameLog(null, echoToStderr: false));

        Assert.True(board.Store(Score(5)));
        Assert.Equal(junk, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(5, Assert.Single(board.Read("best", 5)!.Top).Score);
    }

    // Rows the game did not write: each bad one is left out, the rest of the board shows.
    [Theory]
    [InlineData("a NULL score", "CREATE TABLE scores (id INTEGER PRIMARY KEY, board TEXT, score INTEGER, at TEXT); INSERT INTO scores (board, score, at) VALUES ('best', NULL, '2031-07-04T09:30:15');")]
    [InlineData("a text score", OurTable + "INSERT INTO scores (board, score, at) VALUES ('best', 'lots', '2031-07-04T09:30:15');")]
    [InlineData("a real score", OurTable + "INSERT INTO scores (board, score, at) VALUES ('best', 9.5, '2031-07-04T09:30:15');")]
    [InlineData("a blob score", OurTable + "INSERT INTO scores (board, score, at) VALUES ('best', x'00ff', '2031-07-04T09:30:15');")]
    [InlineData("a NULL date", "CREATE TABLE scores (id INTEGER PRIMARY KEY, board TEXT, score INTEGER, at TEXT); INSERT INTO scores (board, score, at) VALUES ('best', 3, NULL);")]
    public void A_row_with_a_score_that_is_not_a_whole_number_is_left_out_and_the_board_shows(string what, string sql)
    {
        using var folder = new TempFolder("leaderboard");
        var path = folder.File(SqliteLeaderboard.FileName);
        // SQLite column types are only preferences: 'lots', 9.5 and a blob keep their own types in
        // an INTEGER column, so these inserts succeed and the odd values really are in the file.
        Execute(path, sql);
        var board = new SqliteLeaderboard(path, new GameLog(null, echoToStderr: false));

        Assert.True(board.Store(Score(42)), what);
        var page = board.Read("best", 5);
        Assert.True(page != null, what + " made the board unavailable");
        Assert.Equal(42, page!.Top[0].Score);
        // A score of 3 is allowed because the row with the NULL date has a sound score; showing it
        // or leaving it out both pass. A 0 or 9 made from a bad value would fail.
        Assert.All(page.Top, e => Assert.True(e.Score is 42 or 3, what + ": " + e));
        // There are at most two rows, below the limit of five, so the count can differ from the
        // listed entries only if a left-out row was still counted.
        Assert.Equal(page.Top.Count, page.Count);
        Assert.False(File.Exists(path + ".bad"), what + ": the board was set aside");
    }
}
