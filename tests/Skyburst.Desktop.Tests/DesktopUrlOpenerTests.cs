using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

/// <summary>Links go to the opener as one argument each, and only web and app links go at all.</summary>
public sealed class DesktopUrlOpenerTests
{
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    /// <summary>A stand-in opener that writes each argument it gets on a line of its own.</summary>
    private static string RecordingOpener(TempFolder folder, string record)
    {
        var script = folder.File("opener.sh");
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"" + record + ".part\"\nmv \"" + record + ".part\" \"" + record + "\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    private static string[] WaitForRecord(string record)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(record), "the opener was not run");
        return File.ReadAllLines(record);
    }

    [Theory]
    [InlineData("https://example.com/skyburst", "https://example.com/skyburst")]
    [InlineData("http://example.com/a?b=1&c=2;d", "http://example.com/a?b=1&c=2;d")]
    [InlineData("https://example.com/$(touch pwned)`id`'\"", "https://example.com/$(touch%20pwned)%60id%60'%22")]
    [InlineData("fb://profile/123456", "fb://profile/123456")]
    [InlineData("HTTPS://EXAMPLE.COM/X y", "https://example.com/X%20y")]
    public void A_web_or_app_link_reaches_the_opener_as_one_argument(string url, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder("opener");
        var record = folder.File("argv.txt");
        var log = Log();
        var opener = new DesktopUrlOpener(log, RecordingOpener(folder, record));
        Assert.True(opener.Open(url));
        Assert.Equal([expected], WaitForRecord(record));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("   ")]
    public void Anything_else_is_refused_with_one_log_line_and_nothing_is_started(string url)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder("opener-refuse");
        var record = folder.File("argv.txt");
        var log = Log();
        var opener = new DesktopUrlOpener(log, RecordingOpener(folder, record));
        Assert.False(opener.Open(url));
        Assert.Single(log.Lines);
        Thread.Sleep(200);
        Assert.False(File.Exists(record));
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_logged_not_thrown()
    {
        using var folder = new TempFolder("opener-missing");
        var log = Log();
        var opener = new DesktopUrlOpener(log, folder.File("no-such-opener"));
        Assert.False(opener.Open("https://example.com/"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Opening_does_not_wait_for_the_opener()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder("opener-slow");
        var script = folder.File("slow.sh");
        var done = folder.File("done");
        File.WriteAllText(script, "#!/bin/sh\nsleep 3\ntouch \"" + done + "\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var opener = new DesktopUrlOpener(Log(), script);
        Assert.True(opener.Open("https://example.com/"));
        // Had it waited, the opener would have finished and left its mark.
        Assert.False(File.Exists(done));
    }

    [Fact]
    public void The_platform_opener_is_xdg_open_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("xdg-open", new DesktopUrlOpener(Log()).Program);
    }
}
