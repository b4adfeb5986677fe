using System.Diagnostics;

namespace Skyburst.Bench;

/// <summary>
/// The program that the windowed scenarios start: the player build named by <see cref="PlayerBuildVariable"/> (the
/// unpacked or staged folder's executable, as tools/package.sh makes it), else the Release build of the repository run
/// as <c>dotnet Skyburst.dll</c>.
/// </summary>
internal static class GameProgram
{
    public const string PlayerBuildVariable = "SKYBURST_BENCH_PROGRAM";

    /// <summary>True when the program measured is a player build rather than the development build.</summary>
    public static bool IsPlayerBuild => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PlayerBuildVariable));

    /// <summary>How to start the program with <paramref name="args"/>; null, with the reason, when there is none to start.</summary>
    public static ProcessStartInfo? Start(out string problem, params string[] args)
    {
        problem = "";
        var player = Environment.GetEnvironmentVariable(PlayerBuildVariable);
        if (!string.IsNullOrEmpty(player))
        {
            if (!File.Exists(player))
            {
                problem = PlayerBuildVariable + " names " + player + ", which is not a file";
                return null;
            }
            var info = new ProcessStartInfo(Path.GetFullPath(player)) { UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            return info;
        }
        var dll = ReleaseDll();
        if (dll == null)
        {
            problem = "the program is not built in Release: dotnet build -c Release src/Skyburst";
            return null;
        }
        return WindowChild.Dotnet(dll, args);
    }

    /// <summary>The repository this bench runs from.</summary>
    public static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyburst.slnx"))) return dir.FullName;
        }
        return null;
    }

    private static string? ReleaseDll()
    {
        var root = RepositoryRoot();
        if (root == null) return null;
        var dll = Path.Combine(root, "src", "Skyburst", "bin", "Release", "net10.0", "Skyburst.dll");
        return File.Exists(dll) ? dll : null;
    }
}
