namespace Skyburst.Server.Tests.Fixture;

/// <summary>
/// A store for one test: a temporary data folder for SQLite, or a fresh schema of the test PostgreSQL server. It
/// outlives the servers started on it, so a test can stop a server and start another on the same runs.
/// </summary>
public sealed class StoreLocation : IAsyncDisposable
{
    private readonly TempFolder _folder = new();

    private StoreLocation(Store kind, string? postgres)
    {
        Kind = kind;
        Postgres = postgres;
    }

    public Store Kind { get; }

    public string DataDir => _folder.Path;

    /// <summary>The connection string into the test's own schema, or null for SQLite.</summary>
    public string? Postgres { get; }

    /// <summary>The store; when it cannot be had here the test ends as skipped (failed on CI).</summary>
    public static async Task<StoreLocation> CreateAsync(Store kind)
    {
        if (kind == Store.Sqlite) return new StoreLocation(kind, null);
        await TestPostgres.RequireAsync();
        return new StoreLocation(kind, await TestPostgres.NewSchemaAsync());
    }

    /// <summary>The server's own options for this store, as the command line would give them.</summary>
    public IEnumerable<string> Arguments() =>
        Postgres != null ? ["--data-dir", DataDir, "--postgres", Postgres] : ["--data-dir", DataDir];

    public Storage.IScoreStore Open() => ScoreServer.OpenStore(new ServerOptions { DataDir = DataDir, Postgres = Postgres });

    public async ValueTask DisposeAsync()
    {
        if (Postgres != null) await TestPostgres.DropSchemaAsync(Postgres);
        _folder.Dispose();
    }
}
