using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Skyburst.Server.Api;
using Skyburst.Server.Storage;
using Skyburst.Server.Web;

namespace Skyburst.Server;

/// <summary>Puts the server together: settings, store, limits, the API and the page.</summary>
public static class ScoreServer
{
    /// <summary>The largest request body Kestrel takes at all; the submission endpoint has its own, smaller bound.</summary>
    public const long MaxRequestBytes = 16 * 1024;

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey])) builder.WebHost.UseUrls(ServerOptions.DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });

        var services = builder.Services;
        // Settings are read when the host is built, so a test host's settings count as much as the command line.
        services.AddSingleton(sp => ServerOptions.From(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<IScoreStore>(sp => OpenStore(sp.GetRequiredService<ServerOptions>()));
        services.AddSingleton<ServerLimits>();
        services.AddHostedService<StoreStartup>();
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerOptions>(ServerLimits.Configure);

        var app = builder.Build();
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = AnswerFault, StatusCodeSelector = _ => 500 });
        app.UseStatusCodePages(AnswerBareStatus);
        app.UseRateLimiter();
        ScoreEndpoints.Map(app);
        PageEndpoints.Map(app);
        return app;
    }

    public static IScoreStore OpenStore(ServerOptions options) =>
        options.Postgres != null ? new PostgresScoreStore(options.Postgres) : new SqliteScoreStore(options.DataDir);

    /// <summary>Whatever went wrong inside, the answer is one line: the log has the details, the client never does.</summary>
    private static Task AnswerFault(HttpContext http)
    {
        var fault = http.Features.Get<IExceptionHandlerFeature>()?.Error;
        if (fault != null && ScoreEndpoints.IsStoreFault(fault))
            return ApiAnswers.Write(http, StatusCodes.Status503ServiceUnavailable, "the score store is not answering; try again later");
        if (fault is BadHttpRequestException bad) return ApiAnswers.Write(http, bad.StatusCode, "the request cannot be read");
        return ApiAnswers.Write(http, StatusCodes.Status500InternalServerError, "the server failed on this request");
    }

    /// <summary>Statuses the framework answers without a body (no such path, wrong method) get a reason too.</summary>
    private static Task AnswerBareStatus(StatusCodeContext context)
    {
        var http = context.HttpContext;
        var status = http.Response.StatusCode;
        var reason = status switch
        {
            StatusCodes.Status404NotFound => "no such path",
            StatusCodes.Status405MethodNotAllowed => "this path does not take " + http.Request.Method,
            StatusCodes.Status413PayloadTooLarge => $"the body is larger than {MaxRequestBytes} bytes",
            _ => "the request was refused",
        };
        return ApiAnswers.Write(http, status, reason);
    }

    /// <summary>Makes or migrates the schema before the server takes requests, so a store that cannot be used stops
    /// the start with its reason.</summary>
    private sealed class StoreStartup(IScoreStore store, ILogger<StoreStartup> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancel)
        {
            await store.InitializeAsync(cancel);
            log.LogInformation("Scores are kept in {Store}: {Where}", store.Kind, store switch
            {
                SqliteScoreStore s => s.FilePath,
                PostgresScoreStore p => p.Description,
                _ => "",
            });
        }

        public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    }
}
