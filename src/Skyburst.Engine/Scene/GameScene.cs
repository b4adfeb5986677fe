using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Timing;

namespace Skyburst.Engine.Scene;

/// <summary>
/// The one scene: its objects and components, templates and copies, tags, reloads and survivors.
/// </summary>
/// <remarks>
/// The scene is built by one function. <see cref="Reload"/> takes effect at the end of the frame: every object not
/// marked to survive is destroyed, the function builds the scene again, all new components are created and activated,
/// and then the scene-loaded listeners are told. The first build happens in <see cref="Load"/> and tells them too.
/// A rebuild that throws is logged and counted, and leaves the scene it got so far.
/// </remarks>
public sealed class GameScene
{
    private const int MaxReloadSweeps = 8;

    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();

    // The components whose class has a physics or a frame hook of its own, in creation order: the ticks skip the many
    // (pictures, shapes, bodies, widgets) that have none, and so never touch them.
    private readonly List<Component> _physicsHooks = new();
    private readonly List<Component> _frameHooks = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _awakenScratch = new();
    private readonly Action<GameScene> _build;
    private int _nextObjectId;
    private int _nextComponentOrder;
    private int _buildingDepth;
    private bool _reloadRequested;
    private int _destroyedSinceCompact;

    internal GameScene(Runtime runtime, Action<GameScene> build)
    {
        Runtime = runtime;
        _build = build;
        Scheduler = new Scheduler(runtime);
        Physics = new PhysicsWorld(runtime);
    }

    public Runtime Runtime { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>How many times the scene has been built (1 after the first load).</summary>
    public int LoadCount { get; private set; }

    /// <summary>How many scene objects have been made since the start, scene builds and copies of templates included.</summary>
    public int ObjectsMade => _nextObjectId;

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Every live object of the scene, in order of making.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Told after every completed scene build, the first one included.</summary>
    public event Action<GameScene>? SceneLoaded;

    public bool ReloadRequested => _reloadRequested;

    internal int NextObjectId() => ++_nextObjectId;

    internal void AddRoot(GameObject o) => _roots.Add(o);
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    /// <summary>Makes a new scene object. Outside a build, an active object is created and activated at once.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null, bool active = true)
    {
        CheckParent(name, parent);
        var o = new GameObject(this, name) { Building = _buildingDepth > 0 };
        _objects.Add(o);
        _roots.Add(o);
        if (!active) o.SetActiveSilently(false);
        if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        if (!o.Building && o.ActiveInHierarchy) Awaken(o);
        return o;
    }

    public GameObject Clone(Template template) => Clone(template, null, null, null);

    public GameObject Clone(Template template, Vector3 position, float rotation) =>
        Clone(template, position, rotation, null);

    /// <summary>Copies a template: the copy is named after it with "(Clone)" appended.</summary>
    public GameObject Clone(Template template, Vector3? position, float? rotation, GameObject? parent)
    {
        CheckParent(template.CloneName, parent);
        _buildingDepth++;
        var root = new GameObject(this, template.CloneName) { Building = true };
        _objects.Add(root);
        _roots.Add(root);
        try
        {
            if (!template.Active) root.SetActiveSilently(false);
            template.Build(root);
            if (parent != null) root.SetParent(parent, keepWorldPosition: false);
            if (position.HasValue) root.Position = position.Value;
            if (rotation.HasValue) root.Rotation = rotation.Value;
        }
        catch
        {
            // A template that throws leaves no half-built copy behind (none of its hooks have run yet).
            Destroy(root);
            throw;
        }
        finally
        {
            _buildingDepth--;
        }
        FinishBuilding(root);
        return root;
    }

    // Checked before anything is made, so a refused parent leaves no half-made object behind.
    private void CheckParent(string name, GameObject? parent)
    {
        if (parent == null) return;
        if (parent.IsDestroyed) throw new InvalidOperationException("Cannot make " + name + " under the destroyed object " + parent.Name + ".");
        if (parent.Scene != this) throw new InvalidOperationException("Cannot make " + name + " under " + parent.Name + " of another scene.");
    }

    private void FinishBuilding(GameObject root)
    {
        ClearBuilding(root);
        if (_buildingDepth == 0 && root.ActiveInHierarchy) Awaken(root);
    }

    private static void ClearBuilding(GameObject o)
    {
        o.Building = false;
        for (var i = 0; i < o.ChildCount; i++) ClearBuilding(o.GetChild(i));
    }

    /// <summary>The active object that bears the tag, or null; destroyed objects count as none.</summary>
    public GameObject? FindTagged(string tag)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public GameObject? FindByName(string name)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>Marks a root object (with its children) to survive scene reloads.</summary>
    public void KeepAcrossReloads(GameObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesReload = true;
    }

    /// <summary>Destroys an object and its children at once; their components are deactivated, then destroyed.</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        var wasActive = o.ActiveInHierarchy;
        if (wasActive)
        {
            TellDeactivated(o);
            Deactivate(o, true);
        }
        MarkDestroyed(o);
        o.DetachFromParentForDestroy();
        if (o.Parent == null) _roots.Remove(o);
    }

