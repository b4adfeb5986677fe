namespace Skyburst.Engine.Timing;

/// <summary>
/// One name of a component's delayed calls: the operation registered under it, how many calls to it are pending, and a
/// generation that a cancel moves on, which drops at once every call armed before it without looking for them.
/// </summary>
internal sealed class NamedOperation
{
    public NamedOperation(string name) => Name = name;

    public string Name { get; }
    public Action? Operation;
    public int Generation;
    public int Live;
}
