namespace Skyburst.Platform;

/// <summary>Opens a web or app link with the desktop's own opener.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (and logs why) when the link is refused; opening is fire-and-forget.</summary>
    bool Open(string url);
}
