using System.Diagnostics;
using System.Text.Json.Nodes;
using Skyburst.Game.Core;
using Xunit.Abstractions;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The real program, playing headless, over a data folder the machine lets down while it plays: read-only, a disk
/// that fills up, a file where the folder should be, the folder taken away. Partway through the run the fault is
/// undone.
/// </summary>
/// <remarks>
/// The game must play on to its end (exit 0, no exception), say once that progress cannot be saved (not once per
/// save), keep the last save as it was while the fault lasts, and save the progress again once it can, in the same
/// run. Faults this machine cannot make (a mount needs root) are reported in the output; the injected failures of
/// the save's temporary file (GameManagerTests) stand in for them.
/// </remarks>
[Collection("data folder faults, beside the scenes")]
public sealed class DataFolderFaultTests(ITestOutputHelper output) : IDisposable
{
    private const string GameSeconds = "900";
    private static readonly TimeSpan FaultSeen = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-folder-fault-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string> Faults() => new() { "read-only folder", "full disk", "a file where the folder should be", "a folder under a file", "folder removed while playing" };

    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public void The_game_plays_on_says_so_once_keeps_the_last_save_and_saves_again_once_it_can(string fault)
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var why = "";
        using var disk = fault == "full disk" ? MachineFaults.MountSmallDisk(data, 512 * 1024, out why) : null;
        if (fault == "full disk" && disk == null) MachineLacks.Skip("a small disk of its own", why);

        var save = Path.Combine(data, SaveFileStore.FileName);
        byte[]? before = null;
        if (fault is "read-only folder" or "full disk" or "folder removed while playing")
        {
            using var first = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "30", "--seed", "1"]);
            Assert.True(first.WaitForExit() == 0, first.AllOutput);
            before = File.ReadAllBytes(save);
        }

        var (dataDir, undo) = Break(fault, data, out why);
        using (undo)
        {
            if (undo == null) MachineLacks.Skip("a way to make a " + fault, why);

            var report = Path.Combine(_root, "report.json");
            using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", dataDir, "--seconds", GameSeconds, "--seed", "2", "--report", report]);
            var wait = Stopwatch.StartNew();
            if (fault == "folder removed while playing")
            {
                // Once the run has saved, the folder goes, log file, leaderboard and all, the way a file manager
                // takes it to the wastebasket: one rename, after which the game's open files write on into the folder
                // in the wastebasket and every new file it makes goes to the path of the folder that is gone. The
                // wastebasket is emptied once the game has ended.
                while (wait.Elapsed < FaultSeen && !run.HasExited && File.ReadAllBytes(save).AsSpan().SequenceEqual(before)) Thread.Sleep(5);
                Directory.Move(data, Path.Combine(_root, "wastebasket"));
            }
            else
            {
                while (wait.Elapsed < FaultSeen && !run.HasExited && !run.StandardError.Contains("cannot save progress", StringComparison.Ordinal)) Thread.Sleep(5);
                Assert.True(run.StandardError.Contains("cannot save progress", StringComparison.Ordinal), "the failed save was not logged\n" + run.AllOutput);
                Thread.Sleep(300);
                if (before != null) Assert.Equal(before, File.ReadAllBytes(save));
                else Assert.False(Directory.Exists(dataDir), "a folder was made where it cannot be");
                undo.Dispose();
            }

            Assert.True(run.WaitForExit() == 0, run.AllOutput);
            Assert.False(run.ShowsAStackTrace(), run.AllOutput);
            Assert.Contains(", 0 exceptions", run.StandardError, StringComparison.Ordinal);
            var err = run.StandardError.Split('\n');
            var failures = err.Count(l => l.Contains("cannot save progress", StringComparison.Ordinal));
            var again = err.Count(l => l.Contains("progress saved again", StringComparison.Ordinal));
            Assert.True(fault == "folder removed while playing" ? failures <= 1 && again == failures : failures == 1 && again == 1,
                failures + " lines say progress cannot be saved and " + again + " that it is saved again\n" + run.AllOutput);
            Assert.True(err.Count(l => l.Contains("is unavailable", StringComparison.Ordinal)) <= 1, "the leaderboard's outage was logged more than once\n" + run.AllOutput);

            // The progress played after the fault was undone is on disk, and it is the progress the game ended with.
            var finalSave = Path.Combine(dataDir, SaveFileStore.FileName);
            Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(finalSave), out var saved) && saved != null, "the save does not read");
            Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
            var progress = JsonNode.Parse(File.ReadAllText(report))!["progress"]!;
            Assert.Equal(progress["hiScore"]!.GetValue<int>(), saved.getHiScore());
            Assert.Equal(progress["stars"]!.GetValue<int>(), saved.getStars());
            if (before != null) Assert.NotEqual(before, File.ReadAllBytes(finalSave));
            output.WriteLine(fault + ": " + string.Join(" | ", err.Where(l => l.Contains("cannot", StringComparison.Ordinal) || l.Contains("again", StringComparison.Ordinal)).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"^\d\d:\d\d:\d\d\.\d{3} ", ""))));
        }
    }

    /// <summary>Makes the fault; gives the folder to run the game on and the undo (null, with why, when the machine cannot).</summary>
    private (string DataDir, IDisposable? Undo) Break(string fault, string data, out string why)
    {
        why = "";
        switch (fault)
        {
            case "read-only folder":
                return (data, MachineFaults.MakeReadOnly(data, out why));
            case "full disk":
                var filler = MachineFaults.Fill(data);
                return (data, new MachineFaults.Undo(() => File.Delete(filler)));
            case "a file where the folder should be":
                var blocked = Path.Combine(_root, "blocked");
                File.WriteAllText(blocked, "not a folder");
                return (blocked, new MachineFaults.Undo(() => File.Delete(blocked)));
            case "a folder under a file":
                var parent = Path.Combine(_root, "parent");
                File.WriteAllText(parent, "not a folder");
                return (Path.Combine(parent, "data"), new MachineFaults.Undo(() => File.Delete(parent)));
            default:
                return (data, new MachineFaults.Undo(() => { }));
        }
    }
}
