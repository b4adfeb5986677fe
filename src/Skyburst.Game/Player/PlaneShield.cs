using Skyburst.Engine.Scene;
using Skyburst.Game.Feedback;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Game.Player;

/// <summary>
/// The shield bubble on the player plane: it takes one enemy plane or one enemy bullet with it and drops.
/// </summary>
/// <remarks>
/// Its object is not tagged "Player", so nothing that touches the bubble hurts the plane; the player's own
/// projectiles pass it untouched. An enemy caught by the shield gives no score and is not a kill.
/// </remarks>
public sealed class PlaneShield : Component
{
    protected override void OnTrigger(GameObject other)
    {
        if (other.Tag == "Enemy")
        {
            other.SetActive(false);
            PlaceExplosion();
            gameObject.SetActive(false);
        }
        if (other.Tag == "Weapon" && other.GetComponent<BulletController>() is { DestroyPlayer: true })
        {
            other.SetActive(false);
            PlaceExplosion();
            gameObject.SetActive(false);
        }
    }

    private void PlaceExplosion()
    {
        GameSounds.Request(Cue.ShieldHit);
        var explosion = ObjectPooling.instance?.GetExplosion();
        if (explosion == null) return;
        explosion.Position = gameObject.Position;
        explosion.SetActive(true);
        var blast = explosion.GetComponent<ExplosionController>();
        blast?.BasicSettings(ObjectDestroyed.enemy);
        blast?.ShieldBreak();
    }
}
