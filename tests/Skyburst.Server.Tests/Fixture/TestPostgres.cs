using Npgsql;

namespace Skyburst.Server.Tests.Fixture;

/// <summary>
/// The PostgreSQL server the tests may use: <c>SKYBURST_TEST_POSTGRES</c> holds a connection string to it (CI starts
/// one, see .ci/run). Each test gets a schema of its own, dropped afterwards, so tests never see each other's runs.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "SKYBURST_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>True when a server is configured; otherwise fails on CI and leaves the test out, with a note, elsewhere.</summary>
    public static bool Require(ITestOutputHelper output)
    {
        if (ConnectionString != null) return true;
        var problem = Variable + " is not set (see README: Running the server tests against PostgreSQL)";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("no PostgreSQL for the server tests on CI: " + problem);
        output.WriteLine("SKIPPED (no PostgreSQL): " + problem);
        return false;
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
