/*
 * Connects the HTTP routes to the score store and turns each outcome into a status and a JSON
 * body. A submission goes through a fixed chain: content type, size, field checks, the player's
 * own limit, then the store; the first step that fails ends it with one reason. The board reads
 * check their query values before they ask the store. No state is kept here between requests:
 * store, limits and clock arrive as handler parameters. Exceptions from the store pass through to
 * the server's exception handler, which sorts them with IsStoreFault.
 */
using System.Data.Common;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Skyburst.Server.Storage;

namespace Skyburst.Server.Api;

/// <summary>The versioned JSON API, <c>/api/v1/…</c>, and <c>/health</c>.</summary>
public static class ScoreEndpoints
{
    public const int MaxLimit = 100;
    /// <summary>
    /// A radius of 25 gives at most 51 entries: 25 above, the player's own, and 25 below.
    /// </summary>
    public const int MaxRadius = 25;

    public static void Map(IEndpointRouteBuilder app)
    {
        var v1 = app.MapGroup("/api/v1");
        v1.MapPost("/scores", Submit).RequireRateLimiting(ServerLimits.SubmitPolicy);
        v1.MapGet("/boards/all-time", (HttpContext h, IScoreStore s, CancellationToken c) => Board(h, s, Boards.AllTime, c)).RequireRateLimiting(ServerLimits.ReadPolicy);
        // The key is worked out from the clock on each request, so the weekly board changes over
        // without a restart.
        v1.MapGet("/boards/weekly", (HttpContext h, IScoreStore s, TimeProvider t, CancellationToken c) => Board(h, s, Boards.Weekly(t.GetUtcNow()), c)).RequireRateLimiting(ServerLimits.ReadPolicy);
        v1.MapGet("/players/{playerId}/around", Around).RequireRateLimiting(ServerLimits.ReadPolicy);
        // Carries no rate limit policy, so frequent probes neither get refused nor use up an
        // address's reads.
        app.MapGet("/health", async (IScoreStore store, CancellationToken cancel) =>
            await store.PingAsync(cancel)
                ? Results.Json(new { status = "ok", store = store.Kind })
                : ApiAnswers.Refused(StatusCodes.Status503ServiceUnavailable, "the score store does not answer"));
    }

    private static async Task<IResult> Submit(HttpContext http, IScoreStore store, ServerLimits limits, TimeProvider clock, CancellationToken cancel)
    {
        var request = http.Request;
        if (request.ContentType == null || !request.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return ApiAnswers.Refused(StatusCodes.Status415UnsupportedMediaType, "the body must be JSON (Content-Type: application/json)");
        // A chunked body has no declared length; null compares as not larger, so only the bounded
        // read below stops it.
        if (request.ContentLength > RunLimits.MaxBodyBytes) return TooLarge();
        var body = await ReadBounded(request.Body, RunLimits.MaxBodyBytes, cancel);
        if (body == null) return TooLarge();

        var (run, error) = SubmissionReader.Read(body);
        if (run == null) return ApiAnswers.Refused(StatusCodes.Status400BadRequest, error!);

        // The player id is known only once the body has been checked, so a malformed body costs
        // the player nothing, while a resent run does take a token.
        using var lease = limits.Players.AttemptAcquire(run.PlayerId);
        if (!lease.IsAcquired)
        {
            // Rounded up so that a client that obeys it does not return too early: 9.2 s is sent
            // as 10.
            if (lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                http.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return ApiAnswers.Refused(StatusCodes.Status429TooManyRequests, "too many runs from this player; send again later");
        }

        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        var result = await store.SubmitAsync(run, address, clock.GetUtcNow(), cancel);
        // A repeat answers 200 with the rank instead of 201, so a client that lost the first
        // answer can send the same run again.
        return result.Outcome switch
        {
            SubmitOutcome.Stored => Results.Json(new { rank = result.Rank }, statusCode: StatusCodes.Status201Created),
            SubmitOutcome.Repeated => Results.Json(new { rank = result.Rank }),
            _ => ApiAnswers.Refused(StatusCodes.Status409Conflict, "runId: already used for a different run"),
        };
    }

    private static IResult TooLarge() =>
        ApiAnswers.Refused(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {RunLimits.MaxBodyBytes} bytes");

    private static async Task<IResult> Board(HttpContext http, IScoreStore store, string board, CancellationToken cancel)
    {
        // Out-of-range values are refused, not clamped: 0 and 101 both give 400, and a missing
        // limit gives 10.
        var (limit, error) = QueryNumber.Read(http.Request, "limit", 10, 1, MaxLimit);
        if (error != null) return ApiAnswers.Refused(StatusCodes.Status400BadRequest, error);
        var entries = await store.TopAsync(board, limit, cancel);
        return Results.Json(new { entries = entries.Select(Shown) });
    }

    private static async Task<IResult> Around(HttpContext http, string playerId, IScoreStore store, TimeProvider clock, CancellationToken cancel)
    {
        if (!Guid.TryParse(playerId, out var id)) return ApiAnswers.Refused(StatusCodes.Status400BadRequest, "playerId: not a GUID");
        var (radius, error) = QueryNumber.Read(http.Request, "radius", 5, 0, MaxRadius);
        if (error != null) return ApiAnswers.Refused(StatusCodes.Status400BadRequest, error);
        var boardName = http.Request.Query["board"].ToString();
        // The query's names are not the store's keys, so they are translated here; a missing board
        // means all-time.
        string board;
        if (boardName is "" or "all-time") board = Boards.AllTime;
        else if (boardName == "weekly") board = Boards.Weekly(clock.GetUtcNow());
        else return ApiAnswers.Refused(StatusCodes.Status400BadRequest, "board: all-time or weekly");
        var entries = await store.AroundAsync(board, id, radius, cancel);
        if (entries == null) return ApiAnswers.Refused(StatusCodes.Status404NotFound, "this player has no run on that board");
        // Relies on a non-null list holding the player's own entry; First would throw without it.
        var rank = entries.First(e => e.PlayerId == id).Rank;
        return Results.Json(new { rank, entries = entries.Select(Shown) });
    }

    /// <summary>
    /// Shapes the rows of both board answers; the player id is left out of them.
    /// </summary>
    private static object Shown(BoardEntry e) => new { rank = e.Rank, name = e.Name, score = e.Score, plane = e.Plane, at = e.At };

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes (it is not read further).</summary>
    private static async Task<byte[]?> ReadBounded(Stream body, int max, CancellationToken cancel)
    {
        // The spare byte tells a full body from one too long: 4096 bytes leave n at 4096 and pass,
        // while 5000 fill all 4097 and give null.
        var buffer = new byte[max + 1];
        var n = 0;
        while (n < buffer.Length)
        {
            // One read may return fewer bytes than asked for, so only 0 marks the end.
            var got = await body.ReadAsync(buffer.AsMemory(n), cancel);
            if (got == 0) break;
            n += got;
        }
        return n > max ? null : buffer[..n];
    }

    /// <summary>True for the faults of a store that is down or busy, which are answered 503 rather than 500.</summary>
    public static bool IsStoreFault(Exception e) => e is DbException or TimeoutException or StoreException;
}
