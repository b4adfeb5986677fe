namespace Skyburst.Server.Tests.Fixture;

/// <summary>A test's store and an in-process server on it; disposing it stops the server, then removes the store.</summary>
public sealed class ServerSession(StoreLocation store, InProcessServer server) : IAsyncDisposable
{
    public StoreLocation Store { get; } = store;

    public InProcessServer Server { get; } = server;

    public HttpClient Client => Server.Client;

    public static async Task<ServerSession> StartAsync(Store kind, IReadOnlyDictionary<string, string>? settings = null)
    {
        var store = await StoreLocation.CreateAsync(kind);
        return new ServerSession(store, new InProcessServer(store, settings));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await Store.DisposeAsync();
    }
}
