/*
 * Plays the headless game against a leaderboard, checking both that ended runs are stored and that
 * the panel shows what is read back. The first test puts a LeaderboardWorker over a real SQLite
 * file and takes the part of the other program itself, locking the file through a second
 * connection. The second uses HeldBoard, whose reads stay unanswered until the test answers them,
 * so the panel can be watched while it waits. Frames are run with Tick between an answer and the
 * check of the panel.
 */
using Microsoft.Data.Sqlite;
using Skyburst.Desktop.Services;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.Services;

/// <summary>The desktop's leaderboard file under the game: runs reported and read while other programs use the file.</summary>
public sealed class LeaderboardInGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder or a
    /// board file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyburst-board-").FullName;

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still in use, must not fail
        // a test that has passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string BoardPath => Path.Combine(_folder, SqliteLeaderboard.FileName);

    private static SqliteConnection Open(string path)
    {
        // Without pooling, disposing the connection closes the file; a pooled connection would
        // keep it open after the test is done with it.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private List<long> StoredScores()
    {
        var all = new List<long>();
        using var c = Open(BoardPath);
        using var table = c.CreateCommand();
        // Opening a connection creates an empty database if there is none, so the table may not
        // exist yet. That counts as no scores, which lets a caller poll from the start.
        table.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'scores'";
        if ((long)table.ExecuteScalar()! == 0) return all;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score FROM scores ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) all.Add(r.GetInt64(0));
        return all;
    }

    /// <summary>
    /// Returns false once the 60 seconds are up, and as soon as the condition holds otherwise. The
    /// condition is called again and again, so it may do work of its own, such as running a frame.
    /// </summary>
    private static bool Eventually(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(60));

    [Fact]
    public void Runs_ended_while_another_program_holds_the_board_locked_are_stored_when_it_lets_go()
    {
        var log = new GameLog(null, echoToStderr: false, keepLines: true);
        // The short retry delay lets the worker try again soon after the lock is released. Being
        // declared before the harness, the board is disposed after the game that reports to it.
        using var board = new LeaderboardWorker(new SqliteLeaderboard(BoardPath, log), log, retryDelay: TimeSpan.FromMilliseconds(20));
        using var h = new ServicesHarness(leaderboard: board, dataFolder: _folder);
        h.Tick(2);

        using (var other = Open(BoardPath))
        {
            // EXCLUSIVE takes the lock at once and not at the first write, so no other connection
            // can write until the ROLLBACK.
            Execute(other, "BEGIN EXCLUSIVE");
            // Two runs end and the game goes on to a third while the file is locked.
            foreach (var score in new[] { 7, 12 })
            {
                h.StartRun();
                h.Tick(30);
                h.EndRun(score);
                h.Home();
            }
            h.StartRun();
            h.Tick(60);
            Assert.True(h.Gui.GameStarted);
            Execute(other, "ROLLBACK");
        }

        Assert.True(Eventually(() => StoredScores().Count >= 2), "the runs ended under the lock were not stored: " + string.Join(", ", StoredScores()));
        // The wait above accepts two or more rows, so this exact comparison also catches a run
        // stored twice. Rows come by id, so 7 before 12 means the runs were stored in the order
        // they ended.
        Assert.Equal([7L, 12L], StoredScores());

        h.EndRun(3);
        h.Home();
        ServicesHarness.Click(h.Gui.leaderboardBtn!);
        var panel = LeaderboardPanel.instance!;
        Assert.True(Eventually(() =>
        {
            // SpinUntil polls on this thread, so the condition has to run the game's frames
            // itself.
            h.Tick();
            return panel.Page != null && panel.Page.Count == 3;
        }), "the panel did not show the three runs: " + panel.message!.Text);
        // The runs ended as 7, 12, 3; the panel ranks them by score.
        Assert.Equal([12L, 7L, 3L], panel.Page!.Top.Select(e => e.Score));
        Assert.Equal("12", panel.scores[0].Text);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    /// <summary>A board whose answers the test gives by hand.</summary>
    private sealed class HeldBoard : ILeaderboardService
    {
        /// <summary>
        /// Reads in the order they were asked for, kept so that the test can answer each one later.
        /// </summary>
        public readonly List<LeaderboardRead> Asked = new();
        public bool IsAvailable => true;
        public int Waiting => 0;
        public void ReportScore(long score, string leaderboardId) { }

        public LeaderboardRead Read(string leaderboardId, int count)
        {
            var read = new LeaderboardRead();
            Asked.Add(read);
            return read;
        }
    }

    [Fact]
    public void The_panel_opens_at_once_and_fills_in_when_the_board_answers()
    {
        var board = new HeldBoard();
        using var h = new ServicesHarness(leaderboard: board, dataFolder: _folder);
        h.Tick(2);
        ServicesHarness.Click(h.Gui.leaderboardBtn!);
        var panel = LeaderboardPanel.instance!;
        h.Tick(10);
        Assert.True(panel.IsOpen);
        Assert.Equal(LeaderboardPanel.Reading, panel.message!.Text);
        Assert.All(panel.scores, t => Assert.Equal("", t.Text));

        var when = new DateTime(2031, 7, 4, 9, 30, 15);
        // Assert.Single checks that opening the panel asked just once, and returns that read to be
        // answered. The second entry has a default date, which the panel must show as blank.
        Assert.Single(board.Asked).Answer(new LeaderboardPage([new LeaderboardEntry(1, 80, when), new LeaderboardEntry(2, 30, default)], 2));
        h.Tick();
        Assert.Equal("", panel.message.Text);
        Assert.Equal(["80", "30", ""], panel.scores.Take(3).Select(t => t.Text));
        Assert.Equal(["2031-07-04", ""], panel.dates.Take(2).Select(t => t.Text));

        // Closed and opened again: a new question, and a board that cannot be read says so.
        panel.Close();
        ServicesHarness.Click(h.Gui.leaderboardBtn!);
        h.Tick();
        Assert.Equal(2, board.Asked.Count);
        board.Asked[1].Answer(null);
        h.Tick();
        Assert.Equal(LeaderboardPanel.Unavailable, panel.message.Text);
        // The 80 and 30 from the first opening must be gone too, not left under the message.
        Assert.All(panel.scores, t => Assert.Equal("", t.Text));
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }
}
