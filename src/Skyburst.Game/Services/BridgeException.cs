namespace Skyburst.Game.Services;

/// <summary>A call the platform bridge cannot make: an unknown class, field or method, or arguments of the wrong kind.</summary>
public sealed class BridgeException : Exception
{
    public BridgeException(string message) : base(message)
    {
    }
}
