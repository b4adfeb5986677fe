using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.TestSupport;

/// <summary>
/// Appends every hook call it gets ("create A", "physics A", "trigger A&lt;-B", ...) to a shared list, then runs the
/// action the test attached to that hook, if any.
/// </summary>
internal sealed class Recorder : Component, IFrameHook, IPhysicsHook
{
    private readonly List<string> _calls;

    public Recorder(List<string> calls, string? label = null)
    {
        _calls = calls;
        Label = label;
    }

    public string? Label { get; set; }
    public string Name => Label ?? gameObject.Name;

    /// <summary>Run after the hook of that name has been recorded ("create", "frame", "trigger", ...).</summary>
    public Dictionary<string, Action<Recorder>> After { get; } = new();

    /// <summary>A hook name that throws (after being recorded).</summary>
    public string? ThrowIn { get; set; }

    public GameObject? LastOther { get; private set; }

    public Recorder On(string hook, Action<Recorder> action)
    {
        After[hook] = action;
        return this;
    }

    public void Operation(string name, Action action) => RegisterOperation(name, action);

    private void Record(string hook, string? suffix = null)
    {
        _calls.Add(hook + " " + Name + suffix);
        if (After.TryGetValue(hook, out var action)) action(this);
        if (ThrowIn == hook) throw new InvalidOperationException("test failure in " + hook + " " + Name);
    }

    protected internal override void OnCreate() => Record("create");
    protected internal override void OnActivate() => Record("activate");
    protected internal override void OnFirstFrame() => Record("first");
    void IPhysicsHook.OnPhysics(float dt) => Record("physics");
    void IFrameHook.OnFrame(float dt) => Record("frame");

    protected internal override void OnTrigger(GameObject other)
    {
        LastOther = other;
        var otherName = other.GetComponent<Recorder>()?.Name ?? other.Name;
        Record("trigger", "<-" + otherName);
    }

    protected internal override void OnDeactivate() => Record("deactivate");
    protected internal override void OnDestroy() => Record("destroy");
}
