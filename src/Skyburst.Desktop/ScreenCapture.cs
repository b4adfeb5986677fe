using Skyburst.Engine.Platform;

namespace Skyburst.Desktop;

/// <summary>The last drawn frame as PNG bytes, read from the game's own render texture: true colours, no bars.</summary>
/// <remarks>Call it on the game's thread (the one that draws); it returns null before the first frame.</remarks>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly RaylibRenderer _renderer;

    public ScreenCapture(RaylibRenderer renderer) => _renderer = renderer;

    public byte[]? CaptureLastFramePng() => _renderer.CaptureFramePng();
}
