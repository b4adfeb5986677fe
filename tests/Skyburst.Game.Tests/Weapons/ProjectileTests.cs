/*
 * Fires bullets, missiles and mines in a small combat scene and checks what they hit, what they
 * pass through and where they fly. Most tests start a run, launch through Fire or an enemy
 * launcher, pick the launched object out of its pool's active instances, then step frames until
 * contact. A launch needs a frame tick after the button or flag, so nothing can be looked up
 * before that step. The last two tests skip the run and the launchers: they activate a pooled
 * instance directly, because its velocity is set by the activation alone.
 */
using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Tests.Combat;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Weapons;

/// <summary>Projectiles: their flight, the two hit rules, what they pass through, and the side a reused bullet takes.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// Public because a public theory takes it as a parameter, and C# does not accept a less
    /// accessible type there.
    /// </summary>
    public enum Kind { Bullet, Missile, Mine }

    /// <summary>
    /// Returns after the one frame in which the projectile leaves, so the caller finds it active at
    /// once. The run must be in progress, the cooldown over and, for a missile or a mine, one must
    /// be left in stock.
    /// </summary>
    private static void Fire(CombatScene s, Kind kind)
    {
        switch (kind)
        {
            case Kind.Bullet:
                // The bullet button is a held state, so it is released after one frame; left down,
                // it would keep shooting whenever the cooldown allows. A missile or a mine is one
                // press, which waits for the tick.
                s.Gui.PlayerBulletBtn(true);
                s.Step();
                s.Gui.PlayerBulletBtn(false);
                break;
            case Kind.Missile:
                s.Gui.PlayerMissileBtn();
                s.Step();
                break;
            default:
                s.Gui.PlayerMineBtn();
                s.Step();
                break;
        }
    }

    /// <summary>
    /// Gives the whole list with its unused instances, so callers filter it through s.Active.
    /// </summary>
    private static List<GameObject> PoolOf(CombatScene s, Kind kind) =>
        kind switch { Kind.Bullet => s.Pool.SpawnBullet, Kind.Missile => s.Pool.SpawnMissile, _ => s.Pool.SpawnMine };

    [Theory]
    [InlineData(Kind.Bullet)]
    [InlineData(Kind.Missile)]
    [InlineData(Kind.Mine)]
    public void A_player_projectile_shoots_an_enemy_down_and_explodes_where_it_is(Kind kind)
    {
        using var s = new CombatScene();
        s.StartRun();
        s.Step();
        Fire(s, kind);
        var projectile = Assert.Single(s.Active(PoolOf(s, kind)));
        // In the way of a flying projectile; on top of a mine (which never moves).
        var enemy = kind == Kind.Mine ? s.Enemy(projectile.Position.X + 0.2f, projectile.Position.Y) : s.Enemy(0f, 2.5f);
        // Compared with the value just before the hit, so the check does not rest on the score a
        // run begins with.
        var scoreBefore = s.Gm.currentScore;
        var explosionsBefore = s.Active(s.Pool.ExplosionList).Count;
        // Sixty frames are one second. A bullet at 10 units a second needs about 15 frames for 2.5
        // units, so a miss fails here instead of looping on.
        Assert.True(TickUntil(s, () => !projectile.ActiveInHierarchy, 60));

        Assert.False(enemy.ActiveInHierarchy);
        Assert.Equal(1, s.Gm.currentEnemyKilled);
        Assert.Equal(scoreBefore + 1, s.Gm.currentScore);
        var explosion = Assert.Single(s.Active(s.Pool.ExplosionList));
        Assert.Equal(0, explosionsBefore);
        // At the projectile, not at the enemy.
        Assert.Equal(projectile.Position, explosion.Position);
        // Keeps the check above meaningful: the mine's enemy stands 0.2 to the side, and a flying
        // projectile touches its target before their centres meet.
        Assert.NotEqual(enemy.Position, explosion.Position);
        Assert.Equal(new[] { "missileExplosionSound" }, s.Audio.OneShots);
    }

    [Fact]
    public void A_mine_shoots_down_one_enemy_only()
    {
        using var s = new CombatScene();
        s.StartRun();
        s.Step();
        Fire(s, Kind.Mine);
        var mine = Assert.Single(s.Active(s.Pool.SpawnMine));
        // Both enemies sit exactly on the mine, so both overlap it in the same step; the mine must
        // be spent on the first contact handled.
        var first = s.Enemy(mine.Position.X, mine.Position.Y);
        var second = s.Enemy(mine.Position.X, mine.Position.Y);
        s.Step();
        Assert.Equal(1, s.Gm.currentEnemyKilled);
        Assert.False(mine.ActiveInHierarchy);
        // Exclusive or: one of the two is gone, but which one is left open.
        Assert.True(first.ActiveInHierarchy ^ second.ActiveInHierarchy);
    }

    [Fact]
    public void An_enemy_bullet_takes_one_hit_point_and_vanishes_without_an_explosion()
    {
        using var s = new CombatScene(new CombatSetup { Health = 3 });
        s.StartRun();
        // Rotation 180 gives the heading (0, -1), so the shot from y = 2 goes down to the player.
        var gun = s.EnemyLauncher(0f, 2f, 180f);
        gun.EnemyShoot = true;
        s.Step();
        gun.EnemyShoot = false;
        var bullet = Assert.Single(s.Active(s.Pool.SpawnBullet));
        Assert.True(TickUntil(s, () => !bullet.ActiveInHierarchy, 60));
        Assert.Equal(2, s.Plane!.currentHealth);
        // One of three hit points is gone, so the bar is filled to 2/3.
        Assert.Equal(2f / 3f, s.Gui.playerHealthBar!.FillAmount, 4);
        Assert.Empty(s.Active(s.Pool.ExplosionList));
        Assert.Equal(0, s.Gm.currentEnemyKilled);
    }

    [Fact]
    public void Enemy_bullets_pass_through_enemies_stars_and_power_ups()
    {
        using var s = new CombatScene();
        s.StartRun();
        // The column at x = 10 keeps the player out of the line of fire; the targets stand at y =
        // 2, 3 and 4 above a gun that shoots upwards.
        var enemy = s.Enemy(10f, 2f);
        var star = Place(s, s.Pool.GetPoints()!, 10f, 3f);
        var pickUp = Place(s, s.Pool.GetShieldPickUps()!, 10f, 4f);
        var gun = s.EnemyLauncher(10f, 0.5f, 0f);
        gun.EnemyShoot = true;
        s.Step();
        gun.EnemyShoot = false;
        var bullet = Assert.Single(s.Active(s.Pool.SpawnBullet));
        s.Seconds(0.6f);
        Assert.True(bullet.ActiveInHierarchy);
        // Above 5 means that the bullet went past the last target at 4, so it had its chance to
        // hit all three.
        Assert.True(bullet.Position.Y > 5f);
        Assert.True(enemy.ActiveInHierarchy);
        Assert.True(star.ActiveInHierarchy);
        Assert.True(pickUp.ActiveInHierarchy);
        Assert.Equal(0, s.Gm.currentEnemyKilled);
    }

    [Fact]
    public void The_players_bullets_pass_through_the_player_and_through_each_other()
    {
        using var s = new CombatScene(new CombatSetup { BulletDelay = 0f });
        s.StartRun();
        // Bullets leave the muzzle inside the plane's own trigger shape, one a frame, touching each other.
        s.Gui.PlayerBulletBtn(true);
        // With no delay a bullet leaves on each frame. At 10 units a second neighbours are only 10
        // / 60, about 0.17 units, apart.
        s.Step(5);
        Assert.Equal(5, s.Active(s.Pool.SpawnBullet).Count);
        Assert.Equal(3, s.Plane!.currentHealth);
        Assert.True(s.Player!.ActiveInHierarchy);
    }

    [Fact]
    public void A_reused_bullet_takes_the_side_of_its_new_shot()
    {
        using var s = new CombatScene(new CombatSetup { ProjectileLifetime = 0.2f, Health = 3 });
        s.StartRun();
        Fire(s, Kind.Bullet);
        var bullet = Assert.Single(s.Active(s.Pool.SpawnBullet));
        // Outlasts the lifetime of 0.2 s, so the bullet is back among the free ones before the
        // enemy fires.
        s.Seconds(0.5f);
        Assert.False(bullet.ActiveInHierarchy);

        // The same instance, fired now by an enemy above the player, heading down.
        var gun = s.EnemyLauncher(0f, 2f, 180f);
        gun.EnemyShoot = true;
        s.Step();
        gun.EnemyShoot = false;
        // Works because the pool hands out the lowest free index: the bullet used first is also
        // the first to be used again.
        Assert.Same(bullet, Assert.Single(s.Active(s.Pool.SpawnBullet)));
        Assert.True(bullet.GetComponent<BulletController>()!.DestroyPlayer);
        // An enemy in its way is not hit; the player is.
        var enemy = s.Enemy(0f, 1.6f);
        s.Seconds(0.2f);
        Assert.True(enemy.ActiveInHierarchy);
        Assert.Equal(2, s.Plane!.currentHealth);

        // And back: the player's shot with that bullet hits the enemy.
        enemy.Position = new Vector3(0f, 2.5f, 0f);
        s.Step();
        Fire(s, Kind.Bullet);
        Assert.Same(bullet, Assert.Single(s.Active(s.Pool.SpawnBullet)));
        Assert.False(bullet.GetComponent<BulletController>()!.DestroyPlayer);
        s.Seconds(0.2f);
        Assert.False(enemy.ActiveInHierarchy);
        Assert.Equal(1, s.Gm.currentEnemyKilled);
    }

    /// <summary>
    /// Rotation 0 points up and positive angles turn left, so the velocity is (-sin, cos) times the
    /// speed: 90 degrees at 10 gives (-10, 0), and -135 degrees at 4 gives about (2.83, -2.83).
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(90f, 10f)]
    [InlineData(-135f, 4f)]
    public void A_moving_projectile_sets_off_along_its_heading_at_its_speed(float rotation, float speed)
    {
        using var s = new CombatScene();
        var bullet = s.Pool.GetBullet()!;
        // Speed and rotation must be in place before SetActive, which is when the velocity is
        // worked out.
        bullet.GetComponent<BulletController>()!._Speed = speed;
        bullet.Position = new Vector3(1f, 1f, 0f);
        bullet.Rotation = rotation;
        bullet.SetActive(true);
        var v = bullet.GetComponent<Body2D>()!.Velocity;
        var rad = rotation * MathF.PI / 180f;
        Assert.Equal(-MathF.Sin(rad) * speed, v.X, 4);
        Assert.Equal(MathF.Cos(rad) * speed, v.Y, 4);

        // Set once, at activation: turning the bullet afterwards does not steer it.
        bullet.Rotation = rotation + 90f;
        s.Step(6);
        Assert.Equal(v, bullet.GetComponent<Body2D>()!.Velocity);
    }

    [Fact]
    public void A_static_projectile_gets_no_velocity()
    {
        using var s = new CombatScene();
        var mine = s.Pool.GetMine()!;
        // A turned mine would show a speed on both axes if the heading were applied to it.
        mine.Rotation = 45f;
        mine.SetActive(true);
        Assert.Equal(Vector2.Zero, mine.GetComponent<Body2D>()!.Velocity);
    }

    /// <summary>
    /// Places the object before it becomes active, so it does not appear for a moment where it was
    /// last put away. A star and a pick-up carry different controllers; the one that is missing is
    /// skipped.
    /// </summary>
    private static GameObject Place(CombatScene s, GameObject o, float x, float y)
    {
        o.Position = new Vector3(x, y, 0f);
        o.SetActive(true);
        o.GetComponent<PointController>()?.BasicSettings();
        o.GetComponent<PickUpController>()?.BasicSettings();
        return o;
    }

    /// <summary>
    /// Tests the condition before each step, so it runs no frame if the condition already holds.
    /// The final call also counts a condition that came true on the last permitted frame.
    /// </summary>
    internal static bool TickUntil(CombatScene s, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) s.Step();
        return condition();
    }
}
