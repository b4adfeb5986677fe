/*
 * Turns the game's JSON settings file into a ManageVariables record, loading the pictures and
 * sounds it names on the way. Load checks the file on disk and passes its bytes to Parse, which
 * checks the field names, reads the list of planes and then walks the Fields table, where each
 * entry pairs a JSON name with a kind and a setter. TryValue converts an element by its kind and
 * the setter stores the result. The helpers share the lists of faults and warnings that Parse
 * creates: a failed read adds a fault and returns false, and reading goes on. A single fault is
 * enough for Parse to hold the record back.
 */
using System.Globalization;
using System.Text.Json;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;

namespace Skyburst.Game.Core;

/// <summary>
/// Reads content/ManageVariablesContainer.json into the configuration record and checks it, collecting every fault
/// (file, field and what is wrong) rather than stopping at the first.
/// </summary>
/// <remarks>
/// Pictures and sounds are named by their file under content/sprites and content/sounds; a JSON null is an empty
/// reference, a name of a missing or unreadable file is a fault. Colours are "#RRGGBB" or "#RRGGBBAA". Beyond the
/// types, the game needs: at least one plane, a positive health for every plane, non-negative capacities and prices,
/// and a banner position from 0 to 5. A field given twice is a fault (which one was meant?); an unknown field is a
/// warning. The file is untrusted: a text that is not valid UTF-8 is a fault, and anything of the file's own that a
/// fault or warning repeats is shown escaped and shortened, so every message stays one printable line.
/// </remarks>
public static class ConfigurationLoader
{
    public const string FileName = "ManageVariablesContainer.json";
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes, and a file of exactly that size is still accepted. Load
    /// applies the limit; Parse takes bytes of any length.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Record is null as soon as Faults holds anything, while Warnings can come with a good record
    /// as well as with a failed one.
    /// </summary>
    public sealed record Result(ManageVariables? Record, IReadOnlyList<string> Faults, IReadOnlyList<string> Warnings)
    {
        public bool Ok => Record != null && Faults.Count == 0;
    }

    private enum Kind { Sprite, Clip, Colour, Text, Int, Bool }

    private sealed record Field(string Name, Kind Kind, Action<ManageVariables, object?> Set);

