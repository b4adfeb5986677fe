namespace Skyburst.Game.Core;

/// <summary>The player's three kinds of projectile, as <see cref="RunLog"/> counts them.</summary>
public enum ProjectileKind
{
    Bullet,
    Missile,
    Mine,
}
