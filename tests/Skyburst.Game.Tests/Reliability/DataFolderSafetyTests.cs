/*
 * Runs the real program headless, as a child process, over data folders prepared with obstacles,
 * and checks what is left on disk afterwards. A typical test makes a folder under a private
 * temporary root, plants its obstacle, starts the game through ProgramRun, waits for the exit
 * code, then compares the save with the progress in the JSON report the run wrote. Standard error
 * is the other witness: tests look there for the wording of a refusal and count how often it was
 * said. Tests needing Linux, root or a mount skip themselves with a reason when the machine lacks
 * it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Xunit.Abstractions;
using Skyburst.Engine.Files;
using Skyburst.Platform;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// The real program over a data folder that another user, another copy of the game or a hostile neighbour has been
/// at: a save it may not read, a second copy on the same folder, FIFOs and devices under the game's file names, links
/// planted where it writes, a disk of one megabyte. Whatever is there, the program plays to its end, writes nothing
/// outside its folder and nothing over a file it could not read, and its progress on disk is the progress it played.
/// </summary>
[Collection("data folder faults, beside the scenes")]
public sealed partial class DataFolderSafetyTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Reports and outside targets are put directly under this root, beside the data folder, when a
    /// test must tell them apart from what the game writes in its own folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-folder-safety-").FullName;

    /// <summary>
    /// Mounts go first: a folder that still has a disk mounted on it cannot be removed, so the
    /// recursive delete would fail.
    /// </summary>
    public void Dispose()
    {
        foreach (var mounted in _mounts) mounted.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Filled by the small disk test and empty for the others, where Dispose has just the folder to
    /// delete.
    /// </summary>
    private readonly List<IDisposable> _mounts = new();

    private string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>
    /// Builds the bytes with the game's own codec, so the program under test takes them as a real
    /// save. The skin choice is consistent: index 1 is selected and is one of the two unlocked.
    /// </summary>
    private static byte[] SaveOf(int hi, int stars)
    {
        var d = new GameData();
        d.setIsGameStartedFirstTime(false);
        d.setIsMusicOn(true);
        d.setHiScore(hi);
        d.setShowRate(false);
        d.setSkinUnlocked([true, true, false, false, false, false]);
        d.setSelectedSkin(1);
        d.setStars(stars);
        return SaveFileCodec.Write(d);
    }

    /// <summary>
    /// A save that does not decode fails the test here with its path, so callers can use the result
    /// without a null check.
    /// </summary>
    private static GameData ReadSave(string path)
    {
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(path), out var d) && d != null, path + " does not read as a save");
        return d;
    }

    private static JsonNode Progress(string report) => JsonNode.Parse(File.ReadAllText(report))!["progress"]!;

    /// <summary>
    /// Compares the decoded file with what the run reported as its progress. A save that is valid
    /// but stale, from before the last change to one of these values, fails here.
    /// </summary>
    private static void AssertSaveIsTheReportsProgress(string save, string report)
    {
        var saved = ReadSave(save);
        var progress = Progress(report);
        Assert.Equal(progress["hiScore"]!.GetValue<int>(), saved.getHiScore());
        Assert.Equal(progress["stars"]!.GetValue<int>(), saved.getStars());
        Assert.Equal(progress["selectedSkin"]!.GetValue<int>(), saved.getSelectedSkin());
        Assert.Equal(progress["skinUnlocked"]!.AsArray().Select(n => n!.GetValue<bool>()), saved.getSkinUnlocked()!);
    }

    /// <summary>
    /// Waits for the exit before reading the output, so the checks below see all of it. The comma
    /// and space in ", 0 exceptions" matter: ", 10 exceptions" does not contain that text, while a
    /// bare "0 exceptions" would match it.
    /// </summary>
    private static void AssertPlayedToTheEnd(ProgramRun run)
    {
        Assert.True(run.WaitForExit() == 0, run.AllOutput);
        Assert.False(run.ShowsAStackTrace(), run.AllOutput);
        Assert.Contains(", 0 exceptions", run.StandardError, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts lines, not occurrences: a line that holds the text twice counts once.
    /// </summary>
    private static int Lines(string text, string containing) => text.Split('\n').Count(l => l.Contains(containing, StringComparison.Ordinal));

    /// <summary>
    /// Returns 0 on success and -1 on failure, as the C call does. SetLastError keeps the error
    /// number for Marshal to read afterwards.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The mode carries both the node type and its permissions, and the device number packs major
    /// and minor together.
    /// </summary>
    [DllImport("libc", EntryPoint = "mknod", SetLastError = true)]
    private static extern int MakeNode([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong device);

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int ChangeOwner([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")] // skipped elsewhere, before any Unix call
    public void A_save_the_player_may_not_read_is_left_exactly_as_it_is_and_the_game_plays_on_without_saving()
    {
        // Root reads every file; the game must run as a user the save's mode shuts out.
        if (!OperatingSystem.IsLinux()) MachineLacks.Skip("Linux", "the game is run as the unprivileged user nobody with runuser");
        // Root is needed twice: to give the folder to another user and to start the game as that
        // user.
        if (!Environment.IsPrivilegedProcess) MachineLacks.Skip("root", "the game is run as the unprivileged user nobody, over a save that only root may read");
        if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser") && !File.Exists("/usr/bin/runuser"))
            MachineLacks.Skip("runuser (util-linux)", "the game is run as the unprivileged user nobody with it");
        var nobody = UserId("nobody");
        if (nobody == null) MachineLacks.Skip("the user nobody", "the game is run as that user");

        // The test's folders are private to root: open the way down to the data folder, which nobody may write in.
        File.SetUnixFileMode(_root, (UnixFileMode)Convert.ToInt32("755", 8));
        var data = NewFolder("data");
        // The folder now belongs to nobody while the save written next stays root's. The game can
        // therefore create, rename and delete in the folder, and could replace the save without
        // reading it. That it does not is what this test proves.
        Assert.Equal(0, ChangeOwner(data, nobody.Value.Uid, nobody.Value.Gid));
        var save = Path.Combine(data, SaveFileStore.FileName);
        var bytes = SaveOf(1205, 600);
        File.WriteAllBytes(save, bytes);
        // Read and write for the owner alone, which is root, so the game's attempt to open the
        // save is denied.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Taken after the last write to the file, since changing the mode does not alter the write
        // time.
        var mtime = File.GetLastWriteTimeUtc(save);
        // Inside the data folder, unlike in the other tests, because nobody has no right to create
        // files in the root folder above it.
        var report = Path.Combine(data, "report.json");

        using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "300", "--seed", "3", "--report", report],
            new Dictionary<string, string?> { ["HOME"] = data, ["DOTNET_CLI_HOME"] = data }, runAs: ["runuser", "-u", "nobody", "--"]);
        AssertPlayedToTheEnd(run);

        // Equal bytes alone would miss a rewrite with the same content, so the write time and the
        // mode are compared as well.
        Assert.Equal(bytes, File.ReadAllBytes(save));
        Assert.Equal(mtime, File.GetLastWriteTimeUtc(save));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(save));
        Assert.False(File.Exists(save + ".bad"), "a save that was never read was set aside\n" + run.AllOutput);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        // One line for the whole run, however many times the game had progress to save in it.
        var said = run.StandardError.Split('\n').Where(l => l.Contains(SaveFileStore.CannotSavePrefix, StringComparison.Ordinal)).ToArray();
        Assert.True(said.Length == 1, "said " + said.Length + " times\n" + run.AllOutput);
        Assert.Contains("GameInfo.dat cannot be read (Permission denied)", said[0], StringComparison.Ordinal);
        output.WriteLine(said[0]);
        // It played from the first-run progress, in memory.
        var progress = Progress(report);
        Assert.True(progress["hiScore"]!.GetValue<int>() < 1205 || progress["stars"]!.GetValue<int>() != 600, "the run did not start afresh");
    }

    /// <summary>
    /// Reads the colon-separated account file, where field 0 is the name, 2 the user id and 3 the
    /// group id: "nobody:x:65534:65534:..." gives (65534, 65534). Lines with fewer than four fields
    /// are passed over, and a name not listed gives null, which the caller turns into a skip.
    /// </summary>
    private static (int Uid, int Gid)? UserId(string name)
    {
        foreach (var line in File.ReadLines("/etc/passwd"))
        {
            var f = line.Split(':');
            if (f.Length > 3 && f[0] == name) return (int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
        }
        return null;
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_refuses_before_it_touches_anything_and_the_first_keeps_its_progress()
    {
        var data = NewFolder("data");
        var save = Path.Combine(data, SaveFileStore.FileName);
        // A known starting point: the high score of 50 is checked again at the end, to show that
        // the first copy went on from this save.
        File.WriteAllBytes(save, SaveOf(50, 20));
        var firstReport = Path.Combine(_root, "first.json");
        var secondReport = Path.Combine(_root, "second.json");

        using var first = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "7200", "--seed", "4", "--report", firstReport]);
        // Once the first has saved once, it holds the folder; held still (stopped) while the second tries, so nothing the
        // second saw could have come from the first's own progress meanwhile.
        var wait = Stopwatch.StartNew();
        while (!first.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60) && !first.StandardError.Contains("game over", StringComparison.Ordinal)) Thread.Sleep(2);
        // A first copy that had already exited would no longer hold the folder, and the second
        // would have nothing to be refused by.
        Assert.False(first.HasExited, "the first copy ended before the second was started\n" + first.AllOutput);
        string listing;
        byte[] saved;
        // The first copy runs on when this block ends, which must come before the wait for its
        // exit below.
        using (first.Freeze())
        {
            // One line per entry with path, length and write time, in ordinal order so that the
            // order of enumeration does not matter. Comparing it later shows an entry added,
            // removed, resized or rewritten at the same size.
            listing = string.Join("\n", Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal).Select(p => p + " " + new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks));
            saved = File.ReadAllBytes(save);
            using var second = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "600", "--seed", "5", "--report", secondReport]);
            // The refusal is an exit code of 1, not a crash and not a run that plays on without
            // saving.
            Assert.True(second.WaitForExit() == 1, second.AllOutput);
            Assert.Contains("Skyburst is already running with this data folder", second.StandardError, StringComparison.Ordinal);
            Assert.Equal(1, Lines(second.StandardError.Trim(), ""));
            Assert.False(File.Exists(secondReport), "the second copy wrote a report");
            Assert.Equal(saved, File.ReadAllBytes(save));
            Assert.Equal(listing, string.Join("\n", Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal).Select(p => p + " " + new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks)));
            output.WriteLine(second.StandardError.Trim());
        }

        AssertPlayedToTheEnd(first);
        AssertSaveIsTheReportsProgress(save, firstReport);
        Assert.True(ReadSave(save).getHiScore() >= 50);
        // The log shows a single start, so the refused copy did not write its own start into the
        // first copy's log.
        Assert.Equal(1, Lines(File.ReadAllText(Path.Combine(data, "skyburst.log")), "starting: "));
    }

    /// <summary>
    /// Pairs a file name with the kind of node put in its place. The save's name is the special
    /// case in the test, because then no progress can reach the disk.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles() => new()
    {
        { SaveFileStore.FileName, "FIFO" },
        { SaveFileStore.FileName, "character device" },
        { "skyburst.log", "FIFO" },
        { "skyburst.log", "character device" },
        { DataFolderLock.FileName, "FIFO" },
        { "leaderboard.db", "FIFO" },
        { "startup.jitprofile", "FIFO" },
    };

    [SkippableTheory]
    [MemberData(nameof(SpecialFiles))]
    public void A_FIFO_or_a_device_under_one_of_the_games_names_is_refused_at_once_and_left_as_it_is(string name, string kind)
    {
        if (!OperatingSystem.IsLinux()) MachineLacks.Skip("Linux", "FIFOs and device nodes are made with Linux's mknod");
        var data = NewFolder("data");
        var path = Path.Combine(data, name);
        if (kind == "FIFO")
        {
            // The mode is octal 666, which C# has no literal for. Opening a FIFO normally blocks
            // until the other end is opened too, and nothing here opens it, so a game that simply
            // opened this path would hang instead of ending.
            Assert.Equal(0, MakeFifo(path, 0x1B6));
        }
        else
        {
            if (!Environment.IsPrivilegedProcess) MachineLacks.Skip("root", "a device node (a copy of /dev/zero) is made with mknod");
            // The same device as /dev/zero: character device 1:5, endless zeros to a reader that trusts no size.
            if (MakeNode(path, 0x2000 | 0x1B6, (1UL << 8) | 5) != 0) MachineLacks.Skip("the right to make device nodes", Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        // Noted before the run so that the check afterwards shows the node is still of the same
        // kind, not replaced by an ordinary file.
        var before = DataFile.KindOf(path);

        var report = Path.Combine(_root, "report.json");
        using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "120", "--seed", "6", "--report", report]);
        AssertPlayedToTheEnd(run);
        Assert.Equal(before, DataFile.KindOf(path));
        Assert.Contains(path, run.StandardError, StringComparison.Ordinal);
        Assert.Contains("not a regular file", run.StandardError, StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".bad"), "a special file was set aside");
        // With the save's own name taken, the game says once that it cannot save and leaves no
        // temporary file behind. With another name taken, saving must work as usual.
        if (name == SaveFileStore.FileName)
        {
            Assert.Equal(1, Lines(run.StandardError, SaveFileStore.CannotSavePrefix));
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        }
        else
        {
            // The save is untouched by the neighbour's trouble.
            AssertSaveIsTheReportsProgress(Path.Combine(data, SaveFileStore.FileName), report);
        }
        output.WriteLine(name + " as a " + kind + ": " + run.StandardError.Split('\n').First(l => l.Contains("not a regular file", StringComparison.Ordinal)));
    }

    [Fact]
    public void Links_planted_under_every_name_the_game_writes_are_never_written_through()
    {
        var data = NewFolder("data");
        var outside = NewFolder("outside");
        var victim = Path.Combine(outside, "victim.txt");
        var content = "the player's own file\n"u8.ToArray();
        File.WriteAllBytes(victim, content);
        // Does not exist, and must not exist after the run. Writing through a link to it would
        // create it, whereas writing through a link to the victim would change the victim's
        // content.
        var dangling = Path.Combine(outside, "made-through-a-link");

        // A save to be set aside, so that the .bad name is written; the names of the game's own files; and the names
        // the pictures of the next two minutes would get, the way a neighbour who knows the clock would plant them.
        // (A link in the lock's place is in DataFolderLockTests: the folder then goes unlocked and no profile is used.)
        File.WriteAllBytes(Path.Combine(data, SaveFileStore.FileName), [1, 2, 3]);
        var names = new List<string>
        {
            SaveFileStore.FileName + ".tmp", SaveFileStore.FileName + ".bad", "settings.json.tmp", "startup.jitprofile", "skyburst.log",
        };
        var now = DateTime.Now;
        // Covers 122 seconds, from two before now to 119 after, with four names each: the plain
        // one and the suffixes -1 to -3. That is 488 picture names, and 493 with the five above.
        for (var s = -2; s < 120; s++)
        {
            var stem = now.AddSeconds(s).ToString(ScreenshotFiles.NamePattern, CultureInfo.InvariantCulture);
            names.Add(stem + ".png");
            for (var n = 1; n <= 3; n++) names.Add(stem + "-" + n + ".png");
        }
        // Alternates the two targets by index. The .bad name at index 1 gets the dangling link and
        // the log at index 4 the victim. The plain picture names fall on odd indexes, so they
        // dangle, as do the -2 names.
        for (var i = 0; i < names.Count; i++) File.CreateSymbolicLink(Path.Combine(data, names[i]), i % 2 == 0 ? victim : dangling);

        var report = Path.Combine(_root, "report.json");
        using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "600", "--seed", "7", "--report", report]);
        AssertPlayedToTheEnd(run);

        Assert.Equal(content, File.ReadAllBytes(victim));
        Assert.False(File.Exists(dangling), "a file was made through a dangling link\n" + run.AllOutput);
        // Catches a file made outside under some other name, which the two checks above would not
        // see.
        Assert.Equal([victim], Directory.GetFiles(outside));
        AssertSaveIsTheReportsProgress(Path.Combine(data, SaveFileStore.FileName), report);
        // Each link refused where it stood in the way is said so; the .bad one was renamed over (the link itself).
        foreach (var refused in new[] { "skyburst.log", "startup.jitprofile" })
        {
            var said = Path.Combine(data, refused) + " is a symbolic link";
            Assert.True(run.StandardError.Contains(said, StringComparison.Ordinal), "not said: " + said + "\n" + run.AllOutput);
        }
        // The three planted bytes were set aside as an unreadable save. This name began as a
        // dangling link, so reading them back here also shows that the link itself was replaced by
        // a real file.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(data, SaveFileStore.FileName + ".bad")));
        // Leaves out the planted links, which also end in .png, and keeps the real files the game
        // wrote.
        var pictures = Directory.GetFiles(data, "*.png").Where(p => new FileInfo(p).LinkTarget == null).ToArray();
        Assert.NotEmpty(pictures);
        output.WriteLine(pictures.Length + " pictures written beside " + names.Count + " planted links");
    }

    /// <summary>
    /// Group 1 is the path as logged. It stops at white space, so the path must contain none.
    /// </summary>
    [GeneratedRegex(@"screenshot written: (\S+\.png)")]
    private static partial Regex PictureWritten();

    [Fact]
    public void Headless_pictures_are_named_by_the_real_clock_and_no_run_writes_over_anothers()
    {
        var data = NewFolder("data");
        var report = Path.Combine(_root, "report.json");
        var started = DateTime.Now.AddSeconds(-1);
        // Half an hour of play in a few seconds: a name from the game's own clock would run far ahead of the real one.
        using (var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "1800", "--seed", "8", "--report", report]))
        {
            AssertPlayedToTheEnd(run);
            var ended = DateTime.Now.AddSeconds(1);
            var written = PictureWritten().Matches(run.StandardError).Select(m => m.Groups[1].Value).ToArray();
            // More pictures than are kept must be written, or the count of kept files below would
            // not show that older ones are removed.
            Assert.True(written.Length > ScreenshotFiles.MaxKept, "only " + written.Length + " runs ended\n" + run.AllOutput);
            // The log lists pictures since deleted too, so a name used twice within the run shows
            // up here.
            Assert.Equal(written.Length, written.Distinct().Count());
            foreach (var path in written)
            {
                // The first 17 characters are the date and time, as in YYYY-MM-DD-HHMMSS; cutting
                // there drops a suffix such as -1 as well as the extension.
                var time = DateTime.ParseExact(Path.GetFileName(path)[..17], ScreenshotFiles.NamePattern, CultureInfo.InvariantCulture);
                // Names hold whole seconds, so the lower bound is cut down to one: a start noted
                // at 10:00:00.7 becomes 10:00:00.0, and a picture named 10:00:00 is still in
                // range.
                Assert.InRange(time, started.AddTicks(-started.Ticks % TimeSpan.TicksPerSecond), ended);
            }
            Assert.Equal(ScreenshotFiles.MaxKept, Directory.GetFiles(data, "*.png").Length);
            output.WriteLine(written.Length + " pictures, from " + Path.GetFileName(written[0]) + " to " + Path.GetFileName(written[^1]));
        }

        // A second run in the same seconds adds its own pictures beside the first's.
        var kept = Directory.GetFiles(data, "*.png").ToDictionary(p => p, File.ReadAllBytes);
        using (var again = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "600", "--seed", "8"]))
        {
            AssertPlayedToTheEnd(again);
            var newest = PictureWritten().Matches(again.StandardError).Select(m => m.Groups[1].Value).ToArray();
            Assert.NotEmpty(newest);
            // Compares names with the list taken before this run, because the pictures of the
            // first run may have been removed since to stay within the limit.
            Assert.All(newest, p => Assert.DoesNotContain(p, kept.Keys));
        }
    }

    [SkippableFact]
    public void Two_hours_on_a_one_megabyte_disk_end_with_the_progress_played_on_disk()
    {
        var data = NewFolder("data");
        // 1 << 20 is 1,048,576 bytes, mounted on the data folder itself, so whatever the game
        // writes there shares that space.
        var disk = MachineFaults.MountSmallDisk(data, 1 << 20, out var why);
        if (disk == null) MachineLacks.Skip("a small disk of its own", why);
        // Handed to Dispose, which unmounts it before deleting the folder, also when an assertion
        // below fails.
        _mounts.Add(disk);

        // Kept off the small disk, so the report takes none of the space being tested.
        var report = Path.Combine(_root, "report.json");
        using var run = ProgramRun.Start(["--headless", "--bot", "--data-dir", data, "--seconds", "7200", "--seed", "9", "--report", report]);
        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(10)) == 0, run.AllOutput);
        Assert.False(run.ShowsAStackTrace(), run.AllOutput);

        AssertSaveIsTheReportsProgress(Path.Combine(data, SaveFileStore.FileName), report);
        var pictures = Directory.GetFiles(data, "*.png");
        Assert.InRange(pictures.Length, 1, ScreenshotFiles.MaxKept);
        var free = new DriveInfo(data).AvailableFreeSpace;
        var taken = pictures.Sum(p => new FileInfo(p).Length);
        // Pictures may take at most a tenth of the space they and the free bytes make up together.
        // With 720,000 bytes free, 80,000 bytes of pictures just pass, as a tenth of 800,000.
        Assert.True(taken <= (taken + free) / 10, taken + " bytes of pictures, " + free + " free");
        // The disk must not have been too full for a save at any time in the run, even one that a
        // later save made good.
        Assert.Equal(0, Lines(run.StandardError, "cannot save progress"));
        output.WriteLine("progress " + Progress(report).ToJsonString() + "; " + pictures.Length + " pictures (" + taken + " bytes), " + free + " bytes free");
    }
}
