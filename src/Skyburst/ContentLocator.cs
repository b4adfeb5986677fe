namespace Skyburst;

/// <summary>
/// Finds the content folder: SKYBURST_CONTENT when set, else beside the program (copied at build; in a macOS bundle,
/// in its Resources folder), else up the tree from it.
/// </summary>
internal static class ContentLocator
{
    public const string EnvironmentVariable = "SKYBURST_CONTENT";

    /// <summary>The content folder, or null and what the player is told.</summary>
    /// <remarks>A SKYBURST_CONTENT that names no folder is an error, not a reason to quietly use the shipped content.</remarks>
    public static string? Find(out string problem) =>
        Find(AppContext.BaseDirectory, Environment.GetEnvironmentVariable(EnvironmentVariable), out problem);

    internal static string? Find(string programFolder, string? fromEnvironment, out string problem)
    {
        problem = "";
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (Directory.Exists(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
            problem = EnvironmentVariable + " names " + fromEnvironment + ", which is not a folder";
            return null;
        }
        for (var dir = new DirectoryInfo(programFolder); dir != null; dir = dir.Parent)
        {
            // A bundle keeps the program in Contents/MacOS and everything else in Contents/Resources.
            foreach (var candidate in (ReadOnlySpan<string>)[Path.Combine(dir.FullName, "content"), Path.Combine(dir.FullName, "Resources", "content")])
            {
                if (File.Exists(Path.Combine(candidate, "ManageVariablesContainer.json"))) return candidate;
            }
        }
        problem = "cannot find the content folder (content/ManageVariablesContainer.json) beside the program or above it";
        return null;
    }
}
