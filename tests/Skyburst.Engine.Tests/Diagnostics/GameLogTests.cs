using Skyburst.Engine.Diagnostics;

namespace Skyburst.Engine.Tests.Diagnostics;

public sealed class GameLogTests
{
    /// <summary>
    /// /dev/full takes the file open and fails every write as a full disk does; the log must drop the file, never
    /// throw (a throw from the log escapes the handler of the very failure it reports), and keep every line.
    /// </summary>
    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_without_a_throw_and_logging_goes_on()
    {
        if (!File.Exists("/dev/full")) return;
        var log = new GameLog("/dev/full", echoToStderr: false, keepLines: true);
        for (var i = 0; i < 2000; i++) log.Warn("line " + i + " of a log that no longer fits on its disk");
        log.Dispose();
        log.Error("after the end");
        Assert.Equal(2001, log.Lines.Count);
    }
}
