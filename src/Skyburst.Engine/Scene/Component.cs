using System.Collections;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Timing;

namespace Skyburst.Engine.Scene;

/// <summary>
/// The base of every game class that lives on a scene object.
/// </summary>
/// <remarks>
/// The lifecycle, in the order the engine guarantees:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the scene (at once for an object built
/// active, or later at its first activation), immediately followed by <see cref="OnActivate"/>. When a whole scene or
/// template is built, every component of it is created and activated before any of them has its first frame.</item>
/// <item><see cref="OnActivate"/> again every time the object becomes active in the scene; <see cref="OnDeactivate"/>
/// every time it stops being active (its own flag or an ancestor's). Deactivation abandons the component's timed
/// sequences; delayed calls and repeating timers keep running.</item>
/// <item><see cref="OnFirstFrame"/> once per component, before its first physics or frame tick.</item>
/// <item>Each frame: input, then zero or more physics ticks at the fixed step (<see cref="IPhysicsHook.OnPhysics"/> of active
/// components that opt in, bodies integrated, then <see cref="OnTrigger"/> for overlaps that began, to both sides), then
/// <see cref="IFrameHook.OnFrame"/> of active components that opt in, then delayed calls, repeating timers and timed sequences whose wait is
/// over, then drawing, then end-of-frame waits, then a requested scene reload.</item>
/// <item><see cref="OnDestroy"/> once, when the object is destroyed (after <see cref="OnDeactivate"/> if it was
/// active).</item>
/// </list>
/// Components are ticked in creation order. Components created during a tick are first ticked in the next pass.
/// An exception from any hook is logged and counted; the other components go on.
/// </remarks>
public abstract class Component
{
    private GameObject? _gameObject;
    // A component has a name or two at most: a short array searched in turn costs less than a table, in time and room.
    private NamedOperation[]? _named;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object, or null before the component is attached; for the engine's loops that must not throw.</summary>
    internal GameObject? Owner => _gameObject;
    public Runtime Runtime => gameObject.Runtime;
    public GameScene Scene => gameObject.Scene;
    public Clock Time => Runtime.Clock;
    public InputState Input => Runtime.Input;
    public Assets.AssetCache Assets => Runtime.Assets;
    public GameLog Log => Runtime.Log;
    public GameRandom Random => Runtime.Random;
    public GameRandom ShowRandom => Runtime.ShowRandom;
    public AudioSystem Audio => Runtime.Audio;

    internal int Order { get; set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }

    /// <summary>True between OnActivate and OnDeactivate, so neither runs twice in a row.</summary>
    internal bool Activated { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>This component's timed sequences on the scheduler's running list (finished ones until they are taken off).</summary>
    internal int ListedSequences { get; set; }

    public bool IsDestroyed => Destroyed;

    /// <summary>True if the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.Destroyed && c._gameObject != null && !c._gameObject.IsDestroyed;

    /// <summary>
    /// True if <paramref name="other"/> is alive and belongs to this component's scene. Singletons use it: an instance
    /// destroyed with an earlier scene, or one of another game running side by side (tests), counts as none.
    /// </summary>
    public bool IsLiveHere(Component? other) => IsAlive(other) && other!.gameObject.Scene == gameObject.Scene;

    public bool IsActive => _gameObject != null && !Destroyed && _gameObject.ActiveInHierarchy;

    /// <summary>
    /// Makes this component the one of its kind that survives scene reloads: the first takes <paramref name="survivor"/>
    /// and its object is kept across reloads; a later copy (each reload brings one) destroys its own object. True for
    /// the survivor.
    /// </summary>
    protected bool SurviveReloadsAs<T>(ref T? survivor) where T : Component
    {
        if (IsLiveHere(survivor) && survivor != this)
        {
            Scene.Destroy(gameObject);
            return false;
        }
        survivor = (T)this;
        Scene.KeepAcrossReloads(gameObject);
        return true;
    }

    internal void Attach(GameObject o) => _gameObject = o;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnTrigger(GameObject other) { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Registers an operation that delayed calls and repeating timers reach by name.</summary>
    protected void RegisterOperation(string name, Action operation) => Named(name).Operation = operation;

    /// <summary>The operation and pending calls under <paramref name="name"/>, made on first use.</summary>
    internal NamedOperation Named(string name)
    {
        var found = FindNamed(name);
        if (found != null) return found;
        var named = new NamedOperation(name);
        if (_named == null)
        {
            _named = [named];
        }
        else
        {
            Array.Resize(ref _named, _named.Length + 1);
            _named[^1] = named;
        }
        return named;
    }

    internal NamedOperation? FindNamed(string name)
    {
        var all = _named;
        if (all == null) return null;
        for (var i = 0; i < all.Length; i++)
        {
            var n = all[i];
            if (ReferenceEquals(n.Name, name) || string.Equals(n.Name, name, StringComparison.Ordinal)) return n;
        }
        return null;
    }

    internal NamedOperation[]? AllNamed => _named;

    /// <summary>Calls the operation registered under <paramref name="name"/> once, after <paramref name="delay"/> seconds of game time.</summary>
    public void CallAfter(string name, float delay) => Scene.Scheduler.Schedule(this, name, delay, -1f);

    /// <summary>Calls the named operation after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void CallEvery(string name, float first, float period) => Scene.Scheduler.Schedule(this, name, first, period);

    /// <summary>Cancels this component's pending delayed calls and timers of that name.</summary>
    public void CancelCalls(string name) => Scene.Scheduler.Cancel(this, name);

    public bool IsCallPending(string name) => Scene.Scheduler.IsPending(this, name);

    /// <summary>Starts a timed sequence; its first step runs at once. It is abandoned when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Scheduler.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence as <see cref="StartRoutine(IEnumerator)"/> does, on the handle of one of this
    /// component's earlier sequences when that one is over (nothing is allocated); otherwise on a new handle.
    /// </summary>
    /// <remarks>Keep the handle this returns and pass it again next time: a pooled object restarts its sequence that way.</remarks>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Scene.Scheduler.Start(this, routine, reuse);

    /// <summary>A handle of this component that has run no sequence yet, for <see cref="StartRoutine(IEnumerator, Routine?)"/>.</summary>
    /// <remarks>Made with the object (a scene build), it spares the first start of a pooled object's sequence an allocation.</remarks>
    public Routine NewRoutineHandle() => Routine.Idle(this);

    public void StopAllRoutines() => Scene.Scheduler.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
