using System.Diagnostics;
using Skyburst.Game.Core;
using Xunit.Abstractions;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// A save file is untrusted input: more than a hundred thousand hostile files, made from valid saves, go through the
/// reader (and a sample through the whole start-up of the game state), each under a bound of time and memory.
/// </summary>
/// <remarks>
/// Each input must give either exactly the record it holds or a refusal, never an exception. "Exactly" is judged by
/// an oracle that shares nothing with the reader: the maker's own expectation where it knows one (a changed score, a
/// chain of extra objects around known members), else the strict reader of the game's own layout
/// (<see cref="SaveLayout"/>); an input that neither can judge but the game reads must at least survive a round trip
/// through the writer unchanged. The bounds are generous, to catch a hang or a blow-up and not timing noise: an input
/// over the time bound is measured twice more and judged by its fastest run. Inputs that fail are written to a folder
/// (the message says which) to be kept under Fixtures/save.
/// </remarks>
public sealed class SaveFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20_240_611;
    private const int Inputs = 120_000;
    private const double TimeBoundMs = 50;
    private const long MemoryBoundSlack = 256 * 1024;
    private const long MemoryBoundPerByte = 64;

    // One input in this many also goes through the game manager's start-up from a data folder.
    private const int GameManagerSampleEvery = 61;

    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-fuzz-").FullName;

    public void Dispose()
    {
        GameManager.instance = null;
        Directory.Delete(_dir, recursive: true);
    }

    private sealed class Tally
    {
        public int Inputs;
        public int Refused;
        public int ReadExact;
        public int ReadRoundTrip;
        public int ThroughGameManager;
        public int GameManagerRestored;
        public int GameManagerDefaults;
        public double SlowestMs;
        public string SlowestFamily = "";
        public double AllocationRatioWorst;
        public readonly Dictionary<string, int> Families = new(StringComparer.Ordinal);
        public readonly List<(SaveFuzzInput Input, string Why)> Failures = new();
    }

    [Fact]
    public void Hostile_save_files_are_read_exactly_or_refused_within_bounds()
    {
        Warm();
        var tally = new Tally();
        var wall = Stopwatch.StartNew();
        foreach (var input in SaveMutator.All(Seed, Inputs))
        {
            Check(input, tally, throughGameManager: tally.Inputs % GameManagerSampleEvery == 0);
        }

        wall.Stop();
        Report(tally, wall.Elapsed);
        Assert.True(tally.Inputs >= 100_000, "only " + tally.Inputs + " inputs");
        AssertNoFailures(tally);

        // The families must each have both outcomes somewhere, or the fuzzer is not reaching what it claims to.
        Assert.True(tally.Refused > 0 && tally.ReadExact > 0, "refused " + tally.Refused + ", read exactly " + tally.ReadExact);
        Assert.True(tally.GameManagerRestored > 0 && tally.GameManagerDefaults > 0,
            "restored " + tally.GameManagerRestored + ", defaults " + tally.GameManagerDefaults);
    }

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ReliabilityPaths.Fixtures, "save"), "*.dat").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    /// <summary>
    /// Files that once broke a save reader, kept as they were found. The name says what reading must give:
    /// "refused-…" a refusal (first-run progress and a ".bad" copy), "reads-…" a record (the strict reader's, when it
    /// can read the file).
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Inputs_that_once_broke_a_reader_stay_fixed(string name)
    {
        Warm();
        var bytes = File.ReadAllBytes(Path.Combine(ReliabilityPaths.Fixtures, "save", name));
        var mustRefuse = name.StartsWith("refused-", StringComparison.Ordinal);
        Assert.True(mustRefuse || name.StartsWith("reads-", StringComparison.Ordinal), name + ": a fixture's name starts with refused- or reads-");
        var tally = new Tally();
        Check(new SaveFuzzInput("fixture " + name, bytes, MustRefuse: mustRefuse), tally, throughGameManager: true);
        AssertNoFailures(tally);
        Assert.Equal(mustRefuse ? 1 : 0, tally.Refused);
    }

    private static void Warm()
    {
        // The first decode runs the decoder's static set-up and the JIT; neither belongs to any one input.
        foreach (var (_, bytes) in SaveMutator.Bases())
        {
            SaveFileCodec.TryRead(bytes, out _);
            SaveFileCodec.TryRead(bytes[..^3], out _);
        }
    }

    private void Check(SaveFuzzInput input, Tally tally, bool throughGameManager)
    {
        tally.Inputs++;
        tally.Families[input.Family] = tally.Families.GetValueOrDefault(input.Family) + 1;
        var bytes = input.Bytes;

        var (ok, data, escaped, ms, allocated) = Measure(bytes);
        if (escaped != null)
        {
            Fail(tally, input, "an exception escaped: " + escaped.GetType().Name + ": " + escaped.Message);
            return;
        }

        if (ms > TimeBoundMs)
        {
            // Noise (a preempted thread, a collection) does not repeat; a hang does.
            for (var i = 0; i < 2 && ms > TimeBoundMs; i++) ms = Math.Min(ms, Measure(bytes).Ms);
        }

        if (ms > tally.SlowestMs)
        {
            tally.SlowestMs = ms;
            tally.SlowestFamily = input.Family;
        }

        var memoryBound = MemoryBoundPerByte * bytes.Length + MemoryBoundSlack;
        tally.AllocationRatioWorst = Math.Max(tally.AllocationRatioWorst, allocated / (double)memoryBound);
        if (ms > TimeBoundMs) Fail(tally, input, "took " + ms.ToString("0.0") + " ms");
        if (allocated > memoryBound) Fail(tally, input, "allocated " + allocated + " bytes (bound " + memoryBound + ")");
        if (ok != (data != null))
        {
            Fail(tally, input, "the reader said " + ok + " but gave " + (data == null ? "no record" : "a record"));
            return;
        }

        if (!Judge(input, ok, data, tally)) return;
        if (throughGameManager) ThroughGameManager(input, ok ? data : null, tally);
    }

    private static (bool Ok, GameData? Data, Exception? Escaped, double Ms, long Allocated) Measure(byte[] bytes)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        try
        {
            var ok = SaveFileCodec.TryRead(bytes, out var data);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return (ok, data, null, ms, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        }
        catch (Exception e)
        {
            return (false, null, e, Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        }
    }

    /// <summary>Holds the reader's answer against the oracle; false (and a failure) when they disagree.</summary>
    private static bool Judge(SaveFuzzInput input, bool ok, GameData? data, Tally tally)
    {
        if (input.MustRefuse)
        {
            if (ok) return Fail(tally, input, "read a file that holds no save: " + Show(data!));
            tally.Refused++;
            return true;
        }

        var expected = input.Expected;
        if (expected == null && SaveLayout.TryParse(input.Bytes, out var strict)) expected = strict;
        if (expected != null)
        {
            if (!ok) return Fail(tally, input, "refused a readable save holding " + Show(expected));
            if (!Same(expected, data!)) return Fail(tally, input, "read " + Show(data!) + " but the file holds " + Show(expected));
            tally.ReadExact++;
            return true;
        }

        if (!ok)
        {
            tally.Refused++;
            return true;
        }

        // Read, but of a shape no oracle here knows: what was read must at least be a record the writer keeps as is.
        if (!SaveFileCodec.TryRead(SaveFileCodec.Write(data!), out var again) || !Same(data!, again!))
        {
            return Fail(tally, input, "read " + Show(data!) + ", which does not survive writing and reading again");
        }

        tally.ReadRoundTrip++;
        return true;
    }

    private void ThroughGameManager(SaveFuzzInput input, GameData? read, Tally tally)
    {
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        var save = Path.Combine(_dir, SaveFileStore.FileName);
        File.WriteAllBytes(save, input.Bytes);
        tally.ThroughGameManager++;
        var rig = LoneGameManager.Start(_dir);
        var gm = rig.Manager;
        if (rig.Runtime.ExceptionCount != 0)
        {
            Fail(tally, input, "the game manager's start-up threw " + rig.Runtime.ExceptionCount + " exceptions");
            return;
        }

        var bad = save + ".bad";
        if (read != null && !read.getIsGameStartedFirstTime())
        {
            tally.GameManagerRestored++;
            var owned = read.getSkinUnlocked();
            var ok = gm.hiScore == read.getHiScore() && gm.stars == read.getStars() && gm.isMusicOn == read.getIsMusicOn() &&
                     gm.showRate == read.getShowRate() && !gm.isGameStartedFirstTime && gm.skinUnlocked.Length >= LoneGameManager.Planes &&
                     gm.skinUnlocked[0] && gm.selectedSkin >= 0 && gm.selectedSkin < LoneGameManager.Planes && gm.skinUnlocked[gm.selectedSkin];
            for (var i = 1; ok && owned != null && i < owned.Length; i++) ok = gm.skinUnlocked[i] == owned[i];
            if (!ok) Fail(tally, input, "the game manager did not restore " + Show(read));
            if (File.Exists(bad)) Fail(tally, input, "a readable save was kept as .bad");
            return;
        }

        tally.GameManagerDefaults++;
        if (!LoneGameManager.HasFirstRunProgress(gm)) Fail(tally, input, "the game manager did not fall back to the first-run progress");
        if (!SaveFileCodec.TryRead(File.ReadAllBytes(save), out var written) || written!.getStars() != 10 || written.getIsGameStartedFirstTime())
        {
            Fail(tally, input, "the first-run progress was not written over the file");
        }

        if (read == null)
        {
            if (!File.Exists(bad) || !File.ReadAllBytes(bad).AsSpan().SequenceEqual(input.Bytes))
            {
                Fail(tally, input, "the unreadable file was not kept as .bad");
            }
            else if (!rig.Log.Contains(".bad"))
            {
                Fail(tally, input, "the log does not say the file was kept as .bad");
            }
        }
    }

    private static bool Same(GameData a, GameData b) =>
        a.getIsGameStartedFirstTime() == b.getIsGameStartedFirstTime() && a.getIsMusicOn() == b.getIsMusicOn() &&
        a.getHiScore() == b.getHiScore() && a.getShowRate() == b.getShowRate() && a.getSelectedSkin() == b.getSelectedSkin() &&
        a.getStars() == b.getStars() &&
        (a.getSkinUnlocked() == null ? b.getSkinUnlocked() == null : b.getSkinUnlocked() != null && a.getSkinUnlocked()!.AsSpan().SequenceEqual(b.getSkinUnlocked()));

    private static string Show(GameData d)
    {
        var skins = d.getSkinUnlocked();
        var owned = skins == null ? "null" : skins.Length > 12 ? skins.Length + " flags" : string.Concat(skins.Select(s => s ? '1' : '0'));
        return "{first " + d.getIsGameStartedFirstTime() + ", music " + d.getIsMusicOn() + ", best " + d.getHiScore() + ", rate " + d.getShowRate() +
               ", planes " + owned + ", selected " + d.getSelectedSkin() + ", stars " + d.getStars() + "}";
    }

    private static bool Fail(Tally tally, SaveFuzzInput input, string why)
    {
        tally.Failures.Add((input, why));
        return false;
    }

    private void Report(Tally t, TimeSpan wall)
    {
        output.WriteLine("save fuzz: " + t.Inputs + " inputs in " + wall.TotalSeconds.ToString("0.0") + " s (seed " + Seed + "): " +
                         t.Refused + " refused, " + t.ReadExact + " read exactly (oracle), " + t.ReadRoundTrip + " read (round trip only); " +
                         t.ThroughGameManager + " through the game manager (" + t.GameManagerRestored + " restored, " + t.GameManagerDefaults + " first-run defaults)");
        output.WriteLine("slowest input " + t.SlowestMs.ToString("0.00") + " ms (" + t.SlowestFamily + "), bound " + TimeBoundMs +
                         " ms; largest allocation " + (t.AllocationRatioWorst * 100).ToString("0.0") + " % of its bound");
        foreach (var (family, n) in t.Families.OrderByDescending(kv => kv.Value)) output.WriteLine("  " + n + "  " + family);
    }

    private void AssertNoFailures(Tally tally)
    {
        if (tally.Failures.Count == 0) return;
        var keep = Path.Combine(Path.GetTempPath(), "skyburst-fuzz-failures");
        Directory.CreateDirectory(keep);
        var lines = new List<string>();
        for (var i = 0; i < tally.Failures.Count; i++)
        {
            var (input, why) = tally.Failures[i];
            if (i < 200) File.WriteAllBytes(Path.Combine(keep, i.ToString("D3") + "-" + string.Concat(input.Family.Select(c => char.IsLetterOrDigit(c) ? c : '-')) + ".dat"), input.Bytes);
            if (i < 20) lines.Add(why + "\n    " + SaveMutator.Describe(input));
        }

        Assert.Fail(tally.Failures.Count + " hostile inputs failed (the first 200 are in " + keep + "):\n" + string.Join("\n", lines));
    }
}
