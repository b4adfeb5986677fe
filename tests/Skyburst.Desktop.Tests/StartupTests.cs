/*
 * Starts the built program as a separate process with no display and judges it from outside, by
 * exit status, error output and the files it writes. The tests cover a missing display, refused
 * command lines, a full headless run, and content folders damaged in many ways. For the content
 * cases a copy of the repository's content goes into a temporary folder, Break damages it
 * according to the case's name, and SKYBURST_CONTENT points the process at the result. Each name
 * in BrokenContent therefore needs a branch of the same name in Break.
 */
using System.Text.Json.Nodes;
using Skyburst.Desktop.Tests.Fixture;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// What the program does before any window: without a display it must say so, not crash; headless it needs neither a
/// display nor a sound device; with broken content it lists what is wrong and exits 1, without a stack trace.
/// </summary>
public sealed class StartupTests
{
    [Fact]
    public void Without_a_display_the_program_exits_1_and_says_to_use_headless()
    {
        using var folder = new TempFolder("no-display");
        // The null first argument stands where the window tests pass their virtual display, so
        // this process gets none. The command line lacks --headless, so a window is really asked
        // for.
        using var game = GameProcess.Start(null, ["--data-dir", folder.Path, "--seconds", "1", "--mute"]);
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(DesktopHost.NoDisplayMessage, game.StandardError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--seconds abc", "--seconds needs a number, not 'abc'")]
    [InlineData("--seconds -1", "--seconds must be a non-negative number")]
    [InlineData("--seconds NaN", "--seconds must be a non-negative number")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--width 50", "--width must be from 100 to 16384")]
    [InlineData("--height tall", "--height needs a whole number, not 'tall'")]
    [InlineData("--bogus", "--bogus")]
    public void A_bad_command_line_is_refused_in_one_line_with_status_2(string args, string message)
    {
        using var folder = new TempFolder("bad-args");
        // Splitting at the space turns "--seconds abc" into two arguments, as a shell would. With
        // --headless added, the missing display cannot be the reason for the refusal.
        using var game = GameProcess.Start(null, [.. args.Split(' '), "--headless", "--data-dir", folder.Path]);
        Assert.Equal(2, game.WaitForExit());
        // Empty entries are dropped so that the newline ending the message does not count as a
        // second line.
        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder.Path, "GameInfo.dat")), "nothing may run on a refused command line");
    }

