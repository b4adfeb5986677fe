/*
 * Builds complete HTML pages as strings from board entries and runs that the caller has already
 * fetched. Each public page method opens a document with Start, appends its sections to the same
 * StringBuilder and closes it with End, so the order of appends is the order of the markup. Rows
 * are shown in the order given, with the ranks they carry; nothing is sorted or counted here.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Skyburst.Server.Storage;

namespace Skyburst.Server.Web;

/// <summary>
/// The boards as plain HTML, made on the server: no script, one stylesheet and the game's font. Every text a player
/// chose goes through <see cref="Html"/>, and the page's policy forbids scripts besides, so a name that looks like
/// markup is shown as the letters it is.
/// </summary>
public static class BoardPage
{
    /// <summary>
    /// Everything is refused except styles, fonts and images from the same server. Inline style
    /// attributes are blocked too, so looks belong in the stylesheet.
    /// </summary>
    public const string Policy = "default-src 'none'; style-src 'self'; font-src 'self'; img-src 'self'; form-action 'none'; frame-ancestors 'none'; base-uri 'none'";

    // The game's star, as drawn on its buttons: five points, gold.
    private const string Star =
        "<svg class=\"star\" viewBox=\"0 0 24 24\" aria-hidden=\"true\"><path d=\"M12 1.8l3.1 6.6 7.2.9-5.3 5 1.4 7.1L12 17.9l-6.4 3.5 1.4-7.1-5.3-5 7.2-.9z\"/></svg>";

    public static string Home(IReadOnlyList<BoardEntry> allTime, IReadOnlyList<BoardEntry> weekly)
    {
        var b = Start("Skyburst — leaderboard");
        b.Append("<main class=\"boards\">");
        Board(b, "All time", allTime, "No runs yet: be the first.");
        Board(b, "This week", weekly, "No runs this week yet.");
        b.Append("</main>");
        return End(b);
    }

    /// <summary>
    /// A null entry means the player has no run on that board and shows as "no run"; the table of
    /// runs is independent of both.
    /// </summary>
    public static string Player(string name, BoardEntry? allTime, BoardEntry? weekly, IReadOnlyList<RunRecord> runs)
    {
        var b = Start("Skyburst — " + name);
        b.Append("<main class=\"player\"><section><h2>").Append(Html(name)).Append("</h2><dl class=\"ranks\">");
        Rank(b, "All time", allTime);
        Rank(b, "This week", weekly);
        b.Append("</dl></section><section><h2>Latest runs</h2><table><thead><tr><th>Score</th><th>Time</th><th>Stars</th><th>Kills</th><th>Plane</th><th>Date</th></tr></thead><tbody>");
        foreach (var r in runs)
        {
            // Stars are doubled, so the column shows points and not a count: 3 stars read as +6,
            // while time points and kills are printed as stored.
            b.Append("<tr><td class=\"score\">").Append(Number(r.Score)).Append("</td><td>+").Append(Number(r.TimePoints))
                .Append("</td><td>+").Append(Number(2 * r.Stars)).Append("</td><td>+").Append(Number(r.Kills))
                .Append("</td><td>").Append(Html(r.Plane)).Append("</td><td class=\"date\">").Append(Date(r.At)).Append("</td></tr>");
        }
        b.Append("</tbody></table></section><p class=\"back\"><a href=\"/\">All players</a></p></main>");
        return End(b);
    }

    public static string Missing(string message)
    {
        var b = Start("Skyburst — not found");
        b.Append("<main class=\"player\"><section><h2>").Append(Html(message)).Append("</h2><p class=\"back\"><a href=\"/\">All players</a></p></section></main>");
        return End(b);
    }

    /// <summary>
    /// Encodes for element text and for quoted attribute values; apply it once, as a second pass
    /// would show the entities themselves.
    /// </summary>
    public static string Html(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// The title and the empty message are appended without encoding, so they must be fixed texts
    /// of this class. An empty board gets the message in place of a table, and the early return has
    /// to close the section itself.
    /// </summary>
    private static void Board(StringBuilder b, string title, IReadOnlyList<BoardEntry> entries, string empty)
    {
        b.Append("<section><h2>").Append(title).Append("</h2>");
        if (entries.Count == 0)
        {
            b.Append("<p class=\"empty\">").Append(empty).Append("</p></section>");
            return;
        }
        b.Append("<table><thead><tr><th>#</th><th>Name</th><th>Score</th><th>Plane</th><th>Date</th></tr></thead><tbody>");
        foreach (var e in entries)
        {
            b.Append("<tr><td class=\"rank\">").Append(Number(e.Rank)).Append("</td><td class=\"name\"><a href=\"/players/")
                .Append(e.PlayerId.ToString("D")).Append("\">").Append(Html(e.Name)).Append("</a></td><td class=\"score\">")
                .Append(Number(e.Score)).Append("</td><td>").Append(Html(e.Plane)).Append("</td><td class=\"date\">").Append(Date(e.At)).Append("</td></tr>");
        }
        b.Append("</tbody></table></section>");
    }

    /// <summary>
    /// Appends one dt and dd pair, so it must be called inside an open dl. The title goes in
    /// unencoded here too.
    /// </summary>
    private static void Rank(StringBuilder b, string title, BoardEntry? e)
    {
        b.Append("<dt>").Append(title).Append("</dt><dd>");
        if (e == null) b.Append("no run");
        else b.Append('#').Append(Number(e.Rank)).Append(" · <span class=\"score\">").Append(Number(e.Score)).Append("</span>");
        b.Append("</dd>");
    }

    /// <summary>
    /// Encodes the title itself, so callers pass it raw, as Player does with a name. It leaves body
    /// open for End.
    /// </summary>
    private static StringBuilder Start(string title)
    {
        var b = new StringBuilder(8192);
        b.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>")
            .Append(Html(title)).Append("</title><link rel=\"stylesheet\" href=\"/style.css\"></head><body><header><a href=\"/\">")
            .Append(Star).Append("<h1>Skyburst</h1></a></header>");
        return b;
    }

    private static string End(StringBuilder b) => b.Append("</body></html>").ToString();

    /// <summary>
    /// Groups thousands the same way whatever the server's culture: 12345 becomes 12,345.
    /// </summary>
    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The day is the UTC day, so a run just after midnight local time can carry the neighbouring
    /// date.
    /// </summary>
    private static string Date(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
