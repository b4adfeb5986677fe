/*
 * Runs the game scene through GuiGame and checks the visual and audible answers to combat. Flying
 * starts a run and steps it once; a test then takes objects from the shared ObjectPooling
 * instance, places and activates them, and ticks the scene so that its own collision code reacts.
 * Results are read from live components such as the vignette, the health bar, the particle
 * emitters and CameraShake. Because the pool, the spawner and the camera shake are reached through
 * static instances, each test builds its own game and disposes it at the end.
 */
using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Feedback;
using Skyburst.Game.Player;
using Skyburst.Game.Tests.Ui;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Feedback;

/// <summary>
/// What the fight shows, from the real scene's state: the hit flash and shake, the health bar's colours, the
/// explosions' parts and sizes, whose round is whose, the pick-up twinkle and the shield's ring.
/// </summary>
public sealed class CombatFeedbackTests
{
    /// <summary>
    /// The single tick after StartRun lets the scene take its first step before a test reads or
    /// changes anything. The caller owns the result and must dispose it.
    /// </summary>
    private static GuiGame Flying()
    {
        var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Tick();
        return g;
    }

    private static string NameOf(Sprite? s) => s == null ? "none" : Path.GetFileNameWithoutExtension(s.Name);

    /// <summary>
    /// Looks the object up by its name in the scene, so renaming that object breaks every test that
    /// goes through here.
    /// </summary>
    private static CombatFeedback Feedback(GuiGame g) => g.H.Object("CombatFeedback").GetComponent<CombatFeedback>()!;

    private static UiImage Vignette(GuiGame g) => Feedback(g).vignette!;

    /// <summary>An enemy round placed on the plane, as an enemy's launcher fires it.</summary>
    private static void EnemyRoundOnThePlane(GuiGame g, float distance = 0.3f)
    {
        // The round comes from the pool, so position, rotation and side are all set here rather
        // than relied on from earlier use. DestroyPlayer is set before the tick, because that tick
        // is when the round meets the plane or its shield. The distance is measured upwards from
        // the plane: 0.3 strikes the plane itself, while the shield test passes 0.7.
        var bullet = ObjectPooling.instance!.GetBullet()!;
        var at = g.Plane!.gameObject.Position;
        bullet.Position = at + new Vector3(0f, distance, 0f);
        bullet.Rotation = 180f;
        bullet.SetActive(true);
        bullet.GetComponent<BulletController>()!.DestroyPlayer = true;
        g.H.Tick();
    }

    [Fact]
    public void A_hit_blinks_the_plane_red_reddens_the_edge_and_shakes_the_camera_then_all_settles()
    {
        using var g = Flying();
        var plane = g.Plane!;
        Assert.False(Vignette(g).gameObject.ActiveInHierarchy);
        EnemyRoundOnThePlane(g);
        // One round costs exactly one health point.
        Assert.Equal(plane.maxHealth - 1, plane.currentHealth);

        Assert.True(Vignette(g).gameObject.ActiveInHierarchy, "no red edge after the hit");
        Assert.True(Vignette(g).Color.A > 180, "the red edge is faint at once: alpha " + Vignette(g).Color.A);
        // The list starts with the colour on the frame of the hit; the loop adds twelve more,
        // which gives thirteen samples in which both the red and the plain tint must occur.
        var tints = new List<Color32> { plane.planeSprite!.Color };
        Assert.True(CameraShake.instance!.shakeTimer > 0f, "the camera does not shake");
        var alpha = Vignette(g).Color.A;
        for (var i = 0; i < 12; i++)
        {
            g.H.Tick();
            tints.Add(plane.planeSprite.Color);
            // Equal alpha on neighbouring frames is allowed; only a rise fails. Each frame is
            // compared with the one before it, not with the first.
            Assert.True(Vignette(g).Color.A <= alpha, "the red edge brightens again while fading");
            alpha = Vignette(g).Color.A;
        }
        // It blinks: red and plain frames alternate while the flash lasts.
        Assert.Contains(CombatFeedback.HitTint, tints);
        Assert.Contains(Color32.White, tints);

        // Waits a full flash time on top of the twelve ticks already spent, so the flash must be
        // over whatever part of it those ticks used.
        g.H.Seconds(CombatFeedback.FlashTime);
        Assert.Equal(Color32.White, plane.planeSprite.Color);
        Assert.False(Vignette(g).gameObject.ActiveInHierarchy, "the red edge stayed");
    }

