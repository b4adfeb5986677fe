/*
 * Runs the score server from the command line: it prints the help and leaves, or builds the host
 * and serves until shutdown. The exit code is 0 after the help or a normal stop, and 1 for the
 * listed failures.
 */
using Skyburst.Server;
using Skyburst.Server.Storage;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("""
        Skyburst.Server: the score server of Skyburst.
        Options:
          --urls URLS        where to listen (default http://127.0.0.1:5080)
          --data-dir DIR     folder of the SQLite store (default $SKYBURST_SERVER_DATA_DIR, else $XDG_DATA_HOME/skyburst-server,
                             else ~/.local/share/skyburst-server)
          --postgres CONN    keep the scores in PostgreSQL instead (default $SKYBURST_SERVER_POSTGRES), for example
                             "Host=127.0.0.1;Port=5432;Database=skyburst;Username=skyburst;Password=..."
        """);
    return 0;
}

try
{
    var app = ScoreServer.Build(args);
    // The store's schema is prepared while this call starts the host, so a store that cannot be
    // opened ends in the catch below.
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is OptionsException or StoreException or System.Data.Common.DbException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Skyburst.Server: cannot start: " + e.Message);
    return 1;
}

/// <summary>The program; public so that tests can host it in process.</summary>
public partial class Program;
