/*
 * Feeds damaged configuration files to ConfigurationLoader and compares what comes back with fixed
 * rules and with the maker's expectation. Both tests send their inputs through Check, which writes
 * the file, loads it, tests time, outcome, wording and values, lets Judge compare expectations,
 * and on request starts the program through ThroughProgram. Findings are gathered in a Tally
 * instead of thrown, so one run reports them together. AssertNoFailures then turns them into a
 * test failure, and it must run before the checks on counts, which rely on there being none.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Assets;
using Skyburst.Game.Core;
using Xunit.Abstractions;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The configuration file is untrusted input: thousands of hostile files, made from the shipped one, go through the
/// loader, and a sample through the whole program.
/// </summary>
/// <remarks>
/// Every input must give either a usable record and no fault, or no record and at least one fault; never an
/// exception. Every fault and warning is one printable line of bounded length that starts with the file's name and
/// then names a field of the record and the reason, or says what is wrong with the whole file. Where the maker knows
/// what a change must give (see <see cref="ConfigMutator"/>) the loader must give exactly that: the fault names that
/// field, or the record holds the value. The program, given the same file as its content, must exit 1 listing the
/// same faults (exit 0 when there are none), and never show a stack trace. Inputs that fail are written to a folder
/// (the message says which) to be kept under Fixtures/config.
/// </remarks>
[Collection("configuration fuzz, beside the scenes")]
public sealed partial class ConfigFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20_251_223;
    private const int Inputs = 6_000;
    /// <summary>
    /// Starting the program costs far more than a load, so only inputs 0, 97, 194 and so on go
    /// through it: 62 starts for 6,000 inputs.
    /// </summary>
    private const int ThroughProgramEvery = 97;
    /// <summary>
    /// Compared with the fastest of up to three loads of the same input, not with a single
    /// measurement.
    /// </summary>
    private const double TimeBoundMs = 250;
    private const int MaxLineLength = 600;
    /// <summary>
    /// Every line must start with this text, although Check loads from a folder named "in". The
    /// closing colon and space belong to it, so cutting it off leaves the field name or the
    /// whole-file reason at the front.
    /// </summary>
    private const string Prefix = "content/ManageVariablesContainer.json: ";

    /// <summary>
    /// Matched as the start of the text after the prefix, so a line may add details behind the
    /// reason.
    /// </summary>
    private static readonly string[] WholeFileReasons =
        ["not valid JSON", "the top level must be an object", "the file is too large", "the file is missing", "is a folder", "cannot be read"];

    /// <summary>
    /// The test framework makes a new instance for each test case, so each has its own folder,
    /// holding "in" for the loader, "content" for the program and "data" for its saves.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-config-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One is made per test and changed by the checks as they go. Loaded and Refused can add up to
    /// less than Inputs, because an escaped exception or a contradictory result is counted in
    /// neither.
    /// </summary>
    private sealed class Tally
    {
        public int Inputs;
        public int Loaded;
        public int Refused;
        public int Faults;
        public int Judged;
        public int ThroughProgram;
        public int ProgramExit1;
        public double SlowestMs;
        public string SlowestFamily = "";
        public readonly Dictionary<string, int> Families = new(StringComparer.Ordinal);
        public readonly List<(ConfigFuzzInput Input, string Why)> Failures = new();
    }

    [Fact]
    public void Hostile_configuration_files_give_a_record_or_faults_naming_file_field_and_reason()
    {
        var resources = Assets();
        // The result is dropped on purpose: this load takes first-use costs such as JIT
        // compilation, which would otherwise count against the first input's time bound.
        ConfigurationLoader.Load(ReliabilityPaths.Content, resources);
        var content = ProgramContent();
        var tally = new Tally();
        var wall = Stopwatch.StartNew();
        foreach (var input in ConfigMutator.All(Seed, Inputs))
        {
            // The remainder is worked out before Check raises the count, so the first input has
            // number 0 and goes through the program.
            Check(input, resources, tally, content, throughProgram: tally.Inputs % ThroughProgramEvery == 0);
        }

        wall.Stop();
        output.WriteLine("config fuzz: " + tally.Inputs + " inputs in " + wall.Elapsed.TotalSeconds.ToString("0.0") + " s (seed " + Seed + "): " +
                         tally.Loaded + " loaded, " + tally.Refused + " refused with " + tally.Faults + " faults; " + tally.Judged +
                         " judged against the maker's expectation; " + tally.ThroughProgram + " through the program (" + tally.ProgramExit1 + " exit 1)");
        output.WriteLine("slowest input " + tally.SlowestMs.ToString("0.0") + " ms (" + tally.SlowestFamily + "), bound " + TimeBoundMs + " ms");
        foreach (var (family, n) in tally.Families.OrderByDescending(kv => kv.Value)) output.WriteLine("  " + n + "  " + family);
        AssertNoFailures(tally);
        Assert.True(tally.Inputs >= Inputs, "only " + tally.Inputs + " inputs");
        // Guards against a run that passes because the inputs became one-sided. As no failures are
        // left at this point, more program runs than exits with 1 means that at least one exited
        // with 0.
        Assert.True(tally.Loaded > 0 && tally.Refused > 0 && tally.ProgramExit1 > 0 && tally.ThroughProgram > tally.ProgramExit1,
            "the inputs do not reach both outcomes: " + tally.Loaded + " loaded, " + tally.Refused + " refused");
    }

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ReliabilityPaths.Fixtures, "config"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    /// <summary>
    /// Files that once broke the loader, kept as they were found. The name says what loading must give: "faults-…"
    /// faults and no record, "loads-…" a record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Inputs_that_once_broke_the_loader_stay_fixed(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ReliabilityPaths.Fixtures, "config", name));
        var mustLoad = name.StartsWith("loads-", StringComparison.Ordinal);
        // A misnamed fixture fails here; otherwise it would be treated as one that must give
        // faults.
        Assert.True(mustLoad || name.StartsWith("faults-", StringComparison.Ordinal), name + ": a fixture's name starts with faults- or loads-");
        var tally = new Tally();
        // A "faults-" fixture carries no expectation, so Judge passes over it. If such a file
        // loaded cleanly, Check would find nothing wrong, and only the count of loaded records at
        // the end, 1 instead of 0, would fail the test.
        var input = new ConfigFuzzInput("fixture " + name, bytes, MustLoad: mustLoad);
        Check(input, Assets(), tally, ProgramContent(), throughProgram: true);
        AssertNoFailures(tally);
        Assert.Equal(mustLoad ? 1 : 0, tally.Loaded);
    }

    private static AssetCache Assets() => new(ReliabilityPaths.Content, new GameLog(null, echoToStderr: false));

    /// <summary>A copy of the shipped content for the program, whose configuration file each input replaces.</summary>
    private string ProgramContent()
    {
        var content = Path.Combine(_dir, "content");
        Copy(ReliabilityPaths.Content, content);
        return content;
    }

    /// <summary>
    /// File.Copy without an overwrite flag throws when the target exists, so the destination must
    /// not already hold these files.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Records what is wrong and carries on, so one input can add several failures. Only an escaped
    /// exception or a contradictory result ends it early, since the later checks need a result that
    /// is clearly a record or a refusal.
    /// </summary>
    private void Check(ConfigFuzzInput input, AssetCache resources, Tally tally, string content, bool throughProgram)
    {
        tally.Inputs++;
        tally.Families[input.Family] = tally.Families.GetValueOrDefault(input.Family) + 1;
        var folder = Path.Combine(_dir, "in");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ConfigurationLoader.FileName), input.Bytes);

        ConfigurationLoader.Result result;
        // Starts at the largest value so that the first measured time replaces it in Load's
        // minimum.
        var ms = double.MaxValue;
        try
        {
            // Noise (a preempted thread, a collection) does not repeat; a hang does.
            result = Load(folder, resources, ref ms);
            // Loads again only while the best time is over the bound, at most twice, and keeps the
            // first result. Times of 400, 300 and 120 ms count as 120 and pass; 400 and then 120
            // stops after the second load.
            for (var i = 0; i < 2 && ms > TimeBoundMs; i++) Load(folder, resources, ref ms);
        }
        catch (Exception e)
        {
            Fail(tally, input, "an exception escaped: " + e.GetType().Name + ": " + e.Message);
            return;
        }

        if (ms > tally.SlowestMs)
        {
            tally.SlowestMs = ms;
            tally.SlowestFamily = input.Family;
        }

        if (ms > TimeBoundMs) Fail(tally, input, "took " + ms.ToString("0.0") + " ms");
        // Exactly one of the two must hold. No record with 0 faults and a record with 2 faults
        // both make the sides differ and fail.
        if ((result.Record == null) != (result.Faults.Count > 0))
        {
            Fail(tally, input, (result.Record == null ? "no record" : "a record") + " with " + result.Faults.Count + " faults");
            return;
        }

        if (result.Record == null)
        {
            tally.Refused++;
            tally.Faults += result.Faults.Count;
        }
        else
        {
            tally.Loaded++;
        }

        foreach (var f in result.Faults)
        {
            var why = Shape(f, fault: true);
            if (why != null) Fail(tally, input, why);
        }

        foreach (var w in result.Warnings)
        {
            var why = Shape(w, fault: false);
            if (why != null) Fail(tally, input, why);
        }

        if (result.Record != null)
        {
            var why = Unusable(result.Record);
            if (why != null) Fail(tally, input, "loaded a record the game cannot use: " + why);
        }

        Judge(input, result, tally);
        if (throughProgram) ThroughProgram(input, result, content, tally);
    }

    private static ConfigurationLoader.Result Load(string folder, AssetCache resources, ref double bestMs)
    {
        var start = Stopwatch.GetTimestamp();
        var result = ConfigurationLoader.Load(folder, resources);
        bestMs = Math.Min(bestMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result;
    }

    /// <summary>Null when the line is a well-formed fault or warning, else what is wrong with it.</summary>
    private static string? Shape(string line, bool fault)
    {
        var what = fault ? "fault" : "warning";
        // This check comes first and keeps the quoted part short; the cut at 200 is within range
        // because the line is longer than 600.
        if (line.Length > MaxLineLength) return "a " + what + " of " + line.Length + " characters: " + line[..200] + "…";
        if (line.Any(char.IsControl)) return "a " + what + " holds a control character (it would break the line it is printed on): " + Escape(line);
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return "a " + what + " does not start with the file's name: " + line;
        // A warning needs only the length, the printable text and the prefix; the field and reason
        // are required of faults alone.
        if (!fault) return null;
        // "planes[2].health: " followed by a reason gives the field planes[2].health. "not valid
        // JSON" does not match, because a space follows its first word, and falls through to the
        // whole-file reasons.
        var m = FieldAndReason().Match(line[Prefix.Length..]);
        if (m.Success && KnownField(m.Groups["field"].Value)) return null;
        foreach (var r in WholeFileReasons)
        {
            if (line.AsSpan(Prefix.Length).StartsWith(r, StringComparison.Ordinal)) return null;
        }

        return "a fault names no field of the record and no fault of the whole file: " + line;
    }

    /// <summary>
    /// Built from the mutator's own list, so a top-level field missing there would make a correct
    /// fault about it look malformed.
    /// </summary>
    private static readonly HashSet<string> TopFieldNames = ConfigMutator.TopFields().Select(f => f.Name).Append("planes").ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Accepts planes[3] and planes[3].health but not planes[3].colour. The index is not compared
    /// with the number of planes, as a fault has no record to count them in.
    /// </summary>
    private static bool KnownField(string field)
    {
        var m = PlaneField().Match(field);
        if (!m.Success) return TopFieldNames.Contains(field);
        var sub = m.Groups["sub"].Value;
        return sub.Length == 0 || sub is "name" or "planeSprite" or "planePrice" or "missiles" or "mines" or "rotationAngle" or "health";
    }

    /// <summary>What the game relies on in a loaded record.</summary>
    private static string? Unusable(ManageVariables v)
    {
        if (v.planes.Count == 0) return "no planes";
        if (v.bannerAdPoisiton is < 0 or > 5) return "banner position " + v.bannerAdPoisiton;
        for (var i = 0; i < v.planes.Count; i++)
        {
            var p = v.planes[i];
            // The first plane is exempt from the price rule; the health, missile and mine limits
            // hold for it too.
            if (p.health <= 0 || p.missiles < 0 || p.mines < 0 || (i > 0 && p.planePrice < 0)) return "plane " + i + " has health " + p.health + ", missiles " + p.missiles + ", mines " + p.mines + ", price " + p.planePrice;
        }

        return null;
    }

    /// <summary>
    /// Only the first expectation set is used, in the order named field, whole file, must load. An
    /// input with none is not counted as judged.
    /// </summary>
    private static void Judge(ConfigFuzzInput input, ConfigurationLoader.Result result, Tally tally)
    {
        if (input.FaultField != null)
        {
            tally.Judged++;
            // The colon and space after the field make the match exact: a fault on
            // planes[1].health or planes[10] does not satisfy planes[1]. Further faults beside the
            // named one are allowed.
            if (result.Record != null) Fail(tally, input, "loaded, but must name " + input.FaultField);
            else if (!result.Faults.Any(f => f.StartsWith(Prefix + input.FaultField + ": ", StringComparison.Ordinal)))
            {
                Fail(tally, input, "no fault names " + input.FaultField + ": " + string.Join(" | ", result.Faults.Take(5)));
            }
        }
        else if (input.WholeFileFault)
        {
            tally.Judged++;
            if (result.Record != null || result.Faults.Count != 1 || !WholeFileReasons.Any(r => result.Faults[0].StartsWith(Prefix + r, StringComparison.Ordinal)))
            {
                Fail(tally, input, "must give one fault about the whole file, gave " + (result.Record != null ? "a record" : string.Join(" | ", result.Faults.Take(5))));
            }
        }
        else if (input.MustLoad)
        {
            tally.Judged++;
            // Equals compares boxed values, so the type must agree as well as the number: an int 5
            // does not equal a float 5.
            if (result.Record == null) Fail(tally, input, "must load, gave " + string.Join(" | ", result.Faults.Take(5)));
            else if (input.Loaded is { } loaded && !Equals(ValueOf(result.Record, loaded.Field), loaded.Value))
            {
                Fail(tally, input, loaded.Field + " holds " + ValueOf(result.Record, loaded.Field) + ", the file " + loaded.Value);
            }
        }
    }

    /// <summary>
    /// Reads the field by reflection, so the name must be that of a public instance field, or of
    /// one plane's field such as planes[2].health with an index inside the list. An unknown name
    /// throws and ends the test.
    /// </summary>
    private static object? ValueOf(ManageVariables v, string field)
    {
        var m = PlaneField().Match(field);
        if (!m.Success) return typeof(ManageVariables).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(v);
        var plane = v.planes[int.Parse(m.Groups["index"].Value, System.Globalization.CultureInfo.InvariantCulture)];
        return typeof(shopItemData).GetField(m.Groups["sub"].Value, BindingFlags.Public | BindingFlags.Instance)!.GetValue(plane);
    }

    private void ThroughProgram(ConfigFuzzInput input, ConfigurationLoader.Result result, string content, Tally tally)
    {
        tally.ThroughProgram++;
        // Only the configuration file in the copied content is replaced; the rest of the copy and
        // the data folder are shared by the program runs of one test.
        File.WriteAllBytes(Path.Combine(content, ConfigurationLoader.FileName), input.Bytes);
        using var run = ProgramRun.Start(["--headless", "--seconds", "0", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["SKYBURST_CONTENT"] = content });
        var exit = run.WaitForExit();
        if (exit == 1) tally.ProgramExit1++;
        if (run.ShowsAStackTrace()) Fail(tally, input, "the program showed a stack trace:\n" + run.StandardError);
        if (exit != (result.Ok ? 0 : 1)) Fail(tally, input, "the program exited " + exit + " where the loader gave " + result.Faults.Count + " faults\n" + run.AllOutput);
        var lines = run.StandardError.Split('\n');
        foreach (var f in result.Faults)
        {
            // The program prints each fault on its own line, indented by two spaces, and the whole
            // line must be equal. A fault containing a line break could not match, as the output
            // is split at line breaks.
            if (!lines.Contains("  " + f)) Fail(tally, input, "the program did not list the fault \"" + f + "\"\n" + run.AllOutput);
        }
    }

    private static string Escape(string s) => string.Concat(s.Take(300).Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("X4") : c.ToString()));

    private static void Fail(Tally tally, ConfigFuzzInput input, string why) => tally.Failures.Add((input, why));

    private void AssertNoFailures(Tally tally)
    {
        if (tally.Failures.Count == 0) return;
        // Lies outside the test's own folder, which Dispose deletes, so the failing inputs are
        // still there after the run.
        var keep = Path.Combine(Path.GetTempPath(), "skyburst-config-fuzz-failures");
        Directory.CreateDirectory(keep);
        var lines = new List<string>();
        for (var i = 0; i < tally.Failures.Count; i++)
        {
            var (input, why) = tally.Failures[i];
            // Numbered by failure, not by input, so an input that failed twice is written twice.
            // Characters other than letters and digits become dashes to give a valid file name:
            // "fixture loads-x.json" as failure 7 is saved as 007-fixture-loads-x-json.json.
            if (i < 200) File.WriteAllBytes(Path.Combine(keep, i.ToString("D3") + "-" + string.Concat(input.Family.Select(c => char.IsLetterOrDigit(c) ? c : '-')) + ".json"), input.Bytes);
            if (i < 25) lines.Add(why + "\n    " + Escape(ConfigMutator.Describe(input)));
        }

        // Grouping by family and the first 60 characters of the reason puts failures that differ
        // only in later details on one line; the 60 largest groups are shown.
        foreach (var g in tally.Failures.GroupBy(f => f.Input.Family + " :: " + string.Concat(f.Why.Take(60))).OrderByDescending(g => g.Count()).Take(60)) output.WriteLine("FAIL " + g.Count() + "  " + Escape(g.Key));
        Assert.Fail(tally.Failures.Count + " hostile inputs failed (the first 200 are in " + keep + "):\n" + string.Join("\n", lines));
    }

    /// <summary>
    /// Needs some text after the colon, so a fault that names a field without a reason does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^(?<field>[A-Za-z][A-Za-z0-9]*(\[\d+\](\.[A-Za-z]+)?)?): \S")]
    private static partial Regex FieldAndReason();

    /// <summary>
    /// Anchored at both ends: planes[4].health gives index 4 and sub "health", planes[4] gives an
    /// empty sub, and a plain top-level name does not match.
    /// </summary>
    [GeneratedRegex(@"^planes\[(?<index>\d+)\](\.(?<sub>[A-Za-z]+))?$")]
    private static partial Regex PlaneField();
}
