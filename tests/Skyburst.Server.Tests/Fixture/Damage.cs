/*
 * Reaches into a test's store over a direct database connection, to break it or to count what the
 * server really stored. Each public method passes its SQL through a connection that OpenAsync
 * opens for that one call and that is closed before the method returns. The same SQL runs on
 * SQLite and PostgreSQL, so it has to be valid in both.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Skyburst.Server.Tests.Fixture;

/// <summary>Changes a test's store behind the server's back, the way a careless administrator or a newer server would.</summary>
public static class Damage
{
    /// <summary>
    /// Without IF EXISTS a missing table makes this throw, so a server must have created the tables
    /// first.
    /// </summary>
    public static Task DropTablesAsync(StoreLocation store) => ExecuteAsync(store, "DROP TABLE bests; DROP TABLE runs; DROP TABLE players; DROP TABLE schema_version");

    public static Task SetSchemaVersionAsync(StoreLocation store, int version) => ExecuteAsync(store, $"UPDATE schema_version SET version = {version}");

    public static async Task<long> ScalarAsync(StoreLocation store, string sql)
    {
        await using var c = await OpenAsync(store);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A query without rows gives null, which converts to 0; a NULL value in the row throws
        // instead.
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    public static async Task<HashSet<string>> RunIdsAsync(StoreLocation store)
    {
        await using var c = await OpenAsync(store);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT run_id FROM runs";
        var ids = new HashSet<string>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) ids.Add(r.GetString(0));
        return ids;
    }

    private static async Task ExecuteAsync(StoreLocation store, string sql)
    {
        await using var c = await OpenAsync(store);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<DbConnection> OpenAsync(StoreLocation store)
    {
        // The PostgreSQL string carries the test's schema as its search path, so unqualified table
        // names resolve there. Without pooling, SQLite lets go of the file on dispose, and the
        // folder can be deleted.
        DbConnection c = store.Postgres != null
            ? new NpgsqlConnection(store.Postgres)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(store.DataDir, Storage.SqliteScoreStore.FileName), Pooling = false }.ToString());
        await c.OpenAsync();
        return c;
    }
}
