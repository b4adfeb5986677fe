using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Skyburst.Server.Tests.Fixture;

/// <summary>The real server, hosted in the test's process on a store of the test's, with its clock in the test's hand.</summary>
public sealed class InProcessServer : IAsyncDisposable
{
    private readonly WebApplicationFactory<Program> _factory;

    public InProcessServer(StoreLocation store, IReadOnlyDictionary<string, string>? settings = null)
    {
        Clock = new ManualClock(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseEnvironment("Production");
            b.UseSetting("data-dir", store.DataDir);
            b.UseSetting("postgres", store.Postgres ?? "");
            // Generous unless a test is about the limits: every test request comes from one address.
            b.UseSetting("limits:address-submits-per-minute", "100000");
            b.UseSetting("limits:address-reads-per-minute", "100000");
            b.UseSetting("limits:player-burst", "1000");
            foreach (var (k, v) in settings ?? new Dictionary<string, string>()) b.UseSetting(k, v);
            b.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Clock));
        });
        Client = _factory.CreateClient();
    }

    public ManualClock Clock { get; }

    public HttpClient Client { get; }

    public Task<HttpResponseMessage> Submit(object body) => Client.PostAsJsonAsync("/api/v1/scores", body);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _factory.DisposeAsync();
    }
}
