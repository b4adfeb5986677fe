using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Skyburst.Server.Storage;

/// <summary>
/// The store of a server that runs alone: one SQLite file, <see cref="FileName"/>, in the server's data folder.
/// </summary>
/// <remarks>
/// Write-ahead logging lets pages read while a run is stored, and every commit reaches the disk before the run is
/// acknowledged (synchronous=FULL), so a server killed at any moment keeps every run it answered for. Writes queue
/// in the process rather than on SQLite's lock, which would make them wait in sleeps.
/// </remarks>
public sealed class SqliteScoreStore : SqlScoreStore
{
    public const string FileName = "scores.db";

    private readonly string _connection;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteScoreStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        foreach (var path in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" })
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget != null) throw new StoreException(path + " is a link, not a file of this server's");
            if (Directory.Exists(path)) throw new StoreException(path + " is a folder, not the server's database");
        }
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Kind => "sqlite";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var c = new SqliteConnection(_connection);
        try
        {
            await c.OpenAsync(cancel);
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;";
            await cmd.ExecuteNonQueryAsync(cancel);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken cancel) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(IsolationLevel.Serializable, deferred: false));

    protected override Task<DbTransaction> BeginReadAsync(DbConnection c, CancellationToken cancel) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(IsolationLevel.Serializable, deferred: true));

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        await _writer.WaitAsync(cancel);
        return new Turn(_writer);
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        // Pooled connections would keep the file open (and its write-ahead log unmerged) after the server is done.
        using (var c = new SqliteConnection(_connection)) SqliteConnection.ClearPool(c);
        _writer.Dispose();
    }

    private sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
