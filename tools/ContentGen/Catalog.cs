/*
 * Ties each sprite's drawing method in Planes or Sprites to a group, a file name and a size.
 * Building the list draws nothing: an Asset only keeps the method, and its Render calls it later
 * on a canvas scaled to the design space.
 */
namespace Skyburst.ContentGen;

/// <summary>Every image the game loads, with its file name and size.</summary>
internal static class Catalog
{
    /// <summary>
    /// World sizes are in game units, at 90 pixels each and doubled for sharpness: plane5 at 1.2
    /// becomes 216 pixels square, the bullet 22 x 54. The drawing code sees a space 100 wide
    /// whatever the size, so changing a width and height in proportion needs no redrawing, while a
    /// new aspect ratio changes the height it must fill. The explosion particle is given directly
    /// in pixels.
    /// </summary>
    public static IReadOnlyList<Asset> All(Fonts fonts) =>
    [
        Asset.World("planes", "plane0", 1.0f, 1.0f, Planes.Plane0),
        Asset.World("planes", "plane1", 1.0f, 1.0f, Planes.Plane1),
        Asset.World("planes", "plane2", 1.05f, 1.05f, Planes.Plane2),
        Asset.World("planes", "plane3", 1.1f, 1.1f, Planes.Plane3),
        Asset.World("planes", "plane4", 1.15f, 1.15f, Planes.Plane4),
        Asset.World("planes", "plane5", 1.2f, 1.2f, Planes.Plane5),
        Asset.World("planes", "enemy", 1.0f, 1.0f, Planes.Enemy),

        Asset.World("weapons", "bullet", 0.12f, 0.3f, Sprites.Bullet),
        Asset.World("weapons", "missile", 0.2f, 0.55f, Sprites.Missile),
        Asset.World("weapons", "mine", 0.45f, 0.45f, Sprites.Mine),
        Asset.World("pickups", "star", 0.6f, 0.6f, Sprites.Star),
        Asset.World("pickups", "powerup_double", 0.7f, 0.7f, Sprites.PowerDouble),
        Asset.World("pickups", "powerup_shield", 0.7f, 0.7f, Sprites.PowerShield),
        Asset.World("pickups", "powerup_escort", 0.7f, 0.7f, Sprites.PowerEscort),
        Asset.World("pickups", "powerup_life", 0.7f, 0.7f, Sprites.PowerLife),
        Asset.World("pickups", "powerup_mine", 0.7f, 0.7f, Sprites.PowerMine),
        Asset.World("pickups", "powerup_missile", 0.7f, 0.7f, Sprites.PowerMissile),
        Asset.World("effects", "shield_bubble", 1.6f, 1.6f, Sprites.ShieldBubble),
        Asset.Pixels("effects", "explosion_particle", 64, 64, Sprites.ExplosionParticle),
        Asset.World("signs", "sign_enemy", 0.45f, 0.45f, Sprites.SignEnemy),
        Asset.World("signs", "sign_star", 0.45f, 0.45f, Sprites.SignStar),
        Asset.World("signs", "sign_powerup", 0.45f, 0.45f, Sprites.SignPowerup),
        Asset.World("clouds", "cloud1", 2.4f, 1.2f, Sprites.Cloud1),
        Asset.World("clouds", "cloud2", 1.8f, 1.0f, Sprites.Cloud2),
        Asset.World("clouds", "cloud3", 3.0f, 1.4f, Sprites.Cloud3),
        Asset.World("clouds", "cloud4", 1.4f, 0.9f, Sprites.Cloud4),
    ];
}
