using Microsoft.Extensions.Configuration;

namespace Skyburst.Server;

/// <summary>
/// The server's settings, from the command line (<c>--data-dir</c>, <c>--postgres</c>, <c>--urls</c>), the
/// environment (<c>SKYBURST_SERVER_DATA_DIR</c>, <c>SKYBURST_SERVER_POSTGRES</c>) or any other configuration source
/// of the framework; the command line wins.
/// </summary>
public sealed class ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DataDirEnv = "SKYBURST_SERVER_DATA_DIR";
    public const string PostgresEnv = "SKYBURST_SERVER_POSTGRES";

    /// <summary>The folder of the SQLite store; unused with PostgreSQL.</summary>
    public required string DataDir { get; init; }

    /// <summary>A PostgreSQL connection string, or null for the SQLite store.</summary>
    public string? Postgres { get; init; }

    /// <summary>Submissions a player may send in a burst, and how many a minute after that.</summary>
    public int PlayerBurst { get; init; } = 20;

    public int PlayerPerMinute { get; init; } = 6;

    /// <summary>Submissions a minute from one network address (a household or a school shares one).</summary>
    public int AddressSubmitsPerMinute { get; init; } = 120;

    /// <summary>Reads (boards, pages) a minute from one network address.</summary>
    public int AddressReadsPerMinute { get; init; } = 600;

    public static ServerOptions From(IConfiguration c)
    {
        var dataDir = First(c["data-dir"], c[DataDirEnv]) ?? DefaultDataDir();
        return new ServerOptions
        {
            DataDir = dataDir,
            Postgres = First(c["postgres"], c[PostgresEnv]),
            PlayerBurst = Positive(c, "limits:player-burst", 20),
            PlayerPerMinute = Positive(c, "limits:player-per-minute", 6),
            AddressSubmitsPerMinute = Positive(c, "limits:address-submits-per-minute", 120),
            AddressReadsPerMinute = Positive(c, "limits:address-reads-per-minute", 600),
        };
    }

    private static string? First(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    private static int Positive(IConfiguration c, string key, int fallback)
    {
        var v = c[key];
        if (string.IsNullOrWhiteSpace(v)) return fallback;
        if (int.TryParse(v, out var n) && n > 0) return n;
        throw new OptionsException($"{key}: \"{v}\" is not a whole number above 0");
    }

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "skyburst-server");
    }
}

/// <summary>A setting the server cannot start with; its message is one line for the person who started it.</summary>
public sealed class OptionsException(string message) : Exception(message);
