using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyburst.Game.Core;
using Xunit.Abstractions;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The real program, playing by itself headless, killed outright (SIGKILL) again and again at random moments and
/// started again on the same data folder: the save file must come through every kill whole.
/// </summary>
/// <remarks>
/// After every kill the save file is a readable record (never empty, never a partial write, never set aside as
/// unreadable) and the progress in it never goes back: the best score, the planes owned and the wealth (the star
/// balance plus the prices of the planes owned, since buying a plane turns stars into a plane) only grow. Some kills
/// wait for a save to begin (the temporary file appearing) and strike then, so the moment between writing and
/// renaming is hit on every machine, fast disk or slow; the count of kills that left a temporary file says how often
/// that moment was hit. Each new start must remove the temporary file a kill left.
/// </remarks>
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 200;
    private const int Seed = 7_301;
    private const double EarliestKillSeconds = 0.2;
    private const double LatestKillSeconds = 1.5;

    // One kill in this many waits for a save to begin and strikes while it is under way.
    private const int AimAtASaveEvery = 3;

    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavePath => Path.Combine(_dir, SaveFileStore.FileName);

    // Each run writes its saves through a temporary file of its own random name.
    private string? NewestTemp() =>
        Directory.EnumerateFiles(_dir, SaveFileStore.FileName + ".*.tmp").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();

    private DateTime TimeOf(string? path) => path != null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;

    private sealed record Progress(int Best, int Stars, bool[] Owned, int Selected, int Wealth, byte[] Bytes);

    private sealed class Tally
    {
        public int Kills;
        public int Aimed;
        public int DuringASave;
        public int DuringASaveAimed;
        public int Advanced;
        public int Unchanged;
        public int BeforeTheFirstSave;
        public int StaleTempRemoved;
        public int PlaneBuys;
        public byte[]? LeftTemp;
    }

    [Fact]
    public void The_save_file_survives_hundreds_of_kills_whole_and_never_loses_progress()
    {
        var prices = PlanePrices();
        var random = new Random(Seed);
        var tally = new Tally();
        var wall = Stopwatch.StartNew();
        Progress? last = null;
        var staleTemp = DateTime.MinValue;
        string? staleTempPath = null;

        for (var k = 0; k < Kills; k++)
        {
            var aimed = k % AimAtASaveEvery == AimAtASaveEvery - 1;
            var delay = TimeSpan.FromSeconds(EarliestKillSeconds + random.NextDouble() * (LatestKillSeconds - EarliestKillSeconds));
            var saveBefore = File.Exists(SavePath) ? File.GetLastWriteTimeUtc(SavePath) : DateTime.MinValue;
            using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", _dir, "--seconds", "1000000", "--seed", (Seed + k).ToString()]);
            // The moment of a kill counts from the program's first log line, not from the launch, so a loaded machine
            // that is slow to start the runtime does not turn every kill into a kill before the game has begun.
            Assert.True(run.PrintsWithin("starting:", ChildProgram.DefaultTimeout), "kill " + k + ": the program did not start\n" + run.AllOutput);
            if (aimed)
            {
                tally.Aimed++;
                StrikeDuringASave(run, TimeSpan.FromSeconds(EarliestKillSeconds + random.NextDouble() * (LatestKillSeconds - 0.3 - EarliestKillSeconds)), staleTemp);
            }
            else
            {
                Thread.Sleep(delay);
            }

            Assert.True(run.Kill(), "kill " + k + ": the program ended by itself before it was killed\n" + run.AllOutput);
            tally.Kills++;
            Assert.False(run.ShowsAStackTrace(), "kill " + k + ": the program printed a stack trace\n" + run.AllOutput);
            var errors = run.StandardError.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, "kill " + k + ": the program logged errors after a restart:\n" + string.Join("\n", errors));

            // The kill's own leftovers: a temporary file with a time not seen before was being written when it struck.
            var savedMeanwhile = File.Exists(SavePath) && File.GetLastWriteTimeUtc(SavePath) != saveBefore;
            var tempPath = NewestTemp();
            var temp = TimeOf(tempPath);
            if (staleTempPath != null)
            {
                // A start that went on to save had removed the stale file first; one killed earlier may not have.
                var staleLeft = File.Exists(staleTempPath);
                Assert.False(savedMeanwhile && staleLeft, "kill " + k + ": a start saved progress but left the stale " + staleTempPath);
                if (!staleLeft) tally.StaleTempRemoved++;
            }

            if (temp != DateTime.MinValue && temp != staleTemp)
            {
                tally.DuringASave++;
                if (aimed) tally.DuringASaveAimed++;
                tally.LeftTemp = File.ReadAllBytes(tempPath!);
            }

            staleTemp = temp;
            staleTempPath = tempPath;
            last = Check(k, last, prices, tally);
        }

        wall.Stop();
        Assert.NotNull(last);
        var final = FinalRun(last, prices, tally.LeftTemp);
        output.WriteLine("kills: " + tally.Kills + " in " + wall.Elapsed.TotalSeconds.ToString("0") + " s, each at a random moment " + EarliestKillSeconds +
                         "-" + LatestKillSeconds + " s after its first log line (" + tally.Aimed + " of them as soon as a save was under way)");
        output.WriteLine("kills during a save (a temporary file left behind): " + tally.DuringASave + " (" + tally.DuringASaveAimed + " of the aimed, " +
                         (tally.DuringASave - tally.DuringASaveAimed) + " of the blind)");
        output.WriteLine("after a kill the save held new progress " + tally.Advanced + " times, the previous progress " + tally.Unchanged +
                         " times, nothing yet " + tally.BeforeTheFirstSave + " times; planes bought " + tally.PlaneBuys +
                         "; stale temporary files removed by the next start " + tally.StaleTempRemoved);
        output.WriteLine("final progress: best " + final.Best + ", stars " + final.Stars + ", planes owned " + final.Owned.Count(o => o) + ", wealth " + final.Wealth);

        Assert.True(tally.DuringASave > 0, "no kill landed during a save: the test did not reach what it is for");
        Assert.True(tally.Advanced > Kills / 4, "progress advanced after only " + tally.Advanced + " kills: the runs are too short to save");
    }

    /// <summary>Waits <paramref name="delay"/>, then for a save to begin (a temporary file newer than the stale one), and returns at once when it does.</summary>
    private void StrikeDuringASave(ProgramRun run, TimeSpan delay, DateTime staleTemp)
    {
        Thread.Sleep(delay);
        var deadline = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(LatestKillSeconds) - delay;
        while (deadline.Elapsed < limit && !run.HasExited)
        {
            var t = TimeOf(NewestTemp());
            if (t != DateTime.MinValue && t != staleTemp) return;
        }
    }

    /// <summary>The save file after a kill: whole, readable, and no step back from the last one.</summary>
    private Progress? Check(int k, Progress? last, int[] prices, Tally tally)
    {
        Assert.False(File.Exists(SavePath + ".bad"), "kill " + k + ": a start found the save file unreadable and set it aside");
        if (!File.Exists(SavePath))
        {
            Assert.True(last == null, "kill " + k + ": the save file is gone");
            tally.BeforeTheFirstSave++;
            return null;
        }

        var bytes = File.ReadAllBytes(SavePath);
        Assert.True(bytes.Length > 0, "kill " + k + ": the save file is empty");
        if (!SaveFileCodec.TryRead(bytes, out var data) || data == null)
        {
            var kept = Path.Combine(Path.GetTempPath(), "skyburst-kill-unreadable-" + k + ".dat");
            File.WriteAllBytes(kept, bytes);
            Assert.Fail("kill " + k + ": the save file does not read (" + bytes.Length + " bytes, kept as " + kept + ")");
        }

        var now = Read(data, prices, bytes);
        Assert.False(data.getIsGameStartedFirstTime(), "kill " + k + ": the save is flagged as a first run");
        Assert.True(now.Owned.Length > 0 && now.Owned[0], "kill " + k + ": plane 0 is not owned");
        Assert.True(now.Selected >= 0 && now.Selected < now.Owned.Length && now.Owned[now.Selected], "kill " + k + ": the selected plane " + now.Selected + " is not owned");
        if (last == null)
        {
            tally.Advanced++;
            return now;
        }

        if (bytes.AsSpan().SequenceEqual(last.Bytes))
        {
            tally.Unchanged++;
            return now;
        }

        Assert.True(now.Best >= last.Best, "kill " + k + ": the best score went down from " + last.Best + " to " + now.Best);
        Assert.True(now.Wealth >= last.Wealth, "kill " + k + ": stars plus planes went down from " + last.Wealth + " to " + now.Wealth +
                                               " (stars " + last.Stars + " to " + now.Stars + ")");
        for (var i = 0; i < last.Owned.Length; i++)
        {
            Assert.True(i < now.Owned.Length && (!last.Owned[i] || now.Owned[i]), "kill " + k + ": plane " + i + " is no longer owned");
        }

        if (now.Owned.Count(o => o) > last.Owned.Count(o => o)) tally.PlaneBuys++;
        tally.Advanced++;
        return now;
    }

    /// <summary>
    /// One last start over a temporary file a kill left (the last real leftover put back, else half a save): a start
    /// that plays nothing removes it and leaves the save as it was; a run to its end restores the progress the kills
    /// left and saves more of it.
    /// </summary>
    private Progress FinalRun(Progress last, int[] prices, byte[]? leftTemp)
    {
        var leftover = SavePath + ".0123456789abcdef.tmp";
        File.WriteAllBytes(leftover, leftTemp is { Length: > 0 } ? leftTemp : last.Bytes.AsSpan(0, last.Bytes.Length / 2).ToArray());
        using (var start = ProgramRun.Start(["--headless", "--data-dir", _dir, "--seconds", "0"]))
        {
            Assert.True(start.WaitForExit() == 0, start.AllOutput);
        }

        Assert.False(File.Exists(leftover), "a start left the stale " + leftover);
        Assert.Equal(last.Bytes, File.ReadAllBytes(SavePath));

        var report = Path.Combine(_dir, "report.json");
        using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", _dir, "--seconds", "60", "--seed", Seed.ToString(), "--report", report]);
        Assert.True(run.WaitForExit() == 0, run.AllOutput);
        Assert.Null(NewestTemp());
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(SavePath), out var data) && data != null, "the save file does not read after the last run");
        var final = Read(data, prices, File.ReadAllBytes(SavePath));
        Assert.True(final.Best >= last.Best && final.Wealth >= last.Wealth, "the last run lost progress");

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True(json["saves"]!.GetValue<int>() > 0, "the last run saved nothing");
        var progress = json["progress"]!;
        Assert.Equal(final.Best, progress["hiScore"]!.GetValue<int>());
        Assert.Equal(final.Stars, progress["stars"]!.GetValue<int>());
        return final;
    }

    private static Progress Read(GameData data, int[] prices, byte[] bytes)
    {
        var owned = data.getSkinUnlocked() ?? [];
        var wealth = data.getStars();
        for (var i = 0; i < owned.Length && i < prices.Length; i++)
        {
            if (owned[i]) wealth += prices[i];
        }

        return new Progress(data.getHiScore(), data.getStars(), owned, data.getSelectedSkin(), wealth, bytes);
    }

    private static int[] PlanePrices()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ReliabilityPaths.Content, ConfigurationLoader.FileName)));
        return doc.RootElement.GetProperty("planes").EnumerateArray().Select(p => p.GetProperty("planePrice").GetInt32()).ToArray();
    }
}
