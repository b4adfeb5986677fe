using System.Text.RegularExpressions;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>The README's table of the data folder names every file the game leaves there.</summary>
public sealed partial class DataFolderContentsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-contents-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Every_file_a_played_session_leaves_in_the_data_folder_is_in_the_readme()
    {
        var data = Path.Combine(_root, "data");
        // Long enough for this seed's autopilot to finish runs, so the pictures and the leaderboard are there too.
        using var run = ProgramRun.Start(["--headless", "--bot", "--seconds", "240", "--seed", "4", "--data-dir", data]);
        Assert.True(run.WaitForExit() == 0, run.AllOutput);

        var documented = ReadmeNames();
        var left = Directory.GetFileSystemEntries(data).Select(e => Path.GetFileName(e) + (Directory.Exists(e) ? "/" : "")).ToList();
        Assert.Contains(left, f => f!.EndsWith(".png", StringComparison.Ordinal));
        Assert.Contains("GameInfo.dat", left);
        foreach (var file in left)
            Assert.True(documented.Any(d => d.IsMatch(file!)), file + " is in the data folder but not in the README's table (" + string.Join(", ", left) + ")");
    }

    // The first column of the table under "## The data folder": `GameInfo.dat`, `outbox/` (a folder),
    // `YYYY-MM-DD-HHMMSS-N.png` (letters of a date and a suffix, digits in the file).
    private static List<Regex> ReadmeNames()
    {
        var readme = File.ReadAllText(Path.Combine(ReliabilityPaths.RepositoryRoot, "README.md"));
        var start = readme.IndexOf("\n## The data folder\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no section \"The data folder\"");
        var end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var section = readme[start..(end < 0 ? readme.Length : end)];
        var names = new List<Regex>();
        foreach (Match m in TableName().Matches(section))
        {
            var pattern = Regex.Escape(m.Groups[1].Value);
            if (pattern.StartsWith("YYYY", StringComparison.Ordinal)) pattern = DatePart().Replace(pattern.Replace("N", @"\d+", StringComparison.Ordinal), @"\d");
            names.Add(new Regex("^" + pattern + "$", RegexOptions.CultureInvariant));
        }
        Assert.NotEmpty(names);
        return names;
    }

    [GeneratedRegex(@"^\| `([^`]+)` \|", RegexOptions.Multiline)]
    private static partial Regex TableName();

    [GeneratedRegex("[YMDHS]")]
    private static partial Regex DatePart();
}
