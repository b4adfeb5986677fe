using Npgsql;

namespace Skyburst.Server.Tests.Fixture;

/// <summary>
/// The PostgreSQL server the tests use: <c>SKYBURST_TEST_POSTGRES</c> holds a connection string to it (.ci/run starts
/// one with tools/test-postgres.sh). Each test gets a schema of its own, dropped afterwards, so tests never see each
/// other's runs.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "SKYBURST_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>Ends the test as skipped (failed on CI) when no PostgreSQL server is set or none answers.</summary>
    public static async Task RequireAsync()
    {
        if (ConnectionString == null)
            MachineLacks.Skip("a PostgreSQL server", Variable + " is not set (README: Running the server tests against PostgreSQL)");
        try
        {
            await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString) { Timeout = 5 }.ToString());
            await c.OpenAsync();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException)
        {
            MachineLacks.Skip("a PostgreSQL server", Variable + " is set, but the server does not answer: " + e.Message);
        }
    }

    /// <summary>Makes an empty schema and answers a connection string that works in it.</summary>
    public static async Task<string> NewSchemaAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(ConnectionString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = name }.ToString();
    }

    public static async Task DropSchemaAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).SearchPath;
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
