using Skyburst.Desktop.Services;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

public sealed class SqliteLeaderboardTests
{
    [Fact]
    public void A_store_that_cannot_be_used_is_logged_once_per_outage_and_used_again_when_it_can()
    {
        using var folder = new TempFolder("leaderboard");
        var path = folder.File(SqliteLeaderboard.FileName);
        Directory.CreateDirectory(path);
        var log = new GameLog(null, echoToStderr: false, keepLines: true);
        var board = new SqliteLeaderboard(path, log);

        for (var i = 0; i < 20; i++) Assert.False(board.ReportScore(i, "best"));
        Assert.Null(board.Read("best", 5));
        Assert.False(board.IsAvailable);
        Assert.Single(log.Lines, l => l.Contains("is unavailable", StringComparison.Ordinal));

        Directory.Delete(path);
        Assert.True(board.ReportScore(42, "best"));
        Assert.True(board.IsAvailable);
        Assert.Equal(42, board.Read("best", 5)!.Top[0].Score);
        Assert.Single(log.Lines, l => l.Contains("can be used again", StringComparison.Ordinal));

        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.False(board.ReportScore(7, "best"));
        Assert.False(board.ReportScore(8, "best"));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("is unavailable", StringComparison.Ordinal)));
    }
}
