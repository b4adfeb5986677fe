/*
 * Builds test inputs from one valid configuration file, each paired with the outcome expected of a
 * reader: a fault naming one field, a fault about the whole file, a successful load, or no
 * expectation. All walks the fixed cases first and fills the rest of the count from a seeded
 * generator. Most cases parse a fresh tree with Base, change one place and serialise it with
 * Bytes; text that a JSON tree cannot hold goes in through the Raw marker. Judged works out the
 * expectation for replaced values from the field's kind, its range rule and the nesting depth. The
 * shipped file and the two folder listings are read once and shared, so nothing may write to them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// Makes hostile configuration files from the shipped one, seeded so a failure can be made again: every field
/// missing, every field given every kind of wrong value (other types, nulls, huge and fractional numbers, NaN-like
/// texts, control characters, paths, deep nesting), fields given twice, broken plane lists, huge lists, truncation,
/// byte-order marks and comments, invalid UTF-8, and random byte damage on top until the wanted number is reached.
/// </summary>
/// <remarks>
/// What each change must give comes from the rules the file's readers are promised (a picture or a sound is null or
/// the name of a readable file of its folder, a colour is "#RRGGBB" or "#RRGGBBAA", a number is a whole 32-bit
/// number, the ranges of the banner position and the plane values), with each field's kind taken from its value in
/// the shipped file, never from the loader.
/// </remarks>
internal static partial class ConfigMutator
{
    /// <summary>
    /// KindOf derives the kind from a shipped top-level value and PlaneKind from a plane field's
    /// name; Judged then picks its rule by it.
    /// </summary>
    public enum Kind
    {
        /// <summary>
        /// Null or the exact name of a file in the sprites folder loads; anything else is a fault.
        /// </summary>
        Sprite,
        /// <summary>
        /// The same rule as Sprite, checked against the sounds folder.
        /// </summary>
        Clip,
        Colour,
        /// <summary>
        /// Must be a string, and the loaded value is expected to equal it.
        /// </summary>
        Text,
        /// <summary>
        /// The number's spelling counts as well as its value: 1.0 and 1e3 are faults although they
        /// are whole.
        /// </summary>
        Int,
        Bool,
        /// <summary>
        /// Comes only from PlaneKind. Any readable string loads, but unlike Text no loaded value is
        /// recorded to compare.
        /// </summary>
        Name,
    }

    /// <summary>
    /// Placeholder that Bytes swaps for raw JSON text. It must not occur in the shipped file, since
    /// every occurrence is replaced.
    /// </summary>
    private const string Raw = "\u0001raw\u0001";
    /// <summary>
    /// Deepest nesting, counting the file's own objects and arrays, that is still judged by the
    /// field's rule; one level more is expected to fail the whole file.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>Values, as JSON text, put in place of a field's value.</summary>
    public static readonly string[] HostileValues =
    [
        "null", "true", "false", "0", "-0", "1", "-1", "5", "6", "3", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "1.5", "1.0", "1e3", "-1e3", "1e308", "1e309", "-1e309", "123456789012345678901234567890", "0.0000000000000000001",
        "\"\"", "\" \"", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"null\"", "\"true\"", "\"3\"", "\" 3\"", "\"0x10\"",
        "\"#FFF\"", "\"#GGGGGG\"", "\"#FFFFFF\"", "\"#12345678\"", "\"#-FFFFF\"", "\"# FFFFF\"", "\"#FFFFFFF\"",
        "\"plane0.png\"", "\"click.wav\"", "\"PLANE0.PNG\"", "\"missing.png\"", "\"../sprites/plane0.png\"", "\"/etc/passwd\"",
        "\"..\"", "\".\"", "\"sprites\"", "\"plane0.png\\n\"", "\"plane0.png\\u0000.txt\"", "\"a\\nb\"", "\"\\u001b[31mred\\u001b[0m\"",
        "\"\\r\\n\\t\"", "\"\\ud800\"", "\"" + new string('x', 300) + ".png\"", "\"" + new string('y', 5000) + "\"", "[]", "[1]",
        "[\"plane0.png\"]", "{}", "{\"a\":1}", Nested(10, "1"), Nested(40, "1"), Nested(5000, "1"),
    ];

    /// <summary>
    /// RandomValue picks from this array and from HostileValues by index, so adding or reordering
    /// entries changes which inputs a given seed makes.
    /// </summary>
    private static readonly string[] PlaneFields = ["name", "planeSprite", "planePrice", "missiles", "mines", "rotationAngle", "health"];

    /// <summary>
    /// Read on first use and then kept, so the cases of a run all start from the same bytes.
    /// </summary>
    private static readonly Lazy<byte[]> ShippedBytes = new(() => File.ReadAllBytes(Path.Combine(ReliabilityPaths.Content, ConfigurationLoader.FileName)));
    private static readonly Lazy<HashSet<string>> Sprites = new(() => Files("sprites"));
    private static readonly Lazy<HashSet<string>> Sounds = new(() => Files("sounds"));

    /// <summary>
    /// Hands out the one cached array, not a copy. Callers must copy before editing, as
    /// RandomDamage does with its list.
    /// </summary>
    public static byte[] Shipped => ShippedBytes.Value;

    /// <summary>
    /// Parses again on each call, so a case can edit its tree without the change leaking into the
    /// next case.
    /// </summary>
    private static JsonObject Base() => JsonNode.Parse(Shipped)!.AsObject();

    /// <summary>
    /// Bare names from the folder itself, compared by exact case. A path such as
    /// ../sprites/plane0.png is therefore never in the set, even though it leads to a real file.
    /// </summary>
    private static HashSet<string> Files(string folder) =>
        Directory.GetFiles(Path.Combine(ReliabilityPaths.Content, folder)).Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal)!;

    /// <summary>
    /// Nested(2, "1") gives [[1]], and an empty inner text gives a valid empty array at the core.
    /// Built as text, so 5000 levels need no recursion.
    /// </summary>
    public static string Nested(int depth, string inner) => new string('[', depth) + inner + new string(']', depth);

    /// <summary>The top-level fields other than the plane list, with their kind.</summary>
    public static IReadOnlyList<(string Name, Kind Kind)> TopFields()
    {
        var list = new List<(string, Kind)>();
        foreach (var (name, value) in Base())
        {
            // The plane list is an array, for which KindOf would throw; PlaneLists and the plane
            // methods cover it.
            if (name != "planes") list.Add((name, KindOf(value)));
        }

        return list;
    }

    /// <summary>
    /// Depends on the shipped values being typical of their field: a sprite field must hold a .png
    /// name there, not null, or the kind cannot be told.
    /// </summary>
    private static Kind KindOf(JsonNode? v)
    {
        switch (v?.GetValueKind())
        {
            case JsonValueKind.True or JsonValueKind.False:
                return Kind.Bool;
            case JsonValueKind.Number:
                return Kind.Int;
            case JsonValueKind.String:
                var s = v.GetValue<string>();
                return s.EndsWith(".png", StringComparison.Ordinal) ? Kind.Sprite
                    : s.EndsWith(".wav", StringComparison.Ordinal) ? Kind.Clip
                    : s.StartsWith('#') ? Kind.Colour
                    : Kind.Text;
            default:
                // Reached for null, an array or an object, so a new top-level field of such a type
                // stops the run until it is given a kind here.
                throw new InvalidOperationException("the shipped file has a value of no known kind: " + v?.ToJsonString());
        }
    }

    private static Kind PlaneKind(string field) => field switch
    {
        "name" => Kind.Name,
        "planeSprite" => Kind.Sprite,
        _ => Kind.Int,
    };

    /// <summary>
    /// Lazy, and repeatable for the same seed, count and shipped files. The fixed cases use no
    /// random numbers, so the seed affects only what follows them.
    /// </summary>
    public static IEnumerable<ConfigFuzzInput> All(int seed, int count)
    {
        var n = 0;
        foreach (var input in Systematic())
        {
            yield return input;
            // Stops inside the fixed cases when the count is smaller than their number, so a low
            // count leaves out the later families.
            if (++n >= count) yield break;
        }

        // n already holds the number of fixed cases. With 7 of them and a count of 10, the loop
        // runs for n = 7, 8 and 9 and adds 3.
        var random = new Random(seed);
        while (n++ < count) yield return random.Next(2) == 0 ? RandomValue(random) : RandomDamage(random);
    }

    private static IEnumerable<ConfigFuzzInput> Systematic()
    {
        var top = TopFields();
        // The cases below index planes 0, 1 and 2 directly, so the shipped list needs at least
        // three planes.
        var planes = Base()["planes"]!.AsArray().Count;

        foreach (var (name, _) in top) yield return Removed(name);
        foreach (var i in (int[])[0, planes - 1])
        {
            foreach (var f in PlaneFields) yield return RemovedFromPlane(i, f);
        }

        foreach (var (name, kind) in top)
        {
            foreach (var raw in HostileValues) yield return Replaced(name, kind, raw);
        }

        // Plane 0 is tried beside later planes because Constraint sets a lower limit on the price
        // only from plane 1 on.
        foreach (var i in (int[])[0, 1, planes - 1])
        {
            foreach (var f in PlaneFields)
            {
                foreach (var raw in HostileValues) yield return ReplacedInPlane(i, f, raw);
            }
        }

        foreach (var input in PlaneLists()) yield return input;
        foreach (var (name, _) in top) yield return Duplicated(name);
        foreach (var f in PlaneFields) yield return DuplicatedInPlane(1, f);
        foreach (var input in WholeFile()) yield return input;
        foreach (var input in Truncations()) yield return input;
        foreach (var input in BadUtf8()) yield return input;
    }

    private static ConfigFuzzInput Removed(string name)
    {
        var root = Base();
        root.Remove(name);
        return new ConfigFuzzInput("missing field", Bytes(root), FaultField: name);
    }

    private static ConfigFuzzInput RemovedFromPlane(int i, string field)
    {
        var root = Base();
        root["planes"]![i]!.AsObject().Remove(field);
        var at = "planes[" + i + "]." + field;
        // The name is the one plane field that may be absent; without any other, the fault must
        // name the field by its path, such as planes[0].health.
        return field == "name"
            ? new ConfigFuzzInput("missing plane field", Bytes(root), MustLoad: true)
            : new ConfigFuzzInput("missing plane field", Bytes(root), FaultField: at);
    }

    public static ConfigFuzzInput Replaced(string name, Kind kind, string raw)
    {
        var root = Base();
        root[name] = Raw;
        // The depth of 1 is the root object around the field; the plane number -1 tells Constraint
        // that this is a top-level field.
        return Judged("wrong value", Bytes(root, raw), name, kind, raw, 1, Constraint(name, -1));
    }

    public static ConfigFuzzInput ReplacedInPlane(int i, string field, string raw)
    {
        var root = Base();
        root["planes"]![i]![field] = Raw;
        // The depth of 3 counts the root object, the plane list and the plane object.
        return Judged("wrong plane value", Bytes(root, raw), "planes[" + i + "]." + field, PlaneKind(field), raw, 3, Constraint(field, i));
    }

    /// <summary>
    /// Range rules on top of the 32-bit check; null means no further limit. Zero is allowed for
    /// missiles and mines but not for health, and plane 0 may have a negative price.
    /// </summary>
    private static Func<long, bool>? Constraint(string field, int plane) => (field, plane) switch
    {
        ("bannerAdPoisiton", -1) => v => v is >= 0 and <= 5,
        ("health", >= 0) => v => v > 0,
        ("missiles" or "mines", >= 0) => v => v >= 0,
        ("planePrice", > 0) => v => v >= 0,
        _ => null,
    };

    /// <summary>What a value in place of a field must give, by the field's kind: a fault naming it, or the value loaded.</summary>
    private static ConfigFuzzInput Judged(string family, byte[] bytes, string field, Kind kind, string raw, int depthOfField, Func<long, bool>? constraint)
    {
        JsonElement value;
        try
        {
            // Allows more depth than MaxDepth so that moderately deep values reach the exact check
            // below. The 5000-level value exceeds 64 and throws, which leads to the same verdict.
            using var doc = JsonDocument.Parse(raw, new JsonDocumentOptions { MaxDepth = 64 });
            // The clone outlives the document, which is disposed at the end of the try block.
            value = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            // Too deep for any reader here, so too deep for the file.
            return new ConfigFuzzInput(family + " (too deep)", bytes, WholeFileFault: true);
        }

        // Must come before the kind rules, since depth fails the file and not the field. Ten
        // nested arrays in a plane make 10 + 3 = 13 and go on to the field's rule; forty make 43
        // and stop here.
        if (Depth(value) + depthOfField > MaxDepth) return new ConfigFuzzInput(family + " (too deep)", bytes, WholeFileFault: true);
        var fault = new ConfigFuzzInput(family, bytes, FaultField: field);
        // A text that is no text (an escaped half of a surrogate pair) is a fault whatever the field.
        string? text = null;
        if (value.ValueKind == JsonValueKind.String && !TryText(value, out text)) return fault;
        switch (kind)
        {
            case Kind.Sprite or Kind.Clip:
                // Null means no picture or sound and is valid for these two kinds only.
                if (value.ValueKind == JsonValueKind.Null) return new ConfigFuzzInput(family, bytes, MustLoad: true);
                if (value.ValueKind != JsonValueKind.String) return fault;
                var file = text!;
                var found = (kind == Kind.Sprite ? Sprites : Sounds).Value.Contains(file);
                return found ? new ConfigFuzzInput(family, bytes, MustLoad: true) : fault;
            case Kind.Colour:
                return value.ValueKind == JsonValueKind.String && ColourText().IsMatch(text!) ? new ConfigFuzzInput(family, bytes, MustLoad: true) : fault;
            case Kind.Text:
                return value.ValueKind == JsonValueKind.String ? new ConfigFuzzInput(family, bytes, MustLoad: true, Loaded: (field, text!)) : fault;
            case Kind.Name:
                return value.ValueKind == JsonValueKind.String ? new ConfigFuzzInput(family, bytes, MustLoad: true) : fault;
            case Kind.Bool:
                return value.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? new ConfigFuzzInput(family, bytes, MustLoad: true, Loaded: (field, value.GetBoolean()))
                    : fault;
            default:
                // Tests the raw text because the parsed element does not show how the number was
                // written. This lets -0 through, which then loads as 0 where the range allows it.
                if (value.ValueKind != JsonValueKind.Number || !WholeNumber().IsMatch(raw)) return fault;
                // Parsing as long lets 2147483648 be read and then refused by range; a 30-digit
                // number overflows long, so TryParse returns false and gives the same fault.
                if (!long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v is < int.MinValue or > int.MaxValue) return fault;
                if (constraint != null && !constraint(v)) return fault;
                return new ConfigFuzzInput(family, bytes, MustLoad: true, Loaded: (field, (int)v));
        }
    }

    private static bool TryText(JsonElement e, out string? text)
    {
        try
        {
            text = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>
    /// Counts containers only: 1 gives 0, [] gives 1 and [[1]] gives 2. The recursion is bounded
    /// because Judged parses with a limit of 64 first.
    /// </summary>
    private static int Depth(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => 1 + e.EnumerateArray().Select(Depth).DefaultIfEmpty(0).Max(),
        JsonValueKind.Object => 1 + e.EnumerateObject().Select(p => Depth(p.Value)).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private static IEnumerable<ConfigFuzzInput> PlaneLists()
    {
        foreach (var raw in (string[])["null", "3", "\"plane0.png\"", "{}", "true"])
        {
            var root = Base();
            root["planes"] = Raw;
            yield return new ConfigFuzzInput("plane list", Bytes(root, raw), FaultField: "planes");
        }

        var empty = Base();
        empty["planes"] = new JsonArray();
        // An empty list is valid JSON of the right type but still a fault, as at least one plane
        // is needed.
        yield return new ConfigFuzzInput("plane list", Bytes(empty), FaultField: "planes");

        foreach (var raw in (string[])["1", "null", "\"x\"", "[]", "true"])
        {
            var root = Base();
            root["planes"]![1] = Raw;
            yield return new ConfigFuzzInput("plane list", Bytes(root, raw), FaultField: "planes[1]");
        }

        var bare = Base();
        bare["planes"]![0] = new JsonObject();
        // An empty plane lacks every field, but the name may be missing, so the fault is expected
        // at planeSprite.
        yield return new ConfigFuzzInput("plane list", Bytes(bare), FaultField: "planes[0].planeSprite");

        // Long lists of good planes: a big catalogue is still a catalogue, within the file's size limit.
        foreach (var n in (int[])[1, 100, 6000])
        {
            var root = Base();
            var first = root["planes"]![0]!.ToJsonString();
            var list = new JsonArray();
            // Parsed anew for each entry because a JsonNode can have only one parent.
            for (var i = 0; i < n; i++) list.Add(JsonNode.Parse(first));
            root["planes"] = list;
            var bytes = Bytes(root);
            // Judged by the size actually built, so the expectation follows MaxFileBytes if that
            // changes. A file of exactly the limit still counts as loadable.
            yield return bytes.Length <= ConfigurationLoader.MaxFileBytes
                ? new ConfigFuzzInput("long plane list", bytes, MustLoad: true)
                : new ConfigFuzzInput("long plane list", bytes, WholeFileFault: true);
        }

        // A list far past the size limit, of numbers and of nothing.
        var huge = Base();
        huge["planes"]![2] = Raw;
        // The list alone takes 1,200,001 bytes, so the size must be refused before the bad plane
        // at index 2 is reported.
        yield return new ConfigFuzzInput("huge list", Bytes(huge, "[" + string.Join(",", Enumerable.Repeat("1", 600_000)) + "]"), WholeFileFault: true);
        var many = Base();
        many["titleImg"] = Raw;
        // This list takes 500,001 bytes and must stay under MaxFileBytes, or the fault would
        // concern the whole file and not titleImg.
        yield return new ConfigFuzzInput("huge list", Bytes(many, "[" + string.Join(",", Enumerable.Repeat("null", 100_000)) + "]"), FaultField: "titleImg");
    }

    /// <summary>The field given a second time, right after the first, with the same value.</summary>
    private static ConfigFuzzInput Duplicated(string name)
    {
        var text = Encoding.UTF8.GetString(Shipped);
        // Works on the text, since a JsonObject cannot hold a name twice. It needs the shipped
        // file to have one field per line, no space before the colon, and the top-level field as
        // the first match.
        var at = text.IndexOf("\"" + name + "\":", StringComparison.Ordinal);
        var end = text.IndexOf('\n', at);
        // The comma and carriage return are cut and a separator added back, so a line "a": 1,
        // becomes "a": 1, "a": 1, and the JSON stays well formed. With both values equal, only a
        // check for repeated names can notice.
        var line = text[at..end].TrimEnd(',', '\r');
        return new ConfigFuzzInput("duplicate field", Encoding.UTF8.GetBytes(text[..at] + line + ", " + text[at..]), FaultField: name);
    }

    private static ConfigFuzzInput DuplicatedInPlane(int i, string field)
    {
        var root = Base();
        var plane = root["planes"]![i]!.AsObject();
        // Puts the field in front of the plane's own text with its opening brace dropped. The
        // plane must have a non-null value for each of PlaneFields.
        var twice = "{" + JsonSerializer.Serialize(field) + ":" + plane[field]!.ToJsonString() + "," + plane.ToJsonString()[1..];
        root["planes"]![i] = Raw;
        return new ConfigFuzzInput("duplicate plane field", Bytes(root, twice), FaultField: "planes[" + i + "]." + field);
    }

    private static IEnumerable<ConfigFuzzInput> WholeFile()
    {
        var text = Encoding.UTF8.GetString(Shipped);
        yield return new ConfigFuzzInput("byte-order mark", [0xEF, 0xBB, 0xBF, .. Shipped], MustLoad: true);
        yield return new ConfigFuzzInput("minified", Bytes(Base()), MustLoad: true);
        yield return new ConfigFuzzInput("crlf", Encoding.UTF8.GetBytes(text.Replace("\n", "\r\n", StringComparison.Ordinal)), MustLoad: true);
        yield return new ConfigFuzzInput("comments", Encoding.UTF8.GetBytes("// the record\n/* of the game */\n" + text.Replace("\"planes\":", "/* planes */ \"planes\":", StringComparison.Ordinal)), MustLoad: true);
        // Strips the final brace and puts it back after a comma. TrimEnd removes a whole run of
        // braces, so something must stand between the root's brace and an inner one.
        yield return new ConfigFuzzInput("trailing comma", Encoding.UTF8.GetBytes(text.TrimEnd().TrimEnd('}').TrimEnd() + ",\n}"), MustLoad: true);
        var reversed = new JsonObject();
        // Cloned because a node that already has a parent cannot be added to another object.
        foreach (var (k, v) in Base().Reverse()) reversed[k] = v?.DeepClone();
        yield return new ConfigFuzzInput("fields in another order", Bytes(reversed), MustLoad: true);

        // Several names differ from a real field only by case or a trailing space. They must be
        // ignored as unknown, so field names are matched exactly.
        foreach (var name in (string[])["", " ", "somethingNew", "TITLEIMG", "titleImg ", "a\nb", "\u001b[2J", "\u0000", new string('k', 50_000), "planes[0].health"])
        {
            var root = Base();
            root[name] = 1;
            yield return new ConfigFuzzInput("unknown field", Bytes(root), MustLoad: true);
        }

        // Either not one complete JSON value or a value that is no object, so there is no field a
        // fault could name.
        foreach (var raw in (string[])["", " ", "\n\n", "null", "0", "\"text\"", "[]", "[{}]", "true", Nested(10, "{}"), Nested(5000, ""), "{", "}", "{}}", "{} {}", text + text])
        {
            yield return new ConfigFuzzInput("whole file", Encoding.UTF8.GetBytes(raw), WholeFileFault: true);
        }

        // Parses as an object, so the fault is about a missing field and not about the file.
        yield return new ConfigFuzzInput("whole file", "{}"u8.ToArray(), FaultField: "titleImg");
        yield return new ConfigFuzzInput("whole file", Encoding.UTF8.GetBytes("{\"planes\": " + Nested(5000, "") + "}"), WholeFileFault: true);
        // The padding alone is as long as the limit, so the rest of the file always takes it over.
        // Without the size this would be an unknown field and would load.
        yield return new ConfigFuzzInput("too large", Encoding.UTF8.GetBytes(text.TrimEnd().TrimEnd('}') + ", \"padding\": \"" + new string(' ', ConfigurationLoader.MaxFileBytes) + "\"}"), WholeFileFault: true);
        // Replace changes nothing when the text is not found, which would leave the valid file
        // with a fault expected. These search texts must match the shipped spelling and values.
        yield return new ConfigFuzzInput("NaN token", Encoding.UTF8.GetBytes(text.Replace("\"showInterstitialAfter\": 3", "\"showInterstitialAfter\": NaN", StringComparison.Ordinal)), WholeFileFault: true);
        yield return new ConfigFuzzInput("NaN token", Encoding.UTF8.GetBytes(text.Replace("\"health\": 3", "\"health\": Infinity", StringComparison.Ordinal)), WholeFileFault: true);
        yield return new ConfigFuzzInput("single quotes", Encoding.UTF8.GetBytes(text.Replace("\"rateImg\": \"btn_rate.png\"", "'rateImg': 'btn_rate.png'", StringComparison.Ordinal)), WholeFileFault: true);
    }

    private static IEnumerable<ConfigFuzzInput> Truncations()
    {
        var bytes = Shipped;
        // A cut at or past this point loses only trailing white space, so the file must still
        // load. It counts characters while n counts bytes, which agree as long as the shipped text
        // is ASCII.
        var trimmed = Encoding.UTF8.GetString(bytes).TrimEnd().Length;
        // Cuts at each of the first 40 lengths and again near the end, where the structure opens
        // and closes, and at every 29th between to keep the number down. The first cut is the
        // empty file.
        for (var n = 0; n < bytes.Length; n += n < 40 ? 1 : n > bytes.Length - 40 ? 1 : 29)
        {
            yield return n >= trimmed
                ? new ConfigFuzzInput("truncated", bytes[..n], MustLoad: true)
                : new ConfigFuzzInput("truncated", bytes[..n], WholeFileFault: true);
        }
    }

    /// <summary>Bytes that are not UTF-8 inside a text, a file name and a field name.</summary>
    private static IEnumerable<ConfigFuzzInput> BadUtf8()
    {
        byte[][] bad = [[0xFF], [0xC3, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0x80]];
        var text = Shipped;
        foreach (var marker in (string[])["skyburst.example/rate", "title.png", "\"admobActive", "\"health"])
        {
            // Three bytes into the marker puts the damage inside the text and not at its edge:
            // title.png is split after "tit".
            var at = IndexOf(text, Encoding.UTF8.GetBytes(marker)) + 3;
            // Carries no expected outcome, so Describe reports it as having no expectation.
            foreach (var b in bad) yield return new ConfigFuzzInput("invalid UTF-8", [.. text.AsSpan(0, at), .. b, .. text.AsSpan(at)]);
        }
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>
    /// Still goes through Judged, so these random inputs have an exact expectation, unlike those
    /// from RandomDamage.
    /// </summary>
    private static ConfigFuzzInput RandomValue(Random random)
    {
        var raw = random.Next(4) == 0 ? RandomJson(random, 0) : HostileValues[random.Next(HostileValues.Length)];
        if (random.Next(3) == 0)
        {
            var planes = Base()["planes"]!.AsArray().Count;
            return ReplacedInPlane(random.Next(planes), PlaneFields[random.Next(PlaneFields.Length)], raw);
        }

        var top = TopFields();
        var (name, kind) = top[random.Next(top.Count)];
        return Replaced(name, kind, raw);
    }

    private static string RandomJson(Random random, int depth)
    {
        // From depth 4 on only the five scalar cases can be drawn, which ends the recursion. The
        // result has at most 4 levels, so even in a plane it stays within MaxDepth.
        switch (random.Next(depth > 3 ? 5 : 7))
        {
            case 0:
                return random.Next(2) == 0 ? "true" : "false";
            case 1:
                return random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
            case 2:
                // The exponent stays below 30, so the result is finite and valid JSON. It may
                // print as a whole number, which Judged decides from the text.
                return (random.NextDouble() * Math.Pow(10, random.Next(-30, 30))).ToString("R", CultureInfo.InvariantCulture);
            case 3:
                var chars = new char[random.Next(0, 20)];
                // The upper bound is exclusive, so this gives printable ASCII up to the tilde;
                // Serialize escapes quotes and backslashes.
                for (var i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(0x20, 0x7F);
                return JsonSerializer.Serialize(new string(chars));
            case 4:
                return "null";
            case 5:
                return "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => RandomJson(random, depth + 1))) + "]";
            default:
                return "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(i => "\"k" + i + "\":" + RandomJson(random, depth + 1))) + "}";
        }
    }

    /// <summary>A few random edits of the file's bytes: only the rules every input keeps can judge it.</summary>
    private static ConfigFuzzInput RandomDamage(Random random)
    {
        var bytes = new List<byte>(Shipped);
        var edits = random.Next(1, 7);
        string[] tokens = ["{", "}", "[", "]", "\"", ",", ":", "null", "1e999", "\\u0000", "\\", "-", "//", "/*", "\n", "\u00e9", "\"\":"];
        // Removals may empty the list, and then there is no position left to edit.
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 3:
                    // Limited to what remains after the position, as RemoveRange throws when the
                    // range passes the end.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 40), bytes.Count - at));
                    break;
                case 4:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(tokens[random.Next(tokens.Length)]));
                    break;
                default:
                    var from = random.Next(bytes.Count);
                    var len = Math.Min(random.Next(1, 200), bytes.Count - from);
                    // GetRange returns a copy, so inserting into the same list does not disturb
                    // what is being inserted.
                    bytes.InsertRange(at, bytes.GetRange(from, len));
                    break;
            }
        }

        return new ConfigFuzzInput("random damage", bytes.ToArray());
    }

    /// <summary>
    /// Writes the tree without white space. A given raw text is not checked, so it may be broken or
    /// far too deep.
    /// </summary>
    private static byte[] Bytes(JsonObject root, string? raw = null)
    {
        var text = root.ToJsonString();
        // Serialising the marker gives the same escaped form as in the tree's text, quotes
        // included, so the raw text stands as a value of its own and not inside a string.
        if (raw != null) text = text.Replace(JsonSerializer.Serialize(Raw), raw, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// One-line account for a failure message. Bytes that are not UTF-8 show as replacement
    /// characters, and the text is cut at 300 characters.
    /// </summary>
    public static string Describe(ConfigFuzzInput input)
    {
        var text = Encoding.UTF8.GetString(input.Bytes);
        var expect = input.FaultField != null ? "a fault naming " + input.FaultField
            : input.WholeFileFault ? "a fault about the whole file"
            : input.MustLoad ? "a record"
            : "no expectation";
        return input.Family + " (" + input.Bytes.Length + " bytes, " + expect + "): " + (text.Length > 300 ? text[..300] + "…" : text);
    }

    [GeneratedRegex("^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex ColourText();

    /// <summary>
    /// JSON's integer form: an optional minus and no leading zeros, fraction or exponent.
    /// </summary>
    [GeneratedRegex(@"^-?(0|[1-9][0-9]*)$")]
    private static partial Regex WholeNumber();
}
