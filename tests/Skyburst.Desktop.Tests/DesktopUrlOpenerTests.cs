/*
 * Gives links to DesktopUrlOpener with a recording script in the opener's place, and reads back
 * what the script received. Accepted links must arrive as one escaped argument with nothing
 * logged; refused ones must give false, one log line and no process. Other tests cover an opener
 * that cannot start, one that is slow, and the default program. The last test reads the game's
 * source text instead of running anything.
 */
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

/// <summary>Links go to the opener as one argument each, and only web and app links go at all.</summary>
public sealed class DesktopUrlOpenerTests
{
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    /// <summary>
    /// Each row pairs a link with the argument expected. A space becomes %20, a backtick %60, a
    /// double quote %22, a bar %7C, a newline %0A, and é its UTF-8 bytes %C3%A9. Characters such as
    /// $ ( ) ' ; &amp; and * stay as they are, so a shell would still act on them: the link has to
    /// go as a plain argument. Scheme and host come out in lower case while the path keeps its
    /// case, as in "X%20y".
    /// </summary>
    [SkippableTheory]
    [InlineData("https://example.com/skyburst", "https://example.com/skyburst")]
    [InlineData("http://example.com/a?b=1&c=2;d", "http://example.com/a?b=1&c=2;d")]
    [InlineData("https://example.com/$(touch pwned)`id`'\"", "https://example.com/$(touch%20pwned)%60id%60'%22")]
    [InlineData("fb://profile/123456", "fb://profile/123456")]
    [InlineData("HTTPS://EXAMPLE.COM/X y", "https://example.com/X%20y")]
    [InlineData("https://example.com/a|b&c;d", "https://example.com/a%7Cb&c;d")]
    [InlineData("https://example.com/new\nline", "https://example.com/new%0Aline")]
    [InlineData("https://example.com/glob*?[ab]{c,d}~", "https://example.com/glob*?[ab]%7Bc,d%7D~")]
    [InlineData("https://example.com/-rf --help", "https://example.com/-rf%20--help")]
    [InlineData("https://example.com/a'b\"c`d$(e)", "https://example.com/a'b%22c%60d$(e)")]
    [InlineData("https://example.com/\u00e9t\u00e9", "https://example.com/%C3%A9t%C3%A9")]
    [InlineData("fb://page/$(touch pwned)", "fb://page/$(touch%20pwned)")]
    public void A_web_or_app_link_reaches_the_opener_as_one_argument(string url, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            RecordingOpener.SkipWithoutShell();
            return;
        }
        using var folder = new TempFolder("opener");
        var recorder = new RecordingOpener(folder);
        var log = Log();
        var opener = new DesktopUrlOpener(log, recorder.Program);
        Assert.True(opener.Open(url));
        // The arguments are awaited before the searches for "pwned", which would prove nothing if
        // made before the opener had run.
        Assert.Equal([expected], recorder.WaitForArguments());
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    /// <summary>
    /// The rows cover other schemes, text with no scheme, "https" without the rest of a link, and
    /// web links that do not stand at the very start. The last row has a good link on its second
    /// line, which a pattern matched line by line would accept.
    /// </summary>
    [SkippableTheory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ssh://host/; rm -rf ~")]
    [InlineData("smb://server/share")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("vbscript:msgbox(1)")]
    [InlineData("about:blank")]
    [InlineData("x-terminal-emulator://-e sh")]
    [InlineData("\\\\server\\share\\x.exe")]
    [InlineData("-https://example.com/")]
    [InlineData("$(xdg-open https://example.com/)")]
    [InlineData("`touch pwned`")]
    [InlineData("https")]
    [InlineData("https:")]
    [InlineData("http//example.com")]
    [InlineData("javascript:alert(1)\nhttps://example.com/")]
    public void Anything_else_is_refused_with_one_log_line_and_nothing_is_started(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            RecordingOpener.SkipWithoutShell();
            return;
        }
        using var folder = new TempFolder("opener-refuse");
        var recorder = new RecordingOpener(folder);
        var log = Log();
        var opener = new DesktopUrlOpener(log, recorder.Program);
        Assert.False(opener.Open(url));
        var line = Assert.Single(log.Lines);
        // Some rows hold a newline; written raw, it would break the single log entry into two
        // lines of text.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.True(recorder.NeverRan());
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_logged_not_thrown()
    {
        using var folder = new TempFolder("opener-missing");
        var log = Log();
        // The path lies in a fresh, empty folder, so starting it must fail. No script runs, which
        // is why this test needs no shell and is not skipped on Windows.
        var opener = new DesktopUrlOpener(log, folder.File("no-such-opener"));
        Assert.False(opener.Open("https://example.com/"));
        Assert.Single(log.Lines);
    }

    [SkippableFact]
    public void Opening_does_not_wait_for_the_opener()
    {
        if (OperatingSystem.IsWindows())
        {
            RecordingOpener.SkipWithoutShell();
            return;
        }
        using var folder = new TempFolder("opener-slow");
        var script = folder.File("slow.sh");
        var done = folder.File("done");
        // The mark is made only after the three-second sleep, so its absence right after Open
        // shows that the call came back while the script was still running.
        File.WriteAllText(script, "#!/bin/sh\n" + RecordingOpener.ProbeLine + "sleep 3\ntouch \"" + done + "\"\n");
        // A newly written file has no execute permission, and without it the script could not be
        // started as a program.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        RecordingOpener.WaitUntilRunnable(script);
        var opener = new DesktopUrlOpener(Log(), script);
        Assert.True(opener.Open("https://example.com/"));
        // Had it waited, the opener would have finished and left its mark.
        Assert.False(File.Exists(done));
    }

    [Fact]
    public void The_platform_opener_is_xdg_open_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        // This is the program used when the constructor is given none. The other tests pass their
        // own, so no real browser opens.
        Assert.Equal("xdg-open", new DesktopUrlOpener(Log()).Program);
    }

    /// <summary>raylib's own OpenURL hands the link to a shell; nothing of the game may call it.</summary>
    [Fact]
    public void No_source_of_the_game_opens_links_through_raylib()
    {
        var src = Path.Combine(ProgramLocator.RepositoryRoot(), "src");
        // This is a plain text search, so "OpenURL(" in a comment counts as a call too. Build
        // output under obj is left out; the separators on both sides make only a folder of exactly
        // that name match.
        var callers = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains("OpenURL(", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(callers);
    }
}