    private void MarkDestroyed(GameObject o)
    {
        for (var i = 0; i < o.ChildCount; i++) MarkDestroyed(o.GetChild(i));
        o.IsDestroyed = true;
        _destroyedSinceCompact++;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            c.Destroyed = true;
            Scheduler.StopAll(c);
            Scheduler.CancelAll(c);
            if (c.Created) Runtime.Safe(c, static (x, _) => x.OnDestroy(), 0f, "OnDestroy");
        }
    }

    /// <summary>Asks for a scene reload at the end of the current frame.</summary>
    public void Reload() => _reloadRequested = true;

    /// <summary>Builds the scene for the first time; an exception of the build function comes out of here.</summary>
    public void Load()
    {
        BuildScene(duringFrame: false);
    }

    internal void ApplyPendingReload()
    {
        if (!_reloadRequested) return;
        _reloadRequested = false;
        // Destroy hooks may make new objects (an explosion) or destroy other roots: sweep until nothing is left but
        // the survivors, a bounded number of times in case each sweep's hooks keep making more.
        var destroyedAny = true;
        for (var sweep = 0; destroyedAny && sweep < MaxReloadSweeps; sweep++)
        {
            destroyedAny = false;
            for (var i = _roots.Count - 1; i >= 0; i--)
            {
                if (i >= _roots.Count) continue;
                var r = _roots[i];
                if (r.SurvivesReload) continue;
                Destroy(r);
                destroyedAny = true;
            }
        }
        Compact();
        BuildScene(duringFrame: true);
    }

    /// <remarks>
    /// During a frame (a reload) an exception of the build function is logged and counted like a hook's, and what was
    /// made before it goes live as the scene: the frame and the loop go on.
    /// </remarks>
    private void BuildScene(bool duringFrame)
    {
        var firstNew = _objects.Count;
        _buildingDepth++;
        try
        {
            _build(this);
        }
        catch (Exception e) when (duringFrame)
        {
            Runtime.ReportException(e, "the scene build of a reload");
        }
        finally
        {
            _buildingDepth--;
        }
        var end = _objects.Count;
        _awakenScratch.Clear();
        for (var i = firstNew; i < end; i++)
        {
            var o = _objects[i];
            o.Building = false;
        }
        // The tops of what this build made: new roots, and new objects put under an object that was already there (a
        // survivor). Everything else is reached through them.
        for (var i = firstNew; i < end; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (o.Parent == null || !IsNewSince(o.Parent, firstNew)) _awakenScratch.Add(o);
        }
        foreach (var o in _awakenScratch) Awaken(o);
        _awakenScratch.Clear();
        LoadCount++;
        var listeners = SceneLoaded;
        if (listeners != null)
        {
            foreach (var d in listeners.GetInvocationList())
            {
                try
                {
                    ((Action<GameScene>)d)(this);
                }
                catch (Exception e)
                {
                    Runtime.ReportException(e, "scene-loaded listener");
                }
            }
        }
    }

    // Objects are made with rising ids and kept in order of making, so "made by this build" is an id comparison.
    private bool IsNewSince(GameObject o, int firstNew) => firstNew < _objects.Count && o.Id >= _objects[firstNew].Id;

    /// <summary>Runs creation (once) and activation for every component of an object that became active, top-down.</summary>
    /// <remarks>
    /// Both steps are skipped for components that had them already: a component or child added by a hook during this
    /// walk was created and activated when it was added, and a component added while the object was inactive is
    /// created here, at the activation that first reaches it.
    /// </remarks>
    private void Awaken(GameObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.Building) return;
        o.Awakened = true;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return;
            var c = comps[i];
            if (c.Destroyed) continue;
            RunCreate(c);
            if (o.IsDestroyed || !o.ActiveInHierarchy) return;
            RunActivate(c);
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf) Awaken(child);
        }
    }

    internal void RunCreate(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        _pendingStart.Add(c);
        Runtime.Safe(c, static (x, _) => x.OnCreate(), 0f, "OnCreate");
    }

    internal void RunActivate(Component c)
    {
        if (c.Activated || c.Destroyed) return;
        c.Activated = true;
        Runtime.Safe(c, static (x, _) => x.OnActivate(), 0f, "OnActivate");
    }

    private void Deactivate(GameObject o, bool wasActive)
    {
        if (!wasActive) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            Scheduler.StopAll(c);
            if (!c.Activated) continue;
            c.Activated = false;
            Runtime.Safe(c, static (x, _) => x.OnDeactivate(), 0f, "OnDeactivate");
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf) Deactivate(child, true);
        }
    }

    internal void OnActiveMaybeChanged(GameObject o, bool wasActive)
    {
        if (o.Building) return;
        var now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now)
        {
            Awaken(o);
            return;
        }
        TellDeactivated(o);
        Deactivate(o, true);
    }

    // The whole subtree that leaves the active set is told first, so that a component hook run by the deactivation
    // already finds every one of those objects counted as inactive (a pool asked for an instance from such a hook).
    private static void TellDeactivated(GameObject o)
    {
        o.RaiseDeactivated();
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf) TellDeactivated(child);
        }
    }

    internal void RegisterComponent(Component c)
    {
        c.Order = _nextComponentOrder++;
        _components.Add(c);
        if (c is IPhysicsHook) _physicsHooks.Add(c);
        if (c is IFrameHook) _frameHooks.Add(c);
        if (c is Collider2D col) Physics.Register(col);
        if (c is Body2D body) Physics.Register(body);
        Runtime.OnComponentRegistered(c);
    }

    /// <summary>First frames of components that are active and not yet started, in creation order.</summary>
    /// <remarks>Components created by a first frame are appended and started in the same pass.</remarks>
    internal void RunStarts()
    {
        var w = 0;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Destroyed || c.Started) continue;
            if (!c.IsActive)
            {
                _pendingStart[w++] = c;
                continue;
            }
            c.Started = true;
            Runtime.Safe(c, static (x, _) => x.OnFirstFrame(), 0f, "OnFirstFrame");
        }
        _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    internal void RunPhysics(float dt)
    {
        var n = _physicsHooks.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _physicsHooks[i];
            if (c.Started && !c.Destroyed && c.Activated) Runtime.Safe(c, static (x, d) => ((IPhysicsHook)x).OnPhysics(d), dt, "OnPhysics");
        }
    }

    internal void RunFrame(float dt)
    {
        var n = _frameHooks.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _frameHooks[i];
            if (c.Started && !c.Destroyed && c.Activated) Runtime.Safe(c, static (x, d) => ((IFrameHook)x).OnFrame(d), dt, "OnFrame");
        }
    }

    /// <summary>Drops destroyed objects and components from the scene's lists, keeping the order of the rest.</summary>
    internal void Compact()
    {
        if (_destroyedSinceCompact == 0) return;
        _destroyedSinceCompact = 0;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.Destroyed);
        _physicsHooks.RemoveAll(static c => c.Destroyed);
        _frameHooks.RemoveAll(static c => c.Destroyed);
        _pendingStart.RemoveAll(static c => c.Destroyed);
        Physics.Compact();
        Runtime.OnCompact();
    }
}
