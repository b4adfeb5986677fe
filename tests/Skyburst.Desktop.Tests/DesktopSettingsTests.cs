/*
 * Checks how the desktop settings survive missing, partial, broken and hostile files. Tests go
 * either through Parse with JSON text alone, or through Load and Save on a fresh temporary folder,
 * and then read the outcome from the settings, the files left behind and the in-memory log.
 * LoadedFromBadFile is set by a load that met unusable content. The tests that save after such a
 * load expect the old content under the same name plus ".bad". The defaults asserted throughout
 * are a 540 by 900 window and KeyMap.DefaultNames.
 */
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

public sealed class DesktopSettingsTests
{
    /// <summary>
    /// Keeps its lines in memory, so a test can count and read them through Lines, and echoes
    /// nothing to stderr.
    /// </summary>
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    /// <summary>
    /// A missing file is the normal first start, so it must not count as a bad file or leave a log
    /// line.
    /// </summary>
    [Fact]
    public void No_file_gives_the_defaults_quietly()
    {
        using var folder = new TempFolder("settings-none");
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(KeyMap.DefaultNames.ToList(), s.Keys);
        Assert.False(s.LoadedFromBadFile);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void What_is_saved_is_read_back()
    {
        using var folder = new TempFolder("settings-roundtrip");
        var log = Log();
        // Both sizes differ from the defaults, so a load that silently fell back to 540 by 900
        // would fail the comparison below.
        var s = new DesktopSettings { WindowWidth = 777, WindowHeight = 666 };
        s.SetKey("fire", "J");
        s.SetKey("B", "K");
        Assert.True(s.Save(folder.Path, log));
        var back = DesktopSettings.Load(folder.Path, log);
        Assert.Equal((777, 666), (back.WindowWidth, back.WindowHeight));
        Assert.Equal(s.Keys, back.Keys);
        Assert.Empty(log.Lines);
        // Save must clear away its own temporary file; the search runs in the folder that holds
        // the settings file.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder.File(DesktopSettings.FileName))!, "*.tmp"));
    }

    [Fact]
    public void A_partial_file_keeps_the_defaults_for_what_it_leaves_out()
    {
        var s = DesktopSettings.Parse("{ \"keys\": { \"fire\": \"J\" } }", "test", Log());
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Contains(new KeyValuePair<string, string>("fire", "J"), s.Keys);
        Assert.Contains(new KeyValuePair<string, string>("missile", "M"), s.Keys);
        // A rebinding replaces the default instead of adding to it: "fire" is now J, so the pair
        // with Space must be gone, while "missile" keeps M.
        Assert.DoesNotContain(new KeyValuePair<string, string>("fire", "Space"), s.Keys);
    }

    [Fact]
    public void Comments_and_trailing_commas_written_by_hand_are_accepted()
    {
        var log = Log();
        // Holds a line comment and a trailing comma at two levels, none of which strict JSON
        // allows.
        var s = DesktopSettings.Parse("{ // mine\n \"window\": { \"width\": 600, \"height\": 800, }, }", "test", log);
        Assert.Equal((600, 800), (s.WindowWidth, s.WindowHeight));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases run from text that is no JSON (empty, cut short), through a wrong root or section
    /// type, to single values of the wrong kind or range: a word, a fraction, a negative and a huge
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"window\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"window\": 5 }")]
    [InlineData("{ \"window\": { \"width\": \"wide\" } }")]
    [InlineData("{ \"window\": { \"width\": 12.5 } }")]
    [InlineData("{ \"window\": { \"width\": -3 } }")]
    [InlineData("{ \"window\": { \"height\": 99999999 } }")]
    [InlineData("{ \"keys\": [\"Space\"] }")]
    [InlineData("{ \"keys\": { \"fire\": 32 } }")]
    public void A_malformed_file_gives_the_defaults_and_one_log_line(string json)
    {
        var log = Log();
        var s = DesktopSettings.Parse(json, "settings.json", log);
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(KeyMap.DefaultNames.ToList(), s.Keys);
        Assert.True(s.LoadedFromBadFile);
        // Exactly one line however the text is broken, and it carries the name given to Parse so
        // the player can tell which file is meant.
        var line = Assert.Single(log.Lines);
        Assert.Contains("settings.json", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_over_a_malformed_file_keeps_it_aside_once()
    {
        using var folder = new TempFolder("settings-bad");
        var path = folder.File(DesktopSettings.FileName);
        File.WriteAllText(path, "{ broken");
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        Assert.True(s.LoadedFromBadFile);
        Assert.True(s.Save(folder.Path, log));
        Assert.Equal("{ broken", File.ReadAllText(path + ".bad"));
        // The save wrote a good file in place of the broken one, so a new load no longer reports a
        // bad file.
        Assert.False(DesktopSettings.Load(folder.Path, log).LoadedFromBadFile);

        // The same settings object is saved again with a ".bad" file already present. That older
        // copy must survive, and the save must still succeed.
        File.WriteAllText(path + ".bad", "older");
        Assert.True(s.Save(folder.Path, log));
        Assert.Equal("older", File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_not_thrown()
    {
        using var folder = new TempFolder("settings-blocked");
        // A plain file stands where the data folder should be, so nothing can be created beneath
        // it. Unlike permission bits, this also stops a test run as root.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var log = Log();
        Assert.False(new DesktopSettings().Save(blocker, log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written()
    {
        var log = Log();
        // A null folder means there is nowhere to keep settings: Save reports false and Load still
        // hands out the defaults.
        Assert.False(new DesktopSettings().Save(null, log));
        Assert.Equal(540, DesktopSettings.Load(null, log).WindowWidth);
    }

    /// <summary>
    /// Returns 0 on success. The path is marshalled as UTF-8, which is what Linux file names use
    /// here.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [SkippableTheory]
    [InlineData("FIFO")]
    [InlineData("link to the player's file")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_settings_file_that_cannot_be_opened_gives_the_defaults_at_once_and_is_never_written_over(string kind)
    {
        using var folder = new TempFolder("settings-special");
        using var outside = new TempFolder("settings-outside");
        // The link's target lives in a separate folder, so the last checks can tell whether a save
        // reached through the link.
        var players = outside.File("keys.json");
        File.WriteAllText(players, "{ \"keys\": { \"fire\": \"J\" } }");
        var path = folder.File(DesktopSettings.FileName);
        switch (kind)
        {
            case "FIFO":
                if (!OperatingSystem.IsLinux()) MachineLacks.Skip("FIFOs", "they are made here with Linux's mkfifo");
                // 0x1B6 is octal 0666, read and write for everyone before the umask; C# has no
                // octal literals.
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                break;
            case "link to the player's file":
                File.CreateSymbolicLink(path, players);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        // Taken before the load so that the check after Save can prove the entry is still the same
        // kind of thing and was not replaced by a regular file.
        var before = Skyburst.Engine.Files.DataFile.KindOf(path);
        var log = Log();
        // A guard against a hang (a FIFO opened the plain way blocks for ever), not a timing.
        var load = Task.Run(() => DesktopSettings.Load(folder.Path, log));
        Assert.True(load.Wait(TimeSpan.FromSeconds(30)), "reading the settings blocked");
        var s = load.Result;
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        // Exactly one line must both name the path and say the entry is left alone; other lines
        // would not fail this check.
        Assert.Single(log.Lines, l => l.Contains("left as it is", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));

        // Gives the save a real change to write, which it must still refuse because the entry was
        // never read.
        s.WindowWidth = 700;
        Assert.False(s.Save(folder.Path, log));
        Assert.Equal(before, Skyburst.Engine.Files.DataFile.KindOf(path));
        Assert.Equal("{ \"keys\": { \"fire\": \"J\" } }", File.ReadAllText(players));
        Assert.False(File.Exists(path + ".bad"), "a file that was never read was set aside");
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_huge_settings_file_is_not_read_whole_and_is_set_aside_at_the_next_save()
    {
        using var folder = new TempFolder("settings-huge");
        var path = folder.File(DesktopSettings.FileName);
        // SetLength makes a file of 64 MiB (67,108,864 bytes) without writing its content, which
        // keeps the test quick.
        using (var f = File.Create(path)) f.SetLength(64L << 20);
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        Assert.True(s.LoadedFromBadFile);
        Assert.True(s.Save(folder.Path, log));
        // The full length shows that the file was set aside whole, not cut to the part that was
        // read.
        Assert.Equal(64L << 20, new FileInfo(path + ".bad").Length);
        Assert.Equal(540, DesktopSettings.Load(folder.Path, log).WindowWidth);
    }

    [Fact]
    public void Links_planted_beside_the_settings_are_not_written_through_and_a_crashs_leftovers_go()
    {
        using var folder = new TempFolder("settings-planted");
        using var outside = new TempFolder("settings-victim");
        var victim = outside.File("victim");
        File.WriteAllText(victim, "keep");
        // Links wait at the plain ".tmp" and ".bad" names; a save that simply opened either for
        // writing would overwrite the victim.
        File.CreateSymbolicLink(folder.File(DesktopSettings.FileName + ".tmp"), victim);
        File.CreateSymbolicLink(folder.File(DesktopSettings.FileName + ".bad"), victim);
        File.WriteAllText(folder.File(DesktopSettings.FileName), "{ broken");
        // A leftover in the style of a temporary file with a hexadecimal part in its name, holding
        // JSON cut off in the middle.
        var stale = folder.File(DesktopSettings.FileName + ".0123456789abcdef.tmp");
        File.WriteAllText(stale, "{ \"window\": ");
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        // A crash's leftovers go at the start, links and all (the link itself, not what it points at).
        Assert.False(File.Exists(stale));
        // The victim still exists, so a link that had survived would be reported as existing.
        Assert.False(new FileInfo(folder.File(DesktopSettings.FileName + ".tmp")).Exists);
        Assert.True(s.Save(folder.Path, log));
        Assert.Equal("keep", File.ReadAllText(victim));
        // Reading through the planted link would give "keep", so this text proves a real file has
        // taken the link's place.
        Assert.Equal("{ broken", File.ReadAllText(folder.File(DesktopSettings.FileName + ".bad")));
        Assert.Equal(540, DesktopSettings.Load(folder.Path, log).WindowWidth);
    }
}