    [Fact]
    public void The_health_bar_turns_amber_then_red_and_pulses_and_a_full_health_pick_up_makes_it_green_again()
    {
        using var g = Flying();
        var plane = g.Plane!;
        // With six points each colour covers two steps. The edges fall to the lower colour: 4 of 6
        // is exactly two thirds and already amber, 2 of 6 is exactly one third and already red.
        plane.maxHealth = 6;
        plane.currentHealth = 6;
        var bar = g.Gui.playerHealthBar!;
        var seen = new List<(int Health, string Look, bool Pulsing)>();
        for (var health = 6; health >= 1; health--)
        {
            // Health is set one too high and then reduced, so every step goes through
            // ReduceHealth, even the first: 7 minus 1 gives 6. The ten ticks afterwards give the
            // bar time to follow.
            plane.currentHealth = health + 1;
            plane.ReduceHealth(1);
            g.H.Tick(10);
            seen.Add((health, NameOf(bar.Sprite), Feedback(g).Pulsing));
        }
        Assert.Equal(
        [
            (6, "bar_fill", false), (5, "bar_fill", false), (4, "bar_fill_amber", false),
            (3, "bar_fill_amber", false), (2, "bar_fill_red", true), (1, "bar_fill_red", true),
        ], seen.Skip(0));

        // Pulsing: the fill's tint moves from frame to frame.
        var tints = new HashSet<Color32>();
        // The set drops repeated colours, so thirty frames must yield at least six different
        // tints. A bar that merely switched between two colours would fail.
        for (var i = 0; i < 30; i++)
        {
            g.H.Tick();
            tints.Add(bar.Color);
        }
        Assert.True(tints.Count > 5, "the red bar does not pulse");

        // Starts from the single point left by the loop, so the bar must go from red straight to
        // green, and the pulse must also hand back an untinted fill.
        plane.IncreaseHealth(plane.maxHealth);
        g.H.Tick();
        Assert.Equal("bar_fill", NameOf(bar.Sprite));
        Assert.False(Feedback(g).Pulsing);
        Assert.Equal(Color32.White, bar.Color);
    }

    [Theory]
    [InlineData(3, new[] { 2, 1, 0 })]
    [InlineData(6, new[] { 2, 2, 1, 1, 0, 0 })]
    [InlineData(8, new[] { 2, 2, 2, 1, 1, 1, 0, 0 })]
    public void Health_bands_split_the_bar_in_thirds(int max, int[] bands)
    {
        // The index max - h walks the expected bands from full health down. For max 8, 6/8 = 0.75
        // is still band 2, 5/8 = 0.625 is band 1, and 2/8 = 0.25 is band 0.
        for (var h = max; h >= 1; h--) Assert.Equal(bands[max - h], Game.Ui.GuiManager.HealthBand(h / (float)max));
        // Health below zero must still give the lowest band rather than a negative number.
        Assert.Equal(0, Game.Ui.GuiManager.HealthBand(-1f / max));
    }

