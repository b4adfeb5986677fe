using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Player;
using Skyburst.Game.Tests.Combat;
using Skyburst.Game.Ui;
using Skyburst.Game.World;
using Skyburst.Game.Weapons;

namespace Skyburst.Game.Tests.Weapons;

/// <summary>The launcher: cooldowns, the shared trigger flags of the player, the two gun sets and the ammunition.</summary>
public sealed class LauncherTests
{
    private static CombatScene Scene(Action<CombatSetup>? change = null)
    {
        var setup = new CombatSetup { ProjectileLifetime = 100f };
        change?.Invoke(setup);
        return new CombatScene(setup);
    }

    private static int Shots(CombatScene s) => s.Active(s.Pool.SpawnBullet).Count;

    /// <summary>
    /// The cooldown is lowered by the frame time and then tested strictly below zero: a shot leaves on the first frame
    /// after the delay has run out and a little more. Frame times of 1/8 s make every sum exact.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f, 10, 10)] // delay 0: every frame
    [InlineData(1f / 60f, 1f / 60f, 10, 5)] // a delay of exactly one frame: every second frame (0 is not below 0)
    [InlineData(0.5f, 0.125f, 10, 2)] // frames 1 and 6: after 4 frames the cooldown is exactly 0 and holds
    [InlineData(0.5f, 0.125f, 11, 3)]
    [InlineData(0.25f, 0.125f, 9, 3)] // frames 1, 4, 7
    [InlineData(0.25f, 1f / 60f, 60, 4)] // frames 1, 17, 33, 49: four a second
    public void Held_fire_shoots_when_the_cooldown_falls_below_zero(float delay, float frameTime, int frames, int shots)
    {
        using var s = Scene(c => c.BulletDelay = delay);
        s.StartRun();
        s.Gui.PlayerBulletBtn(true);
        for (var i = 0; i < frames; i++)
        {
            s.Runtime.Input.BeginFrame();
            s.Loop.Tick(frameTime);
        }
        Assert.Equal(shots, Shots(s));
    }

    [Fact]
    public void Fire_pressed_after_a_long_pause_shoots_on_the_next_frame()
    {
        using var s = Scene(c => c.BulletDelay = 0.25f);
        s.StartRun();
        s.Seconds(3f);
        Assert.Equal(0, Shots(s));
        s.Gui.PlayerBulletBtn(true);
        s.Step();
        Assert.Equal(1, Shots(s));
        s.Gui.PlayerBulletBtn(false);
        s.Seconds(1f);
        Assert.Equal(1, Shots(s));
    }

    [Fact]
    public void Nothing_fires_and_cooldowns_stand_still_while_no_run_is_in_progress()
    {
        using var s = Scene();
        var launcher = s.Gun1!.GetComponentInChildren<PlaneShoot>()!;
        s.Gui.PlayerBulletBtn(true);
        s.Seconds(1f);
        Assert.Equal(0, Shots(s));
        Assert.Equal(0f, launcher.gunCoolDown);

        s.StartRun();
        s.Step(3);
        Assert.Equal(1, Shots(s));
        var frozen = launcher.gunCoolDown;
        s.Gm.isGameOver = true;
        s.Seconds(1f);
        Assert.Equal(frozen, launcher.gunCoolDown);
        Assert.Equal(1, Shots(s));
    }

    [Fact]
    public void A_bullet_starts_at_the_muzzle_with_its_heading_and_flies_at_its_speed()
    {
        using var s = Scene();
        s.StartRun();
        s.Plane!.angle = 30f; // the plane's rotation becomes -30 degrees (nose turned right) at the next physics tick
        s.Step();
        s.Gui.PlayerBulletBtn(true);
        s.Step();
        var bullet = Assert.Single(s.Active(s.Pool.SpawnBullet));
        var muzzle = s.Gun1!.GetChild(0);
        Assert.Equal(-30f, bullet.Rotation, 3);
        var body = bullet.GetComponent<Engine.Physics.Body2D>()!;
        Assert.Equal(10f * MathF.Sin(MathF.PI / 6f), body.Velocity.X, 3);
        Assert.Equal(10f * MathF.Cos(MathF.PI / 6f), body.Velocity.Y, 3);
        Assert.False(bullet.GetComponent<BulletController>()!.DestroyPlayer);

        // Launched during the frame tick: it has not moved yet.
        Assert.Equal(muzzle.Position.X, bullet.Position.X, 4);
        Assert.Equal(muzzle.Position.Y, bullet.Position.Y, 4);
        var start = bullet.Position;
        s.Gui.PlayerBulletBtn(false);
        s.Seconds(0.5f);
        Assert.Equal(5f, Vector3.Distance(start, bullet.Position), 2);
    }

