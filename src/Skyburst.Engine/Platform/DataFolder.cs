namespace Skyburst.Engine.Platform;

/// <summary>Where the save file, screenshots, settings and the log live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKYBURST_DATA_DIR";

    /// <summary>The command line's folder first, then SKYBURST_DATA_DIR, then $XDG_DATA_HOME/skyburst, then ~/.local/share/skyburst.</summary>
    public static string Resolve(string? commandLine, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var own = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "skyburst");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "skyburst");
    }
}
