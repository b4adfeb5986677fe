using Skyburst.Platform;

namespace Skyburst.Desktop;

/// <summary>The drawn frame as PNG bytes, read back from the window before it is shown: the canvas only, no bars.</summary>
/// <remarks>
/// Call it on the game's thread (the one that draws), at the end of a frame: it reads the pixels back there and
/// encodes them on another thread while the game goes on; it returns null when no drawn frame waits to be shown.
/// </remarks>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly Func<RaylibRenderer?> _renderer;

    /// <summary>A capture of whatever renderer the window has by the time one is asked for (none before it opens).</summary>
    internal ScreenCapture(Func<RaylibRenderer?> renderer) => _renderer = renderer;

    public Task<byte[]?>? CaptureLastFrame() => _renderer()?.CaptureFramePngLater();
}