    [Fact]
    public void The_double_gun_fires_from_each_launcher_under_gun2_and_gun1_is_silent()
    {
        using var s = Scene(c =>
        {
            c.BulletDelay = 0.25f;
            c.Gun2 = [(-0.25f, false, false), (0.25f, false, false)];
        });
        s.StartRun();
        s.Gun1!.SetActive(false);
        s.Gun2!.SetActive(true);
        s.Gui.PlayerBulletBtn(true);
        s.Step();
        var first = s.Active(s.Pool.SpawnBullet);
        Assert.Equal(2, first.Count);
        var xs = first.Select(b => MathF.Round(b.Position.X, 3)).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -0.25f, 0.25f }, xs);
        s.Step(59);
        Assert.Equal(8, Shots(s)); // four shots a second from each of the two
    }

    [Fact]
    public void Every_launcher_keeps_its_own_delay()
    {
        using var s = Scene(c => c.Gun1 = [(0f, false, false), (0.3f, false, false)]);
        var launchers = new List<PlaneShoot>();
        s.Gun1!.GetComponentsInChildren(launchers);
        launchers[1].bulletShootDelay = 0.5f; // the other keeps 0.25
        s.StartRun();
        s.Gui.PlayerBulletBtn(true);
        s.Step(60);
        var fromSecond = s.Active(s.Pool.SpawnBullet).Count(b => b.Rotation == 0f && MathF.Abs(b.Position.X - 0.3f) < 1e-3f);
        Assert.Equal(4 + 2, Shots(s));
        Assert.Equal(2, fromSecond);
    }

    [Fact]
    public void An_enemy_launcher_fires_on_its_own_flag_only_and_its_bullets_hurt_the_player()
    {
        using var s = Scene();
        s.StartRun();
        var enemyGun = s.EnemyLauncher(20f, 20f, 0f, delay: 0.42f);
        s.Gui.PlayerBulletBtn(true);
        s.Step();
        // The player's flag fires the player's launcher only.
        var playerShot = Assert.Single(s.Active(s.Pool.SpawnBullet));
        s.Gui.PlayerBulletBtn(false);

        enemyGun.EnemyShoot = true;
        s.Step();
        var enemyShots = s.Active(s.Pool.SpawnBullet).Where(b => b != playerShot).ToList();
        var shot = Assert.Single(enemyShots);
        Assert.True(shot.GetComponent<BulletController>()!.DestroyPlayer);
        Assert.Equal(20f, shot.Position.X, 4);

        s.Seconds(1f);
        Assert.Equal(4, s.Active(s.Pool.SpawnBullet).Count); // the player's one, then the enemy's after 0, 26 and 52 frames
        enemyGun.EnemyShoot = false;
        s.Seconds(1f);
        Assert.Equal(4, s.Active(s.Pool.SpawnBullet).Count);
    }

    [Fact]
    public void A_player_launcher_never_reacts_to_EnemyShoot()
    {
        using var s = Scene();
        s.StartRun();
        s.Gun1!.GetComponentInChildren<PlaneShoot>()!.EnemyShoot = true;
        s.Seconds(1f);
        Assert.Equal(0, Shots(s));
    }

    /// <summary>What the missile and the mine each have of their own: the stock, the button, the counters, the pool.</summary>
    private sealed record Paid(
        string Name,
        Action<CombatSetup, int> Stock,
        Action<GuiManager> Press,
        Func<PlaneController, int> Left,
        Func<PlaneController, bool> Waiting,
        Func<GuiManager, UiText> Counter,
        Func<ObjectPooling, List<GameObject>> Launched)
    {
        public override string ToString() => Name;
    }

    private static readonly Paid Missile = new("missile", (c, n) => c.Missiles = n, g => g.PlayerMissileBtn(), p => p.currentMissiles,
        p => p.MissileShootBool, g => g.currentMissiles!, p => p.SpawnMissile);

    private static readonly Paid Mine = new("mine", (c, n) => c.Mines = n, g => g.PlayerMineBtn(), p => p.currentMines,
        p => p.MineShootBool, g => g.currentMines!, p => p.SpawnMine);

    public static TheoryData<string> PaidWeapons => new("missile", "mine");

    private static Paid Weapon(string name) => name == Missile.Name ? Missile : Mine;

    private static CombatScene Scene(Paid w, int stock)
    {
        var s = Scene(c => w.Stock(c, stock));
        s.StartRun();
        s.Step();
        return s;
    }

    [Theory]
    [MemberData(nameof(PaidWeapons))]
    public void A_missile_or_a_mine_is_paid_at_once_and_launched_on_the_next_frame_tick(string weapon)
    {
        var w = Weapon(weapon);
        using var s = Scene(w, stock: 1);
        Assert.Equal("1", w.Counter(s.Gui).Text);

        w.Press(s.Gui);
        Assert.Equal(0, w.Left(s.Plane!));
        Assert.Equal("0", w.Counter(s.Gui).Text);
        Assert.True(w.Waiting(s.Plane!));
        Assert.Empty(s.Active(w.Launched(s.Pool)));

        s.Step();
        var launched = Assert.Single(s.Active(w.Launched(s.Pool)));
        Assert.False(w.Waiting(s.Plane!));
        Assert.False(launched.GetComponent<BulletController>()!.DestroyPlayer);

        // None left: nothing happens.
        w.Counter(s.Gui).Text = "untouched";
        w.Press(s.Gui);
        s.Step(30);
        Assert.Equal(0, w.Left(s.Plane!));
        Assert.False(w.Waiting(s.Plane!));
        Assert.Equal("untouched", w.Counter(s.Gui).Text);
        Assert.Single(s.Active(w.Launched(s.Pool)));
    }

    /// <summary>
    /// A second press while a paid missile (or mine) still waits would, with one flag, pay for one that never leaves.
    /// It is not charged: every one paid for is launched.
    /// </summary>
    [Theory]
    [MemberData(nameof(PaidWeapons))]
    public void A_press_while_a_missile_or_a_mine_waits_is_not_charged(string weapon)
    {
        var w = Weapon(weapon);
        using var s = Scene(w, stock: 3);
        w.Press(s.Gui);
        w.Press(s.Gui);
        Assert.Equal(2, w.Left(s.Plane!));
        Assert.Equal("2", w.Counter(s.Gui).Text);
        s.Step();
        Assert.Single(s.Active(w.Launched(s.Pool)));
        Assert.False(w.Waiting(s.Plane!));

        // Within the cooldown: paid, and launched once the cooldown is over.
        w.Press(s.Gui);
        w.Press(s.Gui);
        Assert.Equal(1, w.Left(s.Plane!));
        s.Step(10);
        Assert.Single(s.Active(w.Launched(s.Pool)));
        s.Seconds(0.5f);
        Assert.Equal(2, s.Active(w.Launched(s.Pool)).Count);
        Assert.Equal(3 - 2, w.Left(s.Plane!));
        Assert.Equal("1", w.Counter(s.Gui).Text);
    }

    [Fact]
    public void One_paid_missile_makes_one_missile_however_many_launchers_may_launch_it()
    {
        using var s = Scene(c => c.Gun1 = [(-0.3f, false, false), (0f, true, false), (0.3f, true, false)]);
        s.StartRun();
        s.Step();
        s.Gui.PlayerMissileBtn();
        s.Step();
        var missile = Assert.Single(s.Active(s.Pool.SpawnMissile));
        // The first launcher that may launch missiles took it; the one before it may not.
        Assert.Equal(0f, missile.Position.X, 4);
    }

    [Fact]
    public void Without_a_launcher_that_may_launch_it_the_paid_missile_waits()
    {
        using var s = Scene(c =>
        {
            c.Missiles = 2;
            c.Gun1 = [(0f, false, false)];
            c.Gun2 = [(0.25f, true, false)];
        });
        s.StartRun();
        s.Step();
        s.Gui.PlayerMissileBtn();
        s.Seconds(1f);
        Assert.Empty(s.Active(s.Pool.SpawnMissile));
        Assert.True(s.Plane!.MissileShootBool);
        s.Gui.PlayerMissileBtn();
        Assert.Equal(1, s.Plane.currentMissiles);

        // A launcher that may launch it arrives (the double gun): the waiting missile leaves.
        s.Gun1!.SetActive(false);
        s.Gun2!.SetActive(true);
        s.Step();
        var missile = Assert.Single(s.Active(s.Pool.SpawnMissile));
        Assert.Equal(0.25f, missile.Position.X, 4);
        Assert.False(s.Plane.MissileShootBool);
    }

    [Fact]
    public void A_mine_stays_where_it_was_dropped_and_never_expires()
    {
        using var s = Scene(c => c.ProjectileLifetime = 1.5f);
        s.StartRun();
        s.Step();
        s.Gui.PlayerMineBtn();
        s.Step();
        var mine = Assert.Single(s.Active(s.Pool.SpawnMine));
        var muzzle = s.Gun1!.GetChild(0).Position;
        Assert.Equal(muzzle.X, mine.Position.X, 4);
        Assert.Equal(muzzle.Y, mine.Position.Y, 4);
        s.Seconds(10f);
        Assert.True(mine.ActiveInHierarchy);
        Assert.Equal(muzzle.X, mine.Position.X, 4);
        Assert.Equal(muzzle.Y, mine.Position.Y, 4);
    }

    [Fact]
    public void A_missile_flies_straight_and_is_removed_after_its_lifetime()
    {
        using var s = Scene(c => c.ProjectileLifetime = 1.5f);
        s.StartRun();
        s.Step();
        s.Gui.PlayerMissileBtn();
        s.Step();
        var missile = Assert.Single(s.Active(s.Pool.SpawnMissile));
        s.Step(89);
        Assert.True(missile.ActiveInHierarchy);
        Assert.Equal(0f, missile.Position.X, 4);
        s.Step();
        Assert.False(missile.ActiveInHierarchy);
    }

    [Fact]
    public void Launchers_are_silent()
    {
        using var s = Scene();
        s.StartRun();
        s.Gui.PlayerBulletBtn(true);
        s.Gui.PlayerMissileBtn();
        s.Gui.PlayerMineBtn();
        s.Seconds(1f);
        Assert.Empty(s.Audio.OneShots);
    }
}
