/*
 * Checks the leaderboard page and the player pages as a reader receives them, with each test run
 * against each kind of store. Two tests submit runs to an in-process session and read the raw
 * HTML; the third starts a server process and reads the document a headless browser built. Regular
 * expressions cut the HTML into boards and rows, and the cells are turned back into plain text for
 * comparison. A player name written as a script element runs through the tests and must come out
 * as text.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Skyburst.Server.Tests.Fixture;
using static Skyburst.Server.Tests.Fixture.Runs;

namespace Skyburst.Server.Tests;

/// <summary>The web page against the real server in process, once per store.</summary>
public abstract partial class BoardPageSuite(Store kind)
{
    /// <summary>
    /// Holds angle brackets, so it stays text only if the page encodes it. A page that wrote it raw
    /// would contain "&lt;script", which the tests look for.
    /// </summary>
    private const string Hostile = "<script>go()</script>";

    [SkippableFact]
    public async Task The_page_shows_both_boards_row_by_row_and_a_name_that_looks_like_markup_as_its_letters()
    {
        await using var s = await ServerSession.StartAsync(kind);
        var (a, b) = (Guid.NewGuid(), Guid.NewGuid());
        // The clock is set before each submit because the run takes its date from it. Nine days
        // lie between the two, so they cannot share a week.
        s.Server.Clock.Now = new DateTimeOffset(2026, 12, 14, 9, 0, 0, TimeSpan.Zero); // last week
        await s.Server.Submit(Scored(a, "Old Ace", 80));
        s.Server.Clock.Now = new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero);
        await s.Server.Submit(Run(b, Hostile, 30, plane: "Hawk & \"Co\""));

        var answer = await s.Client.GetAsync("/");
        var html = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("default-src 'none'", answer.Headers.GetValues("Content-Security-Policy").Single());
        // This looks at the raw HTML before any decoding, so it also requires that the page has no
        // script element of its own.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Hawk & \"", html);
        var boards = Sections().Matches(html).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(2, boards.Count);
        Assert.Equal(
            [("1", "Old Ace", "80", "Skylark", "2026-12-14"), ("2", Hostile, "30", "Hawk & \"Co\"", "2026-12-23")],
            Rows(boards[0]));
        // The older run is left out of the weekly board and ranks start again there: the name that
        // is second of all time is first here.
        Assert.Equal([("1", Hostile, "30", "Hawk & \"Co\"", "2026-12-23")], Rows(boards[1]));
        Assert.Contains($"href=\"/players/{b:D}\"", boards[1]);
    }

    [SkippableFact]
    public async Task A_players_page_shows_their_ranks_and_latest_runs_and_a_stranger_gets_a_plain_not_found()
    {
        await using var s = await ServerSession.StartAsync(kind);
        var player = Guid.NewGuid();
        await s.Server.Submit(Scored(Guid.NewGuid(), "Leader", 500));
        await s.Server.Submit(Run(player, "Me", 40, stars: 3, kills: 2));
        // Same player, newer run, lower score: the heading must take this latest name while the
        // best score stays that of the earlier run.
        await s.Server.Submit(Run(player, Hostile, 10));

        var html = await (await s.Client.GetAsync($"/players/{player}")).Content.ReadAsStringAsync();
        var stranger = await s.Client.GetAsync($"/players/{Guid.NewGuid()}");
        // The path decodes to a script tag, which is not a player id. The answer must be not found
        // and must not repeat the tag as markup.
        var garbage = await s.Client.GetAsync("/players/%3Cscript%3E");

        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("<h2>" + WebUtilityHtml(Hostile) + "</h2>", html);
        // The 40 submitted becomes 48 with three stars and two kills. The browser test shows 30
        // with two stars as 34, so a star adds 2 and a kill 1. The leader's 500 puts this player
        // second.
        Assert.Contains("#2 · <span class=\"score\">48</span>", html);
        Assert.Equal(2, Regex.Matches(html, "<tr><td class=\"score\">").Count);
        Assert.Equal(HttpStatusCode.NotFound, stranger.StatusCode);
        Assert.Contains("No runs of this player yet.", await stranger.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NotFound, garbage.StatusCode);
        Assert.DoesNotContain("<script", await garbage.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
    }

    [SkippableFact]
    public async Task In_a_real_browser_the_boards_rows_are_there_and_a_hostile_name_is_text_not_a_script()
    {
        await using var store = await StoreLocation.CreateAsync(kind);
        // Declared after the store because disposal runs in reverse order: the server stops before
        // the store it uses is removed.
        await using var server = new ServerProcess(store);
        await server.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Url };
        var (a, b) = (Guid.NewGuid(), Guid.NewGuid());
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("api/v1/scores", Run(a, Hostile, 30, stars: 2))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("api/v1/scores", Scored(b, "Zoë", 50))).StatusCode);
        using var profile = new TempFolder();

        var dom = await HeadlessBrowser.DocumentAsync(server.Url, profile.Path);
        var player = await HeadlessBrowser.DocumentAsync(new Uri(server.Url, "players/" + a), profile.Path);

        // The document the browser built: a script element would be there, serialised as markup, had the name been one.
        Assert.DoesNotContain("<script", dom, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<script", player, StringComparison.OrdinalIgnoreCase);
        var boards = Sections().Matches(dom).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(2, boards.Count);
        foreach (var board in boards)
        {
            var rows = Rows(board);
            // The date is left out here because this server runs on real time; the next line
            // checks only its form. Both runs have just been submitted, so the two boards hold the
            // same rows.
            Assert.Equal([("1", "Zoë", "50", "Skylark"), ("2", Hostile, "34", "Skylark")], rows.Select(r => (r.Item1, r.Item2, r.Item3, r.Item4)));
            Assert.All(rows, r => Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", r.Item5));
        }
        Assert.Contains(WebUtilityHtml(Hostile), player);
    }

    /// <summary>
    /// Encodes as the page is expected to, so "&lt;script&gt;" becomes "&amp;lt;script&amp;gt;" and
    /// can be searched for in the raw HTML.
    /// </summary>
    private static string WebUtilityHtml(string text) => System.Text.Encodings.Web.HtmlEncoder.Default.Encode(text);

    /// <summary>Each row of a board's table as a reader sees it: rank, name, score, plane, date.</summary>
    private static List<(string, string, string, string, string)> Rows(string section) =>
        RowPattern().Matches(section).Select(m => (Text(m.Groups[1].Value), Text(m.Groups[2].Value), Text(m.Groups[3].Value), Text(m.Groups[4].Value), Text(m.Groups[5].Value))).ToList();

    /// <summary>
    /// Tags are removed before decoding. The other way round, an encoded
    /// "&lt;script&gt;go()&lt;/script&gt;" would turn into tags first and be cut down to "go()",
    /// hiding the name under test.
    /// </summary>
    private static string Text(string html) => WebUtility.HtmlDecode(Tags().Replace(html, ""));

    /// <summary>
    /// The heading choice is not captured, so group 1 is the section's body. Matches come in page
    /// order: all time first, then this week. Singleline lets the body span line breaks, and the
    /// lazy match ends at the nearest closing tag.
    /// </summary>
    [GeneratedRegex("<section><h2>(?:All time|This week)</h2>(.*?)</section>", RegexOptions.Singleline)]
    private static partial Regex Sections();

    /// <summary>
    /// Matches rows of exactly five td cells with nothing between them, so a change to the table's
    /// columns or spacing leaves the row lists empty.
    /// </summary>
    [GeneratedRegex("<tr><td[^>]*>(.*?)</td><td[^>]*>(.*?)</td><td[^>]*>(.*?)</td><td[^>]*>(.*?)</td><td[^>]*>(.*?)</td></tr>", RegexOptions.Singleline)]
    private static partial Regex RowPattern();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();
}

/// <summary>
/// The suite is abstract, so xUnit runs its tests through these two classes, once with each store.
/// </summary>
public sealed class SqliteBoardPageTests() : BoardPageSuite(Store.Sqlite);

public sealed class PostgresBoardPageTests() : BoardPageSuite(Store.Postgres);