    /// <summary>
    /// Each entry is required: a file without that name gets a fault, so a new entry here makes
    /// existing files fail until they carry it. Names must match the JSON exactly, odd spellings
    /// included. The order here is also the order of FieldNames and of the faults reported for
    /// these fields.
    /// </summary>
    private static readonly Field[] Fields =
    [
        S("titleImg", (v, x) => v.titleImg = x), S("playImg", (v, x) => v.playImg = x), S("leaderboardImg", (v, x) => v.leaderboardImg = x),
        S("soundOnImg", (v, x) => v.soundOnImg = x), S("soundOffImg", (v, x) => v.soundOffImg = x), S("moreStarImg", (v, x) => v.moreStarImg = x),
        S("starImg", (v, x) => v.starImg = x), S("facebookImg", (v, x) => v.facebookImg = x), S("twitterImg", (v, x) => v.twitterImg = x),
        S("gameOverEnemyKilledImg", (v, x) => v.gameOverEnemyKilledImg = x), S("gameOverTimeImg", (v, x) => v.gameOverTimeImg = x),
        S("shareImg", (v, x) => v.shareImg = x), S("retryImg", (v, x) => v.retryImg = x), S("homeImg", (v, x) => v.homeImg = x),
        S("rateImg", (v, x) => v.rateImg = x),
        C("gameOverScoreTextColor", (v, x) => v.gameOverScoreTextColor = x), C("gameOverBestScoreTextColor", (v, x) => v.gameOverBestScoreTextColor = x),
        C("inGameTimeTextColor", (v, x) => v.inGameTimeTextColor = x), C("inGameStarTextColor", (v, x) => v.inGameStarTextColor = x),
        C("starPriceTextColor", (v, x) => v.starPriceTextColor = x), C("starTextColor", (v, x) => v.starTextColor = x),
        C("gameOverStarPointTextColor", (v, x) => v.gameOverStarPointTextColor = x),
        C("gameOverEnemyKilledPointTextColor", (v, x) => v.gameOverEnemyKilledPointTextColor = x),
        C("gameOverTimePointTextColor", (v, x) => v.gameOverTimePointTextColor = x),
        S("lifePowerUp", (v, x) => v.lifePowerUp = x), S("minePowerUp", (v, x) => v.minePowerUp = x), S("missilePowerUp", (v, x) => v.missilePowerUp = x),
        S("extraPlanePowerUp", (v, x) => v.extraPlanePowerUp = x), S("doubleBulletPowerUp", (v, x) => v.doubleBulletPowerUp = x),
        S("shieldPowerUp", (v, x) => v.shieldPowerUp = x),
        S("cloud1", (v, x) => v.cloud1 = x), S("cloud2", (v, x) => v.cloud2 = x), S("cloud3", (v, x) => v.cloud3 = x), S("cloud4", (v, x) => v.cloud4 = x),
        S("missileSign", (v, x) => v.missileSign = x), S("starSign", (v, x) => v.starSign = x), S("starSprite", (v, x) => v.starSprite = x),
        S("pickUpsSign", (v, x) => v.pickUpsSign = x), S("explosionEffect", (v, x) => v.explosionEffect = x),
        A("buttonSound", (v, x) => v.buttonSound = x), A("missileSound", (v, x) => v.missileSound = x),
        A("missileExplosionSound", (v, x) => v.missileExplosionSound = x), A("planeExplosionSound", (v, x) => v.planeExplosionSound = x),
        A("planeSound", (v, x) => v.planeSound = x), A("pickUpSound", (v, x) => v.pickUpSound = x),
        T("adMobInterstitialID", (v, x) => v.adMobInterstitialID = x), T("adMobBannerID", (v, x) => v.adMobBannerID = x),
        T("admobAppID", (v, x) => v.admobAppID = x), T("rateButtonUrl", (v, x) => v.rateButtonUrl = x),
        T("leaderBoardID", (v, x) => v.leaderBoardID = x), T("facebookBtnUrl", (v, x) => v.facebookBtnUrl = x),
        T("twitterBtnUrl", (v, x) => v.twitterBtnUrl = x),
        I("showInterstitialAfter", (v, x) => v.showInterstitialAfter = x), I("bannerAdPoisiton", (v, x) => v.bannerAdPoisiton = x),
        B("admobActive", (v, x) => v.admobActive = x), B("googlePlayActive", (v, x) => v.googlePlayActive = x),
    ];

    /// <summary>
    /// For pictures and sounds a null passes through the cast to the setter, because JSON null is
    /// an accepted value for them.
    /// </summary>
    private static Field S(string n, Action<ManageVariables, Sprite?> set) => new(n, Kind.Sprite, (v, x) => set(v, (Sprite?)x));
    private static Field A(string n, Action<ManageVariables, AudioClip?> set) => new(n, Kind.Clip, (v, x) => set(v, (AudioClip?)x));
    /// <summary>
    /// Unboxing a null would throw here and in the three helpers below; it can't happen because
    /// TryValue returns true for these kinds only after it has set a value.
    /// </summary>
    private static Field C(string n, Action<ManageVariables, Color32> set) => new(n, Kind.Colour, (v, x) => set(v, (Color32)x!));
    private static Field T(string n, Action<ManageVariables, string> set) => new(n, Kind.Text, (v, x) => set(v, (string)x!));
    private static Field I(string n, Action<ManageVariables, int> set) => new(n, Kind.Int, (v, x) => set(v, (int)x!));
    private static Field B(string n, Action<ManageVariables, bool> set) => new(n, Kind.Bool, (v, x) => set(v, (bool)x!));

    /// <summary>The names of the record's fields, in declaration order.</summary>
    public static IEnumerable<string> FieldNames()
    {
        // The planes are a nested list read by ReadPlanes, not an entry of Fields, so their name
        // has to be given by hand.
        yield return "planes";
        foreach (var f in Fields) yield return f.Name;
    }

