namespace Skyburst;

/// <summary>Finds the content folder: SKYBURST_CONTENT when set, else beside the program (copied at build), else up the tree from it.</summary>
internal static class ContentLocator
{
    public const string EnvironmentVariable = "SKYBURST_CONTENT";

    /// <summary>The content folder, or null and what the player is told.</summary>
    /// <remarks>A SKYBURST_CONTENT that names no folder is an error, not a reason to quietly use the shipped content.</remarks>
    public static string? Find(out string problem)
    {
        problem = "";
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env))
        {
            if (Directory.Exists(env)) return Path.GetFullPath(env);
            problem = EnvironmentVariable + " names " + env + ", which is not a folder";
            return null;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "ManageVariablesContainer.json"))) return candidate;
        }
        problem = "cannot find the content folder (content/ManageVariablesContainer.json) beside the program or above it";
        return null;
    }
}
