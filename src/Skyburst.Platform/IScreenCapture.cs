namespace Skyburst.Platform;

/// <summary>Grabs the last drawn frame as a PNG picture.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Reads the last drawn frame back now, at the end of the frame on the game's thread, and encodes it elsewhere: the
    /// task's result is the PNG file's bytes (null when the picture could not be made). Null at once when no frame can
    /// be captured (before the first frame is drawn, or between frames).
    /// </summary>
    Task<byte[]?>? CaptureLastFrame();
}
