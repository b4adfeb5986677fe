using System.Collections;
using System.Runtime.InteropServices;
using Skyburst.Platform;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Game.Core;

namespace Skyburst.Game.Services;

/// <summary>Captures the end-of-run frame as a PNG file and shares it, with a challenge text, through the share sheet.</summary>
/// <remarks>
/// One per scene; <see cref="destination"/> starts empty with every scene. A capture waits for the end of the frame,
/// reads it back there, waits frame by frame while it is encoded on another thread, then writes it. When no frame can be captured (headless, or before the first frame is
/// drawn) a small plain picture stands in, so every finished run still leaves its file. A capture that fails to write
/// leaves <see cref="isProcessing"/> set: no further capture until the next scene.
/// </remarks>
public sealed class ShareScreenShot : Component
{
    public const string FileNamePattern = ScreenshotFiles.NamePattern;
    public const string ChooserTitle = "Share your new score";

    // The sky's own colour, at a tenth of the canvas.
    private static readonly byte[] StandIn = PngFile.Solid(54, 90, 70, 140, 210);

    public static ShareScreenShot? instance;

    public bool isProcessing;
    public string subject;
    public string message;
    public string shareScore = "";
    public string destination = "";
    public ManageVariables? vars;

    public ShareScreenShot()
    {
        subject = "Your game name";
        message = "Can you beat my score in GAME NAME ?";
    }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    /// <summary>Asks for a capture of this frame; ignored while a capture is under way.</summary>
    public void TakeScreenshot()
    {
        if (isProcessing) return;
        StartRoutine(ShareScreenshot());
    }

    private IEnumerator ShareScreenshot()
    {
        isProcessing = true;
        yield return WaitFrameEnd.Instance;
        // The frame is read back here; its encoding, two frames' worth of work, goes on elsewhere while the game plays.
        var pending = BeginCapture();
        while (pending is { IsCompleted: false }) yield return null;
        var png = Finish(pending, out var real);
        var folder = Runtime.DataFolder;
        if (folder == null)
        {
            Log.Warn("screenshot: there is no data folder to write it to");
            yield break;
        }
        try
        {
            destination = ScreenshotFiles.Write(folder, Runtime.Platform.LocalNow(), png, Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warn("screenshot in " + folder + " could not be written: " + e.Message);
            yield break;
        }
        if (!File.Exists(destination))
        {
            Log.Warn("screenshot " + destination + " not kept: the disk is too full for pictures (the save comes first)");
            isProcessing = false;
            yield break;
        }
        if (IsAlive(ServicesTally.instance)) ServicesTally.instance!.screenshots++;
        Log.Info("screenshot written: " + destination + (real ? "" : " (no frame to capture: a plain picture stands in)"));
        isProcessing = false;
    }

    private Task<byte[]?>? BeginCapture()
    {
        var capture = Runtime.Platform.ScreenCapture;
        if (capture == null) return null;
        try
        {
            return capture.CaptureLastFrame();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ExternalException)
        {
            Log.Warn("screenshot: the frame could not be captured (" + e.Message + "); a plain picture stands in");
            return null;
        }
    }

    private byte[] Finish(Task<byte[]?>? pending, out bool real)
    {
        real = false;
        if (pending == null) return StandIn;
        if (!pending.IsCompletedSuccessfully)
        {
            var why = pending.Exception?.InnerException?.Message ?? "the encoding was cancelled";
            Log.Warn("screenshot: the frame could not be encoded (" + why + "); a plain picture stands in");
            return StandIn;
        }
        var png = pending.Result;
        if (png == null || png.Length == 0) return StandIn;
        real = true;
        return png;
    }

    /// <summary>Hands the last screenshot and the challenge text to the share sheet.</summary>
    /// <remarks>
    /// The picture goes by its bare path (none before the first capture of the scene) and, as a phone's share intent
    /// would label it, as "image/jpeg" although the file is a PNG.
    /// </remarks>
    public void ShareMethode()
    {
        var sheet = Runtime.Platform.ShareSheet;
        if (sheet == null)
        {
            Log.Warn("share: nothing on this platform can share");
            return;
        }
        var request = new ShareRequest(
            ChooserTitle,
            message + " Download " + vars?.rateButtonUrl,
            subject,
            destination.Length == 0 ? null : destination,
            "image/jpeg");
        Log.Info("share: \"" + request.Title + "\" with " + (request.ImagePath ?? "no picture"));
        sheet.Share(request);
    }
}
