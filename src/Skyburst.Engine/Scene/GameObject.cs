using System.Numerics;

namespace Skyburst.Engine.Scene;

/// <summary>
/// A scene object: a name, a tag, an own active flag, a parent and children, a 2D transform and its components.
/// </summary>
/// <remarks>
/// The object is active in the scene only while it and all its ancestors are active. Position and rotation are kept
/// relative to the parent; the world values are derived through the ancestors (no scale). Rotation is about z in
/// degrees, counter-clockwise positive, and <see cref="Up"/> is where the nose points.
/// </remarks>
public sealed class GameObject
{
    // Made with the first child: most objects never have one.
    private List<GameObject>? _children;
    private static readonly List<GameObject> NoChildren = new();
    private readonly List<Component> _components = new(4);
    private GameObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private float _localRotation;

    internal GameObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = scene.NextObjectId();
    }

    public GameScene Scene { get; }
    public Runtime Runtime => Scene.Runtime;
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>True once the object has been destroyed; a destroyed object counts as none.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once creation hooks have run (on the first activation in the scene).</summary>
    internal bool Awakened { get; set; }

    /// <summary>True while the object is still being built by a template or the scene builder.</summary>
    internal bool Building { get; set; }

    internal bool SurvivesReload { get; set; }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children ?? NoChildren;
    public int ChildCount => _children?.Count ?? 0;
    public GameObject GetChild(int index) => (_children ?? NoChildren)[index];
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Told when the object stops being active in the scene (its own flag, an ancestor's, or its destruction while
    /// active), before any component of it or of its children hears of it. Pools keep their lists of free instances with
    /// it. A listener must not change the scene; one that throws is logged and counted.
    /// </summary>
    public event Action<GameObject>? Deactivated;

    internal void RaiseDeactivated()
    {
        var listeners = Deactivated;
        if (listeners == null) return;
        try
        {
            listeners(this);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e, "Deactivated listener of " + Name);
        }
    }

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var o = this; o != null; o = o._parent)
            {
                if (!o._activeSelf) return false;
            }
            return true;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            var p = _parent.Position;
            var r = Rotate(new Vector2(_localPosition.X, _localPosition.Y), _parent.Rotation);
            return new Vector3(p.X + r.X, p.Y + r.Y, p.Z + _localPosition.Z);
        }
        set
        {
            if (_parent == null)
            {
                _localPosition = value;
                return;
            }
            var p = _parent.Position;
            var d = Rotate(new Vector2(value.X - p.X, value.Y - p.Y), -_parent.Rotation);
            _localPosition = new Vector3(d.X, d.Y, value.Z - p.Z);
        }
    }

    /// <summary>World rotation about z in degrees, counter-clockwise positive.</summary>
    public float Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation + _localRotation;
        set => _localRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>The unit vector of the object's local y axis in world space: where its nose points.</summary>
    public Vector2 Up
    {
        get
        {
            var rad = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
        }
    }

    /// <summary>Moves the object by a vector given in its own local axes (x to its right, y along its nose).</summary>
    public void TranslateLocal(Vector2 delta)
    {
        var w = Rotate(delta, Rotation);
        var p = Position;
        Position = new Vector3(p.X + w.X, p.Y + w.Y, p.Z);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var rad = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Makes this object a child of <paramref name="parent"/> (or a root for null).</summary>
    /// <remarks>
    /// With <paramref name="keepWorldPosition"/> the world position and rotation stay as they were. A parent that would
    /// make the object its own ancestor (itself, or one of its descendants), a destroyed parent and one of another scene
    /// are refused with an <see cref="InvalidOperationException"/>, and the hierarchy stays as it was.
    /// </remarks>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent != null)
        {
            for (var o = parent; o != null; o = o._parent)
            {
                if (o == this)
                {
                    throw new InvalidOperationException(parent == this
                        ? "An object cannot be its own parent: " + Name + "."
                        : "An object cannot be put under its own descendant: " + Name + " under " + parent.Name + ".");
                }
            }
            if (parent.IsDestroyed) throw new InvalidOperationException("Cannot put " + Name + " under the destroyed object " + parent.Name + ".");
            if (parent.Scene != Scene) throw new InvalidOperationException("Cannot put " + Name + " under " + parent.Name + " of another scene.");
        }
        var wasActive = ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        if (_parent != null) _parent._children?.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null) (parent._children ??= new List<GameObject>()).Add(this);
        else Scene.AddRoot(this);
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Scene.OnActiveMaybeChanged(this, wasActive);
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene.OnActiveMaybeChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        Scene.RegisterComponent(c);
        if (!Building && Awakened && ActiveInHierarchy)
        {
            Scene.RunCreate(c);
            Scene.RunActivate(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < ChildCount; i++)
        {
            var c = _children![i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) into.Add(t);
        }
        for (var i = 0; i < ChildCount; i++) _children![i].GetComponentsInChildren(into);
    }

    /// <summary>Finds a direct or indirect child by name; a path "a/b" walks down the names.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        for (var i = 0; i < ChildCount; i++)
        {
            var c = _children![i];
            if (c.Name != head) continue;
            return slash < 0 ? c : c.Find(path[(slash + 1)..]);
        }
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children?.Remove(this);
    }

    public override string ToString() => Name;

    /// <summary>True if the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive(GameObject? o) => o != null && !o.IsDestroyed;
}
