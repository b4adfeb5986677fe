using Skyburst.Bot;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>The program's headless bot run, frame by frame as the program runs it, measured by the report's own counter.</summary>
public sealed class SteadyStateTests : IDisposable
{
    /// <summary>Frames counted after the warm-up: a few dozen runs' worth of ends, saves, ads and reloads.</summary>
    private const int MeasuredFrames = 9000;

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("skyburst-steady-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_bot_run_allocates_nothing_in_frames_where_no_event_happened_and_its_events_are_told_apart()
    {
        using var log = new GameLog(null, echoToStderr: false);
        var content = GameSession.LoadContent(GameHarness.ContentRoot, log)!;
        var options = new SessionOptions { Headless = true, Bot = true, Seed = 3, DataDir = _dataFolder };
        var runtime = GameSession.CreateRuntime(options, content, GameHarness.ContentRoot, _dataFolder, log, null);
        var loop = new GameLoop(runtime, null);
        runtime.Scene.Load();
        var bot = new Autopilot();
        var stats = new FrameStats(runtime, warmUpFrames: 3000, warmUpSeconds: 2);
        while (!stats.Measuring) Frame(runtime, loop, bot, stats);
        for (var i = 0; i < MeasuredFrames; i++) Frame(runtime, loop, bot, stats);

        Assert.Equal(0, runtime.ExceptionCount);
        Assert.Equal(MeasuredFrames, stats.SteadyFrames + stats.EventFrames);
        Assert.True(stats.SteadyFrames > MeasuredFrames * 9 / 10, stats.SteadyFrames + " steady frames");
        // Runs ended and began again in these frames, and that allocated: the events were seen as events.
        Assert.True(stats.ByFirstEvent(FrameEvent.SceneBuilt).Frames > 0);
        Assert.True(stats.ByFirstEvent(FrameEvent.SceneBuilt).Bytes > 0);
        Assert.Equal(0, stats.SteadyBytes);
        Skyburst.Desktop.Services.DesktopServices.Stop(runtime.Platform);
    }

    private static void Frame(Runtime runtime, GameLoop loop, Autopilot bot, FrameStats stats)
    {
        stats.Begin();
        GameSession.HeadlessFrame(runtime, loop, bot);
        stats.End();
    }
}
