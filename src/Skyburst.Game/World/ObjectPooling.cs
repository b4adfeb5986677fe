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
    public List<GameObject> SpawnedEnemyPlane;
    public List<GameObject> CloudsList;
    public List<GameObject> SpawnBullet;
    public List<GameObject> SpawnMissile;
    public List<GameObject> SpawnMine;
    public List<GameObject> PointsList;
    public List<GameObject> DoubleBulletList;
    public List<GameObject> ShieldPickUpList;
    public List<GameObject> ExtraPlaneList;
    public List<GameObject> LifePickUpList;
    public List<GameObject> MinePickUpList;
    public List<GameObject> MissilePickUpList;
    public List<GameObject> PointSignList;
    public List<GameObject> MissileSignList;
    public List<GameObject> PickUpSignList;
    public List<GameObject> ExplosionList;

    private const int Kinds = 16;

    // The indices of each list that may be free, by the list's place in the order of the getters, and for each list
    // the one listener that every instance of it tells when it stops being active.
    private readonly FreeSlots[] _free = new FreeSlots[Kinds];
    private readonly Action<GameObject>[] _onDeactivated = new Action<GameObject>[Kinds];

    public ObjectPooling()
    {
        count = 3;
        SpawnedEnemyPlane = NewList();
        CloudsList = NewList();
        SpawnBullet = NewList();
        SpawnMissile = NewList();
        SpawnMine = NewList();
        PointsList = NewList();
        DoubleBulletList = NewList();
        ShieldPickUpList = NewList();
        ExtraPlaneList = NewList();
        LifePickUpList = NewList();
        MinePickUpList = NewList();
        MissilePickUpList = NewList();
        PointSignList = NewList();
        MissileSignList = NewList();
        PickUpSignList = NewList();
        ExplosionList = NewList();
        for (var k = 0; k < Kinds; k++)
        {
            var kind = k;
            _free[k] = new FreeSlots();
            _onDeactivated[k] = o => MarkFree(kind, o);
        }
    }

    private const int EnemyPlanes = 0, Clouds = 1, Bullets = 2, Missiles = 3, Mines = 4, Points = 5, DoubleBullets = 6,
        Shields = 7, ExtraPlanes = 8, Lives = 9, MinePickUps = 10, MissilePickUps = 11, PointSigns = 12, MissileSigns = 13,
        PickUpSigns = 14, Explosions = 15;

    private List<GameObject> ListOf(int kind) => kind switch
    {
        EnemyPlanes => SpawnedEnemyPlane,
        Clouds => CloudsList,
        Bullets => SpawnBullet,
        Missiles => SpawnMissile,
        Mines => SpawnMine,
        Points => PointsList,
        DoubleBullets => DoubleBulletList,
        Shields => ShieldPickUpList,
        ExtraPlanes => ExtraPlaneList,
        Lives => LifePickUpList,
        MinePickUps => MinePickUpList,
        MissilePickUps => MissilePickUpList,
        PointSigns => PointSignList,
        MissileSigns => MissileSignList,
        PickUpSigns => PickUpSignList,
        _ => ExplosionList,
    };

    // Room for a busy fight, so the first growths of a scene do not reallocate.
    private static List<GameObject> NewList() => new(32);

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
        PreFill();
    }

    private void PreFill()
    {
        if (count < 1) return;
        for (var i = 0; i < count; i++)
        {
            for (var j = 0; j < count; j++) Make(enemyPlanes, EnemyPlanes);
        }
        Stock(bulletPrefab, Bullets);
        Stock(missilePrefab, Missiles);
        Stock(minePrefab, Mines);
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < clouds.Length; k++) Make(clouds[k], Clouds);
        }
        Stock(doubleBulletPickUp, DoubleBullets);
        Stock(shieldPickUp, Shields);
        Stock(extraPlanePickUp, ExtraPlanes);
        Stock(lifePickUp, Lives);
        Stock(minePickUp, MinePickUps);
        Stock(missilePickUp, MissilePickUps);
        Stock(pointSign, PointSigns);
        Stock(missileSign, MissileSigns);
        Stock(pickUpSign, PickUpSigns);
        Stock(point, Points);
        Stock(explosion, Explosions);
    }

    private void Stock(Template? template, int kind)
    {
        for (var i = 0; i < count; i++) Make(template, kind);
    }

    /// <summary>One new instance: copied, put under the pool keeping its world position, made inactive, listed.</summary>
    private GameObject? Make(Template? template, int kind)
    {
        if (template == null) return null;
        var list = ListOf(kind);
        var free = Slots(kind, list);
        var o = Scene.Clone(template);
        o.SetParent(gameObject, keepWorldPosition: true);
        o.SetActive(false);
        list.Add(o);
        Watch(kind, o);
        return o;
    }

    /// <summary>Tracks one more index, marked, and has the instance at it tell the pool whenever it stops being active.</summary>
    private void Watch(int kind, GameObject o)
    {
        _free[kind].Append();
        o.Deactivated += _onDeactivated[kind];
    }

    /// <summary>Marks the index of an instance that stopped being active: from then on it may be free.</summary>
    /// <remarks>
    /// The pool appends the instances it makes, and objects are numbered in the order they are made, so a list is in
    /// rising id order and the instance is found by a binary search. Should the list be in another order (changed from
    /// outside), every index is marked instead.
    /// </remarks>
    private void MarkFree(int kind, GameObject o)
    {
        var list = ListOf(kind);
        var free = _free[kind];
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var id = list[mid].Id;
            if (id == o.Id)
            {
                if (ReferenceEquals(list[mid], o)) free.Mark(mid);
                else free.MarkAll(free.Count);
                return;
            }
            if (id < o.Id) lo = mid + 1;
            else hi = mid - 1;
        }
        free.MarkAll(free.Count);
    }

    /// <summary>The slots of a list, caught up first if the list has changed behind the pool's back.</summary>
    private FreeSlots Slots(int kind, List<GameObject> list)
    {
        var free = _free[kind];
        if (free.Count == list.Count) return free;
        // Something else added to or took from the list: every index may be free, and the instances the pool did not
        // make are watched from now on.
        var known = Math.Min(free.Count, list.Count);
        free.MarkAll(known);
        for (var i = known; i < list.Count; i++) Watch(kind, list[i]);
        return free;
    }

    private GameObject? Get(int kind, Template? template) => Lowest(kind) ?? Make(template, kind);

    /// <summary>The free instance with the lowest index, or null when none is free.</summary>
    private GameObject? Lowest(int kind)
    {
        var list = ListOf(kind);
        var free = Slots(kind, list);
        var signs = kind is PointSigns or MissileSigns or PickUpSigns;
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
            if (signs && SignController.IsHeld(o)) continue;
            return o;
        }
        return null;
    }

    public GameObject? GetSpawnedEnemyPlane() => Get(EnemyPlanes, enemyPlanes);

    public GameObject? GetBullet() => Get(Bullets, bulletPrefab);

    public GameObject? GetMissile() => Get(Missiles, missilePrefab);

    public GameObject? GetMine() => Get(Mines, minePrefab);

    /// <summary>A free cloud; a new one copies the cloud templates in turn, so a grown list keeps the pre-fill's pattern.</summary>
    public GameObject? GetClouds()
    {
        var o = Lowest(Clouds);
        if (o != null) return o;
        if (clouds.Length == 0) return null;
        return Make(clouds[CloudsList.Count % clouds.Length], Clouds);
    }

    public GameObject? GetDoubleBulletPickUps() => Get(DoubleBullets, doubleBulletPickUp);

    public GameObject? GetShieldPickUps() => Get(Shields, shieldPickUp);

    public GameObject? GetExtraPlanePickUps() => Get(ExtraPlanes, extraPlanePickUp);

    public GameObject? GetLifePickUps() => Get(Lives, lifePickUp);

    public GameObject? GetMinePickUps() => Get(MinePickUps, minePickUp);

    public GameObject? GetMissilePickUps() => Get(MissilePickUps, missilePickUp);

    public GameObject? GetPointSign() => Get(PointSigns, pointSign);

    public GameObject? GetMissileSign() => Get(MissileSigns, missileSign);

    public GameObject? GetPickUpSign() => Get(PickUpSigns, pickUpSign);

    public GameObject? GetPoints() => Get(Points, point);

    public GameObject? GetExplosion() => Get(Explosions, explosion);

    /// <summary>How many objects the sixteen pools hold, free or in use.</summary>
    public int PooledCount =>
        SpawnedEnemyPlane.Count + CloudsList.Count + SpawnBullet.Count + SpawnMissile.Count + SpawnMine.Count + PointsList.Count
        + DoubleBulletList.Count + ShieldPickUpList.Count + ExtraPlaneList.Count + LifePickUpList.Count + MinePickUpList.Count
        + MissilePickUpList.Count + PointSignList.Count + MissileSignList.Count + PickUpSignList.Count + ExplosionList.Count;

    /// <summary>The report's "pools" section, read from whichever pool is live when the program writes it.</summary>
    public static void WriteReport(Utf8JsonWriter w)
    {
        w.WriteStartObject("pools");
        var p = instance;
        if (IsAlive(p))
        {
            w.WriteNumber("SpawnedEnemyPlane", p!.SpawnedEnemyPlane.Count);
            w.WriteNumber("CloudsList", p.CloudsList.Count);
            w.WriteNumber("SpawnBullet", p.SpawnBullet.Count);
            w.WriteNumber("SpawnMissile", p.SpawnMissile.Count);
            w.WriteNumber("SpawnMine", p.SpawnMine.Count);
            w.WriteNumber("PointsList", p.PointsList.Count);
            w.WriteNumber("DoubleBulletList", p.DoubleBulletList.Count);
            w.WriteNumber("ShieldPickUpList", p.ShieldPickUpList.Count);
            w.WriteNumber("ExtraPlaneList", p.ExtraPlaneList.Count);
            w.WriteNumber("LifePickUpList", p.LifePickUpList.Count);
            w.WriteNumber("MinePickUpList", p.MinePickUpList.Count);
            w.WriteNumber("MissilePickUpList", p.MissilePickUpList.Count);
            w.WriteNumber("PointSignList", p.PointSignList.Count);
            w.WriteNumber("MissileSignList", p.MissileSignList.Count);
            w.WriteNumber("PickUpSignList", p.PickUpSignList.Count);
            w.WriteNumber("ExplosionList", p.ExplosionList.Count);
        }
        w.WriteEndObject();
    }
}
