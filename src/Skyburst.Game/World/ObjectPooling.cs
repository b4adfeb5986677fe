using System.Text.Json;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Indicators;

namespace Skyburst.Game.World;

/// <summary>
/// The scene's sixteen pools of short-lived world objects: a first stock of every kind made when the scene loads, a
/// free instance handed out on request, one more made when none is free. Nothing is destroyed during play.
/// </summary>
/// <remarks>
/// Every instance is a child of this object and named after its template with "(Clone)" appended. A getter returns
/// the free instance with the lowest index (free = not active in the scene); the caller places it, activates it and
/// calls its set-up. Deactivating an instance gives it back. Signs are the one exception to "inactive is free": a
/// hidden sign that a live owner still holds counts as in use, so two owners never drive one sign. The lists only grow,
/// so their lengths (written to the report) show the busiest moment of the scene.
/// <para>
/// Every kind is one <see cref="Pool"/>: its list of instances (the public list fields are those lists), the template
/// its next instance copies, and its free set. The sixteen getters are thin members over them.
/// </para>
/// <para>
/// A request costs the same with ten instances as with thousands: beside each list the pool keeps the indices that
/// may be free (<see cref="FreeSlots"/>), marked when an instance is made and whenever one stops being active, and
/// unmarked when a request finds that instance in use; the getter tries the marked indices from the lowest up. Only
/// hidden signs that are still held are tried again at every request, since their owner may go at any moment.
/// </para>
/// </remarks>
public sealed class ObjectPooling : Component
{
    public static ObjectPooling? instance;

    public Template? enemyPlanes;
    public Template?[] clouds = Array.Empty<Template?>();
    public Template? bulletPrefab;
    public Template? missilePrefab;
    public Template? minePrefab;
    public Template? point;
    public Template? doubleBulletPickUp;
    public Template? shieldPickUp;
    public Template? extraPlanePickUp;
    public Template? lifePickUp;
    public Template? minePickUp;
    public Template? missilePickUp;
    public Template? pointSign;
    public Template? missileSign;
    public Template? pickUpSign;
    public Template? explosion;
    public int count;
    public readonly List<GameObject> SpawnedEnemyPlane;
    public readonly List<GameObject> CloudsList;
    public readonly List<GameObject> SpawnBullet;
    public readonly List<GameObject> SpawnMissile;
    public readonly List<GameObject> SpawnMine;
    public readonly List<GameObject> PointsList;
    public readonly List<GameObject> DoubleBulletList;
    public readonly List<GameObject> ShieldPickUpList;
    public readonly List<GameObject> ExtraPlaneList;
    public readonly List<GameObject> LifePickUpList;
    public readonly List<GameObject> MinePickUpList;
    public readonly List<GameObject> MissilePickUpList;
    public readonly List<GameObject> PointSignList;
    public readonly List<GameObject> MissileSignList;
    public readonly List<GameObject> PickUpSignList;
    public readonly List<GameObject> ExplosionList;

    // The pools by kind, in the order of the lists above (the report's order).
    private readonly List<Pool> _pools = new(16);

    private readonly Pool _enemyPlanes, _clouds, _bullets, _missiles, _mines, _points, _doubleBullets, _shields,
        _extraPlanes, _lives, _minePickUps, _missilePickUps, _pointSigns, _missileSigns, _pickUpSigns, _explosions;

    public ObjectPooling()
    {
        count = 3;
        SpawnedEnemyPlane = Add(out _enemyPlanes, nameof(SpawnedEnemyPlane), () => enemyPlanes);
        CloudsList = Add(out _clouds, nameof(CloudsList), NextCloud);
        SpawnBullet = Add(out _bullets, nameof(SpawnBullet), () => bulletPrefab);
        SpawnMissile = Add(out _missiles, nameof(SpawnMissile), () => missilePrefab);
        SpawnMine = Add(out _mines, nameof(SpawnMine), () => minePrefab);
        PointsList = Add(out _points, nameof(PointsList), () => point);
        DoubleBulletList = Add(out _doubleBullets, nameof(DoubleBulletList), () => doubleBulletPickUp);
        ShieldPickUpList = Add(out _shields, nameof(ShieldPickUpList), () => shieldPickUp);
        ExtraPlaneList = Add(out _extraPlanes, nameof(ExtraPlaneList), () => extraPlanePickUp);
        LifePickUpList = Add(out _lives, nameof(LifePickUpList), () => lifePickUp);
        MinePickUpList = Add(out _minePickUps, nameof(MinePickUpList), () => minePickUp);
        MissilePickUpList = Add(out _missilePickUps, nameof(MissilePickUpList), () => missilePickUp);
        PointSignList = Add(out _pointSigns, nameof(PointSignList), () => pointSign, signs: true);
        MissileSignList = Add(out _missileSigns, nameof(MissileSignList), () => missileSign, signs: true);
        PickUpSignList = Add(out _pickUpSigns, nameof(PickUpSignList), () => pickUpSign, signs: true);
        ExplosionList = Add(out _explosions, nameof(ExplosionList), () => explosion);
    }

    private List<GameObject> Add(out Pool pool, string name, Func<Template?> next, bool signs = false)
    {
        pool = new Pool(this, name, next, signs);
        _pools.Add(pool);
        return pool.Instances;
    }

