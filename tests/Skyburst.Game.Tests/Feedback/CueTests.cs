/*
 * Checks that combat actions request the right cue from the sound board, and how often. Running
 * builds a CombatScene with sounds on, starts the run and steps it once; a test then fires,
 * touches a pick-up or sends an enemy round, and Heard counts the recorded one-shots whose name is
 * the cue behind a "cue:" prefix. Since recordings add up over a scene's life, each case uses a
 * fresh scene.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Tests.Combat;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Feedback;

/// <summary>Each action of a fight asks the sound board for its own sound, once.</summary>
public sealed class CueTests
{
    private static CombatScene Running(CombatSetup? setup = null)
    {
        setup ??= new CombatSetup();
        // Forced on even for a setup passed in, and written into the caller's own object.
        setup.WithSounds = true;
        var s = new CombatScene(setup);
        s.StartRun();
        s.Step();
        return s;
    }

    private static int Heard(CombatScene s, string cue) => s.Audio.OneShots.Count(n => n == "cue:" + cue);

    private static void Touch(CombatScene s, GameObject o)
    {
        s.Step();
        // The item is put at the origin, where it must meet the plane within the single step that
        // follows.
        o.Position = Vector3.Zero;
        o.SetActive(true);
        o.GetComponent<PointController>()?.BasicSettings();
        o.GetComponent<PickUpController>()?.BasicSettings();
        s.Step();
    }

    public static TheoryData<string, string> Actions => new()
    {
        { "missile", "MissileLaunch" },
        { "mine", "MineDrop" },
        { "star", "Star" },
        { "double", "PowerUp" },
        { "shieldPickUp", "PowerUp" },
        { "escort", "PowerUp" },
        { "life", "PowerUp" },
        { "missilePickUp", "PowerUp" },
        { "minePickUp", "PowerUp" },
        { "enemyBullet", "Hit" },
        { "bulletOnShield", "ShieldHit" },
        { "enemyOnShield", "ShieldHit" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_asks_for_its_sound_once(string action, string cue)
    {
        using var s = Running();
        // Set before any action so that the spawner adds no star of its own, whose cue would spoil
        // the count.
        s.Spawner.currentPoints = 3f;
        switch (action)
        {
            case "missile": s.Plane!.MissileShoot(); s.Step(); break;
            case "mine": s.Plane!.MineShoot(); s.Step(); break;
            case "star": Touch(s, s.Pool.GetPoints()!); break;
            case "double": Touch(s, s.Pool.GetDoubleBulletPickUps()!); break;
            case "shieldPickUp": Touch(s, s.Pool.GetShieldPickUps()!); break;
            case "escort": Touch(s, s.Pool.GetExtraPlanePickUps()!); break;
            case "life": Touch(s, s.Pool.GetLifePickUps()!); break;
            case "missilePickUp": Touch(s, s.Pool.GetMissilePickUps()!); break;
            case "minePickUp": Touch(s, s.Pool.GetMinePickUps()!); break;
            case "enemyBullet": EnemyShot(s); break;
            case "bulletOnShield": s.Shield!.SetActive(true); EnemyShot(s); break;
            case "enemyOnShield": s.Shield!.SetActive(true); s.Enemy(0f, 1.05f); s.Step(); break;
        }
        // Checked together with the total below: a round on the shield, for instance, must give
        // ShieldHit once and no Hit beside it.
        Assert.Equal(1, Heard(s, cue));
        // Nothing else of the board spoke (an explosion's own sound is not the board's).
        Assert.Single(s.Audio.OneShots, n => n.StartsWith("cue:", StringComparison.Ordinal));
    }

    private static void EnemyShot(CombatScene s)
    {
        // The gun sits two units up, turned to face down, and may fire during one step only. The
        // loop then runs until no bullet is active, or gives up after 120 steps.
        var gun = s.EnemyLauncher(0f, 2f, 180f);
        gun.EnemyShoot = true;
        s.Step();
        gun.EnemyShoot = false;
        for (var i = 0; i < 120 && s.Active(s.Pool.SpawnBullet).Count > 0; i++) s.Step();
    }

    [Fact]
    public void The_gun_sounds_once_a_frame_however_many_launchers_fire_and_enemy_guns_stay_quiet()
    {
        using var s = Running(new CombatSetup { BulletDelay = 0f });
        s.Gun1!.SetActive(false);
        s.Gun2!.SetActive(true);
        s.Plane!.GunShoot(true);
        s.Step(10);
        s.Plane.GunShoot(false);
        // With no delay between shots, ten steps must leave at least twenty bullets, so two or
        // more per frame, yet only ten Gun cues: one per frame rather than one per bullet.
        Assert.True(s.Active(s.Pool.SpawnBullet).Count >= 20);
        Assert.Equal(10, Heard(s, "Gun"));

        var enemyGun = s.EnemyLauncher(3f, 3f, 0f, delay: 0f);
        enemyGun.EnemyShoot = true;
        s.Step(5);
        // Five more steps with an enemy gun firing must leave the count at ten.
        Assert.Equal(10, Heard(s, "Gun"));
    }

    [Fact]
    public void An_empty_missile_rack_makes_no_launch_sound()
    {
        using var s = Running(new CombatSetup { Missiles = 0 });
        s.Plane!.MissileShoot();
        s.Step(3);
        Assert.Equal(0, Heard(s, "MissileLaunch"));
    }
}
