using Skyburst.Game.Services;

namespace Skyburst.Game.Tests.Services;

/// <summary>
/// The end-of-run picture is read back at the end of its frame and encoded on another thread: the game keeps playing
/// frames meanwhile, and the file is written once the encoding is done.
/// </summary>
public sealed class ShareCaptureTests
{
    private static readonly byte[] Encoded = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    [Fact]
    public void The_game_goes_on_while_the_picture_is_encoded_and_the_file_holds_the_encoded_picture()
    {
        var capture = new LaterCapture();
        using var h = new ServicesHarness(capture: capture);
        h.Tick(2);
        h.StartRun();
        var frameBefore = h.Runtime.Clock.FrameCount;
        ShareScreenShot.instance!.TakeScreenshot();
        h.Tick(10);
        Assert.Equal(1, capture.Calls);
        Assert.Equal(frameBefore + 10, h.Runtime.Clock.FrameCount);
        Assert.Empty(h.Screenshots());
        Assert.True(ShareScreenShot.instance!.isProcessing);
        // A second ask while the first is under way is not a second capture.
        ShareScreenShot.instance!.TakeScreenshot();

        capture.Finish(Encoded);
        h.Tick(2);
        var shot = Assert.Single(h.Screenshots());
        Assert.Equal(Encoded, File.ReadAllBytes(Path.Combine(h.DataFolder, shot)));
        Assert.Equal(1, capture.Calls);
        Assert.False(ShareScreenShot.instance!.isProcessing);
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("stands in", StringComparison.Ordinal));
    }

    [Fact]
    public void An_encoding_that_fails_leaves_the_plain_picture_and_says_why()
    {
        var capture = new LaterCapture();
        using var h = new ServicesHarness(capture: capture);
        h.Tick(2);
        h.StartRun();
        ShareScreenShot.instance!.TakeScreenshot();
        h.Tick(3);
        capture.Fail(new InvalidOperationException("out of memory for the picture"));
        h.Tick(2);
        var shot = Assert.Single(h.Screenshots());
        Assert.NotEqual(Encoded, File.ReadAllBytes(Path.Combine(h.DataFolder, shot)));
        Assert.Contains(h.Log.Lines, l => l.Contains("could not be encoded (out of memory for the picture)", StringComparison.Ordinal));
    }
}
