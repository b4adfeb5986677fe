namespace Skyburst.Game.Services;

/// <summary>An object of the phone platform made through the bridge (an intent, a URI, the running activity).</summary>
public sealed class BridgeObject
{
    private readonly PlatformBridge _bridge;

    internal BridgeObject(PlatformBridge bridge, string className)
    {
        _bridge = bridge;
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>An intent's action, type and extras; a URI's text.</summary>
    public string? Action { get; internal set; }
    public string? Type { get; internal set; }
    public string? Text { get; internal set; }
    public Dictionary<string, object?> Extras { get; } = new(StringComparer.Ordinal);

    public void Call(string method, params object?[] args) => _bridge.Call(this, method, args);

    public T Call<T>(string method, params object?[] args) => PlatformBridge.As<T>(_bridge.Call(this, method, args), ClassName + "." + method);

    public override string ToString() => ClassName;
}
