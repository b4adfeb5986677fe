namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>Finds the built game, <c>Skyburst.dll</c>, to run as a child process.</summary>
/// <remarks>
/// The program's own output folder comes first (<c>src/Skyburst/bin/&lt;Configuration&gt;/net10.0/</c>, the
/// configuration of this test build), then the copy beside the test assembly. <c>SKYBURST_TEST_PROGRAM</c> points at
/// another build to try the window tests against.
/// </remarks>
public static class ProgramLocator
{
    public const string OverrideVariable = "SKYBURST_TEST_PROGRAM";

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skyburst.slnx"))) return dir.FullName;
        throw new InvalidOperationException("cannot find the repository (Skyburst.slnx) above " + AppContext.BaseDirectory);
    }

    public static string GameDll()
    {
        var own = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(own))
        {
            if (File.Exists(own)) return Path.GetFullPath(own);
            throw new FileNotFoundException(OverrideVariable + " names a file that does not exist", own);
        }
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Debug";
        var candidates = new[]
        {
            Path.Combine(RepositoryRoot(), "src", "Skyburst", "bin", configuration, framework, "Skyburst.dll"),
            Path.Combine(AppContext.BaseDirectory, "Skyburst.dll"),
        };
        foreach (var c in candidates)
            if (File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json"))) return c;
        throw new FileNotFoundException("the game is not built: looked for " + string.Join(" and ", candidates));
    }
}
