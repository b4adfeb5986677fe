/*
 * Turns a folder of JSON files into the list of ads that the SDK rotates through. Load lists and
 * sorts the files and hands each one to Read, which parses it and checks the fields through small
 * helpers. The helpers share one problem string passed by reference: they append to it and carry
 * on, so a single pass gathers the faults of several fields, and Read rejects the file if the
 * string is not empty. File and JSON errors caught on the way become messages in the result. No
 * state is kept between calls, so every load reads the folder again.
 */
using System.Globalization;
using System.Text.Json;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;

namespace Skyburst.Game.StandIns;

/// <summary>Reads the house ads of content/ads: one small JSON file per creative.</summary>
/// <remarks>
/// A creative file looks like
/// <code>{ "headline": "Meet the Hornet", "text": "…", "cta": "In the hangar", "sprite": "plane1.png",
///   "background": "#1E3A5F", "accent": "#FFD650", "ink": "#14264A" }</code>
/// "cta" and "ink" may be left out; "plane" (the shop's plane index the ad advertises) and "action" ("close", "shop"
/// or "play": what the call to action does after closing the ad; "close" when left out) too. Files are taken in name order; a file that is not a usable creative is skipped and
/// named in the message when no creative is left. Runs on the SDK's loader thread: it touches nothing but the files.
/// </remarks>
public static class HouseAdLibrary
{
    /// <summary>
    /// Checked against the file's length before its content is read, so an oversized file is never
    /// brought into memory.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024;
    public const int MaxHeadline = 40;
    public const int MaxText = 120;
    public const int MaxCallToAction = 24;

    /// <summary>
    /// Error is null as soon as one creative is usable, even if other files were skipped; otherwise
    /// the list is empty and Error says why.
    /// </summary>
    public sealed record Result(IReadOnlyList<HouseAdCreative> Creatives, string? Error);

