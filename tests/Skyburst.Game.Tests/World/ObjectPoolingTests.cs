/*
 * Checks the object pools of a running game: what they hold at the start, which instance a getter
 * returns, when a list grows, and what a scene reload does. The tests reach a pool by its getter's
 * name through Kind, which pairs the getter with its live list. A getter only picks an instance;
 * it counts as used once the caller activates it or, for a sign, once an owner holds it. The
 * seeded random test compares the getters with LowestFree, a plain scan of the same rule, so a
 * change to that rule has to be made in both.
 */
using System.Numerics;
using Skyburst.Engine;
using Skyburst.Engine.Scene;
using Skyburst.Game.Indicators;
using Skyburst.Game.World;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.Tests.World;

/// <summary>The sixteen pools: the first stock, the getter rule (lowest free index, growth by one), reloads.</summary>
public sealed class ObjectPoolingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object of this class for every test case, so each case starts with a
    /// fresh game and an untouched stock, and Dispose ends it.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the static field on each use, so after a reload it gives the new pool. A test that
    /// needs the old one must keep it in a local.
    /// </summary>
    private ObjectPooling Pool => ObjectPooling.instance!;

    /// <summary>Each getter with its list, by the getter's name.</summary>
    internal static readonly string[] GetterNames =
    [
        "GetSpawnedEnemyPlane", "GetBullet", "GetMissile", "GetMine", "GetClouds", "GetDoubleBulletPickUps",
        "GetShieldPickUps", "GetExtraPlanePickUps", "GetLifePickUps", "GetMinePickUps", "GetMissilePickUps",
        "GetPointSign", "GetMissileSign", "GetPickUpSign", "GetPoints", "GetExplosion",
    ];

    /// <summary>
    /// Passed as names, so that a failing case tells which getter it was; Kind turns the name back
    /// into the method.
    /// </summary>
    public static TheoryData<string> Getters => new(GetterNames);

    /// <summary>
    /// Returns the pool's own list, not a copy: its Count after a call shows whether the getter
    /// grew it. A name without an entry throws, so a new pool has to be added both here and to
    /// GetterNames.
    /// </summary>
    internal static (Func<GameObject?> Get, List<GameObject> List) Kind(ObjectPooling p, string getter) => getter switch
    {
        "GetSpawnedEnemyPlane" => (p.GetSpawnedEnemyPlane, p.SpawnedEnemyPlane),
        "GetBullet" => (p.GetBullet, p.SpawnBullet),
        "GetMissile" => (p.GetMissile, p.SpawnMissile),
        "GetMine" => (p.GetMine, p.SpawnMine),
        "GetClouds" => (p.GetClouds, p.CloudsList),
        "GetDoubleBulletPickUps" => (p.GetDoubleBulletPickUps, p.DoubleBulletList),
        "GetShieldPickUps" => (p.GetShieldPickUps, p.ShieldPickUpList),
        "GetExtraPlanePickUps" => (p.GetExtraPlanePickUps, p.ExtraPlaneList),
        "GetLifePickUps" => (p.GetLifePickUps, p.LifePickUpList),
        "GetMinePickUps" => (p.GetMinePickUps, p.MinePickUpList),
        "GetMissilePickUps" => (p.GetMissilePickUps, p.MissilePickUpList),
        "GetPointSign" => (p.GetPointSign, p.PointSignList),
        "GetMissileSign" => (p.GetMissileSign, p.MissileSignList),
        "GetPickUpSign" => (p.GetPickUpSign, p.PickUpSignList),
        "GetPoints" => (p.GetPoints, p.PointsList),
        "GetExplosion" => (p.GetExplosion, p.ExplosionList),
        _ => throw new ArgumentException(getter),
    };

    [Fact]
    public void The_first_stock_is_63_inactive_children_of_the_pool_named_after_their_templates()
    {
        var p = Pool;
        Assert.Equal(9, p.SpawnedEnemyPlane.Count);
        Assert.Equal(12, p.CloudsList.Count);
        var lists = GetterNames.Select(g => Kind(p, g).List).ToList();
        // 63 is 9 planes, 12 clouds and 42 in the other fourteen pools.
        Assert.Equal(63, lists.Sum(l => l.Count));
        foreach (var list in lists)
        {
            Assert.All(list, o =>
            {
                Assert.False(o.ActiveInHierarchy);
                // Being children of the pool, the instances leave the active hierarchy together
                // when the pool's object is switched off.
                Assert.Same(p.gameObject, o.Parent);
                Assert.EndsWith("(Clone)", o.Name);
            });
        }
        Assert.All(p.SpawnedEnemyPlane, o => Assert.Equal("enemyPlanes(Clone)", o.Name));
        Assert.All(p.PointsList, o => Assert.Equal("point(Clone)", o.Name));
        Assert.All(p.LifePickUpList, o => Assert.Equal("lifePickUp(Clone)", o.Name));
        Assert.All(p.MissileSignList, o => Assert.Equal("missileSign(Clone)", o.Name));
        // One copy of every cloud template, in array order, repeated: t0 t1 t2 t3 t0 ...
        for (var i = 0; i < p.CloudsList.Count; i++)
        {
            Assert.Equal(p.clouds[i % p.clouds.Length]!.Name + "(Clone)", p.CloudsList[i].Name);
        }
    }

    [Fact]
    public void The_stock_is_made_in_the_order_of_kinds()
    {
        // Creation order shows in the object ids: every kind's copies come after the previous kind's.
        var p = Pool;
        // Spelled out here, so rearranging GetterNames does not change what this test demands.
        string[] order =
        [
            "GetSpawnedEnemyPlane", "GetBullet", "GetMissile", "GetMine", "GetClouds", "GetDoubleBulletPickUps",
            "GetShieldPickUps", "GetExtraPlanePickUps", "GetLifePickUps", "GetMinePickUps", "GetMissilePickUps",
            "GetPointSign", "GetMissileSign", "GetPickUpSign", "GetPoints", "GetExplosion",
        ];
        // Lower than any id that follows, so the first kind passes without a special case.
        var last = int.MinValue;
        foreach (var g in order)
        {
            var list = Kind(p, g).List;
            // Compares only the first copy with the last one of the kind before, which is enough
            // as long as ids rise within a list.
            Assert.True(list[0].Id > last, g + " was made out of order");
            last = list[^1].Id;
        }
    }

    [Theory]
    [MemberData(nameof(Getters))]
    public void A_getter_hands_out_the_lowest_free_instance_and_grows_by_one_when_none_is_free(string getter)
    {
        var (get, list) = Kind(Pool, getter);
        var stock = list.Count;

        // Handing out does not reserve: nothing activated in between, the same instance again.
        var first = get();
        Assert.Same(list[0], first);
        Assert.Same(first, get());
        Assert.False(first!.ActiveInHierarchy);

        // With nothing free, the next request has to add an instance. The getter must not be
        // called inside this loop, as growing the list would break the enumeration.
        foreach (var o in list) o.SetActive(true);
        var grown = get();
        Assert.NotNull(grown);
        Assert.Equal(stock + 1, list.Count);
        Assert.Same(list[^1], grown);
        Assert.False(grown!.ActiveInHierarchy);
        Assert.Same(Pool.gameObject, grown.Parent);
        Assert.EndsWith("(Clone)", grown.Name);

        grown.SetActive(true);
        // Frees index 1 while the rest, the grown one included, stay in use: the getter must go
        // back to the gap and leave the length alone.
        list[1].SetActive(false);
        Assert.Same(list[1], get());
        Assert.Equal(stock + 1, list.Count);
    }

    /// <summary>
    /// The pool resets nothing, so whoever takes an instance has to place it before switching it
    /// on.
    /// </summary>
    [Fact]
    public void A_used_instance_is_returned_where_it_was_put_away()
    {
        var star = Pool.GetPoints()!;
        star.Position = new Vector3(7f, -4f, 0f);
        star.SetActive(true);
        star.SetActive(false);
        var again = Pool.GetPoints();
        Assert.Same(star, again);
        Assert.Equal(new Vector3(7f, -4f, 0f), again!.Position);
    }

    [Fact]
    public void A_grown_cloud_list_keeps_copying_the_templates_in_turn()
    {
        var p = Pool;
        foreach (var o in p.CloudsList) o.SetActive(true);
        // Each cloud is activated at once; otherwise the same free one would come back five times
        // and the list would stop at 13.
        for (var i = 0; i < 5; i++) p.GetClouds()!.SetActive(true);
        Assert.Equal(17, p.CloudsList.Count);
        // Growth goes on from the index: 12 % 4 is 0, so the new clouds copy templates 0, 1, 2, 3
        // and 0 again.
        for (var i = 12; i < 17; i++) Assert.Equal(p.clouds[i % 4]!.Name + "(Clone)", p.CloudsList[i].Name);
    }

    [Fact]
    public void A_hidden_sign_that_its_owner_still_holds_is_not_handed_to_another_owner()
    {
        var p = Pool;
        var owner = p; // any live, active component serves as an owner
        var sign = p.GetPointSign()!;
        if (sign.GetComponent<SignController>() == null) sign.AddComponent(new SignController());
        // Taking a sign does not show it. For signs, being inactive is therefore not enough to be
        // free; nobody may hold them either.
        var held = SignPlacement.Take(owner, sign)!;
        Assert.False(held.ActiveInHierarchy);
        var next = p.GetPointSign();
        Assert.NotSame(held, next);
        Assert.Same(p.PointSignList[1], next);

        // Once given back, index 0 is the lowest free one again and comes before index 1.
        SignPlacement.Release(owner, held);
        Assert.Same(held, p.GetPointSign());
    }

    [Fact]
    public void After_a_reload_the_new_pool_registers_although_the_old_one_was_registered()
    {
        var old = Pool;
        _game.Scene.Reload();
        _game.Tick();
        // Fetched anew, because the local still points to the component that went away with the
        // old scene.
        var fresh = ObjectPooling.instance;
        Assert.NotSame(old, fresh);
        Assert.False(Engine.Scene.Component.IsAlive(old));
        Assert.True(Engine.Scene.Component.IsAlive(fresh));
        // The full first stock again: the new pool makes its own copies and takes over none.
        Assert.Equal(63, GetterNames.Sum(g => Kind(fresh!, g).List.Count));
    }

    [Fact]
    public void With_a_count_of_zero_nothing_is_made_until_asked_for()
    {
        // Filled in by the scene builder during Load. The checks use this variable and not Pool,
        // because the fixture's own game has a pool as well.
        ObjectPooling? pool = null;
        var rt = new Runtime(new RuntimeOptions
        {
            CanvasSize = GameCanvas.Size,
            BuildScene = scene =>
            {
                var o = scene.CreateObject("ObjectPooling");
                pool = new ObjectPooling { count = 0 };
                // The templates are set before the component is attached, so they are in place
                // before it can run.
                Plain(pool);
                o.AddComponent(pool);
            },
        });
        rt.Scene.Load();
        Assert.Equal(0, GetterNames.Sum(g => Kind(pool!, g).List.Count));
        foreach (var g in GetterNames)
        {
            var (get, list) = Kind(pool!, g);
            var made = get();
            Assert.NotNull(made);
            // Growing works from an empty list too: the first request takes it from 0 to 1.
            Assert.Single(list);
            Assert.False(made!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_report_lists_every_pool_by_name_with_its_length()
    {
        // This first request finds a free bullet and adds nothing. Only the second, with the three
        // of the stock in use, grows the list, hence the 4 below.
        Pool.GetBullet();
        foreach (var o in Pool.SpawnBullet) o.SetActive(true);
        Pool.GetBullet();
        using var ms = new MemoryStream();
        // The writer has to be disposed before the stream is read, or buffered text would be
        // missing from the JSON.
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            // Writes a property and not a whole document, so it needs an object that is already
            // open.
            ObjectPooling.WriteReport(w);
            w.WriteEndObject();
        }
        using var doc = System.Text.Json.JsonDocument.Parse(ms.ToArray());
        var pools = doc.RootElement.GetProperty("pools");
        Assert.Equal(16, pools.EnumerateObject().Count());
        Assert.Equal(4, pools.GetProperty("SpawnBullet").GetInt32());
        Assert.Equal(9, pools.GetProperty("SpawnedEnemyPlane").GetInt32());
        Assert.Equal(12, pools.GetProperty("CloudsList").GetInt32());
    }

    /// <summary>The getter rule written out plainly: the lowest index that is not active (nor a hidden sign still held).</summary>
    private static int LowestFree(string getter, List<GameObject> list)
    {
        // Picks out the three sign getters by the end of their names; a sign pool named otherwise
        // would be checked without the rule on held signs.
        var signs = getter.EndsWith("Sign", StringComparison.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            // Looks at the whole hierarchy: an instance that is switched on itself still counts as
            // free while its parent is off.
            if (!o.ActiveInHierarchy && !(signs && SignController.IsHeld(o))) return i;
        }
        // No free index: the getter is then expected to grow the list.
        return -1;
    }

    /// <summary>An owner for signs in the tests below; its object can be put away like an enemy's.</summary>
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Out of 100 rolls about 35 ask a getter and compare, 20 switch an instance on, 20 switch one
    /// off, 5 toggle the whole pool, 3 move an instance, 10 deal with signs, 1 destroys and 6 run a
    /// frame. The comparison happens only on the asking steps, so a mistake made by another step
    /// shows up at a later request.
    /// </summary>
    [Theory]
    [InlineData(1, 4000)]
    [InlineData(2, 4000)]
    [InlineData(3, 4000)]
    public void Through_any_mix_of_uses_a_getter_still_hands_out_what_a_plain_scan_would(int seed, int steps)
    {
        var p = Pool;
        var scene = _game.Scene;
        // Seeded, so a failing case replays the same steps. Adding or reordering a draw changes
        // the whole sequence.
        var rng = new Random(seed);
        var owners = new List<Owner>();
        for (var k = 0; k < 4; k++) owners.Add(scene.CreateObject("owner" + k).AddComponent(new Owner()));
        // Inactive from the start: whatever is moved under it leaves the active hierarchy without
        // its own flag being touched.
        var holder = scene.CreateObject("holder", active: false);
        var moved = new List<(GameObject Instance, GameObject From)>();

        // Draws the kind first and then the index, so a long list is not chosen more often than a
        // short one. An empty list would make the indexing throw.
        GameObject RandomInstance(out string getter)
        {
            getter = GetterNames[rng.Next(GetterNames.Length)];
            var list = Kind(p, getter).List;
            return list[rng.Next(list.Count)];
        }

        for (var step = 0; step < steps; step++)
        {
            var roll = rng.Next(100);
            if (roll < 35)
            {
                var getter = GetterNames[rng.Next(GetterNames.Length)];
                var (get, list) = Kind(p, getter);
                // Worked out before the call, because the getter may lengthen the list.
                var expected = LowestFree(getter, list);
                var before = list.Count;
                var got = get();
                if (expected >= 0)
                {
                    Assert.Same(list[expected], got);
                    Assert.Equal(before, list.Count);
                }
                else
                {
                    Assert.Equal(before + 1, list.Count);
                    Assert.Same(list[^1], got);
                }
                // Two times in three (1 or 2 out of 0 to 2) the instance is put to use. Otherwise
                // it stays free, and a later request may have to return it again.
                if (rng.Next(3) > 0) got!.SetActive(true);
            }
            else if (roll < 55)
            {
                RandomInstance(out _).SetActive(true);
            }
            else if (roll < 75)
            {
                RandomInstance(out _).SetActive(false);
            }
            else if (roll < 80)
            {
                // The whole pool put away and brought back: every instance is free meanwhile.
                p.gameObject.SetActive(!p.gameObject.ActiveSelf);
            }
            else if (roll < 83)
            {
                // An instance taken out from under the pool into an inactive holder, and back again later.
                if (moved.Count > 0 && rng.Next(2) == 0)
                {
                    // The latest move is undone first, back to the parent noted at the time.
                    var (instance, from) = moved[^1];
                    moved.RemoveAt(moved.Count - 1);
                    instance.SetParent(from);
                }
                else
                {
                    var instance = RandomInstance(out _);
                    // An instance already in the holder is left alone; noting it again would
                    // record the holder as the parent to return to.
                    if (instance.Parent != holder)
                    {
                        moved.Add((instance, instance.Parent!));
                        instance.SetParent(holder);
                    }
                }
            }
            else if (roll < 93)
            {
                // Signs held and given back by owners, and owners that go away without giving theirs back.
                var list = Kind(p, GetterNames[11 + rng.Next(3)]).List;
                var sign = list[rng.Next(list.Count)];
                var owner = owners[rng.Next(owners.Count)];
                switch (rng.Next(3))
                {
                    case 0:
                        // Sign and owner are drawn independently, so an owner may reach for a sign
                        // that another one holds, or below give back one it never took.
                        SignPlacement.Take(owner, sign);
                        break;
                    case 1:
                        SignPlacement.Release(owner, sign);
                        break;
                    default:
                        // Switches the owner off with its signs still in hand, or on again.
                        owner.gameObject.SetActive(!owner.gameObject.ActiveSelf);
                        break;
                }
            }
            else if (roll < 94)
            {
                scene.Destroy(RandomInstance(out _));
            }
            else
            {
                _game.Tick();
            }
        }
        // Agreeing with the scan is not enough: the runtime must not have counted an exception on
        // the way either.
        Assert.Equal(0, _game.Runtime.ExceptionCount);
    }

    /// <summary>Asks the pool for a bullet from its own deactivation, before the instances under it have heard of theirs.</summary>
    private sealed class AskOnDeactivate : Component
    {
        public GameObject? Got;

        /// <summary>
        /// Runs inside the SetActive(false) call on the pool's object, so the test can read Got
        /// straight after it.
        /// </summary>
        protected override void OnDeactivate() => Got = ObjectPooling.instance!.GetBullet();
    }

    [Fact]
    public void A_getter_called_while_the_pool_is_being_put_away_already_finds_every_instance_free()
    {
        var p = Pool;
        foreach (var o in p.SpawnBullet) o.SetActive(true);
        // Every bullet found in use by a request, which grows the list by one; that one is used too.
        p.GetBullet()!.SetActive(true);
        var ask = p.gameObject.AddComponent(new AskOnDeactivate());
        // Taken after the growth above, so a further bullet made during the deactivation would
        // show as a changed count.
        var stock = p.SpawnBullet.Count;

        p.gameObject.SetActive(false);

        // The bullets still have their own flag on, but the parent is already off, so index 0 must
        // count as free.
        Assert.Same(p.SpawnBullet[0], ask.Got);
        Assert.Equal(stock, p.SpawnBullet.Count);
    }

    /// <summary>Empty templates under the names the game uses, for a pool outside the game's scene.</summary>
    private static void Plain(ObjectPooling p)
    {
        // The empty build action gives bare objects, and only the name tells the copies apart.
        static Template T(string name) => new(name, _ => { });
        p.enemyPlanes = T("enemyPlanes");
        // Clouds are the one kind with several templates. The others take a single one, and a
        // getter needs its template as soon as its list has to grow.
        p.clouds = [T("cloud1"), T("cloud2"), T("cloud3"), T("cloud4")];
        p.bulletPrefab = T("bulletPrefab");
        p.missilePrefab = T("missilePrefab");
        p.minePrefab = T("minePrefab");
        p.point = T("point");
        p.doubleBulletPickUp = T("doubleBulletPickUp");
        p.shieldPickUp = T("shieldPickUp");
        p.extraPlanePickUp = T("extraPlanePickUp");
        p.lifePickUp = T("lifePickUp");
        p.minePickUp = T("minePickUp");
        p.missilePickUp = T("missilePickUp");
        p.pointSign = T("pointSign");
        p.missileSign = T("missileSign");
        p.pickUpSign = T("pickUpSign");
        p.explosion = T("explosion");
    }
}
