using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Player;
using Skyburst.Game.World;

namespace Skyburst.Game.Weapons;

/// <summary>
/// Every projectile: bullets and missiles fly straight along the heading they had when launched, mines stay put. The
/// player's projectiles shoot enemies down; enemy bullets take one hit point from the player.
/// </summary>
/// <remarks>
/// The side is only <see cref="DestroyPlayer"/>, which the launcher sets at every shot, so a pooled bullet takes the
/// side of the shot that last used it. Everything else passes through: enemy bullets through enemies, the player's
/// projectiles through the player, all of them through stars, pick-ups, clouds and each other.
/// </remarks>
public sealed class BulletController : Component
{
    public float _Speed = 10f;
    public bool staticObj;
    private bool destroyPlayer;
    public Body2D? rigi;

    /// <summary>The bullet's picture, and the enemies' own for a shot of theirs (none: one look for both sides), authored.</summary>
    public SpriteRenderer? look;
    public Sprite? playerLook;
    public Sprite? enemyLook;
    public Vector2 playerSize;
    public Vector2 enemySize;

    /// <remarks>Setting the side also dresses the bullet in that side's colour.</remarks>
    public bool DestroyPlayer
    {
        get => destroyPlayer;
        set
        {
            destroyPlayer = value;
            if (look == null || enemyLook == null) return;
            look.Sprite = value ? enemyLook : playerLook;
            look.Size = value ? enemySize : playerSize;
        }
    }

    protected override void OnCreate() => rigi = GetComponent<Body2D>();

    protected override void OnActivate()
    {
        if (staticObj || rigi == null) return;
        var up = gameObject.Up;
        rigi.Velocity = up.LengthSquared() > 0f ? Vector2.Normalize(up) * _Speed : Vector2.Zero;
    }

    protected override void OnTrigger(GameObject other)
    {
        if (destroyPlayer && other.Tag == "Player")
        {
            other.GetComponent<PlaneController>()?.ReduceHealth(1);
            gameObject.SetActive(false);
        }
        else if (!destroyPlayer && other.Tag == "Enemy")
        {
            other.SetActive(false);
            Spawner.instance?.Explode(ObjectDestroyed.enemy, gameObject.Position);
            var gm = GameManager.instance;
            if (gm != null)
            {
                gm.currentEnemyKilled = Counter.Plus(gm.currentEnemyKilled, 1);
                gm.currentScore = Counter.Plus(gm.currentScore, 1);
            }
            gameObject.SetActive(false);
        }
    }
}
