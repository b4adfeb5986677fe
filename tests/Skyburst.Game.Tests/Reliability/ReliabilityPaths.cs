namespace Skyburst.Game.Tests.Reliability;

/// <summary>Where the reliability tests find the repository, their fixtures, the content and the built program.</summary>
internal static class ReliabilityPaths
{
    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>Inputs that once broke something, kept as files in the source tree (read from there, not copied).</summary>
    public static string Fixtures => Path.Combine(RepositoryRoot, "tests", "Skyburst.Game.Tests", "Reliability", "Fixtures");

    /// <summary>The shipped content folder (never the SKYBURST_CONTENT stand-in: the tests break copies of the real one).</summary>
    public static string Content => Path.Combine(RepositoryRoot, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyburst.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException("cannot find the repository (Skyburst.slnx) above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The built program, Skyburst.dll: the copy beside the test assembly first (the test project references the
    /// program, so it is built with the tests, and a rebuild of the program alone does not swap it mid-test), then the
    /// program's own output folder of this test build's configuration.
    /// </summary>
    public static string GameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Debug";
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "Skyburst.dll"),
            Path.Combine(RepositoryRoot, "src", "Skyburst", "bin", configuration, framework, "Skyburst.dll"),
        ];
        foreach (var c in candidates)
        {
            if (File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json"))) return c;
        }

        throw new FileNotFoundException("the program is not built: looked for " + string.Join(" and ", candidates));
    }
}
