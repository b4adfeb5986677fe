using System.Diagnostics;

namespace Skyburst.Server.Tests.Fixture;

/// <summary>A real browser (Debian's chromium) without a window: loads a page and hands back the document it built.</summary>
public static class HeadlessBrowser
{
    private static readonly string? Program = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);

    /// <summary>The page's document as the browser holds it after loading (scripts, had any run, included).</summary>
    public static async Task<string> DocumentAsync(Uri page, string profileFolder)
    {
        if (Program == null) MachineLacks.Skip("a headless browser", "chromium is not installed (apt-get install chromium)");
        var info = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No sandbox: the tests may run as root, where chromium refuses to start with one.
        foreach (var a in (string[])["--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profileFolder,
                     "--virtual-time-budget=2000", "--window-size=400,800", "--dump-dom", page.ToString()])
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        var dom = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(p.ExitCode == 0, "chromium exited with " + p.ExitCode + ": " + await error);
        return dom;
    }
}
