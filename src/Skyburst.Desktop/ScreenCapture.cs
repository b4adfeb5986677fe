using Skyburst.Engine.Platform;

namespace Skyburst.Desktop;

/// <summary>The drawn frame as PNG bytes, read back from the window before it is shown: the canvas only, no bars.</summary>
/// <remarks>
/// Call it on the game's thread (the one that draws), at the end of a frame (the game waits for it): it returns null
/// when no drawn frame waits to be shown.
/// </remarks>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly RaylibRenderer _renderer;

    public ScreenCapture(RaylibRenderer renderer) => _renderer = renderer;

    public byte[]? CaptureLastFramePng() => _renderer.CaptureFramePng();
}
