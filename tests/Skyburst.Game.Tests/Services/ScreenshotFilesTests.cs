/*
 * Checks how end-of-run pictures are named, written and pruned on a real file system. Most tests
 * go through the game: Capture asks for a picture and runs the frames, while the harness clock
 * decides the file name. The test of the disk share calls ScreenshotFiles directly, so that it can
 * supply the free space, and the last test calls PngFile on paths it prepares. Write times are set
 * by hand where the order of age matters. The small-disk test saves the game after each picture to
 * show that pictures leave room for it.
 */
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.Tests.Reliability;
using Xunit.Abstractions;

namespace Skyburst.Game.Tests.Services;

/// <summary>
/// The end-of-run pictures in the data folder, through the game's own capture: named by the local time and never
/// written over anything already there, never through a planted link, pruned to the newest few and to a small share
/// of the disk, and never left half-written; the save always has room before them.
/// </summary>
public sealed class ScreenshotFilesTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fixed time makes the names predictable: this one gives 2031-07-04-120000.png.
    /// </summary>
    private static readonly DateTime Noon = new(2031, 7, 4, 12, 0, 0);

    /// <summary>
    /// Not a real PNG, only bytes of a known length and value; the tests that use it look at sizes
    /// and contents, not at an image.
    /// </summary>
    private static byte[] Picture(int bytes, byte fill) => Enumerable.Repeat(fill, bytes).ToArray();

    /// <summary>One capture of the end-of-run frame, as the plane's death asks for it, and the frames it takes.</summary>
    private static void Capture(ServicesHarness h)
    {
        // The call only asks for the picture. After the two frames the file is written and
        // destination names it, so callers can check both straight away.
        ShareScreenShot.instance!.TakeScreenshot();
        h.Tick(2);
    }

    [Fact]
    public void A_picture_never_overwrites_one_already_there_and_two_in_one_second_both_stay()
    {
        using var h = new ServicesHarness(capture: new FixedCapture(Picture(300, 7)));
        // The clock stands still for both captures, so both want the name that is already taken
        // and must fall back to -1 and -2.
        h.Now = Noon;
        var players = Path.Combine(h.DataFolder, "2031-07-04-120000.png");
        File.WriteAllBytes(players, [1, 2, 3]);
        h.Tick();
        Capture(h);
        Capture(h);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(players));
        // Ordinal order puts '-' before '.', so the numbered names come ahead of the plain one.
        Assert.Equal(["2031-07-04-120000-1.png", "2031-07-04-120000-2.png", "2031-07-04-120000.png"], h.Screenshots());
        Assert.Equal(Path.Combine(h.DataFolder, "2031-07-04-120000-2.png"), ShareScreenShot.instance!.destination);
        Assert.Empty(Directory.GetFiles(h.DataFolder, "*.tmp"));
    }

    [Fact]
    public void A_link_planted_at_the_pictures_name_is_refused_left_alone_and_the_picture_named_anew()
    {
        // The target lies outside the data folder, so a write that followed the link would show up
        // as a changed holiday.png.
        var outside = Directory.CreateTempSubdirectory("skyburst-shot-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "holiday.png");
            File.WriteAllBytes(target, [9, 9, 9]);
            using var h = new ServicesHarness(capture: new FixedCapture(Picture(300, 7)));
            h.Now = Noon;
            var link = Path.Combine(h.DataFolder, "2031-07-04-120000.png");
            File.CreateSymbolicLink(link, target);
            h.Tick();
            Capture(h);

            Assert.Equal([9, 9, 9], File.ReadAllBytes(target));
            // The link must still be there and point to the same file: it is neither replaced nor
            // removed to free the name.
            Assert.Equal(target, new FileInfo(link).LinkTarget);
            Assert.Equal(Picture(300, 7), File.ReadAllBytes(Path.Combine(h.DataFolder, "2031-07-04-120000-1.png")));
            Assert.Contains(h.Log.Lines, l => l.Contains("symbolic link", StringComparison.Ordinal) && l.Contains(link, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Only_the_newest_twenty_of_the_games_pictures_are_kept_and_nothing_of_the_players_is_touched()
    {
        using var h = new ServicesHarness(capture: new FixedCapture(Picture(300, 7)));
        // Each comes close to a game picture without matching the name pattern: another name, an
        // extra extension, a prefix before the date.
        var mine = new[] { "holiday.png", "2031-07-04-120000.png.bak", "screenshot-2031-07-04-115900.png" };
        foreach (var m in mine) File.WriteAllBytes(Path.Combine(h.DataFolder, m), [4]);
        h.Tick();
        var names = new List<string>();
        for (var i = 0; i < 25; i++)
        {
            // A minute's step gives each capture a name of its own, so no suffixes are needed.
            h.Now = Noon.AddMinutes(i);
            Capture(h);
            names.Add(Path.GetFileName(ShareScreenShot.instance!.destination));
            // Written in this order, whatever the file system's clock makes of it (each new one is newer still).
            File.SetLastWriteTimeUtc(ShareScreenShot.instance.destination, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }

        // Of 25 pictures the first five go, leaving 12:05 to 12:24. The names sort by time, and
        // the filter drops the player's own .png files from the comparison.
        Assert.Equal(names.Skip(5).Order(StringComparer.Ordinal), h.Screenshots().Where(ScreenshotFiles.IsPictureName));
        Assert.Equal(ScreenshotFiles.MaxKept, h.Screenshots().Count(ScreenshotFiles.IsPictureName));
        foreach (var m in mine) Assert.True(File.Exists(Path.Combine(h.DataFolder, m)), m + " was removed");
    }

    [Theory]
    [InlineData(10_000_000, 20)]   // plenty of room: the count is the limit
    [InlineData(35_000, 5)]        // a tenth of (free + twenty pictures of 1,000) = 5,500 bytes: five of them
    [InlineData(0, 2)]             // a tenth of the pictures' own 20,000 bytes
    public void The_pictures_never_take_more_than_a_tenth_of_the_room_they_and_the_free_space_make(long free, int kept)
    {
        var folder = Directory.CreateTempSubdirectory("skyburst-shot-share-").FullName;
        try
        {
            var log = new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false, keepLines: true);
            for (var i = 0; i < 30; i++)
            {
                // With 1,000,000,000 bytes reported free, a tenth is far more than thirty pictures
                // of 1,000 bytes, so the share cannot be the limit until Prune is called with the
                // case's own figure.
                var path = ScreenshotFiles.Write(folder, Noon.AddMinutes(i), Picture(1000, 1), log, _ => 1_000_000_000);
                File.SetLastWriteTimeUtc(path, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            }
            ScreenshotFiles.Prune(folder, log, _ => free);
            var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(kept, left.Length);
            // The newest stay.
            Assert.Equal(Enumerable.Range(30 - kept, kept).Select(i => Noon.AddMinutes(i).ToString(ScreenshotFiles.NamePattern, System.Globalization.CultureInfo.InvariantCulture) + ".png"), left);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void On_a_small_disk_the_pictures_give_way_to_the_save_and_none_is_left_half_written()
    {
        var folder = Directory.CreateTempSubdirectory("skyburst-shot-disk-").FullName;
        try
        {
            // Null means this machine cannot provide such a disk, and the test is skipped with the
            // reason. Declared inside the try, the disk is disposed before the finally block
            // deletes the folder.
            using var disk = MachineFaults.MountSmallDisk(folder, 512 * 1024, out var why);
            if (disk == null) MachineLacks.Skip("a small disk of its own", why);

            // Pictures of 100 KB: before any pruning, five fill the disk and the save has no room left.
            var capture = new FixedCapture(Picture(100 * 1024, 7));
            using var h = new ServicesHarness(dataFolder: folder, capture: capture);
            h.Tick();
            for (var i = 0; i < 12; i++)
            {
                h.Now = Noon.AddMinutes(i);
                Capture(h);
                // A different value each round shows which save is on the disk: the last is 100 +
                // 11 = 111.
                h.Gm.stars = 100 + i;
                h.Gm.Save();
                Assert.False(h.Gm.Store!.SavePending, "the save failed after picture " + i);
            }
            Assert.Equal(111, ReadStars(h.Gm.Store!.Path));
            var pictures = Directory.GetFiles(folder, "*.png").Sum(p => new FileInfo(p).Length);
            var free = new DriveInfo(folder).AvailableFreeSpace;
            output.WriteLine("pictures kept: " + h.Screenshots().Length + ", " + pictures + " bytes, " + free + " bytes free");
            // If the disk holds the 512 KB asked for, a tenth is at most 52,428 bytes, less than
            // one picture of 102,400, so this passes only when no picture is left.
            Assert.True(pictures <= (pictures + free) / 10, pictures + " bytes of pictures with " + free + " free");

            // A picture larger than the room left fails to write: nothing of it stays, the save still goes through.
            var filler = MachineFaults.Fill(folder);
            // Shortening the filler by 64 KB leaves room for a save but not for the 200 KB picture
            // that follows.
            using (var f = new FileStream(filler, FileMode.Open)) f.SetLength(f.Length - 64 * 1024);
            var before = h.Screenshots();
            capture.Png = Picture(200 * 1024, 8);
            h.Now = Noon.AddHours(1);
            Capture(h);
            // Only new names are ruled out, since older pictures may be pruned in the attempt.
            Assert.DoesNotContain(h.Screenshots(), p => !before.Contains(p));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
            Assert.Contains(h.Log.Lines, l => l.StartsWith("screenshot", StringComparison.Ordinal) && l.Contains("could not be written", StringComparison.Ordinal));
            h.Gm.stars = 500;
            h.Gm.Save();
            Assert.Equal(500, ReadStars(h.Gm.Store.Path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Creates a named pipe at the path. The result is 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [SkippableTheory]
    [InlineData("FIFO")]
    [InlineData("link to a picture")]
    [InlineData("picture")]
    public void A_picture_swapped_for_a_link_or_a_FIFO_after_it_was_written_is_not_looked_at(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("skyburst-shot-swap-").FullName;
        try
        {
            var real = Path.Combine(folder, "real.png");
            File.WriteAllBytes(real, PngFile.Solid(8, 8, 70, 140, 210));
            var path = Path.Combine(folder, "2031-07-04-120000.png");
            if (kind == "FIFO")
            {
                if (!OperatingSystem.IsLinux()) MachineLacks.Skip("FIFOs", "they are made here with Linux's mkfifo");
                // 0x1B6 is octal 0666, read and write for everyone before the umask; C# has no
                // octal literals.
                Assert.Equal(0, MakeFifo(path, 0x1B6));
            }
            else if (kind == "link to a picture") File.CreateSymbolicLink(path, real);
            else File.Copy(real, path);

            // A guard against a hang (a FIFO opened the plain way blocks for ever), not a timing.
            var look = Task.Run(() => PngFile.TryReadSize(path, out var w, out var h) ? (w, h) : ((int, int)?)null);
            Assert.True(look.Wait(TimeSpan.FromSeconds(30)), "looking at the picture blocked");
            // The plain picture is the control: it yields 8 by 8, so a null for the others comes
            // from the kind of file. The link is refused even though it leads to a valid picture.
            Assert.Equal(kind == "picture" ? (8, 8) : null, look.Result);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Decodes the file on disk and not the game's state, so a matching number proves that the save
    /// was written and can be read.
    /// </summary>
    private static int ReadStars(string save)
    {
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(save), out var d) && d != null);
        return d.getStars();
    }
}
