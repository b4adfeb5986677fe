/*
 * Puts regular files, links, FIFOs, folders and devices in the way of DataFile and checks what it
 * reads, refuses, writes or leaves alone. Plant makes the obstacle in a temporary data folder, and
 * Outside makes a file beside that folder whose bytes show whether anything was written through a
 * link. Calls that could hang on a FIFO or device go through Bounded, with Record.Exception inside
 * it so that a refusal comes back as a value. Kinds a machine cannot make are skipped.
 */
using System.Runtime.InteropServices;
using Skyburst.Engine.Files;

namespace Skyburst.Engine.Tests.Files;

/// <summary>
/// The game's own files in the data folder: only regular files are read or written, never through a link, never
/// blocking on a FIFO, never reading a device without end; files made new are made new, files replaced are renamed
/// over.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// Holds both the data folder and the outside file, so deleting it clears up everything. xUnit
    /// makes a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-datafile-").FullName;
    private readonly string _dir;

    public DataFileTests() => _dir = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>A file outside the folder that a planted link points to, with what it held.</summary>
    private (string Path, byte[] Bytes) Outside()
    {
        var path = Path.Combine(_root, "outside.txt");
        var bytes = "the player's own file\n"u8.ToArray();
        File.WriteAllBytes(path, bytes);
        return (path, bytes);
    }

    /// <summary>Puts something other than a regular file at <paramref name="name"/>; null when this machine cannot.</summary>
    private string? Plant(string kind, string name, string? linkTarget = null)
    {
        var path = In(name);
        switch (kind)
        {
            case "FIFO":
                if (!OperatingSystem.IsLinux()) return null;
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to a file":
                // Callers that later check the target pass it in; the others get an outside file
                // made on the spot.
                File.CreateSymbolicLink(path, linkTarget ?? Outside().Path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link":
                // The target is a name in the data folder that nothing creates, so a test can tell
                // a write through the link by that file appearing.
                File.CreateSymbolicLink(path, In("nowhere"));
                break;
        }
        return path;
    }

    /// <summary>
    /// Returns a string only so that it can stand to the right of ?? where Plant gave null.
    /// </summary>
    private static string NoFifos()
    {
        MachineLacks.Skip("FIFOs", "they are made here with Linux's mkfifo");
        return "";
    }

    public static TheoryData<string> Kinds() => new() { "FIFO", "folder", "link to a file", "link to /dev/zero", "dangling link" };

    // A guard against a hang, not a timing: a FIFO with no writer blocks a plain open for ever.
    private static T Bounded<T>(Func<T> action)
    {
        // Wait rethrows a failure of the action wrapped in an AggregateException, so callers
        // record exceptions inside the action. When the time runs out the test fails, but the
        // blocked task is not cancelled and keeps its thread.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the call blocked");
        return task.Result;
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Reading_refuses_anything_but_a_regular_file_at_once(string kind)
    {
        var path = Plant(kind, "GameInfo.dat") ?? NoFifos();
        var refused = Bounded(() => Record.Exception(() => DataFile.ReadAll(path, 1 << 20)));
        var e = Assert.IsType<NotARegularFileException>(refused);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/null")]
    public void A_device_is_refused_on_the_opened_handle_not_read(string device)
    {
        if (!File.Exists(device)) MachineLacks.Skip(device, "no such device here");
        var e = Bounded(() => Record.Exception(() => DataFile.ReadAll(device, 1 << 20)));
        // The refusal goes by the kind of file and not by how much it would give: /dev/null, which
        // ends at once, is turned away just like the endless /dev/zero.
        Assert.Equal("a character device", Assert.IsType<NotARegularFileException>(e).Kind);
    }

    [SkippableFact]
    public void The_cap_counts_the_bytes_read_not_the_size_the_file_reports()
    {
        // A file of the kernel reports a size of 0 and gives kilobytes: the cap must still hold.
        const string maps = "/proc/self/maps";
        if (!OperatingSystem.IsLinux() || !File.Exists(maps)) MachineLacks.Skip("/proc", "not Linux");
        // Confirms the premise first: if this file reported its true size, the test would no
        // longer tell counted bytes from reported ones.
        Assert.Equal(0, new FileInfo(maps).Length);
        // The same file is refused with a cap of 64 bytes and read with one of a mebibyte, so it
        // is the cap that decides and not the odd size.
        Assert.IsType<FileTooLargeException>(Record.Exception(() => DataFile.ReadAll(maps, 64)));
        Assert.True(DataFile.ReadAll(maps, 1 << 20)!.Length > 64);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(1, 4096)]
    public void A_regular_file_within_the_cap_is_read_whole_and_one_byte_over_is_refused(int length, int cap)
    {
        var bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(In("f"), bytes);
        // The cap is inclusive: 10 bytes pass a cap of 10, while 11 are refused below. An empty
        // file gives an empty array, which keeps it apart from the null of a missing one.
        Assert.Equal(bytes, DataFile.ReadAll(In("f"), cap));
        File.WriteAllBytes(In("g"), new byte[cap + 1]);
        Assert.IsType<FileTooLargeException>(Record.Exception(() => DataFile.ReadAll(In("g"), cap)));
        Assert.Null(DataFile.ReadAll(In("missing"), cap));
        // A path that runs through a regular file cannot exist, and counts as missing rather than
        // as an error.
        Assert.Null(DataFile.ReadAll(Path.Combine(In("f"), "under-a-file"), cap));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Appending_to_the_log_refuses_a_planted_link_or_special_file_and_writes_nothing_through_it(string kind)
    {
        // Made for every kind, even those that do not point to it, so that the check of its bytes
        // is the same for all.
        var outside = Outside();
        var path = Plant(kind, "skyburst.log", outside.Path) ?? NoFifos();
        var e = Bounded(() => Record.Exception(() => DataFile.OpenAppend(path).Dispose()));
        // Any subclass of IOException will do, as the kinds may be refused in different ways.
        Assert.IsAssignableFrom<IOException>(e);
        Assert.Equal(outside.Bytes, File.ReadAllBytes(outside.Path));
        // Opening for append can create a missing file, and through a dangling link that would
        // happen at the link's target.
        if (kind == "dangling link") Assert.False(File.Exists(In("nowhere")), "the link's target was made");
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("regular file")]
    public void Creating_new_never_writes_through_or_over_what_is_there(string kind)
    {
        var outside = Outside();
        var path = In("GameInfo.dat.tmp");
        if (kind == "regular file") File.WriteAllBytes(path, [7]);
        else Plant(kind, "GameInfo.dat.tmp", outside.Path);
        // The name being taken is enough to fail, whether by a file, a live link or a link to
        // nothing.
        Assert.IsAssignableFrom<IOException>(Record.Exception(() => DataFile.CreateNew(path).Dispose()));
        Assert.Equal(outside.Bytes, File.ReadAllBytes(outside.Path));
        if (kind == "regular file") Assert.Equal([7], File.ReadAllBytes(path));
        if (kind == "dangling link") Assert.False(File.Exists(In("nowhere")), "the link's target was made");
    }

    [Fact]
    public void Replacing_renames_a_new_file_over_a_planted_link_and_leaves_the_link_target_alone()
    {
        var outside = Outside();
        var path = In("settings.json");
        File.CreateSymbolicLink(path, outside.Path);
        DataFile.Replace(path, "{}"u8);
        Assert.Equal(outside.Bytes, File.ReadAllBytes(outside.Path));
        // A null LinkTarget shows that the name now holds a file of its own; had the link been
        // followed, it would still be there.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(path));
        // Nothing else may be left in the folder, so the temporary file must be gone after the
        // rename.
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    [Fact]
    public void Temporary_names_differ_for_every_write_and_are_known_again_by_the_start_that_tidies_up()
    {
        var path = In("GameInfo.dat");
        // The set drops repeats, so a count of 100 means that all the names differ.
        var names = Enumerable.Range(0, 100).Select(_ => DataFile.TempPathFor(path)).ToHashSet();
        Assert.Equal(100, names.Count);
        Assert.DoesNotContain(path + ".tmp", names);
        Assert.All(names, n => Assert.True(DataFile.IsTempNameOf(Path.GetFileName(n), "GameInfo.dat"), n));
        // The tidying must not claim too much: a .bad file beside the data file is not a temporary
        // one, and a temporary file of settings.json does not belong to GameInfo.dat.
        Assert.False(DataFile.IsTempNameOf("GameInfo.dat.bad", "GameInfo.dat"));
        Assert.False(DataFile.IsTempNameOf("settings.json.0123456789abcdef.tmp", "GameInfo.dat"));
    }

    [Theory]
    [InlineData("regular file", "a file")]
    [InlineData("folder", "a folder")]
    [InlineData("link to a file", "a symbolic link")]
    [InlineData("dangling link", "a symbolic link")]
    [InlineData("nothing", null)]
    public void What_is_at_a_name_is_told_without_following_a_link(string kind, string? expected)
    {
        // With "nothing" the name stays free, the one case that gives null; a dangling link is
        // still reported as a link although its target is missing.
        if (kind == "regular file") File.WriteAllBytes(In("x"), [1]);
        else if (kind != "nothing") Plant(kind, "x");
        Assert.Equal(expected, DataFile.KindOf(In("x")));
    }
}
