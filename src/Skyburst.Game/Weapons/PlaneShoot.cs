using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Feedback;
using Skyburst.Game.Player;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Weapons;

/// <summary>
/// A launcher at a muzzle (its object's position and heading), shared by both sides: the player's launchers fire on
/// the plane's trigger flags, an enemy's on its own <see cref="EnemyShoot"/> flag. Each launcher keeps its own
/// cooldowns and takes its projectiles from the pools.
/// </summary>
/// <remarks>
/// The cooldowns only run while a run is in progress and are lowered before they are tested, so after a shot the
/// next one leaves on the first frame tick at which the delay has run out and a little more (a delay of 0 fires every
/// frame). A paid missile or mine waits in the plane's flag; the first eligible launcher ticked launches it and lowers
/// the flag, so one payment makes one projectile however many launchers may launch it. The player's shots ask the
/// sound board for their sound; enemy guns stay quiet, so the player hears only what they do.
/// </remarks>
public sealed class PlaneShoot : Component, IFrameHook
{
    public float bulletShootDelay;
    public float missileShootDelay;
    public float mineShootDelay;
    public PlaneType planeType = PlaneType.enemy;
    public bool missileActive;
    public bool mineActive;
    public float gunCoolDown;
    public float missileCoolDown;
    public float mineCoolDown;
    private bool enemyShoot;

    /// <summary>Set by the enemy plane every frame tick from its distance to the player.</summary>
    public bool EnemyShoot
    {
        set => enemyShoot = value;
    }

    protected override void OnFirstFrame()
    {
        gunCoolDown = 0f;
        missileCoolDown = 0f;
        mineCoolDown = 0f;
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (!GuiManager.RunInProgress) return;
        gunCoolDown -= dt;
        missileCoolDown -= dt;
        mineCoolDown -= dt;
        var player = PlaneController.instance;
        var isPlayer = planeType == PlaneType.player;
        if (gunCoolDown < 0f)
        {
            if (isPlayer && player != null && player.GunShootBool) ShootBullet(false);
            if (enemyShoot && planeType == PlaneType.enemy) ShootBullet(true);
        }
        if (missileCoolDown < 0f && missileActive && isPlayer && player != null && player.MissileShootBool) ShootMissile();
        if (mineCoolDown < 0f && mineActive && isPlayer && player != null && player.MineShootBool) ShootMine();
    }

    public void ShootBullet(bool _destroyPlayer)
    {
        gunCoolDown = bulletShootDelay;
        var bullet = Launch(ObjectPooling.instance?.GetBullet());
        if (bullet == null) return;
        if (!_destroyPlayer)
        {
            RunLog.instance?.NoteLaunch(ProjectileKind.Bullet);
            GameSounds.Request(Cue.Gun);
        }
        var controller = bullet.GetComponent<BulletController>();
        if (controller != null) controller.DestroyPlayer = _destroyPlayer;
        bullet.GetComponent<DeactivateObject>()?.BasicSettings();
    }

    public void ShootMissile()
    {
        missileCoolDown = missileShootDelay;
        var missile = Launch(ObjectPooling.instance?.GetMissile());
        if (missile != null)
        {
            RunLog.instance?.NoteLaunch(ProjectileKind.Missile);
            GameSounds.Request(Cue.MissileLaunch);
            missile.GetComponent<DeactivateObject>()?.BasicSettings();
            var controller = missile.GetComponent<BulletController>();
            if (controller != null) controller.DestroyPlayer = false;
        }
        if (PlaneController.instance != null) PlaneController.instance.MissileShootBool = false;
    }

    public void ShootMine()
    {
        mineCoolDown = mineShootDelay;
        var mine = Launch(ObjectPooling.instance?.GetMine());
        if (mine != null)
        {
            RunLog.instance?.NoteLaunch(ProjectileKind.Mine);
            GameSounds.Request(Cue.MineDrop);
            var controller = mine.GetComponent<BulletController>();
            if (controller != null) controller.DestroyPlayer = false;
        }
        if (PlaneController.instance != null) PlaneController.instance.MineShootBool = false;
    }

    // Position and heading first: the projectile takes its velocity from its heading when it becomes active.
    private GameObject? Launch(GameObject? projectile)
    {
        if (projectile == null) return null;
        projectile.Position = gameObject.Position;
        projectile.Rotation = gameObject.Rotation;
        projectile.SetActive(true);
        return projectile;
    }
}
