using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>
/// Moves bodies and finds trigger overlaps that began, through a uniform grid (never all pairs).
/// </summary>
/// <remarks>
/// Each tick: every active body moves by its velocity and turns by its angular velocity; then the active colliders
/// are binned into grid cells, pairs sharing a cell are tested once, and a pair that overlaps now but did not in the
/// previous tick is a contact. Contacts are delivered after the search, to the first object and then to the second;
/// a contact whose object was made inactive by an earlier delivery of the same tick is skipped. Two shapes on the same
/// object, or on an object and its own descendant, never touch.
/// </remarks>
public sealed class PhysicsWorld
{
    public const float CellSize = 2f;

    private readonly Runtime _runtime;
    private readonly List<Body2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _active = new();
    // Sized for a busy fight, so that the first crowded ticks of a run do not grow them.
    private const int InitialCapacity = 256;

    private readonly Dictionary<long, int> _cellHeads = new(InitialCapacity * 4);
    private int[] _cellNext = new int[InitialCapacity * 4];
    private int[] _cellItem = new int[InitialCapacity * 4];
    private Vector2[] _centres = new Vector2[InitialCapacity];
    private float[] _radii = new float[InitialCapacity];
    private HashSet<long> _previous = new(InitialCapacity);
    private HashSet<long> _current = new(InitialCapacity);
    private readonly List<Contact> _began = new(InitialCapacity);
    private int _nextColliderIndex;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public int ContactPairsLastTick => _current.Count;

    internal void Register(Body2D body) => _bodies.Add(body);

    internal void Register(Collider2D c)
    {
        c.Index = _nextColliderIndex++;
        _colliders.Add(c);
    }

    internal void Compact()
    {
        _bodies.RemoveAll(static b => b.Destroyed);
        _colliders.RemoveAll(static c => c.Destroyed);
    }

    internal void Step(float dt)
    {
        Integrate(dt);
        FindContacts();
        Deliver();
    }

