using Skyburst.Game.Authoring;
using System.Runtime.InteropServices;
using System.Text.Json;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Game.Tests.Reliability;

namespace Skyburst.Game.Tests.Report;

/// <summary>The figures of the report say what was measured, over the whole run, or say that nothing was.</summary>
public sealed class ReportFiguresTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyburst-report-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static FrameStats Stats() =>
        new(new Runtime(new RuntimeOptions { CanvasSize = GameCanvas.Size, BuildScene = _ => { }, Log = new GameLog(null, echoToStderr: false) }));

    // Runs of frames (how many, how long each) in the order they happen, and the whole run's p50, p99 and maximum.
    public static TheoryData<string, double, double, double> Runs() => new()
    {
        { "a long slow stretch before 65,536 quick frames", 10, 10, 10 },
        { "one stall early in 200,000 frames", 2, 2, 1000 },
        { "the slowest hundredth at the start", 1, 50, 50 },
        { "a hundred frames of 1 to 100 ms", 51, 100, 100 },
        { "no frame yet", 0, 0, 0 },
    };

    private static (int Count, double Ms)[] Frames(string run) => run switch
    {
        "a long slow stretch before 65,536 quick frames" => [(100_000, 10), (65_536, 1)],
        "one stall early in 200,000 frames" => [(1, 1000), (199_999, 2)],
        "the slowest hundredth at the start" => [(2_000, 50), (198_000, 1)],
        "a hundred frames of 1 to 100 ms" => Enumerable.Range(1, 100).Select(ms => (1, (double)ms)).Reverse().ToArray(),
        "no frame yet" => [],
        _ => throw new ArgumentException("no such run: " + run),
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Frame_times_cover_every_frame_of_the_run(string run, double p50, double p99, double max)
    {
        var stats = Stats();
        foreach (var (count, ms) in Frames(run))
            for (var i = 0; i < count; i++) stats.AddFrameTime(ms);

        var got = stats.Percentiles();
        // A percentile may read up to 1 % high (the histogram's resolution); the maximum is exact.
        Assert.InRange(got.p50, p50, p50 * 1.01);
        Assert.InRange(got.p99, p99, p99 * 1.01);
        Assert.Equal(max, got.max);
    }

    [Fact]
    public void A_frame_work_is_kept_apart_from_its_period_and_a_long_one_is_a_hitch()
    {
        var stats = Stats();
        // The window's frames: a few milliseconds of work, then the wait that fills the period to 16.7 ms.
        for (var i = 0; i < 99; i++)
        {
            stats.RecordWork(3);
            stats.AddFrameTime(16.7);
        }
        stats.RecordWork(45);
        stats.AddFrameTime(50);
        // A headless frame: no wait, its work is its period.
        stats.AddFrameTime(25);

        Assert.InRange(stats.Period.Quantile(0.5), 16.7, 16.7 * 1.01);
        Assert.InRange(stats.Work.Quantile(0.5), 3, 3 * 1.01);
        Assert.Equal(50, stats.Period.MaxMs);
        Assert.Equal(45, stats.Work.MaxMs);
        Assert.Equal(2, stats.Hitches);
        Assert.Equal([45.0, 25.0], stats.HitchList().Select(h => h.Ms));
    }

    [Fact]
    public void The_peak_working_set_counts_a_spike_between_two_frames()
    {
        const int spikeBytes = 160 << 20;
        var stats = Stats();
        var before = Environment.WorkingSet / (1024.0 * 1024.0);
        stats.Begin();
        // Memory outside the managed heap, every page touched, then given back to the system within the frame.
        var block = Marshal.AllocHGlobal(spikeBytes);
        try
        {
            for (var offset = 0; offset < spikeBytes; offset += 4096) Marshal.WriteByte(block, offset, 1);
        }
        finally
        {
            Marshal.FreeHGlobal(block);
        }
        stats.End();

        Assert.True(stats.PeakWorkingSetMB >= before + 0.75 * (spikeBytes >> 20),
            "peak " + stats.PeakWorkingSetMB.ToString("F1") + " MB, " + before.ToString("F1") + " MB before a spike of " + (spikeBytes >> 20) + " MB");
    }

    [Fact]
    public void A_run_too_short_to_warm_up_reports_no_allocation_figure_and_its_count_of_steady_frames()
    {
        var report = Path.Combine(_folder, "report.json");
        using var run = ProgramRun.Start(["--headless", "--bot", "--seconds", "1", "--seed", "1", "--data-dir", Path.Combine(_folder, "data"), "--report", report]);
        Assert.True(run.WaitForExit() == 0, run.AllOutput);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var r = doc.RootElement;
        Assert.Equal(60, r.GetProperty("frames").GetInt64());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("allocatedBytesPerFrame").ValueKind);
        Assert.Equal(0, r.GetProperty("allocation").GetProperty("steadyFrames").GetInt64());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("allocation").GetProperty("bytesPerFrameWithEvents").ValueKind);
        Assert.True(r.GetProperty("frameMs").GetProperty("max").GetDouble() > 0);
    }
}
