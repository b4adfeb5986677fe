using Raylib_cs;
using Skyburst.Platform;

namespace Skyburst.Desktop;

/// <summary>The system clipboard, through the window (so only while the window is open, on its thread).</summary>
public sealed class DesktopClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
