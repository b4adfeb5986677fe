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
/// calls its set-up. Deactivating an instance gives it back; the pool keeps no other record of use. Signs are the one
/// exception to "inactive is free": a hidden sign that a live owner still holds counts as in use, so two owners never
/// drive one sign. The lists only grow, so their lengths (written to the report) show the busiest moment of the scene.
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

    // The report's "pools" section reads whichever pool is live when the program writes it.
    static ObjectPooling() => GameReport.Sections.Add(WriteReport);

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
    }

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
            for (var j = 0; j < count; j++) Make(enemyPlanes, SpawnedEnemyPlane);
        }
        Stock(bulletPrefab, SpawnBullet);
        Stock(missilePrefab, SpawnMissile);
        Stock(minePrefab, SpawnMine);
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < clouds.Length; k++) Make(clouds[k], CloudsList);
        }
        Stock(doubleBulletPickUp, DoubleBulletList);
        Stock(shieldPickUp, ShieldPickUpList);
        Stock(extraPlanePickUp, ExtraPlaneList);
        Stock(lifePickUp, LifePickUpList);
        Stock(minePickUp, MinePickUpList);
        Stock(missilePickUp, MissilePickUpList);
        Stock(pointSign, PointSignList);
        Stock(missileSign, MissileSignList);
        Stock(pickUpSign, PickUpSignList);
        Stock(point, PointsList);
        Stock(explosion, ExplosionList);
    }

    private void Stock(Template? template, List<GameObject> list)
    {
        for (var i = 0; i < count; i++) Make(template, list);
    }

    /// <summary>One new instance: copied, put under the pool keeping its world position, made inactive, listed.</summary>
    private GameObject? Make(Template? template, List<GameObject> list)
    {
        if (template == null) return null;
        var o = Scene.Instantiate(template);
        o.SetParent(gameObject, keepWorldPosition: true);
        o.SetActive(false);
        list.Add(o);
        return o;
    }

    private GameObject? Get(List<GameObject> list, Template? template)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) return o;
        }
        return Make(template, list);
    }

    private GameObject? GetSign(List<GameObject> list, Template? template)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy && !SignController.IsHeld(o)) return o;
        }
        return Make(template, list);
    }

    public GameObject? GetSpawnedEnemyPlane() => Get(SpawnedEnemyPlane, enemyPlanes);

    public GameObject? GetBullet() => Get(SpawnBullet, bulletPrefab);

    public GameObject? GetMissile() => Get(SpawnMissile, missilePrefab);

    public GameObject? GetMine() => Get(SpawnMine, minePrefab);

    /// <summary>A free cloud; a new one copies the cloud templates in turn, so a grown list keeps the pre-fill's pattern.</summary>
    public GameObject? GetClouds()
    {
        for (var i = 0; i < CloudsList.Count; i++)
        {
            var o = CloudsList[i];
            if (!o.ActiveInHierarchy) return o;
        }
        if (clouds.Length == 0) return null;
        return Make(clouds[CloudsList.Count % clouds.Length], CloudsList);
    }

    public GameObject? GetDoubleBulletPickUps() => Get(DoubleBulletList, doubleBulletPickUp);

    public GameObject? GetShieldPickUps() => Get(ShieldPickUpList, shieldPickUp);

    public GameObject? GetExtraPlanePickUps() => Get(ExtraPlaneList, extraPlanePickUp);

    public GameObject? GetLifePickUps() => Get(LifePickUpList, lifePickUp);

    public GameObject? GetMinePickUps() => Get(MinePickUpList, minePickUp);

    public GameObject? GetMissilePickUps() => Get(MissilePickUpList, missilePickUp);

    public GameObject? GetPointSign() => GetSign(PointSignList, pointSign);

    public GameObject? GetMissileSign() => GetSign(MissileSignList, missileSign);

    public GameObject? GetPickUpSign() => GetSign(PickUpSignList, pickUpSign);

    public GameObject? GetPoints() => Get(PointsList, point);

    public GameObject? GetExplosion() => Get(ExplosionList, explosion);

    /// <summary>How many objects the sixteen pools hold, free or in use.</summary>
    public int PooledCount =>
        SpawnedEnemyPlane.Count + CloudsList.Count + SpawnBullet.Count + SpawnMissile.Count + SpawnMine.Count + PointsList.Count
        + DoubleBulletList.Count + ShieldPickUpList.Count + ExtraPlaneList.Count + LifePickUpList.Count + MinePickUpList.Count
        + MissilePickUpList.Count + PointSignList.Count + MissileSignList.Count + PickUpSignList.Count + ExplosionList.Count;

    private static void WriteReport(Utf8JsonWriter w)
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
