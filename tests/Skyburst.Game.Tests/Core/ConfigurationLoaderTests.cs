/*
 * Checks ConfigurationLoader against the repository's content folder and against altered copies of
 * its record in a temporary folder. A test that needs an altered record takes RealRecord, hands it
 * to Fixture, which writes placeholder files for the names in it, then changes the record, writes
 * the JSON again and calls Load. That order matters: a file name put in after Fixture has no
 * placeholder, which is how the missing picture and sound cases arise. The results are asserted
 * through Record, Faults and Warnings, and faults are matched by their text, so a change of
 * wording in the loader must be made here too.
 */
using System.Text.Json.Nodes;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Assets;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Core;

[Collection("configuration loader, beside the scenes")]
public sealed class ConfigurationLoaderTests : IDisposable
{
    /// <summary>
    /// Found once for the class; if the search throws, the type initializer fails and the tests of
    /// this class fail with it.
    /// </summary>
    private static readonly string RepoContent = FindRepoContent();
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with an empty folder of its
    /// own and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string FindRepoContent()
    {
        // Climbs from the folder of the test binaries to the first ancestor that has both the
        // record and the solution file. Asking for the solution file too keeps a content folder
        // copied beside the binaries from being taken for the repository's.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", ConfigurationLoader.FileName);
            if (File.Exists(c) && File.Exists(Path.Combine(d.FullName, "Skyburst.slnx"))) return Path.Combine(d.FullName, "content");
        }
        throw new InvalidOperationException("repository content folder not found");
    }

    /// <summary>A content folder holding the given record and a placeholder for every file it names.</summary>
    private AssetCache Fixture(JsonObject record)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sprites"));
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        // FileNames gives back any string in the record, not just file names; the two suffix
        // checks below decide which of them get a placeholder.
        foreach (var name in FileNames(record))
        {
            // A name with a separator would put the placeholder outside sprites or sounds.
            if (name.Contains('/') || name.Contains('\\')) continue;
            if (name.EndsWith(".png", StringComparison.Ordinal)) File.WriteAllBytes(Path.Combine(_dir, "sprites", name), TinyPng);
            if (name.EndsWith(".wav", StringComparison.Ordinal)) File.WriteAllBytes(Path.Combine(_dir, "sounds", name), TinyWav);
        }
        File.WriteAllText(Path.Combine(_dir, ConfigurationLoader.FileName), record.ToJsonString());
        return new AssetCache(_dir, new GameLog(null, echoToStderr: false));
    }

    /// <summary>
    /// Walks objects and arrays depth first and yields their strings. Numbers and booleans fail
    /// TryGetValue, and a JSON null arrives as a null node that matches no case, so neither yields
    /// anything.
    /// </summary>
    private static IEnumerable<string> FileNames(JsonNode? node)
    {
        switch (node)
        {
            case JsonValue v when v.TryGetValue<string>(out var s):
                yield return s;
                break;
            case JsonObject o:
                foreach (var kv in o) foreach (var n in FileNames(kv.Value)) yield return n;
                break;
            case JsonArray a:
                foreach (var item in a) foreach (var n in FileNames(item)) yield return n;
                break;
        }
    }

    private static JsonObject RealRecord() => JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent, ConfigurationLoader.FileName)))!.AsObject();

    private static readonly byte[] TinyPng = PngFile.Solid(4, 2, 0, 0, 0);

    private static readonly byte[] TinyWav = MakeWav(44100);

    /// <summary>
    /// Builds a 16-bit mono PCM file of silence. The byte rate is 44100 * 2 = 88200, and the RIFF
    /// size is the 44-byte header less its first 8 bytes, plus the data: 36 + 88200 = 88236 for
    /// 44100 samples, which is one second.
    /// </summary>
    private static byte[] MakeWav(int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literal is written as raw bytes; a string would get a length prefix from
        // BinaryWriter and spoil the header.
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(44100);
        w.Write(88200);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void The_shipped_record_loads_with_a_sensible_catalogue()
    {
        var resources = new AssetCache(RepoContent, new GameLog(null, echoToStderr: false));
        var result = ConfigurationLoader.Load(RepoContent, resources);
        Assert.Empty(result.Faults);
        var planes = result.Record!.planes;
        Assert.True(planes.Count >= 5);
        Assert.Equal(0, planes[0].planePrice);
        for (var i = 1; i < planes.Count; i++)
        {
            // Prices must rise strictly, while health may stay level from one plane to the next.
            Assert.True(planes[i].planePrice > planes[i - 1].planePrice, "prices rise along the catalogue");
            Assert.True(planes[i].health >= planes[i - 1].health, "dearer planes are not weaker");
        }
        Assert.All(planes, p => Assert.NotNull(p.planeSprite));
    }

    [Fact]
    public void The_shipped_file_lists_every_field_in_declaration_order()
    {
        var keys = RealRecord().Select(kv => kv.Key).ToList();
        // JsonObject keeps the order of the file, so this compares the order as well as the names.
        // A new field must go into the JSON at the same place as in the FieldNames list.
        Assert.Equal(ConfigurationLoader.FieldNames().ToList(), keys);
    }

    [Fact]
    public void A_fixture_of_the_shipped_record_loads_and_fetches_give_one_instance()
    {
        var resources = Fixture(RealRecord());
        var result = ConfigurationLoader.Load(_dir, resources);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        // The test itself registers the loaded record under ResourceName, and Fetch then finds it
        // there.
        resources.Add(ManageVariables.ResourceName, result.Record!);
        Assert.Same(ManageVariables.Fetch(resources), ManageVariables.Fetch(resources));
        // Asking for the same name as another type gives null, not an exception.
        Assert.Null(resources.Get<string>(ManageVariables.ResourceName));
        // TinyWav holds 44100 samples at 44100 Hz, so its length is one second.
        Assert.Equal(1f, result.Record!.planeSound!.Length, 3);
    }

    /// <summary>
    /// The first string is a change in the small language of Apply, the second a part of the fault
    /// expected. Values are JSON text, so strings keep their quotes. 3000000000 is above the int
    /// limit of 2147483647 and is therefore refused as a whole number.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "remove:titleImg", "titleImg: missing" },
        { "set:showInterstitialAfter=\"three\"", "showInterstitialAfter: must be a whole number" },
        { "set:admobActive=1", "admobActive: must be true or false" },
        { "set:starTextColor=\"red\"", "starTextColor: must be a colour" },
        { "set:bannerAdPoisiton=6", "bannerAdPoisiton: must be from 0 to 5 (is 6)" },
        { "set:bannerAdPoisiton=-1", "bannerAdPoisiton: must be from 0 to 5 (is -1)" },
        { "set:homeImg=\"nothere.png\"", "homeImg: no readable PNG file content/sprites/nothere.png" },
        { "set:homeImg=\"../../etc/passwd\"", "homeImg: must be a plain file name" },
        { "set:planeSound=\"gone.wav\"", "planeSound: no readable WAV file content/sounds/gone.wav" },
        { "set:planes=[]", "planes: must hold at least one plane" },
        { "set:planes=3", "planes: must be a list of planes" },
        { "plane1:health=0", "planes[1].health: must be positive (is 0)" },
        { "plane1:missiles=-2", "planes[1].missiles: must not be negative (is -2)" },
        { "plane2:mines=-1", "planes[2].mines: must not be negative (is -1)" },
        { "plane1:planePrice=-5", "planes[1].planePrice: must not be negative (is -5)" },
        { "plane0:health=\"lots\"", "planes[0].health: must be a whole number" },
        { "plane0:remove=rotationAngle", "planes[0].rotationAngle: missing" },
        { "set:showInterstitialAfter=3000000000", "showInterstitialAfter: must be a whole number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_names_the_file_the_field_and_what_is_wrong(string change, string expected)
    {
        var record = RealRecord();
        // The placeholders must be made before the change, or nothere.png and gone.wav would exist
        // and give no fault.
        var resources = Fixture(record);
        Apply(record, change);
        File.WriteAllText(Path.Combine(_dir, ConfigurationLoader.FileName), record.ToJsonString());
        var result = ConfigurationLoader.Load(_dir, resources);
        // A single fault is enough to withhold the whole record.
        Assert.Null(result.Record);
        Assert.Contains(result.Faults, f => f.StartsWith("content/ManageVariablesContainer.json: ", StringComparison.Ordinal) && f.Contains(expected, StringComparison.Ordinal));
    }

    private static void Apply(JsonObject record, string change)
    {
        // Splits at the first colon, and below at the first equals sign: "plane1:health=0" gives
        // what "plane1", key "health" and value "0", and the digits after "plane" index the planes
        // array.
        var (what, rest) = (change[..change.IndexOf(':')], change[(change.IndexOf(':') + 1)..]);
        if (what == "remove")
        {
            record.Remove(rest);
            return;
        }
        var eq = rest.IndexOf('=');
        var key = rest[..eq];
        var value = rest[(eq + 1)..];
        if (what == "set")
        {
            record[key] = JsonNode.Parse(value);
            return;
        }
        var plane = record["planes"]!.AsArray()[int.Parse(what["plane".Length..], System.Globalization.CultureInfo.InvariantCulture)]!.AsObject();
        if (key == "remove") plane.Remove(value);
        else plane[key] = JsonNode.Parse(value);
    }

    [Fact]
    public void Every_fault_is_reported_not_just_the_first()
    {
        var record = RealRecord();
        var resources = Fixture(record);
        record.Remove("rateImg");
        record["bannerAdPoisiton"] = 9;
        record["planes"]!.AsArray()[0]!["health"] = -1;
        record["leaderBoardID"] = 42;
        File.WriteAllText(Path.Combine(_dir, ConfigurationLoader.FileName), record.ToJsonString());
        var result = ConfigurationLoader.Load(_dir, resources);
        // Four separate mistakes, one of them nested in a plane, must give four messages: no
        // stopping early and no second message for the same field.
        Assert.Equal(4, result.Faults.Count);
    }

    [Theory]
    [InlineData("{ \"planes\": [ ", "not valid JSON at line 1")]
    [InlineData("[1, 2, 3]", "the top level must be an object")]
    [InlineData("", "not valid JSON")]
    public void A_malformed_file_gives_one_clear_fault(string text, string expected)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, ConfigurationLoader.FileName), text);
        var result = ConfigurationLoader.Load(_dir, new AssetCache(_dir, new GameLog(null, false)));
        // Exactly one fault: a file that cannot be parsed must not also be reported field by field
        // as missing.
        var fault = Assert.Single(result.Faults);
        Assert.Contains(expected, fault, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_says_where_it_looked()
    {
        var result = ConfigurationLoader.Load(_dir, new AssetCache(_dir, new GameLog(null, false)));
        Assert.Contains("the file is missing", Assert.Single(result.Faults), StringComparison.Ordinal);
    }

    [Fact]
    public void A_null_picture_is_an_empty_reference_and_an_unknown_field_only_a_warning()
    {
        var record = RealRecord();
        var resources = Fixture(record);
        // An explicit null is accepted, whereas removing the same key is the "titleImg: missing"
        // fault above.
        record["titleImg"] = null;
        record["somethingNew"] = 1;
        File.WriteAllText(Path.Combine(_dir, ConfigurationLoader.FileName), record.ToJsonString());
        var result = ConfigurationLoader.Load(_dir, resources);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        Assert.Null(result.Record!.titleImg);
        Assert.Contains(result.Warnings, w => w.Contains("somethingNew", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    public void Colours_are_read_as_hex(string text, int r, int g, int b, int a)
    {
        // Two digits make a channel: FF8000 is 255, 128, 0, and six digits give an alpha of 255,
        // while eight digits carry their own alpha last.
        Assert.True(ConfigurationLoader.TryColour(text, out var c));
        Assert.Equal(new Skyburst.Engine.Rendering.Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
    }
}
