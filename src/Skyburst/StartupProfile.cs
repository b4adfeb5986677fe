using System.Runtime;
using Skyburst.Engine.Files;
using Skyburst.Platform;

namespace Skyburst;

/// <summary>
/// .NET's multicore JIT for the program's start: the methods a start compiles are recorded in a file in the data
/// folder, and from the next start on they are compiled ahead of use on another core, much of it while the window opens.
/// </summary>
/// <remarks>A missing, unwritable or stale profile costs only the gain. Once started, later calls do nothing.</remarks>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";
    private const string DataDirOption = "--data-dir";

    private static bool _started;

    /// <summary>
    /// Before the command line is parsed (parsing is a good part of what gets compiled): in the folder that
    /// <c>--data-dir</c> names, else the default data folder, if it exists already.
    /// </summary>
    public static void StartEarly(string[] args)
    {
        try
        {
            // The folder's lock comes first: a second copy of the game must not even record a profile there.
            var folder = DataFolder.Resolve(DataDirArgument(args));
            if (Directory.Exists(folder) && DataFolderLock.Take(folder, out _) == DataFolderLock.Outcome.Taken) Start(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The session reports an unusable folder once it has parsed the command line.
        }
    }

    /// <summary>A profile no start writes: anything larger is not ours.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Why the profile is not used (a link or a special file where it should be), for the log once it is open.</summary>
    public static string? Problem { get; private set; }

    /// <summary>
    /// In <paramref name="dataFolder"/>, unless a start before the parsing found the folder. The runtime opens the
    /// file by its name, so it is looked at first: a link or a special file there is left alone and no profile used.
    /// </summary>
    public static void Start(string dataFolder)
    {
        if (_started) return;
        _started = true;
        var path = Path.Combine(dataFolder, FileName);
        var kind = DataFile.KindOf(path);
        if (kind != null && kind != "a file")
        {
            Problem = "the start-up profile " + path + " is " + kind + ", not a regular file: left alone, and no profile recorded";
            return;
        }
        if (kind != null && new FileInfo(path).Length > MaxFileBytes) DataFile.TryDelete(path);
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>The value of <c>--data-dir DIR</c>, <c>--data-dir=DIR</c> or <c>--data-dir:DIR</c>; the last one given wins.</summary>
    internal static string? DataDirArgument(IReadOnlyList<string> args)
    {
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == DataDirOption)
            {
                if (i + 1 < args.Count) value = args[++i];
            }
            else if (a.Length > DataDirOption.Length && a.StartsWith(DataDirOption, StringComparison.Ordinal) && a[DataDirOption.Length] is '=' or ':')
            {
                value = a[(DataDirOption.Length + 1)..];
            }
        }
        return value;
    }
}
