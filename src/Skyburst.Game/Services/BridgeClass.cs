namespace Skyburst.Game.Services;

/// <summary>A proxy for a class of the phone platform: its static fields and static methods.</summary>
public sealed class BridgeClass
{
    private readonly PlatformBridge _bridge;

    internal BridgeClass(PlatformBridge bridge, string name)
    {
        _bridge = bridge;
        Name = name;
    }

    public string Name { get; }

    public T GetStatic<T>(string field) => PlatformBridge.As<T>(_bridge.GetStatic(Name, field), Name + "." + field);

    public T CallStatic<T>(string method, params object?[] args) =>
        PlatformBridge.As<T>(_bridge.CallStatic(Name, method, args), Name + "." + method);

    public void CallStatic(string method, params object?[] args) => _bridge.CallStatic(Name, method, args);

    public override string ToString() => Name;
}
