/*
 * Checks how the plane loses health, how a run ends by damage and what the shield absorbs, using
 * real bullets, contacts and frames in a CombatScene. Most tests start with Running, fire with
 * EnemyShot and wait with UntilGone, then compare health, HUD, explosions and recorded sounds. The
 * explosion order is read from StateProbe.Seen, and silence from the audio backend's master
 * volume.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Combat;

/// <summary>Hit points, the end of a run by damage, and the shield.</summary>
public sealed class DamageTests
{
    private static CombatScene Running(int health = 3)
    {
        var s = new CombatScene(new CombatSetup { Health = health });
        s.StartRun();
        s.Step();
        return s;
    }

    /// <summary>An enemy launcher above the plane, nose down, fires one bullet at it.</summary>
    private static GameObject EnemyShot(CombatScene s, float fromY = 2f)
    {
        // EnemyShoot is on for a single frame, far less than the launcher's delay of 0.5, so one
        // bullet leaves. Single throws if another bullet with DestroyPlayer set is still active,
        // so let the previous shot finish first.
        var gun = s.EnemyLauncher(0f, fromY, 180f);
        gun.EnemyShoot = true;
        s.Step();
        gun.EnemyShoot = false;
        return s.Active(s.Pool.SpawnBullet).Single(b => b.GetComponent<BulletController>()!.DestroyPlayer);
    }

    private static void UntilGone(CombatScene s, GameObject o)
    {
        // Waits at most 120 frames, two seconds. A bullet that misses is also switched off, by its
        // lifetime of 1.5, so passing here does not prove a hit; callers check health or the
        // shield themselves.
        for (var i = 0; i < 120 && o.ActiveInHierarchy; i++) s.Step();
        Assert.False(o.ActiveInHierarchy);
    }

    [Fact]
    public void Health_falls_one_per_enemy_bullet_and_the_bar_follows()
    {
        using var s = Running(health: 3);
        UntilGone(s, EnemyShot(s));
        Assert.Equal(2, s.Plane!.currentHealth);
        Assert.Equal(2f / 3f, s.Gui.playerHealthBar!.FillAmount, 4);
        UntilGone(s, EnemyShot(s));
        Assert.Equal(1, s.Plane.currentHealth);
        Assert.True(s.Player!.ActiveSelf);
        Assert.False(s.Gm.isGameOver);
    }

    [Fact]
    public void The_last_hit_point_ends_the_run_in_order()
    {
        using var s = Running(health: 1);
        var plane = s.Player!;
        var bullet = EnemyShot(s);
        // Leaves only the notes made from here on, so the comparison below sees just the explosion
        // of this hit.
        StateProbe.Seen.Clear();
        UntilGone(s, bullet);
        var at = plane.Position;

        Assert.Equal(0, s.Plane!.currentHealth);
        Assert.Equal(0f, s.Gui.playerHealthBar!.FillAmount);
        Assert.True(s.Gm.isGameOver);
        Assert.False(plane.ActiveSelf);
        // The explosion is placed after the screenshot is asked for and before the game is over and the plane gone.
        Assert.Equal(new[] { "gameOver=False plane=True screenshot=True" }, StateProbe.Seen);
        var explosion = Assert.Single(s.Active(s.Pool.ExplosionList));
        Assert.Equal(at, explosion.Position);
        // Comparing the whole list also shows that the enemy's shot and the hit added no one-shot
        // of their own.
        Assert.Equal(new[] { "planeExplosionSound" }, s.Audio.OneShots);

        // The game-over sequence was started: the tally shows a quarter second later.
        Assert.False(s.GameOverMenu.ActiveSelf);
        s.Seconds(0.25f);
        Assert.True(s.GameOverMenu.ActiveSelf);
        Assert.False(s.GameUiItems.ActiveSelf);

        // A screenshot was written, and the report knows how the run ended.
        Assert.Single(Directory.GetFiles(s.DataFolder, "*.png"));
        // The finished run is looked up after a reload, through RunLog.instance again, so its
        // record has to survive the scene being loaded anew.
        s.Runtime.Scene.Reload();
        s.Step();
        Assert.Equal("damage", Assert.Single(RunLog.instance!.Runs).end);
    }

    [Fact]
    public void Health_below_zero_is_kept_and_given_to_the_bar()
    {
        using var s = Running(health: 2);
        // Called directly, so no bullet or frame is involved: 2 - 5 leaves -3. The bar check
        // accepts both the raw fraction of -1.5 and a value held at 0.
        s.Plane!.ReduceHealth(5);
        Assert.Equal(-3, s.Plane.currentHealth);
        Assert.True(s.Gui.playerHealthBar!.FillAmount <= 0f);
        Assert.True(s.Gm.isGameOver);
        Assert.False(s.Player!.ActiveSelf);
    }

    [Fact]
    public void An_enemy_bullet_meeting_the_raised_shield_drops_it_and_leaves_health_alone()
    {
        using var s = Running(health: 3);
        s.Shield!.SetActive(true);
        var bullet = EnemyShot(s, fromY: 3f);
        UntilGone(s, bullet);

        Assert.False(s.Shield.ActiveSelf);
        Assert.Equal(3, s.Plane!.currentHealth);
        var explosion = Assert.Single(s.Active(s.Pool.ExplosionList));
        // The explosion belongs at the shield's centre, not at the point where the bullet met its
        // edge.
        Assert.Equal(s.Shield.Position, explosion.Position);
        Assert.Equal(new[] { "missileExplosionSound" }, s.Audio.OneShots);

        // The next bullet reaches the plane.
        UntilGone(s, EnemyShot(s, fromY: 3f));
        Assert.Equal(2, s.Plane.currentHealth);
    }

    [Fact]
    public void An_enemy_touching_the_shield_is_destroyed_without_score_and_the_shield_drops()
    {
        using var s = Running();
        s.Shield!.SetActive(true);
        // The centres are 1.05 apart: less than 0.9 + 0.3 = 1.2, so the shield is touched, but
        // more than 0.4 + 0.3 = 0.7, so the hull is not.
        var enemy = s.Enemy(0f, 1.05f, radius: 0.3f); // touches the bubble, not the plane
        s.Step();
        Assert.False(enemy.ActiveInHierarchy);
        Assert.False(s.Shield.ActiveSelf);
        Assert.Equal(0, s.Gm.currentEnemyKilled);
        Assert.Equal(0, s.Gm.currentScore);
        Assert.Equal(s.Shield.Position, Assert.Single(s.Active(s.Pool.ExplosionList)).Position);
        Assert.True(s.Player!.ActiveSelf);
    }

    [Fact]
    public void The_players_own_projectiles_pass_the_shield()
    {
        using var s = Running();
        s.Shield!.SetActive(true);
        s.Gui.PlayerBulletBtn(true);
        s.Gui.PlayerMissileBtn();
        s.Gui.PlayerMineBtn();
        // Half a second is longer than the missile and mine delays of 0.4, so the single counts
        // below also show that one press fires one projectile. It is shorter than the lifetime of
        // 1.5, so nothing has expired yet.
        s.Seconds(0.5f);
        Assert.True(s.Shield.ActiveSelf);
        Assert.NotEmpty(s.Active(s.Pool.SpawnBullet));
        Assert.Single(s.Active(s.Pool.SpawnMissile));
        Assert.Single(s.Active(s.Pool.SpawnMine));
        Assert.Empty(s.Active(s.Pool.ExplosionList));
    }

    [Fact]
    public void A_run_ended_by_damage_silences_the_game_two_seconds_later()
    {
        using var s = Running(health: 1);
        var bullet = EnemyShot(s);
        UntilGone(s, bullet);
        Assert.Equal(1f, s.Runtime.Audio.MasterVolume);
        // 119 frames stop one short of two seconds at 60 per second; the next single step must
        // bring the silence, which pins the delay to the exact frame.
        s.Step(119);
        Assert.Equal(1f, s.Runtime.Audio.MasterVolume);
        s.Step();
        Assert.Equal(0f, s.Runtime.Audio.MasterVolume);
        // Still silent while the game-over screen is up, after the explosion itself has gone.
        s.Seconds(5f);
        Assert.True(s.GameOverMenu.ActiveSelf);
        Assert.Empty(s.Active(s.Pool.ExplosionList));
        Assert.Equal(0f, s.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Shield_explosions_and_shot_down_enemies_leave_the_sound_on()
    {
        using var s = Running();
        s.Shield!.SetActive(true);
        s.Enemy(0f, 1.05f);
        s.Step();
        s.Spawner.Explode(ObjectDestroyed.enemy, new Vector3(3f, 3f, 0f));
        // Six seconds run well past the two after which a lost plane mutes the game. Searching
        // VolumeChanges also catches a mute that was undone before the end.
        s.Seconds(6f);
        Assert.Equal(1f, s.Runtime.Audio.MasterVolume);
        Assert.DoesNotContain(0f, s.Audio.VolumeChanges);
    }
}
