using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skyburst.Game.Core;
using Xunit.Abstractions;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// An hour of play in the built program, headless, with the autopilot at the controls: run after run, every weapon,
/// purchases in the shop and a scene reload per run. Judged from outside, by its report and its save file.
/// </summary>
/// <remarks>
/// Headless frames run as fast as the machine allows (an hour of game time takes well under a minute), so the length
/// is set in game seconds. The pools are remade with every scene, so "a pool that keeps growing" shows as later runs
/// holding more pooled objects than earlier ones, or one run holding far more than the stock the scene starts with.
/// </remarks>
[Collection("soak, beside the scenes")]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int GameSeconds = 3600;
    private const int Seed = 4242;
    private static readonly TimeSpan WallLimit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Growth of the live managed heap (measured after a full collection) allowed over the last quarter, 54,000
    /// frames: the scene at two moments and a few more finished runs in the run log differ by tens of kilobytes; a leak
    /// of one small object a frame (a 24-byte object and its reference) would hold some 1,700 KB more.
    /// </summary>
    private const double LastQuarterHeapGrowthLimitKB = 512;

    /// <summary>More pooled objects than the scene's first stock times this in one run, and a pool is out of hand.</summary>
    private const double PoolStockFactorLimit = 1.5;

    /// <summary>How many more pooled objects the busiest late run may hold than the busiest early one (one busier
    /// fight); a pool that grows from run to run passes this within a few runs.</summary>
    private const int PoolLateSlack = 6;

    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-soak-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void An_hour_of_bot_play_raises_nothing_holds_its_memory_and_leaves_a_readable_save()
    {
        var data = Path.Combine(_dir, "data");
        var reportPath = Path.Combine(_dir, "report.json");
        var (exit, stderr, wall) = RunProgram(["--headless", "--bot", "--seconds", GameSeconds.ToString(CultureInfo.InvariantCulture),
            "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--report", reportPath]);
        Assert.True(exit == 0, "exit status " + exit + "\n" + Tail(stderr));
        Assert.True(File.Exists(reportPath), "no report was written\n" + Tail(stderr));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(reportPath));
        var r = doc.RootElement;
        var runs = r.GetProperty("runs").EnumerateArray().Select(Run.From).ToList();
        var progress = r.GetProperty("progress");
        var owned = progress.GetProperty("skinUnlocked").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
        var quarter = r.GetProperty("lastQuarter");
        var heapStart = quarter.GetProperty("managedHeapKB").GetProperty("start").GetDouble();
        var heapEnd = quarter.GetProperty("managedHeapKB").GetProperty("end").GetDouble();
        var wsStart = quarter.GetProperty("workingSetMB").GetProperty("start").GetDouble();
        var wsEnd = quarter.GetProperty("workingSetMB").GetProperty("end").GetDouble();
        var objStart = quarter.GetProperty("sceneObjects").GetProperty("start").GetInt32();
        var objEnd = quarter.GetProperty("sceneObjects").GetProperty("end").GetInt32();
        var lastQuarterFrom = quarter.GetProperty("fromGameSeconds").GetDouble();
        var early = runs.Where(x => x.StartedAt < lastQuarterFrom).ToList();
        var late = runs.Where(x => x.StartedAt >= lastQuarterFrom).ToList();

        output.WriteLine($"{GameSeconds} game seconds in {wall.TotalSeconds:F1} s wall ({GameSeconds / wall.TotalSeconds:F0}x), seed {Seed}");
        output.WriteLine($"runs {runs.Count} ({late.Count} in the last quarter), scene loads {r.GetProperty("sceneLoads").GetInt32()}, saves {r.GetProperty("saves").GetInt32()}, exceptions {r.GetProperty("exceptions").GetInt32()}");
        output.WriteLine($"fired: bullets {runs.Sum(x => x.Bullets)}, missiles {runs.Sum(x => x.Missiles)}, mines {runs.Sum(x => x.Mines)}; kills {runs.Sum(x => x.Kills)}, stars {runs.Sum(x => x.Stars)}; best run {runs.Max(x => x.Score)}, longest {runs.Max(x => x.Seconds):F1} s");
        output.WriteLine($"planes owned {owned.Count(o => o)} of {owned.Length}, flying {progress.GetProperty("selectedSkin").GetInt32()}, stars left {progress.GetProperty("stars").GetInt32()}");
        output.WriteLine($"pooled objects per run: min {runs.Min(x => x.Pooled)}, max before the last quarter {early.Max(x => x.Pooled)}, max in it {late.Max(x => x.Pooled)}; scene objects over the last quarter {objStart} -> {objEnd}");
        output.WriteLine($"live managed heap: last quarter {heapStart:F0} -> {heapEnd:F0} KB");
        output.WriteLine($"working set: last quarter {wsStart:F1} -> {wsEnd:F1} MB, peak {r.GetProperty("peakWorkingSetMB").GetDouble():F1} MB; allocated {r.GetProperty("allocatedBytesPerFrame").GetDouble():F0} B/frame");

        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(GameSeconds, r.GetProperty("gameSeconds").GetDouble(), 1);
        Assert.DoesNotContain(" error ", stderr, StringComparison.Ordinal);

        // The bot played the whole hour, early and late, and used every weapon.
        Assert.True(runs.Count >= 20, "only " + runs.Count + " runs in an hour");
        Assert.True(r.GetProperty("sceneLoads").GetInt32() >= runs.Count, "fewer scene loads than runs");
        Assert.True(late.Count >= 2, "only " + late.Count + " runs began in the last quarter");
        foreach (var (part, name) in new[] { (early, "before the last quarter"), (late, "in the last quarter") })
        {
            Assert.True(part.Sum(x => x.Bullets) > 0, "no bullets fired " + name);
            Assert.True(part.Sum(x => x.Kills) > 0, "no enemy shot down " + name);
        }
        Assert.True(runs.Sum(x => x.Missiles) > 0, "no missile fired in an hour");
        Assert.True(runs.Sum(x => x.Mines) > 0, "no mine dropped in an hour");

        // It bought planes and flies one it bought.
        Assert.True(owned[0], "the first plane is no longer owned");
        Assert.True(owned.Count(o => o) >= 3, "the bot bought " + (owned.Count(o => o) - 1) + " planes in an hour");
        Assert.True(progress.GetProperty("selectedSkin").GetInt32() > 0, "the bot still flies the first plane");

        // No pool keeps growing: the late runs hold no more than the early ones did, and none holds far over the stock.
        var stock = runs.Min(x => x.Pooled);
        Assert.True(late.Max(x => x.Pooled) <= early.Max(x => x.Pooled) + PoolLateSlack,
            "the pools grow from run to run: " + string.Join(", ", runs.Select(x => x.Pooled)));
        var busiest = runs.MaxBy(x => x.Pooled)!;
        Assert.True(busiest.Pooled <= stock * PoolStockFactorLimit, "a run of " + busiest.Seconds + " s held " + busiest.Pooled + " pooled objects (stock " + stock + ")");
        foreach (var pool in r.GetProperty("pools").EnumerateObject())
            Assert.True(pool.Value.GetInt32() <= 32, "the pool " + pool.Name + " holds " + pool.Value.GetInt32() + " objects");
        Assert.True(Math.Abs(objEnd - objStart) <= 10, "the scene went from " + objStart + " to " + objEnd + " objects over the last quarter");

        // Nothing piles up: what is still reachable at the end is what was reachable three quarters in.
        Assert.True(heapEnd - heapStart <= LastQuarterHeapGrowthLimitKB, $"the live managed heap grew from {heapStart:F0} to {heapEnd:F0} KB over the last quarter");

        // The save file at the end is one the game reads, and holds what the report says.
        var save = Path.Combine(data, SaveFileStore.FileName);
        Assert.True(File.Exists(save), "no save file");
        Assert.True(Directory.GetFiles(Path.GetDirectoryName(save)!, "*.tmp").Length == 0, "a half-written save was left behind");
        Assert.False(File.Exists(save + ".bad"), "the game set its own save aside as unreadable");
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(save), out var saved) && saved != null, "the save file does not decode");
        Assert.Equal(progress.GetProperty("hiScore").GetInt32(), saved!.getHiScore());
        Assert.True(saved.getHiScore() >= runs.Max(x => x.Score), "the saved best " + saved.getHiScore() + " is below a finished run's score");
        Assert.Equal(progress.GetProperty("stars").GetInt32(), saved.getStars());
        Assert.Equal(progress.GetProperty("selectedSkin").GetInt32(), saved.getSelectedSkin());
        Assert.Equal(owned, saved.getSkinUnlocked());
    }

    private sealed record Run(int Score, int Stars, int Kills, double Seconds, double StartedAt, int Bullets, int Missiles, int Mines, int Pooled)
    {
        public static Run From(JsonElement e) => new(
            e.GetProperty("score").GetInt32(), e.GetProperty("stars").GetInt32(), e.GetProperty("kills").GetInt32(),
            e.GetProperty("seconds").GetDouble(), e.GetProperty("startedAt").GetDouble(), e.GetProperty("bullets").GetInt32(), e.GetProperty("missiles").GetInt32(),
            e.GetProperty("mines").GetInt32(), e.GetProperty("pooled").GetInt32());
    }

    private (int Exit, string Stderr, TimeSpan Wall) RunProgram(IEnumerable<string> args)
    {
        var list = args.ToList();
        output.WriteLine("dotnet " + ReliabilityPaths.GameDll() + " " + string.Join(' ', list));
        var wall = Stopwatch.StartNew();
        using var run = ProgramRun.Start(list);
        if (!run.ExitsWithin(WallLimit))
        {
            run.Kill();
            Assert.Fail("the program did not finish " + GameSeconds + " game seconds within " + WallLimit.TotalMinutes + " minutes\n" + Tail(run.StandardError));
        }
        wall.Stop();
        return (run.ExitCode, run.StandardError, wall.Elapsed);
    }

    private static string Tail(string text, int lines = 40)
    {
        var all = text.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }
}