    private static (ExplosionController Blast, ParticleEmitter[] Parts) LastBlast()
    {
        // Picks the last active entry in list order, not by start time. It finds the newest blast
        // only while that one sits behind the older active ones in the pool's list.
        var blast = ObjectPooling.instance!.ExplosionList.Last(e => e.ActiveInHierarchy).GetComponent<ExplosionController>()!;
        return (blast, blast.bursts);
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so part names must be unique within
    /// a blast.
    /// </summary>
    private static ParticleEmitter Part(ExplosionController blast, string name) =>
        blast.bursts.Single(b => b.gameObject.Name == name);

    [Fact]
    public void An_enemy_shot_down_bursts_into_flash_sparks_debris_and_ring_and_the_players_own_is_larger_and_longer()
    {
        using var g = Flying();
        var pool = ObjectPooling.instance!;
        var enemy = pool.GetSpawnedEnemyPlane()!;
        enemy.Position = new Vector3(3f, 3f, 0f);
        enemy.SetActive(true);
        var bullet = pool.GetBullet()!;
        bullet.Position = enemy.Position;
        bullet.SetActive(true);
        // False makes this the player's round, which is what lets it bring down the enemy it sits
        // on.
        bullet.GetComponent<BulletController>()!.DestroyPlayer = false;
        g.H.Tick();
        Assert.False(enemy.ActiveInHierarchy, "the enemy was not shot down");
        var (small, _) = LastBlast();
        var names = small.bursts.Select(b => b.gameObject.Name).ToArray();
        Assert.Equal(["flash", "sparks", "debris", "ring"], names);
        foreach (var part in small.bursts) Assert.True(part.AliveCount >= part.Burst, part.gameObject.Name + " did not go off");
        Assert.Equal(1f, Part(small, "sparks").Scale);
        // Kept so that the shake from the player's death can be compared with whatever the enemy's
        // left behind.
        var shakeAfterKill = CameraShake.instance!.shakeTimer;

        var plane = g.Plane!;
        // Taking all remaining health at once destroys the plane. No tick runs before the blast is
        // examined, so no particle has aged and the count can be compared exactly with twice the
        // burst.
        plane.ReduceHealth(plane.currentHealth);
        var (big, _) = LastBlast();
        Assert.NotSame(small, big);
        foreach (var part in big.bursts)
        {
            Assert.Equal(2 * part.Burst, part.AliveCount);
            Assert.Equal(ExplosionController.PlaneScale, part.Scale);
            Assert.Equal(ExplosionController.PlaneLifeScale, part.LifeScale);
        }
        Assert.True(CameraShake.instance.shakeTimer > shakeAfterKill, "the player's explosion does not shake the camera");
        Assert.Equal(ExplosionController.DeathShake, CameraShake.instance.shakeAmount);

        // The player's sparks outlive the enemy's: still flying when the enemy's are gone.
        g.H.Seconds(Part(small, "sparks").MaxLife + 0.02);
        // The wait was the longest life of the enemy's sparks plus a small margin, so none may
        // remain, while the player's, stretched by PlaneLifeScale, must still be alive.
        Assert.Equal(0, Part(small, "sparks").AliveCount);
        Assert.True(Part(big, "sparks").AliveCount > 0);
    }

    [Fact]
    public void A_rammed_plane_goes_down_in_a_large_blast_with_no_sound_of_its_own()
    {
        using var g = Flying();
        var pool = ObjectPooling.instance!;
        var enemy = pool.GetSpawnedEnemyPlane()!;
        enemy.Position = g.Plane!.gameObject.Position + new Vector3(0f, 0.5f, 0f);
        enemy.SetActive(true);
        enemy.GetComponent<EnemyController>()!.BasicSettings();
        // Sounds already played are counted first and skipped later, so only those caused by the
        // ram are judged.
        var before = g.Audio.OneShots.Count;
        Assert.True(g.H.TickUntil(() => g.Gm.isGameOver, 60), "the ram did not end the run");
        var blasts = pool.ExplosionList.Where(e => e.ActiveInHierarchy).Select(e => e.GetComponent<ExplosionController>()!).ToList();
        // One blast belongs to the enemy and one to the plane; the next check needs one of them to
        // have the plane's larger scale.
        Assert.Equal(2, blasts.Count);
        Assert.Contains(blasts, b => b.bursts[0].Scale == ExplosionController.PlaneScale);
        // One explosion sound: the enemy's.
        Assert.Single(g.Audio.OneShots.Skip(before), n => n == g.H.Vars.missileExplosionSound!.Name || n == g.H.Vars.planeExplosionSound!.Name);
    }

    [Fact]
    public void Enemy_rounds_wear_their_own_colour_and_a_pooled_bullet_changes_with_the_side_that_fires_it()
    {
        using var g = Flying();
        var bullet = ObjectPooling.instance!.GetBullet()!;
        var controller = bullet.GetComponent<BulletController>()!;
        var look = bullet.GetComponent<SpriteRenderer>()!;
        var sides = new List<string>();
        // The same bullet goes enemy, player, enemy, which shows that the look changes in both
        // directions and does not stick after the first use.
        foreach (var enemySide in new[] { true, false, true })
        {
            // The sprite is read straight after this assignment with no tick between, so setting
            // the side must itself change the picture.
            controller.DestroyPlayer = enemySide;
            sides.Add(NameOf(look.Sprite));
        }
        Assert.Equal(["bullet_enemy", "bullet", "bullet_enemy"], sides);
        Assert.Equal(Authoring.WorldTemplates.EnemyBulletSize, look.Size);
    }

    [Fact]
    public void Every_pick_up_twinkles_where_it_was_taken()
    {
        using var g = Flying();
        var sparkle = Feedback(g).sparkle!;
        var pool = ObjectPooling.instance!;
        var takes = new (string Name, Func<GameObject?> Get, Color32 Colour)[]
        {
            ("star", pool.GetPoints, CombatFeedback.StarSparkle),
            ("double gun", pool.GetDoubleBulletPickUps, CombatFeedback.PowerUpSparkle),
            ("life", pool.GetLifePickUps, CombatFeedback.PowerUpSparkle),
        };
        foreach (var (name, get, colour) in takes)
        {
            // A second's pause lets the sparkle of the previous item die out; without it the count
            // below could be met by old particles.
            g.H.Seconds(1);
            Assert.Equal(0, sparkle.AliveCount);
            // The director places no star of its own meanwhile.
            Spawner.instance!.currentPoints = 3f;
            var item = get()!;
            var at = g.Plane!.gameObject.Position + new Vector3(0.2f, 0.2f, 0f);
            item.Position = at;
            item.SetActive(true);
            // An item may carry either controller, so each call is skipped when its component is
            // absent. The settings are applied after activation and before the tick in which the
            // item is taken.
            item.GetComponent<PointController>()?.BasicSettings();
            item.GetComponent<PickUpController>()?.BasicSettings();
            g.H.Tick();
            Assert.False(item.ActiveInHierarchy, name + " was not taken");
            Assert.True(sparkle.AliveCount >= sparkle.Burst, name + " did not twinkle");
            Assert.Equal(colour, sparkle.StartColor);
            Assert.True(Vector3.Distance(at, sparkle.gameObject.Position) < 0.01f, name + " twinkled elsewhere");
        }
    }

    [Fact]
    public void The_shield_answers_the_hit_it_absorbs_with_its_ring()
    {
        using var g = Flying();
        g.Plane!.shieldChildObj!.SetActive(true);
        var health = g.Plane.currentHealth;
        // Inside the bubble, not yet on the plane.
        EnemyRoundOnThePlane(g, 0.7f);
        Assert.Equal(health, g.Plane.currentHealth);
        // The shield is used up by one round, while the plane's health stays as it was.
        Assert.False(g.Plane.shieldChildObj.ActiveInHierarchy);
        var (blast, _) = LastBlast();
        Assert.Equal(1, blast.shieldRing!.AliveCount);
    }

    [Fact]
    public void The_planes_shadow_follows_it_and_wears_its_picture_whichever_way_it_turns()
    {
        using var g = Flying();
        var plane = g.Plane!;
        var shadow = plane.gameObject.Children.Single(c => c.Name == "shadow");
        var look = shadow.GetComponent<SpriteRenderer>()!;
        foreach (var heading in new[] { 0f, 90f, 200f })
        {
            plane.gameObject.Rotation = heading;
            g.H.Tick();
            // The offset is measured in world space and must be the same at each heading. A shadow
            // that simply turned with its parent would swing to another side at 90 degrees.
            var d = shadow.Position - plane.gameObject.Position;
            Assert.Equal(PlaneShadow.Offset.X, d.X, 3);
            Assert.Equal(PlaneShadow.Offset.Y, d.Y, 3);
            Assert.Same(plane.planeSprite!.Sprite, look.Sprite);
            Assert.True(look.SortingOrder < plane.planeSprite.SortingOrder);
        }
    }
}