    public static Result Load(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return new Result(Array.Empty<HouseAdCreative>(), "no folder of house ads is set");
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new Result(Array.Empty<HouseAdCreative>(), "cannot read the house ads in " + folder + ": " + e.Message);
        }
        // Directory.GetFiles promises no order, and the SDK picks a creative by its turn modulo
        // the count, so a fixed order keeps the rotation repeatable. Ordinal comparison does not
        // depend on the machine's culture.
        Array.Sort(files, StringComparer.Ordinal);
        var creatives = new List<HouseAdCreative>(files.Length);
        var problems = new List<string>();
        foreach (var file in files)
        {
            var c = Read(file, out var problem);
            if (c != null) creatives.Add(c);
            else problems.Add(Path.GetFileName(file) + ": " + problem);
        }
        if (creatives.Count > 0) return new Result(creatives, null);
        // An empty folder and a folder of rejected files get different messages; the second lists
        // each file with its reason, such as: ad1.json: "text" is missing.
        var why = files.Length == 0 ? "no house ads (*.json) in " + folder : "no usable house ad in " + folder + " (" + string.Join("; ", problems) + ")";
        return new Result(creatives, why);
    }

    /// <summary>One creative file; null with the reason when it is not usable.</summary>
    public static HouseAdCreative? Read(string path, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                problem = "larger than " + MaxFileBytes + " bytes";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var headline = Text(root, "headline", MaxHeadline, required: true, ref problem);
            var text = Text(root, "text", MaxText, required: true, ref problem);
            var cta = Text(root, "cta", MaxCallToAction, required: false, ref problem);
            var sprite = Text(root, "sprite", 100, required: true, ref problem);
            var background = Colour(root, "background", null, ref problem);
            var accent = Colour(root, "accent", null, ref problem);
            var ink = Colour(root, "ink", new Color32(20, 38, 70), ref problem);
            var plane = PlaneIndex(root, ref problem);
            var action = ActionOf(root, ref problem);
            // Must come before the values are used: an empty problem proves that the required
            // texts and the colours are not null, which the null-forgiving operators below rely
            // on.
            if (problem.Length > 0) return null;
            if (!AssetCache.IsPlainFileName(sprite!) || !sprite!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                problem = "\"sprite\" must be the file name of a PNG in content/sprites";
                return null;
            }
            // The id is the file name without its extension. A missing call to action becomes an
            // empty text, which the view takes as a sign to disable the button.
            return new HouseAdCreative(Path.GetFileNameWithoutExtension(path), headline!, text!, cta ?? "", sprite, background!.Value, accent!.Value, ink!.Value,
                plane, action);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Returns the trimmed text, or null when the property is absent, JSON null or not a string.
    /// Limits apply after trimming, and a text that is too long is reported, not cut. An optional
    /// text may be blank: "  " gives "" without a problem.
    /// </summary>
    private static string? Text(JsonElement root, string name, int max, bool required, ref string problem)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) Note(ref problem, "\"" + name + "\" is missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            Note(ref problem, "\"" + name + "\" must be a text");
            return null;
        }
        var s = v.GetString()!.Trim();
        if (required && s.Length == 0) Note(ref problem, "\"" + name + "\" is empty");
        else if (s.Length > max) Note(ref problem, "\"" + name + "\" is longer than " + max + " characters");
        // Line breaks and tabs count as control characters too. The loop stops at the first, so
        // the problem is noted once per field.
        foreach (var ch in s)
        {
            if (!char.IsControl(ch)) continue;
            Note(ref problem, "\"" + name + "\" holds a control character");
            break;
        }
        return s;
    }

    public const int MaxPlane = 99;

    /// <summary>
    /// Null means that the ad advertises no plane. The kind is tested first because TryGetInt32
    /// throws on anything but a number; it returns false for 1.5, which is then noted as a problem.
    /// </summary>
    private static int? PlaneIndex(JsonElement root, ref string problem)
    {
        if (!root.TryGetProperty("plane", out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= 0 && i <= MaxPlane) return i;
        Note(ref problem, "\"plane\" must be a plane's index, 0 to " + MaxPlane);
        return null;
    }

    private static HouseAdAction ActionOf(JsonElement root, ref string problem)
    {
        if (!root.TryGetProperty("action", out var v) || v.ValueKind == JsonValueKind.Null) return HouseAdAction.Close;
        // A value that is not a string becomes null, matches no case and is reported like an
        // unknown word. The match is case-sensitive, so "Shop" is refused.
        switch (v.ValueKind == JsonValueKind.String ? v.GetString() : null)
        {
            case "close": return HouseAdAction.Close;
            case "shop": return HouseAdAction.Shop;
            case "play": return HouseAdAction.Play;
        }
        Note(ref problem, "\"action\" must be \"close\", \"shop\" or \"play\"");
        return HouseAdAction.Close;
    }

    /// <summary>
    /// A null fallback makes the colour required. The fallback stands in only for an absent or null
    /// property; a malformed value is still noted and so rejects the file.
    /// </summary>
    private static Color32? Colour(JsonElement root, string name, Color32? fallback, ref string problem)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (fallback == null) Note(ref problem, "\"" + name + "\" is missing");
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.String && TryParseColour(v.GetString()!, out var c)) return c;
        Note(ref problem, "\"" + name + "\" must be a colour \"#RRGGBB\"");
        return fallback;
    }

    /// <summary>
    /// Needs exactly # and six hex digits, so the number fits in 24 bits and each byte cast keeps
    /// one channel: "#1E3A5F" gives 30, 58, 95. On failure the colour is left at its default.
    /// </summary>
    public static bool TryParseColour(string s, out Color32 colour)
    {
        colour = default;
        if (s.Length != 7 || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)) return false;
        colour = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    /// <summary>
    /// Joins problems with a comma and never clears them, so a later valid field cannot hide an
    /// earlier fault.
    /// </summary>
    private static void Note(ref string problem, string what) => problem = problem.Length == 0 ? what : problem + ", " + what;
}
