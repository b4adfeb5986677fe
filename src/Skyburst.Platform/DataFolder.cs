namespace Skyburst.Platform;

/// <summary>The kinds of desktop system whose conventions say where a game keeps its data.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the save file, screenshots, settings and the log live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKYBURST_DATA_DIR";

    /// <summary>The system this process runs on; anything that is neither Windows nor macOS follows the Linux convention.</summary>
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The command line's folder first, then SKYBURST_DATA_DIR, then the system's own place: on Linux
    /// $XDG_DATA_HOME/skyburst, else ~/.local/share/skyburst; on Windows %APPDATA%\Skyburst; on macOS
    /// ~/Library/Application Support/Skyburst.
    /// </summary>
    public static string Resolve(string? commandLine, Func<string, string?>? env = null, DesktopSystem? system = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var own = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        switch (system ?? CurrentSystem)
        {
            case DesktopSystem.Windows:
                var appData = env("APPDATA");
                if (!Rooted(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData!, "Skyburst");
            case DesktopSystem.MacOS:
                return Path.Combine(Home(env), "Library", "Application Support", "Skyburst");
            default:
                var xdg = env("XDG_DATA_HOME");
                if (Rooted(xdg)) return Path.Combine(xdg!, "skyburst");
                return Path.Combine(Home(env), ".local", "share", "skyburst");
        }
    }

    // A relative base folder is invalid in every one of these conventions and is ignored.
    private static bool Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path);

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
