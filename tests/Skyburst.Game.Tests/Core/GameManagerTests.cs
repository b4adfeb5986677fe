/*
 * Exercises how GameManager restores, mends and saves the player's progress, in a scene with
 * nothing else in it over a temporary data folder. A typical test plants a save file, calls Start,
 * takes GameManager.instance, changes some fields, calls Save and reads the file back through
 * SaveFileCodec. The instance is static, so Dispose clears it between tests, and Start swaps _log
 * for the log of the started game, so log assertions must come after it. Write failures are made
 * through the store's OpenTempFile hook or by MachineFaults, and are expected to leave the last
 * good save in place with a single log line.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Reliability;
using Xunit.Abstractions;
using Peer = Skyburst.Game.Tests.Core.SavePeer.GameData;

namespace Skyburst.Game.Tests.Core;

/// <summary>The game state on its own: a scene holding just the game manager, over a temp data folder.</summary>
public sealed class GameManagerTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-gm-").FullName;
    /// <summary>
    /// Start replaces this log; the first one serves the test that builds its stores without a
    /// scene.
    /// </summary>
    private GameLog _log = new(null, echoToStderr: false, keepLines: true);

    // Where planted links point: outside the data folder, where the game must never write.
    private readonly string _outside = Directory.CreateTempSubdirectory("skyburst-gm-outside-").FullName;

    public void Dispose()
    {
        // The static field outlives the test, and the next one must not find the manager of a
        // scene that is gone.
        GameManager.instance = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    private string SavePath => Path.Combine(_dir, "GameInfo.dat");

    /// <summary>A scene of the game manager alone over the data folder, one frame in (see <see cref="LoneGameManager"/>).</summary>
    private (Runtime Runtime, GameLoop Loop) Start(int planes = 3, string? dataFolder = null)
    {
        // The number of planes sets how long the unlock array is after a first run, and which
        // selections count as valid.
        var game = LoneGameManager.Start(dataFolder ?? _dir, planes);
        _log = game.Log;
        return (game.Runtime, game.Loop);
    }

    private static GameData Data(bool firstRun, int hi, int stars, bool[]? skins, int selected, bool music = true)
    {
        var d = new GameData();
        d.setIsGameStartedFirstTime(firstRun);
        d.setIsMusicOn(music);
        d.setHiScore(hi);
        // False on purpose: a first run gives true, so a restored save can be told from the
        // defaults.
        d.setShowRate(false);
        d.setSkinUnlocked(skins);
        d.setSelectedSkin(selected);
        d.setStars(stars);
        return d;
    }

    /// <summary>
    /// Goes round the game's store, so the file holds just what the test says, including values the
    /// game would mend.
    /// </summary>
    private void WriteSave(GameData d) => File.WriteAllBytes(SavePath, SaveFileCodec.Write(d));

    private static GameData ReadSave(string path)
    {
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(path), out var d));
        return d!;
    }

    /// <summary>
    /// The defaults are 10 stars, no high score and plane 0 alone unlocked. The first-run flag is
    /// already false, because the start that made this progress has used it up.
    /// </summary>
    private static void AssertFirstRunProgress(GameManager gm, int planes)
    {
        Assert.False(gm.isGameStartedFirstTime);
        Assert.Equal(0, gm.hiScore);
        Assert.Equal(10, gm.stars);
        Assert.True(gm.isMusicOn);
        Assert.True(gm.showRate);
        Assert.Equal(0, gm.selectedSkin);
        Assert.Equal(planes, gm.skinUnlocked.Length);
        Assert.True(gm.skinUnlocked[0]);
        Assert.All(gm.skinUnlocked.Skip(1), owned => Assert.False(owned));
    }

    [Fact]
    public void An_empty_data_folder_gives_the_first_run_progress_written_at_once()
    {
        Start(planes: 4);
        var gm = GameManager.instance!;
        AssertFirstRunProgress(gm, 4);
        // The test never calls Save, so a file that can be read here shows that the start wrote
        // it.
        var saved = ReadSave(SavePath);
        Assert.False(saved.getIsGameStartedFirstTime());
        Assert.Equal(10, saved.getStars());
        Assert.Equal([true, false, false, false], saved.getSkinUnlocked()!);
        Assert.NotNull(gm.data);
    }

    [Fact]
    public void A_saved_game_is_restored_exactly_and_the_run_counters_start_at_zero()
    {
        WriteSave(Data(false, 57, 3, [true, false, true], 2, music: false));
        Start();
        var gm = GameManager.instance!;
        Assert.Equal(57, gm.hiScore);
        Assert.Equal(3, gm.stars);
        Assert.Equal([true, false, true], gm.skinUnlocked);
        Assert.Equal(2, gm.selectedSkin);
        Assert.False(gm.isMusicOn);
        Assert.False(gm.showRate);
        Assert.Equal(0, gm.currentScore + gm.currentStars + gm.currentEnemyKilled + gm.gamesPlayed);
    }

    [Fact]
    public void A_file_of_the_platform_serializer_is_restored_and_ours_reads_back_there()
    {
#pragma warning disable SYSLIB0011
        // The file comes from BinaryFormatter itself and not from SaveFileCodec, so the codec is
        // checked against the real format and not only against its own output.
        using (var f = File.Create(SavePath)) new BinaryFormatter().Serialize(f, new Peer(false, true, 57, true, [true, false, true], 2, 3));
        Start();
        var gm = GameManager.instance!;
        Assert.Equal((57, 3, 2), (gm.hiScore, gm.stars, gm.selectedSkin));
        Assert.Equal([true, false, true], gm.skinUnlocked);

        // Moves the stars from 3 to 4, so that the value read back must come from the game's write
        // and not from the file planted above.
        gm.stars = 4;
        gm.Save();
        using var s = File.OpenRead(SavePath);
        var binder = new PeerBinder();
        var back = Assert.IsType<Peer>(new BinaryFormatter { Binder = binder }.Deserialize(s));
#pragma warning restore SYSLIB0011
        Assert.Equal((57, 4, 2), (back.HiScore, back.Stars, back.SelectedSkin));
        Assert.Equal([true, false, true], back.Skins!);
    }

    private sealed class PeerBinder : System.Runtime.Serialization.SerializationBinder
    {
        /// <summary>
        /// The root class in the save is called plain GameData, which is mapped to the test's Peer.
        /// Another class name throws, so the test fails if the game's file names any further type
        /// that has to be resolved.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) =>
            typeName == "GameData" ? typeof(Peer) : throw new System.Runtime.Serialization.SerializationException(typeName);
    }

    [Fact]
    public void A_save_still_flagged_as_first_run_is_treated_as_absent_and_overwritten()
    {
        // The high score of 99 and the 50 stars would show up at once if the flagged file were
        // believed.
        WriteSave(Data(true, 99, 50, [true, true, true], 1));
        Start();
        AssertFirstRunProgress(GameManager.instance!, 3);
        Assert.Equal(0, ReadSave(SavePath).getHiScore());
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var good = SaveFileCodec.Write(Data(false, 57, 3, [true, false, true], 2));
        var foreign = (byte[])good.Clone();
        // "GameData" becomes "GameDatb": a root of another class.
        var at = System.Text.Encoding.ASCII.GetString(foreign).IndexOf("GameData", StringComparison.Ordinal);
        // ASCII decoding gives one character for each byte, with bytes above 127 turned into
        // question marks, so the string index is also the byte offset. Offset 7 is the last letter
        // of the name, and the length stays the same.
        foreign[at + 7] = (byte)'b';
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..(good.Length / 2)] },
            { "empty", [] },
            { "garbage", [1, 2, 3, 4, 5, 6, 7, 8, 9] },
            { "a root of another class", foreign },
            { "a huge length claim", [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 15, 3, 0, 0, 0, 255, 255, 255, 127, 1] },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_save_gives_the_defaults_and_is_kept_as_bad(string what, byte[] bytes)
    {
        File.WriteAllBytes(SavePath, bytes);
        var (rt, _) = Start();
        Assert.Equal(0, rt.ExceptionCount);
        AssertFirstRunProgress(GameManager.instance!, 3);
        // The refused bytes survive unchanged under the .bad name, while the save's own name
        // already holds the fresh defaults with 10 stars.
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ".bad"));
        Assert.Equal(10, ReadSave(SavePath).getStars());
        Assert.True(_log.Contains("GameInfo.dat.bad"), what);
    }

    /// <summary>
    /// The catalogue has three planes in these cases. Short or null flags are filled up with false
    /// and plane 0 is always owned, while flags beyond the catalogue are kept. A selection stands
    /// only if it is inside the catalogue and unlocked: plane 4 of five flags and plane 3 of four
    /// are owned but out of range, and plane 1 of true, false, true is locked, so these become 0.
    /// </summary>
    public static TheoryData<bool[]?, int, bool[], int> Mends() => new()
    {
        // saved flags, saved plane  →  flags, plane
        { null, 0, [true, false, false], 0 },
        { [false], 0, [true, false, false], 0 },
        { [true, true], 1, [true, true, false], 1 },
        { [true, false, true, true, true], 4, [true, false, true, true, true], 0 },
        { [true, false, true, true, true], 2, [true, false, true, true, true], 2 },
        { [true, false, true], 7, [true, false, true], 0 },
        { [true, false, true], -1, [true, false, true], 0 },
        { [true, false, true], 1, [true, false, true], 0 },
        { [true, true, true, true], 3, [true, true, true, true], 0 },
    };

    [Theory]
    [MemberData(nameof(Mends))]
    public void Saved_unlocks_are_padded_and_a_bad_selection_falls_back_to_plane_0(bool[]? saved, int plane, bool[] expected, int expectedPlane)
    {
        WriteSave(Data(false, 5, 5, saved, plane));
        Start(planes: 3);
        var gm = GameManager.instance!;
        Assert.Equal(expected, gm.skinUnlocked);
        Assert.Equal(expectedPlane, gm.selectedSkin);
        // The high score survives, so a save with odd flags is mended and not thrown away as
        // unreadable.
        Assert.Equal(5, gm.hiScore);
    }

    [Fact]
    public void A_stale_temporary_file_is_removed_and_a_save_leaves_none()
    {
        // Both name shapes must be cleaned up: the fixed .tmp name and the one with an extra part
        // before the suffix.
        File.WriteAllBytes(SavePath + ".tmp", [1, 2, 3]);
        File.WriteAllBytes(SavePath + ".0123456789abcdef.tmp", [1, 2, 3]);
        Start();
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        GameManager.instance!.Save();
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Returns 0 on success, as link below does too; the tests assert that, since a failed call
    /// would leave them with nothing to check.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int HardLink([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string existing,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    /// <summary>A file outside the data folder with a player's content, for a planted link to point at.</summary>
    private string OutsideFile(string name, byte[]? bytes = null)
    {
        var path = Path.Combine(_outside, name);
        File.WriteAllBytes(path, bytes ?? "the player's own file\n"u8.ToArray());
        return path;
    }

    // A guard against a hang (a FIFO opened the plain way blocks for ever), not a timing.
    private static void Bounded(Action action)
    {
        // Wait only stops waiting: when the time is up, the blocked thread is left behind and the
        // test fails instead of hanging the run.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the start blocked");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Each name needs its case in the switch of the test; one without a case would run with no
    /// save file at all.
    /// </summary>
    public static TheoryData<string> UnopenableSaves() => new() { "FIFO", "folder", "link to a save", "link to /dev/zero", "dangling link" };

    [SkippableTheory]
    [MemberData(nameof(UnopenableSaves))]
    public void A_save_the_game_cannot_open_is_left_exactly_as_it_is_never_written_over_and_said_so_once(string kind)
    {
        // A valid save with 99 points and 77 stars: if the game followed the link, these numbers
        // would show in place of the first-run progress.
        var elsewhere = OutsideFile("save-elsewhere", SaveFileCodec.Write(Data(false, 99, 77, [true, true, true], 1)));
        var before = File.ReadAllBytes(elsewhere);
        switch (kind)
        {
            case "FIFO":
                if (!OperatingSystem.IsLinux()) MachineLacks.Skip("FIFOs", "they are made here with Linux's mkfifo");
                // 0x1B6 is octal 666, read and write for everybody before the umask; C# has no
                // octal literals.
                Assert.Equal(0, MakeFifo(SavePath, 0x1B6));
                break;
            case "folder":
                Directory.CreateDirectory(SavePath);
                break;
            case "link to a save":
                File.CreateSymbolicLink(SavePath, elsewhere);
                break;
            case "link to /dev/zero":
                // A read of /dev/zero never reaches an end, so code that read the link's target to
                // its end would not return.
                File.CreateSymbolicLink(SavePath, "/dev/zero");
                break;
            case "dangling link":
                // The target does not exist, so a write through the link would create it, which is
                // checked below.
                File.CreateSymbolicLink(SavePath, Path.Combine(_outside, "nowhere"));
                break;
        }
        // Taken before the start, to show later that the thing under the save's name was not
        // replaced by a regular file.
        var kindBefore = Skyburst.Engine.Files.DataFile.KindOf(SavePath);

        Runtime? rt = null;
        // The start runs under the time limit because opening a FIFO for reading waits until
        // somebody opens it for writing.
        Bounded(() => rt = Start().Runtime);
        var gm = GameManager.instance!;
        Assert.Equal(0, rt!.ExceptionCount);
        AssertFirstRunProgress(gm, 3);
        gm.stars = 40;
        // Two saves with changed stars: neither may write, and together with the start they may
        // add only one line to the log.
        gm.Save();
        gm.Save();

        Assert.Equal(kindBefore, Skyburst.Engine.Files.DataFile.KindOf(SavePath));
        Assert.Equal(before, File.ReadAllBytes(elsewhere));
        Assert.False(File.Exists(Path.Combine(_outside, "nowhere")), "the link's target was made");
        // Setting aside is for files that were read and refused; one that could not be opened
        // keeps its name.
        Assert.False(File.Exists(SavePath + ".bad"), "a file that was never read was set aside");
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(0, gm.Store!.SavesWritten);
        var problem = gm.Store.SaveProblem;
        Assert.NotNull(problem);
        Assert.StartsWith(SaveFileStore.CannotSavePrefix + "GameInfo.dat cannot be read (", problem, StringComparison.Ordinal);
        var said = Assert.Single(_log.Lines, l => l.Contains(SaveFileStore.CannotSavePrefix, StringComparison.Ordinal));
        Assert.Contains(SavePath, said, StringComparison.Ordinal);
        output.WriteLine(kind + ": " + said);
    }

    public static TheoryData<string> NotSaves() => new() { "3 GB sparse file", "100 bytes of noise", "a save of another game" };

    [SkippableTheory]
    [MemberData(nameof(NotSaves))]
    public void A_file_that_is_not_a_save_is_set_aside_by_a_rename_never_copied(string what)
    {
        if (!OperatingSystem.IsLinux()) MachineLacks.Skip("hard links made with Linux's link()", "a rename is told from a copy by a second name of the same file");
        using (var f = File.Create(SavePath))
        {
            // SetLength writes no data, so the file claims 3221225472 bytes while taking up hardly
            // any disk where sparse files are supported. That is more than one byte array can
            // hold.
            if (what == "3 GB sparse file") f.SetLength(3L << 30);
            else if (what == "100 bytes of noise") f.Write(Enumerable.Range(0, 100).Select(i => (byte)(i * 37)).ToArray());
            else f.Write("PK\u0003\u0004 another game's archive"u8);
        }
        var length = new FileInfo(SavePath).Length;
        // A second name for the same file: after a rename, the .bad file is that file; after a copy, it is another.
        var witness = Path.Combine(_dir, "witness");
        // Must be made before the start, while the file still has its first name; a hard link
        // follows the file itself through a later rename.
        Assert.Equal(0, HardLink(SavePath, witness));

        var (rt, _) = Start();
        Assert.Equal(0, rt.ExceptionCount);
        AssertFirstRunProgress(GameManager.instance!, 3);
        Assert.Equal(10, ReadSave(SavePath).getStars());
        Assert.Equal(length, new FileInfo(SavePath + ".bad").Length);
        // One byte is added through the second name. The .bad file grows with it, from 100 to 101
        // for the noise, only if it is the same file; a copy would keep its length.
        using (var f = new FileStream(witness, FileMode.Append)) f.WriteByte(1);
        Assert.Equal(length + 1, new FileInfo(SavePath + ".bad").Length);
        // With the foreign file out of the way, saving works, so no problem is left for the player
        // to see.
        Assert.Null(GameManager.instance!.Store!.SaveProblem);
    }

    [Theory]
    [InlineData("GameInfo.dat.tmp")]
    [InlineData("GameInfo.dat.bad")]
    public void A_link_planted_under_a_name_the_save_writes_is_never_written_through(string name)
    {
        var target = OutsideFile("target");
        var before = File.ReadAllBytes(target);
        // The link sits under the very name the game is about to use, so a plain open for writing
        // would land in the target file.
        File.CreateSymbolicLink(Path.Combine(_dir, name), target);
        // A save that must be set aside, so that the .bad name is written too.
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Start();
        var gm = GameManager.instance!;
        gm.stars = 12;
        gm.Save();
        Assert.Equal(before, File.ReadAllBytes(target));
        Assert.Equal(12, ReadSave(SavePath).getStars());
        // The save must be a regular file: a planted .tmp link moved into place would leave a link
        // here.
        Assert.Null(new FileInfo(SavePath).LinkTarget);
    }

    [Fact]
    public void A_save_that_failed_is_tried_again_at_exit_so_the_last_progress_reaches_the_disk()
    {
        Start();
        var gm = GameManager.instance!;
        var store = gm.Store!;
        // Stands in for a full disk: the store fails on opening its temporary file, before
        // anything is written.
        store.OpenTempFile = path => throw new IOException("No space left on device : '" + path + "'");
        gm.stars = 50;
        gm.Save();
        Assert.True(store.SavePending);
        // The disk still holds the 10 stars of the first run, while 50 wait in memory as pending.
        Assert.Equal(10, ReadSave(SavePath).getStars());

        // The disk has room again by the time the program ends, with no change of progress in between.
        store.OpenTempFile = null;
        // Called directly, in place of a real exit; it must retry although no field has changed
        // since the failure.
        Skyburst.GameSession.SavePendingProgress();
        Assert.False(store.SavePending);
        Assert.Equal(50, ReadSave(SavePath).getStars());
        var saves = store.SavesWritten;
        Skyburst.GameSession.SavePendingProgress();
        // With nothing pending, the second call must not write again, so the count stays the same.
        Assert.Equal(saves, store.SavesWritten);
    }

    [Fact]
    public void Two_stores_on_one_folder_write_through_temporary_files_of_their_own()
    {
        // Two stores on one folder are like two running games; with a shared temporary name, each
        // could overwrite the other's half-written file.
        var a = new SaveFileStore(_dir, _log);
        var b = new SaveFileStore(_dir, _log);
        Assert.NotEqual(a.TempPath, b.TempPath);
        Assert.NotEqual(SavePath + ".tmp", a.TempPath);
        Assert.Equal(_dir, Path.GetDirectoryName(a.TempPath));
        Assert.True(a.Save(Data(false, 1, 2, [true], 0)) && b.Save(Data(false, 3, 4, [true], 0)));
        // The later save wins: the 4 stars from b replace the 2 from a, and the folder holds the
        // save alone.
        Assert.Equal(4, ReadSave(SavePath).getStars());
        Assert.Equal([SavePath], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_logged_once_and_saving_resumes_when_it_works()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        // The path of the data folder leads to a regular file, so no save can be made in it, yet
        // the game must start and play on.
        var (rt, _) = Start(dataFolder: blocked);
        var gm = GameManager.instance!;
        AssertFirstRunProgress(gm, 3);
        for (var i = 0; i < 50; i++)
        {
            gm.stars++;
            gm.Save();
        }
        Assert.Equal(0, rt.ExceptionCount);
        // The start and fifty saves fail for the same reason, but the log takes just one line
        // about it.
        Assert.Single(_log.Lines, l => l.StartsWith("cannot save progress", StringComparison.Ordinal));

        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        gm.Save();
        // 10 stars from the first run plus 50 in the loop. A single save after the folder works
        // brings them to disk, without a restart.
        Assert.Equal(60, ReadSave(Path.Combine(blocked, "GameInfo.dat")).getStars());
        Assert.True(_log.Contains("progress saved again"));
    }

    /// <summary>A temporary file on disk that takes <paramref name="room"/> bytes and then fails as a full disk does (a negative room: all of it, and then the flush fails).</summary>
    private sealed class FillingStream(string path, int room) : Stream
    {
        /// <summary>
        /// A buffer size of 1 turns off FileStream's own buffering, so accepted bytes reach the
        /// file at once and a real half-written file is left for the store to clean up.
        /// </summary>
        private readonly FileStream _file = new(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        private int _written;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room for 120 bytes and 100 written, a buffer of 50 gets 20 bytes in and then
            // throws. With no room at all, the first write that has any bytes fails. A negative
            // room takes the whole buffer.
            var fits = room < 0 ? buffer.Length : Math.Min(buffer.Length, room - _written);
            _file.Write(buffer[..fits]);
            _written += fits;
            if (fits < buffer.Length) throw new IOException("No space left on device : '" + path + "'");
        }

        public override void Flush()
        {
            // Covers the disk that takes the bytes and reports its failure only at the flush. In
            // the other cases there is nothing to do, as _file holds nothing back.
            if (room < 0) throw new IOException("No space left on device : '" + path + "'");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the real file even after a failure, so that its handle does not stay open
            // while the store removes it.
            if (disposing) _file.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>Makes the save fail in one way; gives back the undo, or null (and why) when this machine cannot make the fault for real.</summary>
    private IDisposable? Break(string fault, GameManager gm, string folder, out string why)
    {
        why = "";
        var store = gm.Store!;
        // The first two cases make the fault for real on the machine; the others swap the store's
        // opener for one that gives a FillingStream.
        switch (fault)
        {
            case "read-only folder":
                return MachineFaults.MakeReadOnly(folder, out why);
            case "full disk":
                var filler = MachineFaults.Fill(folder);
                return new MachineFaults.Undo(() => File.Delete(filler));
            default:
                // Measured on the present data, so that a room one byte smaller fails at the very
                // last byte. This relies on the later saves being no shorter.
                var size = SaveFileCodec.Write(gm.data!).Length;
                // The last arm cuts the number out of the name: "full after 120 bytes" leaves 120.
                // A name of another form fails in the slice or the parse.
                var room = fault switch
                {
                    "full before the last byte" => size - 1,
                    "full at the flush" => -1,
                    _ => int.Parse(fault["full after ".Length..^" bytes".Length], System.Globalization.CultureInfo.InvariantCulture),
                };
                // Kept so that the undo puts back whatever was there, not just null.
                var opener = store.OpenTempFile;
                store.OpenTempFile = path => new FillingStream(path, room);
                return new MachineFaults.Undo(() => store.OpenTempFile = opener);
        }
    }

    [SkippableTheory]
    [InlineData("full after 0 bytes")]
    [InlineData("full after 1 bytes")]
    [InlineData("full after 120 bytes")]
    [InlineData("full before the last byte")]
    [InlineData("full at the flush")]
    [InlineData("read-only folder")]
    [InlineData("full disk")]
    public void A_save_that_fails_keeps_the_last_save_logs_once_and_saves_again_once_it_can(string fault)
    {
        var folder = _dir;
        var noDisk = "";
        // The assignment inside the call moves folder to the mount point for the real full disk
        // only; the other faults stay in _dir. The disk has 262144 bytes and is released when the
        // test ends, before Dispose deletes the folder around it.
        using var disk = fault == "full disk" ? MachineFaults.MountSmallDisk(folder = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName, 256 * 1024, out noDisk) : null;
        if (fault == "full disk" && disk == null) MachineLacks.Skip("a small disk of its own (the injected failures stand in)", noDisk);

        var (rt, _) = Start(dataFolder: Directory.CreateDirectory(folder).FullName);
        var gm = GameManager.instance!;
        var save = Path.Combine(folder, SaveFileStore.FileName);
        gm.stars = 20;
        gm.Save();
        // The last good save, with 20 stars; it must be byte for byte the same after fifty
        // failures.
        var before = File.ReadAllBytes(save);

        // The fault lasts as long as this block; leaving it runs the undo, so the save that
        // follows meets a working folder.
        using (var undo = Break(fault, gm, folder, out var why))
        {
            if (undo == null) MachineLacks.Skip("a way to make a " + fault + " (the injected failures stand in)", why);

            for (var i = 0; i < 50; i++)
            {
                gm.stars++;
                gm.hiScore++;
                gm.Save();
            }

            Assert.Equal(0, rt.ExceptionCount);
            Assert.Equal(before, File.ReadAllBytes(save));
            // Each failed attempt has to remove its own temporary file, or fifty of them could
            // pile up.
            Assert.True(Directory.GetFiles(Path.GetDirectoryName(save)!, "*.tmp").Length == 0, "the half-written temporary file was left");
            var failed = Assert.Single(_log.Lines, l => l.StartsWith("cannot save progress", StringComparison.Ordinal));
            Assert.Contains(save, failed, StringComparison.Ordinal);
            output.WriteLine(fault + ": " + failed);
        }

        // No field changes between the last failure and this save, and still it must write: 20 +
        // 50 = 70 stars and 0 + 50 = 50 points.
        gm.Save();
        var after = ReadSave(save);
        Assert.Equal((70, 50), (after.getStars(), after.getHiScore()));
        Assert.Single(_log.Lines, l => l.StartsWith("progress saved again", StringComparison.Ordinal));
        // A save after the recovery adds no line: the good news, like the bad, is logged only when
        // the state changes.
        gm.Save();
        Assert.Single(_log.Lines, l => l.StartsWith("progress saved again", StringComparison.Ordinal));
        Assert.Single(_log.Lines, l => l.StartsWith("cannot save progress", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_read_only_folder_still_gives_back_the_saved_game()
    {
        WriteSave(Data(false, 57, 3, [true, false, true], 2));
        // The stale file must be planted while the folder can still be written to.
        File.WriteAllBytes(SavePath + ".tmp", [1, 2, 3]);
        // Undone at the end of the test, before Dispose, which needs to be able to delete the
        // folder's files.
        using var undo = MachineFaults.MakeReadOnly(_dir, out var why);
        if (undo == null) MachineLacks.Skip("a way to make a read-only folder", why);

        var (rt, _) = Start();
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal((57, 3, 2), (GameManager.instance!.hiScore, GameManager.instance.stars, GameManager.instance.selectedSkin));
        // The start tries to clear the stale file and cannot; that costs one log line and must not
        // stop the save from being read.
        Assert.Single(_log.Lines, l => l.StartsWith("cannot remove the stale file", StringComparison.Ordinal));
        Assert.False(File.Exists(SavePath + ".bad"));
    }

    [Fact]
    public void A_data_folder_removed_while_playing_is_made_again_at_the_next_save()
    {
        // Two levels deep, so that the save has to make the parent again as well as the folder
        // itself.
        var folder = Path.Combine(_dir, "nested", "data");
        Start(dataFolder: folder);
        Directory.Delete(Path.Combine(_dir, "nested"), recursive: true);
        var gm = GameManager.instance!;
        gm.stars = 42;
        gm.Save();
        Assert.Equal(42, ReadSave(Path.Combine(folder, SaveFileStore.FileName)).getStars());
        // A folder that can be made again is no failure, so nothing about it goes into the log.
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("cannot", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_keeps_the_progress_and_the_run_flags_and_the_duplicate_removes_itself()
    {
        var (rt, loop) = Start();
        var gm = GameManager.instance!;
        gm.stars = 33;
        gm.gamesPlayed = 2;
        gm.restart = true;
        // The reload builds the scene afresh, with a GameManager object of its own. After one
        // frame a single one must be left, and it must be the old one, still holding the values
        // set here.
        rt.Scene.Reload();
        loop.Tick(1f / 60f);
        Assert.Same(gm, GameManager.instance);
        Assert.Equal((33, 2, true), (gm.stars, gm.gamesPlayed, gm.restart));
        Assert.Single(rt.Scene.Objects, o => o.Name == "GameManager");
        Assert.False(gm.gameObject.IsDestroyed);
    }

    [Fact]
    public void Reset_restores_the_first_run_progress_but_keeps_the_selected_plane()
    {
        WriteSave(Data(false, 80, 44, [true, false, true], 2));
        Start();
        var gm = GameManager.instance!;
        gm.ResetGameManager();
        Assert.Equal((0, 10, 2), (gm.hiScore, gm.stars, gm.selectedSkin));
        // Planes 1 and 2 are locked again, yet the selection stays at 2, because the reset leaves
        // that field alone.
        Assert.Equal([true, false, false], gm.skinUnlocked);
        Assert.Contains("GameManager Reset", _log.Lines);
        // The test does not call Save, so the file shows that the reset writes the progress
        // itself.
        Assert.Equal(2, ReadSave(SavePath).getSelectedSkin());
    }
}
