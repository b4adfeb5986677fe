using System.Data.Common;
using Npgsql;

namespace Skyburst.Server.Storage;

/// <summary>
/// The store that several servers can share: a PostgreSQL database, reached through a connection string.
/// </summary>
/// <remarks>Servers that start together take turns at the schema through an advisory lock held for the
/// migration's transaction, so only the first one creates the tables.</remarks>
public sealed class PostgresScoreStore : SqlScoreStore
{
    // Any fixed number; it only has to be the same for every server of this kind.
    private const long MigrationLock = 0x536b79_6275_7273;

    private readonly NpgsqlDataSource _source;

    public PostgresScoreStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new StoreException("the PostgreSQL connection string cannot be read: " + e.Message);
        }
        Description = $"{builder.Host}:{builder.Port}/{builder.Database}";
        _source = NpgsqlDataSource.Create(builder);
    }

    /// <summary>Host, port and database, without the password, for the log.</summary>
    public string Description { get; }

    public override string Kind => "postgresql";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction t, CancellationToken cancel)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k)", (NpgsqlConnection)c, (NpgsqlTransaction)t);
        cmd.Parameters.AddWithValue("k", MigrationLock);
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await _source.DisposeAsync();
    }
}
