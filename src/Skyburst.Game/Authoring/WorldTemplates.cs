using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Indicators;
using Skyburst.Game.Player;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Game.Authoring;

/// <summary>
/// The object templates of the world: the player's plane and the sixteen pooled kinds, one method each, with their
/// pictures, sizes, drawing order, tags and trigger shapes.
/// </summary>
/// <remarks>
/// Sizes are world units of the 6 × 10 view; the art is drawn at 180 pixels per unit, so a plane is 1 unit across.
/// Drawing order, low to high: mines, the player's shadow, stars and power-ups, projectiles, enemies, the player with its escorts and
/// shield, explosions, clouds (semi-transparent, drifting over everything for depth), then the edge signs.
/// Pooled templates are active: a copy is created and activated at once and the pool then puts it away.
/// </remarks>
public static class WorldTemplates
{
    public const int MineOrder = 2;
    public const int ShadowOrder = 3;
    public const int CollectibleOrder = 4;
    public const int ProjectileOrder = 8;
    public const int EnemyOrder = 10;
    public const int EscortOrder = 11;
    public const int PlayerOrder = 12;
    public const int ShieldOrder = 13;
    public const int ExplosionOrder = 20;
    public const int CloudOrder = 30;

    /// <summary>Five bullets a second from each of the player's guns; missiles and mines at most two and a half a second.</summary>
    public const float PlayerBulletDelay = 0.2f;
    public const float EscortBulletDelay = 0.3f;
    public const float MissileDelay = 0.4f;
    public const float MineDelay = 0.4f;
    public const float BulletSpeed = 10f;
    public const float MissileSpeed = 8f;

    /// <summary>A bullet crosses the view and a little more before it goes back to its pool; a missile reaches farther.</summary>
    public const float BulletLifetime = 1.2f;
    public const float MissileLifetime = 2.5f;

    /// <summary>The player's rounds are long gold tracers; the enemies' round glowing magenta balls, a little larger.</summary>
    public static readonly Vector2 PlayerBulletSize = new(0.3f, 0.3f);
    public static readonly Vector2 EnemyBulletSize = new(0.34f, 0.34f);

    /// <summary>Clouds are drawn over the planes, so they must let them show through.</summary>
    public static readonly Color32 CloudTint = new(255, 255, 255, 150);

    /// <summary>Gives the pool its sixteen templates.</summary>
    public static void Fill(ObjectPooling pool, GameContent content)
    {
        pool.enemyPlanes = EnemyPlane(content);
        pool.clouds = [Cloud(content, "cloud1", 1.2f), Cloud(content, "cloud2", 1.0f), Cloud(content, "cloud3", 1.4f), Cloud(content, "cloud4", 0.9f)];
        pool.bulletPrefab = Bullet(content);
        pool.missilePrefab = Missile(content);
        pool.minePrefab = Mine(content);
        pool.point = Star(content);
        pool.doubleBulletPickUp = PickUp(content, "doubleBulletPickUp", "DoubleBullet", content.Vars.doubleBulletPowerUp);
        pool.shieldPickUp = PickUp(content, "shieldPickUp", "ShieldPickUp", content.Vars.shieldPowerUp);
        pool.extraPlanePickUp = PickUp(content, "extraPlanePickUp", "ExtraPlane", content.Vars.extraPlanePowerUp);
        pool.lifePickUp = PickUp(content, "lifePickUp", "LifePickUp", content.Vars.lifePowerUp);
        pool.minePickUp = PickUp(content, "minePickUp", "MinePickUp", content.Vars.minePowerUp);
        pool.missilePickUp = PickUp(content, "missilePickUp", "MissilePickUp", content.Vars.missilePowerUp);
        pool.pointSign = Sign("pointSign", content.Vars.starSign);
        pool.missileSign = Sign("missileSign", content.Vars.missileSign);
        pool.pickUpSign = Sign("pickUpSign", content.Vars.pickUpsSign);
        pool.explosion = Explosion(content);
    }

