using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The two dangerous moments of a save hit on purpose, every run: the program, asked to by SKYBURST_STOP_IN_SAVE,
/// stops itself part-way through writing the temporary file, or with the temporary file written whole but not yet
/// renamed over the save; the test then kills it outright (SIGKILL). The save on disk must be the one from before,
/// whole, and the next start must tidy the leftover away and go on from it.
/// </summary>
/// <remarks>The random kills of <see cref="CrashSafetyTests"/> cover every other moment.</remarks>
public sealed class StopInsideASaveTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-stop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavePath => Path.Combine(_dir, SaveFileStore.FileName);

    /// <summary>Files of the save's name other than the save itself and a set-aside copy: the temporary files of a save.</summary>
    private string[] Leftovers() =>
        Directory.GetFiles(_dir, SaveFileStore.FileName + "*").Where(f => f != SavePath && !f.EndsWith(".bad", StringComparison.Ordinal)).ToArray();

    [SkippableTheory]
    [InlineData("mid-write")]
    [InlineData("before-replace")]
    public void A_kill_inside_a_save_leaves_the_previous_save_whole(string where)
    {
        if (!OperatingSystem.IsLinux()) MachineLacks.Skip("Linux", "the program stops itself with a Linux signal");

        // Progress to lose: a minute of bot play from a first run.
        using (var first = ProgramRun.Start(["--headless", "--bot", "--data-dir", _dir, "--seconds", "60", "--seed", "11"]))
        {
            Assert.True(first.WaitForExit() == 0, first.AllOutput);
        }
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(SavePath), out var kept) && kept is { } && !kept.getIsGameStartedFirstTime(), "the first run left no progress");

        // The third save of the next run: past the start's own, in the middle of play. The save on disk then is the
        // second one, whole; the kill must leave exactly it.
        byte[] standing;
        using (var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", _dir, "--seconds", "1000000", "--seed", "12"],
                   new Dictionary<string, string?> { ["SKYBURST_STOP_IN_SAVE"] = where + ":3" }))
        {
            Assert.True(run.StopsWithin(Limit), "the program did not stop inside its third save\n" + run.AllOutput);
            standing = File.ReadAllBytes(SavePath);
            Assert.True(SaveFileCodec.TryRead(standing, out var second) && second != null && second.getHiScore() >= kept.getHiScore(),
                "the save standing at the stop is not the progress so far");
            Assert.True(run.Kill(), "the program had ended by itself");
            Assert.False(run.ShowsAStackTrace(), run.AllOutput);
        }

        Assert.Equal(standing, File.ReadAllBytes(SavePath));
        var written = File.ReadAllBytes(Assert.Single(Leftovers()));
        if (where == "mid-write")
        {
            Assert.True(written.Length > 0 && !SaveFileCodec.TryRead(written, out _), "the stop did not land part-way through the write (" + written.Length + " bytes)");
        }
        else
        {
            Assert.True(SaveFileCodec.TryRead(written, out _), "the stop before the rename found the temporary file incomplete");
        }

        // The next start removes the leftover, reads the save as it was, and saves on from it.
        using (var next = ProgramRun.Start(["--headless", "--bot", "--data-dir", _dir, "--seconds", "30", "--seed", "13"]))
        {
            Assert.True(next.WaitForExit() == 0, next.AllOutput);
            Assert.DoesNotContain(" error ", next.StandardError, StringComparison.Ordinal);
        }

        Assert.Empty(Leftovers());
        Assert.False(File.Exists(SavePath + ".bad"), "the save was set aside as unreadable");
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(SavePath), out var after) && after != null, "the save does not read after the next run");
        Assert.True(after.getHiScore() >= kept.getHiScore(), "the best score went back from " + kept.getHiScore() + " to " + after.getHiScore());
    }
}
