/*
 * Builds settings JSON in memory, mostly a good "fire": "J" entry beside hostile ones, and checks
 * what DesktopSettings keeps, logs and writes back. Files lists the cases by a short name and File
 * turns that name into the JSON text, so a case must be added to both. The first two tests parse
 * text alone; the last one goes through Load and Save in a temporary folder. Assertions on the log
 * work because Log makes a GameLog that keeps its lines.
 */
using System.Text;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// A settings file written to hurt: huge numbers of entries, huge names, names that would forge a log line. The game
/// reads a bounded part of it, says in one line how much it ignored, and writes back only what it understood.
/// </summary>
public sealed class HostileSettingsTests
{
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    /// <summary>
    /// Writes the JSON by hand, so the same action can occur many times, which a serialized
    /// dictionary could not express. Names and keys still go through JsonSerializer, so a newline
    /// or escape character inside one gives valid JSON and the test reaches the entry checks
    /// instead of a syntax error.
    /// </summary>
    private static string KeysFile(IEnumerable<(string Action, string Key)> entries)
    {
        var sb = new StringBuilder("{ \"window\": { \"width\": 600, \"height\": 800 }, \"keys\": {");
        var first = true;
        foreach (var (action, key) in entries)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(System.Text.Json.JsonSerializer.Serialize(action)).Append(':').Append(System.Text.Json.JsonSerializer.Serialize(key));
        }
        return sb.Append("} }").ToString();
    }

    private static IEnumerable<(string, string)> Unknown(int n)
    {
        for (var i = 0; i < n; i++) yield return ("action" + i, "J");
    }

    // Each file holds the entry "fire": "J" among its hostile ones, and how many key entries are to be ignored.
    public static TheoryData<string, int> Files() => new()
    {
        { "100,000 unknown actions", 100_000 },
        { "a name of a million characters", 1 },
        { "a key name of a million characters", 1 },
        { "a name with a newline and a terminal escape", 1 },
        { "a good action with a key that does not exist", 1 },
        { "more entries than are read", 11 },
    };

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the last test spells that one
    /// out in full. In the "more entries than are read" case the file holds 1 + MaxKeyEntries + 10
    /// entries, 11 past the limit, and that is the count Files expects. The good "fire" entry comes
    /// first in each case, so it lies within the part that is read.
    /// </summary>
    private static string File(string what) => what switch
    {
        "100,000 unknown actions" => KeysFile([("fire", "J"), .. Unknown(100_000)]),
        "a name of a million characters" => KeysFile([("fire", "J"), (new string('x', 1_000_000), "K")]),
        "a key name of a million characters" => KeysFile([("fire", "J"), ("missile", new string('x', 1_000_000))]),
        "a name with a newline and a terminal escape" => KeysFile([("fire", "J"), ("x\n12:00:00.000 error forged\u001b[2J", "K")]),
        "a good action with a key that does not exist" => KeysFile([("fire", "J"), ("missile", "NoSuchKey")]),
        "more entries than are read" => KeysFile([("fire", "J"), .. Enumerable.Repeat(("mine", "B"), DesktopSettings.MaxKeyEntries + 10)]),
        _ => throw new ArgumentException("no such file: " + what),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void What_is_not_understood_is_counted_in_one_line_and_left_out(string what, int ignored)
    {
        var log = Log();
        var s = DesktopSettings.Parse(File(what), "settings.json", log);

        // Bad entries alone must not condemn the file: the window size and "fire" beside them
        // still count.
        Assert.False(s.LoadedFromBadFile, what);
        Assert.Equal((600, 800), (s.WindowWidth, s.WindowHeight));
        Assert.Contains(new KeyValuePair<string, string>("fire", "J"), s.Keys);
        Assert.True(s.Keys.Count <= KeyMap.DefaultNames.Count + 2, what + ": " + s.Keys.Count + " entries kept");
        var line = Assert.Single(log.Lines);
        Assert.Contains(ignored + " entries of \"keys\" ignored", line, StringComparison.Ordinal);
        Assert.True(line.Length < 400, what + ": a log line of " + line.Length + " characters");
        // The "forged" case has a real newline and escape character in its name; either one
        // reaching the log raw would fail here.
        Assert.DoesNotContain(line, char.IsControl);

        // The key map is built from what was understood: it has nothing more to say.
        KeyMap.FromNames(s.Keys, log);
        // The same log is passed to both calls, so a second complaint from KeyMap about an entry
        // already reported would make two lines.
        Assert.Single(log.Lines);
        var written = s.ToJson();
        Assert.DoesNotContain("action0", written, StringComparison.Ordinal);
        Assert.DoesNotContain("xxxx", written, StringComparison.Ordinal);
        Assert.DoesNotContain("forged", written, StringComparison.Ordinal);
        Assert.DoesNotContain("NoSuchKey", written, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_that_would_forge_a_log_line_is_shown_escaped()
    {
        var log = Log();
        DesktopSettings.Parse(KeysFile([("x\nforged\u001b[2J", "K")]), "settings.json", log);
        Assert.Contains("\"x\\u000Aforged\\u001B[2J\"", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_with_ignored_entries_is_kept_aside_when_the_understood_part_is_written_back()
    {
        using var folder = new TempFolder("settings-ignored");
        var path = folder.File(DesktopSettings.FileName);
        // "firee" is one letter away from a real action, the kind of slip whose entry would be
        // lost if Save simply overwrote the file.
        var original = KeysFile([("fire", "J"), ("firee", "K")]);
        System.IO.File.WriteAllText(path, original);
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        Assert.True(s.Save(folder.Path, log));

        // The kept copy must match the file as it stood before Save, including the entry that was
        // not understood.
        Assert.Equal(original, System.IO.File.ReadAllText(path + ".bad"));
        var back = DesktopSettings.Load(folder.Path, Log());
        Assert.Contains(new KeyValuePair<string, string>("fire", "J"), back.Keys);
        Assert.DoesNotContain(back.Keys, p => p.Key == "firee");

        // Once the file holds only what is understood, saving again leaves the kept copy alone.
        System.IO.File.WriteAllText(path + ".bad", "older");
        // Another copy made by this save would replace "older", so that text surviving shows the
        // .bad file was not touched.
        Assert.True(back.Save(folder.Path, Log()));
        Assert.Equal("older", System.IO.File.ReadAllText(path + ".bad"));
    }
}
