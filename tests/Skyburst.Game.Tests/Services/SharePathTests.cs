/*
 * Follows the end-of-run picture from the data folder through the share request to the panel's
 * open and copy buttons. The first test repeats this in folders with awkward names and compares
 * full paths, so any quoting, trimming or splitting on the way would fail it. The second checks
 * the fields of the request itself, without a picture and with one.
 */
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.Services;

/// <summary>
/// The end-of-run screenshot in a data folder whose name is full of what a shell acts on: written there, handed to the
/// share panel and on to the picture viewer as exactly that path.
/// </summary>
public sealed class SharePathTests
{
    [Theory]
    [InlineData("shots; touch pwned")]
    [InlineData("a|b&c $(touch pwned) `id`")]
    [InlineData("it's \"quoted\"")]
    [InlineData("new\nline")]
    [InlineData("glob * ? [ab]")]
    [InlineData("-rf")]
    public void A_screenshot_in_such_a_folder_reaches_the_share_panel_and_the_viewer_unchanged(string name)
    {
        var parent = Directory.CreateTempSubdirectory("skyburst-share-").FullName;
        try
        {
            // The odd name sits inside a plainly named parent, so clean-up can delete everything
            // through the parent.
            var folder = Directory.CreateDirectory(Path.Combine(parent, name)).FullName;
            using var h = new ServicesHarness(dataFolder: folder);
            h.Tick();
            h.StartRun();
            h.EndRun(12);
            var shot = Path.Combine(folder, Assert.Single(h.Screenshots()));

            ServicesHarness.Click(h.Gui.shareBtn!);
            h.Tick();
            Assert.Equal(shot, h.ShareSheet.Last!.ImagePath);
            var panel = SharePanel.instance!;
            Assert.True(panel.picture!.IsActive, "the panel shows no picture");
            ServicesHarness.Click(panel.openButton!);
            Assert.Equal([shot], h.Opener.Paths);
            ServicesHarness.Click(panel.copyButton!);
            // Copy puts the share text on the clipboard, not the picture's path.
            Assert.Equal([h.ShareSheet.Last.Text], h.Clipboard.Texts);
            // Two of the names carry the command touch pwned; a file of that name in either folder
            // would show that a shell had run it.
            Assert.False(File.Exists(Path.Combine(folder, "pwned")));
            Assert.False(File.Exists(Path.Combine(parent, "pwned")));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void The_share_carries_the_challenge_the_title_the_subject_and_the_latest_screenshot()
    {
        // No run has ended in this fresh game, so there is no picture and the request must still
        // go out, with a null path.
        using (var h = new ServicesHarness())
        {
            h.Tick();
            var share = ShareScreenShot.instance!;
            share.ShareMethode();
            var request = h.ShareSheet.Last!;
            Assert.Null(request.ImagePath);
            Assert.Equal(share.message + " Download " + share.vars!.rateButtonUrl, request.Text);
            Assert.Equal(("Share your new score", share.subject, "image/jpeg"), (request.Title, request.Subject, request.MimeType));
        }
        // A second game with its own folder, where one ended run leaves just one picture for the
        // request to name.
        using (var h = new ServicesHarness())
        {
            h.Tick();
            h.StartRun();
            h.EndRun(12);
            var share = ShareScreenShot.instance!;
            share.ShareMethode();
            Assert.Equal(Path.Combine(h.DataFolder, Assert.Single(h.Screenshots())), h.ShareSheet.Last!.ImagePath);
        }
    }
}
