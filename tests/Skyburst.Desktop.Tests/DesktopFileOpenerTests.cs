/*
 * Opens pictures through DesktopFileOpener with a recording program in the viewer's place, then
 * compares the arguments that program received with the path given. Names full of shell syntax
 * must arrive whole, a relative path must arrive absolute, and a path that is no file must start
 * nothing and leave one log line. The tests that run the recorder need a Unix shell, so on Windows
 * they go to SkipWithoutShell instead.
 */
using Skyburst.Desktop.Services;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

/// <summary>A shared picture goes to the viewer as one argument, its full path unchanged, and only when it exists.</summary>
public sealed class DesktopFileOpenerTests
{
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    /// <summary>Folder and file names a player's data folder or a screenshot may have, each full of what a shell would act on.</summary>
    public static TheoryData<string, string> HostileNames() => new()
    {
        { "plain", "2031-07-04-093015.png" },
        { "shots; touch pwned", "a;b.png" },
        { "a|b&c", "x|y&z.png" },
        { "$(touch pwned)", "$(touch pwned).png" },
        { "`touch pwned`", "`id`.png" },
        { "it's \"quoted\"", "'\"'.png" },
        { "with  spaces ", " lead and trail .png" },
        { "new\nline", "tab\there.png" },
        { "glob*?[ab]", "*.png" },
        { "-rf", "--help.png" },
        { "~", "$HOME.png" },
        { "\u00e9t\u00e9 \u2708", "\u2708.png" },
    };

    [SkippableTheory]
    [MemberData(nameof(HostileNames))]
    public void A_picture_reaches_the_viewer_as_one_argument_its_full_path_unchanged(string folderName, string fileName)
    {
        if (OperatingSystem.IsWindows())
        {
            RecordingOpener.SkipWithoutShell();
            return;
        }
        using var folder = new TempFolder("file-opener");
        var recorder = new RecordingOpener(folder);
        var dir = Directory.CreateDirectory(Path.Combine(folder.Path, folderName)).FullName;
        var picture = Path.Combine(dir, fileName);
        File.WriteAllBytes(picture, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        var log = Log();
        Assert.True(new DesktopFileOpener(log, recorder.Program).Open(picture));
        // Comparing with a list of one catches a name split at its spaces or expanded by a glob.
        // Waiting here also means the checks below look only after the viewer has run.
        Assert.Equal([picture], recorder.WaitForArguments());
        Assert.Empty(log.Lines);
        // Had a shell run a "touch pwned" from one of the names, the file would land in that
        // shell's working directory, so the temporary folder, the picture's folder and the tests'
        // own directory are all searched.
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [SkippableFact]
    public void A_relative_path_goes_as_a_full_path_so_a_leading_dash_is_no_option()
    {
        if (OperatingSystem.IsWindows())
        {
            RecordingOpener.SkipWithoutShell();
            return;
        }
        using var folder = new TempFolder("file-opener-dash");
        var recorder = new RecordingOpener(folder);
        // The file goes into the current directory, not the temporary folder, because only a bare
        // name can begin with the dash. The GUID keeps it from clashing with a file already there,
        // and the finally block removes it.
        var name = "-" + Guid.NewGuid().ToString("N") + ".png";
        File.WriteAllBytes(name, [1]);
        try
        {
            Assert.True(new DesktopFileOpener(Log(), recorder.Program).Open(name));
            var arg = Assert.Single(recorder.WaitForArguments());
            Assert.Equal(Path.GetFullPath(name), arg);
            Assert.StartsWith("/", arg, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(name);
        }
    }

    [SkippableTheory]
    [InlineData("no such file")]
    [InlineData("a folder")]
    [InlineData("")]
    [InlineData("bad\0name")]
    public void A_path_that_is_no_file_starts_nothing_and_says_why_once(string what)
    {
        if (OperatingSystem.IsWindows())
        {
            RecordingOpener.SkipWithoutShell();
            return;
        }
        using var folder = new TempFolder("file-opener-none");
        var recorder = new RecordingOpener(folder);
        // Two cases are labels for paths that exist only once the temporary folder does; the empty
        // string and the name with a NUL go in as they are. The folder is called shots.png, so its
        // extension alone must not make it pass for a picture.
        var path = what switch
        {
            "no such file" => folder.File("gone; touch pwned.png"),
            "a folder" => Directory.CreateDirectory(folder.File("shots.png")).FullName,
            _ => what,
        };
        var log = Log();
        Assert.False(new DesktopFileOpener(log, recorder.Program).Open(path));
        var line = Assert.Single(log.Lines);
        // The NUL of "bad\0name" must not reach the log raw, nor may any other control character.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.True(recorder.NeverRan());
    }
}