    /// <summary>Loads the file from the content folder. Every fault is reported; the record is null when there is any.</summary>
    public static Result Load(string contentRoot, AssetCache resources)
    {
        var path = Path.Combine(contentRoot, FileName);
        var shown = "content/" + FileName;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // Must come before the test of info.Exists, which is false for a folder too and would
            // report it as missing.
            if (Directory.Exists(path)) return Fail(shown + ": is a folder, not a file (" + path + ")");
            if (!info.Exists) return Fail(shown + ": the file is missing (looked in " + path + ")");
            // The length is compared before the read, so an oversized file is never brought into
            // memory.
            if (info.Length > MaxFileBytes) return Fail(shown + ": the file is too large (" + info.Length + " bytes, at most " + MaxFileBytes + ")");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(shown + ": cannot be read: " + e.Message);
        }
        // Stands outside the try, so an I/O exception raised while parsing or loading assets isn't
        // reported as this file being unreadable.
        return Parse(bytes, shown, resources);
    }

    /// <summary>
    /// Works on bytes alone; shownName only starts the messages. Broken JSON or a top level that is
    /// no object ends the work with one fault, and anything after that is collected.
    /// </summary>
    public static Result Parse(ReadOnlySpan<byte> json, string shownName, AssetCache resources)
    {
        var faults = new List<string>();
        var warnings = new List<string>();
        JsonDocument doc;
        // An editor's byte-order mark is not part of the record.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            // JsonDocument needs memory that lives as long as it does, which a span can't promise,
            // so the bytes are copied to an array of their own.
            var copy = json.ToArray();
            // The record itself nests three deep (the object, the planes list, one plane), and
            // nesting beyond 16 raises a JsonException. Comments and trailing commas are accepted.
            doc = JsonDocument.Parse(copy, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? " at line " + (e.LineNumber + 1) + ", column " + (e.BytePositionInLine + 1) : "";
            // The parser's message quotes the file, which may hold anything.
            return Fail(shownName + ": not valid JSON" + where + ": " + Shown(FirstSentence(e.Message), 200));
        }
        // The elements are views into the document, so all values must be converted before it is
        // disposed at the end of this block.
        using (doc)
        {
            var root = doc.RootElement;
            // Has to precede the lookups below, since TryGetProperty throws on an element that is
            // not an object.
            if (root.ValueKind != JsonValueKind.Object) return Fail(shownName + ": the top level must be an object with the record's fields");
            var vars = new ManageVariables();
            var known = new HashSet<string>(StringComparer.Ordinal) { "planes" };
            foreach (var f in Fields) known.Add(f.Name);
            CheckNames(root, "", known, shownName, faults, warnings);
            ReadPlanes(root, vars, shownName, resources, faults, warnings);
            foreach (var f in Fields)
            {
                if (!root.TryGetProperty(f.Name, out var el))
                {
                    faults.Add(shownName + ": " + f.Name + ": missing");
                    continue;
                }
                // A field that fails keeps the record's default, so vars may be only partly filled
                // from here on; the fault already added keeps it from being returned.
                if (TryValue(el, f.Kind, f.Name, shownName, resources, faults, out var value)) f.Set(vars, value);
            }
            // Looks at the JSON again rather than at vars, so a value that is no number or doesn't
            // fit an int, already a fault from the loop, gets no second one. The kind is tested
            // first because TryGetInt32 throws on anything but a number.
            if (root.TryGetProperty("bannerAdPoisiton", out var pos) && pos.ValueKind == JsonValueKind.Number &&
                pos.TryGetInt32(out var code) && (code < 0 || code > 5))
            {
                faults.Add(shownName + ": bannerAdPoisiton: must be from 0 to 5 (is " + code + ")");
            }
            return faults.Count == 0 ? new Result(vars, faults, warnings) : new Result(null, faults, warnings);
        }
    }

    /// <summary>
    /// Compared by exact case: "Health" is warned of as unknown, and "health" is then reported
    /// missing. A field newly read in ReadPlanes must be added here too, or it is read and warned
    /// of at once.
    /// </summary>
    private static readonly HashSet<string> PlaneFields = new(StringComparer.Ordinal) { "name", "planeSprite", "planePrice", "missiles", "mines", "rotationAngle", "health" };

    /// <summary>Warns of unknown fields and faults a known one given more than once.</summary>
    private static void CheckNames(JsonElement obj, string at, HashSet<string> known, string file, List<string> faults, List<string> warnings)
    {
        // Two sets keep a repeated name to one fault. For a name given three times, the first
        // enters seen, the second enters twice and is reported, and the third is found in both and
        // passed over.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            string name;
            try
            {
                // The name is decoded only when it is read, so the exception belongs to this one
                // field and the loop can go on to the next.
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                warnings.Add(file + ": " + (at.Length > 0 ? at : "the record") + ": a field whose name is not valid UTF-8, ignored");
                continue;
            }
            // An unknown name comes from the file and goes through Shown; a known one equals a
            // name from the code and is printed as it is.
            if (!known.Contains(name)) warnings.Add(file + ": " + at + Shown(name) + ": unknown field, ignored");
            else if (!seen.Add(name) && twice.Add(name)) faults.Add(file + ": " + at + name + ": given more than once");
        }
    }

    private static void ReadPlanes(JsonElement root, ManageVariables vars, string file, AssetCache resources, List<string> faults, List<string> warnings)
    {
        if (!root.TryGetProperty("planes", out var planes))
        {
            faults.Add(file + ": planes: missing");
            return;
        }
        if (planes.ValueKind != JsonValueKind.Array)
        {
            faults.Add(file + ": planes: must be a list of planes");
            return;
        }
        // No return is needed: the loop below simply has nothing to do.
        if (planes.GetArrayLength() == 0) faults.Add(file + ": planes: must hold at least one plane");
        var i = 0;
        foreach (var p in planes.EnumerateArray())
        {
            var at = "planes[" + i + "]";
            if (p.ValueKind != JsonValueKind.Object)
            {
                faults.Add(file + ": " + at + ": must be an object");
                // The continue skips the increment at the loop's end; without this one, later
                // planes would be reported under the wrong index.
                i++;
                continue;
            }
            var item = new shopItemData();
            CheckNames(p, at + ".", PlaneFields, file, faults, warnings);
            // The name is the one optional field of a plane: when absent, the item keeps its
            // default and no fault is added.
            if (p.TryGetProperty("name", out var n))
            {
                if (n.ValueKind == JsonValueKind.String && TryText(n, out var name)) item.name = name;
                else faults.Add(file + ": " + at + ".name: must be a text");
            }
            if (Get(p, "planeSprite", Kind.Sprite, at, file, resources, faults, out var sprite)) item.planeSprite = (Sprite?)sprite;
            if (Get(p, "planePrice", Kind.Int, at, file, resources, faults, out var price)) item.planePrice = (int)price!;
            if (Get(p, "missiles", Kind.Int, at, file, resources, faults, out var missiles)) item.missiles = (int)missiles!;
            if (Get(p, "mines", Kind.Int, at, file, resources, faults, out var mines)) item.mines = (int)mines!;
            if (Get(p, "rotationAngle", Kind.Int, at, file, resources, faults, out var rot)) item.rotationAngle = (int)rot!;
            if (Get(p, "health", Kind.Int, at, file, resources, faults, out var health)) item.health = (int)health!;
            // Get leaves null after a failure and null doesn't match "is int", so a missing or
            // mistyped number isn't faulted a second time by these range checks.
            if (health is int h && h <= 0) faults.Add(file + ": " + at + ".health: must be positive (is " + h + ")");
            if (missiles is int m && m < 0) faults.Add(file + ": " + at + ".missiles: must not be negative (is " + m + ")");
            if (mines is int mi && mi < 0) faults.Add(file + ": " + at + ".mines: must not be negative (is " + mi + ")");
            // Index 0 is exempt: a price of -1 passes in planes[0] and is a fault in planes[1].
            if (i > 0 && price is int pr && pr < 0) faults.Add(file + ": " + at + ".planePrice: must not be negative (is " + pr + ")");
            vars.planes.Add(item);
            i++;
        }
    }

    /// <summary>
    /// Looks up one required field of a plane. On false exactly one fault has been added and value
    /// is null, so callers need not report anything.
    /// </summary>
    private static bool Get(JsonElement obj, string name, Kind kind, string at, string file, AssetCache resources, List<string> faults, out object? value)
    {
        value = null;
        if (!obj.TryGetProperty(name, out var el))
        {
            faults.Add(file + ": " + at + "." + name + ": missing");
            return false;
        }
        return TryValue(el, kind, at + "." + name, file, resources, faults, out value);
    }

    /// <summary>
    /// Converts one element to the boxed type of its kind. True with a null value means an accepted
    /// JSON null, possible only for pictures and sounds; each failing case adds one fault of its
    /// own before returning false.
    /// </summary>
    private static bool TryValue(JsonElement el, Kind kind, string field, string file, AssetCache resources, List<string> faults, out object? value)
    {
        value = null;
        var prefix = file + ": " + field + ": ";
        switch (kind)
        {
            case Kind.Sprite:
            case Kind.Clip:
                if (el.ValueKind == JsonValueKind.Null) return true;
                if (el.ValueKind != JsonValueKind.String)
                {
                    faults.Add(prefix + "must be a file name or null");
                    return false;
                }
                if (!TryText(el, out var fileName))
                {
                    faults.Add(prefix + "must be a file name in valid UTF-8");
                    return false;
                }
                if (!AssetCache.IsPlainFileName(fileName))
                {
                    faults.Add(prefix + "must be a plain file name inside content/" + (kind == Kind.Sprite ? "sprites" : "sounds") + " (is \"" + Shown(fileName) + "\")");
                    return false;
                }
                // Assets are loaded even when earlier faults have already ruled the record out, so
                // one run names all the missing files.
                value = kind == Kind.Sprite ? resources.LoadSprite(fileName) : resources.LoadClip(fileName);
                if (value == null)
                {
                    faults.Add(prefix + "no readable " + (kind == Kind.Sprite ? "PNG" : "WAV") + " file content/" + (kind == Kind.Sprite ? "sprites/" : "sounds/") + fileName);
                    return false;
                }
                return true;
            case Kind.Colour:
                if (el.ValueKind == JsonValueKind.String && TryText(el, out var colourText) && TryColour(colourText, out var c))
                {
                    value = c;
                    return true;
                }
                faults.Add(prefix + "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                return false;
            case Kind.Text:
                if (el.ValueKind == JsonValueKind.String && TryText(el, out var text))
                {
                    value = text;
                    return true;
                }
                faults.Add(prefix + (el.ValueKind == JsonValueKind.String ? "must be valid UTF-8 text" : "must be a text"));
                return false;
            case Kind.Int:
                // TryGetInt32 also refuses fractions and numbers out of range, so 1.5 and
                // 3000000000 both end in the fault below.
                if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var i))
                {
                    value = i;
                    return true;
                }
                faults.Add(prefix + "must be a whole number from " + int.MinValue + " to " + int.MaxValue);
                return false;
            case Kind.Bool:
                if (el.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = el.GetBoolean();
                    return true;
                }
                faults.Add(prefix + "must be true or false");
                return false;
        }
        // Reached only by a Kind without a case above, and without a fault, so a new kind needs a
        // case or its fields would be skipped silently.
        return false;
    }

    /// <summary>
    /// The text of a JSON string; false for one that is no text (invalid UTF-8, or an escaped half of a surrogate
    /// pair), which the parser lets through and only reading it finds.
    /// </summary>
    private static bool TryText(JsonElement el, out string text)
    {
        try
        {
            // GetString throws the same exception for an element of another kind, such as a
            // number, so callers test for a string first.
            text = el.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>Text of the file as a message shows it: control characters escaped, and cut to a readable length.</summary>
    private static string Shown(string s, int length = 60) => LogText.Escaped(s, length);

    public static bool TryColour(string s, out Color32 colour)
    {
        colour = default;
        // The length test comes first, so an empty string never reaches s[0]. It also leaves six
        // or eight digits, which always fit a uint.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        // AllowHexSpecifier alone permits no spaces, sign or "0x", so each character after the #
        // must be a hex digit.
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Each cast keeps the lowest eight bits after the shift. "#FF8000" gives 255, 128, 0 with
        // alpha 255; "#FF800080" has its red in the top byte and gives 255, 128, 0 with alpha 128.
        colour = s.Length == 7
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static string FirstSentence(string message)
    {
        // JsonException appends its own line and byte position as a further sentence; cutting at
        // the first ". " drops it, as Parse already states the place. The full stop is kept, and a
        // message without such a break is returned whole.
        var dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }

    /// <summary>
    /// Used only before the field names are checked, so no warnings have been gathered that the
    /// empty list would lose.
    /// </summary>
    private static Result Fail(string fault) => new(null, [fault], []);
}
