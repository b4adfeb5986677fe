/*
 * Turns the raw bytes of a submission into a checked run or a single reason for refusing it. Read
 * parses the JSON and passes the root to Check, which fetches each field through a helper for its
 * type. A helper throws RefusedException at the first bad field and Read turns that into the error
 * text, so exactly one half of the returned pair is set. Fields that Check does not ask for are
 * ignored.
 */
using System.Globalization;
using System.Text.Json;

namespace Skyburst.Server.Api;

/// <summary>
/// Reads and checks the JSON body of <c>POST /api/v1/scores</c>: either a <see cref="Submission"/> or one reason,
/// in words a client's developer can act on.
/// </summary>
public static class SubmissionReader
{
    public static (Submission? Run, string? Error) Read(ReadOnlySpan<byte> body)
    {
        JsonDocument doc;
        try
        {
            // The bytes are copied because Parse takes no span. Nesting deeper than 4 levels also
            // fails as a JsonException and is reported as invalid JSON.
            doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            return (null, "the body is not valid JSON");
        }
        // Elements are views into the document, so Check must copy out all it needs before this
        // disposes it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "the body must be a JSON object");
            try
            {
                return (Check(root), null);
            }
            catch (RefusedException e)
            {
                return (null, e.Message);
            }
        }
    }

    private static Submission Check(JsonElement root)
    {
        var runId = Id(root, "runId");
        var playerId = Id(root, "playerId");
        var name = Text(root, "name", RunLimits.MaxNameLength);
        var plane = Text(root, "plane", RunLimits.MaxPlaneLength);
        var version = Text(root, "version", RunLimits.MaxVersionLength);
        // Read before the counts because it sets their upper bounds; its own cap keeps those
        // bounds and the tally far below overflow.
        var seconds = Number(root, "seconds");
        if (seconds > RunLimits.MaxSeconds) throw new RefusedException($"seconds: more than a run can last ({RunLimits.MaxSeconds:0})");
        // Only a loose bound, since the tally below fixes the score exactly.
        var score = Count(root, "score", long.MaxValue / 4);
        var timePoints = Count(root, "timePoints", (long)Math.Floor(seconds));
        var stars = Count(root, "stars", RunLimits.MaxStars(seconds));
        var kills = Count(root, "kills", RunLimits.MaxKills(seconds));
        // For 60.5 seconds the bounds are 60 time points, 63 stars and 35 kills, so the highest
        // score that passes is 60 + 126 + 35 = 221.
        var tally = timePoints + 2 * stars + kills;
        if (score != tally)
            throw new RefusedException($"score: {score} is not timePoints + 2 × stars + kills = {tally}");
        return new Submission(runId, playerId, name, score, timePoints, stars, kills, seconds, plane, version);
    }

    private static JsonElement Field(JsonElement root, string field)
    {
        // An explicit null counts as missing. Names match case-sensitively, and the last of
        // duplicate fields is used.
        if (!root.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) throw new RefusedException(field + ": missing");
        return v;
    }

    private static Guid Id(JsonElement root, string field)
    {
        var v = Field(root, field);
        if (v.ValueKind != JsonValueKind.String || !Guid.TryParse(v.GetString(), out var id) || id == Guid.Empty)
            throw new RefusedException(field + ": not a GUID");
        return id;
    }

    private static double Number(JsonElement root, string field)
    {
        var v = Field(root, field);
        // A literal such as 1e999 is valid JSON but has no finite double, so it is refused here.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new RefusedException(field + ": not a number");
        if (d < 0) throw new RefusedException(field + ": negative");
        return d;
    }

    private static long Count(JsonElement root, string field, long max)
    {
        var v = Field(root, field);
        if (v.ValueKind != JsonValueKind.Number) throw new RefusedException(field + ": not a whole number");
        // Fails for values beyond a long and for any fraction or exponent, so 5.0 is refused too.
        if (!v.TryGetInt64(out var n))
        {
            // Still a number: say whether it is fractional or merely huge.
            var raw = v.GetRawText();
            // Tested first, so -2.5 is reported as negative.
            if (raw.StartsWith('-')) throw new RefusedException(field + ": negative");
            // 2.5 and 1e3 are called not whole; 1e20, or twenty plain digits, is called too many.
            throw new RefusedException(raw.IndexOfAny(['.', 'e', 'E']) >= 0 && v.TryGetDouble(out var d) && Math.Abs(d) < 1e15
                ? field + ": not a whole number"
                : field + ": more than a run can reach (" + max.ToString(CultureInfo.InvariantCulture) + ")");
        }
        if (n < 0) throw new RefusedException(field + ": negative");
        if (n > max) throw new RefusedException(field + ": more than a run of these seconds can reach (" + max.ToString(CultureInfo.InvariantCulture) + ")");
        return n;
    }

    private static string Text(JsonElement root, string field, int maxLength)
    {
        var v = Field(root, field);
        if (v.ValueKind != JsonValueKind.String) throw new RefusedException(field + ": not a text");
        string s;
        try
        {
            s = v.GetString()!.Trim();
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair ("\uD800") is valid JSON but no text.
            throw new RefusedException(field + ": holds a broken character");
        }
        // Tested after the trim, so a text of spaces alone is empty.
        if (s.Length == 0) throw new RefusedException(field + ": empty");
        // Length is counted in text elements, with a ceiling of four UTF-16 units for each allowed
        // character: 96 units for a name of 24.
        var problem = PrintableText.Problem(s, maxLength);
        if (problem != null) throw new RefusedException(field + ": " + problem);
        return s;
    }

    /// <summary>
    /// Its message goes to the client as it stands, so it must stay fit to show.
    /// </summary>
    private sealed class RefusedException(string message) : Exception(message);
}
