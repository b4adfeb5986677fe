namespace Skyburst.Platform;

/// <summary>The event data of a failed load: the SDK's message.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}