    [Fact]
    public void Headless_the_game_plays_without_a_display_or_a_sound_device()
    {
        using var folder = new TempFolder("headless-bare");
        var report = folder.File("report.json");
        // PULSE_SERVER names a socket that does not exist and XDG_RUNTIME_DIR a folder that is
        // never made, so a sound server on the test machine cannot be reached by accident.
        using var game = GameProcess.Start(null,
            ["--headless", "--bot", "--data-dir", folder.File("data"), "--seconds", "20", "--seed", "4", "--report", report],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["XDG_RUNTIME_DIR"] = folder.File("no-runtime") });
        Assert.Equal(0, game.WaitForExit());
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        // Twenty seconds at 60 frames each give exactly 1200. The equality holds only if headless
        // time is counted in frames, not measured by the clock.
        Assert.Equal(1200, json["frames"]!.GetValue<int>());
        Assert.Equal(0, json["exceptions"]!.GetValue<int>());
        // An empty list would mean that the bot never got through to the end of a run, and the
        // zero exceptions above would then prove little.
        Assert.True(json["runs"]!.AsArray().Count > 0, "the bot finished no run");
        // Headless, nothing of the window or sound library is touched: it prints nothing at all.
        Assert.DoesNotContain(game.StandardOutput.Split('\n'), l => l.StartsWith("INFO:", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal));
        Assert.DoesNotContain(DesktopHost.NoDisplayMessage, game.StandardError, StringComparison.Ordinal);
    }

    /// <summary>
    /// Relative to the content folder; Break joins it to the copy's path.
    /// </summary>
    private const string Config = "ManageVariablesContainer.json";

    /// <summary>Ways to break a copy of the content folder, and a line the player must be shown for each.</summary>
    public static TheoryData<string, string> BrokenContent() => new()
    {
        { "configuration missing", "content/ManageVariablesContainer.json: the file is missing" },
        { "configuration a folder", "content/ManageVariablesContainer.json: is a folder, not a file" },
        { "configuration empty", "content/ManageVariablesContainer.json: not valid JSON" },
        { "configuration cut short", "content/ManageVariablesContainer.json: not valid JSON at line" },
        { "configuration of random bytes", "content/ManageVariablesContainer.json: not valid JSON" },
        { "configuration with a field of the wrong type", "content/ManageVariablesContainer.json: showInterstitialAfter: must be a whole number" },
        { "a picture it names missing", "content/ManageVariablesContainer.json: titleImg: no readable PNG file content/sprites/title.png" },
        { "a plane's picture cut short", "content/ManageVariablesContainer.json: planes[1].planeSprite: no readable PNG file content/sprites/plane1.png" },
        { "a picture damaged in the middle", "content/ManageVariablesContainer.json: playImg: no readable PNG file content/sprites/btn_play.png" },
        { "a picture of random bytes", "content/ManageVariablesContainer.json: starSprite: no readable PNG file content/sprites/star.png" },
        { "a picture the game draws itself missing", "content/sprites/sky.png: missing or not a PNG file" },
        { "a picture the game draws itself cut short", "content/sprites/enemy.png: missing or not a PNG file" },
        { "a sound cut short", "content/ManageVariablesContainer.json: planeSound: no readable WAV file content/sounds/engine_loop.wav" },
        { "a sound missing", "content/ManageVariablesContainer.json: buttonSound: no readable WAV file content/sounds/click.wav" },
        { "no sprites folder", "content/ManageVariablesContainer.json: titleImg: no readable PNG file content/sprites/title.png" },
        { "no content folder", "skyburst: SKYBURST_CONTENT names " },
    };

    /// <summary>
    /// The first value picks the damage and the second is text that must appear somewhere in the
    /// error output. Other faults may be listed too: without the sprites folder, for example, only
    /// the title picture's line is looked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_is_listed_file_field_and_reason_and_the_program_exits_1_without_a_stack_trace(string how, string expected)
    {
        using var folder = new TempFolder("broken-content");
        var content = folder.File("content");
        // Work on a copy, since Break deletes and overwrites files; the repository's own content
        // must stay whole for the other cases.
        CopyFolder(Path.Combine(ProgramLocator.RepositoryRoot(), "content"), content);
        Break(how, content);
        using var game = GameProcess.Start(null, ["--headless", "--data-dir", folder.File("data"), "--seconds", "1"],
            new Dictionary<string, string?> { ["SKYBURST_CONTENT"] = content });
        Assert.Equal(1, game.WaitForExit());
        var err = game.StandardError;
        Assert.Contains(expected, err, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", err, StringComparison.OrdinalIgnoreCase);
        // .NET starts each frame of a printed stack trace with three spaces and "at", so this
        // catches a trace even when the usual headline is missing.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // With no folder there are no files to go through, so the report is one line without a
        // heading, and the layout checks below do not apply.
        if (how == "no content folder")
        {
            Assert.Single(lines);
            return;
        }

        // The log's own lines (what the file loader found) first, then a heading, then one line per fault:
        // "content/<file>: <field>: <reason>", or "content/<file>: <reason>" for the whole file.
        var heading = Array.IndexOf(lines, "skyburst: the game's content is not usable:");
        // IndexOf compares whole lines and gives -1 when the heading is absent or worded
        // differently.
        Assert.True(heading >= 0, err);
        // Lines before the heading must look like log entries, such as "09:30:15.123 error "
        // followed by text. Take(0) is empty, so having no log lines passes too.
        Assert.All(lines.Take(heading), l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} (error|warn|info) ", l));
        // A matching line is "  content/sprites/sky.png: missing or not a PNG file": two spaces, a
        // path, a colon and a reason that is not blank.
        Assert.All(lines.Skip(heading + 1), l => Assert.Matches(@"^  content/[\w./]+: \S.*$", l));
        // Assert.All passes on an empty sequence, so this check is what demands at least one fault
        // after the heading.
        Assert.True(lines.Length > heading + 1, err);
    }

    /// <summary>
    /// Damages the copied content in the one way that the case names. It must run after the copy
    /// and before the process starts, and it leaves the other files intact so that the reported
    /// fault can be traced to this change.
    /// </summary>
    private static void Break(string how, string content)
    {
        var config = Path.Combine(content, Config);
        var sprites = Path.Combine(content, "sprites");
        var sounds = Path.Combine(content, "sounds");
        // The seed is the length of the name, 25 for "a picture of random bytes", so each case
        // gets the same bytes on each run. A string's hash code would not do, because .NET varies
        // it between processes.
        var random = new Random(how.Length);
        switch (how)
        {
            case "configuration missing":
                File.Delete(config);
                break;
            case "configuration a folder":
                // The file has to go first: CreateDirectory throws while a file of that name
                // exists.
                File.Delete(config);
                Directory.CreateDirectory(config);
                break;
            case "configuration empty":
                // The file still exists with zero bytes, which must be reported as bad JSON and
                // not as a missing file.
                File.WriteAllBytes(config, []);
                break;
            case "configuration cut short":
                Cut(config, 0.5);
                break;
            case "configuration of random bytes":
                File.WriteAllBytes(config, RandomBytes(random, 4000));
                break;
            case "configuration with a field of the wrong type":
                // Replace looks for this exact text, with one space and the value 3. If the
                // configuration's value or spacing changes, nothing is replaced, the copy stays
                // valid, and this case no longer tests a wrong type.
                File.WriteAllText(config, File.ReadAllText(config).Replace("\"showInterstitialAfter\": 3", "\"showInterstitialAfter\": \"three\"", StringComparison.Ordinal));
                break;
            case "a picture it names missing":
                File.Delete(Path.Combine(sprites, "title.png"));
                break;
            case "a plane's picture cut short":
                Cut(Path.Combine(sprites, "plane1.png"), 0.6);
                break;
            case "a picture damaged in the middle":
                var png = File.ReadAllBytes(Path.Combine(sprites, "btn_play.png"));
                // XOR with a non-zero value is certain to change the byte. The length and the PNG
                // signature stay right, so only a check that goes through the data itself can
                // notice.
                png[png.Length / 2] ^= 0x5A;
                File.WriteAllBytes(Path.Combine(sprites, "btn_play.png"), png);
                break;
            case "a picture of random bytes":
                File.WriteAllBytes(Path.Combine(sprites, "star.png"), RandomBytes(random, 3000));
                break;
            case "a picture the game draws itself missing":
                File.Delete(Path.Combine(sprites, "sky.png"));
                break;
            case "a picture the game draws itself cut short":
                // Nine tenths remain, including the whole start of the file, so reading the header
                // alone would not reveal the loss.
                Cut(Path.Combine(sprites, "enemy.png"), 0.9);
                break;
            case "a sound cut short":
                Cut(Path.Combine(sounds, "engine_loop.wav"), 0.5);
                break;
            case "a sound missing":
                File.Delete(Path.Combine(sounds, "click.wav"));
                break;
            case "no sprites folder":
                Directory.Delete(sprites, recursive: true);
                break;
            case "no content folder":
                // SKYBURST_CONTENT is still set for the process and now names a folder that is
                // gone.
                Directory.Delete(content, recursive: true);
                break;
            default:
                // A name without a branch stops the test here, instead of running the program on
                // undamaged content.
                throw new ArgumentException("no such way to break the content: " + how);
        }
    }

    /// <summary>
    /// Keeps the leading part of a file and drops the rest. The cast rounds down: 1001 bytes with
    /// keep 0.5 leave 500. The value of keep must lie between 0 and 1, as a larger one puts the
    /// range past the end of the array and throws.
    /// </summary>
    private static void Cut(string path, double keep)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * keep)]);
    }

    private static byte[] RandomBytes(Random random, int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Copies files first and then calls itself for each subfolder. File.Copy does not overwrite
    /// here, so the target must not already hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
