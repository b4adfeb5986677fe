/*
 * Lets game code hand over text without depending on a particular clipboard.
 */
namespace Skyburst.Platform;

public interface IClipboard
{
    void SetText(string text);
}
