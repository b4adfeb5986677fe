namespace Skyburst;

/// <summary>Finds the content folder: beside the program (copied at build), else up the tree from it.</summary>
internal static class ContentLocator
{
    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("SKYBURST_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "ManageVariablesContainer.json"))) return candidate;
        }
        return null;
    }
}
