using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Skyburst.Server.Api;

namespace Skyburst.Server;

/// <summary>
/// The rate limits: per network address through the framework's rate limiting middleware (the address is known
/// before the body is read), per player through a limiter of the same library that the submission endpoint asks once
/// it has read the player id.
/// </summary>
public sealed class ServerLimits : IDisposable
{
    public const string SubmitPolicy = "submit";
    public const string ReadPolicy = "read";

    public ServerLimits(ServerOptions options)
    {
        Players = PartitionedRateLimiter.Create<Guid, Guid>(player => RateLimitPartition.GetTokenBucketLimiter(player, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.PlayerBurst,
                TokensPerPeriod = 1,
                ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 / options.PlayerPerMinute),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    public PartitionedRateLimiter<Guid> Players { get; }

    public static void Configure(RateLimiterOptions o, ServerOptions options)
    {
        o.AddPolicy(SubmitPolicy, http => PerAddress(http, options.AddressSubmitsPerMinute));
        o.AddPolicy(ReadPolicy, http => PerAddress(http, options.AddressReadsPerMinute));
        o.OnRejected = (context, cancel) =>
        {
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return new ValueTask(ApiAnswers.Write(context.HttpContext, StatusCodes.Status429TooManyRequests,
                "too many requests from this address; try again later"));
        };
    }

    private static RateLimitPartition<string> PerAddress(HttpContext http, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "", _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    public void Dispose() => Players.Dispose();
}