    /// <summary>
    /// The player's plane: body, the single gun (active) and the double gun (inactive, two muzzles) at the nose, the
    /// escorts (inactive) behind the wings, and the shield bubble (inactive, tagged "Shield" so enemy fire that meets
    /// it never counts as touching the plane).
    /// </summary>
    public static Template PlayerPlane(GameContent content)
    {
        return new Template("playerPlane", root =>
        {
            var scene = root.Scene;
            root.Tag = "Player";
            var shadowObject = scene.CreateObject("shadow", root);
            var shadow = Picture(shadowObject, content.Sprite("plane0.png"), 1.0f, ShadowOrder);
            shadow.Color = PlaneShadow.Tint;
            var body = Picture(root, content.Sprite("plane0.png"), 1.0f, PlayerOrder);
            shadowObject.AddComponent(new PlaneShadow { source = body, shadow = shadow });
            var plane = root.AddComponent(new PlaneController
            {
                moveSpeed = 2f,
                keyboardInput = true,
                planeSprite = body,
            });
            root.AddComponent(new Body2D());
            root.AddComponent(new CircleCollider2D { Radius = 0.38f });
            root.AddComponent(new AudioSource { Loop = true });

            var gun1 = scene.CreateObject("gun1", root);
            gun1.LocalPosition = new Vector3(0f, 0.55f, 0f);
            var gun2 = scene.CreateObject("gun2", root, active: false);
            gun2.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var gun2Left = scene.CreateObject("gun2Left", gun2);
            gun2Left.LocalPosition = new Vector3(-0.22f, 0f, 0f);
            var gun2Right = scene.CreateObject("gun2Right", gun2);
            gun2Right.LocalPosition = new Vector3(0.22f, 0f, 0f);
            plane.gun1 = gun1;
            plane.gun2 = gun2;
            // Each gun set has one launcher that also launches the missiles and drops the mines, so both keep
            // working after the double gun replaces the single one.
            gun1.AddComponent(PlayerLauncher(ammunition: true));
            gun2Left.AddComponent(PlayerLauncher(ammunition: true));
            gun2Right.AddComponent(PlayerLauncher(ammunition: false));

            var escorts = scene.CreateObject("extraPlanes", root, active: false);
            var left = scene.CreateObject("childPlaneLeft", escorts);
            left.LocalPosition = new Vector3(-0.8f, -0.4f, 0f);
            var right = scene.CreateObject("childPlaneRight", escorts);
            right.LocalPosition = new Vector3(0.8f, -0.4f, 0f);
            plane.extraPlanes = escorts;
            plane.childPlaneLeft = Picture(left, content.Sprite("plane0.png"), 0.6f, EscortOrder);
            plane.childPlaneRight = Picture(right, content.Sprite("plane0.png"), 0.6f, EscortOrder);
            EscortGun(left);
            EscortGun(right);

            var shield = scene.CreateObject("shieldChildObj", root, active: false);
            shield.Tag = "Shield";
            var bubble = Picture(shield, content.Sprite("shield_bubble.png"), 1.6f, ShieldOrder);
            bubble.Color = new Color32(255, 255, 255, 200);
            shield.AddComponent(new CircleCollider2D { Radius = 0.8f });
            shield.AddComponent(new PlaneShield());
            plane.shieldChildObj = shield;
        });
    }

    /// <summary>An enemy plane with its launcher on the "gun" child at the nose.</summary>
    private static Template EnemyPlane(GameContent content)
    {
        return new Template("enemyPlanes", root =>
        {
            root.Tag = "Enemy";
            Picture(root, content.Sprite("enemy.png"), 1.0f, EnemyOrder);
            root.AddComponent(new Body2D());
            root.AddComponent(new CircleCollider2D { Radius = 0.38f });
            // The engine drones whenever the enemy is out; its clip is given on the enemy's first frame.
            root.AddComponent(new AudioSource { Loop = true, PlayOnActivate = true });
            var enemy = root.AddComponent(new EnemyController { speed = 5f, rotatingSpeed = 200f, destoryTime = 30f });
            var gun = root.Scene.CreateObject("gun", root);
            gun.LocalPosition = new Vector3(0f, 0.55f, 0f);
            enemy.planeShoot = gun.AddComponent(new PlaneShoot { planeType = PlaneType.enemy, bulletShootDelay = 0.5f });
        });
    }

