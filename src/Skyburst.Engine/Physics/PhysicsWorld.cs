using System.Numerics;
using System.Runtime.InteropServices;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>
/// Moves bodies and finds trigger overlaps that began, through a uniform grid (never all pairs).
/// </summary>
/// <remarks>
/// Each tick: every active body moves by its velocity and turns by its angular velocity; then the active colliders
/// are binned into grid cells, pairs sharing a cell are tested once, and a pair that overlaps now but did not in the
/// previous tick is a contact. A shape that was made inactive since the previous tick counts as a new shape there,
/// even if it is active again and has not moved: its overlaps begin again. Contacts are delivered after the search, to the first object and then to the second;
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

    private readonly Dictionary<CellKey, int> _cellHeads = new(InitialCapacity * 4);
    private int[] _cellNext = new int[InitialCapacity * 4];
    private int[] _cellItem = new int[InitialCapacity * 4];
    // What each active shape's tests need, packed in arrays as the gathering pass reads it, so that testing a pair
    // touches the colliders and their objects again only for shapes other than circles.
    private Vector2[] _centres = new Vector2[InitialCapacity];
    private float[] _radii = new float[InitialCapacity];
    private int[] _indices = new int[InitialCapacity]; // contact ids
    private bool[] _circles = new bool[InitialCapacity];
    private GameObject[] _owners = new GameObject[InitialCapacity];
    private GameObject?[] _ownerParents = new GameObject?[InitialCapacity];
    private HashSet<PairKey> _previous = new(InitialCapacity);
    private HashSet<PairKey> _current = new(InitialCapacity);
    private readonly List<Contact> _began = new(InitialCapacity);
    private int _nextColliderIndex;
    private int _nextContactId;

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
        ReadOnlySpan<Body2D> bodies = CollectionsMarshal.AsSpan(_bodies);
        for (var i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            if (b.Destroyed || !b.Activated) continue;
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
        if (_centres.Length < _colliders.Count)
        {
            var size = Math.Max(_colliders.Count, _centres.Length * 2);
            _centres = new Vector2[size];
            _radii = new float[size];
            _indices = new int[size];
            _circles = new bool[size];
            _owners = new GameObject[size];
            _ownerParents = new GameObject?[size];
        }
        // Shapes first, then cells: this pass reads the scattered objects, once each, and nothing else, so their reads
        // overlap; everything after it works on the packed arrays.
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        ReadOnlySpan<Collider2D> colliders = CollectionsMarshal.AsSpan(_colliders);
        for (var i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (c.Destroyed || !c.Activated) continue;
            var centre = c.WorldCentre();
            var r = c.BoundingRadius;
            var k = _active.Count;
            var owner = c.gameObject;
            if (c.NeedsContactId)
            {
                c.NeedsContactId = false;
                c.ContactId = unchecked(_nextContactId++);
            }
            _centres[k] = centre;
            _radii[k] = r;
            _indices[k] = c.ContactId;
            _circles[k] = c is CircleCollider2D;
            _owners[k] = owner;
            _ownerParents[k] = owner.Parent;
            _active.Add(c);
            left = MathF.Min(left, centre.X - r);
            right = MathF.Max(right, centre.X + r);
            bottom = MathF.Min(bottom, centre.Y - r);
            top = MathF.Max(top, centre.Y + r);
        }
        var n = _active.Count;
        _began.Clear();
        if (n > 0)
        {
            // Shapes spread over a compact field (the usual case) are binned into a plain array of cells; a field with
            // far-flung shapes, where such an array would be mostly empty, into a table of the cells in use.
            long x0 = Cell(left), y0 = Cell(bottom);
            var width = (long)Cell(right) - x0 + 1;
            var height = (long)Cell(top) - y0 + 1;
            if (float.IsFinite(left + right + bottom + top) && width * height <= DenseCellsPer * n + DenseCellsSpare)
            {
                BinDense((int)x0, (int)y0, (int)width, (int)height, n);
            }
            else
            {
                BinSparse(n);
            }
        }
        // Deliver in a stable order (by the pair of creation indices) whatever the order of the cells was. A comparison
        // delegate, not a comparer: sorting with a comparer makes a delegate of it at every call.
        _began.Sort(ContactOrder);
    }

    /// <summary>Cells of the array per shape at most (and a few more), beyond which the table of cells is used.</summary>
    private const int DenseCellsPer = 4;
    private const int DenseCellsSpare = 64;

    private int[] _denseHeads = new int[InitialCapacity * DenseCellsPer];

    /// <summary>Bins the shapes into a width × height array of cells whose corner cell is (x0, y0), then tests the pairs.</summary>
    private void BinDense(int x0, int y0, int width, int height, int n)
    {
        var cells = width * height;
        if (_denseHeads.Length < cells) _denseHeads = new int[Math.Max(cells, _denseHeads.Length * 2)];
        Array.Fill(_denseHeads, -1, 0, cells);
        var entries = 0;
        for (var i = 0; i < n; i++)
        {
            var centre = _centres[i];
            var r = _radii[i];
            var cx1 = Cell(centre.X + r) - x0;
            var cy1 = Cell(centre.Y + r) - y0;
            for (var cx = Cell(centre.X - r) - x0; cx <= cx1; cx++)
            {
                for (var cy = Cell(centre.Y - r) - y0; cy <= cy1; cy++)
                {
                    EnsureEntries(entries);
                    ref var head = ref _denseHeads[cy * width + cx];
                    _cellItem[entries] = i;
                    _cellNext[entries] = head;
                    head = entries;
                    entries++;
                }
            }
        }
        for (var cell = 0; cell < cells; cell++) TestCell(_denseHeads[cell]);
    }

    /// <summary>Bins the shapes into the table of cells in use, then tests the pairs.</summary>
    private void BinSparse(int n)
    {
        _cellHeads.Clear();
        var entries = 0;
        for (var i = 0; i < n; i++)
        {
            var centre = _centres[i];
            var r = _radii[i];
            // Counted in longs: a shape at the edge of the int range (or beyond it) would otherwise never end its loop.
            long x0 = Cell(centre.X - r);
            long x1 = Cell(centre.X + r);
            long y0 = Cell(centre.Y - r);
            long y1 = Cell(centre.Y + r);
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cy = y0; cy <= y1; cy++)
                {
                    EnsureEntries(entries);
                    // One look-up per entry: the cell's head is read and replaced in place.
                    ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(_cellHeads, new CellKey((int)cx, (int)cy), out var known);
                    _cellItem[entries] = i;
                    _cellNext[entries] = known ? head : -1;
                    head = entries;
                    entries++;
                }
            }
        }
        foreach (var kv in _cellHeads) TestCell(kv.Value);
    }

    private void EnsureEntries(int entries)
    {
        if (entries < _cellItem.Length) return;
        Array.Resize(ref _cellItem, _cellItem.Length * 2);
        Array.Resize(ref _cellNext, _cellNext.Length * 2);
    }

    /// <summary>Tests every pair of the shapes binned into one cell, given its first entry (−1 for none).</summary>
    private void TestCell(int head)
    {
        for (var a = head; a >= 0; a = _cellNext[a])
        {
            var ia = _cellItem[a];
            for (var b = _cellNext[a]; b >= 0; b = _cellNext[b]) TestPair(ia, _cellItem[b]);
        }
    }

    private void TestPair(int ia, int ib)
    {
        // Most pairs that share a cell are too far apart: the bounding test reads only the packed arrays.
        var d = _centres[ia] - _centres[ib];
        var reach = _radii[ia] + _radii[ib];
        if (d.X * d.X + d.Y * d.Y > reach * reach) return;
        var key = new PairKey(_indices[ia], _indices[ib]);
        if (_current.Contains(key)) return;
        if (Related(ia, ib)) return;
        // A circle's bounding radius is its radius: two circles overlap as their own test says, from the packed values.
        var overlap = _circles[ia] && _circles[ib]
            ? Vector2.DistanceSquared(_centres[ia], _centres[ib]) <= reach * reach
            : Overlaps(_active[ia], _centres[ia], _active[ib], _centres[ib]);
        if (!overlap) return;
        _current.Add(key);
        if (!_previous.Contains(key))
        {
            var a = _active[ia];
            var b = _active[ib];
            _began.Add(new Contact(new PairKey(a.Index, b.Index), a, b));
        }
    }

    /// <summary>True for two shapes of one object, or of an object and one of its descendants.</summary>
    private bool Related(int ia, int ib)
    {
        var a = _owners[ia];
        var b = _owners[ib];
        if (a == b) return true;
        for (var p = _ownerParents[ia]; p != null; p = p.Parent) if (p == b) return true;
        for (var p = _ownerParents[ib]; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    /// <summary>The exact test of a pair with a box in it (two circles are settled from the packed values).</summary>
    private static bool Overlaps(Collider2D a, Vector2 ca, Collider2D b, Vector2 cb)
    {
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

    /// <summary>A contact that began, with its pair of creation indices for the order of delivery.</summary>
    private readonly record struct Contact(PairKey Order, Collider2D A, Collider2D B);

    private static readonly Comparison<Contact> ContactOrder = static (x, y) => x.Order.CompareTo(y.Order);

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>A grid cell, hashed so that the cells of a wide field spread over the table.</summary>
    /// <remarks>
    /// Packing x and y into one long and hashing that folds the two halves together (x xor y): every cell of a
    /// diagonal then shares one hash code, and the chains grow with the field, which made binning quadratic.
    /// </remarks>
    private readonly struct CellKey(int x, int y) : IEquatable<CellKey>
    {
        private readonly int _x = x;
        private readonly int _y = y;

        public bool Equals(CellKey other) => _x == other._x && _y == other._y;
        public override bool Equals(object? obj) => obj is CellKey k && Equals(k);
        public override int GetHashCode() => (_x * 73856093) ^ (_y * 19349663);
    }

    /// <summary>A pair of colliders by two of their numbers (contact ids or creation indices), the lower first; ordered by the lower, then the higher.</summary>
    private readonly struct PairKey : IEquatable<PairKey>, IComparable<PairKey>
    {
        private readonly long _value;

        public PairKey(int a, int b) => _value = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

        public bool Equals(PairKey other) => _value == other._value;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => (int)((ulong)(_value * unchecked((long)0x9E3779B97F4A7C15UL)) >> 32);
        public int CompareTo(PairKey other) => _value.CompareTo(other._value);
    }
}