    // The cloud templates in turn, so a grown list keeps the pre-fill's pattern.
    private Template? NextCloud() => clouds.Length == 0 ? null : clouds[CloudsList.Count % clouds.Length];

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
        PreFill();
    }

    private void PreFill()
    {
        if (count < 1) return;
        // Enemy planes: count copies, count times over; clouds: every template in turn, count times over.
        for (var i = 0; i < count * count; i++) _enemyPlanes.Make();
        Stock(_bullets, _missiles, _mines);
        for (var i = 0; i < count * clouds.Length; i++) _clouds.Make();
        Stock(_doubleBullets, _shields, _extraPlanes, _lives, _minePickUps, _missilePickUps, _pointSigns, _missileSigns,
            _pickUpSigns, _points, _explosions);
    }

    private void Stock(params ReadOnlySpan<Pool> pools)
    {
        foreach (var pool in pools)
        {
            for (var i = 0; i < count; i++) pool.Make();
        }
    }

    public GameObject? GetSpawnedEnemyPlane() => _enemyPlanes.Get();

    public GameObject? GetBullet() => _bullets.Get();

    public GameObject? GetMissile() => _missiles.Get();

    public GameObject? GetMine() => _mines.Get();

    public GameObject? GetClouds() => _clouds.Get();

    public GameObject? GetDoubleBulletPickUps() => _doubleBullets.Get();

    public GameObject? GetShieldPickUps() => _shields.Get();

    public GameObject? GetExtraPlanePickUps() => _extraPlanes.Get();

    public GameObject? GetLifePickUps() => _lives.Get();

    public GameObject? GetMinePickUps() => _minePickUps.Get();

    public GameObject? GetMissilePickUps() => _missilePickUps.Get();

    public GameObject? GetPointSign() => _pointSigns.Get();

    public GameObject? GetMissileSign() => _missileSigns.Get();

    public GameObject? GetPickUpSign() => _pickUpSigns.Get();

    public GameObject? GetPoints() => _points.Get();

    public GameObject? GetExplosion() => _explosions.Get();

    /// <summary>How many objects the sixteen pools hold, free or in use.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var pool in _pools) n += pool.Instances.Count;
            return n;
        }
    }

    /// <summary>The report's "pools" section, read from whichever pool is live when the program writes it.</summary>
    public static void WriteReport(Utf8JsonWriter w)
    {
        w.WriteStartObject("pools");
        var p = instance;
        if (IsAlive(p))
        {
            foreach (var pool in p!._pools) w.WriteNumber(pool.Name, pool.Instances.Count);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// One kind's pool: its instances in the order made, the template the next one copies, and the indices that may
    /// be free.
    /// </summary>
    private sealed class Pool
    {
        private readonly ObjectPooling _owner;
        private readonly Func<Template?> _next;
        private readonly bool _signs;
        private readonly FreeSlots _free = new();
        private readonly Action<GameObject> _onDeactivated;

        public Pool(ObjectPooling owner, string name, Func<Template?> next, bool signs)
        {
            _owner = owner;
            Name = name;
            _next = next;
            _signs = signs;
            _onDeactivated = MarkFree;
        }

        public string Name { get; }

        // Room for a busy fight, so the first growths of a scene do not reallocate.
        public List<GameObject> Instances { get; } = new(32);

        public GameObject? Get() => Lowest() ?? Make();

        /// <summary>One new instance: copied, put under the pool keeping its world position, made inactive, listed.</summary>
        public GameObject? Make()
        {
            var template = _next();
            if (template == null) return null;
            Slots();
            var o = _owner.Scene.Clone(template);
            o.SetParent(_owner.gameObject, keepWorldPosition: true);
            o.SetActive(false);
            Instances.Add(o);
            Watch(o);
            return o;
        }

        /// <summary>Tracks one more index, marked, and has the instance at it tell the pool whenever it stops being active.</summary>
        private void Watch(GameObject o)
        {
            _free.Append();
            o.Deactivated += _onDeactivated;
        }

        /// <summary>Marks the index of an instance that stopped being active: from then on it may be free.</summary>
        /// <remarks>
        /// The pool appends the instances it makes, and objects are numbered in the order they are made, so a list is
        /// in rising id order and the instance is found by a binary search. Should the list be in another order
        /// (changed from outside), every index is marked instead.
        /// </remarks>
        private void MarkFree(GameObject o)
        {
            var list = Instances;
            int lo = 0, hi = list.Count - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                var id = list[mid].Id;
                if (id == o.Id)
                {
                    if (ReferenceEquals(list[mid], o)) _free.Mark(mid);
                    else _free.MarkAll(_free.Count);
                    return;
                }
                if (id < o.Id) lo = mid + 1;
                else hi = mid - 1;
            }
            _free.MarkAll(_free.Count);
        }

        /// <summary>The slots, caught up first if the list has changed behind the pool's back.</summary>
        private FreeSlots Slots()
        {
            var list = Instances;
            if (_free.Count == list.Count) return _free;
            // Something else added to or took from the list: every index may be free, and the instances the pool did
            // not make are watched from now on.
            var known = Math.Min(_free.Count, list.Count);
            _free.MarkAll(known);
            for (var i = known; i < list.Count; i++) Watch(list[i]);
            return _free;
        }

        /// <summary>The free instance with the lowest index, or null when none is free.</summary>
        private GameObject? Lowest()
        {
            var list = Instances;
            var free = Slots();
            for (var i = free.NextAfter(-1); i >= 0; i = free.NextAfter(i))
            {
                var o = list[i];
                if (o.ActiveInHierarchy)
                {
                    // In use; it is marked again when it stops being active.
                    free.Unmark(i);
                    continue;
                }
                // A hidden sign that a live owner holds is in use, but it is free as soon as its owner goes, which no
                // event announces: it stays marked.
                if (_signs && SignController.IsHeld(o)) continue;
                return o;
            }
            return null;
        }
    }
}