    private void Integrate(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Destroyed || !b.IsActive) continue;
            var o = b.gameObject;
            if (b.Velocity != Vector2.Zero)
            {
                var p = o.Position;
                o.Position = new Vector3(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt, p.Z);
            }
            if (b.AngularVelocity != 0f) o.Rotation += b.AngularVelocity * dt;
        }
    }

    private void FindContacts()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _active.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Destroyed && c.IsActive) _active.Add(c);
        }
        var n = _active.Count;
        if (_centres.Length < n)
        {
            var size = Math.Max(n, _centres.Length * 2);
            _centres = new Vector2[size];
            _radii = new float[size];
        }
        _cellHeads.Clear();
        _began.Clear();
        var entries = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            var centre = c.WorldCentre();
            var r = c.BoundingRadius;
            _centres[i] = centre;
            _radii[i] = r;
            var x0 = Cell(centre.X - r);
            var x1 = Cell(centre.X + r);
            var y0 = Cell(centre.Y - r);
            var y1 = Cell(centre.Y + r);
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cy = y0; cy <= y1; cy++)
                {
                    var key = Key(cx, cy);
                    if (entries >= _cellItem.Length)
                    {
                        Array.Resize(ref _cellItem, _cellItem.Length * 2);
                        Array.Resize(ref _cellNext, _cellNext.Length * 2);
                    }
                    _cellItem[entries] = i;
                    _cellNext[entries] = _cellHeads.TryGetValue(key, out var head) ? head : -1;
                    _cellHeads[key] = entries;
                    entries++;
                }
            }
        }
        foreach (var kv in _cellHeads)
        {
            for (var a = kv.Value; a >= 0; a = _cellNext[a])
            {
                var ia = _cellItem[a];
                for (var b = _cellNext[a]; b >= 0; b = _cellNext[b])
                {
                    var ib = _cellItem[b];
                    TestPair(ia, ib);
                }
            }
        }
        // Deliver in a stable order (by the pair of creation indices) whatever the order of the cells was. A comparison
        // delegate, not a comparer: sorting with a comparer makes a delegate of it at every call.
        _began.Sort(ContactOrder);
    }

    private void TestPair(int ia, int ib)
    {
        var a = _active[ia];
        var b = _active[ib];
        var key = PairKey(a.Index, b.Index);
        if (_current.Contains(key)) return;
        var d = _centres[ia] - _centres[ib];
        var reach = _radii[ia] + _radii[ib];
        if (d.X * d.X + d.Y * d.Y > reach * reach) return;
        if (Related(a.gameObject, b.gameObject)) return;
        if (!Overlaps(a, _centres[ia], b, _centres[ib])) return;
        _current.Add(key);
        if (!_previous.Contains(key)) _began.Add(new Contact(key, a, b));
    }

    private static bool Related(GameObject a, GameObject b)
    {
        if (a == b) return true;
        for (var p = a.Parent; p != null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    private static bool Overlaps(Collider2D a, Vector2 ca, Collider2D b, Vector2 cb)
    {
        if (a is CircleCollider2D circleA && b is CircleCollider2D circleB)
        {
            var r = circleA.Radius + circleB.Radius;
            return Vector2.DistanceSquared(ca, cb) <= r * r;
        }
        if (a is BoxCollider2D boxA && b is CircleCollider2D cB) return BoxCircle(boxA, ca, cb, cB.Radius);
        if (a is CircleCollider2D cA && b is BoxCollider2D boxB) return BoxCircle(boxB, cb, ca, cA.Radius);
        if (a is BoxCollider2D ba && b is BoxCollider2D bb) return BoxBox(ba, ca, bb, cb);
        return false;
    }

    private static bool BoxCircle(BoxCollider2D box, Vector2 boxCentre, Vector2 circleCentre, float radius)
    {
        var local = GameObject.Rotate(circleCentre - boxCentre, -box.gameObject.Rotation);
        var hx = box.Size.X * 0.5f;
        var hy = box.Size.Y * 0.5f;
        var qx = Math.Clamp(local.X, -hx, hx);
        var qy = Math.Clamp(local.Y, -hy, hy);
        var dx = local.X - qx;
        var dy = local.Y - qy;
        return dx * dx + dy * dy <= radius * radius;
    }

    private static bool BoxBox(BoxCollider2D a, Vector2 ca, BoxCollider2D b, Vector2 cb)
    {
        // Separating axis test on the four face normals of two oriented boxes.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = GameObject.Rotate(Vector2.UnitX, a.gameObject.Rotation);
        axes[1] = GameObject.Rotate(Vector2.UnitY, a.gameObject.Rotation);
        axes[2] = GameObject.Rotate(Vector2.UnitX, b.gameObject.Rotation);
        axes[3] = GameObject.Rotate(Vector2.UnitY, b.gameObject.Rotation);
        var d = cb - ca;
        for (var i = 0; i < 4; i++)
        {
            var axis = axes[i];
            var ra = a.Size.X * 0.5f * MathF.Abs(Vector2.Dot(axes[0], axis)) + a.Size.Y * 0.5f * MathF.Abs(Vector2.Dot(axes[1], axis));
            var rb = b.Size.X * 0.5f * MathF.Abs(Vector2.Dot(axes[2], axis)) + b.Size.Y * 0.5f * MathF.Abs(Vector2.Dot(axes[3], axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    private void Deliver()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var contact = _began[i];
            var first = contact.A.Index < contact.B.Index ? contact.A : contact.B;
            var second = first == contact.A ? contact.B : contact.A;
            DeliverTo(first.gameObject, second.gameObject);
            DeliverTo(second.gameObject, first.gameObject);
        }
    }

    private void DeliverTo(GameObject self, GameObject other)
    {
        if (self.IsDestroyed || other.IsDestroyed || !self.ActiveInHierarchy || !other.ActiveInHierarchy) return;
        var comps = self.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed || !c.Started) continue;
            if (!self.ActiveInHierarchy || !other.ActiveInHierarchy) return;
            try
            {
                c.OnTrigger(other);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, c.GetType().Name + ".OnTrigger on " + self.Name);
            }
        }
    }

    private readonly record struct Contact(long Key, Collider2D A, Collider2D B);

    private static readonly Comparison<Contact> ContactOrder = static (x, y) => x.Key.CompareTo(y.Key);

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int cx, int cy) => ((long)cx << 32) ^ (uint)cy;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
