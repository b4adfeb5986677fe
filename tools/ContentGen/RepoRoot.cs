/*
 * Locates the repository root by climbing from a start folder through its parents until one
 * contains the marker file.
 */
namespace Skyburst.ContentGen;

internal static class RepoRoot
{
    private const string Marker = "Skyburst.slnx";

    /// <summary>
    /// The working directory wins; the program's own folder is the fallback.
    /// </summary>
    public static string Find() =>
        TryFind(Environment.CurrentDirectory)
        ?? TryFind(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException($"no {Marker} above {Environment.CurrentDirectory}; pass the content folder explicitly");

    public static string? TryFind(string start)
    {
        // Parent is null at the filesystem root, which ends the climb.
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, Marker)))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