    private static Template Bullet(GameContent content)
    {
        return new Template("bulletPrefab", root =>
        {
            root.Tag = "Weapon";
            var look = Picture(root, content.Sprite("bullet.png"), PlayerBulletSize.Y, ProjectileOrder);
            root.AddComponent(new Body2D());
            root.AddComponent(new CircleCollider2D { Radius = 0.1f });
            root.AddComponent(new BulletController
            {
                _Speed = BulletSpeed,
                look = look,
                playerLook = look.Sprite,
                enemyLook = content.Sprite("bullet_enemy.png"),
                playerSize = PlayerBulletSize,
                enemySize = EnemyBulletSize,
            });
            root.AddComponent(new DeactivateObject { deactivateTime = BulletLifetime });
        });
    }

    private static Template Missile(GameContent content)
    {
        return new Template("missilePrefab", root =>
        {
            root.Tag = "Weapon";
            Picture(root, content.Sprite("missile.png"), 0.55f, ProjectileOrder);
            root.AddComponent(new Body2D());
            root.AddComponent(new CircleCollider2D { Radius = 0.14f, Offset = new Vector2(0f, 0.1f) });
            root.AddComponent(new BulletController { _Speed = MissileSpeed });
            root.AddComponent(new DeactivateObject { deactivateTime = MissileLifetime });
        });
    }

    private static Template Mine(GameContent content)
    {
        return new Template("minePrefab", root =>
        {
            root.Tag = "Weapon";
            Picture(root, content.Sprite("mine.png"), 0.45f, MineOrder);
            root.AddComponent(new Body2D());
            root.AddComponent(new CircleCollider2D { Radius = 0.22f });
            root.AddComponent(new BulletController { staticObj = true });
        });
    }

    private static Template Star(GameContent content)
    {
        return new Template("point", root =>
        {
            root.Tag = "Score";
            Picture(root, content.Vars.starSprite ?? content.Sprite("star.png"), 0.6f, CollectibleOrder);
            root.AddComponent(new CircleCollider2D { Radius = 0.3f });
            root.AddComponent(new PointController());
        });
    }

    private static Template PickUp(GameContent content, string name, string tag, Sprite? picture)
    {
        return new Template(name, root =>
        {
            root.Tag = tag;
            Picture(root, picture, 0.7f, CollectibleOrder);
            root.AddComponent(new CircleCollider2D { Radius = 0.35f });
            root.AddComponent(new PickUpController());
        });
    }

    private static Template Sign(string name, Sprite? picture)
    {
        return new Template(name, root =>
        {
            Picture(root, picture, 0.45f, SignController.SortingOrder);
            root.AddComponent(new SignController());
        });
    }

    /// <summary>A cloud: its picture is chosen when it first shows; the template fixes its height and its veil.</summary>
    private static Template Cloud(GameContent content, string name, float height)
    {
        return new Template(name, root =>
        {
            var r = Picture(root, content.Sprite(name + ".png"), height, CloudOrder);
            r.Color = CloudTint;
            r.Scenery = true;
            root.AddComponent(new CloudController());
        });
    }

