/*
 * Maps the addresses of the web page to handlers that query the score store and pass the results
 * to BoardPage. Both HTML routes answer through Page, which adds the security headers, and both
 * are held to the read rate limit. The stylesheet comes from a constant and the font from a
 * resource inside the assembly, so neither needs a file on disk.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Skyburst.Server.Storage;

namespace Skyburst.Server.Web;

/// <summary>The web page: <c>/</c> (both boards), <c>/players/{playerId}</c>, and their stylesheet and font.</summary>
public static class PageEndpoints
{
    public const int Rows = 50;
    public const int PlayerRuns = 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/", async (HttpContext http, IScoreStore store, TimeProvider clock, CancellationToken cancel) =>
        {
            var all = await store.TopAsync(Boards.AllTime, Rows, cancel);
            var week = await store.TopAsync(Boards.Weekly(clock.GetUtcNow()), Rows, cancel);
            return Page(http, BoardPage.Home(all, week));
        }).RequireRateLimiting(ServerLimits.ReadPolicy);

        app.MapGet("/players/{playerId}", async (HttpContext http, string playerId, IScoreStore store, TimeProvider clock, CancellationToken cancel) =>
        {
            // Taken as a string and parsed here, so that a malformed id gets a readable 404 page.
            if (!Guid.TryParse(playerId, out var id)) return Page(http, BoardPage.Missing("That is not a player's address."), StatusCodes.Status404NotFound);
            var runs = await store.RecentRunsAsync(id, PlayerRuns, cancel);
            // This check also makes runs[0] below valid.
            if (runs.Count == 0) return Page(http, BoardPage.Missing("No runs of this player yet."), StatusCodes.Status404NotFound);
            // Radius 0 returns only the player's own row, ranked, or null if they are not on that
            // board, which is why index 0 is enough. The weekly one is null for a player with no
            // run this week.
            var all = await store.AroundAsync(Boards.AllTime, id, 0, cancel);
            var week = await store.AroundAsync(Boards.Weekly(clock.GetUtcNow()), id, 0, cancel);
            // The name a player chose last, as every board shows it.
            var name = all?[0].Name ?? runs[0].Name;
            return Page(http, BoardPage.Player(name, all?[0], week?[0], runs));
        }).RequireRateLimiting(ServerLimits.ReadPolicy);

        app.MapGet("/style.css", () => Results.Text(Stylesheet.Css, "text/css; charset=utf-8"));
        app.MapGet("/fonts/game.ttf", (HttpContext http) =>
        {
            // Browsers may keep the font for 86400 seconds, one day, so a changed font can take
            // that long to appear.
            http.Response.Headers.CacheControl = "public, max-age=86400";
            // The name must match the embedded resource exactly; otherwise the stream is null. The
            // result disposes the stream once it is sent.
            var font = typeof(PageEndpoints).Assembly.GetManifestResourceStream("Skyburst.Server.game.ttf")!;
            return Results.Stream(font, "font/ttf");
        });
    }

    /// <summary>
    /// Every HTML answer, the 404 pages included, should leave through here to carry the policy and
    /// the nosniff header.
    /// </summary>
    private static IResult Page(HttpContext http, string html, int status = StatusCodes.Status200OK)
    {
        http.Response.Headers.ContentSecurityPolicy = BoardPage.Policy;
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }
}