    /// <summary>
    /// An explosion: a fireball of the explosion particle, and on children a white-hot flash, sparks, debris, a shock
    /// ring and the shield's ring, with a source for its sound; all started by the placer.
    /// </summary>
    /// <remarks>
    /// The fireball burns yellow-white to orange-red and fades without turning brown; the flash burns out in a third of
    /// a second, the sparks in half a second, the debris tumbles for about a second. Each emitter holds twice its
    /// burst, for the player's explosion that plays everything twice.
    /// </remarks>
    private static Template Explosion(GameContent content)
    {
        return new Template("explosion", root =>
        {
            root.AddComponent(new ParticleEmitter
            {
                Texture = content.Vars.explosionEffect,
                PlayOnActivate = false,
                MaxParticles = 64,
                Burst = 28,
                Rate = 20f,
                Duration = 0.25f,
                MinSpeed = 0.6f,
                MaxSpeed = 2.8f,
                MinLife = 0.35f,
                MaxLife = 0.9f,
                StartSize = 0.35f,
                EndSize = 1.1f,
                Drag = 2.5f,
                StartColor = new Color32(255, 244, 200),
                EndColor = new Color32(230, 70, 30, 0),
                SortingOrder = ExplosionOrder,
            });
            root.AddComponent(new AudioSource());
            var flash = Burst(root, "flash", content.Sprite("flash.png"), new ParticleEmitter
            {
                MaxParticles = 2, Burst = 1, MinSpeed = 0f, MaxSpeed = 0f, MinLife = 0.32f, MaxLife = 0.36f,
                StartSize = 1.7f, EndSize = 1.1f, Drag = 0f,
                StartColor = new Color32(255, 255, 255), EndColor = new Color32(255, 246, 215, 40),
                SortingOrder = ExplosionOrder + 2,
            });
            var sparks = Burst(root, "sparks", content.Sprite("spark.png"), new ParticleEmitter
            {
                MaxParticles = 32, Burst = 16, MinSpeed = 4f, MaxSpeed = 8.5f, MinLife = 0.2f, MaxLife = 0.5f,
                StartSize = 0.42f, EndSize = 0.16f, Drag = 3.5f, Aspect = 0.25f, AlongFlight = true,
                StartColor = new Color32(255, 255, 235), EndColor = new Color32(255, 150, 40, 0),
                SortingOrder = ExplosionOrder + 1,
            });
            var debris = Burst(root, "debris", content.Sprite("debris.png"), new ParticleEmitter
            {
                MaxParticles = 14, Burst = 7, MinSpeed = 1.6f, MaxSpeed = 3.6f, MinLife = 0.7f, MaxLife = 1.2f,
                StartSize = 0.24f, EndSize = 0.18f, Drag = 1.6f,
                StartColor = new Color32(255, 255, 255), EndColor = new Color32(255, 255, 255, 0),
                // Over the flash: shrapnel black against the white heat.
                SortingOrder = ExplosionOrder + 3,
            });
            var ring = Burst(root, "ring", content.Sprite("ring.png"), new ParticleEmitter
            {
                MaxParticles = 2, Burst = 1, MinSpeed = 0f, MaxSpeed = 0f, MinLife = 0.32f, MaxLife = 0.36f,
                StartSize = 0.5f, EndSize = 2.6f, Drag = 0f,
                StartColor = new Color32(255, 236, 190, 220), EndColor = new Color32(255, 170, 90, 0),
                SortingOrder = ExplosionOrder + 1,
            });
            var shieldRing = Burst(root, "shieldRing", content.Sprite("ring.png"), new ParticleEmitter
            {
                MaxParticles = 1, Burst = 1, MinSpeed = 0f, MaxSpeed = 0f, MinLife = 0.4f, MaxLife = 0.4f,
                StartSize = 1.6f, EndSize = 3.2f, Drag = 0f,
                StartColor = new Color32(170, 240, 255, 255), EndColor = new Color32(60, 170, 255, 0),
                SortingOrder = ExplosionOrder + 1,
            });
            root.AddComponent(new ExplosionController { bursts = [flash, sparks, debris, ring], shieldRing = shieldRing });
        });
    }

    private static ParticleEmitter Burst(GameObject root, string name, Sprite? picture, ParticleEmitter emitter)
    {
        emitter.Texture = picture;
        emitter.PlayOnActivate = false;
        return root.Scene.CreateObject(name, root).AddComponent(emitter);
    }

    /// <summary>A gun launcher of the player; with <paramref name="ammunition"/> it also launches missiles and drops mines.</summary>
    private static PlaneShoot PlayerLauncher(bool ammunition) => new()
    {
        planeType = PlaneType.player,
        bulletShootDelay = PlayerBulletDelay,
        missileShootDelay = MissileDelay,
        mineShootDelay = MineDelay,
        missileActive = ammunition,
        mineActive = ammunition,
    };

    /// <summary>An escort plane fires along with the player, a little slower, from its own nose.</summary>
    private static void EscortGun(GameObject escort)
    {
        var muzzle = escort.Scene.CreateObject("gun", escort);
        muzzle.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var launcher = PlayerLauncher(ammunition: false);
        launcher.bulletShootDelay = EscortBulletDelay;
        muzzle.AddComponent(launcher);
    }

    /// <summary>A sprite renderer of the given height in world units (the width follows the picture).</summary>
    private static SpriteRenderer Picture(GameObject o, Sprite? sprite, float height, int order)
    {
        return o.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(height, height), SortingOrder = order });
    }
}
